using System.Numerics;
using Knockabout.Game.Enemies;
using Knockabout.Game.Level;
using Knockabout.Platform.Pools;

namespace Knockabout.Game.Bot;

/// <summary>
/// The blows a player can see coming and step out of: a purple enemy's slam, whose warning disc
/// fills on the ground until the blow, a green enemy's throw, wound up before the bomb leaves its
/// hand, a bomb in flight, whose landing point follows from where it flies, and a bullet about
/// to pass through the player. <see cref="Escape"/> says where to run, or nothing when no blow threatens.
/// </summary>
public sealed class BotDangers
{
    /// <summary>How long before a slam lands the bot leaves its disc (s): a purple winding up is a target until then.</summary>
    public float SlamLeaveSeconds { get; init; } = 0.8f;

    /// <summary>How far beyond a slam's reach or a blast's radius the bot keeps (m).</summary>
    public float Margin { get; init; } = 1.2f;

    /// <summary>Bombs further than this from landing (s) are not run from yet.</summary>
    public float BombLookAhead { get; init; } = 1.2f;

    /// <summary>A green enemy winding up its throw within this distance (m) is run from, in the last <see cref="ThrowLeaveSeconds"/> before the bomb leaves its hand.</summary>
    public float ThrowRange { get; init; } = 6f;

    /// <summary>See <see cref="ThrowRange"/> (s).</summary>
    public float ThrowLeaveSeconds { get; init; } = 0.55f;

    /// <summary>A bullet that will pass closer than this to the hip (m) within <see cref="BulletLookAhead"/> is stepped aside from.</summary>
    public float BulletMiss { get; init; } = 0.8f;

    /// <summary>See <see cref="BulletMiss"/> (s).</summary>
    public float BulletLookAhead { get; init; } = 0.45f;

    /// <summary>Whether the bot runs from a green enemy's throw (on by default).</summary>
    public bool DodgeThrows { get; set; } = true;

    /// <summary>Whether the bot steps off the line of a bullet (on by default).</summary>
    public bool DodgeBullets { get; set; } = true;

    /// <summary>How long the bot stays in reach of a brawler's fists (s) before it steps out: a red enemy hits once the player has stood in its reach for its cooldown.</summary>
    public float LingerSeconds { get; init; } = 0.85f;

    // points along a bomb's path looked at; below this height over the floor (m) a bomb meets the body,
    // which it meets within this distance (m) of the hip; a blast on the ground reaches this far (m) round the hip's foot
    private const int BombPathSamples = 8;
    private const float BodyHeight = 2.4f;
    private const float BodyReach = 0.7f;
    private static readonly float GroundBlast = MathF.Sqrt(BombController.BlastRadius * BombController.BlastRadius - 1.5f * 1.5f);

    private readonly List<BombController> _bombs = [];
    private readonly List<BulletController> _bullets = [];
    private readonly Dictionary<EnemyFacade, double> _inReachSince = [];
    private readonly List<EnemyFacade> _gone = [];

    /// <summary>What the last threat was, in words (empty when none).</summary>
    public string Threat { get; private set; } = "";

    /// <summary>
    /// A point on the ground to run to, out of every blow that is about to land near the player
    /// at <paramref name="player"/> on <paramref name="stage"/>, or null when none threatens.
    /// <paramref name="floor"/> is the stage's ground height.
    /// </summary>
    public Vector2? Escape(Vector2 player, LevelStage stage, ObjectPoolManager? pools, float floor, Vector3? hip = null)
    {
        Threat = "";
        var push = Vector2.Zero;
        var worst = 0f;
        foreach (var enemy in stage.AllEnemy)
        {
            if (enemy == null || enemy.IsDestroyed || !enemy.SceneObject.ActiveSelf || enemy.EnemyFacade is not { } facade || !facade.IsAlive())
            {
                continue;
            }
            if (DodgeThrows && facade.Controller is { Type: EnemyType.Green } && facade.HipNode is { } thrower
                && facade.AnimController?.GetComponent<Knockabout.Platform.Animation.Animator>() is { CurrentState: EnemyAnimController.THROW_BOMB } throwing)
            {
                // the throw's wind-up is on show: leave before the bomb leaves the hand, in a straight line
                var release = AreaRangeAttack.WindUpSeconds - throwing.StateTime;
                var at = Flat(thrower.Position);
                if (release > 0f && release < ThrowLeaveSeconds && Vector2.Distance(player, at) < ThrowRange)
                {
                    Add(ref push, ref worst, player, at, ThrowRange);
                    Threat = "a throw";
                }
            }
            if (facade.AttackFX is not { ActiveSelf: true } fx || fx.GetComponent<SlamWarning>() is not { } slam)
            {
                continue;
            }
            var left = slam.WindUpSeconds - slam.Time;
            if (left < 0f || left > SlamLeaveSeconds)
            {
                continue;
            }
            // the blow reaches from the enemy's hip where it is then, which a knocked body may have left the disc's middle for
            var centre = facade.HipNode is { } slammer ? Flat(slammer.Position) : Flat(slam.Transform.Position);
            Add(ref push, ref worst, player, centre, slam.Radius + Margin);
            Threat = "a slam";
        }
        if (pools != null)
        {
            _bombs.Clear();
            pools.SceneObject.GetComponentsInChildren(_bombs);
            foreach (var bomb in _bombs)
            {
                if (bomb.Exploded || bomb.Body is not { IsKinematic: false } body || Landing(body.Position, body.Velocity, floor) is not { } landing)
                {
                    continue;
                }
                if (landing.Seconds > BombLookAhead)
                {
                    continue;
                }
                // it goes off where it comes down, or on whatever it meets on the way: keep off its
                // path at body height as well as out of the blast where it lands
                var hit = false;
                for (var i = 1; i < BombPathSamples; i++)
                {
                    var t = landing.Seconds * i / BombPathSamples;
                    var y = body.Position.Y + body.Velocity.Y * t - 0.5f * BombController.Gravity * t * t;
                    if (y < floor + BodyHeight)
                    {
                        var at = new Vector2(body.Position.X + body.Velocity.X * t, body.Position.Z + body.Velocity.Z * t);
                        hit |= Add(ref push, ref worst, player, at, BodyReach + Margin);
                    }
                }
                hit |= Add(ref push, ref worst, player, landing.Point, GroundBlast + Margin);
                if (hit)
                {
                    Threat = Threat.Length > 0 ? Threat + " and a bomb" : "a bomb";
                }
            }
        }
        if (DodgeBullets && pools != null && hip is { } h)
        {
            _bullets.Clear();
            pools.SceneObject.GetComponentsInChildren(_bullets);
            foreach (var bullet in _bullets)
            {
                if (bullet.Body is not { } body || body.IsKinematic || PassBy(body.Position, body.Velocity, h) is not { } pass)
                {
                    continue;
                }
                // step off the bullet's line, to the side the player already leans to
                var side = new Vector2(-body.Velocity.Z, body.Velocity.X);
                if (side.LengthSquared() < 1e-6f)
                {
                    continue;
                }
                side = Vector2.Normalize(side);
                if (Vector2.Dot(player - pass, side) < 0f)
                {
                    side = -side;
                }
                Add(ref push, ref worst, player, player - side * (BulletMiss + 0.2f - Vector2.Distance(player, pass)), BulletMiss + 0.2f);
                Threat = Threat.Length > 0 ? Threat + " and a bullet" : "a bullet";
            }
        }
        if (worst <= 0f)
        {
            Threat = "";
            return null;
        }
        var away = push.LengthSquared() > 1e-6f ? Vector2.Normalize(push) : Vector2.UnitY;
        // far enough ahead that the stick is pushed all the way
        return player + away * MathF.Max(worst + 1f, 3f);
    }

    /// <summary>
    /// A point just out of reach of a brawler (a red enemy) the player at <paramref name="hip"/>
    /// has stood too long beside at game time <paramref name="now"/>, or null: a player who
    /// counts the beats steps out before the blow and straight back in.
    /// </summary>
    public Vector2? StepOut(Vector3 hip, LevelStage stage, double now)
    {
        Vector2? way = null;
        var worst = 0.0;
        foreach (var enemy in stage.AllEnemy)
        {
            if (enemy == null || enemy.IsDestroyed || !enemy.SceneObject.ActiveSelf || enemy.EnemyFacade is not { } facade || !facade.IsAlive()
                || facade.Controller is not { Type: EnemyType.Red } controller || facade.HipBody is not { } body)
            {
                continue;
            }
            var reach = controller.AttackDistance;
            var d = Vector3.Distance(body.Position, hip);
            if (d >= reach)
            {
                _inReachSince.Remove(facade);
                continue;
            }
            if (!_inReachSince.TryGetValue(facade, out var since))
            {
                _inReachSince[facade] = now;
                continue;
            }
            var stood = now - since;
            if (stood > LingerSeconds && stood > worst)
            {
                worst = stood;
                var off = new Vector2(hip.X - body.Position.X, hip.Z - body.Position.Z);
                var dir = off.LengthSquared() > 1e-6f ? Vector2.Normalize(off) : Vector2.UnitY;
                way = new Vector2(body.Position.X, body.Position.Z) + dir * (reach + 1.5f);
                Threat = "a red's reach";
            }
        }
        // forget the dead and the removed
        _gone.Clear();
        foreach (var f in _inReachSince.Keys)
        {
            if (f.IsDestroyed || !f.IsAlive())
            {
                _gone.Add(f);
            }
        }
        foreach (var f in _gone)
        {
            _inReachSince.Remove(f);
        }
        return way;
    }

    /// <summary>
    /// Where and when a bomb at <paramref name="position"/> flying at <paramref name="velocity"/>
    /// comes down to <paramref name="floor"/> (the bombs fall at <see cref="BombController.Gravity"/>);
    /// null when it is already below the floor.
    /// </summary>
    public static (Vector2 Point, float Seconds)? Landing(Vector3 position, Vector3 velocity, float floor)
    {
        // y(t) = y0 + vy t - g t^2 / 2 = floor, the later root
        var g = BombController.Gravity;
        var h = position.Y - floor;
        var d = velocity.Y * velocity.Y + 2f * g * h;
        if (h < 0f || d < 0f)
        {
            return null;
        }
        var t = (velocity.Y + MathF.Sqrt(d)) / g;
        return (new Vector2(position.X + velocity.X * t, position.Z + velocity.Z * t), t);
    }

    // Where a bullet at `position` flying at `velocity` comes closest to `hip` (on the ground plane),
    // when that is soon and close enough to hit; null otherwise.
    private Vector2? PassBy(Vector3 position, Vector3 velocity, Vector3 hip)
    {
        var v2 = velocity.LengthSquared();
        if (v2 < 1f)
        {
            return null;
        }
        var t = Vector3.Dot(hip - position, velocity) / v2;
        if (t <= 0f || t > BulletLookAhead)
        {
            return null;
        }
        var closest = position + velocity * t;
        return Vector3.Distance(closest, hip) < BulletMiss ? Flat(closest) : null;
    }

    // One blow centred at `centre` reaching `reach`: how deep inside the player is, and which way out.
    private static bool Add(ref Vector2 push, ref float worst, Vector2 player, Vector2 centre, float reach)
    {
        var off = player - centre;
        var d = off.Length();
        var depth = reach - d;
        if (depth <= 0f)
        {
            return false;
        }
        var dir = d > 1e-3f ? off / d : Vector2.UnitX;
        push += dir * depth;
        worst = MathF.Max(worst, depth);
        return true;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
