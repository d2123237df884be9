using System.Numerics;
using Gameplay.ActiveRagdoll;
using Knockabout.Game.Shop;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;
using Vortan;
using VortanSerialization;

namespace Knockabout.Game.Player;

/// <summary>
/// On the player: shows in each hand the weapon skin of the current weapon
/// (<see cref="GameSaveData.currentWeaponID"/>) and hides all others, on creation, on
/// <see cref="EventName.UpdateWeapon"/> and on <see cref="EventName.LevelLoaded"/>. Entry i of
/// each list is the skin of weapon i.
/// </summary>
/// <remarks>
/// <para>A physical hand's skins carry the weapons' colliders, which belong to the forearm's body,
/// so blows land with them; they add no mass of their own to its balance
/// (<see cref="Collider.AddsMass"/>), but the shown weapon's mass is added to the forearm's. The
/// animated body's hands (shown while the player hangs from a rope) hold look-alike copies without
/// colliders, switched along with them.</para>
/// <para>A current weapon with no skin (a save from a build with other weapons) leaves both hands
/// empty and is logged once per run, not at every level load and slide; the saved id is left as
/// it is. Without a progress store (a level built outside the game) the first weapon is shown.</para>
/// </remarks>
public sealed class PlayerSkinController : Component
{
    private Persistence.GameSaveManager? _gameSaveManager;
    [TemplateField] private List<SceneObject> _weaponSkinsLeft = [];
    [TemplateField] private List<SceneObject> _weaponSkinsRight = [];
    [TemplateField] private List<SceneObject> _animatedSkinsLeft = [];
    [TemplateField] private List<SceneObject> _animatedSkinsRight = [];
    [TemplateField] private RigidBody? _leftHand;
    [TemplateField] private RigidBody? _rightHand;
    [TemplateField] private List<float> _weaponMasses = [];
    private float _leftHandMass;
    private float _rightHandMass;

    /// <summary>Injection.</summary>
    public void Construct(Persistence.GameSaveManager gameSaveManager) => _gameSaveManager = gameSaveManager;

    /// <summary>The left hand's skins, entry i for weapon i.</summary>
    public IReadOnlyList<SceneObject> WeaponSkinsLeft => _weaponSkinsLeft;

    /// <summary>The right hand's skins, entry i for weapon i.</summary>
    public IReadOnlyList<SceneObject> WeaponSkinsRight => _weaponSkinsRight;

    /// <summary>The animated body's copies (empty when the body had no animated skins), entry i for weapon i.</summary>
    public IReadOnlyList<SceneObject> AnimatedSkinsLeft => _animatedSkinsLeft;

    /// <inheritdoc cref="AnimatedSkinsLeft"/>
    public IReadOnlyList<SceneObject> AnimatedSkinsRight => _animatedSkinsRight;

    /// <summary>The weapon whose skins the last <see cref="UpdateSkin"/> showed (−1 before the first, or when none has a skin).</summary>
    public int ShownWeapon { get; private set; } = -1;

    protected override void OnCreate()
    {
        // the forearms' own masses, as the template scaled them, before a weapon adds to them
        _leftHandMass = _leftHand?.Mass ?? 0f;
        _rightHandMass = _rightHand?.Mass ?? 0f;
        UpdateSkin();
        EventManager.Subscribe(EventName.UpdateWeapon, UpdateSkin);
        EventManager.Subscribe(EventName.LevelLoaded, UpdateSkin);
    }

    /// <summary>Shows the current weapon's skins in both hands and hides the others.</summary>
    public void UpdateSkin()
    {
        var w = _gameSaveManager?.GameSaveData.currentWeaponID ?? 0;
        var skinned = w >= 0 && w < _weaponSkinsLeft.Count;
        if (!skinned)
        {
            // the player is rebuilt with every level and the id asked for at every slide: one line will do
            Engine.Log.ErrorOnce($"PlayerSkinController.noSkin.{w}", $"PlayerSkinController: no skin for weapon {w}; both hands are empty");
        }
        for (var i = 0; i < _weaponSkinsLeft.Count; i++)
        {
            var shown = i == w;
            Show(_weaponSkinsLeft, i, shown);
            Show(_weaponSkinsRight, i, shown);
            Show(_animatedSkinsLeft, i, shown);
            Show(_animatedSkinsRight, i, shown);
        }
        ShownWeapon = skinned ? w : -1;
        var extra = skinned && w < _weaponMasses.Count ? _weaponMasses[w] : 0f;
        if (_leftHand != null)
        {
            _leftHand.Mass = _leftHandMass + extra;
        }
        if (_rightHand != null)
        {
            _rightHand.Mass = _rightHandMass + extra;
        }
    }

    /// <summary>
    /// Gives the player template <paramref name="playerRoot"/> (built by
    /// <see cref="RagdollBodyTemplate"/>) a skin of every catalogue weapon in each hand and a
    /// <see cref="PlayerSkinController"/> on the root, from the content of <paramref name="assets"/>
    /// (the catalogue and <see cref="WeaponSettings.Path"/>).
    /// </summary>
    /// <remarks>
    /// The physical forearms named in the weapons file get the skins under their <c>Skin</c>
    /// child, so hiding the physical body hides its weapons too; each skin is on the forearm's
    /// layer with the weapon's capsule (and head box) and a <see cref="WeaponFx"/>. When the
    /// animated body already has skins (<see cref="RagdollBodyTemplate.AddAnimatedSkins"/>, which
    /// the player template calls first) its forearms get collider-less copies. All skins start
    /// hidden; the controller shows the current weapon's when it is created.
    /// </remarks>
    /// <exception cref="AssetLoadException">The weapons file is missing or malformed, has no model for a catalogue weapon, or the body lacks a hand it names.</exception>
    public static PlayerSkinController AddTo(SceneObject playerRoot, AssetLoader assets)
    {
        ArgumentNullException.ThrowIfNull(playerRoot);
        ArgumentNullException.ThrowIfNull(assets);
        List<WeaponData> catalogue;
        try
        {
            catalogue = ShopService.LoadCatalogue(assets);
        }
        catch (Exception e) when (e is AssetLoadException or ArgumentException)
        {
            // the shop falls back to its one free bat; the hands follow it
            catalogue = [new WeaponData { ID = 0, Key = "bat", Name = "Bat", Price = 0 }];
        }
        return AddTo(playerRoot, WeaponSettings.Load(assets.ContentRoot), [.. catalogue.Select(w => w.Key)]);
    }

    /// <summary>As <see cref="AddTo(SceneObject, AssetLoader)"/>, with the weapons file read and the catalogue's keys in order.</summary>
    /// <exception cref="AssetLoadException">A key has no model, or the body lacks a hand the settings name.</exception>
    public static PlayerSkinController AddTo(SceneObject playerRoot, WeaponSettings settings, IReadOnlyList<string> keys)
    {
        ArgumentNullException.ThrowIfNull(playerRoot);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(keys);
        var physical = playerRoot.Transform.Find(RagdollBodyTemplate.PhysicalBodyName)
            ?? throw new AssetLoadException(WeaponSettings.Path, "", $"the player '{playerRoot.Name}' has no {RagdollBodyTemplate.PhysicalBodyName}");
        var animated = playerRoot.Transform.Find(RagdollBodyTemplate.AnimatedBodyName);
        var left = Hand(physical, settings.LeftHand, "hold.leftHand");
        var right = Hand(physical, settings.RightHand, "hold.rightHand");
        var animatedLeft = animated == null ? null : SkinOf(SetupPhysicalBody.FindInChild(animated, settings.LeftHand));
        var animatedRight = animated == null ? null : SkinOf(SetupPhysicalBody.FindInChild(animated, settings.RightHand));

        var controller = playerRoot.AddComponent<PlayerSkinController>();
        controller._leftHand = left.GetComponent<RigidBody>();
        controller._rightHand = right.GetComponent<RigidBody>();
        for (var i = 0; i < keys.Count; i++)
        {
            var model = settings.Model(keys[i]);
            controller._weaponMasses.Add(model.Mass);
            controller._weaponSkinsLeft.Add(Skin(SkinOf(left.Transform) ?? left, left.Layer, model, i, settings, mirror: true, hits: true));
            controller._weaponSkinsRight.Add(Skin(SkinOf(right.Transform) ?? right, right.Layer, model, i, settings, mirror: false, hits: true));
            if (animatedLeft != null && animatedRight != null)
            {
                controller._animatedSkinsLeft.Add(Skin(animatedLeft, animatedLeft.Layer, model, i, settings, mirror: true, hits: false));
                controller._animatedSkinsRight.Add(Skin(animatedRight, animatedRight.Layer, model, i, settings, mirror: false, hits: false));
            }
        }
        return controller;
    }

    private static void Show(List<SceneObject> skins, int i, bool shown)
    {
        if (i < skins.Count)
        {
            skins[i]?.SetActive(shown);
        }
    }

    private static SceneObject Hand(Transform physical, string bone, string field) =>
        SetupPhysicalBody.FindInChild(physical, bone)?.SceneObject
        ?? throw new AssetLoadException(WeaponSettings.Path, field, $"the body has no limb '{bone}'");

    private static SceneObject? SkinOf(Transform? limb) => limb?.Find(RagdollBodyTemplate.SkinName)?.SceneObject;

    // One weapon in one fist: placed and turned by the hold (mirrored for the left hand), its mesh,
    // and on the physical hand its colliders and effects, on the forearm's layer (poles and coins
    // know the player's bodies by it).
    private static SceneObject Skin(SceneObject parent, int layer, WeaponModel model, int id, WeaponSettings settings, bool mirror, bool hits)
    {
        var skin = parent.CreateChild($"Weapon{id}_{model.Key}");
        skin.Layer = layer;
        var grip = settings.Grip;
        var q = settings.HoldRotation;
        skin.Transform.LocalPosition = mirror ? grip with { X = -grip.X } : grip;
        // the mirror image of the turn across the forearm's yz plane
        skin.Transform.LocalRotation = mirror ? new Quaternion(q.X, -q.Y, -q.Z, q.W) : q;
        var renderer = skin.AddComponent<MeshRenderer>();
        renderer.Mesh = mirror ? model.LeftMesh : model.RightMesh;
        renderer.SharedMaterial = WeaponModels.Material;
        // a long weapon's round blob would read as a second head on the ground
        renderer.CastShadow = false;
        if (!hits)
        {
            skin.SetActive(false);
            return skin;
        }
        var x = mirror ? -1f : 1f;
        var shaft = skin.AddComponent<CapsuleCollider>();
        shaft.AddsMass = false;
        // the weapon's weight out along the shaft is what makes a swing hard to whip round
        shaft.InertiaMass = model.HasHead ? model.Mass * 0.4f : model.Mass;
        shaft.Direction = CapsuleDirection.Y;
        shaft.Radius = model.ShaftRadius;
        shaft.Height = model.ShaftTo - model.ShaftFrom + 2f * model.ShaftRadius;
        shaft.Center = new Vector3(0f, (model.ShaftFrom + model.ShaftTo) * 0.5f, 0f);
        if (model.HasHead)
        {
            var head = skin.AddComponent<BoxCollider>();
            head.AddsMass = false;
            head.InertiaMass = model.Mass * 0.6f;
            head.Size = model.HeadSize;
            head.Center = model.HeadCenter with { X = model.HeadCenter.X * x };
        }
        WeaponFx.Build(skin, model.StrikePoint with { X = model.StrikePoint.X * x }, settings.HitLayers, settings.HitFx, settings.Confetti);
        skin.SetActive(false);
        return skin;
    }
}
