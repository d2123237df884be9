using Knockabout.Platform.Logging;
using Knockabout.Platform.Storage;
using Vortan;

namespace VortanSerialization;

/// <summary>
/// The save files by their shared name: each call goes to the running game's <see cref="SaveFiles"/>
/// (<see cref="Knockabout.Platform.Engine.Running"/>), kept in its engine's services, so two games
/// in one process never write into each other's folder. See <see cref="SaveFiles"/> for the files'
/// form and what happens to a damaged one.
/// </summary>
public static class SerializationManager
{
    /// <summary>The progress file, relative to the data folder.</summary>
    public const string GameSaveFileName = "/SaveData.json";

    /// <summary>The settings file, relative to the data folder.</summary>
    public const string SettingsFileName = "/Settings.json";

    /// <summary>Suffix of the kept copy of a damaged save file.</summary>
    public const string CorruptSuffix = ".corrupt";

    // The wall clock names the kept copies only; nothing of the game reads it.
    internal static Func<DateTime> WallClock
    {
        get => Files.WallClock;
        set => Files.WallClock = value;
    }

    /// <summary>The full path of the running game's progress file (null before <see cref="Init"/>).</summary>
    public static string? GameSaveDataPath => GameContext.Find<SaveFiles>()?.GameSaveDataPath;

    /// <summary>The full path of the running game's settings file (null before <see cref="Init"/>).</summary>
    public static string? SettingsSaveDataPath => GameContext.Find<SaveFiles>()?.SettingsSaveDataPath;

    /// <summary>Points the running game's files into <paramref name="dataFolder"/> (see <see cref="SaveFiles.Init"/>).</summary>
    public static void Init(DataFolder dataFolder, Log log) => Files.Init(dataFolder, log);

    /// <summary>Why the running game's progress or settings cannot be saved, or null (see <see cref="SaveFiles.SaveProblem"/>).</summary>
    public static string? SaveProblem => GameContext.Find<SaveFiles>()?.SaveProblem;

    /// <summary>Writes the running game's progress file; false (logged) when it could not be written.</summary>
    public static bool SaveGameData(GameSaveData gameSaveData) => Files.SaveGameData(gameSaveData);

    /// <summary>Writes the running game's settings file; false (logged) when it could not be written.</summary>
    public static bool SaveSettingsData(SettingsSaveData settingsSaveData) => Files.SaveSettingsData(settingsSaveData);

    /// <summary>The record in the running game's progress file, or a fresh one.</summary>
    public static GameSaveData LoadGameData() => Files.LoadGameData();

    /// <summary>The record in the running game's settings file, or a fresh one.</summary>
    public static SettingsSaveData LoadSettingsData() => Files.LoadSettingsData();

    private static SaveFiles Files => GameContext.Get<SaveFiles>();
}
