using System.Diagnostics;
using Knockabout.Platform.Input;
using Raylib_cs;

namespace Knockabout.Desktop;

/// <summary>
/// The window's mouse and keys into the engine's input, and the wait for the frame rate. The
/// engine latches every change it is told of until the next frame, so a press counts however
/// short it is, as long as some poll saw it: keys through the library's queue of pressed keys
/// (which keeps a press released again before the poll), the mouse by polling and sampling
/// about every millisecond while the frame waits, not once a frame.
/// </summary>
internal sealed class WindowInput
{
    // below this much of the frame left the wait spins instead of sleeping, so the frame rate holds
    private const double SpinSeconds = 0.002;

    private readonly IWindowInputSource _source;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly HashSet<KeyboardKey> _pressed = [];
    private double _frameStart;

    public WindowInput(IWindowInputSource source)
    {
        _source = source;
        _frameStart = _clock.Elapsed.TotalSeconds;
    }

    /// <summary>Reads the state of the last poll into <paramref name="input"/>; the pointer only when <paramref name="pointer"/> (no script or bot owns it).</summary>
    public void Sample(InputState input, bool pointer)
    {
        if (pointer)
        {
            input.SetPointer(_source.IsMouseButtonDown(), _source.MousePosition());
        }
        _pressed.Clear();
        for (var native = _source.NextPressedKey(); native != KeyboardKey.Null; native = _source.NextPressedKey())
        {
            _pressed.Add(native);
        }
        foreach (var (key, native) in KeyMap.All)
        {
            var down = _source.IsKeyDown(native);
            if (_pressed.Contains(native))
            {
                // pressed during the poll: a key down since before was let go first, and a key up
                // again by now was let go after
                input.SetKey(key, false);
                input.SetKey(key, true);
            }
            input.SetKey(key, down);
        }
    }

    /// <summary>
    /// Samples what the last poll brought, then waits out the rest of a frame at
    /// <paramref name="fps"/> (no wait at 0 or below), polling the window and sampling it all the while.
    /// </summary>
    public void WaitForFrame(int fps, InputState input, bool pointer)
    {
        Sample(input, pointer);
        var end = fps > 0 ? _frameStart + 1.0 / fps : double.NegativeInfinity;
        while (end - _clock.Elapsed.TotalSeconds is var left && left > 0)
        {
            if (left > SpinSeconds)
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.Yield();
            }
            _source.Poll();
            Sample(input, pointer);
        }
        _frameStart = _clock.Elapsed.TotalSeconds;
    }
}
