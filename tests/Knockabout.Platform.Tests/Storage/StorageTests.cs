/*
 * Checks the storage layers with fixed examples: replacing a file with a backup kept, the
 * key-value store on top of that, the data folder with its lock, and the engine that flushes its
 * store as frames run. Failures are provoked through the file system, by deleting or overwriting
 * files or by putting a folder where a temporary file must go. Each test instance has its own
 * temporary folder, deleted with everything in it on Dispose; tests that use TestEngine take their
 * paths from that engine.
 */
using Knockabout.Platform.Logging;
using Knockabout.Platform.Storage;

namespace Knockabout.Platform.Tests.Storage;

public class StorageTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "knockabout-storage-" + Guid.NewGuid().ToString("N"));

    public StorageTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void SafeWrite_ReplacesContent_AndKeepsPreviousAsBackup()
    {
        var path = Path.Combine(_dir, "save.json");
        SafeFile.WriteAllText(path, "one");
        SafeFile.WriteAllText(path, "two");
        Assert.Equal("two", File.ReadAllText(path));
        Assert.Equal("one", File.ReadAllText(SafeFile.BackupPathOf(path)));
        // A finished write must leave no temporary file behind.
        Assert.Empty(Directory.GetFiles(_dir, "*" + SafeFile.TempSuffix));
    }

    [Fact]
    public void FailingWrite_LeavesPreviousFileIntact()
    {
        var path = Path.Combine(_dir, "save.json");
        SafeFile.WriteAllText(path, "good");
        // a folder where the temporary file must go makes the write fail before any rename
        Directory.CreateDirectory(SafeFile.TempPathOf(path));
        // The blocker works only while WriteAllText writes to the very path that TempPathOf
        // returns.
        Assert.ThrowsAny<Exception>(() => SafeFile.WriteAllText(path, "bad"));
        Assert.Equal("good", File.ReadAllText(path));
    }

    [Fact]
    public void Read_FallsBackToBackup_WhenFileIsMissing()
    {
        var path = Path.Combine(_dir, "save.json");
        SafeFile.WriteAllText(path, "one");
        SafeFile.WriteAllText(path, "two");
        File.Delete(path); // as if a crash hit between the renames of a replace
        Assert.Equal("one", SafeFile.ReadAllText(path));
        // With neither the file nor a backup the result is null, not an exception.
        Assert.Null(SafeFile.ReadAllText(Path.Combine(_dir, "none.json")));
    }

    [Fact]
    public void KeyValueStore_GivesDefaultsForMissingOrMistypedKeys_AndPersists()
    {
        var path = Path.Combine(_dir, KeyValueStore.FileName);
        using var log = new Log { WriteToConsole = false };
        var store = new KeyValueStore(path, log);
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal(2.5f, store.GetFloat("missing", 2.5f));
        Assert.Equal("x", store.GetString("missing", "x"));
        store.SetInt("_isEnableToShow", 1);
        store.SetFloat("CoinCountPerRewarded", 150.5f);
        store.SetString("start_game_stamp", "2026-12-22");
        // The key holds the int 1. Reading it as a float gives the default and does not convert it
        // to 1f.
        Assert.Equal(0f, store.GetFloat("_isEnableToShow"));
        store.Flush();

        var again = new KeyValueStore(path, log);
        Assert.Equal(1, again.GetInt("_isEnableToShow"));
        Assert.Equal(150.5f, again.GetFloat("CoinCountPerRewarded"));
        Assert.Equal("2026-12-22", again.GetString("start_game_stamp"));
        again.DeleteKey("_isEnableToShow");
        // The deletion shows in memory at once, without a flush.
        Assert.False(again.HasKey("_isEnableToShow"));
    }

    [Fact]
    public void KeyValueStore_FallsBackToPreviousCopy_WhenFileIsCorrupt()
    {
        var path = Path.Combine(_dir, KeyValueStore.FileName);
        using var log = new Log { WriteToConsole = false };
        var store = new KeyValueStore(path, log);
        store.SetInt("a", 1);
        store.Flush();
        store.SetInt("a", 2);
        store.Flush();
        // At this point the file holds 2 and its backup holds 1, so reading 1 below proves that
        // the backup was used.
        File.WriteAllText(path, "{ not json");
        var again = new KeyValueStore(path, log);
        Assert.Equal(1, again.GetInt("a"));
        // The fallback is still reported as an error, and only once.
        Assert.Equal(1, log.ErrorCount);
    }

    [Theory]
    [InlineData("{ not json", 1)] // the previous copy is read
    [InlineData("{\"a\":{\"i\":2},\"b\":{\"f\":1e99}}", 2)] // an entry of no usable kind
    public void KeyValueStore_KeepsADamagedFileAsADatedCorruptCopy(string damaged, int a)
    {
        var path = Path.Combine(_dir, KeyValueStore.FileName);
        using var log = new Log { WriteToConsole = false };
        var store = new KeyValueStore(path, log);
        store.SetInt("a", 1);
        store.Flush();
        // Three different values show where the result came from: 1 is the previous copy, 3 the
        // overwritten file, 2 the damaged text. In the second case the JSON is readable, so its
        // own 2 is kept and only "b", too large for a float, is unusable.
        store.SetInt("a", 3);
        store.Flush();
        File.WriteAllText(path, damaged);

        var again = new KeyValueStore(path, log);
        Assert.Equal(a, again.GetInt("a"));
        var copy = Assert.Single(Directory.GetFiles(_dir, KeyValueStore.FileName + ".*.corrupt"));
        Assert.Equal(damaged, File.ReadAllText(copy));
        Assert.Contains(log.Recent, e => e.Message.Contains(copy, StringComparison.Ordinal));

        again.SetInt("c", 4);
        again.Flush(); // the damaged file is not kept as the previous copy: the copy aside has it
        Assert.DoesNotContain("not json", File.ReadAllText(SafeFile.BackupPathOf(path)), StringComparison.Ordinal);
        // Writing again must not set a second copy aside.
        Assert.Single(Directory.GetFiles(_dir, KeyValueStore.FileName + ".*.corrupt"));
    }

    [Fact]
    public void DataFolder_IsCreated_AndRefusesPathsThatLeaveIt()
    {
        var folder = new DataFolder(Path.Combine(_dir, "nested", "data"));
        Assert.True(Directory.Exists(folder.Path));
        // A leading slash is taken as relative to the folder, not as the root of the drive.
        Assert.Equal(Path.Combine(folder.Path, "SaveData.json"), folder.PathOf("/SaveData.json"));
        Assert.Throws<ArgumentException>(() => folder.PathOf("../outside.json"));
    }

    [Fact]
    public void EngineHoldingTheFolder_ClearsWhatAKilledRunLeftHalfWritten_AndNothingElse()
    {
        var dir = Path.Combine(_dir, "data");
        Directory.CreateDirectory(dir);
        // Leftovers are recognised by a number before the .tmp ending, so "notes.tmp" in the next
        // list has to survive.
        string[] left = ["SaveData.json.4242.tmp", "prefs.json.17.tmp"];
        string[] kept = ["SaveData.json", "notes.tmp", "SaveData.json.bak"];
        foreach (var name in left.Concat(kept))
        {
            File.WriteAllText(Path.Combine(dir, name), "x");
        }
        using (new Engine(new EngineOptions { DataFolder = dir, LogToConsole = false, LockDataFolder = true }))
        {
            // The engine adds its lock file and its log to the folder. Both sides are sorted
            // because GetFiles promises no order.
            Assert.Equal(kept.Append(DataFolder.LockFileName).Append("knockabout.log").Order(StringComparer.Ordinal),
                Directory.GetFiles(dir).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal));
            // The lock excludes a second holder even within the same process.
            Assert.Throws<DataFolderException>(() => new DataFolder(dir).Lock());
        }
        using var free = new DataFolder(dir).Lock(); // released with the engine
        Assert.NotNull(free);
    }

    [Fact]
    public void EngineStore_ThatCannotBeWritten_SaysSoOnce_TriesAgainAtTheNextChange_AndSaysWhy()
    {
        using var t = new TestEngine();
        var prefs = t.Engine.Prefs;
        var blocker = SafeFile.TempPathOf(prefs.FilePath);
        Directory.CreateDirectory(blocker); // a folder where the temporary file must go: every write fails
        // Counted after start-up, so only errors from the failing writes are compared.
        var errors = t.Engine.Log.ErrorCount;
        prefs.SetInt("a", 1);
        t.Frames(5);
        prefs.SetInt("a", 2);
        t.Frames(5);
        // Two changes and ten frames give a single new error line: the second failure for the same
        // cause is not repeated in the log.
        Assert.Equal(errors + 1, t.Engine.Log.ErrorCount);
        Assert.NotNull(prefs.WriteProblem);
        Assert.False(File.Exists(prefs.FilePath));

        Directory.Delete(blocker);
        t.Frames(3);
        Assert.False(File.Exists(prefs.FilePath)); // nothing changed since: nothing is tried
        // This change triggers a new attempt, which writes the whole store. That is why the value
        // 2 set for "a" during the failures also reaches the file.
        prefs.SetInt("b", 3);
        t.Frames(1);
        Assert.Null(prefs.WriteProblem);
        var again = new KeyValueStore(prefs.FilePath, t.Engine.Log);
        Assert.Equal((2, 3), (again.GetInt("a"), again.GetInt("b")));
    }

    [Fact]
    public void EngineStore_IsFlushedAtFrameEnd()
    {
        using var t = new TestEngine();
        t.Engine.Prefs.SetInt("vibro", 1);
        // Setting a value changes memory only; the file appears when a frame ends.
        Assert.False(File.Exists(t.Engine.Prefs.FilePath));
        t.Frames(1);
        Assert.True(File.Exists(t.Engine.Prefs.FilePath));
    }
}
