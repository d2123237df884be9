using System.Numerics;
using Knockabout.Game.Level;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>
/// The purple enemy's attack effect: when the slam starts (its object is activated) it lies on
/// the ground under the enemy, a faint disc as wide as the blow reaches with a brighter disc
/// filling it over the wind-up, so the player sees where and when the slam lands; at the blow a
/// ring of dust bursts out, and the effect switches itself off, ready for the next slam.
/// </summary>
public sealed class SlamWarning : Component
{
    private const float ProbeLength = 4f;
    private const float AfterBlowSeconds = 0.7f;

    /// <summary>The enemy's hip, under which the warning lies.</summary>
    public Transform? Hip;

    /// <summary>How far the blow reaches (m): the warning's radius.</summary>
    public float Radius = 3f;

    /// <summary>Seconds from activation to the blow.</summary>
    public float WindUpSeconds = AreaMeeleAttack.WindUpSeconds;

    /// <summary>The disc that shows the reach.</summary>
    public MeshRenderer? Area;

    /// <summary>The disc that fills the reach over the wind-up.</summary>
    public MeshRenderer? Fill;

    /// <summary>The dust of the blow.</summary>
    public ParticleSystem? Dust;

    private float _time;
    private bool _blown;
    private readonly List<RaycastHit> _hits = [];

    /// <summary>Seconds since the warning appeared.</summary>
    public float Time => _time;

    protected override void OnEnable()
    {
        _time = 0f;
        _blown = false;
        PlaceOnGround();
        Area?.SceneObject.SetActive(true);
        Fill?.SceneObject.SetActive(true);
        Show(0f);
    }

    protected override void OnUpdate()
    {
        _time += Engine.Time.DeltaTime;
        if (!_blown)
        {
            Show(MathX.Clamp01(_time / WindUpSeconds));
            if (_time >= WindUpSeconds)
            {
                _blown = true;
                Area?.SceneObject.SetActive(false);
                Fill?.SceneObject.SetActive(false);
                Dust?.Play();
            }
        }
        else if (_time >= WindUpSeconds + AfterBlowSeconds)
        {
            SceneObject.SetActive(false);
        }
    }

    private void Show(float progress)
    {
        // the radius is in metres whatever the enemy's own scale
        var unit = MathF.Max(1e-3f, Transform.LossyScale.X);
        if (Fill != null)
        {
            var r = Radius * progress / unit;
            Fill.Transform.LocalScale = new Vector3(r, 1f, r);
            // brighter and faster as the blow nears
            var pulse = 0.5f + 0.5f * MathF.Sin(_time * (8f + 18f * progress));
            Fill.Material.Color = Fill.Material.Color.WithAlpha(0.35f + 0.25f * progress + 0.15f * pulse);
        }
        if (Area != null)
        {
            Area.Transform.LocalScale = new Vector3(Radius / unit, 1f, Radius / unit);
        }
    }

    private void PlaceOnGround()
    {
        if (Hip == null)
        {
            return;
        }
        var p = Hip.Position;
        var ground = p.Y - 0.95f;
        Engine.Physics.RaycastAll(p, -Vector3.UnitY, ProbeLength, _hits);
        foreach (var hit in _hits)
        {
            if (hit.Collider.SceneObject.Tag == LevelTemplateBuilder.SurfaceTag)
            {
                ground = hit.Point.Y;
                break;
            }
        }
        Transform.Position = new Vector3(p.X, ground + 0.03f, p.Z);
        Transform.Rotation = Quaternion.Identity;
    }
}
