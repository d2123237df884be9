/*
 * Supplies the shared setup for UI tests: a host engine, builders for canvases, rectangles and
 * images, and pointer helpers, plus two components that record the events they receive. A test
 * builds a canvas first, parents elements to it, then calls pointer helpers and asserts on the
 * result. Each pointer helper sets the input and then runs a frame, so the UI has processed the
 * change when the call returns.
 */
using System.Numerics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;

namespace Knockabout.Platform.Tests.UI;

/// <summary>
/// An engine with a portrait 540 × 960 screen (canvas scale 0.5 against 1080 × 1920), helpers to
/// build UI trees and to drive the pointer one frame at a time.
/// </summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 540, int height = 960)
    {
        Host = new TestEngine();
        Engine.Screen.SetSize(width, height);
    }

    public TestEngine Host { get; }

    public Engine Engine => Host.Engine;

    public UiSystem Ui => Engine.Ui;

    public Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var o = Engine.CreateObject(name);
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A rectangle anchored at the parent's centre unless told otherwise.</summary>
    public RectTransform Rect(string name, Component parent, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var rt = UiUtility.CreateUiObject(Engine, name, parent.Transform);
        // Both anchors are the same point, so the rectangle does not stretch with its parent and
        // SizeDelta is its actual size in canvas units.
        rt.SetAnchors(anchor ?? new Vector2(0.5f), anchor ?? new Vector2(0.5f));
        rt.Pivot = pivot ?? new Vector2(0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    public Image Image(string name, Component parent, Vector2 position, Vector2 size) =>
        Rect(name, parent, position, size).SceneObject.AddComponent<Image>();

    /// <summary>
    /// Stretches over the parent, so the parent alone decides the size. Used under a slider track,
    /// it gives an area exactly as large as the track.
    /// </summary>
    public RectTransform FullScreen(string name, Component parent)
    {
        var rt = UiUtility.CreateUiObject(Engine, name, parent.Transform);
        rt.Stretch();
        return rt;
    }

    public void Press(Vector2 pixels)
    {
        // The input must be set before the frame runs, since that frame is what reads it.
        Engine.Input.SetPointer(true, pixels);
        Host.Frames(1);
    }

    /// <summary>
    /// Holding and pressing are the same input, a pointer that is down at a position. After Press
    /// this is a drag; without an earlier Press it would start a new one.
    /// </summary>
    public void Move(Vector2 pixels) => Press(pixels);

    public void Release(Vector2 pixels)
    {
        Engine.Input.SetPointer(false, pixels);
        Host.Frames(1);
    }

    /// <summary>
    /// Takes two frames, so the UI sees the pointer down in one and up in the next. Setting both
    /// before a single frame would leave only the release visible.
    /// </summary>
    public void Tap(Vector2 pixels)
    {
        Press(pixels);
        Release(pixels);
    }

    /// <summary>
    /// Moves the pointer without passing a pressed state, unlike Press and Release, so it can test
    /// highlighting with nothing held.
    /// </summary>
    public void Hover(Vector2 pixels)
    {
        Engine.Input.MovePointer(pixels);
        Host.Frames(1);
    }

    /// <summary>
    /// The host created in the constructor belongs to this fixture, so tests declare the fixture
    /// with using.
    /// </summary>
    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every pointer event it receives as "name:event" into a shared log.</summary>
internal sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Each recorder starts with its own list. Assign one list to several recorders to check the
    /// order of events across objects.
    /// </summary>
    public List<string> Log { get; set; } = [];

    public void OnPointerDown(PointerEventData eventData) => Log.Add($"{Name}:down");

    public void OnPointerUp(PointerEventData eventData) => Log.Add($"{Name}:up");

    public void OnPointerClick(PointerEventData eventData) => Log.Add($"{Name}:click");

    public void OnPointerEnter(PointerEventData eventData) => Log.Add($"{Name}:enter");

    public void OnPointerExit(PointerEventData eventData) => Log.Add($"{Name}:exit");

    public void OnBeginDrag(PointerEventData eventData) => Log.Add($"{Name}:begin");

    public void OnDrag(PointerEventData eventData) => Log.Add($"{Name}:drag");

    public void OnEndDrag(PointerEventData eventData) => Log.Add($"{Name}:end");
}

/// <summary>Only takes clicks (no down handler), to show that a click-only handler receives the press.</summary>
internal sealed class ClickCounter : Component, IPointerClickHandler
{
    public int Clicks { get; private set; }

    public void OnPointerClick(PointerEventData eventData) => Clicks++;
}
