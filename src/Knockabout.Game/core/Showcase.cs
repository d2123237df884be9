/*
 * Turns a JSON description into live scene objects in two passes, then leaves behind the click
 * handlers and routines that animate them. Build checks the scene and hands the parsed root to a
 * Reader, which walks it section by section, creating objects and entering shapes and UI elements
 * in a name table. Whatever refers to another object by name is queued as a link and run after the
 * walk, so an entry may point at one further down. Links attach button listeners and start stick
 * routines. Those that turn an object share one Turntable for it, which holds its current and
 * target yaw between clicks, frames and routines.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Knockabout.Platform;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;
using UiImage = Knockabout.Platform.UI.Image;

namespace Knockabout.Game.Core;

/// <summary>
/// A small lit scene that shows the renderer at work until the game's own start-up scene exists:
/// a floating island, a few primitives, a figure made of primitives, a camera, a sky, a title
/// label and a screen of UI (title panel, PLAY button, fill bar and dial, a stick), all described
/// by <c>content/showcase.json</c>.
/// </summary>
/// <remarks>
/// <para>The file holds <c>sky</c>, <c>camera</c>, <c>objects</c>, <c>labels</c> and <c>ui</c>.
/// Colours are "#RRGGBB" (or "#RRGGBBAA"), positions, rotations (Euler degrees) and sizes are
/// [x, y, z]. An object has a <c>name</c>, an optional <c>shape</c> (box, sphere, capsule,
/// cylinder, plane) with its <c>size</c> or <c>radius</c> and <c>height</c>, a <c>position</c>,
/// <c>rotation</c>, <c>scale</c>, a <c>color</c> and the other material values, and
/// <c>children</c> placed relative to it.</para>
/// <para><c>ui</c> is a canvas (<c>name</c>, <c>referenceResolution</c>, <c>match</c>,
/// <c>sortOrder</c>) with <c>elements</c>. An element has a <c>name</c>, its rectangle in canvas
/// units ([x, y], y up: <c>anchor</c> or <c>anchorMin</c>/<c>anchorMax</c>, <c>pivot</c>,
/// <c>position</c>, <c>size</c>, or <c>stretch</c> with optional <c>offsetMin</c>/<c>offsetMax</c>;
/// <c>rotation</c> in degrees, <c>scale</c>), optionally an <c>image</c>, a <c>label</c>, a
/// <c>button</c> and a <c>joystick</c>, and <c>children</c>. A button's <c>onClick</c> lists
/// actions on named objects: <c>spin</c> (turn an object about y by <c>degrees</c> over
/// <c>seconds</c>), <c>count</c> (write the click count into a label through <c>format</c>) and
/// <c>fill</c> (advance an image's fill by <c>step</c>, wrapping past full, optionally writing
/// the percentage into <c>label</c> through <c>format</c>). A joystick names its <c>handle</c>
/// child and may name an object it <c>turns</c> to face the stick's direction.</para>
/// </remarks>
public static class Showcase
{
    /// <summary>The content file the scene is read from.</summary>
    public const string FileName = "showcase.json";

    /// <summary>
    /// Builds the showcase into the active scene (<paramref name="scene"/> while a
    /// <see cref="SceneManager.LoadSingle"/> builder runs). A missing or broken file is logged,
    /// naming the file and the field, and leaves the scene empty.
    /// </summary>
    public static void Build(Engine engine, Knockabout.Platform.Scene.Scene scene)
    {
        // Objects are created through the engine without naming a scene, so a mismatch here would
        // fill a different scene from the one the caller passed. It throws outside the try below,
        // so it reaches the caller and isn't logged as a content error.
        if (engine.Scenes.Active != scene)
        {
            throw new InvalidOperationException($"the showcase builds into the active scene, not '{scene.Name}'");
        }
        var path = Path.Combine(engine.Assets.ContentRoot, FileName);
        // Only AssetLoadException is turned into a log line; any other exception passes on to the
        // caller.
        try
        {
            // A new Reader for each build keeps names, turntables and queued links of one build
            // out of the next.
            new Reader().Build(engine, ContentReader.Load(engine.Assets.ContentRoot, FileName));
        }
        catch (AssetLoadException e)
        {
            engine.Log.Error($"The showcase could not be built from {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Holds the state of a single build. The listeners and routines it wires capture the objects
    /// they need, so they keep working after Build has returned.
    /// </summary>
    private sealed class Reader
    {
        /// <summary>
        /// Keyed by the full recipe of a generated texture; textures loaded from a path don't enter
        /// this table.
        /// </summary>
        private readonly Dictionary<string, Texture> _textures = [];
        /// <summary>
        /// Shapes and UI elements share this one set of names. The sky, the camera, world labels
        /// and the canvas root aren't entered, so no action or stick can refer to them.
        /// </summary>
        private readonly Dictionary<string, SceneObject> _named = [];
        /// <summary>
        /// One entry per turned object, so that a button and a stick acting on the same object work
        /// on the same yaw.
        /// </summary>
        private readonly Dictionary<SceneObject, Turntable> _turntables = [];
        /// <summary>
        /// Sprites made here, keyed by name and pixels-per-unit; a built-in used at its own density
        /// is returned without an entry.
        /// </summary>
        private readonly Dictionary<string, Sprite> _sprites = [];
        /// <summary>
        /// Deferred wiring, run in the order it was queued. Each link looks up its names only when
        /// it runs.
        /// </summary>
        private readonly List<Action> _links = [];

        public void Build(Engine engine, ContentReader root)
        {
            if (root.OptionalObject("sky") is { } sky)
            {
                BuildSky(engine.CreateObject("Sky").AddComponent<SceneSky>(), sky);
            }
            if (root.OptionalObject("camera") is { } cam)
            {
                BuildCamera(engine.CreateObject("Camera"), cam);
            }
            if (root.Has("objects"))
            {
                foreach (var o in root.Objects("objects", 0, int.MaxValue))
                {
                    BuildObject(engine, null, o);
                }
            }
            if (root.Has("labels"))
            {
                foreach (var l in root.Objects("labels", 0, int.MaxValue))
                {
                    BuildLabel(engine, l);
                }
            }
            if (root.OptionalObject("ui") is { } ui)
            {
                BuildCanvas(engine, ui);
            }
            // references by name are joined once everything they may point at exists
            foreach (var link in _links)
            {
                // A name that matches nothing throws here, after the objects have been created,
                // and the remaining links don't run.
                link();
            }
        }

        /// <summary>
        /// Each field falls back to the value the component already holds, so a file needs to give
        /// just what differs from the component's defaults.
        /// </summary>
        private void BuildSky(SceneSky sky, ContentReader at)
        {
            sky.SkyTop = at.Color("top", sky.SkyTop);
            sky.SkyHorizon = at.Color("horizon", sky.SkyHorizon);
            sky.SkyBottom = at.Color("bottom", sky.SkyBottom);
            sky.AmbientSky = at.Color("ambientSky", sky.AmbientSky);
            sky.AmbientGround = at.Color("ambientGround", sky.AmbientGround);
            sky.SunDirection = at.Vector3("sunDirection", sky.SunDirection);
            sky.SunColor = at.Color("sunColor", sky.SunColor);
            sky.FogEnabled = at.Bool("fog", sky.FogEnabled);
            // Without its own colour the fog takes the horizon colour, which makes distant objects
            // fade into the sky. The horizon must therefore be set before this line.
            sky.FogColor = at.Color("fogColor", sky.SkyHorizon);
            sky.FogStart = at.Float("fogStart", sky.FogStart);
            sky.FogEnd = at.Float("fogEnd", sky.FogEnd);
            sky.ShadowStrength = at.Float("shadowStrength", sky.ShadowStrength);
        }

        private void BuildCamera(SceneObject o, ContentReader at)
        {
            var cam = o.AddComponent<Camera>();
            o.Transform.Position = at.Vector3("position", new Vector3(0, 5, -10));
            // The position has to be set first, because looking at a point depends on where the
            // camera stands. When both fields are given, lookAt wins and rotation isn't read.
            if (at.Has("lookAt"))
            {
                o.Transform.LookAt(at.Vector3("lookAt", Vector3.Zero));
            }
            else
            {
                o.Transform.EulerAngles = at.Vector3("rotation", Vector3.Zero);
            }
            cam.FieldOfView = at.Float("fieldOfView", cam.FieldOfView);
            cam.Near = at.Float("near", cam.Near);
            cam.Far = at.Float("far", cam.Far);
            cam.BackgroundColor = at.Color("background", cam.BackgroundColor);
        }

        /// <summary>
        /// Creates one object and then its children, depth first. An object without a shape gets no
        /// renderer and serves as a group whose transform moves its children.
        /// </summary>
        private void BuildObject(Engine engine, Transform? parent, ContentReader at)
        {
            var o = engine.CreateObject(at.Text("name", "Object"), parent);
            // The first object to use a name keeps it; a later duplicate is still created, but
            // links to that name reach the first one. A parent is entered before its children.
            _named.TryAdd(o.Name, o);
            o.Transform.LocalPosition = at.Vector3("position", Vector3.Zero);
            o.Transform.LocalEulerAngles = at.Vector3("rotation", Vector3.Zero);
            o.Transform.LocalScale = at.Vector3("scale", Vector3.One);
            if (at.Has("shape"))
            {
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = Shape(at);
                // Each shape gets a material of its own, named after its object, so changing one
                // object's material leaves the others as they are. Equal generated textures are
                // still shared.
                r.SharedMaterial = MaterialOf(at, o.Name);
                r.CastShadow = at.Bool("castShadow", true);
                r.ReceiveShadow = at.Bool("receiveShadow", true);
            }
            if (at.Has("children"))
            {
                foreach (var c in at.Objects("children", 0, int.MaxValue))
                {
                    BuildObject(engine, o.Transform, c);
                }
            }
        }

        /// <summary>
        /// These labels stand in the 3D world and are placed by position and rotation. Labels that
        /// a count or fill action writes to are the UI kind, built in BuildUiLabel.
        /// </summary>
        private void BuildLabel(Engine engine, ContentReader at)
        {
            var o = engine.CreateObject(at.Text("name", "Label"));
            o.Transform.Position = at.Vector3("position", Vector3.Zero);
            o.Transform.EulerAngles = at.Vector3("rotation", Vector3.Zero);
            var label = o.AddComponent<WorldLabel>();
            label.Text = at.Text("text", "");
            label.Size = at.Float("size", label.Size);
            label.Color = at.Color("color", label.Color);
            label.OutlineColor = at.Color("outline", label.OutlineColor);
            label.OutlineWidth = at.Float("outlineWidth", label.OutlineWidth);
            label.Bold = at.Bool("bold", label.Bold);
            label.Billboard = at.Bool("billboard", label.Billboard);
        }

        // ------------------------------------------------------------------ UI

        private void BuildCanvas(Engine engine, ContentReader at)
        {
            var o = engine.CreateObject(at.Text("name", "Canvas"));
            o.AddComponent<RectTransform>();
            var canvas = o.AddComponent<Canvas>();
            canvas.ReferenceResolution = at.Vector2("referenceResolution", canvas.ReferenceResolution);
            canvas.MatchWidthOrHeight = at.Float("match", canvas.MatchWidthOrHeight);
            canvas.SortOrder = at.Int("sortOrder", canvas.SortOrder);
            if (at.Has("elements"))
            {
                foreach (var element in at.Objects("elements", 0, int.MaxValue))
                {
                    // Elements are parented to the canvas object, so the anchors of the outermost
                    // ones refer to the canvas rectangle and those of nested ones to their
                    // parent's.
                    BuildElement(engine, o.Transform, element);
                }
            }
        }

        /// <summary>
        /// Sets the rectangle first, then adds the optional components to the same object, then
        /// recurses. Children come last, so a joystick's handle doesn't exist yet when the joystick
        /// is built and has to be found by a link.
        /// </summary>
        private void BuildElement(Engine engine, Transform parent, ContentReader at)
        {
            var rt = UiUtility.CreateUiObject(engine, at.Text("name", "Element"), parent);
            var o = rt.SceneObject;
            // As with shapes, the first use of a name wins, and a shape built earlier takes
            // precedence over an element of the same name.
            _named.TryAdd(o.Name, o);
            if (at.Bool("stretch", false))
            {
                rt.Stretch();
            }
            else
            {
                // The single anchor is the fallback for both corners. With anchor [0, 1] alone,
                // both corners become (0, 1), a point; with anchorMax [1, 0.5] alone, anchorMin
                // stays at (0.5, 0.5) and the element spans the right half of its parent's width.
                var anchor = at.Vector2("anchor", new Vector2(0.5f));
                rt.SetAnchors(at.Vector2("anchorMin", anchor), at.Vector2("anchorMax", anchor));
                rt.Pivot = at.Vector2("pivot", new Vector2(0.5f));
                rt.AnchoredPosition = at.Vector2("position", Vector2.Zero);
                rt.SizeDelta = at.Vector2("size", new Vector2(100f));
            }
            // Applied after either branch, so an offset adjusts the rectangle set above. The Has
            // tests matter: reading a missing offset with its zero default would overwrite an edge
            // that the size and position had just placed.
            if (at.Has("offsetMin"))
            {
                rt.OffsetMin = at.Vector2("offsetMin", Vector2.Zero);
            }
            if (at.Has("offsetMax"))
            {
                rt.OffsetMax = at.Vector2("offsetMax", Vector2.Zero);
            }
            // UI turns about z alone and keeps a z scale of 1, so elements stay flat in the canvas
            // plane.
            o.Transform.LocalEulerAngles = new Vector3(0f, 0f, at.Float("rotation", 0f));
            var scale = at.Vector2("scale", Vector2.One);
            o.Transform.LocalScale = new Vector3(scale.X, scale.Y, 1f);
            if (at.OptionalObject("image") is { } image)
            {
                BuildImage(o.AddComponent<UiImage>(), image);
            }
            if (at.OptionalObject("label") is { } label)
            {
                BuildUiLabel(o.AddComponent<Label>(), label);
            }
            if (at.OptionalObject("button") is { } button)
            {
                BuildButton(o.AddComponent<Button>(), button);
            }
            if (at.OptionalObject("joystick") is { } stick)
            {
                BuildJoystick(o.AddComponent<Joystick>(), stick);
            }
            if (at.Has("children"))
            {
                foreach (var c in at.Objects("children", 0, int.MaxValue))
                {
                    BuildElement(engine, o.Transform, c);
                }
            }
        }

        private void BuildImage(UiImage image, ContentReader at)
        {
            if (at.Has("sprite"))
            {
                image.Sprite = SpriteOf(at.Text("sprite", ""), at.Float("pixelsPerUnit", Sprite.ReferencePixelsPerUnit), at);
            }
            image.Color = at.Color("color", image.Color);
            image.RaycastTarget = at.Bool("raycast", image.RaycastTarget);
            image.ImageType = Choice(at, "type", image.ImageType, ("simple", ImageType.Simple), ("sliced", ImageType.Sliced), ("filled", ImageType.Filled));
            image.FillMethod = Choice(at, "fillMethod", image.FillMethod, ("horizontal", FillMethod.Horizontal), ("vertical", FillMethod.Vertical), ("radial", FillMethod.Radial360));
            image.FillAmount = at.Float("fillAmount", image.FillAmount);
            image.FillOrigin = at.Int("fillOrigin", image.FillOrigin);
            image.FillClockwise = at.Bool("fillClockwise", image.FillClockwise);
            image.PreserveAspect = at.Bool("preserveAspect", image.PreserveAspect);
        }

        private void BuildUiLabel(Label label, ContentReader at)
        {
            label.Text = at.Text("text", label.Text);
            label.FontSize = at.Float("size", label.FontSize);
            label.MinFontSize = at.Float("minSize", label.MinFontSize);
            label.Bold = at.Bool("bold", label.Bold);
            label.RichText = at.Bool("richText", label.RichText);
            label.Color = at.Color("color", label.Color);
            // text rarely takes touches; a label on a button passes them to the button's image
            label.RaycastTarget = at.Bool("raycast", false);
            // The file offers a yes or no where the label has a mode, so the current mode is
            // turned into a bool to act as the fallback: a label that wraps by default keeps
            // wrapping unless the file says false.
            label.WrapMode = at.Bool("wrap", label.WrapMode == TextWrapMode.Wrap) ? TextWrapMode.Wrap : TextWrapMode.NoWrap;
            label.Overflow = Choice(at, "overflow", label.Overflow, ("overflow", TextOverflow.Overflow), ("clip", TextOverflow.Clip), ("shrink", TextOverflow.Shrink));
            label.Alignment = Choice(at, "alignment", label.Alignment,
                ("center", TextAlignment.Center), ("left", TextAlignment.Left), ("right", TextAlignment.Right),
                ("top", TextAlignment.Top), ("bottom", TextAlignment.Bottom), ("top-left", TextAlignment.TopLeft),
                ("top-right", TextAlignment.TopRight), ("bottom-left", TextAlignment.BottomLeft), ("bottom-right", TextAlignment.BottomRight));
            label.OutlineColor = at.Color("outline", label.OutlineColor);
            label.OutlineWidth = at.Float("outlineWidth", label.OutlineWidth);
            label.ShadowColor = at.Color("shadow", label.ShadowColor);
            label.ShadowOffset = at.Vector2("shadowOffset", label.ShadowOffset);
        }

        private void BuildButton(Button button, ContentReader at)
        {
            var c = button.Colors;
            // The colours are copied with changes and assigned back as a whole; states missing
            // from the file keep the button's own colours.
            button.Colors = c with
            {
                NormalColor = at.Color("normal", c.NormalColor),
                HighlightedColor = at.Color("highlighted", c.HighlightedColor),
                PressedColor = at.Color("pressed", c.PressedColor),
                DisabledColor = at.Color("disabled", c.DisabledColor),
                FadeDuration = at.Float("fade", c.FadeDuration),
            };
            if (!at.Has("onClick"))
            {
                return;
            }
            foreach (var a in at.Objects("onClick", 0, int.MaxValue))
            {
                BuildAction(button, a);
            }
        }

        /// <summary>
        /// Reads one action's fields at once, so an unknown action fails during the walk, but
        /// leaves the target's lookup to a link. A button may have several actions; each adds its
        /// own listener.
        /// </summary>
        private void BuildAction(Button button, ContentReader at)
        {
            var action = at.Text("action", "");
            var target = at.Text("target", "");
            switch (action)
            {
                case "spin":
                    var degrees = at.Float("degrees", 180f);
                    // Ease divides the frame time by this value. The floor keeps it positive: a
                    // negative duration would make the progress run backwards and the turn would
                    // never finish.
                    var seconds = MathF.Max(0.01f, at.Float("seconds", 0.5f));
                    _links.Add(() =>
                    {
                        // The turntable records the object's starting angles when it is made, so
                        // it must be fetched in the link, once the rotation from the file has been
                        // applied.
                        var table = TurntableOf(Named(target, at));
                        button.OnClick.AddListener(() => table.Spin(button, degrees, seconds));
                    });
                    break;
                case "count":
                    var format = at.Text("format", "{0}");
                    _links.Add(() =>
                    {
                        var label = Require<Label>(Named(target, at), at);
                        // The count lives in the closure, so each count action has its own,
                        // starting at zero with each build. It is raised before formatting, so the
                        // first click writes 1.
                        var clicks = 0;
                        button.OnClick.AddListener(() => label.Text = string.Format(CultureInfo.InvariantCulture, format, ++clicks));
                    });
                    break;
                case "fill":
                    var step = at.Float("step", 0.25f);
                    var labelName = at.Text("label", "");
                    var percent = at.Text("format", "{0:0}%");
                    _links.Add(() =>
                    {
                        var image = Require<UiImage>(Named(target, at), at);
                        var label = labelName.Length > 0 ? Require<Label>(Named(labelName, at), at) : null;
                        button.OnClick.AddListener(() =>
                        {
                            var next = image.FillAmount + step;
                            // With a step of 0.25, a fill of 0.75 goes to 1 and stays full for one
                            // click; the next gives 1.25 and wraps to 0.25. The small margin
                            // absorbs rounding: ten steps of 0.1 add up to slightly more than 1 in
                            // floats, and a plain test against 1 would drop the bar to almost
                            // empty instead of showing it full.
                            image.FillAmount = next > 1.0001f ? next - 1f : next;
                            if (label != null)
                            {
                                label.Text = string.Format(CultureInfo.InvariantCulture, percent, image.FillAmount * 100f);
                            }
                        });
                    });
                    break;
                default:
                    throw at.Error("action", $"'{action}' is not one of spin, count, fill");
            }
        }

        private void BuildJoystick(Joystick stick, ContentReader at)
        {
            // The element that carries the joystick is its own background, so the size of the
            // stick's area comes from that element's rectangle.
            stick.background = stick.RectTransform;
            stick.handleRange = at.Float("handleRange", stick.handleRange);
            stick.deadZone = at.Float("deadZone", stick.deadZone);
            stick.axisOptions = Choice(at, "axes", stick.axisOptions, ("both", AxisOptions.Both), ("horizontal", AxisOptions.Horizontal), ("vertical", AxisOptions.Vertical));
            var handle = at.Text("handle", "");
            var turns = at.Text("turns", "");
            _links.Add(() =>
            {
                if (handle.Length > 0)
                {
                    // The handle is looked up under the stick and not in the shared name table, so
                    // several sticks can each have a child of the same name.
                    var h = stick.Transform.Find(handle) ?? throw at.Error("handle", $"'{handle}' is not a child of '{stick.Name}'");
                    stick.handle = Require<RectTransform>(h.SceneObject, at);
                }
                if (turns.Length > 0)
                {
                    // The routine belongs to the stick, while the turntable belongs to the turned
                    // object and may also be driven by a button.
                    stick.StartRoutine(TurntableOf(Named(turns, at)).Follow(stick));
                }
            });
        }

        // A built-in sprite at another pixels-per-unit keeps its picture and border but draws its
        // border larger or smaller in canvas units (rounder or tighter corners).
        private Sprite SpriteOf(string name, float pixelsPerUnit, ContentReader at)
        {
            if (pixelsPerUnit <= 0f)
            {
                throw at.Error("pixelsPerUnit", "must be positive");
            }
            // A name outside the built-in set isn't an error: it leads to a new sprite of that
            // name with default border and size.
            Sprite? builtIn = name switch
            {
                Sprite.WhiteName => Sprite.White,
                Sprite.RoundedName => Sprite.Rounded,
                Sprite.CircleName => Sprite.Circle,
                Sprite.RingName => Sprite.Ring,
                _ => null,
            };
            if (builtIn != null && pixelsPerUnit == builtIn.PixelsPerUnit)
            {
                return builtIn;
            }
            // The density is part of the key, so one picture used at 50 and at 100 gives two
            // sprites, while repeated use of the same pair gives one.
            var key = string.Create(CultureInfo.InvariantCulture, $"{name}@{pixelsPerUnit}");
            if (!_sprites.TryGetValue(key, out var sprite))
            {
                sprite = new Sprite(name) { PixelsPerUnit = pixelsPerUnit, Border = builtIn?.Border ?? default, Size = builtIn?.Size ?? default };
                _sprites[key] = sprite;
            }
            return sprite;
        }

        /// <summary>
        /// Turns a name from the file into its object, or stops the build with an error that quotes
        /// the name. Call it from a link, when the table is complete.
        /// </summary>
        private SceneObject Named(string name, ContentReader at) =>
            _named.TryGetValue(name, out var o) ? o : throw at.Error("target", $"'{name}' names no object of the showcase");

        /// <summary>
        /// Checks while linking that the target has the needed component, so a wrong target fails
        /// during the build and not at the first click.
        /// </summary>
        private T Require<T>(SceneObject o, ContentReader at) where T : Component =>
            o.GetComponent<T>() ?? throw at.Error("target", $"'{o.Name}' has no {typeof(T).Name}");

        /// <summary>
        /// Gives back the same turntable for the same object. Two of them would each remember a
        /// different yaw, and the object would jump whenever control passed from one to the other.
        /// </summary>
        private Turntable TurntableOf(SceneObject o)
        {
            if (!_turntables.TryGetValue(o, out var table))
            {
                table = new Turntable(o.Transform);
                _turntables[o] = table;
            }
            return table;
        }

        /// <summary>
        /// Maps a word of the file to an enum value, ignoring case. Missing or empty text gives the
        /// fallback; an unknown word throws, listing the accepted ones. The switches on action,
        /// shape and texture kind differ in that they match case exactly.
        /// </summary>
        private static T Choice<T>(ContentReader at, string name, T fallback, params (string Name, T Value)[] choices)
        {
            var text = at.Text(name, "");
            if (text.Length == 0)
            {
                return fallback;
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
        /// Reads just the fields of the chosen shape, so fields meant for another shape are ignored
        /// without an error.
        /// </summary>
        private Mesh Shape(ContentReader at)
        {
            var shape = at.Text("shape", "");
            return shape switch
            {
                "box" => Mesh.Box(at.Vector3("size", Vector3.One)),
                "sphere" => Mesh.Sphere(at.Float("radius", 0.5f), at.Int("slices", 12), at.Int("stacks", 8)),
                "capsule" => Mesh.Capsule(at.Float("radius", 0.5f), at.Float("height", 2f), at.Int("slices", 10), at.Int("rings", 3)),
                "cylinder" => Mesh.Cylinder(at.Float("radius", 0.5f), at.Float("height", 2f), at.Int("slices", 12)),
                "plane" => PlaneOf(at),
                _ => throw at.Error("shape", $"'{shape}' is not one of box, sphere, capsule, cylinder, plane"),
            };
        }

        private Mesh PlaneOf(ContentReader at)
        {
            // Here size has two numbers, the plane's extents, while for a box the same field has
            // three.
            var size = at.Vector2("size", new Vector2(10, 10));
            return Mesh.Plane(size.X, size.Y, at.Int("subdivisions", 1));
        }

        private Material MaterialOf(ContentReader at, string name)
        {
            var m = new Material(at.Color("color", Color.White))
            {
                Name = name,
                Emission = at.Color("emission", Color.Black),
                Specular = at.Float("specular", 0.15f),
                Glossiness = at.Float("glossiness", 0.4f),
                Unlit = at.Bool("unlit", false),
                Transparent = at.Bool("transparent", false),
                TextureScale = at.Vector2("textureScale", Vector2.One),
                TextureOffset = at.Vector2("textureOffset", Vector2.Zero),
            };
            if (at.OptionalObject("texture") is { } t)
            {
                m.MainTexture = TextureOf(t);
            }
            return m;
        }

        // Procedural textures are named by their values, so equal ones share one upload.
        private Texture TextureOf(ContentReader at)
        {
            // A path takes precedence over the procedural fields, which are then not read.
            if (at.Has("path"))
            {
                return Texture.FromFile(at.Text("path", ""));
            }
            var kind = at.Text("kind", "");
            var size = at.Int("size", 64);
            // At least one cell, because ValueNoise takes remainders by this number and zero would
            // throw.
            var cells = Math.Max(1, at.Int("cells", 8));
            var a = at.Color("a", Color.White);
            var b = at.Color("b", new Color(0.85f, 0.85f, 0.85f));
            var key = string.Create(CultureInfo.InvariantCulture, $"showcase:{kind}:{size}:{cells}:{a.ToHex()}:{b.ToHex()}");
            if (_textures.TryGetValue(key, out var known))
            {
                return known;
            }
            // With size 64 and 8 cells, a checker square is 8 pixels wide: pixel (7, 0) sums to 0
            // and gets a, (8, 0) sums to 1 and gets b, (8, 8) sums to 2 and gets a again.
            // Multiplying before the integer division keeps the number of cells right when the
            // size isn't a multiple of it. Noise samples pixel centres, here from 0.0625 to
            // 7.9375. An unknown kind throws before a texture is made.
            Func<int, int, Color> pixel = kind switch
            {
                "checker" => (x, y) => ((x * cells / size) + (y * cells / size)) % 2 == 0 ? a : b,
                "noise" => (x, y) => Color.Lerp(a, b, ValueNoise((x + 0.5f) * cells / size, (y + 0.5f) * cells / size, cells)),
                _ => throw at.Error("kind", $"'{kind}' is not one of checker, noise (or give a path)"),
            };
            var tex = Texture.Generated(key, size, size, pixel);
            _textures[key] = tex;
            return tex;
        }

        // smooth noise from a lattice of hashed values; the lattice wraps, so the texture tiles
        private static float ValueNoise(float x, float y, int cells)
        {
            var x0 = (int)MathF.Floor(x);
            var y0 = (int)MathF.Floor(y);
            var tx = x - x0;
            var ty = y - y0;
            // Eases the fraction so that its slope is zero at both ends; plain linear blending
            // would show creases along the cell borders. For example, 0.25 becomes 0.15625 and 0.5
            // stays 0.5.
            tx = tx * tx * (3f - 2f * tx);
            ty = ty * ty * (3f - 2f * ty);
            // Adding cells before the second remainder also brings negative indices into range.
            // With 8 cells, index 8 becomes 0 and -1 becomes 7, so the last cell blends towards
            // the first.
            float At(int i, int j) => Hash(((i % cells) + cells) % cells, ((j % cells) + cells) % cells);
            var top = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * tx;
            var bottom = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * tx;
            // A blend of values from 0 to 1 by fractions from 0 to 1, so the result stays in that
            // range and can serve directly as the colour mix.
            return top + (bottom - top) * ty;
        }

        // a fixed hash, so the texture is the same every run
        private static float Hash(int x, int y)
        {
            // The products overflow int even for small indices, such as x = 6, and the hash relies
            // on the wrapped bits. It needs C#'s default unchecked arithmetic; in a checked
            // context this line would throw.
            var h = (uint)(x * 374761393 + y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // Keeps the low 16 bits and scales them to 0 to 1, both ends included. The lattice
            // point (0, 0) hashes to exactly 0.
            return (h & 0xFFFF) / 65535f;
        }

    }
    // An object the showcase turns about its y axis: a button spins it, a stick points it.
    private sealed class Turntable(Transform transform)
    {
        /// <summary>
        /// The angles at the time the turntable was made. Their x and z are written back with each
        /// change of yaw, so a tilt from the file survives, while a tilt changed elsewhere later
        /// would be overwritten.
        /// </summary>
        private readonly Vector3 _euler = transform.LocalEulerAngles;
        /// <summary>
        /// The yaw last shown, in degrees. It isn't reduced to one turn and may grow beyond 360.
        /// </summary>
        private float _yaw = transform.LocalEulerAngles.Y;
        /// <summary>
        /// Where the requested spins add up to; it runs ahead of the shown yaw while a turn is
        /// under way.
        /// </summary>
        private float _target = transform.LocalEulerAngles.Y;
        private Routine? _spin;

        /// <summary>
        /// Adds to the target and not to the shown yaw, so quick clicks aren't lost. With 180
        /// degrees a click, a second click while the object is at 90 moves the target from 180 to
        /// 360, and the new turn eases from 90 to 360.
        /// </summary>
        public void Spin(Component owner, float degrees, float seconds)
        {
            _target += degrees;
            // The earlier turn must end before the next begins, or two routines would write the
            // yaw in the same frame. The new one starts from the angle the old one had reached, so
            // there is no jump.
            owner.StopRoutine(_spin);
            _spin = owner.StartRoutine(Ease(_yaw, _target, seconds));
        }

        // faces the stick's direction while it is pushed (the front of the object is its -z side,
        // the one the camera sees; pushing up turns it away from the camera)
        public IEnumerator Follow(Joystick stick)
        {
            // Has no end of its own: it checks the stick once a frame for as long as the routine
            // is kept running.
            while (true)
            {
                var d = stick.Direction;
                // The squared length is compared, so the stick must be pushed beyond 0.2. Below
                // that nothing is written: the object keeps its last facing, and a button's spin
                // can run undisturbed.
                if (d.LengthSquared() > 0.04f)
                {
                    // A pushed stick takes over from a running spin, which would otherwise go on
                    // writing its own yaw.
                    _spin?.Stop();
                    // Both parts are negated because the front is -z: stick down (0, -1) gives 0
                    // degrees, right (1, 0) gives -90, and up gives a half turn.
                    var wanted = MathF.Atan2(-d.X, -d.Y) * (180f / MathF.PI);
                    // the nearest turn to it, so the object never swings the long way round
                    _yaw += MathF.IEEERemainder(wanted - _yaw, 360f);
                    // Moves the target along, so the next click spins from the direction the stick
                    // left and not from an outdated target.
                    _target = _yaw;
                    Apply();
                }
                yield return Wait.Frame;
            }
        }

        /// <summary>
        /// Turns from one yaw to the other over the given seconds, slow at both ends. Halfway in
        /// time is halfway in angle, but at a quarter of the time a 180 degree turn has covered
        /// only about 28 degrees.
        /// </summary>
        private IEnumerator Ease(float from, float to, float seconds)
        {
            var time = transform.SceneObject.Engine!.Time;
            // The step is added after the wait, so it uses the new frame's time. At 60 frames a
            // second and 0.5 seconds, t grows by about 0.033 a frame and the turn takes about 30
            // frames.
            for (var t = 0f; t < 1f; t += time.DeltaTime / seconds)
            {
                _yaw = from + (to - from) * t * t * (3f - 2f * t);
                Apply();
                yield return Wait.Frame;
            }
            // The loop ends without showing t = 1, so the exact end angle is set here; otherwise
            // the object would stop a little short and the error would build up over several
            // spins.
            _yaw = to;
            Apply();
        }

        private void Apply() => transform.LocalEulerAngles = _euler with { Y = _yaw };
    }
}
