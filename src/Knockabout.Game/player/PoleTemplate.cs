using System.Numerics;
using System.Text.Json;
using Knockabout.Game.Level;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Player;

/// <summary>
/// Builds the zipline poles from <c>props/poles.json</c>: the start pole (a post with a red knob,
/// a trigger volume and <see cref="PoleStart"/>) and the end pole (a blue-knobbed post with its
/// trigger volume first, its solid post second, a disabled <see cref="Highlight"/>, the broken
/// pole hidden beside the intact one, the points label and <see cref="PoleEnd"/>). A missing
/// file leaves the built-in look; a malformed one throws an <see cref="AssetLoadException"/>
/// that names the file and the field.
/// </summary>
/// <remarks>
/// A pole's object stands at the pole's foot; the level builder places it and gives its height.
/// The slide's end switches the end pole's first collider off, so its trigger comes first and the
/// solid post stays for the crash that breaks it.
/// </remarks>
public static class PoleTemplate
{
    /// <summary>The poles file, relative to the content folder.</summary>
    public const string Path = "props/poles.json";

    /// <summary>Name of the intact pole's object.</summary>
    public const string FullName = "PoleFull";

    /// <summary>Name of the broken pole's object.</summary>
    public const string DestroyName = "PoleDestroy";

    /// <summary>Name of the points label's object.</summary>
    public const string PointsName = "PointsText";


    /// <summary>The values of the poles file (built-in ones where it is missing).</summary>
    /// <exception cref="AssetLoadException">The file is malformed.</exception>
    public static PoleLook Load(string contentRoot)
    {
        var file = new AssetReference(Path);
        var full = System.IO.Path.Combine(contentRoot, Path);
        var look = new PoleLook();
        if (!File.Exists(full))
        {
            return look;
        }
        return ContentReader.Read(file.Id, File.ReadAllText(full), r => Read(r, look));
    }

    /// <summary>The start pole, <paramref name="height"/> tall, standing at <paramref name="localPosition"/> under <paramref name="parent"/>.</summary>
    public static PoleStart BuildStart(SceneObject parent, string name, Vector3 localPosition, float height, PoleLook look)
    {
        var pole = parent.CreateChild(name);
        pole.Transform.LocalPosition = localPosition;
        var trigger = pole.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(look.StartTrigger.X, height, look.StartTrigger.Y);
        trigger.Center = new Vector3(0, height * 0.5f, 0);
        Intact(pole, height, look, look.StartKnob);
        return pole.AddComponent<PoleStart>();
    }

    /// <summary>The end pole, <paramref name="height"/> tall, standing at <paramref name="localPosition"/> under <paramref name="parent"/>.</summary>
    public static PoleEnd BuildEnd(SceneObject parent, string name, Vector3 localPosition, float height, PoleLook look)
    {
        var pole = parent.CreateChild(name);
        pole.Transform.LocalPosition = localPosition;
        var trigger = pole.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(look.EndTrigger.X, height, look.EndTrigger.Y);
        trigger.Center = new Vector3(0, height * 0.5f, 0);
        var post = pole.AddComponent<CapsuleCollider>();
        post.Radius = look.Radius + 0.03f;
        post.Height = height;
        post.Center = new Vector3(0, height * 0.5f, 0);

        var flash = pole.AddComponent<Highlight>();
        flash.OutlineColor = look.FlashOutline;
        flash.OutlineWidth = look.FlashWidth;
        flash.GlowColor = look.FlashGlow;
        flash.GlowStrength = look.FlashStrength;
        flash.Enabled = false;

        var full = Intact(pole, height, look, look.EndKnob);
        var (broken, pieces) = Broken(pole, height, look);
        var label = pole.CreateChild(PointsName);
        var text = label.AddComponent<WorldLabel>();
        text.Size = look.LabelSize;
        text.Color = look.LabelColor;
        text.Bold = true;
        text.OutlineWidth = 0.1f;
        var floating = label.AddComponent<FloatingPointsLabel>();
        floating.rise = look.LabelRise;
        floating.seconds = look.LabelSeconds;
        label.SetActive(false);

        var end = pole.AddComponent<PoleEnd>();
        end.pointsForDestruction = look.PointsForDestruction;
        end.SetTemplate(full, broken, look.BrokenMaterial, pieces, text);
        return end;
    }

    // A post and its knob under one object.
    private static SceneObject Intact(SceneObject pole, float height, PoleLook look, Material knob)
    {
        var full = pole.CreateChild(FullName);
        Renderer(full.CreateChild("Post"), Mesh.Cylinder(look.Radius, height, 8), look.PostMaterial, castShadow: true).MeshOffset = new Vector3(0, height * 0.5f, 0);
        Renderer(full.CreateChild("Knob"), Mesh.Sphere(look.KnobRadius, 8, 5), knob, castShadow: false).MeshOffset = new Vector3(0, height, 0);
        return full;
    }

    // The stump with a splintered top, the top part lying beside it with its knob rolled off, and
    // a few splinters; all but the knob take the broken material after the flash.
    private static (SceneObject Broken, MeshRenderer[] Pieces) Broken(SceneObject pole, float height, PoleLook look)
    {
        var broken = pole.CreateChild(DestroyName);
        var pieces = new List<MeshRenderer>();
        var stump = look.StumpHeight;
        pieces.Add(Renderer(broken.CreateChild("Stump"), Splintered(look.Radius, stump, 0.12f, "pole stump"), look.PostMaterial, castShadow: true));

        // the top fell over away from the stump, the knob rolled on a little past its end
        var along = Vector3.Normalize(new Vector3(1f, 0f, 0.35f));
        var fallen = broken.CreateChild("FallenTop");
        var length = MathF.Max(0.3f, height - stump - 0.1f);
        fallen.Transform.LocalPosition = along * 0.3f + new Vector3(0, look.Radius, 0);
        fallen.Transform.LocalRotation = MathX.FromToRotation(Vector3.UnitY, along);
        pieces.Add(Renderer(fallen, Splintered(look.Radius, length, 0.1f, "pole top"), look.PostMaterial, castShadow: true));
        var knob = broken.CreateChild("Knob");
        knob.Transform.LocalPosition = along * (0.3f + length + look.KnobRadius * 1.6f) + new Vector3(0.1f, look.KnobRadius, -0.25f);
        Renderer(knob, Mesh.Sphere(look.KnobRadius, 8, 5), look.EndKnob, castShadow: false);

        var splinters = new (Vector3 At, Vector3 Euler)[] { (new(-0.3f, 0.03f, 0.2f), new(0, 30, 88)), (new(0.15f, 0.03f, -0.35f), new(0, -50, 86)), (new(-0.1f, 0.03f, -0.25f), new(0, 75, 92)) };
        for (var i = 0; i < splinters.Length; i++)
        {
            var s = broken.CreateChild($"Splinter{i + 1}");
            s.Transform.LocalPosition = splinters[i].At;
            s.Transform.LocalRotation = MathX.Euler(splinters[i].Euler);
            pieces.Add(Renderer(s, Mesh.Box(0.05f, 0.24f, 0.04f), look.PostMaterial, castShadow: false));
        }
        broken.SetActive(false);
        return (broken, [.. pieces]);
    }

    // A post of 8 sides from y = 0 up to about `height`, its top broken off in jagged teeth.
    private static Mesh Splintered(float radius, float height, float jag, string name)
    {
        var m = new ModelMesh();
        const int sides = 8;
        var white = Color.White;
        var centreTop = new Vector3(0, height - jag * 0.6f, 0);
        for (var i = 0; i < sides; i++)
        {
            var a0 = MathF.Tau * i / sides;
            var a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            // teeth: every other corner stands tall
            var h0 = height - (i % 2 == 0 ? 0f : jag);
            var h1 = height - ((i + 1) % 2 == 0 ? 0f : jag);
            var b0 = d0 * radius;
            var b1 = d1 * radius;
            var t0 = b0 + new Vector3(0, h0, 0);
            var t1 = b1 + new Vector3(0, h1, 0);
            m.Quad(b0, b1, t1, t0, d0 + d1, white);
            m.Triangle(t0, t1, centreTop, Vector3.UnitY + (d0 + d1) * 0.3f, white);
            m.Triangle(b0, b1, Vector3.Zero, -Vector3.UnitY, white);
        }
        return m.ToMesh(name);
    }

    private static MeshRenderer Renderer(SceneObject o, Mesh mesh, Material material, bool castShadow)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastShadow = castShadow;
        r.ReceiveShadow = false;
        return r;
    }

    private static PoleLook Read(ContentReader r, PoleLook look)
    {
        r.OnlyFields("pointsForDestruction", "radius", "knobRadius", "startTrigger", "endTrigger", "stumpHeight", "colors", "label", "flash");
        var colours = r.OptionalObject("colors");
        colours?.OnlyFields("post", "startKnob", "endKnob", "broken");
        var label = r.OptionalObject("label");
        label?.OnlyFields("size", "color", "rise", "seconds");
        var flash = r.OptionalObject("flash");
        flash?.OnlyFields("outline", "glow", "strength", "width");
        var post = colours?.Color("post", look.PostMaterial.Color) ?? look.PostMaterial.Color;
        return new PoleLook
        {
            PointsForDestruction = r.Int("pointsForDestruction", look.PointsForDestruction, min: 0),
            Radius = r.Float("radius", look.Radius, min: 0.02f, max: 1f),
            KnobRadius = r.Float("knobRadius", look.KnobRadius, min: 0.02f, max: 1f),
            StartTrigger = r.Vector2("startTrigger", look.StartTrigger),
            EndTrigger = r.Vector2("endTrigger", look.EndTrigger),
            StumpHeight = r.Float("stumpHeight", look.StumpHeight, min: 0.1f, max: 2f),
            PostMaterial = new Material(post) { Name = "pole", Specular = 0.4f, Glossiness = 0.6f },
            StartKnob = new Material(colours?.Color("startKnob", look.StartKnob.Color) ?? look.StartKnob.Color) { Name = "start pole", Specular = 0.5f, Emission = new Color(0.12f, 0.02f, 0f) },
            EndKnob = new Material(colours?.Color("endKnob", look.EndKnob.Color) ?? look.EndKnob.Color) { Name = "end pole", Specular = 0.5f, Emission = new Color(0f, 0.04f, 0.12f) },
            BrokenMaterial = new Material(colours?.Color("broken", look.BrokenMaterial.Color) ?? look.BrokenMaterial.Color) { Name = "broken pole", Specular = 0.05f },
            LabelSize = label?.Float("size", look.LabelSize, min: 0.05f) ?? look.LabelSize,
            LabelColor = label?.Color("color", look.LabelColor) ?? look.LabelColor,
            LabelRise = label?.Float("rise", look.LabelRise) ?? look.LabelRise,
            LabelSeconds = label?.Float("seconds", look.LabelSeconds, min: 0.05f) ?? look.LabelSeconds,
            FlashOutline = flash?.Color("outline", look.FlashOutline) ?? look.FlashOutline,
            FlashGlow = flash?.Color("glow", look.FlashGlow) ?? look.FlashGlow,
            FlashStrength = flash?.Float("strength", look.FlashStrength, min: 0f, max: 1f) ?? look.FlashStrength,
            FlashWidth = flash?.Float("width", look.FlashWidth, min: 0f) ?? look.FlashWidth,
        };
    }
}
