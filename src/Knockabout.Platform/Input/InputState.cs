using System.Numerics;

namespace Knockabout.Platform.Input;

/// <summary>
/// Input of the current frame as data: the primary pointer (mouse or first touch) and the
/// keyboard. A feeder (the window, an input script or a test) reports the raw state with
/// <see cref="SetPointer"/> and <see cref="SetKey"/> before the frame; "went down" and "went up"
/// are derived per frame, so a press and release between two frames still shows both.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.F12 + 1;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly bool[] _pendingPress = new bool[KeyCount];
    private readonly bool[] _pendingRelease = new bool[KeyCount];
    private readonly bool[] _rawKeys = new bool[KeyCount];
    private Vector2 _rawPosition;
    private bool _pointerRaw;
    private bool _pointerPressedSinceFrame;
    private bool _pointerReleasedSinceFrame;

    /// <summary>Pointer position in pixels from the top-left corner of the window.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The pointer is held this frame.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>Pointer movement since last frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Key went down this frame.</summary>
    public bool GetKeyDown(Key key) => _down[(int)key];

    /// <summary>Key is held this frame.</summary>
    public bool GetKey(Key key) => _held[(int)key];

    /// <summary>Key went up this frame.</summary>
    public bool GetKeyUp(Key key) => _up[(int)key];

    /// <summary>Any key went down this frame.</summary>
    public bool AnyKeyDown
    {
        get
        {
            foreach (var d in _down)
            {
                if (d)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Reports the pointer's raw state and position (pixels, top-left origin).</summary>
    public void SetPointer(bool pressed, Vector2 position)
    {
        if (pressed && !_pointerRaw)
        {
            _pointerPressedSinceFrame = true;
        }
        if (!pressed && _pointerRaw)
        {
            _pointerReleasedSinceFrame = true;
        }
        _pointerRaw = pressed;
        _rawPosition = position;
    }

    /// <summary>Moves the pointer without changing its pressed state.</summary>
    public void MovePointer(Vector2 position) => _rawPosition = position;

    /// <summary>Reports a key's raw state.</summary>
    public void SetKey(Key key, bool pressed)
    {
        var i = (int)key;
        if (pressed && !_rawKeys[i])
        {
            _pendingPress[i] = true;
        }
        if (!pressed && _rawKeys[i])
        {
            _pendingRelease[i] = true;
        }
        _rawKeys[i] = pressed;
    }

    /// <summary>Reports a press and release of a key that both happen before the next frame.</summary>
    public void TapKey(Key key)
    {
        _pendingPress[(int)key] = true;
        _pendingRelease[(int)key] = true;
    }

    /// <summary>Turns the reported raw state into this frame's state; called by the engine at frame start.</summary>
    internal void BeginFrame()
    {
        // Edges are latched between frames, so a press and release inside one frame still
        // reads as down and up this frame (and not held).
        PointerDown = _pointerPressedSinceFrame;
        PointerUp = _pointerReleasedSinceFrame;
        PointerHeld = _pointerRaw;
        PointerDelta = _rawPosition - PointerPosition;
        PointerPosition = _rawPosition;
        _pointerPressedSinceFrame = false;
        _pointerReleasedSinceFrame = false;
        for (var i = 0; i < KeyCount; i++)
        {
            _down[i] = _pendingPress[i];
            _up[i] = _pendingRelease[i];
            _held[i] = _rawKeys[i];
            _pendingPress[i] = false;
            _pendingRelease[i] = false;
        }
    }
}
