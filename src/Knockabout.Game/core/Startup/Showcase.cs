using System.Collections;
using System.Globalization;
using System.Numerics;
using Knockabout.Game.Core;
using Knockabout.Platform;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;
using UiImage = Knockabout.Platform.UI.Image;

namespace Knockabout.Game.Core.Startup;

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
        if (engine.Scenes.Active != scene)
        {
            throw new InvalidOperationException($"the showcase builds into the active scene, not '{scene.Name}'");
        }
        var path = Path.Combine(engine.Assets.ContentRoot, FileName);
        ShowcaseDef def;
        try
        {
            def = ContentReader.Load(engine.Assets.ContentRoot, FileName, ShowcaseReader.Read);
        }
        catch (AssetLoadException e)
        {
            engine.Log.Error($"The showcase could not be built from {path}: {e.Message}");
            return;
        }
        new Builder(engine).Build(def);
    }

    private sealed class Builder(Engine engine)
    {
        private readonly Dictionary<string, Texture> _textures = [];
        private readonly Dictionary<string, SceneObject> _named = [];
        private readonly Dictionary<SceneObject, Turntable> _turntables = [];
        private readonly Dictionary<string, Sprite> _sprites = [];
        private readonly List<Action> _links = [];

        public void Build(ShowcaseDef def)
        {
            if (def.Sky is { } sky)
            {
                BuildSky(engine.CreateObject("Sky").AddComponent<SceneSky>(), sky);
            }
            if (def.Camera is { } cam)
            {
                BuildCamera(engine.CreateObject("Camera"), cam);
            }
            foreach (var o in def.Objects)
            {
                BuildObject(null, o);
            }
            foreach (var l in def.Labels)
            {
                BuildLabel(l);
            }
            if (def.Ui is { } ui)
            {
                BuildCanvas(ui);
            }
            // references by name are joined once everything they may point at exists (the reader checked them)
            foreach (var link in _links)
            {
                link();
            }
        }

        private static void BuildSky(SceneSky sky, SkyDef d)
        {
            sky.SkyTop = d.Top ?? sky.SkyTop;
            sky.SkyHorizon = d.Horizon ?? sky.SkyHorizon;
            sky.SkyBottom = d.Bottom ?? sky.SkyBottom;
            sky.AmbientSky = d.AmbientSky ?? sky.AmbientSky;
            sky.AmbientGround = d.AmbientGround ?? sky.AmbientGround;
            sky.SunDirection = d.SunDirection ?? sky.SunDirection;
            sky.SunColor = d.SunColor ?? sky.SunColor;
            sky.FogEnabled = d.Fog ?? sky.FogEnabled;
            sky.FogColor = d.FogColor ?? sky.SkyHorizon;
            sky.FogStart = d.FogStart ?? sky.FogStart;
            sky.FogEnd = d.FogEnd ?? sky.FogEnd;
            sky.ShadowStrength = d.ShadowStrength ?? sky.ShadowStrength;
        }

        private static void BuildCamera(SceneObject o, CameraDef d)
        {
            var cam = o.AddComponent<Camera>();
            o.Transform.Position = d.Position;
            if (d.LookAt is { } target)
            {
                o.Transform.LookAt(target);
            }
            else
            {
                o.Transform.EulerAngles = d.Rotation;
            }
            cam.FieldOfView = d.FieldOfView ?? cam.FieldOfView;
            cam.Near = d.Near ?? cam.Near;
            cam.Far = d.Far ?? cam.Far;
            cam.BackgroundColor = d.Background ?? cam.BackgroundColor;
        }

        private void BuildObject(Transform? parent, ObjectDef d)
        {
            var o = engine.CreateObject(d.Name, parent);
            _named.TryAdd(o.Name, o);
            o.Transform.LocalPosition = d.Position;
            o.Transform.LocalEulerAngles = d.Rotation;
            o.Transform.LocalScale = d.Scale;
            if (d.Shape is { } shape)
            {
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = MeshOf(shape);
                r.SharedMaterial = MaterialOf(d.Material!, o.Name);
                r.CastShadow = d.CastShadow;
                r.ReceiveShadow = d.ReceiveShadow;
            }
            foreach (var c in d.Children)
            {
                BuildObject(o.Transform, c);
            }
        }

        private void BuildLabel(WorldLabelDef d)
        {
            var o = engine.CreateObject(d.Name);
            o.Transform.Position = d.Position;
            o.Transform.EulerAngles = d.Rotation;
            var label = o.AddComponent<WorldLabel>();
            label.Text = d.Text;
            label.Size = d.Size ?? label.Size;
            label.Color = d.Color ?? label.Color;
            label.OutlineColor = d.Outline ?? label.OutlineColor;
            label.OutlineWidth = d.OutlineWidth ?? label.OutlineWidth;
            label.Bold = d.Bold ?? label.Bold;
            label.Billboard = d.Billboard ?? label.Billboard;
        }

        // ------------------------------------------------------------------ UI

        private void BuildCanvas(CanvasDef d)
        {
            var o = engine.CreateObject(d.Name);
            o.AddComponent<RectTransform>();
            var canvas = o.AddComponent<Canvas>();
            canvas.ReferenceResolution = d.ReferenceResolution ?? canvas.ReferenceResolution;
            canvas.MatchWidthOrHeight = d.Match ?? canvas.MatchWidthOrHeight;
            canvas.SortOrder = d.SortOrder ?? canvas.SortOrder;
            foreach (var element in d.Elements)
            {
                BuildElement(o.Transform, element);
            }
        }

        private void BuildElement(Transform parent, ElementDef d)
        {
            var rt = UiUtility.CreateUiObject(engine, d.Name, parent);
            var o = rt.SceneObject;
            _named.TryAdd(o.Name, o);
            if (d.Stretch)
            {
                rt.Stretch();
            }
            else
            {
                rt.SetAnchors(d.AnchorMin, d.AnchorMax);
                rt.Pivot = d.Pivot;
                rt.AnchoredPosition = d.Position;
                rt.SizeDelta = d.Size;
            }
            if (d.OffsetMin is { } min)
            {
                rt.OffsetMin = min;
            }
            if (d.OffsetMax is { } max)
            {
                rt.OffsetMax = max;
            }
            o.Transform.LocalEulerAngles = new Vector3(0f, 0f, d.Rotation);
            o.Transform.LocalScale = new Vector3(d.Scale.X, d.Scale.Y, 1f);
            if (d.Image is { } image)
            {
                BuildImage(o.AddComponent<UiImage>(), image);
            }
            if (d.Label is { } label)
            {
                BuildUiLabel(o.AddComponent<Label>(), label);
            }
            if (d.Button is { } button)
            {
                BuildButton(o.AddComponent<Button>(), button);
            }
            if (d.Joystick is { } stick)
            {
                BuildJoystick(o.AddComponent<Joystick>(), stick);
            }
            foreach (var c in d.Children)
            {
                BuildElement(o.Transform, c);
            }
        }

        private void BuildImage(UiImage image, ImageDef d)
        {
            if (d.Sprite is { } sprite)
            {
                image.Sprite = SpriteOf(sprite);
            }
            image.Color = d.Color ?? image.Color;
            image.RaycastTarget = d.Raycast ?? image.RaycastTarget;
            image.ImageType = d.Type ?? image.ImageType;
            image.FillMethod = d.FillMethod ?? image.FillMethod;
            image.FillAmount = d.FillAmount ?? image.FillAmount;
            image.FillOrigin = d.FillOrigin ?? image.FillOrigin;
            image.FillClockwise = d.FillClockwise ?? image.FillClockwise;
            image.PreserveAspect = d.PreserveAspect ?? image.PreserveAspect;
        }

        private static void BuildUiLabel(Label label, UiLabelDef d)
        {
            label.Text = d.Text ?? label.Text;
            label.FontSize = d.Size ?? label.FontSize;
            label.MinFontSize = d.MinSize ?? label.MinFontSize;
            label.Bold = d.Bold ?? label.Bold;
            label.RichText = d.RichText ?? label.RichText;
            label.Color = d.Color ?? label.Color;
            label.RaycastTarget = d.Raycast;
            label.WrapMode = (d.Wrap ?? label.WrapMode == TextWrapMode.Wrap) ? TextWrapMode.Wrap : TextWrapMode.NoWrap;
            label.Overflow = d.Overflow ?? label.Overflow;
            label.Alignment = d.Alignment ?? label.Alignment;
            label.OutlineColor = d.Outline ?? label.OutlineColor;
            label.OutlineWidth = d.OutlineWidth ?? label.OutlineWidth;
            label.ShadowColor = d.Shadow ?? label.ShadowColor;
            label.ShadowOffset = d.ShadowOffset ?? label.ShadowOffset;
        }

        private void BuildButton(Button button, ButtonDef d)
        {
            var c = button.Colors;
            button.Colors = c with
            {
                NormalColor = d.Normal ?? c.NormalColor,
                HighlightedColor = d.Highlighted ?? c.HighlightedColor,
                PressedColor = d.Pressed ?? c.PressedColor,
                DisabledColor = d.Disabled ?? c.DisabledColor,
                FadeDuration = d.Fade ?? c.FadeDuration,
            };
            foreach (var click in d.OnClick)
            {
                _links.Add(() => Link(button, click));
            }
        }

        private void Link(Button button, ClickDef click)
        {
            switch (click)
            {
                case SpinDef spin:
                {
                    var table = TurntableOf(_named[spin.Target]);
                    button.OnClick.AddListener(() => table.Spin(button, spin.Degrees, spin.Seconds));
                    break;
                }
                case CountDef count:
                {
                    var label = _named[count.Target].GetComponent<Label>()!;
                    var clicks = 0;
                    button.OnClick.AddListener(() => label.Text = string.Format(CultureInfo.InvariantCulture, count.Format, ++clicks));
                    break;
                }
                case FillDef fill:
                {
                    var image = _named[fill.Target].GetComponent<UiImage>()!;
                    var label = fill.Label is { } name ? _named[name].GetComponent<Label>()! : null;
                    button.OnClick.AddListener(() =>
                    {
                        var next = image.FillAmount + fill.Step;
                        image.FillAmount = next > 1.0001f ? next - 1f : next;
                        if (label != null)
                        {
                            label.Text = string.Format(CultureInfo.InvariantCulture, fill.Format, image.FillAmount * 100f);
                        }
                    });
                    break;
                }
            }
        }

        private void BuildJoystick(Joystick stick, JoystickDef d)
        {
            stick.background = stick.RectTransform;
            stick.handleRange = d.HandleRange ?? stick.handleRange;
            stick.deadZone = d.DeadZone ?? stick.deadZone;
            stick.axisOptions = d.Axes ?? stick.axisOptions;
            _links.Add(() =>
            {
                if (d.Handle is { } handle)
                {
                    stick.handle = stick.Transform.Find(handle)!.SceneObject.GetComponent<RectTransform>()!;
                }
                if (d.Turns is { } turns)
                {
                    stick.StartRoutine(TurntableOf(_named[turns]).Follow(stick));
                }
            });
        }

        // A built-in sprite at another pixels-per-unit keeps its picture and border but draws its
        // border larger or smaller in canvas units (rounder or tighter corners).
        private Sprite SpriteOf(SpriteDef d)
        {
            var (name, pixelsPerUnit) = (d.Name, d.PixelsPerUnit);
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
            var key = string.Create(CultureInfo.InvariantCulture, $"{name}@{pixelsPerUnit}");
            if (!_sprites.TryGetValue(key, out var sprite))
            {
                sprite = new Sprite(name) { PixelsPerUnit = pixelsPerUnit, Border = builtIn?.Border ?? default, Size = builtIn?.Size ?? default };
                _sprites[key] = sprite;
            }
            return sprite;
        }

        private Turntable TurntableOf(SceneObject o)
        {
            if (!_turntables.TryGetValue(o, out var table))
            {
                table = new Turntable(o.Transform);
                _turntables[o] = table;
            }
            return table;
        }

        private static Mesh MeshOf(ShapeDef d) => d.Shape switch
        {
            "box" => Mesh.Box(d.Size),
            "sphere" => Mesh.Sphere(d.Radius, d.Slices, d.Stacks),
            "capsule" => Mesh.Capsule(d.Radius, d.Height, d.Slices, d.Stacks),
            "cylinder" => Mesh.Cylinder(d.Radius, d.Height, d.Slices),
            _ => Mesh.Plane(d.Size.X, d.Size.Z, d.Subdivisions),
        };

        private Material MaterialOf(MaterialDef d, string name)
        {
            var m = new Material(d.Color)
            {
                Name = name,
                Emission = d.Emission,
                Specular = d.Specular,
                Glossiness = d.Glossiness,
                Unlit = d.Unlit,
                Transparent = d.Transparent,
                TextureScale = d.TextureScale,
                TextureOffset = d.TextureOffset,
            };
            if (d.Texture is { } t)
            {
                m.MainTexture = TextureOf(t);
            }
            return m;
        }

        // Procedural textures are named by their values, so equal ones share one upload.
        private Texture TextureOf(TextureDef d)
        {
            if (d.Path is { } file)
            {
                return Texture.FromFile(file);
            }
            var (kind, size, cells, a, b) = (d.Kind, d.Size, d.Cells, d.A, d.B);
            var key = string.Create(CultureInfo.InvariantCulture, $"showcase:{kind}:{size}:{cells}:{a.ToHex()}:{b.ToHex()}");
            if (_textures.TryGetValue(key, out var known))
            {
                return known;
            }
            Func<int, int, Color> pixel = kind == "checker"
                ? (x, y) => ((x * cells / size) + (y * cells / size)) % 2 == 0 ? a : b
                : (x, y) => Color.Lerp(a, b, ValueNoise((x + 0.5f) * cells / size, (y + 0.5f) * cells / size, cells));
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
            tx = tx * tx * (3f - 2f * tx);
            ty = ty * ty * (3f - 2f * ty);
            float At(int i, int j) => Hash(((i % cells) + cells) % cells, ((j % cells) + cells) % cells);
            var top = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * tx;
            var bottom = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * tx;
            return top + (bottom - top) * ty;
        }

        // a fixed hash, so the texture is the same every run
        private static float Hash(int x, int y)
        {
            var h = (uint)(x * 374761393 + y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFF) / 65535f;
        }

    }
    // An object the showcase turns about its y axis: a button spins it, a stick points it.
    private sealed class Turntable(Transform transform)
    {
        private readonly Vector3 _euler = transform.LocalEulerAngles;
        private float _yaw = transform.LocalEulerAngles.Y;
        private float _target = transform.LocalEulerAngles.Y;
        private Routine? _spin;

        public void Spin(Component owner, float degrees, float seconds)
        {
            _target += degrees;
            owner.StopRoutine(_spin);
            _spin = owner.StartRoutine(Ease(_yaw, _target, seconds));
        }

        // faces the stick's direction while it is pushed (the front of the object is its -z side,
        // the one the camera sees; pushing up turns it away from the camera)
        public IEnumerator Follow(Joystick stick)
        {
            while (true)
            {
                var d = stick.Direction;
                if (d.LengthSquared() > 0.04f)
                {
                    _spin?.Stop();
                    var wanted = MathF.Atan2(-d.X, -d.Y) * (180f / MathF.PI);
                    // the nearest turn to it, so the object never swings the long way round
                    _yaw += MathF.IEEERemainder(wanted - _yaw, 360f);
                    _target = _yaw;
                    Apply();
                }
                yield return Wait.Frame;
            }
        }

        private IEnumerator Ease(float from, float to, float seconds)
        {
            var time = transform.SceneObject.Engine!.Time;
            for (var t = 0f; t < 1f; t += time.DeltaTime / seconds)
            {
                _yaw = from + (to - from) * t * t * (3f - 2f * t);
                Apply();
                yield return Wait.Frame;
            }
            _yaw = to;
            Apply();
        }

        private void Apply() => transform.LocalEulerAngles = _euler with { Y = _yaw };
    }
}
