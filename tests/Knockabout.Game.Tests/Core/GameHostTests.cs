/*
 * Checks GameHost without a window: its fixed clock, its temporary data folder, the separation of
 * two hosts, and pointer input played from a script file. Time moves only when a test calls RunFor
 * or RunUntil.
 */
using Knockabout.Game.Core.Startup;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Tests.Core;

public class GameHostTests
{
    private sealed class Ticker : Component
    {
        public int Frames;

        protected override void OnUpdate() => Frames++;
    }

    [Fact]
    public void Headless_RunsOnAFixedClock_InItsOwnDataFolder()
    {
        // Declared outside the using block so that the folder can be looked for after the host is
        // disposed.
        string dataDir;
        using (var host = GameHost.CreateHeadless(showcase: true))
        {
            host.Start();
            dataDir = host.Engine.DataFolder.Path;
            Assert.True(Directory.Exists(dataDir));
            var ticker = host.Engine.CreateObject("ticker").AddComponent<Ticker>();
            host.RunFor(1f);
            Assert.Equal(60, ticker.Frames);
            Assert.Equal(1.0, host.GameSeconds, 3);
            // Needs 30 more frames, half of the one-second limit, and stops on the very frame the
            // condition holds.
            Assert.True(host.RunUntil(() => ticker.Frames >= 90, 1f));
            Assert.Equal(90, ticker.Frames);
            Assert.False(host.RunUntil(() => false, 0.5f));
        }
        Assert.False(Directory.Exists(dataDir));
    }

    [Fact]
    public void TwoHosts_DoNotShareState()
    {
        using var a = GameHost.CreateHeadless(seed: 5, showcase: true);
        using var b = GameHost.CreateHeadless(seed: 5, showcase: true);
        Assert.NotEqual(a.Engine.DataFolder.Path, b.Engine.DataFolder.Path);
        // The same seed gives the same first draw, which would differ if both hosts drew from one
        // generator.
        Assert.Equal(a.Engine.Random.Range(0, 1_000_000), b.Engine.Random.Range(0, 1_000_000));
    }

    [Fact]
    public void InputScript_DrivesThePointerHeadless()
    {
        var script = Path.Combine(Path.GetTempPath(), $"script-{Guid.NewGuid():N}.txt");
        // Positions are fractions of the screen: 0.5 0.5 becomes (270, 480) below.
        File.WriteAllText(script, "0.1 down 0.5 0.5\n0.3 up\n");
        try
        {
            using var host = new GameHost(new GameHostOptions { TemporaryDataDir = true, Showcase = true, InputScriptPath = script, LogToConsole = false });
            Assert.True(host.ScriptOwnsPointer);
            Assert.True(host.RunUntil(() => host.Engine.Input.PointerHeld, 1f));
            Assert.Equal(new System.Numerics.Vector2(270, 480), host.Engine.Input.PointerPosition);
            Assert.True(host.RunUntil(() => host.Engine.Input.PointerUp, 1f));
            // The release is due at 0.3 s and may show up to three frames of 1/60 s later.
            Assert.InRange(host.GameSeconds, 0.3, 0.35);
        }
        finally
        {
            File.Delete(script);
        }
    }
}
