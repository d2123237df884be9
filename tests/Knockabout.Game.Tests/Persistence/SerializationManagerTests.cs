/*
 * Checks the static save and load calls with fixed examples: the exact bytes written, the number
 * forms and missing keys a load accepts, and what becomes of damaged, empty or missing files. The
 * constructor points SerializationManager at the fixture's folder and log and freezes its clock,
 * so the dated names of set-aside copies can be spelled out in full. Manager and clock are static,
 * so Dispose has to put the real clock back. Tests that need a previous copy save twice, because
 * the second save turns the first file into the .bak.
 */
using System.Text;
using VortanSerialization;

namespace Knockabout.Game.Tests.Persistence;

public class SerializationManagerTests : IDisposable
{
    /// <summary>
    /// The exact text a save must produce: this key order, no blanks, enums as numbers and the
    /// amount 25 written as 25.0. The damaged samples below are cut from it or made with Replace,
    /// which changes nothing when its search text is absent, so a change here must be carried over
    /// to them.
    /// </summary>
    private const string NewPlayer =
        "{\"tutorialLevel\":0,\"startingLevel\":0,\"overallLevel\":0,\"currentWeaponID\":0,\"Currencies\":[{\"CurrencyType\":0,\"Amount\":25.0}],"
        + "\"WeaponData\":[{\"SkinID\":0,\"WeaponState\":2},{\"SkinID\":1,\"WeaponState\":0},{\"SkinID\":2,\"WeaponState\":0}]}";

    private const string FreshSettings = "{\"SoundEnabled\":true,\"MusicEnabled\":true,\"VibrationsEnabled\":false}";

    private readonly ServicesFixture _f = new();

    public SerializationManagerTests()
    {
        // Without this the static manager would keep using whatever folder and log an earlier Init
        // gave it.
        SerializationManager.Init(_f.Engine.DataFolder, _f.Engine.Log);
        SerializationManager.WallClock = () => new DateTime(2026, 12, 22, 23, 40, 0);
    }

    public void Dispose()
    {
        // The clock outlives this instance, so a frozen one would leak into tests that run later.
        SerializationManager.WallClock = () => DateTime.Now;
        _f.Dispose();
    }

    /// <summary>
    /// Builds a new record at each call, since some tests change the level or a currency of the one
    /// they get.
    /// </summary>
    private static GameSaveData NewPlayerRecord() => new()
    {
        Currencies = [new CurrencyData(CurrencyType.Soft, 25)],
        WeaponData = [new WeaponDataSave(0, WeaponState.Use), new WeaponDataSave(1, WeaponState.Lock), new WeaponDataSave(2, WeaponState.Lock)],
    };

    private string[] CorruptCopies() => Directory.GetFiles(_f.DataDir, "*.corrupt");

    [Fact]
    public void Save_WritesTheDocumentedForm_ByteForByte()
    {
        Assert.True(SerializationManager.SaveGameData(NewPlayerRecord()));
        Assert.True(SerializationManager.SaveSettingsData(new SettingsSaveData()));
        // Compares bytes because reading the file as text would hide a byte order mark at its
        // start.
        Assert.Equal(Encoding.UTF8.GetBytes(NewPlayer), File.ReadAllBytes(_f.SavePath));
        Assert.Equal(Encoding.UTF8.GetBytes(FreshSettings), File.ReadAllBytes(_f.SettingsPath));
    }

    [Fact]
    public void SaveThenLoad_KeepsEveryField_FractionsAndListOrder()
    {
        // Hard stands before Soft so that a reader or writer that sorted the currencies would be
        // noticed, and 0.1 + 0.2 needs all 17 digits to survive.
        var record = new GameSaveData
        {
            tutorialLevel = 3,
            startingLevel = -2,
            overallLevel = 41,
            currentWeaponID = 2,
            Currencies = [new CurrencyData(CurrencyType.Hard, 99.99), new CurrencyData(CurrencyType.Soft, 0.1 + 0.2)],
            WeaponData = [new WeaponDataSave(0, WeaponState.Unlock), new WeaponDataSave(1, WeaponState.Lock), new WeaponDataSave(2, WeaponState.Use)],
        };
        SerializationManager.SaveGameData(record);
        var written = _f.ReadSave();
        var back = SerializationManager.LoadGameData();

        Assert.Equal((3, -2, 41, 2), (back.tutorialLevel, back.startingLevel, back.overallLevel, back.currentWeaponID));
        Assert.Equal(record.Currencies, back.Currencies);
        Assert.Equal(["0:Unlock", "1:Lock", "2:Use"], back.WeaponData.Select(w => w.ToString()));
        // Saving what was loaded must give the same text again, so repeated load and save rounds
        // do not drift.
        SerializationManager.SaveGameData(back);
        Assert.Equal(written, _f.ReadSave());

        var settings = new SettingsSaveData { SoundEnabled = false, MusicEnabled = true, VibrationsEnabled = true };
        SerializationManager.SaveSettingsData(settings);
        var s = SerializationManager.LoadSettingsData();
        Assert.Equal((false, true, true), (s.SoundEnabled, s.MusicEnabled, s.VibrationsEnabled));
    }

    /// <summary>
    /// An integer key accepts 4.0 as 4, and an amount may use an exponent: 2.5E3 is 2500. The last
    /// row leaves overallLevel out, so its initial 0 is expected.
    /// </summary>
    [Theory]
    [InlineData("{\"Currencies\":[{\"CurrencyType\":0,\"Amount\":25}],\"overallLevel\":4}", 25.0, 4)]
    [InlineData("{\"Currencies\":[{\"CurrencyType\":0,\"Amount\":25.0}],\"overallLevel\":4.0}", 25.0, 4)]
    [InlineData("{\"Currencies\":[{\"CurrencyType\":0,\"Amount\":2.5E3}],\"overallLevel\":4}", 2500.0, 4)]
    [InlineData("{\"Currencies\":[{\"CurrencyType\":0,\"Amount\":-0.75}]}", -0.75, 0)]
    public void Load_AcceptsEveryFormOfANumber(string json, double amount, int overall)
    {
        File.WriteAllText(_f.SavePath, json);
        var back = SerializationManager.LoadGameData();
        Assert.Equal(amount, Assert.Single(back.Currencies).Amount);
        Assert.Equal(overall, back.overallLevel);
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void Load_KeepsInitialValuesOfMissingKeys_AndKeysAreCaseSensitive()
    {
        // "TutorialLevel" with a capital T does not match tutorialLevel, which therefore stays 0
        // instead of becoming 2. It is passed over as an unknown key, just like the array under
        // "extra", without an error line.
        File.WriteAllText(_f.SavePath, "{\"overallLevel\":7,\"TutorialLevel\":2,\"extra\":[1]}");
        File.WriteAllText(_f.SettingsPath, "{\"MusicEnabled\":false}");
        var game = SerializationManager.LoadGameData();
        var settings = SerializationManager.LoadSettingsData();
        Assert.Equal((0, 0, 7, 0), (game.tutorialLevel, game.startingLevel, game.overallLevel, game.currentWeaponID));
        Assert.Empty(game.Currencies);
        Assert.Empty(game.WeaponData);
        Assert.Equal((true, false, false), (settings.SoundEnabled, settings.MusicEnabled, settings.VibrationsEnabled));
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void Load_WithoutFiles_GivesFreshRecords_LoggingNothing()
    {
        var game = SerializationManager.LoadGameData();
        var settings = SerializationManager.LoadSettingsData();
        Assert.Equal(Encoding.UTF8.GetBytes(SaveJson.Write(new GameSaveData())), Encoding.UTF8.GetBytes(SaveJson.Write(game)));
        Assert.Equal((true, true, false), (settings.SoundEnabled, settings.MusicEnabled, settings.VibrationsEnabled));
        Assert.Empty(_f.Errors);
        Assert.Empty(Directory.GetFiles(_f.DataDir, "*.json")); // nothing is written by a load
    }

    /// <summary>
    /// The first 57 characters of NewPlayer end just inside the name currentWeaponID, leaving both
    /// the string and the object open. In the last row each half is valid alone, but a second root
    /// after the first makes the whole file invalid.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "truncated", Encoding.UTF8.GetBytes(NewPlayer[..57]) },
        { "garbage", [0xFF, 0xFE, 0x00, 0x7B, 0x22, 0x9C, 0x80, 0x0A, 0x13] },
        { "not an object", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "two documents", Encoding.UTF8.GetBytes(NewPlayer + NewPlayer) },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Load_OfADamagedFile_LogsAndStartsFresh_KeepingTheBytesAside(string what, byte[] bytes)
    {
        File.WriteAllBytes(_f.SavePath, bytes);
        var back = SerializationManager.LoadGameData();

        // A record read in part would also fail here: the lists must be empty, not just shorter.
        Assert.True(back.overallLevel == 0 && back.Currencies.Count == 0 && back.WeaponData.Count == 0, what);
        Assert.Contains("The save file in " + _f.SavePath + " was invalid!", _f.Errors);
        // The copy is named after the file, then the frozen time with dashes where a time has
        // colons, then the suffix.
        var copy = Path.Combine(_f.DataDir, "SaveData.json.2026-12-22T23-40-00.corrupt");
        Assert.Equal([copy], CorruptCopies());
        Assert.Equal(bytes, File.ReadAllBytes(copy));

        // the next save replaces the damaged file; the copy keeps the player's bytes
        SerializationManager.LoadGameData(); // a second launch that only loads keeps no second copy
        SerializationManager.SaveGameData(NewPlayerRecord());
        Assert.Equal(NewPlayer, _f.ReadSave());
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(CorruptCopies())));
    }

    [Fact]
    public void Load_OfAnEmptyFile_IsLikeAMissingOne()
    {
        // Nothing is lost with an empty file, so unlike a damaged one it gives neither an error
        // line nor a copy.
        File.WriteAllBytes(_f.SavePath, []);
        File.WriteAllBytes(_f.SettingsPath, []);
        Assert.Empty(SerializationManager.LoadGameData().WeaponData);
        Assert.True(SerializationManager.LoadSettingsData().SoundEnabled);
        Assert.Empty(_f.Errors);
        Assert.Empty(CorruptCopies());
    }

    [Fact]
    public void Load_OfADamagedSettingsFile_KeepsACopyToo_AndSecondCopiesInOneSecondGetANumber()
    {
        File.WriteAllText(_f.SettingsPath, "{\"SoundEnabled\":tru");
        Assert.True(SerializationManager.LoadSettingsData().SoundEnabled);
        // The content differs from the first damage, so a second copy is due. The clock has not
        // moved, which makes the two names collide and brings in the "-2".
        File.WriteAllText(_f.SettingsPath, "nonsense");
        SerializationManager.LoadSettingsData();
        Assert.Contains("The save file in " + _f.SettingsPath + " was invalid!", _f.Errors);
        // Ordinal order puts the numbered name first, because "-" sorts before ".".
        Assert.Equal(
            ["Settings.json.2026-12-22T23-40-00-2.corrupt", "Settings.json.2026-12-22T23-40-00.corrupt"],
            CorruptCopies().Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Load_WithAValueOfTheWrongKind_KeepsThatKeysInitialValue_TheRest_AndACopy()
    {
        // The two lists treat a bad entry differently. The currency with the amount "lots" is
        // dropped whole, leaving one entry, while the weapon with the unknown state 9 stays in its
        // place as Lock.
        var json = "{\"tutorialLevel\":2,\"overallLevel\":\"five\",\"Currencies\":[{\"CurrencyType\":0,\"Amount\":\"lots\"},{\"CurrencyType\":1,\"Amount\":3.5}],"
            + "\"WeaponData\":[{\"SkinID\":0,\"WeaponState\":1},{\"SkinID\":1,\"WeaponState\":9},{\"SkinID\":2,\"WeaponState\":2}]}";
        File.WriteAllText(_f.SavePath, json);
        var back = SerializationManager.LoadGameData();
        Assert.Equal(2, back.tutorialLevel);
        Assert.Equal(0, back.overallLevel);
        Assert.Equal([new CurrencyData(CurrencyType.Hard, 3.5)], back.Currencies);
        Assert.Equal(["0:Unlock", "1:Lock", "2:Use"], back.WeaponData.Select(w => w.ToString())); // places kept
        Assert.Contains(_f.Errors, e => e.Contains("unusable value for 'overallLevel'"));
        // The whole original text is set aside even though most of it was usable, so the rejected
        // values can still be found.
        Assert.Equal(json, File.ReadAllText(Assert.Single(CorruptCopies())));
    }

    /// <summary>
    /// The first two rows are valid JSON with a single bad value. Without a previous copy such a
    /// file would be read with that value reset or dropped; beside a good copy it is passed over
    /// entirely.
    /// </summary>
    public static TheoryData<string, string> DamagedBesideAGoodCopy => new()
    {
        { "an amount as text", NewPlayer.Replace("\"Amount\":25.0", "\"Amount\":\"3035\"", StringComparison.Ordinal) },
        { "a level as a word", NewPlayer.Replace("\"overallLevel\":0", "\"overallLevel\":\"five\"", StringComparison.Ordinal) },
        { "truncated", NewPlayer[..57] },
    };

    [Theory]
    [MemberData(nameof(DamagedBesideAGoodCopy))]
    public void Load_OfADamagedFileBesideAGoodPreviousCopy_StartsFromThatCopy_AndSavesNeverReplaceIt(string what, string damaged)
    {
        // Level 7 and amount 3035 appear together only in this record, so the result shows which
        // file was read.
        var previous = NewPlayerRecord();
        previous.overallLevel = 7;
        previous.Currencies[0] = new CurrencyData(CurrencyType.Soft, 3035);
        SerializationManager.SaveGameData(previous);
        SerializationManager.SaveGameData(NewPlayerRecord()); // `previous` is now the .bak
        var good = File.ReadAllText(_f.SavePath + ".bak");
        // Written directly rather than through the manager, so the .bak is left as it is.
        File.WriteAllText(_f.SavePath, damaged);

        var back = SerializationManager.LoadGameData();

        Assert.True(good == SaveJson.Write(back), what);
        Assert.Contains("The save file in " + _f.SavePath + " was invalid; its previous copy is read", _f.Infos);
        Assert.NotEmpty(_f.Errors);
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(CorruptCopies())));

        // the first save must not move the damaged file over the only good copy
        back.overallLevel = 8;
        SerializationManager.SaveGameData(back);
        // The main file now holds level 8 while the .bak must still hold level 7.
        Assert.Equal(good, File.ReadAllText(_f.SavePath + ".bak"));
        back.overallLevel = 9;
        SerializationManager.SaveGameData(back); // from here the copy follows the saves again
        // The save of level 9 moved the level 8 file to .bak, as an ordinary save does.
        Assert.Equal(8, SaveJson.ReadGame(File.ReadAllText(_f.SavePath + ".bak"), out _)!.overallLevel);
    }

    [Fact]
    public void Load_WhenTheFileIsMissing_StartsFresh_AndKeepsThePreviousCopyAsideUnderADatedName()
    {
        var previous = NewPlayerRecord();
        previous.overallLevel = 5;
        SerializationManager.SaveGameData(previous);
        SerializationManager.SaveGameData(NewPlayerRecord()); // `previous` is now the .bak
        var bytes = File.ReadAllBytes(_f.SavePath + ".bak");
        File.Delete(_f.SavePath);

        var back = SerializationManager.LoadGameData();
        // Unlike a damaged file, a missing one does not bring the .bak back: the result has level
        // 0, not 5.
        Assert.Equal(SaveJson.Write(new GameSaveData()), SaveJson.Write(back));

        SerializationManager.SaveGameData(back);
        // Two saves are needed to put the old copy at risk, since the first finds no current file
        // that could become the .bak.
        SerializationManager.SaveGameData(back); // the second save replaces whatever .bak there is
        var aside = Path.Combine(_f.DataDir, "SaveData.json.2026-12-22T23-40-00.bak");
        // On failure the message lists the files that are in the folder.
        Assert.True(File.Exists(aside), string.Join(", ", Directory.GetFiles(_f.DataDir).Select(Path.GetFileName)));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // Keeping the copy aside is reported as information with its full path, not as an error.
        Assert.Contains(_f.Infos, i => i.Contains(aside, StringComparison.Ordinal));
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void Save_ThatCannotBeWritten_IsLoggedAndReported_NotThrown()
    {
        // A directory at the save path makes the write fail without any change to permissions. The
        // caller learns of it from the false result, and the reason goes to the log.
        Directory.CreateDirectory(_f.SavePath); // a folder where the file should be
        Assert.False(SerializationManager.SaveGameData(NewPlayerRecord()));
        Assert.Contains(_f.Errors, e => e.StartsWith("The save file in " + _f.SavePath + " could not be written", StringComparison.Ordinal));
    }
}
