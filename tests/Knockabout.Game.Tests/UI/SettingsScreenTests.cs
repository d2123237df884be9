/*
 * Checks the settings screen through pointer taps on a booted game: a change reaches the disk at
 * once, takes effect in the engine and is read back by a second engine, defaults hold when nothing
 * is saved, and the controls fit windows of several shapes. Sound, music and vibration are read
 * back through the serialization manager, the other settings through the key-value prefs file.
 * Each test builds its own game and opens the screen by the main menu's gear before touching a
 * control.
 */
using System.Numerics;
using Knockabout.Game.Persistence;
using Knockabout.Game.Tests.Core;
using Knockabout.Game.UI;
using Knockabout.Platform;
using Knockabout.Platform.CameraRig;
using Knockabout.Platform.Storage;
using Knockabout.Platform.UI;
using Vortan;
using VortanSerialization;

namespace Knockabout.Game.Tests.UI;

public sealed class SettingsScreenTests
{
    private static SettingsScreen OpenFromTheGear(GameFixture g)
    {
        ScreenTaps.Tap(g, g.Facade.mainMenuScreen!.settingsButton!);
        var settings = g.Host.Find<SettingsScreen>()!;
        Assert.True(settings.Opened, "the gear did not open the settings");
        return settings;
    }

    // a press on the slider's track at a fraction of its length, as a finger would
    private static void TapSlider(GameFixture g, Slider slider, float fraction)
    {
        // The track is the handle's parent rectangle, measured on screen. With its left edge at
        // 100 and a width of 200, a fraction of 0.3 presses at x = 160.
        var track = slider.HandleRect!.ParentRect!.GetScreenRect();
        ScreenTaps.Tap(g, new Vector2(track.X + fraction * track.Width, track.Center.Y));
    }

    /// <summary>
    /// Builds a separate store on the file instead of asking the engine's own prefs, so a value
    /// changed in memory but not yet written is not found.
    /// </summary>
    private static KeyValueStore PrefsOnDisk(Engine engine) =>
        new(engine.DataFolder.PathOf(KeyValueStore.FileName), engine.Log);

    [Fact]
    public void EveryControl_IsWrittenToDiskTheMomentItChanges_AppliedAtOnce_AndReadBackByAFreshEngine()
    {
        using var g = new GameFixture();
        var engine = g.Host.Engine;
        var s = OpenFromTheGear(g);

        ScreenTaps.Tap(g, s.soundToggle!);
        Assert.False(SerializationManager.LoadSettingsData().SoundEnabled);
        ScreenTaps.Tap(g, s.musicToggle!);
        Assert.False(SerializationManager.LoadSettingsData().MusicEnabled);
        ScreenTaps.Tap(g, s.vibrationToggle!);
        // Vibration starts off, unlike sound and music, so one tap turns it on.
        Assert.True(SerializationManager.LoadSettingsData().VibrationsEnabled);

        TapSlider(g, s.volumeSlider!, 0.3f);
        Assert.Equal(0.3f, PrefsOnDisk(engine).GetFloat(DesktopSettings.MasterVolumeKey, -1f), 2);
        TapSlider(g, s.shakeSlider!, 0f);
        // The fallback of -1 differs from the expected 0, so a key that was never written fails
        // here instead of passing as zero.
        Assert.Equal(0f, PrefsOnDisk(engine).GetFloat(DesktopSettings.CameraShakeKey, -1f));
        ScreenTaps.Tap(g, s.windowModeButtons[1]);
        Assert.Equal("Borderless", PrefsOnDisk(engine).GetString(DesktopSettings.WindowModeKey));
        ScreenTaps.Tap(g, s.frameRateButtons[0]);
        Assert.Equal(30, PrefsOnDisk(engine).GetInt(DesktopSettings.FrameRateCapKey));
        ScreenTaps.Tap(g, s.vSyncToggle!);
        Assert.Equal(1, PrefsOnDisk(engine).GetInt(DesktopSettings.VSyncKey));
        ScreenTaps.Tap(g, s.focusPauseToggle!);
        Assert.Equal(0, PrefsOnDisk(engine).GetInt(DesktopSettings.PauseOnFocusLossKey, -1));

        // honoured where they act: the audio, the window's settings, the frame cap, the camera
        Assert.False(engine.Audio.SoundEnabled);
        Assert.False(engine.Audio.MusicEnabled);
        // The player's volume scales the game's own master level rather than replacing it, hence
        // the product.
        Assert.Equal(SoundManagerVolume * 0.3f, engine.Audio.MasterVolume, 2);
        Assert.Equal(WindowMode.Borderless, DisplaySettings.Of(engine).WindowMode);
        Assert.True(DisplaySettings.Of(engine).VSync);
        Assert.Equal(30, engine.TargetFrameRate);
        // A shake is raised on purpose: with the strength at 0 it must leave the camera noise
        // without amplitude.
        EventManager.Raise(EventName.CameraShake);
        Assert.Equal(0f, g.Cameras.gameplayCamera!.GetComponent<CameraNoise>()!.AmplitudeGain);
        // the controls show what was chosen
        Assert.Equal("OFF", CaptionOf(s.soundToggle!));
        Assert.Equal("30%", s.volumeSlider!.SceneObject.Parent!.Transform.Find("VolumeSliderValue")!.SceneObject.GetComponent<Label>()!.Text);

        // a fresh engine on the same folder reads the same values back and applies them
        using var again = new Engine(new EngineOptions { DataFolder = engine.DataFolder.Path, LogFileName = null, LogToConsole = false });
        var back = DesktopSettings.Of(again);
        // The volume is rounded because it came from a press position on the track, not from an
        // exact number.
        Assert.Equal((0.3f, 0f, WindowMode.Borderless, 30, true, false),
            (MathF.Round(back.MasterVolume, 2), back.CameraShake, back.WindowMode, back.FrameRateCap, back.VSync, back.PauseOnFocusLoss));
        Assert.Equal(30, again.TargetFrameRate);
        Assert.Equal(WindowMode.Borderless, DisplaySettings.Of(again).WindowMode);
        // The manager is static and was set up for the first game, so it is pointed at the second
        // engine's folder before loading.
        SerializationManager.Init(again.DataFolder, again.Log);
        var basic = SerializationManager.LoadSettingsData();
        Assert.Equal((false, false, true), (basic.SoundEnabled, basic.MusicEnabled, basic.VibrationsEnabled));
    }

    [Fact]
    public void UncappedFrameRate_AndNoSavedValues_GiveTheDefaults()
    {
        using var g = new GameFixture();
        var engine = g.Host.Engine;
        var d = DesktopSettings.Of(engine);
        Assert.Equal((1f, 1f, WindowMode.Windowed, 60, false, true),
            (d.MasterVolume, d.CameraShake, d.WindowMode, d.FrameRateCap, d.VSync, d.PauseOnFocusLoss));
        Assert.Equal(60, engine.TargetFrameRate);

        var s = OpenFromTheGear(g);
        ScreenTaps.Tap(g, s.frameRateButtons[3]);
        // No cap is stored as 0 but reaches the engine as -1.
        Assert.Equal(0, d.FrameRateCap);
        Assert.Equal(-1, engine.TargetFrameRate); // as fast as it can
        d.FrameRateCap = 100; // not on offer: the nearest is
        // 100 is 20 away from 120 but 40 away from 60, so 120 is kept.
        Assert.Equal(120, d.FrameRateCap);
    }

    [Fact]
    public void Layout_SitsInsideTheWindow_SideBySideWhenWide_StackedWhenTall_WithNoControlsOverlapping()
    {
        using var g = new GameFixture();
        var engine = g.Host.Engine;
        var s = OpenFromTheGear(g);
        var pause = g.Host.Find<PauseController>()!;
        foreach (var (w, h, side) in new[] { (540, 960, false), (1280, 720, true), (1920, 1080, true), (1600, 500, true), (400, 1000, false) })
        {
            engine.Screen.SetSize(w, h);
            g.Host.Step();
            Assert.True(side == s.IsSideBySide, $"{w}×{h}: side by side {s.IsSideBySide}");
            var controls = s.SceneObject.GetComponentsInChildren<Selectable>();
            // Pins the total at 15, so a control missing from the search fails here rather than
            // escaping the position and overlap checks.
            Assert.Equal(5 + 3 + 4 + 2 + 1, controls.Count);
            AssertInsideAndApart(controls, w, h);

            pause.Pause();
            g.Host.Step();
            AssertInsideAndApart(pause.pauseScreen!.SceneObject.GetComponentsInChildren<Selectable>(), w, h);
            pause.Resume();
            g.Host.Step();
            // Opens the settings again after the pause round, so that the next size measures an
            // open screen.
            s.Open();
        }
    }

    private const float SoundManagerVolume = Knockabout.Game.Audio.SoundManager.MasterVolume;

    private static string CaptionOf(Button button) =>
        ScreenKit.ContentOf(button).Transform.Find("Label")!.SceneObject.GetComponent<Label>()!.Text;

    private static void AssertInsideAndApart(List<Selectable> controls, int w, int h)
    {
        var rects = controls.Select(c => (c.Name, Rect: c.RectTransform.GetScreenRect())).ToList();
        foreach (var (name, r) in rects)
        {
            Assert.True(r.X >= 0f && r.Y >= 0f && r.XMax <= w && r.YMax <= h, $"{w}×{h}: {name} at {r} leaves the window");
        }
        for (var i = 0; i < rects.Count; i++)
        {
            for (var j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i].Rect, rects[j].Rect);
                // Rectangles overlap when they cross on both axes. The comparisons are strict, so
                // neighbours sharing an edge pass: with a ending at x = 100 and b starting there,
                // b.X < a.XMax is false.
                var overlap = a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
                Assert.False(overlap, $"{w}×{h}: {rects[i].Name} and {rects[j].Name} overlap");
            }
        }
    }
}
