using System.Numerics;
using Knockabout.Game.Enemies;
using Knockabout.Game.Level;
using Knockabout.Game.Player;
using Knockabout.Game.Tests.Core;
using Knockabout.Platform;
using Knockabout.Platform.Injection;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;
using Vortan;
using VortanSerialization;

namespace Knockabout.Game.Tests.Enemies;

/// <summary>
/// The real game in play on its first stage, the pointer up, with the shipped coin, gold enemy
/// and box templates at hand; what a test spawns stands on the stage's ground, off to the side of
/// the player, injected as the level's objects are.
/// </summary>
internal sealed class GoldFixture : IDisposable
{
    private readonly Material _crate = new(Color.White) { Name = "test box" };

    public GoldFixture()
    {
        G = new GameFixture();
        G.State.SetGameState(GameState.Gameplay);
        G.Host.RunFor(0.5f);
        Coin = CoinTemplate.Build(ContentRoot);
        Player = G.Host.Find<PlayerController>()!;
        Ground = G.Host.Find<LevelLayout>()!.Stages[0].Transform.Position.Y;
    }

    public GameFixture G { get; }

    public Engine Engine => G.Host.Engine;

    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public CoinController Coin { get; }

    public PlayerController Player { get; }

    public float Ground { get; }

    public double Coins => G.Saves.GetCurrency(CurrencyType.Soft);

    /// <summary>A point on the ground <paramref name="side"/> metres to the player's right.</summary>
    public Vector3 BesidePlayer(float side)
    {
        var hip = Player.HipNode!.Position;
        return new Vector3(hip.X + side, Ground, hip.Z);
    }

    /// <summary>The shipped gold enemy, active, standing at <paramref name="feet"/>.</summary>
    public EnemyGold SpawnGold(Vector3 feet)
    {
        var gold = Live(holder => EnemyGoldTemplate.Build(ContentRoot, holder, Coin), feet);
        gold.SceneObject.SetActive(true);
        return gold;
    }

    /// <summary>A box of the shipped kind (1 m a side) whose centre is at <paramref name="centre"/>.</summary>
    public DestructibleObject SpawnBox(Vector3 centre, bool gold) =>
        Live(holder => DestructibleTemplate.Build(ContentRoot, holder, gold ? "GoldBox" : "Box", 1f, gold, _crate, Coin, seed: 7), centre);

    /// <summary>A coin copied from the template at <paramref name="position"/>, injected as a spilled coin is.</summary>
    public CoinController SpawnCoin(Vector3 position) =>
        Engine.Instantiate(Coin.SceneObject, position, Quaternion.Identity).GetComponent<CoinController>()!;

    /// <summary>A 0.1 m ball on <paramref name="layer"/> that hangs at <paramref name="position"/> (no gravity).</summary>
    public RigidBody Probe(Vector3 position, int layer)
    {
        var ball = Engine.CreateObject("Probe");
        ball.Layer = layer;
        ball.Transform.Position = position;
        ball.AddComponent<SphereCollider>().Radius = 0.1f;
        var body = ball.AddComponent<RigidBody>();
        body.UseGravity = false;
        return body;
    }

    /// <summary>A 3 kg ball on <paramref name="layer"/> flying at <paramref name="target"/> from 1 m toward −z at 6 m/s, no gravity.</summary>
    public RigidBody Throw(Vector3 target, int layer)
    {
        var ball = Probe(target - new Vector3(0f, 0f, 1f), layer);
        ball.SceneObject.GetComponent<SphereCollider>()!.Radius = 0.15f;
        ball.Mass = 3f;
        ball.Velocity = new Vector3(0f, 0f, 6f);
        return ball;
    }

    /// <summary>Starts <paramref name="routine"/> on a component of its own, as the mini-game starts the spill on its screen.</summary>
    public Routine StartOnRunner(System.Collections.IEnumerator routine)
    {
        var runner = Engine.CreateObject("Runner").AddComponent<RunnerComponent>();
        return runner.StartRoutine(routine)!;
    }

    public List<EventName> Record(params EventName[] events) => G.Record(events);

    public void Dispose() => G.Dispose();

    // builds one thing in a holder that injects its copies, as a level's root does, and copies it to `position`
    private T Live<T>(Func<SceneObject, T> build, Vector3 position) where T : Component
    {
        var holder = SceneObject.CreateTemplate("GoldTestHolder");
        holder.AddComponent<InjectOnCreate>();
        var built = build(holder);
        var index = built.SceneObject.Components.ToList().IndexOf(built);
        var copy = Engine.Instantiate(holder, position, Quaternion.Identity).Transform.GetChild(0).SceneObject;
        return (T)copy.Components[index];
    }
}

internal sealed class RunnerComponent : Component
{
}
