using Knockabout.Game.Core;
using Knockabout.Game.Player;
using Knockabout.Platform;
using Knockabout.Platform.Animation;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Core.Startup;

/// <summary>
/// The physical part of the showcase (the <c>physics</c> section of <c>showcase.json</c>): ground
/// colliders under the island's surface and active ragdolls standing on it, each playing a clip
/// that its limbs follow through their joints (with <c>inPlace</c>, the hip is held over its spot).
/// </summary>
public static class ShowcaseRagdolls
{
    /// <summary>Builds the ground and the ragdolls into the active scene; a broken file is logged and builds nothing.</summary>
    public static void Build(Engine engine)
    {
        var root = engine.Assets.ContentRoot;
        var path = Path.Combine(root, Showcase.FileName);
        try
        {
            if (ContentReader.Load(root, Showcase.FileName, ShowcaseReader.ReadPhysics) is not { } physics)
            {
                return;
            }
            var (grounds, ragdolls) = (physics.Ground, physics.Ragdolls);
            foreach (var g in grounds)
            {
                var ground = engine.CreateObject("Ground");
                ground.Tag = "SurfaceToMove";
                ground.Transform.Position = g.Position;
                ground.AddComponent<BoxCollider>().Size = g.Size;
            }
            AnimationLibrary? animations = null;
            var templates = new Dictionary<string, SceneObject>();
            foreach (var r in ragdolls)
            {
                animations ??= AnimationLibrary.Load(root);
                if (!templates.TryGetValue(r.Body, out var template))
                {
                    template = RagdollBodyTemplate.Build(root, r.Body, animations, engine.Log);
                    templates[r.Body] = template;
                }
                var copy = engine.Instantiate(template, r.Position, MathX.Euler(r.Rotation));
                var animator = copy.Transform.Find(RagdollBodyTemplate.AnimatedBodyName)!.SceneObject.GetComponent<Animator>()!;
                animator.Play(r.State);
                if (r.InPlace)
                {
                    // a walk cycle really walks; on a small island the hip is held in place instead
                    var hip = copy.GetComponentsInChildren<ConstantForce>()[0].SceneObject.GetComponent<RigidBody>()!;
                    hip.Constraints = RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezePositionZ;
                }
            }
        }
        catch (AssetLoadException e)
        {
            engine.Log.Error($"The showcase's ragdolls could not be built from {path}: {e.Message}");
        }
    }
}
