using System.Numerics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.UI;

/// <summary>
/// What a pointer handler is told about the pointer. The UI system keeps one instance per
/// pointer and reuses it for every event, so keep values, not the instance.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The pointer's id (0: the mouse or first touch).</summary>
    public int PointerId { get; internal set; }

    /// <summary>The pointer position in screen pixels (top-left origin, y down).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Pointer movement since the last frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press went down, in pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that received the current press (its down or click handler), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object the press went down on (the graphic hit, before bubbling), or null.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object receiving the current drag, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The topmost object under the pointer, or null.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The raycast hit under the pointer this frame.</summary>
    public RaycastResult CurrentRaycast { get; internal set; }

    /// <summary>The raycast hit where the press went down.</summary>
    public RaycastResult PressRaycast { get; internal set; }

    /// <summary>Whether the pointer is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Whether a drag is under way.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>Whether releasing now over the pressed object would click it.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Unscaled time of the last click, in seconds.</summary>
    public double ClickTime { get; internal set; }

    /// <summary>Clicks in quick succession (reset after half a second without one).</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Set by a handler that consumed the event; cleared before each event is sent.</summary>
    public bool Used { get; private set; }

    /// <summary>Marks the event as consumed.</summary>
    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
