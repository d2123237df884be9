/*
 * Checks that the sound, music and vibration settings reach the settings file on each change and
 * are read back on creation. The manager's data and toggles are static, but a test still has to
 * create the component first. Most checks compare the whole file, so field order and spacing count
 * too.
 */
using Knockabout.Game.Persistence;

namespace Knockabout.Game.Tests.Persistence;

public class SettingsSaveManagerTests : IDisposable
{
    private readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    private void CreateStore() => _f.Engine.CreateObject("Settings").AddComponent<SettingsSaveManager>();

    private string Saved() => File.ReadAllText(_f.SettingsPath);

    [Fact]
    public void Toggles_WriteEveryChange_AndTwoTogglesRestoreTheStart()
    {
        CreateStore();
        var s = SettingsSaveManager.SettingsSaveData;
        Assert.Equal((true, true, false), (s.SoundEnabled, s.MusicEnabled, s.VibrationsEnabled));

        SettingsSaveManager.ToggleMusic();
        Assert.Equal("{\"SoundEnabled\":true,\"MusicEnabled\":false,\"VibrationsEnabled\":false}", Saved());
        SettingsSaveManager.ToggleMusic();
        Assert.Equal("{\"SoundEnabled\":true,\"MusicEnabled\":true,\"VibrationsEnabled\":false}", Saved());
        SettingsSaveManager.ToggleSound();
        Assert.Equal("{\"SoundEnabled\":false,\"MusicEnabled\":true,\"VibrationsEnabled\":false}", Saved());
    }

    [Fact]
    public void Reset_AfterVibrationsOn_WritesTheInitialSettings()
    {
        CreateStore();
        // Vibrations start off, so one toggle leaves a file that differs from the initial settings
        // and gives Reset something to undo.
        SettingsSaveManager.ToggleVibrations();
        Assert.Contains("\"VibrationsEnabled\":true", Saved());
        SettingsSaveManager.Reset();
        Assert.Equal("{\"SoundEnabled\":true,\"MusicEnabled\":true,\"VibrationsEnabled\":false}", Saved());
    }

    [Fact]
    public void Creation_LoadsTheSavedSettings()
    {
        // The file has to exist before the manager is created, and its sound and vibration values
        // differ from the defaults, so defaults cannot pass for loaded data.
        File.WriteAllText(_f.SettingsPath, "{\"SoundEnabled\":false,\"MusicEnabled\":true,\"VibrationsEnabled\":true}");
        CreateStore();
        var s = SettingsSaveManager.SettingsSaveData;
        Assert.Equal((false, true, true), (s.SoundEnabled, s.MusicEnabled, s.VibrationsEnabled));
    }
}
