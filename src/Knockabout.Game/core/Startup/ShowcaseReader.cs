/*
 * Turns the showcase's JSON into plain definition records in two steps. ReadRoot first walks the
 * sections; on the way ReadObject and ReadElement enter names in _named, while the button and
 * joystick readers queue their lookups in _checks. Once the walk is over it runs the queue, so a
 * name may be used before the place in the file where it is defined. Both collections belong to
 * one reader instance, which is why Read makes a new one for each call. ReadPhysics stands apart
 * and touches neither. A bad value or a failed lookup throws through ContentReader.Error and ends
 * the read.
 */
using System.Numerics;
using Knockabout.Game.Core;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.UI;

namespace Knockabout.Game.Core.Startup;

/// <summary>
/// Reads <c>showcase.json</c> into a <see cref="ShowcaseDef"/>; nothing of the scene is built
/// here. The names a button or a stick refers to are checked too, so a file that reads builds.
/// </summary>
internal sealed class ShowcaseReader
{
    // what a name of the file stands for, in the order the builder meets them (the first one wins)
    private readonly Dictionary<string, (bool Image, bool Label)> _named = new(StringComparer.Ordinal);
    /// <summary>
    /// Lookups put off until the whole file has been walked. Each closure keeps the ContentReader
    /// of the place that made the reference, so a late failure is still reported against that
    /// place.
    /// </summary>
    private readonly List<Action> _checks = [];

    /// <summary>The scene of the file (its <c>physics</c> section is read by <see cref="ReadPhysics"/>).</summary>
    /// <exception cref="AssetLoadException">The file is malformed, or names an object it does not hold; the message names the file and the field.</exception>
    public static ShowcaseDef Read(ContentReader root) => new ShowcaseReader().ReadRoot(root);

    /// <summary>The ground and ragdolls of the <c>physics</c> section, or null when there is none.</summary>
    /// <exception cref="AssetLoadException">The section is malformed.</exception>
    public static ShowcasePhysicsDef? ReadPhysics(ContentReader root)
    {
        // Static and free of the name table, since ragdolls and ground refer to no showcase
        // object. ShowcaseRagdolls.Build calls it on its own pass over the same file.
        if (root.OptionalObject("physics") is not { } p)
        {
            // Null tells ShowcaseRagdolls.Build to return without creating anything.
            return null;
        }
        // Position and size are read with no fallback value. ToList reads the entries now, not on
        // later enumeration, so a malformed one throws before ShowcaseRagdolls.Build has created
        // its first object.
        var ground = p.Objects("ground", 0, int.MaxValue).Select(g => new ShowcaseGroundDef(g.Vector3("position"), g.Vector3("size"))).ToList();
        // Here inPlace alone has a fallback: left out, it is false and the hip stays free to
        // travel with the clip.
        var ragdolls = p.Objects("ragdolls", 0, int.MaxValue)
            .Select(r => new ShowcaseRagdollDef(r.String("body"), r.Vector3("position"), r.Vector3("rotation"), r.String("state"), r.Bool("inPlace", false)))
            .ToList();
        return new ShowcasePhysicsDef(ground, ragdolls);
    }

    /// <summary>
    /// The order of the reads matters: objects come before the canvas, so when an object and an
    /// element share a name, the object holds the entry in _named. The object is entered with
    /// neither image nor label, so a "count" click on that name then fails even if the element has
    /// a label.
    /// </summary>
    private ShowcaseDef ReadRoot(ContentReader root)
    {
        var sky = root.OptionalObject("sky") is { } s ? ReadSky(s) : null;
        var camera = root.OptionalObject("camera") is { } c ? ReadCamera(c) : null;
        // ToList is needed for more than the list: Select is lazy, and without it ReadObject would
        // not have filled _named by the time the checks run.
        var objects = root.Has("objects") ? root.Objects("objects", 0, int.MaxValue).Select(ReadObject).ToList() : [];
        var labels = root.Has("labels") ? root.Objects("labels", 0, int.MaxValue).Select(ReadLabel).ToList() : [];
        var ui = root.OptionalObject("ui") is { } u ? ReadCanvas(u) : null;
        // references by name are checked once everything they may point at is known
        foreach (var check in _checks)
        {
            // The checks run in the order they were queued and the first to fail throws, so one
            // bad reference is reported per read. A check must not queue another, as changing the
            // list inside this loop would throw.
            check();
        }
        return new ShowcaseDef(sky, camera, objects, labels, ui);
    }

    /// <summary>
    /// Every field stays null when the file leaves it out, so an absent colour can be told from one
    /// set to black. No fallback is chosen here, unlike in ReadMaterial.
    /// </summary>
    private static SkyDef ReadSky(ContentReader at) => new()
    {
        Top = OptionalColor(at, "top"),
        Horizon = OptionalColor(at, "horizon"),
        Bottom = OptionalColor(at, "bottom"),
        AmbientSky = OptionalColor(at, "ambientSky"),
        AmbientGround = OptionalColor(at, "ambientGround"),
        SunDirection = at.Has("sunDirection") ? at.Vector3("sunDirection") : null,
        SunColor = OptionalColor(at, "sunColor"),
        Fog = OptionalBool(at, "fog"),
        FogColor = OptionalColor(at, "fogColor"),
        FogStart = OptionalFloat(at, "fogStart"),
        FogEnd = OptionalFloat(at, "fogEnd"),
        ShadowStrength = OptionalFloat(at, "shadowStrength"),
    };

    /// <summary>
    /// A lookAt point takes precedence over a rotation. With both in the file, the rotation is not
    /// read at all and the record carries zero for it; with neither, the camera sits at its
    /// position with zero rotation.
    /// </summary>
    private static CameraDef ReadCamera(ContentReader at)
    {
        var position = at.Vector3("position", new Vector3(0, 5, -10));
        Vector3? lookAt = at.Has("lookAt") ? at.Vector3("lookAt", Vector3.Zero) : null;
        var rotation = lookAt == null ? at.Vector3("rotation", Vector3.Zero) : Vector3.Zero;
        return new CameraDef(position, lookAt, rotation, OptionalFloat(at, "fieldOfView"), OptionalFloat(at, "near"), OptionalFloat(at, "far"), OptionalColor(at, "background"));
    }

    /// <summary>
    /// Reads one object and, through itself, its whole subtree. The name is entered before the
    /// children are read, so a parent wins over a descendant of the same name, and a missing name
    /// becomes "Object", of which the first one holds the entry.
    /// </summary>
    private ObjectDef ReadObject(ContentReader at)
    {
        var name = at.Text("name", "Object");
        _named.TryAdd(name, (false, false));
        var position = at.Vector3("position", Vector3.Zero);
        var rotation = at.Vector3("rotation", Vector3.Zero);
        var scale = at.Vector3("scale", Vector3.One);
        ShapeDef? shape = null;
        MaterialDef? material = null;
        var castShadow = true;
        var receiveShadow = true;
        // An object without a shape is a bare node, for instance a parent that groups others. Its
        // material and shadow fields are then not read: the material stays null and both shadow
        // flags stay true.
        if (at.Has("shape"))
        {
            shape = ReadShape(at);
            material = ReadMaterial(at);
            castShadow = at.Bool("castShadow", true);
            receiveShadow = at.Bool("receiveShadow", true);
        }
        var children = at.Has("children") ? at.Objects("children", 0, int.MaxValue).Select(ReadObject).ToList() : [];
        return new ObjectDef(name, position, rotation, scale, shape, material, castShadow, receiveShadow, children);
    }

    /// <summary>
    /// World labels are not entered in _named, so a click aimed at one fails unless an object or a
    /// canvas element has the same name.
    /// </summary>
    private static WorldLabelDef ReadLabel(ContentReader at) => new(
        at.Text("name", "Label"),
        at.Vector3("position", Vector3.Zero),
        at.Vector3("rotation", Vector3.Zero),
        at.Text("text", ""),
        OptionalFloat(at, "size"),
        OptionalColor(at, "color"),
        OptionalColor(at, "outline"),
        OptionalFloat(at, "outlineWidth"),
        OptionalBool(at, "bold"),
        OptionalBool(at, "billboard"));

    // ------------------------------------------------------------------ UI

    private CanvasDef ReadCanvas(ContentReader at)
    {
        var name = at.Text("name", "Canvas");
        Vector2? resolution = at.Has("referenceResolution") ? at.Vector2("referenceResolution") : null;
        var match = OptionalFloat(at, "match");
        int? sortOrder = at.Has("sortOrder") ? at.Int("sortOrder") : null;
        var elements = at.Has("elements") ? at.Objects("elements", 0, int.MaxValue).Select(ReadElement).ToList() : [];
        return new CanvasDef(name, resolution, match, sortOrder, elements);
    }

    /// <summary>
    /// Reads one canvas element and its subtree. It enters the name first, so that a parent comes
    /// before its children in _named, then reads the look, and last the parts that may refer to
    /// other names.
    /// </summary>
    private ElementDef ReadElement(ContentReader at)
    {
        var name = at.Text("name", "Element");
        // the element's entry is filled in once its image and label are known
        var registered = _named.TryAdd(name, (false, false));
        var stretch = at.Bool("stretch", false);
        Vector2 anchorMin = default, anchorMax = default, pivot = default, position = default, size = default;
        // A stretched element skips these fields, so anchors, pivot, position and size stay zero
        // in the record. The offsets below are read in both cases.
        if (!stretch)
        {
            // The single anchor is the fallback for both corners. With anchor [0, 1] and anchorMax
            // [1, 1], anchorMin becomes (0, 1) and anchorMax (1, 1); with none of the three, both
            // are (0.5, 0.5).
            var anchor = at.Vector2("anchor", new Vector2(0.5f));
            anchorMin = at.Vector2("anchorMin", anchor);
            anchorMax = at.Vector2("anchorMax", anchor);
            pivot = at.Vector2("pivot", new Vector2(0.5f));
            position = at.Vector2("position", Vector2.Zero);
            size = at.Vector2("size", new Vector2(100f));
        }
        Vector2? offsetMin = at.Has("offsetMin") ? at.Vector2("offsetMin", Vector2.Zero) : null;
        Vector2? offsetMax = at.Has("offsetMax") ? at.Vector2("offsetMax", Vector2.Zero) : null;
        var rotation = at.Float("rotation", 0f);
        var scale = at.Vector2("scale", Vector2.One);
        var image = at.OptionalObject("image") is { } i ? ReadImage(i) : null;
        var label = at.OptionalObject("label") is { } l ? ReadUiLabel(l) : null;
        // A duplicate name must not overwrite the first entry. If two elements are called "Score"
        // and just the second has a label, a "count" click on "Score" fails, because the first one
        // is what the name stands for.
        if (registered)
        {
            _named[name] = (image != null, label != null);
        }
        var button = at.OptionalObject("button") is { } b ? ReadButton(b) : null;
        var joystick = at.OptionalObject("joystick") is { } j ? ReadJoystick(j) : null;
        // Declared ahead of the check below because the lambda captures the variable, not the list
        // in it. The check runs after the assignment further down and so sees the real children
        // instead of this empty list.
        List<ElementDef> children = [];
        if (joystick?.Handle is { } handle)
        {
            // The handle field sits inside the joystick object, so the error has to come from that
            // object's reader and not from the element's.
            var stick = at.Object("joystick");
            // checked with the rest, when the children below are known
            _checks.Add(() =>
            {
                if (!HasChild(children, handle))
                {
                    throw stick.Error("handle", $"'{handle}' is not a child of '{name}'");
                }
            });
        }
        children = at.Has("children") ? at.Objects("children", 0, int.MaxValue).Select(ReadElement).ToList() : [];
        return new ElementDef
        {
            Name = name,
            Stretch = stretch,
            AnchorMin = anchorMin,
            AnchorMax = anchorMax,
            Pivot = pivot,
            Position = position,
            Size = size,
            OffsetMin = offsetMin,
            OffsetMax = offsetMax,
            Rotation = rotation,
            Scale = scale,
            Image = image,
            Label = label,
            Button = button,
            Joystick = joystick,
            Children = children,
        };
    }

    // a path of names, one child deep at each step ("Ring/Knob")
    private static bool HasChild(List<ElementDef> children, string path)
    {
        var level = children;
        foreach (var part in path.Split('/'))
        {
            var next = level.Find(c => c.Name == part);
            if (next == null)
            {
                return false;
            }
            level = next.Children;
        }
        return true;
    }

    /// <summary>
    /// Type and fill method go through Choice, so an unknown word is an error while a missing one
    /// stays null.
    /// </summary>
    private static ImageDef ReadImage(ContentReader at) => new()
    {
        Sprite = at.Has("sprite") ? ReadSprite(at) : null,
        Color = OptionalColor(at, "color"),
        Raycast = OptionalBool(at, "raycast"),
        Type = Choice(at, "type", ("simple", ImageType.Simple), ("sliced", ImageType.Sliced), ("filled", ImageType.Filled)),
        FillMethod = Choice(at, "fillMethod", ("horizontal", FillMethod.Horizontal), ("vertical", FillMethod.Vertical), ("radial", FillMethod.Radial360)),
        FillAmount = OptionalFloat(at, "fillAmount"),
        FillOrigin = at.Has("fillOrigin") ? at.Int("fillOrigin") : null,
        FillClockwise = OptionalBool(at, "fillClockwise"),
        PreserveAspect = OptionalBool(at, "preserveAspect"),
    };

    /// <summary>
    /// The field is called "sprite" and holds the name itself; pixelsPerUnit is read beside it from
    /// the image object. Zero, a negative number or NaN fails the comparison and throws.
    /// </summary>
    private static SpriteDef ReadSprite(ContentReader at)
    {
        var name = at.Text("sprite", "");
        var pixelsPerUnit = at.Float("pixelsPerUnit", Sprite.ReferencePixelsPerUnit);
        return pixelsPerUnit > 0f ? new SpriteDef(name, pixelsPerUnit) : throw at.Error("pixelsPerUnit", "must be positive");
    }

    /// <summary>
    /// Raycast is the exception among these fields: it has a fixed fallback of false instead of
    /// null, so an absent value does not leave the choice to the component.
    /// </summary>
    private static UiLabelDef ReadUiLabel(ContentReader at) => new()
    {
        Text = at.Has("text") ? at.Text("text", "") : null,
        Size = OptionalFloat(at, "size"),
        MinSize = OptionalFloat(at, "minSize"),
        Bold = OptionalBool(at, "bold"),
        RichText = OptionalBool(at, "richText"),
        Color = OptionalColor(at, "color"),
        // text rarely takes touches; a label on a button passes them to the button's image
        Raycast = at.Bool("raycast", false),
        Wrap = OptionalBool(at, "wrap"),
        Overflow = Choice(at, "overflow", ("overflow", TextOverflow.Overflow), ("clip", TextOverflow.Clip), ("shrink", TextOverflow.Shrink)),
        Alignment = Choice(at, "alignment",
            ("center", TextAlignment.Center), ("left", TextAlignment.Left), ("right", TextAlignment.Right),
            ("top", TextAlignment.Top), ("bottom", TextAlignment.Bottom), ("top-left", TextAlignment.TopLeft),
            ("top-right", TextAlignment.TopRight), ("bottom-left", TextAlignment.BottomLeft), ("bottom-right", TextAlignment.BottomRight)),
        Outline = OptionalColor(at, "outline"),
        OutlineWidth = OptionalFloat(at, "outlineWidth"),
        Shadow = OptionalColor(at, "shadow"),
        ShadowOffset = at.Has("shadowOffset") ? at.Vector2("shadowOffset") : null,
    };

    private ButtonDef ReadButton(ContentReader at)
    {
        var normal = OptionalColor(at, "normal");
        var highlighted = OptionalColor(at, "highlighted");
        var pressed = OptionalColor(at, "pressed");
        var disabled = OptionalColor(at, "disabled");
        var fade = OptionalFloat(at, "fade");
        var clicks = at.Has("onClick") ? at.Objects("onClick", 0, int.MaxValue).Select(ReadClick).ToList() : [];
        return new ButtonDef(normal, highlighted, pressed, disabled, fade, clicks);
    }

    /// <summary>
    /// Makes the record for one click action and queues the check its target needs. The lookup
    /// can't happen here, since the target may be the element being read or one further down the
    /// file. The action word is matched with case.
    /// </summary>
    private ClickDef ReadClick(ContentReader at)
    {
        var action = at.Text("action", "");
        var target = at.Text("target", "");
        switch (action)
        {
            case "spin":
            {
                var degrees = at.Float("degrees", 180f);
                // The duration is held to at least 0.01, so "seconds": 0 gives 0.01 and the record
                // carries no zero or negative time.
                var seconds = MathF.Max(0.01f, at.Float("seconds", 0.5f));
                // A spin needs the object to exist and nothing more, so a mesh object will do as
                // well as a canvas element.
                _checks.Add(() => Named(target, at));
                return new SpinDef(target, degrees, seconds);
            }
            case "count":
            {
                var format = at.Text("format", "{0}");
                // The count is written as text, so the target must be an element with a label.
                _checks.Add(() => Require(target, at, label: true));
                return new CountDef(target, format);
            }
            case "fill":
            {
                var step = at.Float("step", 0.25f);
                var labelName = at.Text("label", "");
                var percent = at.Text("format", "{0:0}%");
                // Two names may be involved: the target needs an image whose fill can advance, and
                // the label is looked up just when one is given.
                _checks.Add(() =>
                {
                    Require(target, at, label: false);
                    if (labelName.Length > 0)
                    {
                        Require(labelName, at, label: true);
                    }
                });
                return new FillDef(target, step, labelName.Length > 0 ? labelName : null, percent);
            }
            default:
                throw at.Error("action", $"'{action}' is not one of spin, count, fill");
        }
    }

    /// <summary>
    /// Empty names for handle and turns become null, which means not set. The turns target may be
    /// any entry of _named and is checked here; the handle is relative to the joystick's own
    /// element, so ReadElement checks it against the children.
    /// </summary>
    private JoystickDef ReadJoystick(ContentReader at)
    {
        var handleRange = OptionalFloat(at, "handleRange");
        var deadZone = OptionalFloat(at, "deadZone");
        var axes = Choice(at, "axes", ("both", AxisOptions.Both), ("horizontal", AxisOptions.Horizontal), ("vertical", AxisOptions.Vertical));
        var handle = at.Text("handle", "");
        var turns = at.Text("turns", "");
        if (turns.Length > 0)
        {
            _checks.Add(() => Named(turns, at));
        }
        return new JoystickDef(handleRange, deadZone, axes, handle.Length > 0 ? handle : null, turns.Length > 0 ? turns : null);
    }

    private (bool Image, bool Label) Named(string name, ContentReader at) =>
        _named.TryGetValue(name, out var o) ? o : throw at.Error("target", $"'{name}' names no object of the showcase");

    /// <summary>
    /// The flag picks which half of the entry counts: true asks for a label, false for an image.
    /// Objects outside the canvas are entered with neither, so they fail both ways.
    /// </summary>
    private void Require(string name, ContentReader at, bool label)
    {
        var o = Named(name, at);
        if (label ? !o.Label : !o.Image)
        {
            throw at.Error("target", $"'{name}' has no {(label ? nameof(Label) : "Image")}");
        }
    }

    /// <summary>
    /// Maps a word of the file to an enum value, ignoring case: "Sliced" and "sliced" both give
    /// ImageType.Sliced. An absent or empty field gives null, and any other word throws with the
    /// list of accepted ones. The struct constraint makes T? a real nullable, so null differs from
    /// the enum's zero value.
    /// </summary>
    private static T? Choice<T>(ContentReader at, string name, params (string Name, T Value)[] choices) where T : struct
    {
        var text = at.Text(name, "");
        if (text.Length == 0)
        {
            return null;
        }
        foreach (var (n, v) in choices)
        {
            if (string.Equals(n, text, StringComparison.OrdinalIgnoreCase))
            {
                return v;
            }
        }
        throw at.Error(name, $"'{text}' is not one of {string.Join(", ", choices.Select(c => c.Name))}");
    }

    /// <summary>
    /// Each shape reads just its own fields and leaves the rest of the record at zero. The
    /// arguments are positional (size, radius, height, slices, stacks, subdivisions), and a
    /// capsule's rings travel in the stacks slot, so whoever builds the mesh must go by the shape's
    /// name. Unlike Choice, the switch minds case.
    /// </summary>
    private static ShapeDef ReadShape(ContentReader at)
    {
        var shape = at.Text("shape", "");
        return shape switch
        {
            "box" => new ShapeDef(shape, at.Vector3("size", Vector3.One), 0f, 0f, 0, 0, 0),
            "sphere" => new ShapeDef(shape, default, at.Float("radius", 0.5f), 0f, at.Int("slices", 12), at.Int("stacks", 8), 0),
            "capsule" => new ShapeDef(shape, default, at.Float("radius", 0.5f), at.Float("height", 2f), at.Int("slices", 10), at.Int("rings", 3), 0),
            "cylinder" => new ShapeDef(shape, default, at.Float("radius", 0.5f), at.Float("height", 2f), at.Int("slices", 12), 0, 0),
            "plane" => Plane(at),
            _ => throw at.Error("shape", $"'{shape}' is not one of box, sphere, capsule, cylinder, plane"),
        };
    }

    /// <summary>
    /// The file gives a plane two numbers, which go to X and Z: [10, 4] becomes (10, 0, 4).
    /// </summary>
    private static ShapeDef Plane(ContentReader at)
    {
        var size = at.Vector2("size", new Vector2(10, 10));
        return new ShapeDef("plane", new Vector3(size.X, 0f, size.Y), 0f, 0f, 0, 0, at.Int("subdivisions", 1));
    }

    /// <summary>
    /// Values here have concrete fallbacks, so the record is complete apart from the texture, which
    /// is null when absent.
    /// </summary>
    private static MaterialDef ReadMaterial(ContentReader at) => new(
        at.Color("color", Color.White),
        at.Color("emission", Color.Black),
        at.Float("specular", 0.15f),
        at.Float("glossiness", 0.4f),
        at.Bool("unlit", false),
        at.Bool("transparent", false),
        at.Vector2("textureScale", Vector2.One),
        at.Vector2("textureOffset", Vector2.Zero),
        at.OptionalObject("texture") is { } t ? ReadTexture(t) : null);

    /// <summary>
    /// A path wins over the generated kinds: the other fields are then not read and get fillers.
    /// For a generated texture Path is null, which is what tells the two apart, and cells is raised
    /// to at least 1.
    /// </summary>
    private static TextureDef ReadTexture(ContentReader at)
    {
        if (at.Has("path"))
        {
            return new TextureDef(at.Text("path", ""), "", 0, 0, Color.White, Color.White);
        }
        var kind = at.Text("kind", "");
        var size = at.Int("size", 64);
        var cells = Math.Max(1, at.Int("cells", 8));
        var a = at.Color("a", Color.White);
        var b = at.Color("b", new Color(0.85f, 0.85f, 0.85f));
        return kind is "checker" or "noise" ? new TextureDef(null, kind, size, cells, a, b) : throw at.Error("kind", $"'{kind}' is not one of checker, noise (or give a path)");
    }

    /// <summary>
    /// This and the two helpers below keep "not in the file" apart from a real value: a missing
    /// field gives null, not black, 0 or false.
    /// </summary>
    private static Color? OptionalColor(ContentReader at, string field) => at.Has(field) ? at.Color(field) : null;

    private static float? OptionalFloat(ContentReader at, string field) => at.Has(field) ? at.Float(field) : null;

    private static bool? OptionalBool(ContentReader at, string field) => at.Has(field) ? at.Bool(field, false) : null;
}
