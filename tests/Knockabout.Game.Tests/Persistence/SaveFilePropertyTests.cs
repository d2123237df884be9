/*
 * Feeds generated records and damaged texts through a SaveFiles instance working in a private
 * temporary folder, and compares the results mostly by their serialized text. Each sample calls
 * Fresh first, so the log and the folder listing speak of that sample alone. Folder, log and
 * reader are shared by the samples of a test, which is why the runs use a single thread.
 * IsJsonObject decides independently of the reader whether a text counts as a readable file, and
 * the expectations branch on its answer.
 */
using System.Text.Json;
using CsCheck;
using Knockabout.Platform.Logging;
using Knockabout.Platform.Storage;
using Knockabout.Tests.Shared;
using VortanSerialization;

namespace Knockabout.Game.Tests.Persistence;

/// <summary>
/// The progress and settings readers against random records and damaged files: a record comes
/// back as written; a damaged file never throws, is logged as invalid and kept aside, and yields
/// the previous copy when there is one, else a fresh record; a value of the wrong kind keeps its
/// key's initial value and names the key.
/// </summary>
public sealed class SaveFilePropertyTests : IDisposable
{
    private static readonly string[] IntKeys = ["tutorialLevel", "startingLevel", "overallLevel", "currentWeaponID"];
    private static readonly string[] SettingsKeys = ["SoundEnabled", "MusicEnabled", "VibrationsEnabled"];

    /// <summary>
    /// JSON has no number form for NaN or the infinities, so only finite amounts are drawn. The
    /// fixed values are hard to write exactly: 0.1 + 0.2 is 0.30000000000000004 and needs 17
    /// digits, and -0.0 differs from 0.0 only in its sign bit.
    /// </summary>
    private static readonly Gen<double> Amount = Gen.OneOf(Gen.Double, Gen.Double[-1e6, 1e6], Gen.OneOf(0.0, -0.0, 99.99, 0.1 + 0.2, double.Epsilon, double.MaxValue, double.MinValue))
        .Where(double.IsFinite);

    /// <summary>
    /// Weapon IDs are the positions in the list, counted from 0, while currency types may repeat.
    /// Both lists may be empty, and the four integers span the whole int range, negatives included.
    /// </summary>
    private static readonly Gen<GameSaveData> Record = Gen.Select(
        Gen.Int, Gen.Int, Gen.Int, Gen.Int,
        Gen.Select(Gen.Int[0, 2], Amount, (t, a) => new CurrencyData((CurrencyType)t, a)).List[0, 3],
        Gen.Int[0, 2].List[0, 12],
        (t, s, o, c, currencies, states) => new GameSaveData
        {
            tutorialLevel = t,
            startingLevel = s,
            overallLevel = o,
            currentWeaponID = c,
            Currencies = currencies,
            WeaponData = [.. states.Select((st, i) => new WeaponDataSave(i, (WeaponState)st))],
        });

    private static readonly Gen<SettingsSaveData> Settings = Gen.Select(Gen.Bool, Gen.Bool, Gen.Bool,
        (a, b, c) => new SettingsSaveData { SoundEnabled = a, MusicEnabled = b, VibrationsEnabled = c });

    /// <summary>
    /// The random part of the name keeps test instances that run at the same time out of each
    /// other's folders.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "knockabout-saveprop-" + Guid.NewGuid().ToString("N"));
    private readonly SaveFiles _files = new();
    /// <summary>
    /// Not readonly, because Fresh replaces it for each sample.
    /// </summary>
    private Log _log = new() { WriteToConsole = false };

    public SaveFilePropertyTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, true);
    }

    private string SavePath => Path.Combine(_dir, "SaveData.json");

    private string SettingsPath => Path.Combine(_dir, "Settings.json");

    /// <summary>
    /// Builds a new list from the current log at each read, so a list taken earlier does not grow
    /// with later errors.
    /// </summary>
    private List<string> Errors => _log.Recent.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    // Every sample starts from an empty folder and a new log.
    private void Fresh()
    {
        foreach (var f in Directory.GetFiles(_dir))
        {
            File.Delete(f);
        }
        _log.Dispose();
        _log = new Log { WriteToConsole = false };
        // Init has to come after the new log is made; otherwise the reader would go on writing to
        // the disposed one and Errors would stay empty.
        _files.Init(new DataFolder(_dir), _log);
    }

    /// <summary>
    /// Comparing this text compares the whole written record at once, lists and their order
    /// included.
    /// </summary>
    private static string Json(GameSaveData d) => SaveJson.Write(d);

    [Fact]
    public void AnyRecord_ComesBackAsWritten_ToTheLastBitOfEveryAmount()
    {
        Gen.Select(Record, Settings).Sample((game, settings) =>
        {
            Fresh();
            Assert.True(_files.SaveGameData(game));
            Assert.True(_files.SaveSettingsData(settings));
            var back = _files.LoadGameData();
            Assert.Equal(Json(game), Json(back));
            // Equal texts would not reveal a digit that the writer itself drops. The raw bits do,
            // and they also tell -0.0 from 0.0.
            Assert.Equal(game.Currencies.Select(c => BitConverter.DoubleToInt64Bits(c.Amount)), back.Currencies.Select(c => BitConverter.DoubleToInt64Bits(c.Amount)));
            Assert.Equal(SaveJson.Write(settings), SaveJson.Write(_files.LoadSettingsData()));
            Assert.Empty(Errors);
        }, iter: PropertyRuns.Iter(150), threads: 1);
    }

    [Fact]
    public void DamagedProgressFile_NeverThrows_LogsAndKeepsItsBytes_AndAWrongValueKeepsItsInitialValue()
    {
        // None of the four integers is 0, so a key that fell back to its initial value cannot be
        // mistaken for one that kept its own.
        var original = new GameSaveData
        {
            tutorialLevel = 3,
            startingLevel = 2,
            overallLevel = 5,
            currentWeaponID = 1,
            Currencies = [new CurrencyData(CurrencyType.Soft, 125.5), new CurrencyData(CurrencyType.Hard, 3)],
            WeaponData = [new WeaponDataSave(0, WeaponState.Unlock), new WeaponDataSave(1, WeaponState.Use), new WeaponDataSave(2, WeaponState.Lock)],
        };
        JsonMutations.Of(Json(original)).Sample(m =>
        {
            Fresh();
            File.WriteAllText(SavePath, m.Text);
            var back = _files.LoadGameData();

            var errors = Errors;
            if (!IsJsonObject(m.Text))
            {
                // Fresh emptied the folder, so there is no previous copy to fall back on and the
                // result must be a new record.
                Assert.Equal(Json(new GameSaveData()), Json(back));
                // An empty text is treated like a missing file and needs no error line.
                if (m.Text.Length > 0)
                {
                    Assert.Contains("The save file in " + SavePath + " was invalid!", errors);
                }
            }
            // This holds for a single unusable value as well as for a wholly invalid file: one
            // copy is set aside, and the file itself stays in place with the same bytes.
            if (errors.Count > 0)
            {
                var copy = Assert.Single(Directory.GetFiles(_dir, "SaveData.json.*" + SerializationManager.CorruptSuffix));
                Assert.Equal(File.ReadAllBytes(SavePath), File.ReadAllBytes(copy));
            }
            // Requiring the path to equal the key limits this to values at the top level of the
            // record. A mutation inside a list entry is left to the general checks above.
            if (m.Key is { } key && IntKeys.Contains(key) && m.Path == key && IsJsonObject(m.Text)
                && m.Kind is JsonMutationKind.WrongType or JsonMutationKind.Null or JsonMutationKind.Oversized)
            {
                // the broken key keeps its initial value; every other key keeps its own
                Assert.Equal(0, IntField(back, key));
                // For example, with overallLevel broken the others must still read 3, 2 and 1.
                foreach (var other in IntKeys.Where(k => k != key))
                {
                    Assert.Equal(IntField(original, other), IntField(back, other));
                }
                // An oversized value is held only to the reset to 0, not to the wording of the
                // error.
                if (m.Kind != JsonMutationKind.Oversized)
                {
                    Assert.Contains(errors, e => e.Contains($"unusable value for '{key}'", StringComparison.Ordinal));
                }
            }
        }, iter: PropertyRuns.Iter(400), threads: 1);
    }

    [Fact]
    public void DamagedProgressFile_WithAPreviousCopy_GivesThatCopy_NeverAFreshRecord()
    {
        var cut = Gen.Select(Record, Record, Gen.Double[0, 1], (first, second, at) => (first, second, at));
        cut.Sample((first, second, at) =>
        {
            Fresh();
            _files.SaveGameData(first);
            _files.SaveGameData(second); // the first is now the previous copy
            var whole = File.ReadAllBytes(SavePath);
            // The result runs from 0 to one less than the length, so at least the closing brace is
            // lost and the rest can never be a complete object. With 200 bytes, a fraction of 0.5
            // keeps 99 and a fraction of 1 keeps 199.
            var kept = (int)(at * (whole.Length - 1));
            File.WriteAllBytes(SavePath, whole[..kept]); // as a write cut short by a crash of the disk

            Assert.Equal(Json(first), Json(_files.LoadGameData()));
            Assert.Contains(_log.Recent, e => e.Message == $"The save file in {SavePath} {(kept == 0 ? "is empty" : "was invalid")}; its previous copy is read");
            // A file cut down to nothing counts as empty and logs no error; any other cut logs
            // exactly one.
            Assert.Equal(kept == 0 ? 0 : 1, Errors.Count(e => e == "The save file in " + SavePath + " was invalid!"));
        }, iter: PropertyRuns.Iter(150), threads: 1);
    }

    [Fact]
    public void RandomBytes_InEitherFile_GiveAFreshRecordOrAParsedOne_NeverAnException()
    {
        Gen.Select(JsonMutations.RandomBytes, JsonMutations.RandomBytes).Sample((save, settings) =>
        {
            Fresh();
            File.WriteAllBytes(SavePath, save);
            File.WriteAllBytes(SettingsPath, settings);
            var game = _files.LoadGameData();
            var s = _files.LoadSettingsData();
            Assert.NotNull(game.Currencies);
            Assert.NotNull(game.WeaponData);
            Assert.NotNull(s);
            var corrupt = Directory.GetFiles(_dir, "*" + SerializationManager.CorruptSuffix);
            // Checks both directions: an error line never comes without a copy set aside, and a
            // copy never without an error line. It covers both files together, so one damaged file
            // is enough.
            Assert.Equal(Errors.Count > 0, corrupt.Length > 0);
        }, iter: PropertyRuns.Iter(200), threads: 1);
    }

    [Fact]
    public void DamagedSettingsFile_NeverThrows_AndABrokenFlagKeepsItsInitialValue()
    {
        // Each flag is the opposite of its initial value (true, true, false), so a reset flag and
        // a kept one always differ.
        var original = new SettingsSaveData { SoundEnabled = false, MusicEnabled = false, VibrationsEnabled = true };
        JsonMutations.Of(SaveJson.Write(original)).Sample(m =>
        {
            Fresh();
            File.WriteAllText(SettingsPath, m.Text);
            var back = _files.LoadSettingsData();
            if (!IsJsonObject(m.Text))
            {
                Assert.Equal(SaveJson.Write(new SettingsSaveData()), SaveJson.Write(back));
            }
            // The excluded kinds need not produce an "unusable value" line; a missing key, for
            // instance, keeps its initial value silently.
            if (m.Key is { } key && SettingsKeys.Contains(key) && m.Path == key && IsJsonObject(m.Text)
                && m.Kind is not (JsonMutationKind.Missing or JsonMutationKind.UnknownField or JsonMutationKind.BrokenEscape))
            {
                var fresh = new SettingsSaveData();
                Assert.Equal(Flag(fresh, key), Flag(back, key));
                foreach (var other in SettingsKeys.Where(k => k != key))
                {
                    Assert.Equal(Flag(original, other), Flag(back, other));
                }
                Assert.Contains(Errors, e => e.Contains($"unusable value for '{key}'", StringComparison.Ordinal));
            }
        }, iter: PropertyRuns.Iter(200), threads: 1);
    }

    [Theory]
    [InlineData("", "is empty")] // what a power cut can leave after a rename whose data never reached the disk
    [InlineData("{\"SoundEnabled\":fal", "was invalid")]
    public void Load_OfAnEmptyOrDamagedSettingsFile_WithAPreviousCopy_GivesThatCopy(string damaged, string why)
    {
        Fresh();
        _files.SaveSettingsData(new SettingsSaveData { SoundEnabled = false, MusicEnabled = false, VibrationsEnabled = true });
        // Saves the initial values over the first record, which thereby becomes the previous copy.
        // The flags expected below differ from these in all three places, so they can come only
        // from that copy.
        _files.SaveSettingsData(new SettingsSaveData());
        File.WriteAllText(SettingsPath, damaged);
        var back = _files.LoadSettingsData();
        Assert.Equal((false, false, true), (back.SoundEnabled, back.MusicEnabled, back.VibrationsEnabled));
        Assert.Contains(_log.Recent, e => e.Message == $"The save file in {SettingsPath} {why}; its previous copy is read");
    }

    [Theory]
    [InlineData("{\"\\ud800\":1}")]
    [InlineData("{\"overallLevel\":3,\"\\udfff\":[]}")]
    public void Load_OfANameThatIsHalfASurrogatePair_IsAnInvalidFile_NotAnException(string json)
    {
        // Half a surrogate pair written as an escape passes the JSON grammar but cannot be turned
        // into a string, so the failure comes only when the name is read, after parsing has
        // succeeded.
        Fresh();
        File.WriteAllText(SavePath, json);
        File.WriteAllText(SettingsPath, json);
        Assert.Equal(Json(new GameSaveData()), Json(_files.LoadGameData()));
        Assert.True(_files.LoadSettingsData().SoundEnabled);
        Assert.Contains("The save file in " + SavePath + " was invalid!", Errors);
        Assert.Contains("The save file in " + SettingsPath + " was invalid!", Errors);
    }

    // The oracle: strict JSON whose root is an object whose names can be read as text (values of
    // the wrong kind are the reader's business, a root it cannot walk is not).
    private static bool IsJsonObject(string text)
    {
        try
        {
            // The default options refuse comments and trailing commas, which makes this the strict
            // reading.
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Reading the name forces its escapes to be decoded. Parse lets a lone surrogate
                // through, and only this access throws the InvalidOperationException caught below.
                _ = p.Name;
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// The last arm takes whatever is not named above it, so a key added to IntKeys needs its own
    /// arm or it would silently read currentWeaponID.
    /// </summary>
    private static int IntField(GameSaveData d, string key) => key switch
    {
        "tutorialLevel" => d.tutorialLevel,
        "startingLevel" => d.startingLevel,
        "overallLevel" => d.overallLevel,
        _ => d.currentWeaponID,
    };

    /// <summary>
    /// As in IntField, the last arm catches the remaining key, so a new entry in SettingsKeys needs
    /// an arm here.
    /// </summary>
    private static bool Flag(SettingsSaveData d, string key) => key switch
    {
        "SoundEnabled" => d.SoundEnabled,
        "MusicEnabled" => d.MusicEnabled,
        _ => d.VibrationsEnabled,
    };
}
