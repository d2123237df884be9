/*
 * Builds the same crowd of jointed figures twice from one limb table, once as engine objects and
 * once directly in a Jitter2 world, and times both. Run calls Compare for each ragdoll count, and
 * Compare builds the two scenes, warms them up, times alternating blocks through Measure, checks
 * the figures still stand and reduces the samples to one Row. The limb table, drives, step length
 * and Place are shared by both builders, so editing them changes both sides together. Friction,
 * damping, substeps and iterations are written out only in RawScene, and the ratio means something
 * only while they match what the engine uses.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Knockabout.Platform;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Scene;
using JointDrive = Knockabout.Platform.Physics.JointDrive;
using OurBody = Knockabout.Platform.Physics.RigidBody;

namespace Knockabout.Bench;

/// <summary>
/// The cost of one physics step with N standing humanoid ragdolls, through our layer (engine
/// objects with rigid bodies, colliders and configurable joints, the engine ticked with frames of
/// exactly one step) against raw Jitter2 stepping the same bodies, shapes, constraints and filters;
/// plus the bytes our layer allocates per step once warm.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    /// <summary>
    /// Keep this non-empty and ascending: the report title is made from the first and last entries
    /// ("1–60 ragdolls"), and the Max calls in Run throw on an empty row list. The largest count
    /// means 60 × 11 = 660 bodies.
    /// </summary>
    private static readonly int[] Counts = [1, 10, 30, 60];
    /// <summary>
    /// The engine's physics step, the length of each tick, the raw world's step and the raw drive
    /// constants are all derived from this, so both sides advance by the same simulated time.
    /// </summary>
    private const float StepSeconds = 0.02f;
    private const int WarmupSteps = 300;
    private const int Blocks = 50;
    private const int BlockSteps = 20; // 1,000 measured steps each, ours and raw in alternating blocks
    /// <summary>
    /// Metres between neighbours on the grid. A figure reaches 0.24 + 0.05 = 0.29 m to each side at
    /// the arms, so 0.92 m stays free between two standing ones.
    /// </summary>
    private const float Spacing = 1.5f;

    // Limb drive: spring, damper (N·m/rad, N·m·s/rad) and torque cap (N·m); the hip's upright drive.
    private static readonly JointDrive LimbDrive = new(600f, 30f, 300f);
    private static readonly JointDrive HipDrive = new(5000f, 300f, 3000f);

    /// <summary>
    /// Both builders treat whatever is neither Box nor Sphere as a capsule, so a new kind needs its
    /// own case in Template and in Build.
    /// </summary>
    private enum Kind { Box, Sphere, Capsule }

    // One limb: its parent (index, −1 for the pelvis), shape, size (box extents, or radius and
    // height), centre above the ragdoll's foot point, mass, and the joint point.
    private sealed record Limb(string Name, int Parent, Kind Kind, Vector3 Size, Vector3 Center, float Mass, Vector3 Anchor);

    /// <summary>
    /// A parent must come before its children, because both builders look it up in an array filled
    /// as the loop advances, and the pelvis must be entry 0, because BuildOurs places the copies by
    /// its centre. The name "chest" is also looked up by the standing check. Heights are measured
    /// from the soles: a lower leg centred at 0.225 with height 0.45 ends exactly at 0, the top of
    /// the ground.
    /// </summary>
    private static readonly Limb[] Humanoid =
    [
        new("pelvis", -1, Kind.Box, new(0.32f, 0.2f, 0.2f), new(0f, 1f, 0f), 10f, default),
        new("chest", 0, Kind.Box, new(0.36f, 0.45f, 0.22f), new(0f, 1.33f, 0f), 16f, new(0f, 1.1f, 0f)),
        new("head", 1, Kind.Sphere, new(0.11f, 0f, 0f), new(0f, 1.685f, 0f), 4f, new(0f, 1.575f, 0f)),
        new("upperArmL", 1, Kind.Capsule, new(0.05f, 0.3f, 0f), new(-0.24f, 1.37f, 0f), 2.5f, new(-0.24f, 1.52f, 0f)),
        new("lowerArmL", 3, Kind.Capsule, new(0.045f, 0.28f, 0f), new(-0.24f, 1.07f, 0f), 1.5f, new(-0.24f, 1.215f, 0f)),
        new("upperArmR", 1, Kind.Capsule, new(0.05f, 0.3f, 0f), new(0.24f, 1.37f, 0f), 2.5f, new(0.24f, 1.52f, 0f)),
        new("lowerArmR", 5, Kind.Capsule, new(0.045f, 0.28f, 0f), new(0.24f, 1.07f, 0f), 1.5f, new(0.24f, 1.215f, 0f)),
        new("upperLegL", 0, Kind.Capsule, new(0.07f, 0.45f, 0f), new(-0.1f, 0.675f, 0f), 8f, new(-0.1f, 0.9f, 0f)),
        new("lowerLegL", 7, Kind.Capsule, new(0.06f, 0.45f, 0f), new(-0.1f, 0.225f, 0f), 3.5f, new(-0.1f, 0.45f, 0f)),
        new("upperLegR", 0, Kind.Capsule, new(0.07f, 0.45f, 0f), new(0.1f, 0.675f, 0f), 8f, new(0.1f, 0.9f, 0f)),
        new("lowerLegR", 9, Kind.Capsule, new(0.06f, 0.45f, 0f), new(0.1f, 0.225f, 0f), 3.5f, new(0.1f, 0.45f, 0f)),
    ];

    /// <summary>
    /// Summed anew on each read; the table gives 61 kg, which makes LiftForce about 538.6 N.
    /// </summary>
    private static float TotalMass => Humanoid.Sum(l => l.Mass);

    // The hip carries 90 % of the weight, as the active ragdoll's balance force does.
    private static float LiftForce => 0.9f * TotalMass * 9.81f;

    public Report Run()
    {
        var rows = new List<Row>();
        foreach (var n in Counts)
        {
            rows.Add(Compare(n));
        }

        // The substep and iteration figures here are literal text, not read from either world, so
        // they must be edited along with the settings in RawScene.
        Console.WriteLine($"physics: one step ({StepSeconds * 1000:F0} ms, {2} substeps, iterations (6, 4), single-threaded) with N ragdolls of {Humanoid.Length} bodies, {TotalMass:F0} kg");
        Console.WriteLine();
        Console.WriteLine("| ragdolls | ours ms | raw ms | ratio | bytes/step |");
        Console.WriteLine("|---:|---:|---:|---:|---:|");
        foreach (var r in rows)
        {
            Console.WriteLine($"| {r.Ragdolls} | {r.OurMs:F3} | {r.RawMs:F3} | {r.Ratio:F2} | {r.AllocBytes:F1} |");
        }
        Console.WriteLine();

        var report = new Report($"physics: our layer against raw Jitter2, {Counts[0]}–{Counts[^1]} ragdolls");
        // Taking the maximum over all counts keeps one bad count from being hidden by good ones.
        // The target is passed as text, and nothing in this class compares the figure with it.
        report.Add("worstRatio", "ours / raw step time, worst count", rows.Max(r => r.Ratio), "", "≤ 1.2");
        report.Add("worstAllocBytesPerStep", "bytes allocated per step (ours, steady state), worst count", rows.Max(r => r.AllocBytes), "B", "0");
        report.AddInfo("counts", rows.Select(r => new Dictionary<string, object>
        {
            ["ragdolls"] = r.Ragdolls,
            ["bodies"] = r.Ragdolls * Humanoid.Length,
            ["ourMsPerStep"] = r.OurMs,
            ["rawMsPerStep"] = r.RawMs,
            ["ratio"] = r.Ratio,
            ["allocBytesPerStep"] = r.AllocBytes,
        }).ToList());
        return report;
    }

    /// <summary>
    /// Times are medians in milliseconds, Ratio is OurMs / RawMs, and AllocBytes is the mean per
    /// step on our side only.
    /// </summary>
    private readonly record struct Row(int Ragdolls, double OurMs, double RawMs, double Ratio, double AllocBytes);

    /// <summary>
    /// Measures one ragdoll count with a fresh engine and a fresh raw world, both disposed on
    /// return, so no bodies carry over from one count to the next.
    /// </summary>
    private static Row Compare(int ragdolls)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "knockabout-bench-" + Guid.NewGuid().ToString("N"));
        using var engine = new Engine(new EngineOptions { DataFolder = dataDir, LogToConsole = false, LogFileName = null });
        BuildOurs(engine, ragdolls);
        using var raw = new RawScene(ragdolls);
        // A tick runs the whole engine frame, so our time also includes the engine's work around
        // the physics step.
        void OurStep() => engine.Tick(StepSeconds);

        // the measuring loops run as warm-up first, with pauses, so the JIT's tier-up is not counted
        for (var round = 0; round < 3; round++)
        {
            Measure(OurStep, WarmupSteps, out _);
            Measure(raw.Step, WarmupSteps, out _);
            Thread.Sleep(100);
        }
        var ours = new List<double>();
        var rawTimes = new List<double>();
        long allocated = 0;
        // short alternating blocks, the order swapped every block, so drift in the machine's load
        // falls on both sides alike
        for (var b = 0; b < Blocks; b++)
        {
            if (b % 2 == 1)
            {
                rawTimes.AddRange(Measure(raw.Step, BlockSteps, out _));
            }
            ours.AddRange(Measure(OurStep, BlockSteps, out var bytes));
            allocated += bytes;
            if (b % 2 == 0)
            {
                rawTimes.AddRange(Measure(raw.Step, BlockSteps, out _));
            }
        }
        // Checked after the last block, so it covers the warm-up and the measured steps: 900 +
        // 1,000 on each side.
        CheckStanding(engine, raw);
        // A folder that is locked or was never created raises an IOException
        // (DirectoryNotFoundException derives from it), and that must not cost the figures already
        // measured.
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
        var ourMs = Median(ours);
        var rawMs = Median(rawTimes);
        // The cast comes before the division so that fractions survive: 500 bytes over 1,000 steps
        // gives 0.5, not 0.
        return new Row(ragdolls, ourMs, rawMs, ourMs / rawMs, (double)allocated / (Blocks * BlockSteps));
    }

    /// <summary>
    /// Times each step separately and counts bytes over the whole loop. The sample array and
    /// stopwatch are created before the first reading, so they are not charged to the step; only
    /// allocations on the calling thread are seen.
    /// </summary>
    private static double[] Measure(Action step, int steps, out long allocated)
    {
        var times = new double[steps];
        var sw = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < steps; i++)
        {
            sw.Restart();
            step();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return times;
    }

    /// <summary>
    /// Sorts the caller's list in place and takes the upper of the two middle values when the count
    /// is even: index 500 of 1,000 samples. The list must not be empty. A median keeps a few
    /// interrupted steps from shifting the result.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    // Both simulations must still hold their ragdolls up, or the comparison measured a pile.
    private static void CheckStanding(Engine engine, RawScene raw)
    {
        // A chest starts at 1.33 m and the limit of 1.1 m is the height of its joint to the
        // pelvis. A fall only prints a warning; the row is still reported.
        var lowest = float.MaxValue;
        foreach (var rb in engine.FindObjectsOfType<OurBody>())
        {
            if (rb.Name == "chest")
            {
                lowest = MathF.Min(lowest, rb.Position.Y);
            }
        }
        var rawLowest = raw.LowestChest();
        if (lowest < 1.1f || rawLowest < 1.1f)
        {
            Console.Error.WriteLine($"warning: a ragdoll fell (lowest chest: ours {lowest:F2} m, raw {rawLowest:F2} m)");
        }
    }

    /// <summary>
    /// Fills rows of eight along X, then moves on along Z: index 9 gives (1.5, 0, 1.5).
    /// </summary>
    private static Vector3 Place(int index) => new((index % 8) * Spacing, 0f, (index / 8) * Spacing);

    // ---------------------------------------------------------------- our layer

    private static SceneObject Template()
    {
        var root = SceneObject.CreateTemplate("ragdoll");
        var objects = new SceneObject[Humanoid.Length];
        var bodies = new OurBody[Humanoid.Length];
        for (var i = 0; i < Humanoid.Length; i++)
        {
            var limb = Humanoid[i];
            var o = limb.Parent < 0 ? root : objects[limb.Parent].CreateChild(limb.Name);
            // Matters for the root, which was created as "ragdoll" and becomes "pelvis" here.
            o.Name = limb.Name;
            // templates keep local poses: place each limb relative to its parent limb
            o.Transform.LocalPosition = limb.Parent < 0 ? limb.Center : limb.Center - Humanoid[limb.Parent].Center;
            objects[i] = o;
            var rb = o.AddComponent<OurBody>();
            rb.Mass = limb.Mass;
            bodies[i] = rb;
            switch (limb.Kind)
            {
                case Kind.Box:
                    o.AddComponent<BoxCollider>().Size = limb.Size;
                    break;
                case Kind.Sphere:
                    o.AddComponent<SphereCollider>().Radius = limb.Size.X;
                    break;
                default:
                    var capsule = o.AddComponent<CapsuleCollider>();
                    capsule.Radius = limb.Size.X;
                    capsule.Height = limb.Size.Y;
                    break;
            }
            var joint = o.AddComponent<ConfigurableJoint>();
            if (limb.Parent < 0)
            {
                joint.LinearLocked = false; // an upright drive to the world only
                joint.AngularDrive = HipDrive;
                o.AddComponent<Knockabout.Platform.Physics.ConstantForce>().Force = new Vector3(0f, LiftForce, 0f);
            }
            else
            {
                joint.ConnectedBody = bodies[limb.Parent];
                // The table holds joint points relative to the ragdoll's foot point, while the
                // joint wants them relative to its own limb: for the chest 1.1 − 1.33 = −0.23 m,
                // below its centre.
                joint.Anchor = limb.Anchor - limb.Center;
                joint.AngularDrive = LimbDrive;
            }
        }
        return root;
    }

    private static void BuildOurs(Engine engine, int ragdolls)
    {
        // Must equal the time Compare passes to Tick, which is what makes one tick one physics
        // step.
        engine.Time.PhysicsStep = StepSeconds;
        var ground = engine.CreateObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        var template = Template();
        var bodies = new List<OurBody>();
        for (var i = 0; i < ragdolls; i++)
        {
            // The template's root is the pelvis, so its centre height of 1 m is added to put the
            // feet, not the hips, on the ground.
            var copy = engine.Instantiate(template, Place(i) + Humanoid[0].Center, Quaternion.Identity);
            bodies.Clear();
            copy.GetComponentsInChildren(bodies);
            foreach (var rb in bodies)
            {
                rb.SelfCollisionGroup = i + 1; // one ragdoll's limbs never collide
            }
        }
    }

    // ---------------------------------------------------------------- raw Jitter2

    private sealed class RawScene : IDisposable
    {
        private readonly World _world;
        private readonly List<Jitter2.Dynamics.RigidBody> _pelvises = [];
        private readonly List<Jitter2.Dynamics.RigidBody> _chests = [];

        public RawScene(int ragdolls)
        {
            // Deactivation is off because resting figures would otherwise fall asleep and their
            // steps would cost almost nothing.
            _world = new World
            {
                SubstepCount = 2,
                SolverIterations = (6, 4),
                AllowDeactivation = false,
                NarrowPhaseFilter = null,
                BroadPhaseFilter = new GroupFilter(),
            };
            // Same slab as in BuildOurs: 1 m thick and centred at −0.5, so its top lies at height
            // 0. It gets no Tag, which is how GroupFilter lets it touch every limb.
            var ground = _world.CreateRigidBody();
            ground.AddShape(new BoxShape(200f, 1f, 200f));
            ground.Position = new JVector(0f, -0.5f, 0f);
            ground.MotionType = MotionType.Static;
            ground.Friction = 0.6f;
            for (var i = 0; i < ragdolls; i++)
            {
                Build(Place(i), i + 1);
            }
        }

        private void Build(Vector3 at, int group)
        {
            var bodies = new Jitter2.Dynamics.RigidBody[Humanoid.Length];
            // Boxed once and shared by the ragdoll's limbs; the filter compares the number inside,
            // not the reference.
            var tag = (object)group;
            for (var i = 0; i < Humanoid.Length; i++)
            {
                var limb = Humanoid[i];
                var b = _world.CreateRigidBody();
                // The table gives a capsule's full height, but Jitter2 wants the length between
                // its caps, so both radii come off: 0.3 − 2 × 0.05 = 0.2 for an upper arm.
                RigidBodyShape shape = limb.Kind switch
                {
                    Kind.Box => new BoxShape(new JVector(limb.Size.X, limb.Size.Y, limb.Size.Z)),
                    Kind.Sphere => new SphereShape(limb.Size.X),
                    _ => new CapsuleShape(limb.Size.X, limb.Size.Y - 2f * limb.Size.X),
                };
                b.AddShape(shape);
                // Has to follow AddShape, which by default recomputes mass and inertia from the
                // shape and would overwrite the limb's mass.
                b.SetMassInertia(limb.Mass);
                var p = at + limb.Center;
                b.Position = new JVector(p.X, p.Y, p.Z);
                b.Damping = (0f, PhysicsDamping(0.05f));
                b.Friction = 0.6f;
                b.Tag = tag;
                bodies[i] = b;
                // The pelvis has no parent to index, so it is tied to the world's null body by an
                // angular drive alone and skips the socket below.
                if (limb.Parent < 0)
                {
                    _pelvises.Add(b);
                    var upright = _world.CreateConstraint<AngularServo>(_world.NullBody, b);
                    upright.Initialize();
                    SetDrive(upright, HipDrive);
                    continue;
                }
                if (limb.Name == "chest")
                {
                    _chests.Add(b);
                }
                var parent = bodies[limb.Parent];
                var anchor = at + limb.Anchor;
                var socket = _world.CreateConstraint<BallSocket>(parent, b);
                // The anchor is given in world space, so the bodies must already be in their final
                // positions here.
                socket.Initialize(new JVector(anchor.X, anchor.Y, anchor.Z));
                var servo = _world.CreateConstraint<AngularServo>(parent, b);
                servo.Initialize();
                SetDrive(servo, LimbDrive);
            }
        }

        // The same spring/damper mapping our joints document.
        private static void SetDrive(AngularServo servo, JointDrive drive)
        {
            // The divisor has to match SubstepCount. For LimbDrive the denominator is 30 + 0.01 ×
            // 600 = 36, giving a softness of 1/36 and a bias of 0.04 × 600 / 36 ≈ 0.67. Spring and
            // damper must not both be zero, or the division yields no finite value.
            var substep = StepSeconds / 2f;
            var denominator = drive.PositionDamper + substep * drive.PositionSpring;
            servo.Softness = 1f / denominator;
            servo.Bias = 2f * StepSeconds * drive.PositionSpring / denominator;
            servo.MaximumTorque = drive.MaximumForce;
        }

        /// <summary>
        /// Turns a drag rate into the fraction of velocity lost per step; this form stays below 1
        /// however large the drag. A drag of 0.05 gives 0.001 / 1.001 ≈ 0.000999.
        /// </summary>
        private static float PhysicsDamping(float drag) => drag * StepSeconds / (1f + drag * StepSeconds);

        public void Step()
        {
            // An impulse is force times time, about 538.6 N × 0.02 s = 10.8 N·s, and it is used up
            // at once, so it is applied again before each step.
            var lift = new JVector(0f, LiftForce * StepSeconds, 0f);
            foreach (var pelvis in _pelvises)
            {
                pelvis.ApplyImpulse(lift);
            }
            _world.Step(StepSeconds, false);
        }

        public float LowestChest()
        {
            var lowest = float.MaxValue;
            foreach (var c in _chests)
            {
                lowest = MathF.Min(lowest, c.Position.Y);
            }
            return lowest;
        }

        public void Dispose() => _world.Dispose();

        private sealed class GroupFilter : IBroadPhaseFilter
        {
            /// <summary>
            /// Rejects a pair only when both shapes belong to bodies tagged with the same number: 3
            /// against 3 is dropped, while 3 against 4 or against the untagged ground passes.
            /// </summary>
            public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
                proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b
                || a.RigidBody.Tag is not int ga || b.RigidBody.Tag is not int gb || ga != gb;
        }
    }
}
