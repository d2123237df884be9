using System.Numerics;

namespace Knockabout.Game.Bot;

/// <summary>
/// Where the bot runs during a fight, on the ground plane (x, z). By default it runs at the
/// enemy and, once close, turns the stick round and round so the body spins and the weapons
/// sweep through it (the strongest of the swings measured). The other swing charges: it commits
/// to the line from the player through the enemy and aims a few metres beyond it, so the player
/// arrives at full speed and carries on through; once past (or stopped by the body it ran into)
/// it backs off to one side, alternating, far enough for a run-up, and charges again. Aim points
/// of a charge are kept inside the arena, so nothing leads off the island.
/// </summary>
public sealed class SwingPlanner
{
    /// <summary>How the bot swings: 0 charges through and backs off, 1 (the default, and the strongest measured) spins the stick in close, 2 charges with the stick wobbling from side to side.</summary>
    public int Style { get; set; } = 1;

    /// <summary>How fast the stick goes round in a spin (turns per second).</summary>
    public float SpinTurns { get; set; } = 3f;

    /// <summary>How close to the enemy the spin starts (m); further off the bot runs straight at it.</summary>
    public float SpinRange { get; set; } = 3f;

    /// <summary>How far the stick wobbles to either side in style 2 (degrees).</summary>
    public float WobbleDegrees { get; set; } = 80f;

    /// <summary>How often the stick wobbles from side to side in style 2 (Hz).</summary>
    public float WobbleHz { get; set; } = 2.5f;

    /// <summary>How strongly a spin leans toward the enemy (0: round on the spot).</summary>
    public float SpinPull { get; set; } = 0.7f;

    /// <summary>How far beyond the enemy a charge aims (m).</summary>
    public float Overshoot { get; init; } = 3f;

    /// <summary>How far past the enemy the player must get before the charge ends (m).</summary>
    public float PassDepth { get; init; } = 1.5f;

    /// <summary>How far from the enemy the player backs off for the next run-up (m).</summary>
    public float RunUp { get; init; } = 4.5f;

    /// <summary>How far round the enemy a back-off turns from the line of the last charge (degrees).</summary>
    public float SideAngle { get; init; } = 50f;

    /// <summary>The longest a charge lasts (s).</summary>
    public float MaxChargeSeconds { get; init; } = 2.5f;

    /// <summary>The longest a back-off lasts (s).</summary>
    public float MaxBackOffSeconds { get; init; } = 1.6f;

    /// <summary>A charge counts as stopped below this speed (m/s) this close to the enemy (m), after a moment.</summary>
    public float StoppedSpeed { get; init; } = 2f;

    /// <summary>See <see cref="StoppedSpeed"/>.</summary>
    public float StoppedDistance { get; init; } = 1.6f;

    private Vector2 _line;
    private Vector2 _backOffDirection;
    private bool _charging;
    private double _since = double.NegativeInfinity;
    private object? _target;
    private int _side = 1;

    /// <summary>The committed direction of the charge under way (unit length, or zero before the first charge).</summary>
    public Vector2 Line => _line;

    /// <summary>True during a charge, false while backing off.</summary>
    public bool IsCharging => _charging;

    /// <summary>Charges begun so far.</summary>
    public int Charges { get; private set; }

    /// <summary>Forgets the swing under way (a new stage, a new level).</summary>
    public void Reset()
    {
        _line = Vector2.Zero;
        _charging = false;
        _since = double.NegativeInfinity;
        _target = null;
    }

    /// <summary>
    /// The point to run at now, for the player at <paramref name="player"/> moving at
    /// <paramref name="speed"/>, and the enemy <paramref name="target"/> at <paramref name="enemy"/>,
    /// inside the circle of <paramref name="arenaRadius"/> around <paramref name="arenaCentre"/>;
    /// <paramref name="now"/> is game time.
    /// </summary>
    public Vector2 Aim(Vector2 player, float speed, Vector2 enemy, object target, Vector2 arenaCentre, float arenaRadius, double now)
    {
        var toEnemy = enemy - player;
        var distance = toEnemy.Length();
        var elapsed = now - _since;
        if (Style == 1)
        {
            if (distance > SpinRange)
            {
                return enemy;
            }
            var angle = (float)(now * SpinTurns * 360.0 % 360.0);
            var spin = Turn(Vector2.UnitX, angle);
            var dir = spin + (distance > 1e-3f ? toEnemy / distance : Vector2.Zero) * SpinPull;
            return player + Vector2.Normalize(dir) * 3f;
        }
        if (!ReferenceEquals(target, _target))
        {
            _target = target;
            // a fresh enemy: charge at once if there is room for a run-up, else make room first
            if (distance >= RunUp * 0.6f)
            {
                StartCharge(toEnemy, now);
            }
            else
            {
                StartBackOff(player, enemy, now);
            }
        }
        else if (_charging)
        {
            var past = Vector2.Dot(player - enemy, _line);
            var stopped = elapsed > 0.5 && speed < StoppedSpeed && distance < StoppedDistance;
            if (past > PassDepth || stopped || elapsed > MaxChargeSeconds)
            {
                StartBackOff(player, enemy, now);
            }
        }
        else if (distance >= RunUp * 0.85f || elapsed > MaxBackOffSeconds)
        {
            StartCharge(toEnemy, now);
        }
        var aim = _charging ? enemy + _line * Overshoot : enemy + _backOffDirection * RunUp;
        aim = Inside(aim, arenaCentre, arenaRadius);
        if (Style == 2 && (aim - player).LengthSquared() > 1e-4f)
        {
            var wobble = WobbleDegrees * MathF.Sin((float)(now * WobbleHz * 2.0 * Math.PI));
            return player + Turn(Vector2.Normalize(aim - player), wobble) * 3f;
        }
        return aim;
    }

    /// <summary><paramref name="point"/>, pulled in to the circle of <paramref name="radius"/> around <paramref name="centre"/>.</summary>
    public static Vector2 Inside(Vector2 point, Vector2 centre, float radius)
    {
        var off = point - centre;
        var d = off.Length();
        return d <= radius || d < 1e-6f ? point : centre + off * (radius / d);
    }

    /// <summary><paramref name="v"/> turned by <paramref name="degrees"/> (counter-clockwise seen from above, x then z).</summary>
    public static Vector2 Turn(Vector2 v, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(a);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    private void StartCharge(Vector2 toEnemy, double now)
    {
        _charging = true;
        _since = now;
        Charges++;
        _line = toEnemy.LengthSquared() > 1e-6f ? Vector2.Normalize(toEnemy) : (_line == Vector2.Zero ? Vector2.UnitY : -_line);
    }

    private void StartBackOff(Vector2 player, Vector2 enemy, double now)
    {
        _charging = false;
        _since = now;
        var away = player - enemy;
        var from = away.LengthSquared() > 1e-6f ? Vector2.Normalize(away) : (_line == Vector2.Zero ? -Vector2.UnitY : _line);
        // round the enemy to alternate sides, so the swings circle it
        _side = -_side;
        _backOffDirection = Turn(from, SideAngle * _side);
    }
}
