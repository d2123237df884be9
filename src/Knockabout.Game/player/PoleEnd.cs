using System.Collections;
using System.Globalization;
using System.Numerics;
using Gameplay.ActiveRagdoll;
using Knockabout.Game.Persistence;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;
using Vortan;
using VortanSerialization;

namespace Knockabout.Game.Player;

/// <summary>
/// The pole at the end of a zipline. A limb of the player's physical body entering its trigger
/// volume (its first collider) ends the slide; the first contact of a body on the player's layer
/// with its solid collider breaks it: 25 coins, a points label over it, the broken pole in place
/// of the intact one and a short flash. It breaks once per level.
/// </summary>
/// <remarks>
/// The label shows <see cref="pointsForDestruction"/>, which is designer data (100 unless
/// authored otherwise), while the coins paid are always <see cref="DestructionCoins"/>.
/// </remarks>
public sealed class PoleEnd : Component, ITriggerListener, IContactListener
{
    /// <summary>Coins a broken pole pays.</summary>
    public const double DestructionCoins = 25;

    /// <summary>Seconds the break flash lasts.</summary>
    public const float FlashSeconds = 0.5f;

    /// <summary>Height above the pole's foot where the points label appears.</summary>
    public static readonly Vector3 LabelOffset = new(0f, 3f, 0f);

    private GameSaveManager? _gameSaveManager;
    [TemplateField] private SceneObject? _poleFull;
    [TemplateField] private SceneObject? _poleDestroy;
    [TemplateField] private Material? _destroyMaterial;
    [TemplateField] private MeshRenderer[] _meshRenderer = [];
    [TemplateField] private WorldLabel? _pointsText;

    /// <summary>The number written on the points label.</summary>
    public int pointsForDestruction = 100;

    private IZipline? _zipline;
    private Highlight? _highlight;
    private int _playerLayer = -1;

    /// <summary>The pole has been broken.</summary>
    public bool isDestroy;

    /// <summary>Injection.</summary>
    public void Construct(GameSaveManager gameSaveManager) => _gameSaveManager = gameSaveManager;

    /// <summary>The intact pole.</summary>
    public SceneObject? PoleFull => _poleFull;

    /// <summary>The broken pole.</summary>
    public SceneObject? PoleDestroy => _poleDestroy;

    /// <summary>The floating points label.</summary>
    public WorldLabel? PointsText => _pointsText;

    /// <summary>The flash of the break.</summary>
    public Highlight? Highlight => _highlight;

    /// <summary>The zipline found among the parents (null when the pole stands alone).</summary>
    public IZipline? Zipline => _zipline;

    /// <summary>The player's physics layer (−1 when the level has no player).</summary>
    public int PlayerLayer => _playerLayer;

    protected override void OnCreate()
    {
        _highlight = GetComponent<Highlight>();
        var player = Engine.FindObjectOfType<PlayerController>(includeInactive: true);
        _playerLayer = player?.SceneObject.Layer ?? -1;
        _zipline = GetComponentInParent<IZipline>();
    }

    /// <summary>A limb of the player reaching the pole ends the slide; anything else is ignored.</summary>
    public void OnTriggerEnter(Collider other)
    {
        var first = GetComponent<Collider>();
        if (other.SceneObject.GetComponent<CopyLimb>() == null || first is not { Enabled: true })
        {
            return;
        }
        first.Enabled = false;
        _zipline?.EndSliding();
    }

    /// <summary>The first touch of the player's body breaks the pole.</summary>
    public void OnContactBegin(in ContactReport contact)
    {
        if (contact.OtherLayer != _playerLayer || isDestroy)
        {
            return;
        }
        _gameSaveManager?.AddCurrency(CurrencyType.Soft, DestructionCoins);
        EventManager.Raise(EventName.UpdateCurrency);
        if (_pointsText != null)
        {
            // off and on again, so the label's rise starts over
            var label = _pointsText.SceneObject;
            label.SetActive(false);
            _pointsText.Text = pointsForDestruction.ToString(CultureInfo.InvariantCulture);
            label.Transform.Position = Transform.Position + LabelOffset;
            label.SetActive(true);
        }
        _poleFull?.SetActive(false);
        _poleDestroy?.SetActive(true);
        isDestroy = true;
        StartRoutine(DamageEffect());
    }

    /// <summary>The break flash: the highlight for <see cref="FlashSeconds"/>, then the broken pieces take the broken material.</summary>
    public IEnumerator DamageEffect()
    {
        if (_highlight != null)
        {
            _highlight.Enabled = true;
        }
        yield return Wait.Seconds(FlashSeconds);
        if (_highlight != null)
        {
            _highlight.Enabled = false;
        }
        foreach (var renderer in _meshRenderer)
        {
            if (renderer != null && _destroyMaterial != null)
            {
                renderer.SharedMaterial = _destroyMaterial;
            }
        }
    }

    /// <summary>Sets the template data (used by <see cref="PoleTemplate"/>).</summary>
    public void SetTemplate(SceneObject poleFull, SceneObject poleDestroy, Material destroyMaterial, MeshRenderer[] meshRenderers, WorldLabel pointsText)
    {
        _poleFull = poleFull;
        _poleDestroy = poleDestroy;
        _destroyMaterial = destroyMaterial;
        _meshRenderer = meshRenderers;
        _pointsText = pointsText;
    }
}
