/*
 * Checks the player's ragdoll, in which physical limbs on joints copy the pose of an animated twin
 * body. One test inspects the built template, counting limbs and bodies and matching limbs to
 * twins, without running physics. The other stands an instance on a ground box, plays a clip and
 * samples the limbs step by step, so it judges balance and tracking over time.
 */
using System.Numerics;
using Gameplay.ActiveRagdoll;
using Knockabout.Game.Player;
using Knockabout.Platform.Animation;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Tests.Player;

public class RagdollBodyTests
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// The returned host is already started, and the caller has to dispose it. The clip plays on
    /// the animated body; the physical one follows through its limbs.
    /// </summary>
    private static (GameHost host, SceneObject player) StandOnGround(string state)
    {
        var host = GameHost.CreateHeadless(showcase: true, contentRoot: ContentRoot);
        host.Start();
        var ground = host.Engine.CreateObject("ground");
        ground.Tag = "SurfaceToMove";
        // The box is 1 high and centred at −0.5, so its top lies at y = 0 and the hip's Y read
        // later is its height above the ground.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var library = AnimationLibrary.Load(ContentRoot);
        var template = RagdollBodyTemplate.Build(ContentRoot, RagdollBodyTemplate.PlayerBodyPath, library);
        var player = host.Engine.Instantiate(template);
        player.Transform.Find(RagdollBodyTemplate.AnimatedBodyName)!.SceneObject.GetComponent<Animator>()!.Play(state);
        return (host, player);
    }

    [Fact]
    public void Template_HasOneLimbPerBone_WiredToItsTwin()
    {
        var library = AnimationLibrary.Load(ContentRoot);
        var template = RagdollBodyTemplate.Build(ContentRoot, RagdollBodyTemplate.PlayerBodyPath, library);
        var limbs = template.GetComponentsInChildren<CopyLimb>(includeInactive: true);
        Assert.Equal(10, limbs.Count); // every bone but the hip, which the controller turns
        foreach (var limb in limbs)
        {
            Assert.Equal(limb.Name, limb.TargetLimb!.SceneObject.Name);
            Assert.NotNull(limb.LimbJoint!.ConnectedBody);
        }
        // Ten limbs plus the hip, which has a body but no CopyLimb.
        Assert.Equal(11, template.GetComponentsInChildren<RigidBody>(includeInactive: true).Count);
        var mass = template.GetComponentsInChildren<RigidBody>(includeInactive: true).Sum(b => b.Mass);
        Assert.InRange(mass, 55f, 70f);
    }

    [Theory]
    [InlineData("Idle2")]
    [InlineData("Walking1")]
    public void Ragdoll_StandsAndFollowsTheClip_WithoutJitter(string state)
    {
        var (host, player) = StandOnGround(state);
        using (host)
        {
            var physical = player.Transform.Find(RagdollBodyTemplate.PhysicalBodyName)!;
            var hip = physical.Find("Hips")!.SceneObject.GetComponent<RigidBody>()!;
            var limbs = physical.SceneObject.GetComponentsInChildren<CopyLimb>();
            host.RunFor(1.5f); // settle
            double errorSum = 0;
            var samples = 0;
            var maxTilt = 0f;
            var maxSpin = 0f;
            // Tilt and spin keep their worst value while the limb error is averaged, so a brief
            // lag behind the clip is tolerated but a single wobble is not.
            for (var i = 0; i < 120; i++)
            {
                host.Step();
                maxTilt = MathF.Max(maxTilt, MathX.Angle(Vector3.UnitY, hip.Transform.Up));
                foreach (var limb in limbs)
                {
                    // Local rotations are compared, so an error in a parent bone is not counted
                    // again in its children.
                    errorSum += MathX.Angle(limb.TargetLimb!.LocalRotation, limb.Transform.LocalRotation);
                    samples++;
                    // Spin is measured just while idling, because a walk swings the limbs and fast
                    // rotation there would not mean jitter.
                    if (state == "Idle2")
                    {
                        maxSpin = MathF.Max(maxSpin, limb.SceneObject.GetComponent<RigidBody>()!.AngularVelocity.Length());
                    }
                }
            }
            var meanError = errorSum / samples;
            Assert.True(maxTilt < 8f, $"the hip tilted {maxTilt:F1}°");
            // Height is read once, after the last step, so it reveals a collapsed body but not a
            // passing bounce.
            Assert.InRange(hip.Position.Y, 0.75f, 1.05f);
            Assert.True(meanError < 12, $"limbs were {meanError:F1}° off their twins on average");
            if (state == "Idle2")
            {
                Assert.True(maxSpin < 3f, $"a limb spun at {maxSpin:F2} rad/s while idling");
            }
            Assert.Equal(0, host.Engine.Log.ErrorCount);
        }
    }
}
