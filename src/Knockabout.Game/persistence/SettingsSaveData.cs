namespace VortanSerialization;

/// <summary>The player's on/off settings, kept in "/Settings.json".</summary>
public sealed class SettingsSaveData : BaseSaveData
{
    /// <summary>Sound effects on.</summary>
    public bool SoundEnabled = true;

    /// <summary>Music on.</summary>
    public bool MusicEnabled = true;

    /// <summary>Vibrations on.</summary>
    public bool VibrationsEnabled;
}
