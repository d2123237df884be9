using System.Globalization;
using Knockabout.Platform;
using Knockabout.Platform.Physics;

namespace Knockabout.Game.Core;

/// <summary>
/// A running fingerprint of a run: every <see cref="Interval"/> frames it folds the frame number,
/// the game time, the number of bodies and the physics world's fingerprint of every simulated
/// body's pose and velocities (<see cref="PhysicsWorld.StateFingerprint"/>) into a 64-bit FNV-1a
/// hash. Two runs with the same seed, content and build give the same value only if they
/// simulated exactly the same thing, so one number guards a whole run's determinism.
/// </summary>
public sealed class StateHash
{
    /// <summary>Frames between samples.</summary>
    public const int Interval = 30;

    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private readonly Engine _engine;
    private ulong _hash = Offset;
    private long _frames;

    /// <summary>A hash of the run on <paramref name="engine"/>; call <see cref="AfterFrame"/> once a frame.</summary>
    public StateHash(Engine engine) => _engine = engine;

    /// <summary>The hash so far.</summary>
    public ulong Value => _hash;

    /// <summary>Samples taken so far.</summary>
    public int Samples { get; private set; }

    /// <summary>The hash as 16 hex digits.</summary>
    public string Hex => _hash.ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>Counts the frame and samples the bodies every <see cref="Interval"/> frames.</summary>
    public void AfterFrame()
    {
        if (++_frames % Interval != 0)
        {
            return;
        }
        Samples++;
        Mix((ulong)_frames);
        Mix((ulong)BitConverter.DoubleToInt64Bits(_engine.Time.Time));
        Mix((ulong)_engine.Physics.BodyCount);
        Mix(_engine.Physics.StateFingerprint());
    }

    private void Mix(ulong value)
    {
        for (var i = 0; i < 8; i++)
        {
            _hash ^= (byte)(value >> (8 * i));
            _hash *= Prime;
        }
    }
}
