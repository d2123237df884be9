using System.Numerics;
using Raylib_cs;

namespace Knockabout.Desktop;

/// <summary>The window library's own input state behind <see cref="IWindowInputSource"/>.</summary>
internal sealed class RaylibInputSource : IWindowInputSource
{
    public void Poll() => Raylib.PollInputEvents();

    public bool IsMouseButtonDown() => Raylib.IsMouseButtonDown(MouseButton.Left);

    public Vector2 MousePosition()
    {
        // scaled from window to render pixels for high-DPI screens
        var scale = new Vector2(
            (float)Raylib.GetRenderWidth() / Math.Max(1, Raylib.GetScreenWidth()),
            (float)Raylib.GetRenderHeight() / Math.Max(1, Raylib.GetScreenHeight()));
        return Raylib.GetMousePosition() * scale;
    }

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public KeyboardKey NextPressedKey() => (KeyboardKey)Raylib.GetKeyPressed();
}
