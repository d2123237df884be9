/*
 * Checks the weapon models and the weapons file, and the skins that PlayerSkinController.AddTo
 * hangs on the forearms of a body template. The constructor gives every test case an engine that
 * reads the shipped content and keeps its data in a temporary folder, which Dispose deletes. Two
 * tests hold the shipped models and the built objects against the catalogue, where a weapon's
 * position is also its index in the skin lists. The third copies the content into that folder,
 * spoils one field and expects loading to fail with a message that names it.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Knockabout.Game.Player;
using Knockabout.Game.Shop;
using Knockabout.Platform;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Tests.Player;

/// <summary>The weapon models, the weapons file and the skins the builder puts into a body's fists.</summary>
public class WeaponModelTests : IDisposable
{
    private static readonly string ContentRoot = WeaponFixture.ContentRoot;
    /// <summary>
    /// xUnit makes a new instance for each test case, theory rows included, so the Guid gives each
    /// case a folder of its own and parallel runs cannot collide.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "knockabout-weapons-" + Guid.NewGuid().ToString("N"));
    private readonly Engine _engine;

    public WeaponModelTests()
    {
        _engine = new Engine(new EngineOptions { DataFolder = _data, ContentRoot = ContentRoot, LogToConsole = false });
    }

    public void Dispose()
    {
        // The engine goes first, so that it is finished with its data folder before the folder is
        // deleted.
        _engine.Dispose();
        Directory.Delete(_data, true);
    }

    [Fact]
    public void EveryCatalogueWeapon_HasALowPolyModel_AsLongAsItsEntrySays_WhoseMirrorStillFacesOut()
    {
        var settings = WeaponSettings.Load(ContentRoot);
        var keys = ShopService.LoadCatalogue(_engine.Assets).Select(w => w.Key).ToList();
        // The counts agree only if no two catalogue weapons share a shape.
        Assert.Equal(keys.Count, keys.Select(settings.Model).Select(m => m.Shape).Distinct().Count()); // each looks like itself
        foreach (var key in keys)
        {
            var m = settings.Model(key);
            Assert.InRange(m.RightMesh.TriangleCount, 60, 600);
            // the fist holds it at the origin, and it reaches up to its tip
            var b = m.RightMesh.Bounds;
            // The tip may miss the stated length by 2 percent: a weapon of length 1 has to end
            // between 0.98 and 1.02.
            Assert.Equal(m.Length, b.Max.Y, 0.02f * m.Length);
            Assert.True(b.Min.Y < 0f && b.Min.Y > -0.3f * m.Length, $"{key}: the grip's end at {b.Min.Y}");
            Assert.True(m.ShaftTo <= m.Length + 1e-3f && m.ShaftRadius > 0.02f, key);
            // the left hand's mesh is the mirror image, every face still wound to face out
            var r = m.RightMesh;
            var l = m.LeftMesh;
            Assert.Equal(r.TriangleCount, l.TriangleCount);
            // Triangle t of one mesh is compared with triangle t of the other, so both must list
            // their triangles in the same order.
            for (var t = 0; t < l.TriangleCount; t++)
            {
                var i = l.Indices[t * 3];
                var rn = r.Normals[r.Indices[t * 3]];
                // Mirroring in X negates only the normal's X; the comparison is exact, so the left
                // normals must be copied and not recomputed with rounding.
                Assert.Equal(new Vector3(-rn.X, rn.Y, rn.Z), l.Normals[i]);
                // Mirroring alone turns a triangle inside out: (0,0,0), (1,0,0), (0,1,0) winds
                // towards +Z, but with X negated it winds towards -Z while its normal still says
                // +Z. The dot product is positive only if the mirrored triangle's corner order was
                // reversed too.
                var wound = Vector3.Cross(l.Positions[l.Indices[t * 3 + 1]] - l.Positions[i], l.Positions[l.Indices[t * 3 + 2]] - l.Positions[i]);
                Assert.True(Vector3.Dot(wound, l.Normals[i]) > 0f, $"{key}: left triangle {t} faces in");
            }
        }
    }

    [Fact]
    public void AddTo_PutsASkinOfEachWeaponInEachFist_OnTheForearmsLayer_HittingWithoutUpsettingItsBalance()
    {
        var template = WeaponFixture.BuildBody();
        var settings = WeaponSettings.Load(ContentRoot);
        var keys = ShopService.LoadCatalogue(_engine.Assets).Select(w => w.Key).ToList();

        var controller = PlayerSkinController.AddTo(template, _engine.Assets);

        Assert.Same(controller, template.GetComponent<PlayerSkinController>());
        var physical = template.Transform.Find(RagdollBodyTemplate.PhysicalBodyName)!;
        var animated = template.Transform.Find(RagdollBodyTemplate.AnimatedBodyName)!;
        // Each row ties one hand's physical skins to the bone that carries them and to the
        // animated body's copies, so both hands pass the same checks.
        foreach (var (skins, bone, copies) in new[]
        {
            (controller.WeaponSkinsLeft, settings.LeftHand, controller.AnimatedSkinsLeft),
            (controller.WeaponSkinsRight, settings.RightHand, controller.AnimatedSkinsRight),
        })
        {
            var forearm = Gameplay.ActiveRagdoll.SetupPhysicalBody.FindInChild(physical, bone)!.SceneObject;
            Assert.Equal(keys.Count, skins.Count);
            Assert.Equal(keys.Count, copies.Count);
            for (var i = 0; i < keys.Count; i++)
            {
                // under the forearm's looks, so hiding the body hides its weapons
                Assert.Same(forearm.Transform.Find(RagdollBodyTemplate.SkinName), skins[i].Transform.Parent);
                Assert.Equal(forearm.Layer, skins[i].Layer);
                // Skins start hidden in the template; the controller shows one once the body is
                // live.
                Assert.False(skins[i].ActiveSelf);
                // Skin i has to belong to catalogue weapon i, because weapon ids are used directly
                // as indexes into these lists.
                Assert.EndsWith(keys[i], skins[i].Name);
                var colliders = skins[i].GetComponents<Collider>();
                Assert.NotEmpty(colliders);
                // Both flags must be off: added mass would shift the forearm's balance, and a
                // trigger would pass through what it hits.
                Assert.All(colliders, c => Assert.False(c.AddsMass || c.IsTrigger));
                Assert.NotNull(skins[i].GetComponent<WeaponFx>());
                Assert.Null(skins[i].GetComponent<Gameplay.ActiveRagdoll.CopyLimb>()); // poles must not take a weapon for a limb
                // the animated body's copy only looks the part
                Assert.Same(Gameplay.ActiveRagdoll.SetupPhysicalBody.FindInChild(animated, bone)!.Find(RagdollBodyTemplate.SkinName), copies[i].Transform.Parent);
                Assert.Empty(copies[i].GetComponents<Collider>());
                Assert.Same(skins[i].GetComponent<MeshRenderer>()!.Mesh, copies[i].GetComponent<MeshRenderer>()!.Mesh);
            }
        }
        // the left fist holds the mirror image of the right one's hold
        var left = controller.WeaponSkinsLeft[6].Transform;
        var right = controller.WeaponSkinsRight[6].Transform;
        Assert.Equal(right.LocalPosition with { X = -right.LocalPosition.X }, left.LocalPosition);
        // The models extend along +Y, so turning UnitY by the hold's rotation gives the direction
        // the weapon points in. The two directions must match once X is negated; a roll about the
        // weapon's own axis is not compared.
        var rightTip = Vector3.Transform(Vector3.UnitY, right.LocalRotation);
        Assert.True(Vector3.Distance(rightTip with { X = -rightTip.X }, Vector3.Transform(Vector3.UnitY, left.LocalRotation)) < 1e-5f);
        // These settings were loaded apart from the call to AddTo, so the same mesh instance must
        // be handed out for both.
        Assert.Same(settings.Model(keys[6]).LeftMesh, left.SceneObject.GetComponent<MeshRenderer>()!.Mesh);
    }

    /// <summary>
    /// The fault picks the edit made in the switch, the second text only labels a failing
    /// assertion, and the third is the part of the message that names the field.
    /// </summary>
    [Theory]
    [InlineData("shape", "the catalogue's first weapon as a shape nobody draws", "weapons.bat.shape: 'trebuchet' is not one of")]
    [InlineData("colour", "a colour slot left out", "weapons.bat.colors.grip: missing")]
    [InlineData("model", "a catalogue weapon without a model", "weapons.katana: missing (the catalogue sells a weapon 'katana')")]
    [InlineData("hand", "a hand the body does not have", "hold.rightHand: the body has no limb 'RightClaw'")]
    [InlineData("layer", "a spark layer out of range", "hold.hitLayers: must be a list of physics layers (0 to 31)")]
    public void BrokenWeaponsFile_IsRefused_NamingTheFileAndTheField(string fault, string what, string expected)
    {
        var root = Path.Combine(_data, "content");
        // GetFiles does not descend into subfolders, which is why the two animation folders are
        // listed separately. The catalogue comes along with the weapons folder.
        foreach (var folder in new[] { "weapons", "characters", Path.Combine("animation", "clips"), Path.Combine("animation", "controllers") })
        {
            Directory.CreateDirectory(Path.Combine(root, folder));
            foreach (var file in Directory.GetFiles(Path.Combine(ContentRoot, folder)))
            {
                File.Copy(file, Path.Combine(root, folder, Path.GetFileName(file)));
            }
        }
        var path = Path.Combine(root, WeaponSettings.Path);
        // JsonNode.Parse rejects comments unless told to skip them, and the rewritten file no
        // longer has any.
        var json = JsonNode.Parse(File.ReadAllText(path), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        var weapons = json["weapons"]!.AsObject();
        switch (fault)
        {
            case "shape": weapons["bat"]!["shape"] = "trebuchet"; break;
            case "colour": weapons["bat"]!["colors"]!.AsObject().Remove("grip"); break;
            // The catalogue keeps its katana, so the fault shows only when the two files are
            // compared.
            case "model": weapons.Remove("katana"); break;
            case "hand": json["hold"]!["rightHand"] = "RightClaw"; break;
            // 0 is a valid layer and 32 is the first one past the end, so this tests the upper
            // limit.
            case "layer": json["hold"]!["hitLayers"] = new JsonArray(0, 32); break;
        }
        File.WriteAllText(path, json.ToJsonString());
        // A data folder of its own keeps this engine apart from the one the constructor opened,
        // and using closes it before Dispose deletes both.
        using var engine = new Engine(new EngineOptions { DataFolder = Path.Combine(_data, "data2"), ContentRoot = root, LogToConsole = false });

        // The body is built from the spoiled copy as well, inside the lambda; the check on the
        // message's start makes sure the exception came from the weapons file and not from the
        // body's files.
        var e = Assert.Throws<AssetLoadException>(() => PlayerSkinController.AddTo(WeaponFixture.BuildBody(root), engine.Assets));

        Assert.StartsWith(WeaponSettings.Path + ": ", e.Message);
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{what}: {e.Message}");
    }
}
