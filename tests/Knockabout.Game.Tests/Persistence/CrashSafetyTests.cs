using System.Diagnostics;
using System.Globalization;
using Knockabout.CrashProbe;
using Knockabout.Platform.Logging;
using Knockabout.Platform.Storage;
using VortanSerialization;
using Xunit.Abstractions;

namespace Knockabout.Game.Tests.Persistence;

/// <summary>
/// Kills a process that saves in a tight loop (Knockabout.CrashProbe) at random moments and
/// loads what it left with the game's own loaders. The probe prints a line before and after
/// each write, so after a kill the test knows per file the last record written whole and the
/// one under way, if any: the load must give one of those two, whole, and never a fresh record
/// while a written one exists. KNOCKABOUT_CRASH_KILLS sets the number of kills (40 by default;
/// 500 for the full run), KNOCKABOUT_CRASH_SEED the seed of the kill moments.
/// </summary>
public sealed class CrashSafetyTests : IDisposable
{
    private const int DefaultKills = 40;
    private const int DefaultSeed = 20261222;

    private readonly ITestOutputHelper _output;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "knockabout-crash-" + Guid.NewGuid().ToString("N"));

    public CrashSafetyTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void LoadAfterAKill_GivesTheLastWholeRecordOrTheOneUnderWay_NeverAPartOrAFreshOne()
    {
        var kills = EnvInt("KNOCKABOUT_CRASH_KILLS", DefaultKills);
        var seed = EnvInt("KNOCKABOUT_CRASH_SEED", DefaultSeed);
        var random = new Random(seed);
        Directory.CreateDirectory(_dir);
        // per file: the record it holds as far as the test knows (0: none written yet)
        var held = new Dictionary<char, int> { ['g'] = 0, ['s'] = 0, ['k'] = 0 };
        var next = 1;
        var midWrite = 0;
        var midWriteOf = new Dictionary<char, int> { ['g'] = 0, ['s'] = 0, ['k'] = 0 };
        var backupReads = 0;
        var watch = Stopwatch.StartNew();

        for (var kill = 0; kill < kills; kill++)
        {
            // mostly within the first few records, sometimes deep into a run
            var delayMs = random.Next(10) == 0 ? random.NextDouble() * 60.0 : random.NextDouble() * 12.0;
            var lines = RunAndKill(next, delayMs, $"kill {kill} (seed {seed})");

            var done = new Dictionary<char, int>();
            var underWay = new Dictionary<char, int>();
            foreach (var line in lines)
            {
                if (line == "ready")
                {
                    continue;
                }
                var file = line[0];
                var n = int.Parse(line.AsSpan(line.IndexOf(' ') + 1), CultureInfo.InvariantCulture);
                if (line[1] == '+')
                {
                    underWay[file] = n;
                }
                else
                {
                    Assert.Equal(underWay[file], n);
                    underWay.Remove(file);
                    done[file] = n;
                }
                next = Math.Max(next, n + 1);
            }
            midWrite += underWay.Count > 0 ? 1 : 0;
            foreach (var f in underWay.Keys)
            {
                midWriteOf[f]++;
            }

            var allowed = held.Keys.ToDictionary(f => f, f => Allowed(done.TryGetValue(f, out var d) ? d : held[f], underWay.GetValueOrDefault(f)));
            var (game, settings, store, info) = Load(allowed, $"kill {kill} (seed {seed}), after {string.Join(", ", lines.TakeLast(3))}");
            held['g'] = game;
            held['s'] = settings;
            held['k'] = store;
            backupReads += info;
        }

        _output.WriteLine($"{kills} kills in {watch.Elapsed.TotalSeconds:F1} s (seed {seed}); {midWrite} landed during a write "
            + $"(progress {midWriteOf['g']}, settings {midWriteOf['s']}, store {midWriteOf['k']}); "
            + $"records reached {next - 1}; {backupReads} loads read a previous copy");
        Assert.True(midWrite > 0, "no kill landed during a write: the test did not test anything");
        Assert.Empty(Directory.GetFiles(_dir, "*" + SerializationManager.CorruptSuffix));
    }

    // The last whole record (0: none yet) and the one under way (0: none).
    private static int[] Allowed(int last, int underWay) => underWay > 0 ? [last, underWay] : [last];

    // Loads the three files with the game's loaders and checks each against what may be there;
    // returns the numbers they hold and how many loads read a previous copy.
    private (int Game, int Settings, int Store, int BackupReads) Load(Dictionary<char, int[]> allowed, string when)
    {
        using var log = new Log { WriteToConsole = false };
        var folder = new DataFolder(_dir);
        var files = new SaveFiles();
        files.Init(folder, log);

        var game = files.LoadGameData();
        var g = game.overallLevel;
        Assert.True(allowed['g'].Contains(g), $"{when}: the progress file holds record {g}; allowed {string.Join(" or ", allowed['g'])}");
        Assert.True(SaveJson.Write(game) == SaveJson.Write(g == 0 ? new GameSaveData() : ProbeRecords.Game(g)), $"{when}: progress record {g} is not whole: {SaveJson.Write(game)}");

        var settings = files.LoadSettingsData();
        var code = ProbeRecords.SettingsCode(settings);
        var s = code < 0 ? 0 : allowed['s'].FirstOrDefault(n => n > 0 && n % 7 == code, -1);
        Assert.True(s >= 0 && allowed['s'].Contains(s), $"{when}: the settings file holds code {code}; allowed records {string.Join(" or ", allowed['s'])}");

        var store = new KeyValueStore(folder.PathOf(KeyValueStore.FileName), log);
        var k = store.GetInt(ProbeRecords.SeqKey, 0);
        Assert.True(allowed['k'].Contains(k), $"{when}: the store holds record {k}; allowed {string.Join(" or ", allowed['k'])}");
        if (k > 0)
        {
            Assert.Equal(ProbeRecords.Coins(k), store.GetFloat(ProbeRecords.CoinsKey, -1f));
            Assert.Equal(ProbeRecords.Name(k), store.GetString(ProbeRecords.NameKey, "?"));
            for (var j = 0; j < 5; j++)
            {
                Assert.Equal(j < ProbeRecords.ExtraCount(k) ? k * 10 + j : -1, store.GetInt(ProbeRecords.ExtraPrefix + j, -1));
            }
        }
        else
        {
            Assert.False(store.HasKey(ProbeRecords.NameKey), $"{when}: a store without a number holds a name");
        }

        var errors = log.Recent.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.True(errors.Count == 0, $"{when}: loading logged errors: {string.Join(" | ", errors)}");
        var backupReads = log.Recent.Count(e => e.Message.Contains("previous copy", StringComparison.Ordinal));
        return (g, s, k, backupReads);
    }

    // Starts the probe at record `start`, kills it `delayMs` after it is ready, returns its lines.
    private List<string> RunAndKill(int start, double delayMs, string what)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Knockabout.CrashProbe.dll");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { dll, "--data-dir", _dir, "--start", start.ToString(CultureInfo.InvariantCulture) })
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        var lines = new List<string>();
        using var ready = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            while (p.StandardOutput.ReadLine() is { } line)
            {
                lock (lines)
                {
                    lines.Add(line);
                }
                if (line == "ready")
                {
                    ready.Set();
                }
            }
            ready.Set(); // ended without being killed: reported below
        }) { IsBackground = true };
        reader.Start();
        var stderr = p.StandardError.ReadToEndAsync();
        var killed = false;
        try
        {
            Assert.True(ready.Wait(TimeSpan.FromSeconds(30)), $"{what}: the probe did not start");
            var wait = Stopwatch.StartNew();
            while (wait.Elapsed.TotalMilliseconds < delayMs)
            {
                Thread.SpinWait(50);
            }
        }
        finally
        {
            // the probe never stops by itself: it must not outlive a failed wait either
            try
            {
                p.Kill();
                killed = true;
            }
            catch (InvalidOperationException)
            {
                // it had already ended
            }
        }
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), $"{what}: the probe did not end after the kill");
        reader.Join();
        Assert.True(killed && p.ExitCode != 0 && p.ExitCode != 1 && p.ExitCode != 2, $"{what}: the probe ended on its own (exit {p.ExitCode}): {stderr.Result}");
        lock (lines)
        {
            return [.. lines];
        }
    }

    private static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
}
