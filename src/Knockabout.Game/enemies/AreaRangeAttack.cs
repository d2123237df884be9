using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;
using Knockabout.Platform.Tweens;

namespace Knockabout.Game.Enemies;

/// <summary>
/// The green enemy's attack: one throw cycle after another, from any distance. A cycle waits a
/// random 0.1 to 2 s, winds up (0.83 s of the throw), lobs a pooled bomb in a 45-degree arc at the
/// player's hip, and grows a new bomb in the hand. A started cycle runs to its end.
/// </summary>
public sealed class AreaRangeAttack : Component, IAttack
{
    /// <summary>The pool the bombs come from.</summary>
    public const string PoolName = "Bombs";

    /// <summary>Seconds of the throw animation before the bomb leaves the hand.</summary>
    public const float WindUpSeconds = 0.83f;

    /// <summary>The gravity the throw formula assumes (m/s²); the bombs fall under it.</summary>
    public const float ThrowGravity = 15f;

    private EnemyFacade? _facade;
    private EnemyController? _controller;

    // the throw cycle's waits, one after another on one timer, so a throw allocates nothing
    private RoutineTimer? _throwTimer;
    private int _throwStep;
    private Vector3 _handBombScale;
    private ValueTween<Vector3>? _regrow;

    /// <summary>True while a throw cycle runs.</summary>
    public bool isAttack;

    [TemplateField] private Transform? _bombCreator;
    [TemplateField] private SceneObject? _bombModel;

    /// <summary>Where bombs appear (template).</summary>
    public Transform? BombCreator
    {
        get => _bombCreator;
        set => _bombCreator = value;
    }

    /// <summary>The bomb shown in the hand (template).</summary>
    public SceneObject? BombModel
    {
        get => _bombModel;
        set => _bombModel = value;
    }

    /// <inheritdoc />
    public void Init(EnemyFacade facade, EnemyController controller)
    {
        _facade = facade;
        _controller = controller;
    }

    /// <inheritdoc />
    public void Attack()
    {
        if (!isAttack && _facade != null && _controller != null)
        {
            isAttack = true;
            _throwStep = 0;
            if (!(_throwTimer ??= new RoutineTimer(this, ThrowStep)).Start(Engine.Random.Range(0.1f, 2f)))
            {
                isAttack = false; // refused (and logged): the object is not active
            }
        }
    }

    /// <summary>
    /// The launch speed of a 45-degree throw that reaches the offset <paramref name="v"/> under a
    /// gravity of 15: with d the horizontal distance and h the height, √|d(−15d) / (2(h − d) · cos²45°)|.
    /// </summary>
    public static float BallisticVelocity(Vector3 v)
    {
        var d = new Vector3(v.X, 0f, v.Z).Length();
        var h = v.Y;
        var numerator = d * (d * -ThrowGravity);
        var denominator = (h - d) * 2f * 0.49999997f;
        return MathF.Sqrt(MathF.Abs(numerator / denominator));
    }

    /// <summary>
    /// Fastest launch speed of a throw (m/s): about what a 45-degree throw needs for 27 m on the level.
    /// A player at or above the 45-degree line cannot be reached by such a throw at all, and there
    /// the formula's speed grows without bound (hundreds of m/s just under the line) or is not a number.
    /// </summary>
    public const float MaxLaunchSpeed = 20f;

    /// <summary>
    /// The velocity a bomb is thrown with toward the offset <paramref name="v"/>: (normalise(v) + up) ×
    /// <see cref="BallisticVelocity"/>, the speed at most <see cref="MaxLaunchSpeed"/>.
    /// </summary>
    public static Vector3 LaunchVelocity(Vector3 v)
    {
        var speed = BallisticVelocity(v);
        if (!float.IsFinite(speed) || speed > MaxLaunchSpeed)
        {
            speed = MaxLaunchSpeed;
        }
        return (MathX.NormalizedOrZero(v) + Vector3.UnitY) * speed;
    }

    // The throw cycle after each of its waits: a random 0.1–2 s, the wind-up, 0.35 s with the
    // hand empty, the 1 s the new bomb grows in.
    private void ThrowStep()
    {
        switch (_throwStep++)
        {
            case 0:
                _facade!.StartAttackAnim(_controller!.Type);
                _throwTimer!.Start(WindUpSeconds);
                break;
            case 1:
                Release();
                _throwTimer!.Start(0.35f);
                break;
            case 2:
                Regrow();
                _throwTimer!.Start(1f);
                break;
            default:
                isAttack = false;
                break;
        }
    }

    // The new bomb grows in the hand over 1 s. The last throw's tween, once complete, is played
    // again when it would do what a new one does (the same end, and the hand as empty as when that
    // one began): a throw allocates no tween.
    private void Regrow()
    {
        if (_bombModel == null)
        {
            return;
        }
        var t = _bombModel.Transform;
        if (_regrow is { IsComplete: true, IsKilled: false } tween && tween.EndValue == _handBombScale && tween.StartValue == t.LocalScale)
        {
            tween.Restart();
            return;
        }
        _regrow = t.TweenScale(_handBombScale, 1f);
    }

    private void Release()
    {
        _handBombScale = Vector3.One;
        if (_bombCreator != null && _facade!.PoolManager is { } pools && _facade.PlayerController?.HipNode is { } target)
        {
            var from = _bombCreator.Position;
            var bomb = pools.Take(PoolName, from, Quaternion.Identity)?.GetComponent<BombController>();
            if (bomb != null)
            {
                bomb.Init(_facade, _controller!.Damage);
                if (bomb.Body != null)
                {
                    bomb.Body.Velocity = LaunchVelocity(target.Position - from);
                }
            }
        }
        if (_bombModel != null)
        {
            _handBombScale = _bombModel.Transform.LocalScale;
            _bombModel.Transform.LocalScale = Vector3.Zero;
        }
    }
}
