using System.Numerics;
using Knockabout.Platform;
using Knockabout.Platform.Logging;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;

namespace Knockabout.Game.Tests.UI;

/// <summary>
/// An engine on a temporary data folder with a 540 × 960 screen and one canvas (half a pixel per
/// canvas unit). Time runs in frames of 1/16 s, exact in binary, so tween clocks land on the
/// sampled times exactly.
/// </summary>
internal sealed class UiAnimatorFixture : IDisposable
{
    public const float Frame = 1f / 16f;

    /// <summary>The screen centre, where <see cref="Element"/> puts things by default.</summary>
    public static readonly Vector2 Centre = new(270, 480);

    /// <summary>A point on the screen away from the centre.</summary>
    public static readonly Vector2 Away = new(270, 100);

    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "knockabout-ui-test-" + Guid.NewGuid().ToString("N"));

    public UiAnimatorFixture()
    {
        Engine = new Engine(new EngineOptions { DataFolder = _dataDir, LogToConsole = false });
        Engine.Screen.SetSize(540, 960);
        var root = Engine.CreateObject("Canvas");
        root.AddComponent<RectTransform>();
        Canvas = root.AddComponent<Canvas>();
    }

    public Engine Engine { get; }

    public Canvas Canvas { get; }

    public List<string> Errors => Engine.Log.Recent.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    /// <summary>
    /// A UI object on the canvas (or under <paramref name="parent"/>) whose components are
    /// added and set up by <paramref name="setup"/> before any of them is created.
    /// </summary>
    public SceneObject Element(string name, Action<SceneObject>? setup = null, Vector2? size = null, Component? parent = null)
    {
        using (Engine.HoldCreation())
        {
            var rect = UiUtility.CreateUiObject(Engine, name, (parent ?? Canvas).Transform);
            rect.SizeDelta = size ?? new Vector2(200f);
            setup?.Invoke(rect.SceneObject);
            return rect.SceneObject;
        }
    }

    /// <summary>Runs frames of 1/16 s until <paramref name="seconds"/> more have passed.</summary>
    public void Run(float seconds)
    {
        var n = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < n; i++)
        {
            Engine.Tick(Frame);
        }
    }

    /// <summary>Puts the pointer at <paramref name="pixels"/>, held or not, and runs one frame.</summary>
    public void Pointer(bool held, Vector2 pixels)
    {
        Engine.Input.SetPointer(held, pixels);
        Engine.Tick(Frame);
    }

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            Directory.Delete(_dataDir, true);
        }
        catch (IOException)
        {
        }
    }
}
