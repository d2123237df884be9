/*
 * Steps Timeline through engine frames and reads back the yaw of the objects its clips turn. Each
 * clip from Turn rotates one named object evenly from 0 to a given yaw over a given length, so an
 * expected angle is the elapsed share of that yaw. Frames last 1/60 s unless a length is passed.
 * The tests cover starting on activation or by Play, sequences, loops, activation switches,
 * bindings and copies of templates.
 */
using Knockabout.Platform.Animation;
using Knockabout.Platform.Scene;
using static Knockabout.Platform.Tests.Animation.AnimationFixtures;

namespace Knockabout.Platform.Tests.Animation;

public class TimelineTests
{
    [Fact]
    public void Timeline_PlaysWhenActivated_AndFinishesOnce()
    {
        using var t = new TestEngine();
        var scene = t.Engine.CreateObject("cutscene");
        var arm = scene.CreateChild("Arm").Transform;
        scene.SetActive(false);
        var timeline = scene.AddComponent<Timeline>();
        timeline.Clip = Turn("raise", "Arm", 90f, 0.5f);
        var finished = 0;
        timeline.OnFinished = () => finished++;
        t.Frames(5);
        Assert.False(timeline.Played); // waits for its object

        scene.SetActive(true);
        // Activation starts play at once, before another frame has run.
        Assert.True(timeline.Played);
        Assert.True(timeline.IsPlaying);
        Assert.Equal(0f, Yaw(arm), 2);
        t.Frames(15);
        // 15 frames are 0.25 s, half of the clip, hence half of 90 degrees. The next 30 run 0.25 s
        // past the end, so the count below shows that OnFinished is not repeated on later frames.
        Assert.Equal(45f, Yaw(arm), 1);
        Assert.False(timeline.Finished);
        t.Frames(30);
        Assert.True(timeline.Finished);
        Assert.False(timeline.IsPlaying);
        Assert.Equal(90f, Yaw(arm), 2);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Sequence_PlaysClipsInOrder_PosingEachEndOnTheWay()
    {
        using var t = new TestEngine();
        var root = t.Engine.CreateObject("root");
        var arm = root.CreateChild("Arm").Transform;
        var leg = root.CreateChild("Leg").Transform;
        var timeline = root.AddComponent<Timeline>();
        // The root is already active, so play is held back until both clips are in the list.
        timeline.PlayOnEnable = false;
        timeline.Clips.Add(Turn("first", "Leg", 40f, 0.5f));
        timeline.Clips.Add(Turn("second", "Arm", 90f, 1f));
        timeline.Play();
        Assert.Equal(1.5f, timeline.Duration);
        t.Frames(1);
        // Frame time is capped at this value; without raising it the 0.7 s step could be cut
        // short.
        t.Engine.Time.MaximumDeltaTime = 1f;
        t.Frames(1, 0.7f); // jumps past the end of the first clip in one frame
        // No frame landed on 0.5 s, yet the first clip must leave the leg in its end pose.
        Assert.Equal(40f, Yaw(leg), 2);
        // About 0.217 s into the second clip, at 90 degrees a second, gives 19.5 degrees.
        Assert.Equal((1f / 60f + 0.7f - 0.5f) * 90f, Yaw(arm), 1); // that far into the second clip
        t.Frames(1, 0.9f);
        Assert.True(timeline.Finished);
        Assert.Equal(90f, Yaw(arm), 2);
    }

    [Fact]
    public void LoopingTimeline_StartsOver_AndNeverFinishes()
    {
        using var t = new TestEngine();
        var root = t.Engine.CreateObject("root");
        var arm = root.CreateChild("Arm").Transform;
        var timeline = root.AddComponent<Timeline>();
        timeline.Loop = true;
        timeline.Clip = Turn("spin", "Arm", 90f, 1f);
        timeline.Play();
        // 75 frames are 1.25 s, so the one second clip has wrapped once and stands at 0.25 s, or
        // 22.5 degrees.
        t.Frames(75);
        Assert.False(timeline.Finished);
        Assert.True(timeline.IsPlaying);
        Assert.Equal(0.25f, timeline.Time, 3);
        Assert.Equal(22.5f, Yaw(arm), 1);
    }

    [Fact]
    public void ActivationTrack_AndExplicitBindings()
    {
        using var t = new TestEngine();
        var root = t.Engine.CreateObject("root");
        var named = root.CreateChild("Arm").Transform;
        var prop = t.Engine.CreateObject("prop").Transform; // outside the root, bound explicitly
        var banner = t.Engine.CreateObject("banner");
        banner.SetActive(false);
        root.SetActive(false);
        var timeline = root.AddComponent<Timeline>();
        timeline.Clip = Turn("swing", "Arm", 60f, 1f);
        // The binding takes precedence over the child of the same name, which must stay at 0.
        timeline.Bind("Arm", prop);
        timeline.Activations.Add(new TimelineActivation(0.5f, banner, true));
        timeline.Activations.Add(new TimelineActivation(0.9f, banner, false));
        root.SetActive(true);
        // 33 frames are 0.55 s: after the switch at 0.5, before the one at 0.9. Another 30 reach
        // 1.05 s, past both the second switch and the end.
        t.Frames(33);
        Assert.True(banner.ActiveSelf);
        Assert.Equal(0f, Yaw(named), 2);
        Assert.Equal(33f, Yaw(prop), 1);
        t.Frames(30);
        Assert.False(banner.ActiveSelf);
        Assert.True(timeline.Finished);
    }

    [Fact]
    public void TemplateCopy_BindsItsOwnObjects_AndReplaysOnEachActivation()
    {
        using var t = new TestEngine();
        var template = SceneObject.CreateTemplate("runup");
        var arm = template.CreateChild("Arm");
        var flag = template.CreateChild("flag");
        flag.SetActive(false);
        var tl = template.AddComponent<Timeline>();
        tl.Clip = Turn("wave", "Arm", 90f, 0.5f);
        // The binding and the activation refer to the template's own objects. In a copy they must
        // lead to the copy's counterparts, and the checks on arm and flag show that the template
        // is left alone.
        tl.Bindings.Add(new TimelineBinding("Arm", arm.Transform));
        tl.Activations.Add(new TimelineActivation(0.25f, flag, true));

        var copy = t.Engine.Instantiate(template);
        var timeline = copy.GetComponent<Timeline>()!;
        t.Frames(40);
        Assert.True(timeline.Finished);
        Assert.Equal(90f, Yaw(copy.Transform.Find("Arm")!), 2);
        Assert.True(copy.Transform.Find("flag")!.SceneObject.ActiveSelf);
        Assert.Equal(0f, Yaw(arm.Transform), 2);
        Assert.False(flag.ActiveSelf);

        // Switching off and on restarts a finished timeline, with the start pose back before any
        // frame runs.
        copy.SetActive(false);
        copy.SetActive(true);
        Assert.False(timeline.Finished);
        Assert.True(timeline.IsPlaying);
        Assert.Equal(0f, Yaw(copy.Transform.Find("Arm")!), 2);
    }
}
