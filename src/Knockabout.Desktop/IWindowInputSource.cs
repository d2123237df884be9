using System.Numerics;
using Raylib_cs;

namespace Knockabout.Desktop;

/// <summary>The window's mouse and keyboard as the window library keeps them between two polls of its events.</summary>
internal interface IWindowInputSource
{
    /// <summary>Takes the events that have arrived since the last poll.</summary>
    void Poll();

    /// <summary>The left button is down as of the last poll.</summary>
    bool IsMouseButtonDown();

    /// <summary>Where the mouse is, in render pixels from the top-left corner.</summary>
    Vector2 MousePosition();

    /// <summary>The key is down as of the last poll.</summary>
    bool IsKeyDown(KeyboardKey key);

    /// <summary>The next key pressed during the last poll, in order (released since or not); <see cref="KeyboardKey.Null"/> when none is left.</summary>
    KeyboardKey NextPressedKey();
}
