/*
 * Exercises the player end to end in a headless game: standing at the start, steering, hip lift,
 * zipline, victory, defeat and animation. Most of the tests take a fresh game and its player from
 * Boot, dispose the game through a using block, and call StartLevel when they need gameplay
 * already running. Input is set on the engine's pointer and takes effect when the host is stepped,
 * so the order of SetPointer, Step and RunFor is part of what is tested. Physics results are
 * checked within tolerances, and heights are measured against the first stage through Ground. The
 * last test builds its own host to place a second player where there is no ground.
 */
using System.Numerics;
using Knockabout.Game.Core;
using Knockabout.Game.Level;
using Knockabout.Game.Player;
using Knockabout.Game.Core.Startup;
using Knockabout.Game.Tests.Core;
using Knockabout.Platform.Animation;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.Tests.Player;

/// <summary>The player in the real game: booted headless, its level loaded, driven by the pointer.</summary>
public class PlayerControllerTests
{
    // the middle of the 540 × 960 headless screen, and a drag well past the joystick's rim
    private static readonly Vector2 Centre = new(270f, 600f);
    private const float Drag = 100f;

    /// <summary>
    /// The caller owns the returned game and has to dispose it; the player is looked up in the
    /// level that is already loaded when the fixture's constructor returns.
    /// </summary>
    private static (GameFixture g, PlayerController player) Boot()
    {
        var g = new GameFixture();
        return (g, g.Host.Find<PlayerController>()!);
    }

    // The first touch starts the level; after the release the gameplay screen has time to open.
    private static void StartLevel(GameFixture g)
    {
        var input = g.Host.Engine.Input;
        // Press and release each get their own step, so the game sees the finger down for one
        // frame and then up. The asserts at the end stop a test here if the level did not start.
        input.SetPointer(true, Centre);
        g.Host.Step();
        input.SetPointer(false, Centre);
        g.Host.Step();
        g.Host.RunFor(0.5f);
        Assert.Equal(GameState.Gameplay, g.State.CurrentGameState);
        Assert.True(g.Facade.gameplayScreen!.Opened);
    }

    /// <summary>
    /// The angle in degrees between the world's up and the hip's own up: 0 is upright, 90 is lying
    /// flat.
    /// </summary>
    private static float Tilt(RigidBody hip) => MathX.Angle(Vector3.UnitY, hip.Transform.Up);

    // the first stage's walkable ground lies at its centre's height
    private static float Ground(GameFixture g) => g.Host.Find<LevelLayout>()!.Stages[0].Transform.Position.Y;

    [Fact]
    public void Player_StandsAtTheLevelsStart_MeasuresItsHipHeight_AndTheCamerasFollowIt()
    {
        var (g, player) = Boot();
        using (g)
        {
            var layout = g.Host.Find<LevelLayout>()!;
            var start = layout.PlayerStart!.Position;
            var hip = player.HipNode!.Position;
            // Compares only X and Z, since the hip stands above the start point by its own height.
            Assert.True(MathF.Abs(hip.X - start.X) < 0.2f && MathF.Abs(hip.Z - start.Z) < 0.2f, $"hip at {hip}, start {start}");
            // measured on creation in the authored pose: the hip bone stands 0.95 above the feet
            Assert.Equal(0.95f, player.BaseHipHigh, 2);
            Assert.Equal(player.HipNode.Position, player.LookAtPoint!.Position);
            Assert.Same(player.PlayerHealthController, player.GetComponent<PlayerHealthController>());

            var cameras = g.Cameras;
            foreach (var camera in new[] { cameras.gameplayCamera!, cameras.shopCamera!, cameras.levelCompleteCamera! })
            {
                Assert.Same(player.LookAtPoint, camera.Follow);
                Assert.Same(player.LookAtPoint, camera.LookAt);
            }
            // The menu camera is the exception: it has no target, so it does not move with the
            // player.
            Assert.Null(cameras.mainMenuCamera!.Follow);
            Assert.Null(cameras.mainMenuCamera.LookAt);

            // the follower keeps the animated body at its level-load offset below the hip
            var follower = player.PlayerAnimController!.GetComponent<FollowPlayer>()!;
            Assert.Same(player.HipNode, follower.Target);
            var offset = follower.Offset;
            // The vertical range is the 0.95 hip height give or take 0.1, as the animated body's
            // origin sits at the feet; sideways the offset must stay under 0.15.
            Assert.True(offset.Y is > -1.05f and < -0.85f && new Vector2(offset.X, offset.Z).Length() < 0.15f, $"offset {offset}");
            Assert.True(Vector3.Distance(player.HipNode.Position + offset, player.PlayerAnimController.Transform.Position) < 0.02f);

            var state = g.Host.DumpState();
            // The dumped position is rounded to two decimals, so the live values are rounded the
            // same way before comparing.
            var p = (double[])state["playerPosition"]!;
            Assert.Equal(Math.Round(player.HipNode.Position.X, 2), p[0]);
            Assert.Equal(Math.Round(player.HipNode.Position.Y, 2), p[1]);
            Assert.Equal(player.PlayerHealthController!.maxHealth, state["playerHealth"]);
            Assert.Equal(0, g.Host.Engine.Log.ErrorCount);
        }
    }

    [Fact]
    public void Drag_MovesTheHipTowardTheJoystick_AndTheHipStopsOnRelease_WithoutTipping()
    {
        var (g, player) = Boot();
        using (g)
        {
            var hip = player.HipBody!;
            var input = g.Host.Engine.Input;
            var x0 = hip.Position.X;
            var maxTilt = 0f;
            input.SetPointer(true, Centre); // the first touch starts the level and steers at once
            g.Host.Step();
            Assert.Equal(GameState.Gameplay, g.State.CurrentGameState);
            input.SetPointer(true, Centre + new Vector2(Drag, 0f));
            // Negative means the speed has not been reached yet; it also makes the check after the
            // loop fail if that never happens.
            var reached = -1f;
            for (var i = 1; i <= 60; i++)
            {
                g.Host.Step();
                maxTilt = MathF.Max(maxTilt, Tilt(hip));
                // The threshold is 0.9 × 8 = 7.2, and only the first crossing is recorded.
                // Crossing it on step 30 gives 30 / 60 = 0.5 s, inside the 0.6 s limit, while step
                // 36 would be too late.
                if (reached < 0f && hip.Velocity.X > 0.9f * 8f)
                {
                    reached = i / 60f;
                }
            }
            Assert.True(reached > 0f && reached < 0.6f, $"the hip reached 90 % of its speed after {reached} s (velocity {hip.Velocity})");
            Assert.True(hip.Position.X - x0 > 3f, $"the hip moved only {hip.Position.X - x0:F2} m right in a second");
            Assert.True(MathF.Abs(hip.Position.Z - (g.Host.Find<LevelLayout>()!.PlayerStart!.Position.Z)) < 0.3f, "a drag to the right moves the hip right only");
            Assert.True(Vector3.Dot(hip.Transform.Forward, Vector3.UnitX) > 0.95f, $"the body faces {hip.Transform.Forward}, not the drag");
            // raised and held while the finger is down
            Assert.Equal(RigidBodyConstraints.FreezePositionY, hip.Constraints);
            // Compared to one decimal, which leaves room for small physics error around the lifted
            // height of 1.5 above the ground.
            Assert.Equal(Ground(g) + 1.5f, hip.Position.Y, 1);

            input.SetPointer(false, Centre + new Vector2(Drag, 0f));
            // Gives the hip 0.3 s to brake; the position taken afterwards is the base for the
            // drift check, so the braking distance is not counted as drift.
            g.Host.RunFor(0.3f);
            Assert.Equal(RigidBodyConstraints.None, hip.Constraints);
            var stopped = hip.Position;
            Assert.True(new Vector3(hip.Velocity.X, 0f, hip.Velocity.Z).Length() < 0.5f, $"still moving at {hip.Velocity} 0.3 s after the release");
            // One more second without input: a hip that creeps or sways after stopping shows up in
            // the drift or in the largest tilt, which is carried on from the drag.
            for (var i = 0; i < 60; i++)
            {
                g.Host.Step();
                maxTilt = MathF.Max(maxTilt, Tilt(hip));
            }
            var drift = new Vector2(hip.Position.X - stopped.X, hip.Position.Z - stopped.Z).Length();
            Assert.True(drift < 0.05f, $"drifted {drift:F3} m after stopping");
            Assert.True(maxTilt < 10f, $"the hip tilted {maxTilt:F1}°");
            Assert.Equal(hip.Position, player.LookAtPoint!.Position);
        }
    }

    [Fact]
    public void RaiseHip_ReachesItsHeight_ButOnlyAHeldFingerFreezesIt()
    {
        var (g, player) = Boot();
        using (g)
        {
            StartLevel(g);
            var hip = player.HipBody!;
            var input = g.Host.Engine.Input;
            var ground = Ground(g);

            // a tap: down and up within one frame starts the lift, the release drops the hold
            input.SetPointer(true, Centre);
            input.SetPointer(false, Centre);
            // Both pointer changes happened before this step, so the press has to be noticed even
            // though the pointer is already up when the frame runs.
            g.Host.Step();
            g.Host.RunFor(0.3f);
            Assert.Equal(RigidBodyConstraints.None, hip.Constraints);
            Assert.Equal(ground + 1.5f, hip.Position.Y, 1);

            // released during the 0.2 s lift: the lift still ends at its height, but no freeze follows
            g.Host.RunFor(1f);
            input.SetPointer(true, Centre);
            // Releases a quarter of the way into the lift; the 0.3 s that follow are enough for
            // the remaining 0.15 s.
            g.Host.RunFor(0.05f);
            input.SetPointer(false, Centre);
            g.Host.RunFor(0.3f);
            Assert.Equal(RigidBodyConstraints.None, hip.Constraints);
            Assert.Equal(ground + 1.5f, hip.Position.Y, 1);

            // held past the lift: the height is frozen
            input.SetPointer(true, Centre);
            g.Host.RunFor(0.3f);
            Assert.Equal(RigidBodyConstraints.FreezePositionY, hip.Constraints);
            // The height is compared with itself half a second later to four decimals, much
            // tighter than the lift checks, because a frozen axis must not move at all.
            var y = hip.Position.Y;
            g.Host.RunFor(0.5f);
            Assert.Equal(y, hip.Position.Y, 4);
        }
    }

    [Fact]
    public void Zipline_SlideHangsTheAnimatedBodyFromTheRope_AndItsEndGivesTheFightBack()
    {
        var (g, player) = Boot();
        using (g)
        {
            StartLevel(g);
            var hip = player.HipBody!;
            var anim = player.PlayerAnimController!;
            var follower = anim.GetComponent<FollowPlayer>()!;
            var weapons = g.Record(EventName.UpdateWeapon);
            // The rope starts 4 above and 2 ahead of the hip, then drops 2 while running 6
            // sideways and 12 forward.
            var start = hip.Position + new Vector3(0f, 4f, 2f);
            var end = start + new Vector3(6f, -2f, 12f);
            // Taken before the slide starts, because the animated body moves with the hip
            // afterwards and the direction to the rope's end would change.
            var heading = MathX.LookRotation(end - anim.Transform.Position);

            player.StartSlidingOnZipLine(start, end);
            // No step has run since the call, so the switch from physical to animated body has to
            // be complete when StartSlidingOnZipLine returns.
            Assert.True(hip.IsKinematic);
            Assert.False(player.IsEnableFight);
            Assert.All(player.PhysicBodyParts, p => Assert.False(p.ActiveSelf));
            Assert.All(anim.AnimBodyParts, p => Assert.True(p.ActiveSelf));
            Assert.Equal(PlayerAnimController.HANGING, anim.CurrentState);
            Assert.True(player.Spark!.IsPlaying);
            // The recorder was attached just before the slide, so this demands exactly one weapon
            // update, not merely at least one.
            Assert.Equal([EventName.UpdateWeapon], weapons);

            g.Host.RunFor(0.25f);
            // A quarter second in, the hip hangs 2.8 below the rope's start, which is 1.2 above
            // where it stood (4 − 2.8). The 0.2 tolerance allows for motion around that moment.
            Assert.True(Vector3.Distance(start - new Vector3(0f, 2.8f, 0f), hip.Position) < 0.2f, $"hanging at {hip.Position}");
            g.Host.RunFor(player.SlidingTime);
            // The slide finishes with the hip at the end point itself, without the 2.8 drop used
            // at the start.
            Assert.True(Vector3.Distance(end, hip.Position) < 0.05f, $"the slide ended at {hip.Position}, not {end}");
            // the animated body came along at its offset from the hip, turned toward the rope's end
            Assert.True(Vector3.Distance(hip.Position + follower.Offset, anim.Transform.Position) < 0.05f);
            Assert.True(MathX.Angle(heading, anim.Transform.Rotation) < 0.5f, "the animated body turns to look at the rope's end");
            // the touch does not steer while sliding
            var input = g.Host.Engine.Input;
            input.SetPointer(true, Centre + new Vector2(Drag, 0f));
            g.Host.RunFor(0.2f);
            Assert.True(Vector3.Distance(end, hip.Position) < 0.05f);
            // The finger is lifted before the slide is ended, so the checks that follow see the
            // player without a held touch.
            input.SetPointer(false, Centre);

            player.EndSlidingOnZipLine();
            Assert.False(hip.IsKinematic);
            Assert.True(player.IsEnableFight);
            Assert.All(player.PhysicBodyParts, p => Assert.True(p.ActiveSelf));
            Assert.All(anim.AnimBodyParts, p => Assert.False(p.ActiveSelf));
            Assert.Equal(PlayerAnimController.TPOSE, anim.CurrentState);
            // The turn toward the rope is undone: the animated body faces straight along +Z again.
            Assert.True(Vector3.Distance(Vector3.UnitZ, anim.Transform.Forward) < 1e-3f);
            Assert.False(player.Spark.IsPlaying);
        }
    }

    [Fact]
    public void LevelComplete_PinsTheHipOverTheGround_AndShowsTheDancingBody()
    {
        var (g, player) = Boot();
        using (g)
        {
            StartLevel(g);
            var hip = player.HipBody!;
            var ground = Ground(g);
            var before = hip.Position;
            // The asserts follow without a step in between, so the pinning and the swap of bodies
            // must happen inside this call.
            g.State.SetGameState(GameState.LevelComplete);
            Assert.True(hip.IsKinematic);
            Assert.Equal(RigidBodyConstraints.None, hip.Constraints);
            // X and Z are kept, and the height becomes the ground plus the measured hip height,
            // about 0.95, so the dancing body's feet meet the ground.
            Assert.Equal(new Vector3(before.X, ground + player.BaseHipHigh, before.Z), hip.Position);
            Assert.All(player.PhysicBodyParts, p => Assert.False(p.ActiveSelf));
            var anim = player.PlayerAnimController!;
            Assert.All(anim.AnimBodyParts, p => Assert.True(p.ActiveSelf));
            // The dance is picked at random, so any of the three names is accepted.
            Assert.Contains(anim.CurrentState, new[] { "Dance1", "Dance2", "Dance3" });
            // A second of play shows the pin holds: the kinematic hip must stay at exactly the
            // same spot, neither falling nor being lifted.
            g.Host.RunFor(1f);
            Assert.Equal(new Vector3(before.X, ground + player.BaseHipHigh, before.Z), hip.Position);
            Assert.Equal(10, g.Cameras.levelCompleteCamera!.Priority);
        }
    }

    [Fact]
    public void LevelFail_DestroysTheHipJoint_AndTurnsTheUprightForceOff_SoTheRagdollCollapses()
    {
        var (g, player) = Boot();
        using (g)
        {
            // lost in the middle of a run, as when the last hit lands
            var input = g.Host.Engine.Input;
            input.SetPointer(true, Centre);
            g.Host.Step();
            input.SetPointer(true, Centre + new Vector2(0f, -Drag));
            g.Host.RunFor(0.5f);
            var hip = player.HipBody!;
            // Kept in a local because the player's property is null after the failure, and the
            // joint's own destroyed flag still has to be read.
            var joint = player.HipJoint!;
            g.State.SetGameState(GameState.LevelFailed);
            // The joint and the upright force are checked one frame after the state change.
            g.Host.Step();
            Assert.True(joint.IsDestroyed);
            Assert.Null(player.HipJoint);
            Assert.False(player.UprightForce!.Enabled);
            Assert.False(hip.IsKinematic);
            Assert.Equal(RigidBodyConstraints.None, hip.Constraints);
            // it goes down on the island (not by falling off its edge)
            var lowest = float.MaxValue;
            var maxTilt = 0f;
            for (var i = 0; i < 90; i++)
            {
                g.Host.Step();
                // Frames where the hip is 9 or more from the world's origin, measured flat, are
                // ignored. If none counted, lowest would stay at float.MaxValue and the final
                // check would fail.
                if (new Vector2(hip.Position.X, hip.Position.Z).Length() < 9f)
                {
                    lowest = MathF.Min(lowest, hip.Position.Y - Ground(g));
                    maxTilt = MathF.Max(maxTilt, Tilt(hip));
                }
            }
            // Both signs of a collapse are needed: the hip well below its standing height of 0.95,
            // and tipped over by more than 60°.
            Assert.True(lowest < 0.8f && maxTilt > 60f, $"still standing: the hip got down to {lowest:F2} and tilted {maxTilt:F0}°");
        }
    }

    [Fact]
    public void AnimController_PlaysAStateOnce_AndAMissingStateDoesNotStopIt()
    {
        var (g, player) = Boot();
        using (g)
        {
            var anim = player.PlayerAnimController!;
            var animator = anim.GetComponent<Animator>()!;
            Assert.Equal("Idle2", anim.CurrentState); // the level loaded
            StartLevel(g);
            Assert.Equal("TPose", animator.CurrentState);
            g.Host.RunFor(0.5f);
            // With no step between the two reads, the state's time can change only if SetFightPose
            // restarts the pose that is already playing.
            var time = animator.StateTime;
            anim.SetFightPose();
            Assert.Equal(time, animator.StateTime); // not restarted
            var errors = g.Host.Engine.Log.ErrorCount;
            // Asked twice on purpose: the error count may rise by one only, so the repeated
            // request must not reach the animator and log again.
            anim.ChangeAnimationState("NoSuchDance");
            anim.ChangeAnimationState("NoSuchDance");
            g.Host.RunFor(0.1f);
            // The controller and the animator part ways here: the controller remembers the
            // requested name, while the animator goes on with the last state it could play.
            Assert.Equal("NoSuchDance", anim.CurrentState);
            Assert.Equal("TPose", animator.CurrentState);
            Assert.Equal(errors + 1, g.Host.Engine.Log.ErrorCount);
        }
    }

    [Fact]
    public void RandomVictoryAnim_ChoosesEachOfTheThreeDances_AboutAThirdOfTheTime()
    {
        var (g, player) = Boot();
        using (g)
        {
            var anim = player.PlayerAnimController!;
            var counts = new Dictionary<string, int>();
            for (var i = 0; i < 900; i++)
            {
                // Going back to Idle2 clears the previous dance, so the name counted below comes
                // from this pass's pick and not from one left over.
                anim.ChangeAnimationState("Idle2");
                anim.RandomVictoryAnim();
                counts[anim.CurrentState!] = counts.GetValueOrDefault(anim.CurrentState!) + 1;
            }
            Assert.Equal(["Dance1", "Dance2", "Dance3"], counts.Keys.Order());
            // An even split of 900 picks is 300 each, with a standard deviation of about 14 (the
            // root of 900 × 1/3 × 2/3). A margin of 60 is over four deviations, so a fair pick
            // very rarely fails while a skewed one does.
            Assert.All(counts.Values, c => Assert.InRange(c, 240, 360));
        }
    }

    [Fact]
    public void Player_WithNoGroundBelow_HasNoHipHeight_AndIsNotPinned()
    {
        using var host = GameHost.CreateHeadless(showcase: true, contentRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        host.Start();
        // Adds a second player 50 up, apart from the one the level brings, which is why the test
        // reads its controller from the copy instead of searching the host.
        var copy = host.Engine.Instantiate(PlayerTemplate.Build(host.Engine.Assets), new Vector3(0f, 50f, 0f), Quaternion.Identity);
        host.Step();
        var player = copy.GetComponent<PlayerController>()!;
        // Zero stands for no ground found, and the steps below show that the player is then left
        // at its current height.
        Assert.Equal(0f, player.BaseHipHigh);
        var before = player.HipBody!.Position;
        player.DisablePhysicBodyParts();
        Assert.True(player.HipBody.IsKinematic);
        // In contrast to level completion over ground, the hip becomes kinematic without being
        // moved.
        Assert.Equal(before, player.HipBody.Position);
        Assert.All(player.PhysicBodyParts, p => Assert.False(p.ActiveSelf));
        // the raise finds no ground: it ends without lifting or freezing
        var routine = player.StartRoutine(player.RaiseHip())!;
        // No step has run since the start, so the routine must have ended on its first pass,
        // before any wait.
        Assert.False(routine.IsRunning);
        Assert.Equal(RigidBodyConstraints.None, player.HipBody.Constraints);
        Assert.Equal(before, player.HipBody.Position);
    }
}
