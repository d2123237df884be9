using System.Numerics;

namespace Knockabout.Platform.Input;

/// <summary>
/// Input of the current frame as data: the primary pointer (mouse or first touch), the
/// keyboard, the first gamepad and whether the window has the focus. A feeder (the window, an
/// input script or a test) reports the raw state with <see cref="SetPointer"/>,
/// <see cref="SetKey"/>, <see cref="SetGamepad"/>, <see cref="SetGamepadButton"/> and
/// <see cref="SetFocused"/> before the frame; "went down" and "went up" are derived per frame,
/// so a press and release between two frames still shows both.
/// </summary>
/// <remarks>
/// The gamepad part is the raw device: <see cref="LeftStick"/> is y up with no dead zone, and its
/// buttons go through the same latching as the keys. A gamepad that disconnects releases its
/// buttons and centres its stick. <see cref="Rumble"/> is the one thing that flows the other way:
/// a request the host takes with <see cref="TryTakeRumble"/> and plays where the device can.
/// </remarks>
public sealed class InputState
{
    private const int KeyCount = (int)Key.F12 + 1;
    private const int ButtonCount = (int)GamepadButton.Back + 1;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly bool[] _pendingPress = new bool[KeyCount];
    private readonly bool[] _pendingRelease = new bool[KeyCount];
    private readonly bool[] _rawKeys = new bool[KeyCount];
    private readonly bool[] _buttonHeld = new bool[ButtonCount];
    private readonly bool[] _buttonDown = new bool[ButtonCount];
    private readonly bool[] _buttonUp = new bool[ButtonCount];
    private readonly bool[] _pendingButtonPress = new bool[ButtonCount];
    private readonly bool[] _pendingButtonRelease = new bool[ButtonCount];
    private readonly bool[] _rawButtons = new bool[ButtonCount];
    private Vector2 _rawStick;
    private bool _rawGamepad;
    private bool _rawFocused = true;
    private float _rumbleStrength;
    private float _rumbleSeconds;
    private bool _rumblePending;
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

    /// <summary>A gamepad is connected this frame.</summary>
    public bool GamepadConnected { get; private set; }

    /// <summary>The first gamepad's left stick this frame, each axis in [−1, 1], y up, no dead zone (zero without a gamepad).</summary>
    public Vector2 LeftStick { get; private set; }

    /// <summary>The window has the keyboard focus this frame (true unless the host says otherwise).</summary>
    public bool Focused { get; private set; } = true;

    /// <summary>Gamepad button went down this frame.</summary>
    public bool GetButtonDown(GamepadButton button) => _buttonDown[(int)button];

    /// <summary>Gamepad button is held this frame.</summary>
    public bool GetButton(GamepadButton button) => _buttonHeld[(int)button];

    /// <summary>Gamepad button went up this frame.</summary>
    public bool GetButtonUp(GamepadButton button) => _buttonUp[(int)button];

    /// <summary>Any gamepad button went down this frame.</summary>
    public bool AnyButtonDown => Array.IndexOf(_buttonDown, true) >= 0;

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

    /// <summary>Reports whether a gamepad is connected and where its left stick is (each axis −1..1, y up).</summary>
    public void SetGamepad(bool connected, Vector2 leftStick)
    {
        _rawGamepad = connected;
        _rawStick = connected && float.IsFinite(leftStick.X) && float.IsFinite(leftStick.Y)
            ? Vector2.Clamp(leftStick, -Vector2.One, Vector2.One)
            : Vector2.Zero;
        if (!connected)
        {
            for (var b = 1; b < ButtonCount; b++)
            {
                SetGamepadButton((GamepadButton)b, false);
            }
        }
    }

    /// <summary>Reports a gamepad button's raw state.</summary>
    public void SetGamepadButton(GamepadButton button, bool pressed)
    {
        var i = (int)button;
        if (pressed && !_rawButtons[i])
        {
            _pendingButtonPress[i] = true;
        }
        if (!pressed && _rawButtons[i])
        {
            _pendingButtonRelease[i] = true;
        }
        _rawButtons[i] = pressed;
    }

    /// <summary>Reports whether the window has the keyboard focus (false while it is in the background or minimised).</summary>
    public void SetFocused(bool focused) => _rawFocused = focused;

    /// <summary>
    /// Asks the host to shake the gamepad at <paramref name="strength"/> (0..1) for
    /// <paramref name="seconds"/>; a stronger or longer request in the same frame wins. Nothing
    /// happens without a gamepad that can rumble.
    /// </summary>
    public void Rumble(float strength, float seconds)
    {
        if (!(strength > 0f) || !(seconds > 0f) || !float.IsFinite(seconds))
        {
            return;
        }
        _rumbleStrength = MathF.Max(_rumblePending ? _rumbleStrength : 0f, MathF.Min(strength, 1f));
        _rumbleSeconds = MathF.Max(_rumblePending ? _rumbleSeconds : 0f, seconds);
        _rumblePending = true;
    }

    /// <summary>Takes the pending rumble request, if any (the host calls it once a frame).</summary>
    public bool TryTakeRumble(out float strength, out float seconds)
    {
        strength = _rumbleStrength;
        seconds = _rumbleSeconds;
        if (!_rumblePending)
        {
            return false;
        }
        _rumblePending = false;
        _rumbleStrength = 0f;
        _rumbleSeconds = 0f;
        return true;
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
        GamepadConnected = _rawGamepad;
        LeftStick = _rawStick;
        Focused = _rawFocused;
        for (var i = 0; i < ButtonCount; i++)
        {
            _buttonDown[i] = _pendingButtonPress[i];
            _buttonUp[i] = _pendingButtonRelease[i];
            _buttonHeld[i] = _rawButtons[i];
            _pendingButtonPress[i] = false;
            _pendingButtonRelease[i] = false;
        }
    }
}
