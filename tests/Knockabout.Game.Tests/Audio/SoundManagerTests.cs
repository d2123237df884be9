/*
 * Runs the game headless through GameFixture and checks what SoundManager sends to the audio
 * backend. The backend is a NullAudioBackend that records plays, music and volumes, so tests clear
 * the record, trigger something, step the host and read the record back. Effects requested through
 * SoundManager.Play are judged at once, while music changes need frames to pass. WaitForMusic
 * brings the music to a settled state before a test relies on it.
 */
using System.Numerics;
using Knockabout.Game.Audio;
using Knockabout.Game.Core;
using Knockabout.Game.Persistence;
using Knockabout.Game.Tests.Core;
using Knockabout.Platform.Audio;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.UI;
using Vortan;
using VortanSerialization;

namespace Knockabout.Game.Tests.Audio;

public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test, so each one gets its own running
    /// game, which Dispose shuts down.
    /// </summary>
    private readonly GameFixture _g = new();

    /// <summary>
    /// The cast throws if the engine runs on another backend, since only this one keeps the record
    /// that the tests read.
    /// </summary>
    private NullAudioBackend Recorder => (NullAudioBackend)_g.Host.Engine.Audio.Backend;

    private SoundManager Manager => _g.Host.Find<SoundManager>()!;

    public void Dispose() => _g.Dispose();

    [Fact]
    public void SoundManager_IsMadeAtStartUp_InThePersistentScene_AndIsTheCurrentOne()
    {
        var manager = Manager;
        Assert.NotNull(manager);
        Assert.Same(manager, SoundManager.Current);
        Assert.Same(_g.Host.Engine.Scenes.Persistent, manager.SceneObject.Scene);
        Assert.Equal(SoundManager.MasterVolume, Recorder.MasterVolume);
    }

    /// <summary>
    /// The cases run in order on one game and build on each other's balance: adding 25 raises it
    /// and must sound, spending 10 lowers it, and the last event comes with no change at all.
    /// </summary>
    [Fact]
    public void BusEvents_PlayTheirSounds_AndCoinsOnlyWhenTheBalanceRises()
    {
        (Action act, string? group)[] cases =
        [
            (() => EventManager.Raise(EventName.LevelComplete), "win"),
            (() => EventManager.Raise(EventName.LevelFail), "fail"),
            (() => EventManager.Raise(EventName.BuyNewWeapon), "purchase"),
            (() => EventManager.Raise(EventName.EnemyDeath), "enemy_pop"),
            (() =>
            {
                _g.Saves.AddCurrency(CurrencyType.Soft, 25);
                EventManager.Raise(EventName.UpdateCurrency);
            }, "coin"),
            (() =>
            {
                _g.Saves.SpendCurrency(CurrencyType.Soft, 10);
                EventManager.Raise(EventName.UpdateCurrency);
            }, null),
            (() => EventManager.Raise(EventName.UpdateCurrency), null),
        ];
        foreach (var (act, group) in cases)
        {
            Recorder.ClearPlayed();
            act();
            var groups = Recorder.Played.Select(p => p.Clip.Group).ToList();
            if (group == null)
            {
                // A null group rules out only the coin sound; other sounds may still be recorded.
                Assert.DoesNotContain("coin", groups);
            }
            else
            {
                // Contains is used because one event may set off further sounds besides the
                // expected one.
                Assert.Contains(group, groups);
            }
            _g.Host.RunFor(0.1f);
        }
    }

    [Fact]
    public void ButtonClick_OnTheMainMenu_PlaysTheUiClick()
    {
        var button = _g.Facade.mainMenuScreen!.shopButton!;
        Recorder.ClearPlayed();
        var input = _g.Host.Engine.Input;
        var at = button.SceneObject.GetComponent<RectTransform>()!.ScreenPivot;
        // The pointer is set before the step that should see it. Press and release fall in
        // different frames, so the interface can tell them apart and recognise a click.
        input.SetPointer(true, at);
        _g.Host.Step();
        _g.Host.Step();
        input.SetPointer(false, at);
        _g.Host.Step();

        // The whole list is compared, so a second click sound or any other sound during the tap
        // fails the test.
        Assert.Equal(["ui_click"], Recorder.Played.Select(p => p.Clip.Name));
    }

    [Fact]
    public void Settings_SoundOff_MutesTheNextPlayAtOnce_MusicOff_StopsTheMusicInTheSameFrame()
    {
        WaitForMusic("music_meadow");
        Assert.True(SoundManager.Play(GameSound.Hit));

        SettingsSaveManager.ToggleSound();
        // No frame is stepped after the toggle, which proves that the setting takes effect at once
        // and not on the next update.
        Assert.False(SoundManager.Play(GameSound.LimbBreak));
        Assert.False(_g.Host.Engine.Audio.SoundEnabled);
        Assert.Equal(1, Recorder.StopSoundsCount);

        SettingsSaveManager.ToggleMusic();
        // One step is enough for the music to stop; unlike the sound switch, this is checked after
        // a frame.
        _g.Host.Step();
        Assert.Null(Recorder.Music);

        // Toggling flips the current value, so a second call to each restores both switches, and
        // the same music has to return within one frame.
        SettingsSaveManager.ToggleSound();
        SettingsSaveManager.ToggleMusic();
        _g.Host.Step();
        Assert.True(SoundManager.Play(GameSound.LimbBreak));
        Assert.Equal("music_meadow", Recorder.Music?.Name);
    }

    [Fact]
    public void Music_FollowsTheEnvironment_CrossFadingToTheNextOnesLoop()
    {
        WaitForMusic("music_meadow");
        Assert.Equal("meadow", Manager.MusicEnvironment);
        Assert.Equal(SoundManager.MusicVolume, Recorder.MusicVolume, 3);

        _g.Saves.IncreaseLevel();
        _g.Host.Find<ContentLoader>()!.LoadNextLevel();
        // Waits for the manager to take up the new environment first, so a failure here is told
        // apart from a loop that never starts.
        Assert.True(_g.Host.RunUntil(() => Manager.MusicEnvironment == "sunset", 5f), "the environment's change was not heard");
        WaitForMusic("music_sunset");
        Assert.Equal("music_sunset", _g.Host.Engine.Audio.CurrentMusic?.Name);
    }

    [Fact]
    public void Play_AtAPosition_IsPannedTowardItsSide_AndSofterFarAway()
    {
        var camera = RenderWorld.Of(_g.Host.Engine).ActiveCamera!;
        var eye = camera.Transform.Position;
        var right = camera.Transform.Right;
        Recorder.ClearPlayed();

        // The three plays are straight ahead, 6 units to the right and 80 units to the left. They
        // are recorded in this order, which the indexes below rely on.
        SoundManager.Play(GameSound.Hit, eye + camera.Transform.Forward * 2f);
        _g.Host.RunFor(0.1f);
        SoundManager.Play(GameSound.Hit, eye + right * 6f);
        _g.Host.RunFor(0.1f);
        SoundManager.Play(GameSound.Hit, eye - right * 80f);

        var plays = Recorder.Played.ToList();
        Assert.Equal(3, plays.Count);
        Assert.Equal(0f, plays[0].Pan, 3);
        Assert.True(plays[1].Pan > 0.6f);
        Assert.True(plays[2].Pan < -0.6f);
        // Compares the two sideways plays, so the drop in volume comes with distance while both
        // are panned hard.
        Assert.True(plays[2].Volume < 0.35f * plays[1].Volume);
    }

    private void WaitForMusic(string name)
    {
        // Cuts "music_meadow" down to "meadow" and blocks until that loop has been generated.
        // Otherwise the simulated seconds below could run out while generation was still going on.
        GameMusic.GetAsync(name["music_".Length..]).Wait();
        // The name alone would match as soon as a fade began; waiting for the full volume as well
        // means that the fade is over.
        Assert.True(_g.Host.RunUntil(() => Recorder.Music?.Name == name && Recorder.MusicVolume >= SoundManager.MusicVolume - 1e-4f, 5f), $"{name} never played");
    }
}
