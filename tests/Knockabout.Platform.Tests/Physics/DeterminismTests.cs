/*
 * Checks that the same scene stepped the same way ends in exactly the same state. Build makes the
 * scene and returns its bodies in a fixed order: twelve crates, six chain links and the sweeper
 * last. Run and Fingerprint rely on that order when they take the last body and move it before
 * each step. Run returns the final poses, while Fingerprint returns the engine's own summary of
 * its state.
 */
using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;

namespace Knockabout.Platform.Tests.Physics;

public sealed class DeterminismTests
{
    // A pile of crates, a jointed chain with drives and a kinematic sweeper, all touching.
    private static List<RigidBody> Build(TestEngine t, bool deterministic)
    {
        // The mode is set before the first object is created, so the whole scene is built under
        // it.
        t.Engine.Physics.Deterministic = deterministic;
        PhysicsKit.Ground(t.Engine);
        var bodies = new List<RigidBody>();
        for (var i = 0; i < 12; i++)
        {
            // Three columns, four layers high. Crate 7, for example, goes to x = 0, y = 0.5 + 2 ×
            // 1.05 = 2.6 and z = 0.2 with a mass of 4.
            var rb = PhysicsKit.Box(t.Engine, $"crate{i}", new Vector3((i % 3) * 0.9f - 0.9f, 0.5f + (i / 3) * 1.05f, 0.2f * (i % 2)), new Vector3(0.8f), 1f + i % 4);
            rb.Transform.Rotation = MathX.Euler(0f, i * 17f, 3f * (i % 3));
            bodies.Add(rb);
        }
        RigidBody? previous = null;
        for (var i = 0; i < 6; i++)
        {
            var link = PhysicsKit.Box(t.Engine, $"link{i}", new Vector3(2.5f + 0.5f * i, 3f, 0f), new Vector3(0.45f, 0.15f, 0.15f), 2f, previous?.Transform);
            link.SelfCollisionGroup = 9;
            var j = link.SceneObject.AddComponent<ConfigurableJoint>();
            // The links are 0.5 m apart, so -0.25 puts the joint midway between two neighbours.
            // The first link has no connected body and hangs from the world.
            j.Anchor = new Vector3(-0.25f, 0f, 0f);
            j.ConnectedBody = previous;
            j.AngularDrive = new JointDrive(300f, 10f, 200f);
            j.TargetRotation = MathX.Euler(0f, 0f, -15f);
            bodies.Add(link);
            previous = link;
        }
        var sweeper = PhysicsKit.Box(t.Engine, "sweeper", new Vector3(-4f, 0.5f, 0f), new Vector3(0.5f, 1f, 3f));
        sweeper.IsKinematic = true;
        bodies.Add(sweeper);
        return bodies;
    }

    private static List<(Vector3 p, Quaternion q)> Run(bool deterministic, bool multithreaded = false)
    {
        using var t = new TestEngine();
        t.Engine.Physics.Multithreaded = multithreaded;
        var bodies = Build(t, deterministic);
        var sweeper = bodies[^1];
        for (var i = 1; i <= 150; i++)
        {
            // Each step moves the sweeper 5 cm, or 2.5 m/s, so it ends at x = 3.5 after passing
            // through the pile.
            sweeper.MovePosition(new Vector3(-4f + 0.05f * i, 0.5f, 0f));
            t.Steps(1);
        }
        // ToList reads the poses while the engine still exists; a lazy query would run only after
        // it had been disposed.
        return bodies.Select(b => (b.Position, b.Rotation)).ToList();
    }

    private static ulong Fingerprint(float nudge)
    {
        using var t = new TestEngine();
        var bodies = Build(t, deterministic: true);
        // The nudge is applied before the first step, so its effect can grow through all 90 steps.
        bodies[0].Position += new Vector3(nudge, 0f, 0f);
        var sweeper = bodies[^1];
        for (var i = 1; i <= 90; i++)
        {
            sweeper.MovePosition(new Vector3(-4f + 0.05f * i, 0.5f, 0f));
            t.Steps(1);
        }
        return t.Engine.Physics.StateFingerprint();
    }

    [Fact]
    public void StateFingerprint_AgreesForTheSameRun_AndTellsAMillimetreApart()
    {
        Assert.Equal(Fingerprint(0f), Fingerprint(0f));
        Assert.NotEqual(Fingerprint(0f), Fingerprint(0.001f));
    }

    [Fact]
    public void DeterministicMode_GivesIdenticalPoses_InTwoEngines()
    {
        var first = Run(deterministic: true);
        var second = Run(deterministic: true);

        Assert.Equal(first.Count, second.Count);
        for (var i = 0; i < first.Count; i++)
        {
            // The comparison is exact, without a tolerance, because a small drift is what this
            // test must catch.
            Assert.Equal(first[i].p, second[i].p);
            Assert.Equal(first[i].q, second[i].q);
        }
        // the scene did something worth comparing: the sweeper pushed crates around
        Assert.Contains(first.Take(12), pose => pose.p.X > 1.5f);
    }

    [Fact]
    public void DeterministicMode_GivesTheSamePoses_WhenSteppedOnWorkerThreads()
    {
        var single = Run(deterministic: true);
        var threaded = Run(deterministic: true, multithreaded: true);

        Assert.Equal(single, threaded);
    }
}
