using System.Numerics;
using Knockabout.Platform.Input;
using Knockabout.Platform.Logging;
using Raylib_cs;
using GameButton = Knockabout.Platform.Input.GamepadButton;
using NativeButton = Raylib_cs.GamepadButton;

namespace Knockabout.Desktop;

/// <summary>
/// The first connected gamepad into the engine's input each frame: its left stick (y turned
/// up) and its buttons by position. Rumble requests are taken and dropped with one log line:
/// the window library's desktop backend has no rumble (its vibration call only prints a
/// warning), so vibration on the desktop is a no-op until a backend with rumble is used.
/// </summary>
internal sealed class GamepadFeed
{
    /// <summary>Gamepad slots looked at, from the first.</summary>
    public const int Slots = 4;

    private static readonly (GameButton Button, NativeButton Native)[] Pairs =
    [
        (GameButton.FaceDown, NativeButton.RightFaceDown),
        (GameButton.FaceRight, NativeButton.RightFaceRight),
        (GameButton.FaceLeft, NativeButton.RightFaceLeft),
        (GameButton.FaceUp, NativeButton.RightFaceUp),
        (GameButton.DpadUp, NativeButton.LeftFaceUp),
        (GameButton.DpadDown, NativeButton.LeftFaceDown),
        (GameButton.DpadLeft, NativeButton.LeftFaceLeft),
        (GameButton.DpadRight, NativeButton.LeftFaceRight),
        (GameButton.LeftShoulder, NativeButton.LeftTrigger1),
        (GameButton.RightShoulder, NativeButton.RightTrigger1),
        (GameButton.Start, NativeButton.MiddleRight),
        (GameButton.Back, NativeButton.MiddleLeft),
    ];

    private readonly Log _log;
    private bool _rumbleReported;
    private int _pad = -1;

    public GamepadFeed(Log log)
    {
        _log = log;
    }

    /// <summary>Every gamepad button of the game with the window library's button.</summary>
    public static ReadOnlySpan<(GameButton Button, NativeButton Native)> All => Pairs;

    /// <summary>The library's stick (y down) as the game's (y up).</summary>
    public static Vector2 StickFromNative(float x, float y) => new(x, -y);

    /// <summary>Feeds the first connected gamepad (or none) into <paramref name="input"/> and handles its rumble request.</summary>
    public void Feed(InputState input)
    {
        var pad = FirstConnected();
        if (pad != _pad)
        {
            if (pad >= 0)
            {
                _log.Info($"Gamepad connected: {Raylib.GetGamepadName_(pad)}");
            }
            else if (_pad >= 0)
            {
                _log.Info("Gamepad disconnected");
            }
            _pad = pad;
        }
        if (pad < 0)
        {
            input.SetGamepad(false, Vector2.Zero);
        }
        else
        {
            input.SetGamepad(true, StickFromNative(
                Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
                Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
            foreach (var (button, native) in Pairs)
            {
                input.SetGamepadButton(button, Raylib.IsGamepadButtonDown(pad, native));
            }
        }
        if (input.TryTakeRumble(out _, out _) && !_rumbleReported)
        {
            _rumbleReported = true;
            _log.Info("Gamepad vibration is not available in this window backend; rumble requests are dropped");
        }
    }

    private static int FirstConnected()
    {
        for (var i = 0; i < Slots; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
            {
                return i;
            }
        }
        return -1;
    }
}
