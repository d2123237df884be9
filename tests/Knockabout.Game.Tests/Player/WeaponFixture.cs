using System.Numerics;
using Knockabout.Game.Player;
using Knockabout.Game.Tests.Shop;
using Knockabout.Platform.Animation;
using Knockabout.Platform.Injection;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Tests.Player;

/// <summary>
/// The whole game on its main menu (with its shop at hand) plus a player body of our own: the
/// shipped body built by <see cref="RagdollBodyTemplate"/> with its animated skins, given its
/// weapons by <see cref="PlayerSkinController.AddTo(SceneObject, Knockabout.Platform.Assets.AssetLoader)"/>,
/// injected like a level's objects and held by a kinematic hip well away from the level.
/// </summary>
internal sealed class WeaponFixture : IDisposable
{
    public static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    public WeaponFixture()
    {
        Shop = new ShopFixture();
        var template = BuildBody();
        Controller = PlayerSkinController.AddTo(template, Engine.Assets);
        template.AddComponent<InjectOnCreate>();
        template.Transform.Find($"{RagdollBodyTemplate.PhysicalBodyName}/Hips")!.SceneObject.GetComponent<RigidBody>()!.IsKinematic = true;
        Player = Engine.Instantiate(template);
        Player.Transform.Position = HealthFixture.Away;
        Skins = Player.GetComponent<PlayerSkinController>()!;
        Settings = WeaponSettings.Load(ContentRoot);
        Game.Host.Step();
    }

    public ShopFixture Shop { get; }

    public Core.GameFixture Game => Shop.G;

    public Knockabout.Platform.Engine Engine => Game.Host.Engine;

    /// <summary>The template's controller (before instantiation).</summary>
    public PlayerSkinController Controller { get; }

    public SceneObject Player { get; }

    /// <summary>The live controller.</summary>
    public PlayerSkinController Skins { get; }

    public WeaponSettings Settings { get; }

    public int WeaponCount => Game.Host.Find<Knockabout.Game.Shop.ShopService>()!.Weapons.Count;

    public RigidBody Forearm(string bone) =>
        Player.Transform.Find(RagdollBodyTemplate.PhysicalBodyName)!.SceneObject.GetComponentsInChildren<RigidBody>().Single(b => b.Name == bone);

    /// <summary>The ids whose skins are active, per list: physical left, physical right, animated left, animated right.</summary>
    public int[][] Shown() =>
    [
        Active(Skins.WeaponSkinsLeft), Active(Skins.WeaponSkinsRight), Active(Skins.AnimatedSkinsLeft), Active(Skins.AnimatedSkinsRight),
    ];

    /// <summary>A dynamic box on <paramref name="layer"/> without gravity, thrown at <paramref name="target"/> from <paramref name="from"/>.</summary>
    public RigidBody Throw(Vector3 from, Vector3 target, int layer, float speed = 4f, float size = 0.2f)
    {
        var o = Engine.CreateObject("Thrown");
        o.Layer = layer;
        o.Transform.Position = from;
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        o.AddComponent<BoxCollider>().Size = new Vector3(size);
        body.Velocity = Vector3.Normalize(target - from) * speed;
        return body;
    }

    public static SceneObject BuildBody() =>
        BuildBody(ContentRoot);

    public static SceneObject BuildBody(string contentRoot)
    {
        var template = RagdollBodyTemplate.Build(contentRoot, RagdollBodyTemplate.PlayerBodyPath, AnimationLibrary.Load(contentRoot));
        // as the player's template does first: the animated body gets looks of its own
        RagdollBodyTemplate.AddAnimatedSkins(template);
        return template;
    }

    public static WeaponFx Fx(SceneObject skin) => skin.GetComponent<WeaponFx>()!;

    public static int Particles(ParticleSystem? ps) => ps?.ParticleCount ?? -1;

    public void Dispose() => Shop.Dispose();

    private static int[] Active(IReadOnlyList<SceneObject> skins) =>
        [.. Enumerable.Range(0, skins.Count).Where(i => skins[i].ActiveSelf)];
}
