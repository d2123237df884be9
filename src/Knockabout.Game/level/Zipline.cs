using System.Collections;
using System.Numerics;
using Knockabout.Game.Player;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;
using Knockabout.Platform.Tweens;

namespace Knockabout.Game.Level;

/// <summary>
/// The zipline into a stage: hidden until the stage before is cleared, then its start pole comes
/// out (with an arrow at the screen edge pointing to it) and the rope grows from the start pole
/// to the end pole. The start pole's trigger calls <see cref="StartSliding"/>, the end pole's
/// <see cref="EndSliding"/>; the slide carries the player to this stage, whose enemies then drop in.
/// </summary>
/// <remarks>
/// Should the end pole never report the player, the slide still ends a second after the player
/// arrives, so the level cannot stall on a rope.
/// </remarks>
public sealed class Zipline : Component, Knockabout.Game.Player.IZipline
{
    private const float RopeGrowSeconds = 3f;
    private const float HangSeconds = 0.2f;
    private const float EndGraceSeconds = 1f;

    private StagesController? _stagesController;
    private PlayerController? _playerController;
    private OffscreenIndicator? _poleStartTarget;
    [TemplateField] private SceneObject? _poleStart;
    [TemplateField] private SceneObject? _poleEnd;
    [TemplateField] private Transform? _rope;
    [TemplateField] private Transform? _ropeStartPoint;
    [TemplateField] private Transform? _ropeEndPoint;
    [TemplateField] private Transform? _endSlidingPoint;

    private bool _sliding;

    /// <summary>The start pole's object (its first collider is the trigger that starts the slide).</summary>
    public SceneObject? PoleStart => _poleStart;

    /// <summary>The end pole's object.</summary>
    public SceneObject? PoleEnd => _poleEnd;

    /// <summary>The rope model.</summary>
    public Transform? Rope => _rope;

    /// <summary>Where the rope and the slide begin.</summary>
    public Transform? RopeStartPoint => _ropeStartPoint;

    /// <summary>Where the rope ends.</summary>
    public Transform? RopeEndPoint => _ropeEndPoint;

    /// <summary>Where the player's hip arrives.</summary>
    public Transform? EndSlidingPoint => _endSlidingPoint;

    /// <summary>The arrow to the start pole.</summary>
    public OffscreenIndicator? PoleStartTarget => _poleStartTarget;

    /// <summary>True from the start of a slide to its end.</summary>
    public bool IsSliding => _sliding;

    protected override void OnCreate()
    {
        _stagesController = GetComponentInParent<StagesController>() ?? Engine.FindObjectOfType<StagesController>();
        _playerController = _stagesController?.PlayerController ?? Engine.FindObjectOfType<PlayerController>();
        _poleStartTarget = _poleStart?.GetComponent<OffscreenIndicator>();
    }

    protected override void OnStart()
    {
        if (_poleStartTarget != null)
        {
            _poleStartTarget.Enabled = false;
        }
        _poleStart?.SetActive(false);
        SetStartCollider(false);
        _rope?.SceneObject.SetActive(false);
    }

    /// <summary>The stage before is cleared: the start pole comes out and the rope grows to the end pole over 3 s.</summary>
    public void ActivateForSliding()
    {
        if (_poleStartTarget != null)
        {
            _poleStartTarget.Enabled = true;
        }
        _poleStart?.SetActive(true);
        SetStartCollider(true);
        if (_rope == null || _ropeStartPoint == null || _ropeEndPoint == null)
        {
            return;
        }
        _rope.SceneObject.SetActive(true);
        var from = _ropeStartPoint.Position;
        var to = _ropeEndPoint.Position;
        _rope.Position = from;
        if ((to - from).LengthSquared() > 1e-8f)
        {
            _rope.Rotation = MathX.LookRotation(to - from);
        }
        // grown from nothing at the start pole; a z scale of −d/2 spans the distance d
        var scale = _rope.LocalScale;
        _rope.LocalScale = new Vector3(scale.X, scale.Y, 0f);
        _rope.TweenScale(new Vector3(scale.X, scale.Y, -0.5f * Vector3.Distance(from, to)), RopeGrowSeconds);
    }

    /// <summary>The player grabbed the start pole: the stage behind is left and the slide begins. Once per activation.</summary>
    public void StartSliding()
    {
        if (_sliding)
        {
            return;
        }
        _sliding = true;
        _stagesController?.ActivatedCurrentZipline();
        if (_playerController != null && _ropeStartPoint != null && _endSlidingPoint != null)
        {
            _playerController.StartSlidingOnZipLine(_ropeStartPoint.Position, _endSlidingPoint.Position);
            StartRoutine(EndAfterArrival(_playerController.SlidingTime + HangSeconds + EndGraceSeconds));
        }
    }

    /// <summary>The player reached the end pole: the rope goes, the player fights again and this stage's enemies drop in.</summary>
    public void EndSliding()
    {
        if (!_sliding)
        {
            return;
        }
        _sliding = false;
        StopAllRoutines();
        _rope?.SceneObject.SetActive(false);
        _playerController?.EndSlidingOnZipLine();
        _stagesController?.ActiveCurrentEnemyStage();
    }

    /// <summary>The slide has begun: the arrow goes and the start pole no longer reacts.</summary>
    public void DisableZipline()
    {
        if (_poleStartTarget != null)
        {
            _poleStartTarget.Enabled = false;
        }
        SetStartCollider(false);
    }

    /// <summary>Template wiring: the poles, the rope and the points of the slide.</summary>
    internal void SetTemplate(SceneObject poleStart, SceneObject poleEnd, Transform rope, Transform ropeStartPoint, Transform ropeEndPoint, Transform endSlidingPoint)
    {
        _poleStart = poleStart;
        _poleEnd = poleEnd;
        _rope = rope;
        _ropeStartPoint = ropeStartPoint;
        _ropeEndPoint = ropeEndPoint;
        _endSlidingPoint = endSlidingPoint;
    }

    private IEnumerator EndAfterArrival(float seconds)
    {
        yield return Wait.Seconds(seconds);
        EndSliding();
    }

    private void SetStartCollider(bool enabled)
    {
        if (_poleStart?.GetComponent<Collider>() is { } collider)
        {
            collider.Enabled = enabled;
        }
    }
}
