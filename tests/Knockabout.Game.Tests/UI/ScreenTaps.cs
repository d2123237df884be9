using System.Globalization;
using System.Numerics;
using Knockabout.Game.Tests.Core;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;
using Vortan;

namespace Knockabout.Game.Tests.UI;

/// <summary>Real pointer input on the screens of a booted game, and waiting out level loads.</summary>
internal static class ScreenTaps
{
    public static Vector2 CentreOf(Component element) => element.SceneObject.GetComponent<RectTransform>()!.GetScreenRect().Center;

    public static void Tap(GameFixture g, Vector2 at)
    {
        g.Host.Engine.Input.SetPointer(true, at);
        g.Host.Step();
        g.Host.Engine.Input.SetPointer(false, at);
        g.Host.Step();
    }

    public static void Tap(GameFixture g, Component element) => Tap(g, CentreOf(element));

    /// <summary>Runs until the next <see cref="EventName.LevelLoaded"/>; fails when none comes.</summary>
    public static void RunUntilLoaded(GameFixture g)
    {
        var loaded = false;
        EventManager.Subscribe(EventName.LevelLoaded, () => loaded = true);
        Assert.True(g.Host.RunUntil(() => loaded, 10f), "no level load finished");
        // let the screens' fades settle
        g.Host.RunFor(0.5f);
    }

    /// <summary>Counter texts follow the current culture; pins it to the invariant one until disposed.</summary>
    public static IDisposable InvariantCulture()
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        return new Restore(() => CultureInfo.CurrentCulture = previous);
    }

    private sealed class Restore(Action restore) : IDisposable
    {
        public void Dispose() => restore();
    }
}
