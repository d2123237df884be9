using System.Numerics;
using Knockabout.Platform.Input;
using Knockabout.Platform.Mathematics;

namespace Knockabout.Platform.UI;

/// <summary>
/// Keyboard and gamepad navigation between the controls on screen: one <see cref="Focused"/>
/// control, moved by Tab (Shift+Tab back) in reading order or by the arrows, the d-pad and a
/// flick of the left stick towards the nearest control that way, and pressed by Enter, Space or
/// the gamepad's <see cref="GamepadButton.FaceDown"/>. A window renderer draws a ring round the
/// focused control while <see cref="FocusVisible"/>.
/// </summary>
/// <remarks>
/// <para>A control can take the focus when it is <see cref="Selectable.Navigable"/>,
/// interactable, on screen, and a touch at its centre would reach it: so controls under a
/// screen that covers them (a pause menu's backdrop, a closing screen whose touches are off)
/// are skipped without any screen having to say so.</para>
/// <para>The ring shows from the first navigation key and hides when the pointer goes down;
/// Enter and Space press only while it shows, so a game may keep Space for itself until the
/// player starts navigating. The arrows and the d-pad navigate before the ring shows only while
/// <see cref="ArrowsNavigate"/> (a game turns it off while they steer); Tab always does.
/// Navigation runs every frame right after the pointer routing, before the frame updates.</para>
/// <para>While the player uses keys or a gamepad (<see cref="UsingKeys"/>) and the arrows
/// navigate, a screen that comes up with nothing focused gets the ring on its first control, so
/// a keyboard player can press Enter at once; a visible focus whose control goes away moves to the
/// first control on screen there, and is dropped where the arrows steer.</para>
/// </remarks>
public sealed class FocusNavigator
{
    private const float StickPress = 0.6f;
    private const float StickRelease = 0.4f;

    private readonly UiSystem _ui;
    private readonly List<Selectable> _candidates = [];
    private readonly List<Selectable> _row = [];
    private Selectable? _focused;
    private bool _stickHeld;
    private bool _usingKeys;

    internal FocusNavigator(UiSystem ui)
    {
        _ui = ui;
    }

    /// <summary>The control holding the focus, or null.</summary>
    public Selectable? Focused => _focused is { IsDestroyed: false } ? _focused : null;

    /// <summary>True while the focus ring shows (from a navigation key until the pointer goes down).</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Whether the navigator reads the keys and the gamepad itself (true by default); its operations work either way.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Whether the arrows, the d-pad and the stick navigate before the ring shows (true by default).</summary>
    public bool ArrowsNavigate { get; set; } = true;

    /// <summary>True from a key or gamepad press until the pointer goes down.</summary>
    public bool UsingKeys => _usingKeys;

    /// <summary>True when navigation used a key or button this frame (the game then leaves that press alone).</summary>
    public bool ConsumedInput { get; private set; }

    /// <summary>Colour of the focus ring.</summary>
    public Color RingColor { get; set; } = new(1f, 0.85f, 0.25f);

    /// <summary>Width of the focus ring in canvas units.</summary>
    public float RingWidth { get; set; } = 10f;

    /// <summary>Gap between a control's rectangle and its ring, in canvas units.</summary>
    public float RingPadding { get; set; } = 10f;

    /// <summary>Clears <paramref name="results"/> and fills it with every control that can take the focus, in reading order (rows top to bottom, each left to right).</summary>
    public void GetNavigables(List<Selectable> results)
    {
        results.Clear();
        foreach (var s in _ui.Selectables)
        {
            if (IsNavigable(s))
            {
                results.Add(s);
            }
        }
        SortReadingOrder(results);
    }

    /// <summary>True when <paramref name="selectable"/> can take the focus now (see the remarks).</summary>
    public bool IsNavigable(Selectable? selectable)
    {
        if (selectable == null || selectable.IsDestroyed || !selectable.Navigable || !selectable.IsInteractable())
        {
            return false;
        }
        var centre = CentreOf(selectable);
        var screen = _ui.Engine.Screen;
        if (!(centre.X >= 0f && centre.Y >= 0f && centre.X <= screen.Width && centre.Y <= screen.Height))
        {
            return false;
        }
        if (!_ui.RaycastTopAt(centre, out var hit))
        {
            return false;
        }
        for (var t = hit.SceneObject.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject == selectable.SceneObject)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Gives <paramref name="selectable"/> the focus (null: nobody) and shows or hides the ring.</summary>
    public void Focus(Selectable? selectable, bool visible = true)
    {
        var old = Focused;
        _focused = selectable;
        FocusVisible = visible && selectable != null;
        if (old != null && old != selectable)
        {
            old.RefreshState(false);
        }
        selectable?.RefreshState(false);
    }

    /// <summary>Drops the focus and hides the ring.</summary>
    public void Clear() => Focus(null, false);

    /// <summary>Moves the focus to the next control in reading order (the previous one when <paramref name="backwards"/>), wrapping round; false when no control can take it.</summary>
    public bool Next(bool backwards = false)
    {
        GetNavigables(_candidates);
        if (_candidates.Count == 0)
        {
            _candidates.Clear();
            return false;
        }
        var at = Focused == null ? -1 : _candidates.IndexOf(Focused);
        int index;
        if (at < 0)
        {
            index = backwards ? _candidates.Count - 1 : 0;
        }
        else if (!FocusVisible)
        {
            index = at; // the first press shows where the focus already is
        }
        else
        {
            index = (at + (backwards ? -1 : 1) + _candidates.Count) % _candidates.Count;
        }
        Focus(_candidates[index]);
        _candidates.Clear();
        return true;
    }

    /// <summary>
    /// Moves the focus to the nearest control in <paramref name="direction"/> (controls level
    /// with the focused one across the direction come first); without a focus, or while the
    /// ring is hidden, it shows the focus where it is or on the first control. False when
    /// nothing takes it; the focus then stays.
    /// </summary>
    public bool Move(NavigationDirection direction)
    {
        var from = Focused;
        if (from == null || !FocusVisible || !IsNavigable(from))
        {
            return Next(); // shows the focus where it is, or puts it on the first control
        }
        GetNavigables(_candidates);
        var origin = ScreenRectOf(from);
        var c0 = origin.Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in _candidates)
        {
            if (s == from)
            {
                continue;
            }
            var r = ScreenRectOf(s);
            var d = r.Center - c0;
            var (along, across, overlap) = direction switch
            {
                NavigationDirection.Up => (-d.Y, MathF.Abs(d.X), Overlap(origin.XMin, origin.XMax, r.XMin, r.XMax)),
                NavigationDirection.Down => (d.Y, MathF.Abs(d.X), Overlap(origin.XMin, origin.XMax, r.XMin, r.XMax)),
                NavigationDirection.Left => (-d.X, MathF.Abs(d.Y), Overlap(origin.YMin, origin.YMax, r.YMin, r.YMax)),
                _ => (d.X, MathF.Abs(d.Y), Overlap(origin.YMin, origin.YMax, r.YMin, r.YMax)),
            };
            if (along <= 1f)
            {
                continue;
            }
            var score = along + (overlap ? 0f : 2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        _candidates.Clear();
        if (best == null)
        {
            return false;
        }
        Focus(best);
        return true;
    }

    /// <summary>Presses the focused control (<see cref="Selectable.OnSubmit"/>); false when nothing can be pressed.</summary>
    public bool Submit()
    {
        var f = Focused;
        if (f == null || !IsNavigable(f))
        {
            return false;
        }
        f.OnSubmit();
        return true;
    }

    /// <summary>The screen rectangle of a control (pixels, top-left origin, rotation left out).</summary>
    public static Rect ScreenRectOf(Selectable selectable) => selectable.RectTransform.GetScreenRect();

    internal void Update(InputState input)
    {
        ConsumedInput = false;
        if (input.PointerDown)
        {
            FocusVisible = false;
            _usingKeys = false;
            Focused?.RefreshState(false);
        }
        KeepFocusReachable();
        if (!Enabled)
        {
            _stickHeld = false;
            return;
        }
        // decided on the frames before: the press that starts using the keys is not also used here
        if (_usingKeys && ArrowsNavigate && Focused == null)
        {
            Next();
        }
        if (!input.PointerDown && (input.AnyKeyDown || input.AnyButtonDown))
        {
            _usingKeys = true;
        }
        var alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyDown(Key.Tab) && !alt)
        {
            Next(input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift));
            ConsumedInput = true;
        }
        var direction = DirectionPressed(input);
        if (direction is { } dir && (FocusVisible || ArrowsNavigate))
        {
            var f = Focused;
            if (!(FocusVisible && f != null && IsNavigable(f) && f.OnNavigate(dir)))
            {
                Move(dir);
            }
            ConsumedInput = true;
        }
        var submit = (input.GetKeyDown(Key.Enter) && !alt) || input.GetKeyDown(Key.Space) || input.GetButtonDown(GamepadButton.FaceDown);
        if (submit && FocusVisible && Focused != null)
        {
            Submit();
            ConsumedInput = true;
        }
    }

    // A focus that can no longer be reached (its screen closed or was covered) moves to the first
    // control on screen while the ring shows, so keyboard players land on the new screen; where
    // the arrows steer it is dropped instead.
    private void KeepFocusReachable()
    {
        var f = Focused;
        if (f == null || IsNavigable(f))
        {
            if (f == null && _focused != null)
            {
                _focused = null;
            }
            return;
        }
        if (FocusVisible && ArrowsNavigate)
        {
            GetNavigables(_candidates);
            var next = _candidates.Count > 0 ? _candidates[0] : null;
            _candidates.Clear();
            Focus(next, next != null);
        }
        else
        {
            Focus(null, false);
        }
    }

    private NavigationDirection? DirectionPressed(InputState input)
    {
        NavigationDirection? d = null;
        if (input.GetKeyDown(Key.Up) || input.GetButtonDown(GamepadButton.DpadUp))
        {
            d = NavigationDirection.Up;
        }
        else if (input.GetKeyDown(Key.Down) || input.GetButtonDown(GamepadButton.DpadDown))
        {
            d = NavigationDirection.Down;
        }
        else if (input.GetKeyDown(Key.Left) || input.GetButtonDown(GamepadButton.DpadLeft))
        {
            d = NavigationDirection.Left;
        }
        else if (input.GetKeyDown(Key.Right) || input.GetButtonDown(GamepadButton.DpadRight))
        {
            d = NavigationDirection.Right;
        }
        // a flick of the stick counts once, until it comes back towards the middle
        var stick = input.LeftStick;
        var strength = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
        if (_stickHeld)
        {
            _stickHeld = strength > StickRelease;
        }
        else if (strength >= StickPress && (FocusVisible || ArrowsNavigate))
        {
            _stickHeld = true;
            d ??= MathF.Abs(stick.X) > MathF.Abs(stick.Y)
                ? (stick.X > 0f ? NavigationDirection.Right : NavigationDirection.Left)
                : (stick.Y > 0f ? NavigationDirection.Up : NavigationDirection.Down);
        }
        return d;
    }

    private static bool Overlap(float a0, float a1, float b0, float b1) => a0 < b1 && b0 < a1;

    private static Vector2 CentreOf(Selectable s)
    {
        var rt = s.RectTransform;
        return rt.LocalToScreenPoint(rt.Rect.Center);
    }

    // rows top to bottom (a row: centres within half the first one's height), each left to right
    private void SortReadingOrder(List<Selectable> list)
    {
        if (list.Count < 2)
        {
            return;
        }
        list.Sort(static (a, b) =>
        {
            var c = ScreenRectOf(a).Center.Y.CompareTo(ScreenRectOf(b).Center.Y);
            return c != 0 ? c : ScreenRectOf(a).Center.X.CompareTo(ScreenRectOf(b).Center.X);
        });
        var start = 0;
        while (start < list.Count)
        {
            var first = ScreenRectOf(list[start]);
            var end = start + 1;
            while (end < list.Count && ScreenRectOf(list[end]).Center.Y - first.Center.Y < first.Height * 0.5f)
            {
                end++;
            }
            if (end - start > 1)
            {
                _row.Clear();
                for (var i = start; i < end; i++)
                {
                    _row.Add(list[i]);
                }
                _row.Sort(static (a, b) => ScreenRectOf(a).Center.X.CompareTo(ScreenRectOf(b).Center.X));
                for (var i = start; i < end; i++)
                {
                    list[i] = _row[i - start];
                }
                _row.Clear();
            }
            start = end;
        }
    }
}
