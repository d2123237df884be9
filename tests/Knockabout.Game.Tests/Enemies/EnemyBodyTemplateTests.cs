/*
 * Builds the enemy bodies from their content files and checks what comes out: the ragdoll's
 * structure, the split into breakable parts, the looks and the refusal of faulty files. Most
 * checks read the built template directly. Where behaviour matters, the template is instantiated
 * into a running game and stepped, since wiring of parts and balance show only in a live copy.
 */
using System.Numerics;
using Gameplay.ActiveRagdoll;
using Knockabout.Game.Enemies;
using Knockabout.Game.Player;
using Knockabout.Game.Tests.Core;
using Knockabout.Game.Tests.Level;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Tests.Enemies;

public class EnemyBodyTemplateTests
{
    private static readonly string Content = LevelTestContent.ContentRoot;

    /// <summary>
    /// Total over the whole hierarchy, inactive objects included, so parts that are switched off
    /// still weigh in.
    /// </summary>
    private static float Mass(EnemyBody b) => b.Root.GetComponentsInChildren<RigidBody>(includeInactive: true).Sum(r => r.Mass);

    /// <summary>
    /// Names of the pieces attached to a bone's skin node. A missing bone gives an empty list, so
    /// an absence check passes for it too; pair such a check with one for a piece that must be
    /// there.
    /// </summary>
    private static IEnumerable<string> Looks(EnemyBody b, string bone) =>
        b.PhysicalBody.Transform.Find(bone) is { } limb
            ? limb.Find(RagdollBodyTemplate.SkinName)!.Children.Select(c => c.SceneObject.Name)
            : [];

    [Theory]
    [InlineData(EnemyType.Red, 75f, 100)]
    [InlineData(EnemyType.Purple, 110f, 150)]
    [InlineData(EnemyType.Pink, 60f, 100)]
    [InlineData(EnemyType.Green, 85f, 120)]
    public void EveryKind_IsARagdollOfSixBreakableParts_EveryColliderReportingToItsPart(EnemyType type, float headHealth, int points)
    {
        var body = EnemyBodyTemplate.Build(Content, type);
        Assert.Equal(type, body.Type);
        Assert.Equal(9, body.Hip.Layer);
        // the limbs copy the animated body but do not pass for the player's
        Assert.Empty(body.Root.GetComponentsInChildren<CopyLimb>(includeInactive: true));
        var limbs = body.Root.GetComponentsInChildren<RagdollLimb>(includeInactive: true);
        Assert.Equal(10, limbs.Count);
        Assert.All(limbs, l => Assert.Equal(l.Name, l.TargetLimb!.SceneObject.Name));
        Assert.All(limbs, l => Assert.NotNull(l.LimbJoint!.ConnectedBody));

        var colliders = body.Root.GetComponentsInChildren<Collider>(includeInactive: true);
        Assert.Equal(11, colliders.Count);
        // The mask must equal bit 8 exactly, so these colliders take damage from layer 8 and no
        // other, the body's own layer 9 included.
        Assert.All(colliders, c => Assert.Equal(1 << 8, c.SceneObject.GetComponent<RagdollCollider>()!.ApplyDamageLayers));
        var parts = body.BodyPartController!.BodyParts;
        // Sorting and comparing with the full enum proves that each part type occurs exactly once,
        // with none missing or doubled.
        Assert.Equal(Enum.GetValues<BodyPartType>(), parts.Select(p => p.BodyPartType).Order());
        // Together with the eleven colliders counted above, this shows that the parts' lists cover
        // as many colliders as the body has.
        Assert.Equal(11, parts.Sum(p => p.RagdollColliders.Count));
        Assert.Equal(points, body.BodyPartController.PointsForDestroyBodyPart);
        Assert.False(body.BodyPartController.PointsText!.SceneObject.ActiveSelf);

        // a live copy wires the parts before its first frame, with the file's health
        using var g = new GameFixture();
        var copy = g.Host.Engine.Instantiate(body.Root, new Vector3(0f, 50f, 0f), Quaternion.Identity);
        g.Host.Step();
        var controller = copy.GetComponent<BodyPartController>()!;
        foreach (var part in controller.BodyParts)
        {
            // The links must hold in both directions, part to controller and collider to part, and
            // must point at the copy's own objects rather than the template's.
            Assert.Same(controller, part.BodyPartController);
            Assert.All(part.RagdollColliders, c => Assert.Same(part, c.BodyPart));
        }
        var head = controller.BodyParts.Single(p => p.BodyPartType == BodyPartType.Head);
        Assert.Equal(headHealth, head.MaxHealth);
        Assert.Equal(headHealth, head.CurrentHealth);
        // Infinity less any finite damage is still infinity, so hits cannot wear the torso down as
        // they can the head.
        Assert.Equal(float.PositiveInfinity, controller.BodyParts.Single(p => p.BodyPartType == BodyPartType.Body).MaxHealth);
    }

    [Fact]
    public void TheKinds_LookApartAtAGlance_AndTheGoldOneHasNoBreakableParts()
    {
        var bodies = Enum.GetValues<EnemyType>().ToDictionary(t => t, t => EnemyBodyTemplate.Build(Content, t));
        var gold = EnemyBodyTemplate.BuildGold(Content);

        var colours = bodies.Values.Select(b => b.BaseColor).Append(gold.BaseColor).ToList();
        // Four kinds and the gold body give five colours; a repeated one would make the distinct
        // count smaller.
        Assert.Equal(colours.Count, colours.Distinct().Count());
        // purple big and heavy, pink slim and light
        Assert.True(Mass(bodies[EnemyType.Purple]) > 1.3f * Mass(bodies[EnemyType.Red]));
        Assert.True(Mass(bodies[EnemyType.Pink]) < 0.8f * Mass(bodies[EnemyType.Red]));
        Assert.True(bodies[EnemyType.Purple].Root.Transform.LocalScale.X > 1.1f);
        // faces: eyes on all but the green one, which wears a helmet and a visor band
        foreach (var type in new[] { EnemyType.Red, EnemyType.Purple, EnemyType.Pink })
        {
            // Names are looked up on the head bone's skin, so renaming that bone path or a piece
            // in the content breaks these checks.
            Assert.Contains("LeftEye", Looks(bodies[type], "Hips/Spine/Head"));
        }
        Assert.DoesNotContain("LeftEye", Looks(bodies[EnemyType.Green], "Hips/Spine/Head"));
        Assert.Contains("Visor", Looks(bodies[EnemyType.Green], "Hips/Spine/Head"));
        Assert.Contains("Helmet", Looks(bodies[EnemyType.Green], "Hips/Spine/Head"));
        Assert.Contains("Crown", Looks(gold, "Hips/Spine/Head"));

        // The gold body belongs to no enemy kind and has no part controller, so code that handles
        // bodies in general must allow for null in both.
        Assert.Null(gold.Type);
        Assert.Null(gold.BodyPartController);
        Assert.Empty(gold.Root.GetComponentsInChildren<RagdollCollider>(includeInactive: true));
        Assert.Empty(gold.Root.GetComponentsInChildren<CopyLimb>(includeInactive: true));
        Assert.True(gold.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).First(r => r.Name == "Skin").SharedMaterial!.Specular > 0.5f);
    }

    [Fact]
    public void EveryKind_StandsUprightOnTheStage_OnItsOwnDrives()
    {
        using var g = new GameFixture();
        var ground = g.Host.Find<Knockabout.Game.Level.LevelLayout>()!.Stages[0].Transform.Position;
        var bodies = Enum.GetValues<EnemyType>().Select(t => EnemyBodyTemplate.Build(g.Host.Engine.Assets, t)).Append(EnemyBodyTemplate.BuildGold(g.Host.Engine.Assets)).ToList();
        var hips = new List<(EnemyBody, RigidBody)>();
        for (var i = 0; i < bodies.Count; i++)
        {
            // Two metres apart in a row: five bodies stand at x offsets −4, −2, 0, 2 and 4, so
            // they do not lean on one another.
            var copy = g.Host.Engine.Instantiate(bodies[i].Root, ground + new Vector3(-4f + 2f * i, 0f, 6f), Quaternion.Identity);
            // The constant force sits on the hip, which makes it a way to find the copy's hip body
            // without knowing the bone's name.
            hips.Add((bodies[i], copy.GetComponentInChildren<Knockabout.Platform.Physics.ConstantForce>()!.SceneObject.GetComponent<RigidBody>()!));
        }
        g.Host.RunFor(3f);
        foreach (var (body, hip) in hips)
        {
            var scale = body.Root.Transform.LocalScale.X;
            Assert.True(MathX.Angle(Vector3.UnitY, hip.Transform.Up) < 5f, $"{body.Root.Name} tilts");
            // The allowed hip height grows with the body's scale: at 1.2 it runs from 0.96 to 1.2
            // m above the ground.
            Assert.InRange(hip.Position.Y - ground.Y, 0.8f * scale, 1f * scale);
        }
    }

    /// <summary>
    /// Each row swaps one piece of the valid Red file for a bad one and gives the start of the
    /// expected message. Layer 40 matters because shifting an int by 40 in C# equals shifting by 8,
    /// so unchecked it could pass for layer 8.
    /// </summary>
    [Theory]
    [InlineData("\"partsToDie\": 1", "\"partsToDie\": 0", "characters/enemy_red.json: parts.partsToDie:")]
    [InlineData("\"damageLayers\": [8]", "\"damageLayers\": [40]", "characters/enemy_red.json: parts.damageLayers:")]
    [InlineData("\"bone\": \"Hips\"", "\"bone\": \"Belly\"", "characters/enemy_red.json: looks[2].bone: no bone named 'Belly'")]
    [InlineData("\"kind\": \"Red\"", "\"kind\": \"Pink\"", "characters/enemy_red.json: kind: expected Red")]
    [InlineData("\"mass\": 12", "\"mass\": \"heavy\"", "characters/enemy_red.json: limbs.Hips.mass:")]
    [InlineData("\"scale\": 1.0", "\"scael\": 1.0", "characters/enemy_red.json: scael: unknown field")]
    public void AFaultyFile_IsRefused_NamingTheFileAndTheField(string from, string to, string message)
    {
        using var content = new TempContent();
        var path = Path.Combine(content.Root, "characters", "enemy_red.json");
        var text = File.ReadAllText(path);
        // Guards the row itself: if the file no longer held this text, Replace would change
        // nothing and the valid file would load.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
        var e = Assert.Throws<AssetLoadException>(() => EnemyBodyTemplate.Build(content.Root, EnemyType.Red));
        // Only the beginning is compared, so the wording after the field name may change; the full
        // message is shown on failure.
        Assert.True(e.Message.StartsWith(message, StringComparison.Ordinal), e.Message);
    }
}
