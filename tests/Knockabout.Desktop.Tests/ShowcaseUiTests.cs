/*
 * Runs the showcase's UI without a window and checks it in three ways: the components and sprites
 * it is built from, the screen rectangles it lays out at two window sizes, and its reaction to
 * scripted pointer input. The input tests write a script of timed presses and moves as fractions
 * of the window, pass its path to the host, and advance the host's time until the effect can be
 * read. The layout test ties these together by checking that the PLAY button lies where the click
 * script presses.
 */
using System.Numerics;
using Knockabout.Game;
using Knockabout.Game.Core.Startup;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;
using UiImage = Knockabout.Platform.UI.Image;
using UiRect = Knockabout.Platform.UI.Rect;

namespace Knockabout.Desktop.Tests;

/// <summary>The showcase's UI screen, headless: what it builds, where it lays out, what a scripted click does.</summary>
public class ShowcaseUiTests
{
    // the PLAY button's place in the scripts (fractions of the window from its top-left corner)
    private const string ClickScript = "0.5 down 0.5 0.9\n0.6 up\n";

    [Fact]
    public void Boot_BuildsTheUiScreen_WithAButtonThatHasListeners()
    {
        using var host = GameHost.CreateHeadless(showcase: true);
        host.Start();
        host.Step();
        var engine = host.Engine;

        Assert.Equal(0, engine.Log.ErrorCount);
        // Assert.Single also returns the element, so this both rules out a second canvas and
        // supplies the one used below.
        var canvas = Assert.Single(engine.FindObjectsOfType<Canvas>());
        Assert.True(canvas.IsActiveAndEnabled);
        Assert.Equal(new Vector2(1080, 1920), canvas.ReferenceResolution);
        var button = Assert.Single(engine.FindObjectsOfType<Button>());
        Assert.True(button.OnClick.ListenerCount >= 2, $"{button.OnClick.ListenerCount} listeners");
        var face = button.GetComponent<UiImage>()!;
        Assert.Equal((Sprite.RoundedName, ImageType.Sliced), (face.Sprite!.Path, face.ImageType));
        Assert.Equal("PLAY", button.GetComponentInChildren<Label>()!.Text);
        var title = Element<Label>(canvas, "TitlePanel/Title");
        Assert.Contains("<size=", title.Text);
        Assert.Equal(2, title.GetLayout().LineCount);
        Assert.Equal("Spins: 0", Element<Label>(canvas, "TitlePanel/StatusPill/Status").Text);
        var fill = Element<UiImage>(canvas, "PowerBar/PowerFill");
        Assert.Equal((ImageType.Filled, FillMethod.Horizontal), (fill.ImageType, fill.FillMethod));
        Assert.Equal(FillMethod.Radial360, Element<UiImage>(canvas, "Dial/DialFill").FillMethod);
        var stick = Assert.Single(engine.FindObjectsOfType<Joystick>());
        // The ring is drawn by a child named Rim under the stick's background, while the handle
        // carries the circle image itself.
        Assert.Equal(Sprite.RingName, stick.background!.Transform.Find("Rim")!.SceneObject.GetComponent<UiImage>()!.Sprite!.Path);
        Assert.Equal(Sprite.CircleName, stick.handle!.SceneObject.GetComponent<UiImage>()!.Sprite!.Path);
    }

    /// <summary>
    /// The first size is exactly half the 1080 × 1920 reference resolution; the second is
    /// landscape, so its shape differs from the reference.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Layout_KeepsEveryGraphicOnScreen_AndTheControlsApart(int width, int height)
    {
        using var host = Host(width, height);
        host.Start();
        host.Step();
        var canvas = Assert.Single(host.Engine.FindObjectsOfType<Canvas>());
        var screen = new UiRect(0, 0, width, height);

        foreach (var g in canvas.SceneObject.GetComponentsInChildren<Graphic>())
        {
            var r = g.RectTransform.GetScreenRect();
            Assert.True(Inside(r, screen), $"{g.Name} at {r} leaves the {width}×{height} screen");
        }
        // The order matters: the checks after the loop use index 4 for the title panel and index 1
        // for the PLAY button.
        string[] controls = ["Stick", "PlayButton", "Dial", "PowerBar", "TitlePanel"];
        var rects = controls.Select(n => canvas.Transform.Find(n)!.SceneObject.GetComponent<RectTransform>()!.GetScreenRect()).ToArray();
        for (var i = 0; i < rects.Length; i++)
        {
            // Starting at i + 1 compares each pair once and no control with itself: ten pairs for
            // the five names.
            for (var j = i + 1; j < rects.Length; j++)
            {
                Assert.False(Overlap(rects[i], rects[j]), $"{controls[i]} {rects[i]} overlaps {controls[j]} {rects[j]}");
            }
        }
        // the title at the top, the button at the bottom, right where the scripts press
        Assert.True(rects[4].YMax < height / 3f, $"title panel {rects[4]}");
        // The same fractions as in ClickScript: (270, 864) in the 540 × 960 window and (640, 648)
        // in the 1280 × 720 one. If the button moves away from this point, the scripted click
        // misses it.
        Assert.True(rects[1].Contains(new Vector2(0.5f * width, 0.9f * height)), $"PLAY at {rects[1]}");
    }

    [Fact]
    public void ScriptedClick_OnPlay_CountsFillsAndSpinsTheFigure()
    {
        using var data = new TempFolder();
        var script = Path.Combine(data.Path, "click.txt");
        File.WriteAllText(script, ClickScript);
        using var host = Host(540, 960, script);
        host.Start();
        var canvas = Assert.Single(host.Engine.FindObjectsOfType<Canvas>());
        var button = Assert.Single(host.Engine.FindObjectsOfType<Button>());
        var status = Element<Label>(canvas, "TitlePanel/StatusPill/Status");
        var fill = Element<UiImage>(canvas, "PowerBar/PowerFill");
        var figure = Figure(host);
        // Read before the click, because the check below is relative: one click adds 0.2 to
        // whatever the bar started with.
        var before = fill.FillAmount;

        // The script presses at 0.5 s and releases at 0.6 s. Stopping as soon as the button
        // reports Pressed lands between the two, which the next check needs to see the count still
        // at zero.
        Assert.True(host.RunUntil(() => button.State == SelectionState.Pressed, 1f), "the press never reached the button");
        Assert.Equal("Spins: 0", status.Text); // a click is a press and a release
        // Runs past the release and long enough for the spin to finish; 450 degrees leave the
        // figure facing the same way as 90.
        host.RunFor(1.5f);

        Assert.Equal("Spins: 1", status.Text);
        Assert.Equal(before + 0.2f, fill.FillAmount, 4);
        Assert.Equal("75%", Element<Label>(canvas, "Dial/DialLabel").Text);
        // a turn and a quarter: its +z side now points to +x
        Assert.True(Vector3.Distance(Vector3.UnitX, figure.Transform.Forward) < 0.02f, $"forward {figure.Transform.Forward}");
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void ScriptedDrag_OnTheStick_TurnsTheFigureToFaceTheStick()
    {
        using var data = new TempFolder();
        var script = Path.Combine(data.Path, "drag.txt");
        // press the stick's centre (170, 170 canvas units = 85, 875 px), then push it right
        File.WriteAllText(script, "0.3 down 0.1574 0.9115\n0.4 move 0.3 0.9115\n");
        using var host = Host(540, 960, script);
        host.Start();
        var stick = Assert.Single(host.Engine.FindObjectsOfType<Joystick>());

        // Covers the press at 0.3 s and the push at 0.4 s. The script has no release, so the stick
        // is still held when it is read. The push goes from x = 85 to 0.3 × 540 = 162 px at an
        // unchanged height, hence a vertical value near zero.
        host.RunFor(0.7f);

        Assert.True(stick.Horizontal > 0.9f && MathF.Abs(stick.Vertical) < 0.05f, $"stick {stick.Direction}");
        // its front (local -z, the side the camera sees) now points right, to +x
        var front = -Figure(host).Transform.Forward;
        // For unit vectors a distance of 0.02 allows an error of about one degree.
        Assert.True(Vector3.Distance(Vector3.UnitX, front) < 0.02f, $"front {front}");
    }

    /// <summary>
    /// Sets the screen size and input script that a test needs; a null script means no scripted
    /// input. The host keeps its data in a temporary folder of its own, so the TempFolder in the
    /// input tests holds only the script.
    /// </summary>
    private static GameHost Host(int width, int height, string? script = null) => new(new GameHostOptions
    {
        TemporaryDataDir = true,
        Showcase = true,
        LogToConsole = false,
        DeterministicLoading = true,
        ScreenWidth = width,
        ScreenHeight = height,
        InputScriptPath = script,
    });

    /// <summary>
    /// Single throws when no root, or more than one, is named Figure.
    /// </summary>
    private static SceneObject Figure(GameHost host) => host.Engine.Scenes.Active.Roots.Single(o => o.Name == "Figure");

    /// <summary>
    /// The path runs from the canvas through child names separated by slashes. A missing object and
    /// a missing component both end in the exception, which names the type and path, so callers
    /// need no null check.
    /// </summary>
    private static T Element<T>(Canvas canvas, string path) where T : Component =>
        canvas.Transform.Find(path)?.SceneObject.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding: in a 540 px wide window a right edge at
    /// 540.4 still counts as inside.
    /// </summary>
    private static bool Inside(UiRect r, UiRect screen) =>
        r.XMin >= screen.XMin - 0.5f && r.YMin >= screen.YMin - 0.5f && r.XMax <= screen.XMax + 0.5f && r.YMax <= screen.YMax + 0.5f;

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: with spans
    /// 0–100 and 100–200, 100 &lt; 100 is false.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;
}
