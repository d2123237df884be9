/*
 * Feeds pointer and key events into an engine's input by hand or from a parsed script, then runs
 * frames and checks what game code would read. Events set between frames show up only once the
 * next frame has run, so each test first queues its events, then calls Frames, then asserts. The
 * parsing tests need no engine: they check which script lines and key names are accepted.
 */
using System.Numerics;
using Knockabout.Platform.Input;

namespace Knockabout.Platform.Tests.Input;

public class InputTests
{
    [Fact]
    public void PressAndReleaseBetweenFrames_ReadsAsDownAndUp()
    {
        using var t = new TestEngine();
        var input = t.Engine.Input;
        input.SetPointer(true, new Vector2(10, 10));
        input.SetPointer(false, new Vector2(10, 10));
        // Both edges fall before this one frame, so it must report both, while held follows the
        // last state; the next frame has to clear them.
        t.Frames(1);
        Assert.True(input.PointerDown);
        Assert.True(input.PointerUp);
        Assert.False(input.PointerHeld);
        t.Frames(1);
        Assert.False(input.PointerDown || input.PointerUp || input.PointerHeld);
    }

    [Fact]
    public void HeldPointer_IsDownOnlyOnItsFirstFrame()
    {
        using var t = new TestEngine();
        var input = t.Engine.Input;
        input.SetPointer(true, new Vector2(1, 2));
        t.Frames(1);
        Assert.True(input.PointerDown && input.PointerHeld);
        input.MovePointer(new Vector2(5, 2));
        t.Frames(1);
        Assert.False(input.PointerDown);
        Assert.True(input.PointerHeld);
        Assert.Equal(new Vector2(4, 0), input.PointerDelta);
    }

    [Fact]
    public void Script_ReplaysEventsAtTheirGameTimes_InWindowFractions()
    {
        using var t = new TestEngine();
        t.Engine.Screen.SetSize(200, 100);
        var script = InputScript.Parse("""
            # drag across the lower half
            0.0 down 0.5 0.75
            0.5 move 0.75 0.75
            1.0 up
            1.0 key Space
            """);
        var seen = new List<string>();
        for (var i = 0; i < 70; i++)
        {
            // Applied before the frame runs, so an event that is due is read in that same frame.
            script.ApplyDue(t.Engine.Time.Time, t.Engine.Input, t.Engine.Screen);
            t.Frames(1);
            var input = t.Engine.Input;
            if (input.PointerDown)
            {
                seen.Add($"down {input.PointerPosition}");
            }
            if (input.PointerUp)
            {
                seen.Add($"up {input.PointerPosition}");
            }
            if (input.GetKeyDown(Key.Space))
            {
                seen.Add("space");
            }
        }
        // Fractions scale by the 200×100 window: 0.5 × 200 = 100 and 0.75 × 100 = 75. The release
        // carries no position of its own, so it reports where the move left the pointer, 0.75 ×
        // 200 = 150.
        Assert.Equal([$"down {new Vector2(100, 75)}", $"up {new Vector2(150, 75)}", "space"], seen);
        Assert.True(script.Finished);
    }

    /// <summary>
    /// NaN fails every comparison, so a bare "less than 0" check would let it through; 1e999
    /// overflows to infinity when parsed.
    /// </summary>
    [Theory]
    [InlineData("x down 0 0", "line 1")]
    [InlineData("1 down 0.5", "X and Y")]
    [InlineData("1 jump", "unknown action")]
    [InlineData("1 key Banana", "NAME")]
    [InlineData("-1 up", "≥ 0")]
    [InlineData("NaN up", "≥ 0")]
    [InlineData("Infinity key A", "≥ 0")]
    [InlineData("1e999 up", "≥ 0")]
    [InlineData("1 down 1.5 0.5", "from 0 to 1")]
    [InlineData("1 move 0.5 -0.01", "from 0 to 1")]
    [InlineData("1 down NaN 0.5", "from 0 to 1")]
    public void Script_RejectsBadLines_WithTheLineNamed(string line, string expected)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(line, "demo.txt"));
        Assert.Contains("demo.txt", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// An enum member can't be named 7, and plain enum parsing would take "7" as a numeric value,
    /// so digits need their own mapping to D7.
    /// </summary>
    [Theory]
    [InlineData("A", Key.A)]
    [InlineData("7", Key.D7)]
    [InlineData("space", Key.Space)]
    [InlineData("F11", Key.F11)]
    [InlineData("LeftShift", Key.LeftShift)]
    public void KeyNames_ParseAsWrittenOnTheKey(string name, Key key)
    {
        Assert.True(KeyNames.TryParse(name, out var parsed));
        Assert.Equal(key, parsed);
    }
}
