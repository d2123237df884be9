using System.Numerics;
using Knockabout.Platform;
using Knockabout.Platform.Input;

namespace Knockabout.Game.Core;

/// <summary>
/// The keyboard and the gamepad as a second finger on the joystick: WASD, the arrows, the d-pad
/// and the left stick give the joystick's two axes (<see cref="Axis"/>, which the joystick uses
/// while no touch is on it), and the virtual finger is down while any of them steers or Space or
/// the gamepad's lower face button is held, which raises the hip and opens the damage window as
/// a touch does. <see cref="TouchHeld"/>, <see cref="TouchDown"/> and <see cref="TouchUp"/> are
/// the pointer and this finger together, for the code that asks whether the screen is touched.
/// </summary>
/// <remarks>
/// <para>Keys give −1, 0 or 1 per axis and a diagonal is cut to length 1; the stick has a round
/// dead zone of <see cref="StickDeadZone"/> and is rescaled from its edge, so a small push steers
/// gently instead of jumping. Keys and stick add up, to length 1 at most.</para>
/// <para>While the focus ring shows (the player navigates a menu with the keys) the arrows, the
/// d-pad, the stick, Space and the confirm button belong to the menu, so only WASD steers. With
/// the debug tools on, the letters are the debug keys and only the arrows and the gamepad steer.</para>
/// <para>One per engine, kept on it as a system; it reads the input once a frame, right after the
/// clock and before any physics step, so the player's physics steps and frame updates see the
/// same state and the same edges.</para>
/// </remarks>
public sealed class DeviceStick : IEngineSystem, IAxisSource
{
    /// <summary>Stick deflections up to this length read as no input.</summary>
    public const float StickDeadZone = 0.2f;

    private readonly Engine _engine;
    private Vector2 _axis;
    private bool _held;
    private bool _wasHeld;

    private DeviceStick(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>The device stick of <paramref name="engine"/>, made and added to it on first use (not from inside an engine system's step: the scene builder makes it).</summary>
    public static DeviceStick Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var s = engine.GetSystem<DeviceStick>();
        if (s == null)
        {
            s = new DeviceStick(engine);
            engine.AddSystem(s);
            // a service of the game too: components are given it through Construct
            engine.Services.Set(s);
        }
        return s;
    }

    /// <inheritdoc />
    public Vector2 Axis => _axis;

    /// <summary>The virtual finger is down this frame.</summary>
    public bool Held => _held;

    /// <summary>The virtual finger went down this frame.</summary>
    public bool WentDown => _held && !_wasHeld;

    /// <summary>The virtual finger went up this frame.</summary>
    public bool WentUp => !_held && _wasHeld;

    /// <summary>
    /// The screen is touched or the virtual finger is down. These three read the device stick the
    /// scene made (see <see cref="Of"/>) and never make one, so they are safe anywhere in a frame;
    /// without one they read the pointer alone.
    /// </summary>
    public static bool TouchHeld(Engine engine) => engine.Input.PointerHeld || engine.GetSystem<DeviceStick>() is { Held: true };

    /// <summary>A touch began this frame: the pointer or the virtual finger went down while the other was not already down.</summary>
    public static bool TouchDown(Engine engine)
    {
        var input = engine.Input;
        if (engine.GetSystem<DeviceStick>() is not { } device)
        {
            return input.PointerDown;
        }
        return (input.PointerDown && (!device.Held || device.WentDown)) || (device.WentDown && !input.PointerHeld);
    }

    /// <summary>The touch ended this frame: the pointer or the virtual finger went up and the other is not down.</summary>
    public static bool TouchUp(Engine engine)
    {
        var input = engine.Input;
        if (engine.GetSystem<DeviceStick>() is not { } device)
        {
            return input.PointerUp;
        }
        return (input.PointerUp && !device.Held) || (device.WentUp && !input.PointerHeld);
    }

    /// <summary>
    /// The axes the keys and the stick give: WASD when <paramref name="letters"/>, the arrows,
    /// d-pad and stick when <paramref name="arrows"/>; keys −1/0/1 per axis with diagonals cut to
    /// length 1, the stick with a round dead zone rescaled from its edge, the sum at most 1 long.
    /// </summary>
    public static Vector2 ReadAxis(InputState input, bool letters, bool arrows, float deadZone = StickDeadZone)
    {
        var keys = Vector2.Zero;
        if (letters)
        {
            keys += Keys(input, Key.A, Key.D, Key.S, Key.W);
        }
        if (arrows)
        {
            keys += Keys(input, Key.Left, Key.Right, Key.Down, Key.Up);
            if (input.GamepadConnected)
            {
                keys.X += (input.GetButton(GamepadButton.DpadRight) ? 1f : 0f) - (input.GetButton(GamepadButton.DpadLeft) ? 1f : 0f);
                keys.Y += (input.GetButton(GamepadButton.DpadUp) ? 1f : 0f) - (input.GetButton(GamepadButton.DpadDown) ? 1f : 0f);
            }
        }
        keys = Vector2.Clamp(keys, -Vector2.One, Vector2.One);
        var sum = ClampLength(keys);
        if (arrows && input.GamepadConnected)
        {
            sum += ApplyDeadZone(input.LeftStick, deadZone);
        }
        return ClampLength(sum);
    }

    /// <summary><paramref name="stick"/> with a round dead zone: zero up to <paramref name="deadZone"/>, then rescaled so the edge of the zone reads 0 and full deflection 1.</summary>
    public static Vector2 ApplyDeadZone(Vector2 stick, float deadZone)
    {
        var length = stick.Length();
        var dz = Math.Clamp(deadZone, 0f, 0.99f);
        if (!(length > dz))
        {
            return Vector2.Zero;
        }
        var scaled = MathF.Min(1f, (length - dz) / (1f - dz));
        return stick / length * scaled;
    }

    void IEngineSystem.FrameStart()
    {
        var input = _engine.Input;
        var menu = _engine.Ui.Navigation.FocusVisible;
        _axis = ReadAxis(input, letters: !DebugTools.IsOn(_engine), arrows: !menu);
        _wasHeld = _held;
        _held = _axis != Vector2.Zero
            || (!menu && (input.GetKey(Key.Space) || (input.GamepadConnected && input.GetButton(GamepadButton.FaceDown))));
    }

    private static Vector2 Keys(InputState input, Key left, Key right, Key down, Key up) => new(
        (input.GetKey(right) ? 1f : 0f) - (input.GetKey(left) ? 1f : 0f),
        (input.GetKey(up) ? 1f : 0f) - (input.GetKey(down) ? 1f : 0f));

    private static Vector2 ClampLength(Vector2 v)
    {
        var length = v.Length();
        return length > 1f ? v / length : v;
    }
}
