using Knockabout.Game.Player;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>
/// One breakable part of an enemy (head, torso, an arm or a leg): its colliders report hits here,
/// each hit takes the contact's impulse off its health and flashes the part, and a part whose
/// health drops below zero breaks off: its piece disappears in a burst of the enemy's colour, the
/// camera shakes (and, for the head, zooms in slow motion) and the enemy counts one more broken part.
/// </summary>
public sealed class BodyPart : Component
{
    private const float DamageEffectSeconds = 0.5f;

    private CameraController? _cameraController;

    /// <summary>Which part this is (template).</summary>
    public BodyPartType BodyPartType;

    /// <summary>The enemy's controller; written by the controller at set-up.</summary>
    public BodyPartController? BodyPartController;

    /// <summary>The health the part started with; written at set-up.</summary>
    public float MaxHealth;

    /// <summary>The health left; written at set-up and lowered by hits.</summary>
    public float CurrentHealth;

    /// <summary>The node the broken-off piece is placed from; written at set-up.</summary>
    public Transform? BPNode;

    [TemplateField] private SeparatedPart? _separatedPart;
    [TemplateField] private SceneObject? _model;
    [TemplateField] private RagdollCollider[] _ragdollColliders = [];
    private Highlight? _highlightEffect;

    // the other visible pieces of the part (a forearm under its upper arm), hidden and flashed with it
    [TemplateField] private SceneObject[] _extraModels = [];
    private readonly List<Highlight> _extraHighlights = [];

    // Every hit flashes the part and ends a flash half a second later, as if each hit ran its own
    // timed routine; the end times wait here, oldest first, and the controller's frame update runs
    // them, so a hit (dozens a second in a big fight) allocates nothing.
    private double[] _flashEnds = new double[4];
    private int _flashFirst;
    private int _flashCount;

    /// <summary>The template of the broken-off piece.</summary>
    public SeparatedPart? SeparatedPart => _separatedPart;

    /// <summary>The part's visible piece.</summary>
    public SceneObject? Model => _model;

    /// <summary>The part's colliders.</summary>
    public IReadOnlyList<RagdollCollider> RagdollColliders => _ragdollColliders;

    /// <summary>True once the part has broken off.</summary>
    public bool IsBroken { get; private set; }

    /// <summary>Injection.</summary>
    public void Construct(CameraController cameraController) => _cameraController = cameraController;

    protected override void OnStart()
    {
        _highlightEffect = _model?.GetComponent<Highlight>();
        foreach (var extra in _extraModels)
        {
            if (extra.GetComponent<Highlight>() is { } h)
            {
                _extraHighlights.Add(h);
            }
        }
        foreach (var collider in _ragdollColliders)
        {
            collider.BodyPart = this;
        }
    }

    /// <summary>
    /// Template wiring: the broken-off piece's template, the visible piece (and any further pieces
    /// hidden with it) and the colliders that report to this part.
    /// </summary>
    public void SetTemplate(BodyPartType type, SeparatedPart? separatedPart, SceneObject? model, SceneObject[] extraModels, RagdollCollider[] ragdollColliders)
    {
        BodyPartType = type;
        _separatedPart = separatedPart;
        _model = model;
        _extraModels = extraModels;
        _ragdollColliders = ragdollColliders;
    }

    /// <summary>A hit of strength <paramref name="value"/>; ignored on a dead enemy or while the damage gate is closed.</summary>
    public void ApplyDamage(float value)
    {
        var controller = BodyPartController;
        if (controller == null || !controller.IsAlive || !controller.IsEnableApplyDamage)
        {
            return;
        }
        CurrentHealth -= value;
        StartDamageEffect();
        // exactly zero still holds together
        if (CurrentHealth >= 0f)
        {
            return;
        }
        _cameraController?.CameraShake();
        if (BodyPartType == BodyPartType.Head)
        {
            _cameraController?.StartCameraZoom();
        }
        DestroyBodyPart();
        controller.CheckForDead();
    }

    /// <summary>Breaks the part off at once, whatever its health.</summary>
    public void DestroyBodyPart()
    {
        IsBroken = true;
        if (_separatedPart != null)
        {
            var piece = Engine.Instantiate(_separatedPart, Transform);
            var from = BPNode?.Position ?? Transform.Position;
            piece.Transform.Position = from + (_model?.Transform.LocalPosition ?? default);
            if (_model != null)
            {
                piece.Transform.LocalScale = _model.Transform.LocalScale;
            }
            if (BodyPartController?.Facade is { } facade)
            {
                piece.SetParticleColor(facade.BaseColor);
            }
            piece.PlayExplosionParticle();
            piece.PlayFlowingParticle();
        }
        BodyPartController?.Weapon?.SetActive(false);
        _model?.SetActive(false);
        foreach (var extra in _extraModels)
        {
            extra.SetActive(false);
        }
        foreach (var collider in _ragdollColliders)
        {
            if (collider.Collider != null)
            {
                collider.Collider.Enabled = false;
            }
        }
    }

    // The damage effect: the highlight on now, off again DamageEffectSeconds later.
    private void StartDamageEffect()
    {
        SetHighlight(true);
        if (_flashCount == _flashEnds.Length)
        {
            var grown = new double[_flashEnds.Length * 2];
            for (var i = 0; i < _flashCount; i++)
            {
                grown[i] = _flashEnds[(_flashFirst + i) % _flashEnds.Length];
            }
            _flashEnds = grown;
            _flashFirst = 0;
        }
        _flashEnds[(_flashFirst + _flashCount) % _flashEnds.Length] = Engine.Time.Time + DamageEffectSeconds;
        _flashCount++;
    }

    /// <summary>Ends the flashes whose half second is over (called every frame by the controller).</summary>
    internal void EndDueFlashes(double now)
    {
        while (_flashCount > 0 && now >= _flashEnds[_flashFirst])
        {
            _flashFirst = (_flashFirst + 1) % _flashEnds.Length;
            _flashCount--;
            SetHighlight(false);
        }
    }

    private void SetHighlight(bool on)
    {
        if (_highlightEffect != null)
        {
            _highlightEffect.Enabled = on;
        }
        foreach (var h in _extraHighlights)
        {
            h.Enabled = on;
        }
    }
}
