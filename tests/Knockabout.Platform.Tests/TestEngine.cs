/*
 * Gives a test its own Engine over a uniquely named temporary folder, with a fixed seed unless the
 * test passes one. Time moves only when a test ticks the engine, mostly through Frames, so results
 * do not depend on the wall clock.
 */
using Knockabout.Platform;

namespace Knockabout.Platform.Tests;

/// <summary>An engine on a fresh temporary data folder, removed on dispose.</summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(int seed = 1, string? contentRoot = null, bool deterministicLoading = true)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "knockabout-test-" + Guid.NewGuid().ToString("N"));
        Engine = new Engine(new EngineOptions
        {
            Seed = seed,
            DataFolder = DataDir,
            ContentRoot = contentRoot,
            LogToConsole = false,
            DeterministicLoading = deterministicLoading,
        });
    }

    public Engine Engine { get; }

    public string DataDir { get; }

    /// <summary>Runs frames of 1/60 s.</summary>
    public void Frames(int n, float dt = 1f / 60f)
    {
        for (var i = 0; i < n; i++)
        {
            Engine.Tick(dt);
        }
    }

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            // A folder that is already gone or still in use raises an IOException, which must not
            // fail a test that has passed.
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
        }
    }
}
