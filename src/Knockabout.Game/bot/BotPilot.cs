using System.Numerics;
using Knockabout.Game.Enemies;
using Knockabout.Game.Level;
using Knockabout.Game.Player;
using Knockabout.Platform;
using Knockabout.Platform.Physics;

namespace Knockabout.Game.Bot;

/// <summary>
/// What the bot wants on the stage in play, as a point on the ground to run at: out of a blow
/// about to land (<see cref="BotDangers"/>), to the med kit when hurt, through the nearest living
/// enemy (<see cref="SwingPlanner"/>), to the start pole of the next zipline once the stage is
/// cleared, to the gold enemy when it comes out, or back to the middle while the next enemies
/// are still dropping in. It only reads what a player sees on the screen:
/// where the characters, the poles and the island's edge are.
/// </summary>
public sealed class BotPilot
{
    // a new target has to be this much nearer than the one under attack before the bot switches (m)
    private const float SwitchMargin = 2.5f;
    // the arena ends this far inside the island's edge (m)
    private const float EdgeMargin = 2.5f;
    private const int EdgeProbes = 16;

    private readonly Engine _engine;
    // health (of 100) below which the bot fetches the stage's med kit, and below which it takes it on its way out of a cleared stage
    private const int LowHealth = 55;
    private const int TopUpHealth = 95;

    // less than this far (m) in this long (s) while running at something counts as stuck; the spin that works loose lasts this long (s)
    private const float StuckDistance = 1.5f;
    private const double StuckSeconds = 1.5;
    private const double LooseSeconds = 0.8;

    private readonly SwingPlanner _planner = new();
    private readonly BotDangers _dangers = new();
    private readonly List<RaycastHit> _hits = [];
    private StagesController? _stages;
    private LevelStage? _arenaStage;
    private Vector2 _arenaCentre;
    private float _arenaRadius;
    private Enemy? _target;
    private bool _travelling;
    private double _slowSince;
    private Vector2 _stuckCheckFrom;
    private double _looseUntil = double.NegativeInfinity;

    /// <summary>A pilot for the game on <paramref name="engine"/>.</summary>
    public BotPilot(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>Whether the bot steps out of a red enemy's reach before its blow comes round (on by default).</summary>
    public bool StepOutOfReach { get; set; } = true;

    /// <summary>How often the pilot found itself stuck and spun to work loose.</summary>
    public int Unsticks { get; private set; }

    /// <summary>What the pilot steps out of.</summary>
    public BotDangers Dangers => _dangers;

    /// <summary>The fight's planner.</summary>
    public SwingPlanner Planner => _planner;

    /// <summary>What the pilot is doing, for the bot's report of a level that did not end well.</summary>
    public string Doing { get; private set; } = "nothing yet";

    /// <summary>The charges made at enemies so far.</summary>
    public int Charges => _planner.Charges;

    /// <summary>The level's stage sequencer, found again when a new level has replaced the last.</summary>
    public StagesController? Stages
    {
        get
        {
            if (_stages == null || _stages.IsDestroyed || _stages.SceneObject.IsDestroying)
            {
                _stages = _engine.FindObjectOfType<StagesController>();
                _arenaStage = null;
                _target = null;
                _planner.Reset();
            }
            return _stages;
        }
    }

    /// <summary>
    /// The point to run at (world, at the player's height), or null to stand: for the player
    /// <paramref name="player"/> at game time <paramref name="now"/>.
    /// </summary>
    public Vector3? Aim(PlayerController player, double now)
    {
        _travelling = true;
        var aim = ChooseAim(player, now);
        return player.HipNode is { } hip ? WorkLoose(hip.Position, _travelling ? aim : null, now) ?? aim : aim;
    }

    // A player who runs at something and gets nowhere (a bat caught in a wall, a body wedged
    // against a box) spins on the spot for a moment to get loose, then tries again.
    private Vector3? WorkLoose(Vector3 hip, Vector3? aim, double now)
    {
        if (now < _looseUntil)
        {
            Doing += "; working loose";
            var angle = (float)(now * 2.5 * 360.0 % 360.0);
            var dir = SwingPlanner.Turn(Vector2.UnitX, angle);
            return hip + new Vector3(dir.X, 0f, dir.Y) * 3f;
        }
        if (aim is not { } a || Flat(a - hip).Length() < 1.5f)
        {
            _stuckCheckFrom = Flat(hip);
            _slowSince = now;
            return aim;
        }
        if (now - _slowSince >= StuckSeconds)
        {
            if (Vector2.Distance(Flat(hip), _stuckCheckFrom) < StuckDistance)
            {
                _looseUntil = now + LooseSeconds;
                Unsticks++;
            }
            _stuckCheckFrom = Flat(hip);
            _slowSince = now;
        }
        return aim;
    }

    private Vector3? ChooseAim(PlayerController player, double now)
    {
        if (player.HipNode is not { } hipNode || Stages is not { } stages)
        {
            Doing = "no player or stages";
            return null;
        }
        var index = stages.CurrentStageIndex;
        if (index < 0 || index >= stages.Stages.Count)
        {
            Doing = "past the last stage";
            return null;
        }
        var stage = stages.Stages[index];
        var hip = hipNode.Position;
        var p = Flat(hip);
        MeasureArena(stage);

        var floor = stage.Transform.Position.Y;
        if (_dangers.Escape(p, stage, stages.PoolManager, floor, hip) is { } escape)
        {
            Doing = $"getting out of {_dangers.Threat} on stage {index + 1}";
            var safe = SwingPlanner.Inside(escape, _arenaCentre, _arenaRadius);
            return new Vector3(safe.X, hip.Y, safe.Y);
        }
        if (StepOutOfReach && _dangers.StepOut(hip, stage, now) is { } outOfReach)
        {
            Doing = $"stepping out of {_dangers.Threat} on stage {index + 1}";
            var safe = SwingPlanner.Inside(outOfReach, _arenaCentre, _arenaRadius);
            return new Vector3(safe.X, hip.Y, safe.Y);
        }
        var health = player.PlayerHealthController?.currentHealth ?? 100;
        var enemy = PickTarget(stage, p, out var waiting);
        if (health < LowHealth && MedKitOf(stage) is { } kit)
        {
            Doing = $"fetching the med kit on stage {index + 1}";
            return new Vector3(kit.X, hip.Y, kit.Y);
        }
        if (enemy?.EnemyFacade?.HipNode is { } enemyHip)
        {
            Doing = $"fighting on stage {index + 1}";
            // a spin in close goes round on the spot on purpose
            _travelling = false;
            var speed = player.HipBody is { } body ? Flat(body.Velocity).Length() : 0f;
            var aim = _planner.Aim(p, speed, Flat(enemyHip.Position), enemy, _arenaCentre, _arenaRadius, now);
            return new Vector3(aim.X, hip.Y, aim.Y);
        }
        if (!waiting && health < TopUpHealth && MedKitOf(stage) is { } leftover)
        {
            Doing = $"taking the med kit before leaving stage {index + 1}";
            return new Vector3(leftover.X, hip.Y, leftover.Y);
        }
        _planner.Reset();
        if (index + 1 < stages.Stages.Count && stages.Stages[index + 1].Zipline?.PoleStart is { ActiveInHierarchy: true } pole)
        {
            Doing = $"walking to the zipline of stage {index + 2}";
            var at = pole.Transform.Position;
            return new Vector3(at.X, hip.Y, at.Z);
        }
        if (stage.EnemyGold is { SceneObject.ActiveInHierarchy: true } gold)
        {
            Doing = "walking to the gold enemy";
            var at = gold.Transform.Position;
            return new Vector3(at.X, hip.Y, at.Z);
        }
        Doing = waiting ? $"waiting for the enemies of stage {index + 1}" : $"nothing left to do on stage {index + 1}";
        // stand near the middle, where the enemies come down around the player
        return Vector2.Distance(p, _arenaCentre) > 2f ? new Vector3(_arenaCentre.X, hip.Y, _arenaCentre.Y) : null;
    }

    /// <summary>How many metres nearer than it stands an enemy of each kind counts when the bot picks its next target.</summary>
    public static float[] KindPriority { get; } = [0f, 0f, 3f, 6f];

    private static float Priority(EnemyFacade facade) => facade.Controller is { } c && (int)c.Type < KindPriority.Length ? KindPriority[(int)c.Type] : 0f;

    // Where the stage's med kit lies, while it is there to take.
    private static Vector2? MedKitOf(LevelStage stage) =>
        stage.MedKit is { IsPickedUp: false, SceneObject.ActiveInHierarchy: true } kit ? Flat(kit.Transform.Position) : null;

    // The nearest living enemy that stands on the stage; the one under attack is kept unless another is clearly nearer.
    private Enemy? PickTarget(LevelStage stage, Vector2 player, out bool waiting)
    {
        waiting = false;
        Enemy? nearest = null;
        var nearestDistance = float.PositiveInfinity;
        var currentDistance = float.PositiveInfinity;
        var floor = stage.Transform.Position.Y - 3f;
        foreach (var enemy in stage.AllEnemy)
        {
            if (enemy == null || enemy.IsDestroyed || enemy.SceneObject.IsDestroying)
            {
                continue;
            }
            if (!enemy.SceneObject.ActiveSelf)
            {
                waiting = true;
                continue;
            }
            if (enemy.EnemyFacade is not { } facade || !facade.IsAlive() || facade.HipNode is not { } hip || hip.Position.Y < floor)
            {
                continue;
            }
            // the throwers and shooters hurt from afar: they count as nearer than they are
            var d = Vector2.Distance(player, Flat(hip.Position)) - Priority(facade);
            if (enemy == _target)
            {
                currentDistance = d;
            }
            if (d < nearestDistance)
            {
                nearestDistance = d;
                nearest = enemy;
            }
        }
        if (nearest != null && (_target == null || float.IsPositiveInfinity(currentDistance) || nearestDistance < currentDistance - SwitchMargin))
        {
            _target = nearest;
        }
        else if (nearest == null)
        {
            _target = null;
        }
        return _target;
    }

    // The arena: a circle round the stage's enemy anchor that stays inside the island in every direction probed.
    private void MeasureArena(LevelStage stage)
    {
        if (stage == _arenaStage)
        {
            return;
        }
        _arenaStage = stage;
        var anchor = stage.EnemyStage?.Transform.Position ?? stage.Transform.Position;
        _arenaCentre = Flat(anchor);
        var reach = float.PositiveInfinity;
        for (var i = 0; i < EdgeProbes; i++)
        {
            var angle = i * MathF.Tau / EdgeProbes;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var r = 0f;
            while (r < 40f && GroundBelow(anchor + new Vector3(dir.X, 0f, dir.Y) * (r + 1f)))
            {
                r += 1f;
            }
            reach = MathF.Min(reach, r);
        }
        _arenaRadius = MathF.Max(3f, reach - EdgeMargin);
    }

    /// <summary>The height of the walkable ground under <paramref name="point"/> (looking from 6 m above it to 8 m below), or null over the void.</summary>
    public float? GroundHeight(Vector3 point)
    {
        _engine.Physics.RaycastAll(point + new Vector3(0f, 6f, 0f), -Vector3.UnitY, 14f, _hits);
        foreach (var hit in _hits)
        {
            if (hit.Collider.SceneObject.Tag == LevelTemplateBuilder.SurfaceTag)
            {
                return hit.Point.Y;
            }
        }
        return null;
    }

    private bool GroundBelow(Vector3 point) => GroundHeight(point) != null;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
