using Knockabout.CrashProbe;
using Knockabout.Platform.Logging;
using Knockabout.Platform.Storage;
using VortanSerialization;

// Usage: Knockabout.CrashProbe --data-dir DIR --start N [--count M]
// Saves records N, N+1, ... (forever, or M of them) to the progress file, the settings file and
// the key-value store, through the same calls the game makes. Standard output carries one line
// before each write ("g+ 12": record 12 of the progress file is being written) and one after it
// returned ("g 12"); s is the settings file, k the store. A killer that reads these lines knows,
// for each file, the last record written whole and whether a newer one was under way.
string? dir = null;
var start = 1;
var count = long.MaxValue;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--data-dir":
            dir = args[i + 1];
            break;
        case "--start":
            start = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            break;
        case "--count":
            count = long.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            break;
    }
}
if (dir == null)
{
    Console.Error.WriteLine("usage: Knockabout.CrashProbe --data-dir DIR --start N [--count M]");
    return 2;
}

using var log = new Log { WriteToConsole = false };
// One round in a folder of its own first, so the first timed writes are not slowed by the
// compiler and the kills spread over all three files instead of landing in the first write.
var warmUp = new DataFolder(Path.Combine(dir, "warm-up"));
var files = new SaveFiles();
files.Init(warmUp, log);
files.SaveGameData(ProbeRecords.Game(start));
files.SaveSettingsData(ProbeRecords.Settings(start));
var warmStore = new KeyValueStore(warmUp.PathOf(KeyValueStore.FileName), log);
ProbeRecords.FillStore(warmStore, start);
warmStore.Flush();

var folder = new DataFolder(dir);
files.Init(folder, log);
var store = new KeyValueStore(folder.PathOf(KeyValueStore.FileName), log);
var loadErrors = log.ErrorCount;
var output = Console.Out; // flushes every line
output.WriteLine("ready");
for (long n = 0; n < count; n++)
{
    var seq = checked(start + (int)n);
    output.WriteLine($"g+ {seq}");
    if (!files.SaveGameData(ProbeRecords.Game(seq)))
    {
        return Fail("the progress file");
    }
    output.WriteLine($"g {seq}");
    output.WriteLine($"s+ {seq}");
    if (!files.SaveSettingsData(ProbeRecords.Settings(seq)))
    {
        return Fail("the settings file");
    }
    output.WriteLine($"s {seq}");
    output.WriteLine($"k+ {seq}");
    ProbeRecords.FillStore(store, seq);
    store.Flush();
    if (log.ErrorCount > loadErrors)
    {
        return Fail("the key-value store");
    }
    output.WriteLine($"k {seq}");
}
return 0;

int Fail(string what)
{
    Console.Error.WriteLine($"writing {what} failed:");
    foreach (var e in log.Recent)
    {
        Console.Error.WriteLine(e.Message);
    }
    return 1;
}
