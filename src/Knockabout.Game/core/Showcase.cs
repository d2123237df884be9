/*
 * Turns one JSON content file into scene objects, UI and their behaviour in a single pass when
 * Build is called. Build parses the file and hands its root to a fresh Reader, which creates the
 * objects section by section and records them by name. Buttons and sticks that refer to other
 * objects by name queue a link, and the links run after the last section. A spin or a stick
 * reaches an object through its Turntable, which both share, so they agree on its heading. Bad
 * values surface as a FormatException carrying the place in the file, which Build logs.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Knockabout.Platform;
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
    /// Accepts comments and trailing commas in the file; with the default options either one would
    /// raise a JsonException.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Builds the showcase into the active scene (<paramref name="scene"/> while a
    /// <see cref="SceneManager.LoadSingle"/> builder runs). A missing or broken file is logged,
    /// naming the file and the field, and leaves the scene empty.
    /// </summary>
    public static void Build(Engine engine, Knockabout.Platform.Scene.Scene scene)
    {
        // Objects are created through the engine without naming a scene, so the check makes sure
        // that the scene the caller passed is the one in use.
        if (engine.Scenes.Active != scene)
        {
            // Thrown outside the try below, so a wrong call reaches the caller instead of ending
            // as a log line about the file.
            throw new InvalidOperationException($"the showcase builds into the active scene, not '{scene.Name}'");
        }
        var path = Path.Combine(engine.Assets.ContentRoot, FileName);
        try
        {
            // Elements are views into this document and become unusable once it is disposed.
            // Listeners and routines outlive it, so they must capture values already read, not
            // elements.
            using var doc = JsonDocument.Parse(File.ReadAllText(path), ReadOptions);
            // A new reader for each build keeps names, cached textures and pending links from
            // leaking from one build into the next.
            var reader = new Reader(FileName);
            reader.Build(engine, doc.RootElement);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            // Only file access, JSON syntax and value errors end here; any other exception type
            // passes on to the caller.
            engine.Log.Error($"The showcase could not be built from {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Reads the file's elements and creates what they describe. The "at" argument passed down
    /// through the methods is the element's path in the file, such as objects[2].children[0], and
    /// serves the error messages.
    /// </summary>
    private sealed class Reader(string file)
    {
        /// <summary>
        /// Keyed by a text made of the values that shape the picture, so two materials asking for
        /// the same pattern get the same Texture.
        /// </summary>
        private readonly Dictionary<string, Texture> _textures = [];
        /// <summary>
        /// Holds shape objects and UI elements under one set of names. The first holder of a name
        /// keeps it; world labels, the sky, the camera and the canvas are not entered, so links
        /// cannot target them.
        /// </summary>
        private readonly Dictionary<string, SceneObject> _named = [];
        /// <summary>
        /// One turntable per object, because it remembers the heading: two for the same object
        /// would each write their own angle.
        /// </summary>
        private readonly Dictionary<SceneObject, Turntable> _turntables = [];
        /// <summary>
        /// Sprites made for a name and a pixels-per-unit pair; built-ins at their own scale are
        /// returned directly and do not enter it.
        /// </summary>
        private readonly Dictionary<string, Sprite> _sprites = [];
        /// <summary>
        /// Work put off until the whole file is read, because a button may name an object that
        /// comes later in it.
        /// </summary>
        private readonly List<Action> _links = [];

        /// <summary>
        /// The order of sections is fixed here and does not depend on their order in the file; a
        /// missing section is skipped.
        /// </summary>
        public void Build(Engine engine, JsonElement root)
        {
            if (Find(root, "sky", out var sky))
            {
                BuildSky(engine.CreateObject("Sky").AddComponent<SceneSky>(), sky, "sky");
            }
            if (Find(root, "camera", out var cam))
            {
                BuildCamera(engine.CreateObject("Camera"), cam, "camera");
            }
            if (Find(root, "objects", out var objects))
            {
                var i = 0;
                foreach (var o in Array(objects, "objects"))
                {
                    // The index is raised inside the path text, so the first entry reports as
                    // objects[0] and the next as objects[1].
                    BuildObject(engine, null, o, $"objects[{i++}]");
                }
            }
            if (Find(root, "labels", out var labels))
            {
                var i = 0;
                foreach (var l in Array(labels, "labels"))
                {
                    BuildLabel(engine, l, $"labels[{i++}]");
                }
            }
            if (Find(root, "ui", out var ui))
            {
                BuildCanvas(engine, ui, "ui");
            }
            // references by name are joined once everything they may point at exists
            foreach (var link in _links)
            {
                // Runs inside the caller's try, so a name that matches nothing is reported like
                // any other bad value.
                link();
            }
        }

        /// <summary>
        /// Each value falls back to what the component already holds, so the file needs to list
        /// only what differs.
        /// </summary>
        private void BuildSky(SceneSky sky, JsonElement e, string at)
        {
            sky.SkyTop = Colour(e, "top", at, sky.SkyTop);
            sky.SkyHorizon = Colour(e, "horizon", at, sky.SkyHorizon);
            sky.SkyBottom = Colour(e, "bottom", at, sky.SkyBottom);
            sky.AmbientSky = Colour(e, "ambientSky", at, sky.AmbientSky);
            sky.AmbientGround = Colour(e, "ambientGround", at, sky.AmbientGround);
            sky.SunDirection = Vec3(e, "sunDirection", at, sky.SunDirection);
            sky.SunColor = Colour(e, "sunColor", at, sky.SunColor);
            sky.FogEnabled = Bool(e, "fog", at, sky.FogEnabled);
            // Falls back to the horizon colour set above rather than to the component's fog
            // colour, so distant objects fade into the sky. The horizon must therefore be read
            // first.
            sky.FogColor = Colour(e, "fogColor", at, sky.SkyHorizon);
            sky.FogStart = Number(e, "fogStart", at, sky.FogStart);
            sky.FogEnd = Number(e, "fogEnd", at, sky.FogEnd);
            sky.ShadowStrength = Number(e, "shadowStrength", at, sky.ShadowStrength);
        }

        private void BuildCamera(SceneObject o, JsonElement e, string at)
        {
            var cam = o.AddComponent<Camera>();
            // The position comes before LookAt, which aims from where the camera stands at that
            // moment.
            o.Transform.Position = Vec3(e, "position", at, new Vector3(0, 5, -10));
            // A lookAt point takes precedence: when it is present, the rotation field is not read.
            if (Find(e, "lookAt", out _))
            {
                o.Transform.LookAt(Vec3(e, "lookAt", at, Vector3.Zero));
            }
            else
            {
                o.Transform.EulerAngles = Vec3(e, "rotation", at, Vector3.Zero);
            }
            cam.FieldOfView = Number(e, "fieldOfView", at, cam.FieldOfView);
            cam.Near = Number(e, "near", at, cam.Near);
            cam.Far = Number(e, "far", at, cam.Far);
            cam.BackgroundColor = Colour(e, "background", at, cam.BackgroundColor);
        }

        /// <summary>
        /// Calls itself for children, passing its own transform as their parent; a null parent
        /// makes a top-level object. Position, rotation and scale are local, so a child moves with
        /// its parent.
        /// </summary>
        private void BuildObject(Engine engine, Transform? parent, JsonElement e, string at)
        {
            var o = engine.CreateObject(Text(e, "name", at, "Object"), parent);
            // TryAdd keeps the first object of a repeated name, including the default "Object",
            // where Add would throw.
            _named.TryAdd(o.Name, o);
            o.Transform.LocalPosition = Vec3(e, "position", at, Vector3.Zero);
            o.Transform.LocalEulerAngles = Vec3(e, "rotation", at, Vector3.Zero);
            o.Transform.LocalScale = Vec3(e, "scale", at, Vector3.One);
            // An object without a shape gets no renderer and serves as a bare pivot that groups
            // its children.
            if (Find(e, "shape", out _))
            {
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = Shape(e, at);
                // Each object gets a material of its own, named after it, so changing one leaves
                // the others alone; only generated textures are shared.
                r.SharedMaterial = MaterialOf(e, at, o.Name);
                r.CastShadow = Bool(e, "castShadow", at, true);
                r.ReceiveShadow = Bool(e, "receiveShadow", at, true);
            }
            if (Find(e, "children", out var children))
            {
                var i = 0;
                foreach (var c in Array(children, at + ".children"))
                {
                    BuildObject(engine, o.Transform, c, $"{at}.children[{i++}]");
                }
            }
        }

        /// <summary>
        /// Makes text standing in the world, as opposed to a UI label. It is not entered among the
        /// names, so a count or fill action cannot write to it.
        /// </summary>
        private void BuildLabel(Engine engine, JsonElement e, string at)
        {
            var o = engine.CreateObject(Text(e, "name", at, "Label"));
            o.Transform.Position = Vec3(e, "position", at, Vector3.Zero);
            o.Transform.EulerAngles = Vec3(e, "rotation", at, Vector3.Zero);
            var label = o.AddComponent<WorldLabel>();
            label.Text = Text(e, "text", at, "");
            label.Size = Number(e, "size", at, label.Size);
            label.Color = Colour(e, "color", at, label.Color);
            label.OutlineColor = Colour(e, "outline", at, label.OutlineColor);
            label.OutlineWidth = Number(e, "outlineWidth", at, label.OutlineWidth);
            label.Bold = Bool(e, "bold", at, label.Bold);
            label.Billboard = Bool(e, "billboard", at, label.Billboard);
        }

        // ------------------------------------------------------------------ UI

        private void BuildCanvas(Engine engine, JsonElement e, string at)
        {
            // The canvas object is the parent of the top elements; it is not entered among the
            // names, so its own name cannot be a target.
            var o = engine.CreateObject(Text(e, "name", at, "Canvas"));
            o.AddComponent<RectTransform>();
            var canvas = o.AddComponent<Canvas>();
            canvas.ReferenceResolution = Vec2(e, "referenceResolution", at, canvas.ReferenceResolution);
            canvas.MatchWidthOrHeight = Number(e, "match", at, canvas.MatchWidthOrHeight);
            canvas.SortOrder = Int(e, "sortOrder", at, canvas.SortOrder);
            if (Find(e, "elements", out var elements))
            {
                var i = 0;
                foreach (var element in Array(elements, at + ".elements"))
                {
                    BuildElement(engine, o.Transform, element, $"{at}.elements[{i++}]");
                }
            }
        }

        /// <summary>
        /// Places the rectangle first, then adds the optional parts, then recurses into children.
        /// Buttons and joysticks only queue their links here, since their children and targets may
        /// not exist yet.
        /// </summary>
        private void BuildElement(Engine engine, Transform parent, JsonElement e, string at)
        {
            var rt = UiUtility.CreateUiObject(engine, Text(e, "name", at, "Element"), parent);
            var o = rt.SceneObject;
            _named.TryAdd(o.Name, o);
            // A stretched element skips anchors, pivot, position and size: those fields are not
            // read even if the file gives them.
            if (Bool(e, "stretch", at, false))
            {
                rt.Stretch();
            }
            else
            {
                // A single anchor stands in for whichever of anchorMin and anchorMax is missing.
                // With anchor [0.5, 1] alone, both corners land on that point; adding anchorMin
                // [0, 1] moves just the lower one.
                var anchor = Vec2(e, "anchor", at, new Vector2(0.5f));
                rt.SetAnchors(Vec2(e, "anchorMin", at, anchor), Vec2(e, "anchorMax", at, anchor));
                rt.Pivot = Vec2(e, "pivot", at, new Vector2(0.5f));
                rt.AnchoredPosition = Vec2(e, "position", at, Vector2.Zero);
                rt.SizeDelta = Vec2(e, "size", at, new Vector2(100f));
            }
            // Offsets are read for both kinds of element and set after the placement above, so
            // they have the last word; an absent one leaves that placement as it is.
            if (Find(e, "offsetMin", out _))
            {
                rt.OffsetMin = Vec2(e, "offsetMin", at, Vector2.Zero);
            }
            if (Find(e, "offsetMax", out _))
            {
                rt.OffsetMax = Vec2(e, "offsetMax", at, Vector2.Zero);
            }
            // UI turns in its own plane, so one number about z is enough, and the scale below
            // keeps z at 1.
            o.Transform.LocalEulerAngles = new Vector3(0f, 0f, Number(e, "rotation", at, 0f));
            var scale = Vec2(e, "scale", at, Vector2.One);
            o.Transform.LocalScale = new Vector3(scale.X, scale.Y, 1f);
            if (Find(e, "image", out var image))
            {
                BuildImage(o.AddComponent<UiImage>(), image, at + ".image");
            }
            if (Find(e, "label", out var label))
            {
                BuildUiLabel(o.AddComponent<Label>(), label, at + ".label");
            }
            if (Find(e, "button", out var button))
            {
                BuildButton(o.AddComponent<Button>(), button, at + ".button");
            }
            if (Find(e, "joystick", out var stick))
            {
                BuildJoystick(o.AddComponent<Joystick>(), stick, at + ".joystick");
            }
            if (Find(e, "children", out var children))
            {
                var i = 0;
                foreach (var c in Array(children, at + ".children"))
                {
                    BuildElement(engine, o.Transform, c, $"{at}.children[{i++}]");
                }
            }
        }

        private void BuildImage(UiImage image, JsonElement e, string at)
        {
            // The pixels-per-unit value is read only along with a sprite; without one the image
            // keeps the sprite it has.
            if (Find(e, "sprite", out _))
            {
                image.Sprite = SpriteOf(Text(e, "sprite", at, ""), Number(e, "pixelsPerUnit", at, Sprite.ReferencePixelsPerUnit), at);
            }
            image.Color = Colour(e, "color", at, image.Color);
            image.RaycastTarget = Bool(e, "raycast", at, image.RaycastTarget);
            image.ImageType = Choice(e, "type", at, image.ImageType, ("simple", ImageType.Simple), ("sliced", ImageType.Sliced), ("filled", ImageType.Filled));
            image.FillMethod = Choice(e, "fillMethod", at, image.FillMethod, ("horizontal", FillMethod.Horizontal), ("vertical", FillMethod.Vertical), ("radial", FillMethod.Radial360));
            image.FillAmount = Number(e, "fillAmount", at, image.FillAmount);
            image.FillOrigin = Int(e, "fillOrigin", at, image.FillOrigin);
            image.FillClockwise = Bool(e, "fillClockwise", at, image.FillClockwise);
            image.PreserveAspect = Bool(e, "preserveAspect", at, image.PreserveAspect);
        }

        private void BuildUiLabel(Label label, JsonElement e, string at)
        {
            label.Text = Text(e, "text", at, label.Text);
            label.FontSize = Number(e, "size", at, label.FontSize);
            label.MinFontSize = Number(e, "minSize", at, label.MinFontSize);
            label.Bold = Bool(e, "bold", at, label.Bold);
            label.RichText = Bool(e, "richText", at, label.RichText);
            label.Color = Colour(e, "color", at, label.Color);
            // text rarely takes touches; a label on a button passes them to the button's image
            label.RaycastTarget = Bool(e, "raycast", at, false);
            // The file uses a yes/no value for a two-way mode, so the current mode is turned into
            // a bool for the fallback and back again.
            label.WrapMode = Bool(e, "wrap", at, label.WrapMode == TextWrapMode.Wrap) ? TextWrapMode.Wrap : TextWrapMode.NoWrap;
            label.Overflow = Choice(e, "overflow", at, label.Overflow, ("overflow", TextOverflow.Overflow), ("clip", TextOverflow.Clip), ("shrink", TextOverflow.Shrink));
            label.Alignment = Choice(e, "alignment", at, label.Alignment,
                ("center", TextAlignment.Center), ("left", TextAlignment.Left), ("right", TextAlignment.Right),
                ("top", TextAlignment.Top), ("bottom", TextAlignment.Bottom), ("top-left", TextAlignment.TopLeft),
                ("top-right", TextAlignment.TopRight), ("bottom-left", TextAlignment.BottomLeft), ("bottom-right", TextAlignment.BottomRight));
            label.OutlineColor = Colour(e, "outline", at, label.OutlineColor);
            label.OutlineWidth = Number(e, "outlineWidth", at, label.OutlineWidth);
            label.ShadowColor = Colour(e, "shadow", at, label.ShadowColor);
            label.ShadowOffset = Vec2(e, "shadowOffset", at, label.ShadowOffset);
        }

        private void BuildButton(Button button, JsonElement e, string at)
        {
            var c = button.Colors;
            // Replaces the colour set as a whole; the with expression carries over the values not
            // listed here.
            button.Colors = c with
            {
                NormalColor = Colour(e, "normal", at, c.NormalColor),
                HighlightedColor = Colour(e, "highlighted", at, c.HighlightedColor),
                PressedColor = Colour(e, "pressed", at, c.PressedColor),
                DisabledColor = Colour(e, "disabled", at, c.DisabledColor),
                FadeDuration = Number(e, "fade", at, c.FadeDuration),
            };
            // A button without actions is complete at this point: it has its colours but gets no
            // listener.
            if (!Find(e, "onClick", out var actions))
            {
                return;
            }
            var i = 0;
            foreach (var a in Array(actions, at + ".onClick"))
            {
                BuildAction(button, a, $"{at}.onClick[{i++}]");
            }
        }

        /// <summary>
        /// Reads the action's own numbers and texts at once, so a mistake in them is reported at
        /// this entry, and leaves finding the target to a queued link. Several actions on one
        /// button each add a listener of their own.
        /// </summary>
        private void BuildAction(Button button, JsonElement e, string at)
        {
            var action = Text(e, "action", at, "");
            var target = Text(e, "target", at, "");
            switch (action)
            {
                case "spin":
                    var degrees = Number(e, "degrees", at, 180f);
                    // The floor keeps the duration above zero because the easing divides by it;
                    // "seconds": 0 becomes a turn of a hundredth of a second.
                    var seconds = MathF.Max(0.01f, Number(e, "seconds", at, 0.5f));
                    _links.Add(() =>
                    {
                        // The target is looked up once, when the link runs, so a wrong name shows
                        // up during the build and not at the first click.
                        var table = TurntableOf(Named(target, at));
                        // The button owns the routine that the click starts, since Spin starts it
                        // on the component passed to it.
                        button.OnClick.AddListener(() => table.Spin(button, degrees, seconds));
                    });
                    break;
                case "count":
                    var format = Text(e, "format", at, "{0}");
                    _links.Add(() =>
                    {
                        var label = Require<Label>(Named(target, at), at);
                        // The counter lives in this closure, so each count action has its own, and
                        // it starts at zero with every build.
                        var clicks = 0;
                        // The count is raised before it is written, so the first click shows 1.
                        button.OnClick.AddListener(() => label.Text = string.Format(CultureInfo.InvariantCulture, format, ++clicks));
                    });
                    break;
                case "fill":
                    var step = Number(e, "step", at, 0.25f);
                    var labelName = Text(e, "label", at, "");
                    var percent = Text(e, "format", at, "{0:0}%");
                    _links.Add(() =>
                    {
                        var image = Require<UiImage>(Named(target, at), at);
                        // The label is optional: an empty name means that no percentage is
                        // written, while a name that matches nothing is an error.
                        var label = labelName.Length > 0 ? Require<Label>(Named(labelName, at), at) : null;
                        button.OnClick.AddListener(() =>
                        {
                            var next = image.FillAmount + step;
                            // An exactly full image stays full for one click: with step 0.25, 0.75
                            // goes to 1 and the next click gives 1.25 - 1 = 0.25. The small margin
                            // absorbs rounding, since ten float steps of 0.1 add up to slightly
                            // more than 1.
                            image.FillAmount = next > 1.0001f ? next - 1f : next;
                            if (label != null)
                            {
                                // Reads the amount back from the image, so the text states what
                                // the image holds after the wrap.
                                label.Text = string.Format(CultureInfo.InvariantCulture, percent, image.FillAmount * 100f);
                            }
                        });
                    });
                    break;
                default:
                    throw Fail(at, "action", $"'{action}' is not one of spin, count, fill");
            }
        }

        private void BuildJoystick(Joystick stick, JsonElement e, string at)
        {
            // The element carrying the joystick is also its background, so the file names only the
            // handle.
            stick.background = stick.RectTransform;
            stick.handleRange = Number(e, "handleRange", at, stick.handleRange);
            stick.deadZone = Number(e, "deadZone", at, stick.deadZone);
            stick.axisOptions = Choice(e, "axes", at, stick.axisOptions, ("both", AxisOptions.Both), ("horizontal", AxisOptions.Horizontal), ("vertical", AxisOptions.Vertical));
            var handle = Text(e, "handle", at, "");
            var turns = Text(e, "turns", at, "");
            // Queued because the handle is a child, and BuildElement creates children after the
            // joystick itself.
            _links.Add(() =>
            {
                if (handle.Length > 0)
                {
                    // Searches under this stick and not among the recorded names, so several
                    // sticks can each have a child called "handle".
                    var h = stick.Transform.Find(handle) ?? throw Fail(at, "handle", $"'{handle}' is not a child of '{stick.Name}'");
                    stick.handle = Require<RectTransform>(h.SceneObject, at);
                }
                if (turns.Length > 0)
                {
                    // The routine is started on the stick, and goes through the shared turntable
                    // so that it can take over from a button's spin.
                    stick.StartRoutine(TurntableOf(Named(turns, at)).Follow(stick));
                }
            });
        }

        // A built-in sprite at another pixels-per-unit keeps its picture and border but draws its
        // border larger or smaller in canvas units (rounder or tighter corners).
        private Sprite SpriteOf(string name, float pixelsPerUnit, string at)
        {
            // The scale has to be positive for border sizes in canvas units to make sense, so zero
            // and below are refused by name of the field.
            if (pixelsPerUnit <= 0f)
            {
                throw Fail(at, "pixelsPerUnit", "must be positive");
            }
            Sprite? builtIn = name switch
            {
                Sprite.WhiteName => Sprite.White,
                Sprite.RoundedName => Sprite.Rounded,
                Sprite.CircleName => Sprite.Circle,
                Sprite.RingName => Sprite.Ring,
                _ => null,
            };
            // At the built-in's own scale there is nothing to change, so the shared instance is
            // returned and no copy is made.
            if (builtIn != null && pixelsPerUnit == builtIn.PixelsPerUnit)
            {
                return builtIn;
            }
            var key = string.Create(CultureInfo.InvariantCulture, $"{name}@{pixelsPerUnit}");
            if (!_sprites.TryGetValue(key, out var sprite))
            {
                // The copy keeps the name. A name outside the built-ins has no border or size to
                // take over and gets the default values for both.
                sprite = new Sprite(name) { PixelsPerUnit = pixelsPerUnit, Border = builtIn?.Border ?? default, Size = builtIn?.Size ?? default };
                _sprites[key] = sprite;
            }
            return sprite;
        }

        private SceneObject Named(string name, string at) =>
            _named.TryGetValue(name, out var o) ? o : throw Fail(at, "target", $"'{name}' names no object of the showcase");

        /// <summary>
        /// Checks that the target has the component the action needs, so the error names the object
        /// and the missing type instead of a null failing at a later click.
        /// </summary>
        private T Require<T>(SceneObject o, string at) where T : Component =>
            o.GetComponent<T>() ?? throw Fail(at, "target", $"'{o.Name}' has no {typeof(T).Name}");

        private Turntable TurntableOf(SceneObject o)
        {
            if (!_turntables.TryGetValue(o, out var table))
            {
                // The turntable takes the object's current angles as its start, so it is made
                // while links run, after the rotation from the file has been applied.
                table = new Turntable(o.Transform);
                _turntables[o] = table;
            }
            return table;
        }

        /// <summary>
        /// Maps a word from the file to a value, ignoring case. An absent or empty text gives the
        /// fallback; an unknown one fails with the list of accepted words, built from the same
        /// pairs.
        /// </summary>
        private T Choice<T>(JsonElement e, string name, string at, T fallback, params (string Name, T Value)[] choices)
        {
            var text = Text(e, name, at, "");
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
            throw Fail(at, name, $"'{text}' is not one of {string.Join(", ", choices.Select(c => c.Name))}");
        }

        /// <summary>
        /// Builds the mesh from the fields its shape uses, and fields of other shapes are ignored.
        /// Names must match exactly here, so "Box" is refused, unlike the words read through
        /// Choice.
        /// </summary>
        private Mesh Shape(JsonElement e, string at)
        {
            var shape = Text(e, "shape", at, "");
            return shape switch
            {
                "box" => Mesh.Box(Vec3(e, "size", at, Vector3.One)),
                "sphere" => Mesh.Sphere(Number(e, "radius", at, 0.5f), Int(e, "slices", at, 12), Int(e, "stacks", at, 8)),
                "capsule" => Mesh.Capsule(Number(e, "radius", at, 0.5f), Number(e, "height", at, 2f), Int(e, "slices", at, 10), Int(e, "rings", at, 3)),
                "cylinder" => Mesh.Cylinder(Number(e, "radius", at, 0.5f), Number(e, "height", at, 2f), Int(e, "slices", at, 12)),
                "plane" => PlaneOf(e, at),
                _ => throw Fail(at, "shape", $"'{shape}' is not one of box, sphere, capsule, cylinder, plane"),
            };
        }

        private Mesh PlaneOf(JsonElement e, string at)
        {
            // A plane's size is two numbers where a box's is three; a list of the wrong length
            // fails.
            var size = Vec2(e, "size", at, new Vector2(10, 10));
            return Mesh.Plane(size.X, size.Y, Int(e, "subdivisions", at, 1));
        }

        /// <summary>
        /// Every value has a fallback, so an object with just a shape comes out white, lit and
        /// opaque.
        /// </summary>
        private Material MaterialOf(JsonElement e, string at, string name)
        {
            var m = new Material(Colour(e, "color", at, Color.White))
            {
                Name = name,
                Emission = Colour(e, "emission", at, Color.Black),
                Specular = Number(e, "specular", at, 0.15f),
                Glossiness = Number(e, "glossiness", at, 0.4f),
                Unlit = Bool(e, "unlit", at, false),
                Transparent = Bool(e, "transparent", at, false),
                TextureScale = Vec2(e, "textureScale", at, Vector2.One),
                TextureOffset = Vec2(e, "textureOffset", at, Vector2.Zero),
            };
            if (Find(e, "texture", out var t))
            {
                m.MainTexture = TextureOf(t, at + ".texture");
            }
            return m;
        }

        // Procedural textures are named by their values, so equal ones share one upload.
        private Texture TextureOf(JsonElement e, string at)
        {
            // A path wins over the pattern fields, which are then not read, and the result does
            // not enter this reader's cache.
            if (Find(e, "path", out _))
            {
                return Texture.FromFile(Text(e, "path", at, ""));
            }
            var kind = Text(e, "kind", at, "");
            var size = Int(e, "size", at, 64);
            // At least one cell, because the noise lattice takes remainders by this number and
            // zero would throw.
            var cells = Math.Max(1, Int(e, "cells", at, 8));
            var a = Colour(e, "a", at, Color.White);
            var b = Colour(e, "b", at, new Color(0.85f, 0.85f, 0.85f));
            // The key must contain every value that affects a pixel. A new pattern setting left
            // out of it would make different textures share one picture. Invariant formatting
            // keeps the key the same under any culture.
            var key = string.Create(CultureInfo.InvariantCulture, $"showcase:{kind}:{size}:{cells}:{a.ToHex()}:{b.ToHex()}");
            if (_textures.TryGetValue(key, out var known))
            {
                return known;
            }
            // Checker adds the column and row of the cell and picks by parity: with size 64 and 8
            // cells, pixel (10, 0) is in column 1, row 0, so it gets b. Noise samples pixel
            // centres, so x runs from 0.0625 to 7.9375 in lattice units.
            Func<int, int, Color> pixel = kind switch
            {
                "checker" => (x, y) => ((x * cells / size) + (y * cells / size)) % 2 == 0 ? a : b,
                "noise" => (x, y) => Color.Lerp(a, b, ValueNoise((x + 0.5f) * cells / size, (y + 0.5f) * cells / size, cells)),
                _ => throw Fail(at, "kind", $"'{kind}' is not one of checker, noise (or give a path)"),
            };
            var tex = Texture.Generated(key, size, size, pixel);
            _textures[key] = tex;
            return tex;
        }

        // smooth noise from a lattice of hashed values; the lattice wraps, so the texture tiles
        private static float ValueNoise(float x, float y, int cells)
        {
            // Splits the point into the lattice corner below it and the fraction past that corner,
            // which then blends the four surrounding corners.
            var x0 = (int)MathF.Floor(x);
            var y0 = (int)MathF.Floor(y);
            var tx = x - x0;
            var ty = y - y0;
            // Bends the fraction so its slope is zero at both ends (0.25 becomes about 0.156, 0.5
            // stays), which hides creases along the lattice lines.
            tx = tx * tx * (3f - 2f * tx);
            ty = ty * ty * (3f - 2f * ty);
            // Wraps lattice indices into 0 to cells - 1, negatives too: with 8 cells, 8 becomes 0
            // and -1 becomes 7. The last column thus blends into the first.
            float At(int i, int j) => Hash(((i % cells) + cells) % cells, ((j % cells) + cells) % cells);
            var top = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * tx;
            var bottom = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * tx;
            // A blend of corner values that lie in 0 to 1, so the result stays in that range too.
            return top + (bottom - top) * ty;
        }

        // a fixed hash, so the texture is the same every run
        private static float Hash(int x, int y)
        {
            // Relies on integer overflow wrapping around: x * 374761393 already leaves the int
            // range at x = 6. In a checked context this would throw.
            var h = (uint)(x * 374761393 + y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // Keeps the low 16 bits and scales them to 0 to 1, both ends included.
            return (h & 0xFFFF) / 65535f;
        }

        /// <summary>
        /// Treats a JSON null like an absent field, and finds nothing in an element that is not an
        /// object. Field names are matched with case.
        /// </summary>
        private static bool Find(JsonElement e, string name, out JsonElement value)
        {
            // The out value must be set first, because the test below may stop before
            // TryGetProperty assigns it.
            value = default;
            return e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;
        }

        /// <summary>
        /// Checks the kind when called, not when first enumerated. The path already names the list
        /// itself, so the message is built without a field name.
        /// </summary>
        private IEnumerable<JsonElement> Array(JsonElement e, string at) =>
            e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new FormatException($"{file}: {at} must be a list");

        /// <summary>
        /// An absent field gives the fallback, while an empty text in the file is returned as it
        /// is; several callers treat empty as not given.
        /// </summary>
        private string Text(JsonElement e, string name, string at, string fallback)
        {
            if (!Find(e, name, out var v))
            {
                return fallback;
            }
            return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fail(at, name, "must be text");
        }

        private float Number(JsonElement e, string name, string at, float fallback)
        {
            if (!Find(e, name, out var v))
            {
                return fallback;
            }
            return v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw Fail(at, name, "must be a number");
        }

        private int Int(JsonElement e, string name, string at, int fallback)
        {
            if (!Find(e, name, out var v))
            {
                return fallback;
            }
            // A fraction such as 8.5, or a number beyond the int range, is refused rather than
            // rounded.
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Fail(at, name, "must be a whole number");
        }

        private bool Bool(JsonElement e, string name, string at, bool fallback)
        {
            if (!Find(e, name, out var v))
            {
                return fallback;
            }
            // Only the JSON literals count: 1 or "true" in quotes is an error.
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(at, name, "must be true or false"),
            };
        }

        private Color Colour(JsonElement e, string name, string at, Color fallback)
        {
            // An empty text counts as not given, so it yields the fallback instead of a parsing
            // error.
            var text = Text(e, name, at, "");
            if (text.Length == 0)
            {
                return fallback;
            }
            try
            {
                return Color.FromHex(text);
            }
            catch (FormatException x)
            {
                // Rewraps the parser's message so that the log also tells which field of which
                // element holds the bad colour.
                throw Fail(at, name, x.Message);
            }
        }

        private Vector3 Vec3(JsonElement e, string name, string at, Vector3 fallback)
        {
            var v = Floats(e, name, at, 3);
            return v == null ? fallback : new Vector3(v[0], v[1], v[2]);
        }

        private Vector2 Vec2(JsonElement e, string name, string at, Vector2 fallback)
        {
            var v = Floats(e, name, at, 2);
            return v == null ? fallback : new Vector2(v[0], v[1]);
        }

        /// <summary>
        /// Returns null for an absent field so that the caller can use its fallback; a list of any
        /// other length fails instead of being padded or cut.
        /// </summary>
        private float[]? Floats(JsonElement e, string name, string at, int count)
        {
            if (!Find(e, name, out var v))
            {
                return null;
            }
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            {
                throw Fail(at, name, $"must be a list of {count} numbers");
            }
            var result = new float[count];
            var i = 0;
            foreach (var n in v.EnumerateArray())
            {
                result[i++] = n.ValueKind == JsonValueKind.Number ? n.GetSingle() : throw Fail(at, name, $"must be a list of {count} numbers");
            }
            return result;
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write it in a throw
        /// expression. Its type is one that the outer Build catches; a message reads like
        /// "showcase.json: objects[2].shape 'cone' is not one of ...".
        /// </summary>
        private FormatException Fail(string at, string field, string problem) => new($"{file}: {at}.{field} {problem}");
    }
    // An object the showcase turns about its y axis: a button spins it, a stick points it.
    private sealed class Turntable(Transform transform)
    {
        /// <summary>
        /// The angles at the start; x and z are kept from here and only y is replaced.
        /// </summary>
        private readonly Vector3 _euler = transform.LocalEulerAngles;
        /// <summary>
        /// The current heading in degrees, kept here rather than read back from the transform. It
        /// may grow past 360, which lets a spin make whole turns.
        /// </summary>
        private float _yaw = transform.LocalEulerAngles.Y;
        /// <summary>
        /// The heading at which the latest spin ends; it runs ahead of the current one while a spin
        /// is under way.
        /// </summary>
        private float _target = transform.LocalEulerAngles.Y;
        /// <summary>
        /// The latest spin's routine, null until the first one.
        /// </summary>
        private Routine? _spin;

        public void Spin(Component owner, float degrees, float seconds)
        {
            // Adds to the goal, not to the current heading, so quick clicks do not lose turns. A
            // second 180 degree click halfway through the first, at 90, raises the goal from 180
            // to 360 and eases from 90 to there.
            _target += degrees;
            // The earlier easing must end first, or both would write the heading in every frame.
            owner.StopRoutine(_spin);
            _spin = owner.StartRoutine(Ease(_yaw, _target, seconds));
        }

        // faces the stick's direction while it is pushed (the front of the object is its -z side,
        // the one the camera sees; pushing up turns it away from the camera)
        public IEnumerator Follow(Joystick stick)
        {
            // Has no end of its own: it checks the stick once a frame for as long as its routine
            // is kept running.
            while (true)
            {
                var d = stick.Direction;
                // Compares squared lengths, so the limit is a push of 0.2. Below it the object
                // keeps its last heading, and a spin may run.
                if (d.LengthSquared() > 0.04f)
                {
                    // A pushed stick takes over from a running spin, whose easing would otherwise
                    // overwrite the heading.
                    _spin?.Stop();
                    // Pulling the stick down gives 0, right gives -90 and up gives a half turn.
                    // The step below then takes the short way: from 170 to a wanted -170 the
                    // remainder of -340 is 20, so the heading becomes 190.
                    var wanted = MathF.Atan2(-d.X, -d.Y) * (180f / MathF.PI);
                    // the nearest turn to it, so the object never swings the long way round
                    _yaw += MathF.IEEERemainder(wanted - _yaw, 360f);
                    // Drops what was left of an interrupted spin, so the next click turns from
                    // where the stick left the object.
                    _target = _yaw;
                    Apply();
                }
                yield return Wait.Frame;
            }
        }

        /// <summary>
        /// Slow at both ends and fast in the middle. The heading is stored in each frame, so a spin
        /// cut short leaves its true position for whatever follows.
        /// </summary>
        private IEnumerator Ease(float from, float to, float seconds)
        {
            var time = transform.SceneObject.Engine!.Time;
            // The step is the share of the duration that the frame took: at 0.5 seconds, a frame
            // of 0.02 seconds adds 0.04.
            for (var t = 0f; t < 1f; t += time.DeltaTime / seconds)
            {
                _yaw = from + (to - from) * t * t * (3f - 2f * t);
                Apply();
                yield return Wait.Frame;
            }
            // The loop ends once t reaches 1 without having drawn that point, so the goal is set
            // exactly here and repeated spins do not drift.
            _yaw = to;
            Apply();
        }

        private void Apply() => transform.LocalEulerAngles = _euler with { Y = _yaw };
    }
}
