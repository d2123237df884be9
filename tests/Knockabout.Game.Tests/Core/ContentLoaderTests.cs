/*
 * Runs the content loader inside a LoadingFixture and checks what a load leaves behind: the order
 * of events, the level and environment instances, the sky and the curtain. A test writes its level
 * files, calls Start with level lists and environments, then steps frames until the total of
 * LevelLoaded events reaches the number it expects. A level or environment whose file is absent
 * stops the load on a closed curtain with an error, and the test then supplies the file or clicks
 * a button to go on. The fixture records events and log lines from the start of the test, so later
 * checks see the earlier loads too.
 */
using Knockabout.Game.Core;
using Knockabout.Game.Level;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;
using Vortan;

namespace Knockabout.Game.Tests.Core;

public class ContentLoaderTests : IDisposable
{
    private static readonly Color Blue = new(0.2f, 0.4f, 0.9f);
    private static readonly Color Red = new(0.9f, 0.2f, 0.1f);
    private static readonly Color Green = new(0.1f, 0.8f, 0.3f);

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the fixture, with its recorded
    /// events and logs, starts empty every time and Dispose ends it after the test.
    /// </summary>
    private readonly LoadingFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looked up again on each use, so an assertion after a load sees the sky that is active then.
    /// It can only be read once a sky exists.
    /// </summary>
    private SceneSky Sky => RenderWorld.Of(_f.Engine).ActiveSky!;

    /// <summary>
    /// The count is the total since the test began, not since the last call: the second load is
    /// awaited with 2. The match is exact, so one event too many also fails.
    /// </summary>
    private bool Loaded(int count) => _f.RunUntil(() => _f.Count(EventName.LevelLoaded) == count);

    [Fact]
    public void FirstLoad_RaisesOnlyLevelLoaded_LaterLoadsRaiseResetFirst_WithTheNewLevelInPlace()
    {
        _f.WriteLevel("t1", "Tutorial 1");
        _f.WriteLevel("t2", "Tutorial 2");
        _f.Start(["t1", "t2"], [], ["t1"], _f.Environment("a", Blue), _f.Environment("b", Red));

        Assert.True(Loaded(1));
        Assert.Equal([EventName.LevelLoaded], _f.Events.Select(e => e.Event));
        Assert.Equal("Tutorial 1", _f.Events[0].Level);
        Assert.True(_f.Events[0].Blocked); // raised while the curtain is still opening
        Assert.Same(_f.ContentParent.Transform, _f.Loader.loadedLevel!.Transform.Parent);
        Assert.Equal("a", _f.Loader.loadedEnvironment!.Name);
        Assert.Same(_f.ContentParent.Transform, _f.Loader.loadedEnvironment.Transform.Parent);
        Assert.Equal(Blue, Sky.SkyTop);
        Assert.Contains(_f.Infos, l => l.StartsWith("Game scene loaded in ", StringComparison.Ordinal));
        Assert.Contains(_f.Infos, l => l.StartsWith("Level [Tutorial 1] loaded in ", StringComparison.Ordinal) && l.EndsWith(" sec.", StringComparison.Ordinal));
        Assert.Contains(_f.Infos, l => l.StartsWith("Environment [a] loaded in ", StringComparison.Ordinal));
        Assert.True(_f.RunUntil(() => !_f.Curtain.transitionHidden, 1f));

        // Kept so that the old instance can be checked after the loader has put another in its
        // place.
        var first = _f.Loader.loadedLevel;
        // LoadNextLevel loads whatever the progress counter points at. Without this step it would
        // load Tutorial 1 again, as in the restart test.
        _f.Store.IncreaseLevel();
        _f.Loader.LoadNextLevel();
        Assert.True(Loaded(2));

        Assert.Equal([EventName.LevelLoaded, EventName.Reset, EventName.LevelLoaded], _f.Events.Select(e => e.Event));
        Assert.Equal("Tutorial 2", _f.Events[1].Level); // Reset comes once the new level exists
        // LevelLoaded follows Reset by 0.125 s, noticed on the first frame after that. With a
        // frame of 1/60 s and 1 ms of slack at both ends, the gap may be 0.124 to about 0.143 s.
        Assert.InRange(_f.Events[2].Time - _f.Events[1].Time, 0.125 - 1e-3, 0.125 + 1.0 / 60 + 1e-3);
        Assert.True(first.IsDestroyed);
        Assert.Equal("b", _f.Loader.loadedEnvironment!.Name); // the rotation moved on with the level
        Assert.Equal(Red, Sky.SkyTop);
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void Restart_MakesAFreshInstanceOfTheSameLevel_AndKeepsTheMatchingEnvironmentAndItsSky()
    {
        _f.WriteLevel("t1", "Tutorial 1");
        _f.Start(["t1"], [], ["t1"], _f.Environment("a", Blue));
        Assert.True(Loaded(1));
        var level = _f.Loader.loadedLevel!;
        var environment = _f.Loader.loadedEnvironment!;
        Sky.SkyTop = Green; // a change the kept environment must not undo

        _f.Loader.LoadNextLevel(); // counters unchanged
        Assert.True(Loaded(2));

        Assert.True(level.IsDestroyed);
        Assert.NotSame(level, _f.Loader.loadedLevel);
        Assert.Equal("Tutorial 1", _f.Loader.loadedLevel!.Name);
        Assert.Same(environment, _f.Loader.loadedEnvironment);
        Assert.False(environment.IsDestroyed);
        Assert.Equal(Green, Sky.SkyTop);
        // One environment line after two loads shows that the second load did not build it again,
        // while the level's line below appears twice.
        Assert.Single(_f.Infos, l => l.StartsWith("Environment [", StringComparison.Ordinal));
        Assert.Equal(2, _f.Infos.Count(l => l.StartsWith("Level [Tutorial 1]", StringComparison.Ordinal)));
    }

    [Fact]
    public void LevelWithItsOwnEnvironment_LoadsThatOne_WhateverTheRotationSays()
    {
        // Made but not passed to Start, so the rotation holds only "a" and the level's own setting
        // is the one way to reach "c".
        var own = _f.Environment("c", Green);
        _f.WriteLevel("t1", "Tutorial 1", customEnvironment: "c");
        _f.Start(["t1"], [], ["t1"], _f.Environment("a", Blue));
        Assert.True(Loaded(1));

        Assert.Equal("c", _f.Loader.loadedEnvironment!.Name);
        Assert.Equal(Green, Sky.SkyTop);
        Assert.Same(own, _f.Levels.GetEnvironmentData()); // the texture query sees the loaded level's own environment
    }

    [Fact]
    public void MissingLevelFile_ShowsTheErrorOnTheClosedCurtain_AndRetryLoadsItOnceItExists()
    {
        _f.Start(["missing"], [], ["missing"], _f.Environment("a", Blue));
        // A fixed run of frames, because a failed load raises no LevelLoaded to wait for.
        _f.Frames(60);

        Assert.Equal(0, _f.Count(EventName.LevelLoaded));
        Assert.True(_f.Curtain.IsShowingError);
        Assert.Equal(ContentLoader.LevelFailedText, _f.Curtain.LoadingText!.Text);
        Assert.True(_f.Curtain.LoadingText.Enabled);
        Assert.True(_f.Curtain.RetryButton!.SceneObject.ActiveInHierarchy);
        Assert.True(_f.Curtain.transitionHidden);
        // The curtain must really be down, not just flagged as hidden, or the player would see an
        // empty scene behind the message.
        Assert.Equal(TransitionScreen.UpperClosedY, _f.Curtain.upperCurtain!.AnchoredPosition.Y);
        Assert.Null(_f.Loader.loadedLevel);
        Assert.Contains(_f.Errors, e => e.Contains("levels/missing.json", StringComparison.Ordinal));

        // The name inside the file differs from the file's id, so finding "Found" below proves
        // that the retry read this file.
        _f.WriteLevel("missing", "Found");
        _f.Click(_f.Curtain.RetryButton.RectTransform);
        Assert.False(_f.Curtain.RetryButton.SceneObject.ActiveInHierarchy);
        Assert.True(Loaded(1));

        Assert.Equal("Found", _f.Loader.loadedLevel!.Name);
        Assert.Equal([EventName.LevelLoaded], _f.Events.Select(e => e.Event)); // still the first load: no Reset
        Assert.True(_f.RunUntil(() => !_f.Curtain.transitionHidden, 1f));
        Assert.False(_f.Curtain.IsShowingError);
    }

    [Fact]
    public void FailedRetry_AlsoOffersTheNextLevel_WhichMovesTheProgressOnAndLoadsIt()
    {
        _f.WriteLevel("t2", "Tutorial 2");
        // "broken" has no file and stands first, so both the first load and the retry fail. Only
        // the step to "t2" can succeed.
        _f.Start(["broken", "t2"], [], ["t2"], _f.Environment("a", Blue));
        _f.Frames(60);
        var curtain = _f.Curtain;
        Assert.True(curtain.RetryButton!.SceneObject.ActiveInHierarchy);
        Assert.False(curtain.NextLevelButton!.SceneObject.ActiveInHierarchy); // a first failure may be passing
        Assert.NotNull(_f.Loader.LoadError);

        _f.Click(curtain.RetryButton.RectTransform);
        _f.Frames(60);

        Assert.True(curtain.IsShowingError);
        Assert.True(curtain.RetryButton.SceneObject.ActiveInHierarchy);
        Assert.True(curtain.NextLevelButton.SceneObject.ActiveInHierarchy);
        // Neither the failure nor the retry may move the progress. The next-level click does, from
        // 0 to 1, which is the place of "t2" in the list.
        Assert.Equal(0, _f.Store.GameSaveData.overallLevel);

        _f.Click(curtain.NextLevelButton.RectTransform);
        Assert.True(Loaded(1));

        Assert.Equal("Tutorial 2", _f.Loader.loadedLevel!.Name);
        Assert.Equal(1, _f.Store.GameSaveData.overallLevel);
        Assert.Null(_f.Loader.LoadError);
        Assert.True(_f.RunUntil(() => !curtain.transitionHidden, 1f));
        Assert.False(curtain.NextLevelButton.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void MissingEnvironmentFile_ShowsItsErrorAndRetryFinishesTheLoad()
    {
        _f.WriteLevel("t1", "Tutorial 1");
        // The environment is known to the rotation but its file is held back, so the level itself
        // can load and the failure comes from the environment alone.
        _f.Start(["t1"], [], ["t1"], _f.Environment("lost", Blue, writeFile: false));
        _f.Frames(60);

        Assert.Equal(0, _f.Count(EventName.LevelLoaded));
        Assert.Equal(ContentLoader.EnvironmentFailedText, _f.Curtain.LoadingText!.Text);
        Assert.True(_f.Curtain.transitionHidden);

        _f.WriteEnvironmentFile("lost");
        _f.Click(_f.Curtain.RetryButton!.RectTransform);
        Assert.True(Loaded(1));
        Assert.Equal("lost", _f.Loader.loadedEnvironment!.Name);
        Assert.Equal("Tutorial 1", _f.Loader.loadedLevel!.Name);
        // The retry runs the level load again as well, so a first instance left alive would show
        // up here as a second LevelFacade.
        Assert.Single(_f.Engine.FindObjectsOfType<LevelFacade>()); // the retry replaced the first instance
    }

    [Fact]
    public void ResetLevel_RaisesResetBehindTheClosedCurtain_WithoutReloadingOrLevelLoaded()
    {
        _f.WriteLevel("t1", "Tutorial 1");
        _f.Start(["t1"], [], ["t1"], _f.Environment("a", Blue));
        Assert.True(Loaded(1));
        // Waits for the opening of the first load to end. Otherwise the Blocked flag checked on
        // Reset could come from that curtain and not from the reset's own.
        Assert.True(_f.RunUntil(() => !_f.Curtain.transitionHidden, 1f));
        var level = _f.Loader.loadedLevel;

        _f.Loader.ResetLevel();
        // Long enough for the curtain to close, raise Reset and open again. The last assertion
        // needs the whole cycle to be over.
        _f.Frames(60);

        Assert.Equal([EventName.LevelLoaded, EventName.Reset], _f.Events.Select(e => e.Event));
        Assert.True(_f.Events[1].Blocked);
        Assert.Same(level, _f.Loader.loadedLevel);
        Assert.False(_f.Curtain.transitionHidden);
    }
}
