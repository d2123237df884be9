using Knockabout.Platform.Scene;
using Vortan;
using VortanSerialization;

namespace Knockabout.Game.Persistence;

/// <summary>
/// Keeps the player's three on/off settings in "/Settings.json". A project-wide component whose
/// record and operations are static, so any code can read or toggle a setting without holding
/// the component: they act on the running game's record, kept in its engine's services. Every
/// change is written at once.
/// </summary>
public sealed class SettingsSaveManager : Component
{
    /// <summary>The live settings record; replaced only by loading and by <see cref="Reset"/>.</summary>
    public static SettingsSaveData SettingsSaveData
    {
        // without a running game: a fresh record each time, shared with nobody
        get => Knockabout.Platform.Engine.Running == null ? new SettingsSaveData() : GameContext.Get<Record>().Data;
        private set => GameContext.Get<Record>().Data = value;
    }

    private sealed class Record
    {
        public SettingsSaveData Data = new();
    }

    /// <summary>Loads the settings (a missing, empty or unreadable file gives sound on, music on, vibrations off).</summary>
    protected override void OnCreate()
    {
        SerializationManager.Init(Engine.DataFolder, Engine.Log);
        SettingsSaveData = SerializationManager.LoadSettingsData();
    }

    /// <summary>Turns sound on or off and saves.</summary>
    public static void ToggleSound()
    {
        SettingsSaveData.SoundEnabled = !SettingsSaveData.SoundEnabled;
        SaveSettingsData();
    }

    /// <summary>Turns music on or off and saves.</summary>
    public static void ToggleMusic()
    {
        SettingsSaveData.MusicEnabled = !SettingsSaveData.MusicEnabled;
        SaveSettingsData();
    }

    /// <summary>Turns vibrations on or off and saves.</summary>
    public static void ToggleVibrations()
    {
        SettingsSaveData.VibrationsEnabled = !SettingsSaveData.VibrationsEnabled;
        SaveSettingsData();
    }

    /// <summary>Back to sound on, music on, vibrations off; saves.</summary>
    public static void Reset()
    {
        SettingsSaveData = new SettingsSaveData();
        SaveSettingsData();
    }

    private static void SaveSettingsData() => SerializationManager.SaveSettingsData(SettingsSaveData);
}
