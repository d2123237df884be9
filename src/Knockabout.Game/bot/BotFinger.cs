using System.Numerics;
using Knockabout.Platform.Input;

namespace Knockabout.Game.Bot;

/// <summary>
/// The bot's one finger on the screen. It is put down, dragged, lifted or made to tap, and each
/// frame <see cref="Apply"/> reports it to the engine's input as the primary pointer, the same
/// path the window's mouse and the input scripts take.
/// </summary>
public sealed class BotFinger
{
    // a tap is held for two frames and then lifted for at least one, as a quick thumb does
    private const int TapHoldFrames = 2;

    private int _tapFramesLeft;
    private bool _reportedDown;
    private bool _liftFirst;

    /// <summary>Whether the finger touches the screen.</summary>
    public bool IsDown { get; private set; }

    /// <summary>Where the finger is, in pixels from the screen's top-left corner.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Where the finger last went down.</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>True while a tap is under way (down, and lifted on its own).</summary>
    public bool IsTapping => _tapFramesLeft > 0;

    /// <summary>Puts the finger down at <paramref name="pixels"/>; a finger already down is lifted for one frame first.</summary>
    public void Down(Vector2 pixels)
    {
        // a press needs a lift before it: one frame up, so the game sees a new touch
        _liftFirst = _reportedDown;
        _tapFramesLeft = 0;
        IsDown = true;
        Position = pixels;
        PressPosition = pixels;
    }

    /// <summary>Drags the finger to <paramref name="pixels"/>, or moves it there while lifted.</summary>
    public void MoveTo(Vector2 pixels) => Position = pixels;

    /// <summary>Lifts the finger.</summary>
    public void Up()
    {
        _tapFramesLeft = 0;
        IsDown = false;
    }

    /// <summary>A short tap at <paramref name="pixels"/>: down now, up two frames later.</summary>
    public void Tap(Vector2 pixels)
    {
        Down(pixels);
        _tapFramesLeft = TapHoldFrames;
    }

    /// <summary>Reports the finger to <paramref name="input"/>; call once before each frame.</summary>
    public void Apply(InputState input)
    {
        if (_liftFirst)
        {
            _liftFirst = false;
            _reportedDown = false;
            input.SetPointer(false, Position);
            return;
        }
        // a touch lands where it was put down; a drag asked for meanwhile follows in the next frame
        var landing = IsDown && !_reportedDown;
        _reportedDown = IsDown;
        input.SetPointer(IsDown, landing ? PressPosition : Position);
        if (_tapFramesLeft > 0 && --_tapFramesLeft == 0)
        {
            IsDown = false;
        }
    }
}
