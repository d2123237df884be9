/*
 * Drives the engine's AudioSystem through TestEngine and reads the outcome from the
 * NullAudioBackend, which records the plays, music and volumes it is handed. Sound effects are
 * tested for cooldown, voice limits and muting; music for fading, switching and surviving a mute
 * or a backend swap. Time moves only through Frames, at sixty frames a second, so the frame counts
 * below stand for durations: 15 frames are a quarter second.
 */
using Knockabout.Platform.Audio;

namespace Knockabout.Platform.Tests.Audio;

public sealed class AudioSystemTests
{
    /// <summary>
    /// The clip is silent mono at 8000 Hz, so 0.5 s is 4000 samples; only its length matters here.
    /// Without a group the clip's name is used, which keeps differently named clips from sharing
    /// limits.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.5f, string? group = null, int maxVoices = 4, float cooldown = 0.03f) =>
        new(name, new float[(int)(seconds * 8000)], 1, 8000) { Group = group ?? name, MaxVoices = maxVoices, Cooldown = cooldown };

    /// <summary>
    /// The cast throws if the engine's backend is not the recording one, so fetch the recorder
    /// before swapping in another kind.
    /// </summary>
    private static NullAudioBackend Recorder(TestEngine t) => (NullAudioBackend)t.Engine.Audio.Backend;

    [Fact]
    public void Play_Burst_IsHeldToCooldownAndVoiceLimit_WithFallingGains_AndVoicesFreeWhenTheyEnd()
    {
        using var t = new TestEngine();
        var audio = t.Engine.Audio;
        var hit = Clip("hit", seconds: 0.5f, maxVoices: 3, cooldown: 0.03f);
        t.Frames(1);

        // two asks a frame for ten frames: the cooldown lets every other frame through, the limit three
        for (var frame = 0; frame < 10; frame++)
        {
            audio.Play(hit, 0.8f);
            audio.Play(hit, 0.8f);
            t.Frames(1);
        }

        // Two frames last 0.033 s, just over the 0.03 s cooldown, so plays land on frames 0, 2 and
        // 4. By then three voices are sounding and the limit refuses the rest: 20 asks less 3
        // played leaves 17 dropped.
        var played = Recorder(t).Played.ToList();
        Assert.Equal(3, played.Count);
        Assert.Equal(17, audio.DroppedCount);
        Assert.Equal(3, audio.VoicesOf("hit"));
        Assert.Equal(0.8f, played[0].Volume, 4);
        // The gain falls with the voices already sounding: one gives a divisor of 1.35 and two
        // give 1.7, each multiplied by a crowd factor that grows by CrowdAttenuation per voice.
        Assert.Equal(0.8f / (1.35f * (1f + AudioSystem.CrowdAttenuation)), played[1].Volume, 4);
        Assert.Equal(0.8f / (1.7f * (1f + 2f * AudioSystem.CrowdAttenuation)), played[2].Volume, 4);
        Assert.All(played.Zip(played.Skip(1)), p => Assert.True(p.Second.Time - p.First.Time >= hit.Cooldown));

        // once the clip's half second has passed, the voices are free and a play is at full gain again
        t.Frames(30);
        Assert.Equal(0, audio.ActiveVoices);
        Assert.True(audio.Play(hit, 0.8f));
        Assert.Equal(0.8f, Recorder(t).Played.Last().Volume, 4);
    }

    [Fact]
    public void Play_VariationsShareTheirGroupsLimits_AndTheEngineWideCapHoldsAcrossGroups()
    {
        using var t = new TestEngine();
        var audio = t.Engine.Audio;
        t.Frames(1);
        // A zero cooldown leaves the voice limit as the only reason for refusing the second
        // variation.
        var a = Clip("hit_1", group: "hit", maxVoices: 1, cooldown: 0f);
        var b = Clip("hit_2", group: "hit", maxVoices: 1, cooldown: 0f);
        Assert.True(audio.Play(a));
        Assert.False(audio.Play(b)); // the group's one voice is taken

        // The hit voice still sounds, so coin and shot bring the total to three. The boom is then
        // refused by the engine-wide cap, although its own group is empty and allows four.
        audio.MaxVoices = 3;
        Assert.True(audio.Play(Clip("coin", cooldown: 0f)));
        Assert.True(audio.Play(Clip("shot", cooldown: 0f)));
        Assert.False(audio.Play(Clip("boom", cooldown: 0f)));
        Assert.Equal(3, audio.ActiveVoices);

        // pitch shortens a voice: at double speed a 0.5 s clip is done in a quarter second
        using var u = new TestEngine();
        u.Frames(1);
        u.Engine.Audio.Play(Clip("fast"), pitch: 2f);
        // A quarter second is 15 frames; the sixteenth keeps the check off the exact moment the
        // voice ends.
        u.Frames(16);
        Assert.Equal(0, u.Engine.Audio.ActiveVoices);
        Assert.Equal(2f, Recorder(u).Played.Single().Pitch);
    }

    [Fact]
    public void SoundEnabled_Off_StopsWhatPlaysAtOnce_AndMutesUntilOnAgain()
    {
        using var t = new TestEngine();
        var audio = t.Engine.Audio;
        var rec = Recorder(t);
        t.Frames(1);
        audio.Play(Clip("a"));

        audio.SoundEnabled = false;
        Assert.Equal(1, rec.StopSoundsCount);
        Assert.Equal(0, audio.ActiveVoices);
        Assert.False(audio.Play(Clip("b")));
        // A silent play is asked for as well, so that neither refusal while muted shows up in
        // DroppedCount.
        Assert.False(audio.Play(Clip("c"), volume: 0f));
        Assert.Equal(0, audio.DroppedCount); // muted is not dropped
        // Setting the value it already has must not stop the sounds a second time, so the count
        // stays at 1.
        audio.SoundEnabled = false;
        Assert.Equal(1, rec.StopSoundsCount);

        audio.SoundEnabled = true;
        Assert.True(audio.Play(Clip("d")));
        Assert.Equal(["a", "d"], rec.Played.Select(p => p.Clip.Name));
    }

    [Fact]
    public void MusicEnabled_Off_StopsTheMusicAtOnce_AndOnRestartsTheTrackFadingIn()
    {
        using var t = new TestEngine();
        var audio = t.Engine.Audio;
        var rec = Recorder(t);
        var song = Clip("song", 10f);
        audio.PlayMusic(song, 0.5f, fadeSeconds: 0f);
        Assert.Same(song, rec.Music);
        Assert.Equal(0.5f, rec.MusicVolume);

        audio.MusicEnabled = false;
        Assert.Null(rec.Music);
        // CurrentMusic is the track that was asked for and outlives the mute, while PlayingMusic
        // is what is heard now. Turning music back on relies on the first.
        Assert.Same(song, audio.CurrentMusic);
        Assert.Null(audio.PlayingMusic);

        // a track asked for while music is off waits for it to come back
        var other = Clip("other", 10f);
        audio.PlayMusic(other, 0.5f, fadeSeconds: 0.5f);
        t.Frames(5);
        Assert.Null(rec.Music);

        audio.MusicEnabled = true;
        Assert.Same(other, rec.Music);
        // The waiting track starts silent and uses the half-second fade it was requested with.
        // After 15 frames it is halfway, 0.25 of 0.5, and 30 more frames carry it past the end,
        // where the volume must be exactly the target.
        Assert.Equal(0f, rec.MusicVolume);
        t.Frames(15);
        Assert.Equal(0.25f, rec.MusicVolume, 2);
        t.Frames(30);
        Assert.Equal(0.5f, rec.MusicVolume);
    }

    [Fact]
    public void PlayMusic_CrossFades_TheOldTrackOutThenTheNewOneIn()
    {
        using var t = new TestEngine();
        var audio = t.Engine.Audio;
        var rec = Recorder(t);
        var a = Clip("a", 10f);
        var b = Clip("b", 10f);
        audio.PlayMusic(a, 0.6f, fadeSeconds: 0f);
        t.Frames(1);

        audio.PlayMusic(b, 0.6f, fadeSeconds: 0.5f);
        var trace = new List<(string? name, float volume)>();
        // The old track takes 0.5 s to fade out and the new one another 0.5 s to fade in, about 60
        // frames together; 75 leaves room for both to finish.
        for (var i = 0; i < 75; i++)
        {
            t.Frames(1);
            trace.Add((rec.Music?.Name, rec.MusicVolume));
        }

        var outgoing = trace.TakeWhile(x => x.name == "a").Select(x => x.volume).ToList();
        var incoming = trace.SkipWhile(x => x.name == "a").Select(x => x.volume).ToList();
        // The fade out should last about 30 frames, with a little slack for which frame the switch
        // falls on.
        Assert.InRange(outgoing.Count, 28, 31);
        // Equal to its own descending sort means the volume never rises on the way out.
        Assert.Equal(outgoing.OrderByDescending(v => v), outgoing);
        Assert.All(incoming.Zip(incoming.Skip(1)), p => Assert.True(p.Second >= p.First));
        Assert.Equal(0.6f, incoming[^1]);
        // One start for each track: a fade that restarted its clip would raise this count.
        Assert.Equal(2, rec.MusicStarts);

        // asking for the same track only changes its volume; no fade switches at once
        audio.PlayMusic(b, 0.3f);
        Assert.Equal(0.3f, rec.MusicVolume);
        audio.PlayMusic(a, 0.3f, fadeSeconds: 0f);
        Assert.Same(a, rec.Music);
        Assert.Equal(3, rec.MusicStarts);

        audio.StopMusic(0f);
        Assert.Null(rec.Music);
        Assert.Null(audio.CurrentMusic);
    }

    [Fact]
    public void Backend_Swapped_GetsTheMasterVolumeAndTheMusicUnderWay()
    {
        using var t = new TestEngine();
        var audio = t.Engine.Audio;
        var old = Recorder(t);
        audio.MasterVolume = 0.7f;
        var song = Clip("song", 10f);
        audio.PlayMusic(song, 0.4f, fadeSeconds: 0f);

        var next = new NullAudioBackend();
        audio.Backend = next;

        // The old backend must fall silent, or the song would sound from both.
        Assert.Null(old.Music);
        Assert.Same(song, next.Music);
        Assert.Equal(0.4f, next.MusicVolume);
        Assert.Equal(0.7f, next.MasterVolume);
        t.Frames(2);
        // Two frames give two updates, which shows that the engine now drives the new backend once
        // a frame.
        Assert.Equal(2, next.Updates);
        Assert.Equal(0.7f, old.MasterVolume);
    }
}
