using System.Numerics;
using Knockabout.Game.Enemies;
using Knockabout.Game.Level;
using Knockabout.Game.Player;
using Knockabout.Game.Tests.Core;
using Knockabout.Platform;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;
using Vortan;
using VortanSerialization;

namespace Knockabout.Game.Tests.Enemies;

/// <summary>
/// The real game in play with one enemy body standing on the first stage, 5 m to the side of the
/// player, wired to a recording hub. The pointer is left up.
/// </summary>
internal sealed class EnemyFixture : IDisposable
{
    public static readonly Vector2 Centre = new(270f, 600f);

    public EnemyFixture(EnemyType type = EnemyType.Red, Action<EnemyBody>? edit = null)
    {
        G = new GameFixture();
        G.State.SetGameState(GameState.Gameplay);
        G.Host.RunFor(0.5f);
        Body = EnemyBodyTemplate.Build(Engine.Assets, type);
        edit?.Invoke(Body);
        var player = G.Host.Find<PlayerController>()!;
        var ground = G.Host.Find<LevelLayout>()!.Stages[0].Transform.Position.Y;
        var start = player.HipNode!.Position;
        Enemy = Spawn(new Vector3(start.X + 5f, ground, start.Z));
        Controller = Enemy.GetComponent<BodyPartController>()!;
        Facade = (TestFacade)Controller.Facade!;
        G.Host.RunFor(1f);
    }

    public GameFixture G { get; }

    public Engine Engine => G.Host.Engine;

    public EnemyBody Body { get; }

    public SceneObject Enemy { get; }

    public BodyPartController Controller { get; }

    public TestFacade Facade { get; }

    public double Coins => G.Saves.GetCurrency(CurrencyType.Soft);

    public BodyPart Part(BodyPartType type) => Controller.BodyParts.Single(p => p.BodyPartType == type);

    /// <summary>Another copy of the same body at <paramref name="feet"/>, wired to a hub of its own.</summary>
    public SceneObject Spawn(Vector3 feet)
    {
        var enemy = Engine.Instantiate(Body.Root, feet, Quaternion.Identity);
        var hip = enemy.GetComponentInChildren<ConstantForce>()!.SceneObject;
        var facade = enemy.AddComponent<TestFacade>();
        facade.BaseColor = Body.BaseColor;
        facade.HipJoint = hip.GetComponent<ConfigurableJoint>();
        facade.HipForce = hip.GetComponent<ConstantForce>();
        facade.TargetArrow = hip.AddComponent<OffscreenIndicator>();
        facade.AttackFX = enemy.Transform.Find(RagdollBodyTemplate.PhysicalBodyName)!.SceneObject.CreateChild("AttackFX");
        enemy.GetComponent<BodyPartController>()!.SetFacade(facade);
        return enemy;
    }

    public void Press()
    {
        Engine.Input.SetPointer(true, Centre);
        G.Host.Step();
    }

    public void Release()
    {
        Engine.Input.SetPointer(false, Centre);
        G.Host.Step();
    }

    /// <summary>Where <paramref name="part"/>'s first collider is centred, in the world.</summary>
    public static Vector3 CentreOf(BodyPart part)
    {
        var collider = part.RagdollColliders[0].Collider!;
        return collider.Transform.TransformPoint(collider.Center);
    }

    /// <summary>A 3 kg ball on <paramref name="layer"/> flying at <paramref name="part"/> from 0.6 m in front at <paramref name="speed"/>, no gravity.</summary>
    public RigidBody Throw(BodyPart part, float speed, int layer = 8)
    {
        var ball = Engine.CreateObject("Ball");
        ball.Layer = layer;
        ball.Transform.Position = CentreOf(part) + new Vector3(0f, 0f, 0.6f);
        ball.AddComponent<SphereCollider>().Radius = 0.12f;
        var body = ball.AddComponent<RigidBody>();
        body.Mass = 3f;
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, -speed);
        return body;
    }

    public List<EventName> Record(params EventName[] events) => G.Record(events);

    public void Dispose() => G.Dispose();
}

/// <summary>A stand-in for the enemy's hub that records the dead pose.</summary>
internal sealed class TestFacade : Component, IEnemyFacade
{
    public int DeadAnims;

    public Color BaseColor { get; set; }

    public SceneObject? AttackFX { get; set; }

    public ConfigurableJoint? HipJoint { get; set; }

    public OffscreenIndicator? TargetArrow { get; set; }

    public Knockabout.Platform.Physics.ConstantForce? HipForce { get; set; }

    public void StartDeadAnim() => DeadAnims++;
}

/// <summary>Records the contacts its object's collider begins: who, and the impulse.</summary>
internal sealed class ContactProbe : Component, IContactListener
{
    public List<(int Layer, float Impulse)> Hits { get; } = [];

    public void OnContactBegin(in ContactReport contact) => Hits.Add((contact.OtherLayer, contact.Impulse));
}
