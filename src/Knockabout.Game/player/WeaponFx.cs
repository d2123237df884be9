using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.Player;

/// <summary>
/// On a weapon skin (the object with the weapon's colliders): sparks where the weapon strikes a
/// body on one of <see cref="EnableFxLayers"/>, and confetti when a new weapon is bought.
/// </summary>
/// <remarks>
/// Every skin that has been shown once listens for <see cref="EventName.BuyNewWeapon"/>, but only
/// the skins in the hands now throw confetti: a hidden skin's effect would otherwise start the
/// moment the skin is next shown.
/// </remarks>
public sealed class WeaponFx : Component, IContactListener
{
    /// <summary>Name of the confetti's object (a child of the skin).</summary>
    public const string ConfettiName = "ConfettiFX";

    /// <summary>Name of the sparks' object (a child of the skin).</summary>
    public const string CollisionName = "CollisionFX";

    [TemplateField] private ParticleSystem? _confettiFX;
    [TemplateField] private ParticleSystem? _collisionFX;
    [TemplateField] private int _enableFxLayers;

    /// <summary>The purchase confetti.</summary>
    public ParticleSystem? ConfettiFX => _confettiFX;

    /// <summary>The sparks of a blow.</summary>
    public ParticleSystem? CollisionFX => _collisionFX;

    /// <summary>Bit mask of the physics layers whose bodies make sparks.</summary>
    public int EnableFxLayers => _enableFxLayers;

    protected override void OnCreate() => EventManager.Subscribe(EventName.BuyNewWeapon, PlayConfettiParticles);

    /// <summary>Sparks at the first point of a contact with a body on one of the chosen layers.</summary>
    public void OnContactBegin(in ContactReport contact)
    {
        if (_collisionFX == null || (_enableFxLayers & (1 << contact.OtherLayer)) == 0)
        {
            return;
        }
        _collisionFX.Transform.Position = contact.GetPoint(0);
        // a second blow while the last sparks still fly bursts again
        _collisionFX.Stop();
        _collisionFX.Play();
    }

    /// <summary>Throws the confetti (handler of <see cref="EventName.BuyNewWeapon"/>), when this skin is in a hand.</summary>
    public void PlayConfettiParticles()
    {
        if (_confettiFX == null || !_confettiFX.IsActiveAndEnabled)
        {
            return;
        }
        _confettiFX.Stop();
        _confettiFX.Play();
    }

    /// <summary>
    /// Puts a <see cref="WeaponFx"/> on <paramref name="skin"/> with its two effects as children:
    /// the confetti at <paramref name="strikePoint"/> (the skin's space) and the sparks.
    /// </summary>
    public static WeaponFx Build(SceneObject skin, Vector3 strikePoint, int hitLayers, BurstLook sparks, BurstLook confetti)
    {
        ArgumentNullException.ThrowIfNull(skin);
        var fx = skin.AddComponent<WeaponFx>();
        fx._enableFxLayers = hitLayers;

        var hit = Burst(skin, CollisionName, sparks);
        hit.EmissionShape = ParticleEmissionShape.Sphere;
        hit.ShapeRadius = 0.05f;
        // covering, not adding light: sparks must show against a bright sky as well as on grass
        hit.BlendMode = ParticleBlendMode.Alpha;
        hit.Shape = ParticleShape.SoftCircle;
        hit.EndTint = new Color(1f, 0.45f, 0.15f, 0f);
        hit.EndSize = 0.25f;
        hit.GravityModifier = 1.4f;
        hit.Drag = 1.5f;
        fx._collisionFX = hit;

        var paper = Burst(skin, ConfettiName, confetti);
        paper.Transform.LocalPosition = strikePoint;
        paper.EmissionShape = ParticleEmissionShape.Sphere;
        paper.ShapeRadius = 0.15f;
        paper.BlendMode = ParticleBlendMode.Alpha;
        paper.Shape = ParticleShape.Square;
        paper.AngularVelocity = new FloatRange(-540f, 540f);
        // paper flies out, stalls in the air and flutters down, fading at the very end
        paper.EndTint = new Color(1f, 1f, 1f, 0f);
        paper.EndSize = 0.8f;
        paper.GravityModifier = 0.25f;
        paper.Drag = 2.2f;
        fx._confettiFX = paper;
        return fx;
    }

    private static ParticleSystem Burst(SceneObject parent, string name, BurstLook look)
    {
        var ps = parent.CreateChild(name).AddComponent<ParticleSystem>();
        ps.PlayOnEnable = false;
        ps.Looping = false;
        ps.Duration = 0.1f;
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, look.Count)];
        ps.MaxParticles = look.Count * 2;
        ps.StartSize = look.Size;
        ps.StartSpeed = look.Speed;
        ps.StartLifetime = look.Lifetime;
        ps.StartColorPalette = [.. look.Colors];
        ps.SimulationSpace = ParticleSimulationSpace.World;
        return ps;
    }
}
