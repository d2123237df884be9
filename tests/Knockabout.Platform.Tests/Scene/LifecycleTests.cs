/*
 * Pins down which lifecycle calls a component receives, in what order and in which frame. Recorder
 * components write their calls to a shared journal, and the tests compare it with an exact list
 * after creating, activating, destroying or loading objects. Creation and enabling happen as soon
 * as an object is live and active, start waits for a frame, and Destroy takes effect at the end of
 * one. Many tests clear the journal after the setup so that later lists hold just the calls under
 * test. Physics entries are filtered out where the tick length makes them beside the point.
 */
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Tests.Scene;

public class LifecycleTests
{
    [Fact]
    public void Frame_RunsStepsInDocumentedOrder_WhenObjectIsCreated()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        var template = SceneObject.CreateTemplate("T");
        // Recording on a template journals nothing: the two entries expected below come from the
        // live copy alone.
        template.Record(journal, "a");
        t.Engine.Instantiate(template);
        // creation steps run at once; start waits for the first frame
        Assert.Equal(["a.create", "a.enable"], journal);
        journal.Clear();
        t.Engine.Tick(0.02f); // exactly one physics step of 0.02 s
        Assert.Equal(["a.start", "a.physics", "a.update", "a.late"], journal);
    }

    [Fact]
    public void Instantiate_CreatesParentsBeforeChildren_InChildOrder()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        var root = SceneObject.CreateTemplate("root");
        root.Record(journal, "root");
        var first = root.CreateChild("first");
        first.Record(journal, "first");
        first.CreateChild("grandchild").Record(journal, "grand");
        root.CreateChild("second").Record(journal, "second");
        t.Engine.Instantiate(root);
        // The order is depth first. Each object is created and enabled before the next one is
        // touched, and the grandchild comes before the second child.
        Assert.Equal(["root.create", "root.enable", "first.create", "first.enable", "grand.create", "grand.enable", "second.create", "second.enable"], journal);
    }

    [Fact]
    public void InactiveObject_IsCreatedOnlyWhenFirstActivated_AndStartsOnce()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        var template = SceneObject.CreateTemplate("root");
        var child = template.CreateChild("child");
        child.Record(journal, "child");
        // The inactive flag is copied with the template, so the child of the live copy stays
        // uncreated through the two frames below.
        child.SetActive(false);
        var copy = t.Engine.Instantiate(template);
        t.Frames(2);
        Assert.Empty(journal);

        var live = copy.Transform.GetChild(0).SceneObject;
        live.SetActive(true);
        Assert.Equal(["child.create", "child.enable"], journal);
        // Switching off and on before any frame has run repeats disable and enable, but the
        // pending start still happens once.
        live.SetActive(false);
        live.SetActive(true);
        t.Frames(1);
        // The physics entry is due in this frame: two earlier frames of 1/60 s used one 0.02 s
        // step and left 0.0133 s, and this frame brings that to 0.03 s.
        Assert.Equal(["child.create", "child.enable", "child.disable", "child.enable", "child.start", "child.physics", "child.update", "child.late"], journal.Take(8));
        Assert.Single(journal, s => s == "child.create");
        Assert.Single(journal, s => s == "child.start");
    }

    [Fact]
    public void DisabledComponent_GetsNoFrameCalls_AndStartsWhenEnabled()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        var o = t.Engine.CreateObject("o");
        var r = o.Record(journal, "r");
        // The recorder was created and enabled when it was added, so this adds a disable. Its
        // start has not run yet and stays pending while it is disabled.
        r.Enabled = false;
        t.Frames(3);
        Assert.Equal(["r.create", "r.enable", "r.disable"], journal);
        journal.Clear();
        r.Enabled = true;
        t.Engine.Tick(0.01f);
        // Physics is left out because the time carried over, about 0.01 s, plus this 0.01 s tick
        // lands right on the 0.02 s step, where rounding decides.
        Assert.Equal(["r.enable", "r.start", "r.update", "r.late"], journal.Where(s => s != "r.physics"));
    }

    [Fact]
    public void Destroy_IsDeferredToFrameEnd_AndIncludesChildren()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        var parent = t.Engine.CreateObject("parent");
        parent.Record(journal, "p");
        var child = t.Engine.CreateObject("child", parent.Transform);
        child.Record(journal, "c");
        t.Frames(1);
        journal.Clear();

        t.Engine.Destroy(parent);
        // Between the call and the end of the frame the object is marked as going away but is
        // still usable.
        Assert.False(parent.IsDestroyed);
        Assert.True(parent.IsDestroying);
        t.Engine.Tick(0.01f);
        // it still ran the frame it was destroyed in
        Assert.Equal(["p.update", "c.update", "p.late", "c.late", "p.disable", "c.disable", "p.destroy", "c.destroy"], journal.Where(s => !s.EndsWith(".physics")));
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Empty(t.Engine.Scenes.Active.Roots);
        journal.Clear();
        t.Frames(2);
        Assert.Empty(journal);
    }

    [Fact]
    public void UncreatedObject_GetsNoDestroyStep()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        var o = t.Engine.CreateObject("o");
        // Deactivated before the child exists, so the child is never active in the hierarchy and
        // its recorder never gets OnCreate. It is still destroyed and no longer counted, but
        // without a disable or destroy call.
        o.SetActive(false);
        var never = t.Engine.CreateObject("never", o.Transform);
        never.Record(journal, "n");
        t.Engine.Destroy(o);
        t.Frames(1);
        Assert.Empty(journal);
        Assert.True(never.IsDestroyed);
        Assert.Equal(0, t.Engine.ObjectCount);
    }

    [Fact]
    public void ComponentDestroy_RemovesOnlyThatComponent()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        var o = t.Engine.CreateObject("o");
        var a = o.Record(journal, "a");
        o.Record(journal, "b");
        t.Frames(1);
        journal.Clear();
        t.Engine.Destroy(a);
        t.Engine.Tick(0.01f);
        Assert.Equal(["a.update", "b.update", "a.late", "b.late", "a.disable", "a.destroy"], journal.Where(s => !s.EndsWith(".physics")));
        Assert.True(a.IsDestroyed);
        // Component a came first, so b has moved to index 0 and is what the lookup now returns.
        Assert.Same(o.Components[0], o.GetComponent<Recorder>());
        Assert.Single(o.Components);
    }

    [Fact]
    public void LoadSingle_ReplacesTheScene_ButKeepsSurvivingObjects()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        var keeper = t.Engine.CreateObject("keeper");
        keeper.Record(journal, "keeper");
        // Has to be set before the load, which tears down the objects of the old scene that lack
        // this mark.
        t.Engine.MarkSurvivesLoads(keeper);
        var gone = t.Engine.CreateObject("gone");
        gone.Record(journal, "gone");
        t.Frames(1);
        journal.Clear();

        var scene = t.Engine.Scenes.LoadSingle("Next", s =>
        {
            var fresh = t.Engine.CreateObject("fresh");
            fresh.Record(journal, "fresh");
            // creation is held while the scene is built
            journal.Add("built");
        });
        // Unlike Destroy, the load removes old objects at once, with no tick needed. They are gone
        // before the build callback runs, and the new object is created after it returns.
        Assert.Equal(["gone.disable", "gone.destroy", "built", "fresh.create", "fresh.enable"], journal);
        Assert.True(gone.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Equal("Next", t.Engine.Scenes.Active.Name);
        Assert.Same(scene, t.Engine.Scenes.Active);
        // Both keeper and fresh carry a Recorder; the surviving object is the one the search finds
        // first.
        Assert.Equal(keeper, t.Engine.FindObjectOfType<Recorder>()!.SceneObject);
    }

    [Fact]
    public void HoldCreation_DefersCreationUntilReleased_InOrderMade()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        // Record takes a hold of its own for each object. Releasing that inner hold creates
        // nothing while this outer one is open, which is why "held" comes first.
        using (t.Engine.HoldCreation())
        {
            t.Engine.CreateObject("a").Record(journal, "a");
            t.Engine.CreateObject("b").Record(journal, "b");
            journal.Add("held");
        }
        Assert.Equal(["held", "a.create", "a.enable", "b.create", "b.enable"], journal);
    }

    [Fact]
    public void Find_SeesInactiveObjectsOnlyWhenAsked_AndByTag()
    {
        using var t = new TestEngine();
        var root = t.Engine.CreateObject("root");
        var hidden = t.Engine.CreateObject("hidden", root.Transform);
        hidden.Tag = "Enemy";
        hidden.AddComponent<Recorder>();
        hidden.SetActive(false);
        Assert.Null(t.Engine.FindObjectOfType<Recorder>());
        Assert.Same(hidden, t.Engine.FindObjectOfType<Recorder>(includeInactive: true)!.SceneObject);
        Assert.Null(t.Engine.FindWithTag("Enemy"));
        // The tag search follows the same rule as the type search: an inactive object is skipped
        // unless the caller asks for it.
        Assert.Equal([hidden], t.Engine.FindAllWithTag("Enemy", includeInactive: true));
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.NotNull(root.GetComponentInChildren<Recorder>(includeInactive: true));
    }

    private sealed class Thrower : Component
    {
        public int Updates;

        protected internal override void OnUpdate()
        {
            // Counted before the throw, so the count shows how often the engine called the method,
            // not how often it succeeded.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void FailingStep_IsLoggedOnce_AndOtherComponentsStillRun()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        var o = t.Engine.CreateObject("o");
        var thrower = o.AddComponent<Thrower>();
        o.Record(journal, "after");
        t.Frames(3);
        // The component is not switched off by its failure: it is called in all three frames,
        // while the log gets one error for the three exceptions.
        Assert.Equal(3, thrower.Updates);
        Assert.Equal(3, journal.Count(s => s == "after.update"));
        Assert.Equal(1, t.Engine.Log.ErrorCount);
        Assert.Contains("Thrower.OnUpdate on 'o' failed", t.Engine.Log.Recent[^1].Message);
    }

    private sealed class Spawner : Component
    {
        public SceneObject? Template;
        public List<string> Journal = [];

        protected internal override void OnUpdate()
        {
            if (Template != null)
            {
                Engine.Instantiate(Template);
                // Cleared after use, so one copy is made however many frames run.
                Template = null;
            }
        }
    }

    [Fact]
    public void ObjectMadeDuringUpdate_StartsBeforeItsFirstUpdate_NextFrame()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        var template = SceneObject.CreateTemplate("spawned");
        template.Record(journal, "s");
        var spawner = t.Engine.CreateObject("spawner").AddComponent<Spawner>();
        spawner.Template = template;
        t.Engine.Tick(0.01f);
        // The copy is made in the middle of the update step. It is created at once and joins the
        // late step of the same frame, while its start and update wait for the next.
        Assert.Equal(["s.create", "s.enable", "s.late"], journal);
        journal.Clear();
        t.Engine.Tick(0.01f);
        // Start has to come before everything else in the frame, including a physics step that the
        // second 0.01 s may bring due.
        Assert.Equal("s.start", journal[0]);
        Assert.Equal(["s.start", "s.update", "s.late"], journal.Where(s => s != "s.physics"));
    }
}
