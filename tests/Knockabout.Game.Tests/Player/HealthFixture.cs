using System.Numerics;
using Knockabout.Game.Player;
using Knockabout.Game.Tests.Core;
using Knockabout.Platform.Injection;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;

namespace Knockabout.Game.Tests.Player;

/// <summary>
/// The whole game on its main menu plus a small stand-in for the player: a root with a hip that
/// is a kinematic box body on the player's layer, given its health by the real builder from the
/// shipped content and injected like a level's objects.
/// </summary>
internal sealed class HealthFixture : IDisposable
{
    public const int PlayerLayer = 8;

    public static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    public HealthFixture(string? contentRoot = null)
    {
        Game = new GameFixture();
        var template = SceneObject.CreateTemplate("TestPlayer");
        template.AddComponent<InjectOnCreate>();
        var hip = template.CreateChild("Hips");
        hip.Layer = PlayerLayer;
        hip.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var body = hip.AddComponent<RigidBody>();
        body.IsKinematic = true;
        hip.AddComponent<BoxCollider>().Size = new Vector3(0.36f, 0.22f, 0.24f);
        PlayerHealthTemplate.Build(contentRoot ?? ContentRoot, template, hip);

        // far from the loaded level's stages, so only what a test puts there can touch it
        Player = Engine.Instantiate(template);
        Hip = Player.Transform.Find("Hips")!;
        Hip.Position = Away;
        Health = Player.GetComponent<PlayerHealthController>()!;
        Bar = Player.GetComponentInChildren<HealthBarUI>(includeInactive: true)!;
        Trigger = Player.GetComponentInChildren<PlayerTrigger>(includeInactive: true)!;
        Game.Host.Step();
    }

    /// <summary>A spot well away from every stage of the shipped levels.</summary>
    public static Vector3 Away => new(0f, 60f, 400f);

    public GameFixture Game { get; }

    public Knockabout.Platform.Engine Engine => Game.Host.Engine;

    public SceneObject Player { get; }

    public Transform Hip { get; }

    public PlayerHealthController Health { get; }

    public HealthBarUI Bar { get; }

    public PlayerTrigger Trigger { get; }

    public Slider Slider => Bar.slider!;

    public HealVignette Vignette => Game.Facade.gameplayScreen!.GetComponentInChildren<HealVignette>(includeInactive: true)!;

    /// <summary>A med kit built the way levels build them, at a world position.</summary>
    public MedKit MedKit(Vector3 position, int healthCount)
    {
        var parent = Engine.CreateObject("KitHolder");
        parent.Transform.Position = position;
        var template = SceneObject.CreateTemplate("KitTemplate");
        PlayerHealthTemplate.BuildMedKit(ContentRoot, template, Vector3.Zero);
        var kit = Engine.Instantiate(template, parent.Transform).GetComponentInChildren<MedKit>()!;
        kit.HealthCount = healthCount;
        return kit;
    }

    /// <summary>Puts the hip where the trigger ball takes in a kit standing at <paramref name="kitPosition"/>.</summary>
    public void MoveOnto(Vector3 kitPosition) => Hip.Position = kitPosition + new Vector3(0f, 0.6f, 0f);

    public void Dispose() => Game.Dispose();
}
