using System.Numerics;
using Knockabout.Platform.Animation;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Injection;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Player;

/// <summary>
/// Builds the player's template from <c>characters/player.json</c> and the body file it names:
/// the active ragdoll (<see cref="RagdollBodyTemplate"/>) with the <see cref="PlayerController"/>
/// and <see cref="PlayerHealthController"/> on its root, the <see cref="PlayerAnimController"/> and
/// <see cref="FollowPlayer"/> on the animated body (which gets looks of its own, hidden until shown),
/// the cameras' look-at point, the rope sparks and the run-up timeline.
/// </summary>
/// <remarks>
/// Layout: <c>Player</c> (controller, health) › <c>AnimatedBody</c> (bones, each with a hidden
/// <c>Skin</c>), <c>PhysicalBody</c> (limbs, each with a <c>Skin</c>; the hip carries the
/// <c>Spark</c>), <c>LookAtPoint</c>, <c>TimelinePlayer</c> (inactive). The root stands on the
/// ground at the feet and is on the body's physics layer.
/// </remarks>
public static class PlayerTemplate
{
    /// <summary>Name of the template's root.</summary>
    public const string PlayerName = "Player";

    /// <summary>Name of the cameras' target node.</summary>
    public const string LookAtPointName = "LookAtPoint";

    /// <summary>Name of the rope sparks.</summary>
    public const string SparkName = "Spark";

    /// <summary>Name of the run-up object.</summary>
    public const string TimelinePlayerName = "TimelinePlayer";

    // the rope runs this far above the hip while hanging (the slide's first move drops the hip by it)
    private const float RopeAboveHip = 2.8f;

    /// <summary>Builds the player's template from the content of <paramref name="assets"/>.</summary>
    /// <exception cref="AssetLoadException">A player file is missing or malformed; the message names the file and the field.</exception>
    public static SceneObject Build(AssetLoader assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var settings = PlayerSettings.Load(assets);
        AnimationLibrary animations;
        SceneObject root;
        try
        {
            animations = AnimationLibrary.Load(assets.ContentRoot);
            root = RagdollBodyTemplate.Build(assets.ContentRoot, settings.Body, animations);
        }
        catch (Exception e) when (e is IOException or AssetLoadException)
        {
            throw new AssetLoadException(PlayerSettings.Path, "body", $"the player's body could not be built: {e.Message}", e);
        }
        root.Name = PlayerName;
        Wire(root, settings, animations, assets.ContentRoot);
        // a weapon in each hand, after the animated body got its skins so its hands hold copies
        PlayerSkinController.AddTo(root, assets);
        return root;
    }

    private static void Wire(SceneObject root, PlayerSettings settings, AnimationLibrary animations, string contentRoot)
    {
        var physical = root.Transform.Find(RagdollBodyTemplate.PhysicalBodyName)!.SceneObject;
        var animated = root.Transform.Find(RagdollBodyTemplate.AnimatedBodyName)!.SceneObject;
        root.Layer = physical.Layer;
        root.AddComponent<InjectOnCreate>();

        foreach (var body in physical.GetComponentsInChildren<RigidBody>(includeInactive: true))
        {
            body.Mass *= settings.MassScale;
        }
        var hipForce = physical.GetComponentInChildren<ConstantForce>(includeInactive: true)!;
        hipForce.Force *= settings.MassScale;
        var hip = hipForce.SceneObject;
        var hipBody = hip.GetComponent<RigidBody>()!;
        var hipJoint = hip.GetComponent<ConfigurableJoint>();

        var animController = animated.AddComponent<PlayerAnimController>();
        animController.AnimBodyParts = [.. RagdollBodyTemplate.AddAnimatedSkins(root)];
        animated.AddComponent<FollowPlayer>().FollowSpeed = settings.FollowSpeed;

        var lookAt = root.CreateChild(LookAtPointName);
        lookAt.Transform.LocalPosition = hip.Transform.LocalPosition;

        var spark = BuildSpark(hip);
        var timeline = BuildRunUp(root, animated, settings, animations);

        // health, its bar over the head and the med-kit trigger on the hip
        PlayerHealthTemplate.Build(contentRoot, root, hip);
        var controller = root.AddComponent<PlayerController>();
        controller.SetTemplate(hip.Transform, lookAt.Transform, animController, hipBody, hipJoint, hipForce,
            [.. RagdollBodyTemplate.PhysicalSkins(root)], spark, timeline,
            settings.MoveSpeed, settings.MoveAcceleration, settings.SlidingTime);
    }

    // Where the hands hold the rope: sparks fly off it, falling and fading fast.
    private static ParticleSystem BuildSpark(SceneObject hip)
    {
        var o = hip.CreateChild(SparkName);
        o.Transform.LocalPosition = new Vector3(0f, RopeAboveHip, 0f);
        var p = o.AddComponent<ParticleSystem>();
        p.PlayOnEnable = false;
        p.Looping = true;
        p.EmissionRate = 60f;
        p.MaxParticles = 80;
        p.StartLifetime = new FloatRange(0.15f, 0.4f);
        p.StartSpeed = new FloatRange(1.5f, 4f);
        p.StartSize = new FloatRange(0.08f, 0.16f);
        p.StartColorPalette = [Color.FromHex("#FFF4B0"), Color.FromHex("#FFC13B"), Color.FromHex("#FF8A1F")];
        p.EndTint = new Color(1f, 0.35f, 0.1f, 0f);
        p.EndSize = 0.4f;
        p.GravityModifier = 1.2f;
        p.EmissionShape = ParticleEmissionShape.Hemisphere;
        p.ShapeRadius = 0.05f;
        p.BlendMode = ParticleBlendMode.Additive;
        return p;
    }

    // The run-up plays the clips named in the settings on the animated body, which the physical
    // body copies; a clip the library lacks is left out.
    private static SceneObject BuildRunUp(SceneObject root, SceneObject animated, PlayerSettings settings, AnimationLibrary animations)
    {
        var o = root.CreateChild(TimelinePlayerName);
        var timeline = o.AddComponent<Timeline>();
        timeline.Root = animated.Transform;
        foreach (var name in settings.RunUp)
        {
            if (animations.Clips.TryGetValue(name, out var clip))
            {
                timeline.Clips.Add(clip);
            }
        }
        o.SetActive(false);
        return o;
    }
}
