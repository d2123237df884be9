/*
 * Checks the static EventManager: call order, double subscription, removal, changes made during a
 * raise, destroyed components, failing listeners, and the fixed numbers of two enums. EventManager
 * works on the bus of the engine that is running, so the newest ServicesFixture, or the last
 * MakeRunning call, decides which bus a test talks to. xunit makes a new instance of the class for
 * each test, which gives every test its own _game and an empty _calls. Plain listeners write their
 * names into _calls in the order they run, while component listeners keep a list of their own.
 */
using Knockabout.Game.Tests.Persistence;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.Tests.Core;

public class EventManagerTests : IDisposable
{
    private readonly List<string> _calls = [];

    // a game of its own, so the bus is this test's alone
    private readonly ServicesFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Delegates are equal when target and method are equal, and the target is compared by
    /// reference. Two Named objects with the same name are therefore different listeners, though
    /// their entries in the list look alike.
    /// </summary>
    private sealed class Named(string name, List<string> calls)
    {
        public void On() => calls.Add(name);
    }

    /// <summary>
    /// Subscribes when created and never unsubscribes, so its entry can only leave the bus when the
    /// bus itself notices that the component was destroyed.
    /// </summary>
    private sealed class Listening : Component
    {
        public List<string> Calls = [];

        protected override void OnCreate() => EventManager.Subscribe(EventName.EnemyDeath, OnEnemyDeath);

        private void OnEnemyDeath() => Calls.Add(Name);
    }

    [Fact]
    public void Raise_CallsListenersInOrder_TwiceWhenSubscribedTwice_AndOneUnsubscribeRemovesBoth()
    {
        var a = new Named("a", _calls);
        var b = new Named("b", _calls);
        EventManager.Subscribe(EventName.LevelStart, a.On);
        EventManager.Subscribe(EventName.LevelStart, b.On);
        // The list is now a, b, a: a second subscription adds an entry at the end and does not
        // replace the first.
        EventManager.Subscribe(EventName.LevelStart, a.On);

        EventManager.Raise(EventName.LevelFail); // nobody listens
        Assert.Empty(_calls);
        EventManager.Raise(EventName.LevelStart);
        Assert.Equal(["a", "b", "a"], _calls); // all ran before Raise returned

        _calls.Clear();
        EventManager.Unsubscribe(EventName.LevelStart, a.On); // a fresh delegate of the same target and method
        EventManager.Raise(EventName.LevelStart);
        Assert.Equal(["b"], _calls);

        // the same method on another target is another listener
        EventManager.Unsubscribe(EventName.LevelStart, new Named("b", _calls).On);
        _calls.Clear();
        EventManager.Raise(EventName.LevelStart);
        Assert.Equal(["b"], _calls);
    }

    [Fact]
    public void Bus_WithoutInit_TreatsTheMissingMapAsEmpty_AndInitTwiceKeepsListeners()
    {
        // Neither call may throw although nothing has subscribed yet.
        EventManager.Raise(EventName.Reset);
        EventManager.Unsubscribe(EventName.Reset, new Named("x", _calls).On);
        var a = new Named("a", _calls);
        EventManager.Subscribe(EventName.Reset, a.On); // creates the bus itself
        EventManager.Init();
        EventManager.Init();
        EventManager.Raise(EventName.Reset);
        // A single "a" shows that the two Init calls neither dropped the listener nor doubled it.
        Assert.Equal(["a"], _calls);
    }

    [Fact]
    public void EachGameHasItsOwnBus_AndADisposedGameTakesItsListenersAlong()
    {
        var a = new Named("a", _calls);
        EventManager.Subscribe(EventName.Reset, a.On);
        using (var other = new ServicesFixture())
        {
            // the newest engine is the running one: its bus has nobody yet
            EventManager.Raise(EventName.Reset);
            Assert.Empty(_calls);
            EventManager.Subscribe(EventName.Reset, new Named("b", _calls).On);
            // Back to the first game: "a" is heard and "b" stays silent, because "b" sits on the
            // other game's bus.
            _game.Engine.MakeRunning();
            EventManager.Raise(EventName.Reset);
            Assert.Equal(["a"], _calls);
            // The second engine has to be the running one when the block disposes it. The null
            // check below then shows that disposal leaves no engine running and does not fall back
            // to the first.
            other.Engine.MakeRunning();
        }
        // the disposed game's bus went with it; nothing runs
        Assert.Null(Knockabout.Platform.Engine.Running);
        _calls.Clear();
        EventManager.Raise(EventName.Reset);
        EventManager.Unsubscribe(EventName.Reset, a.On);
        Assert.Empty(_calls);
        // With no engine running there is no bus to hold a new listener, so Subscribe throws where
        // Raise and Unsubscribe quietly do nothing.
        Assert.Throws<InvalidOperationException>(() => EventManager.Subscribe(EventName.Reset, a.On));

        // The Unsubscribe above ran with no engine running and so never reached this bus: "a" is
        // still subscribed and hears the raise.
        _game.Engine.MakeRunning();
        EventManager.Raise(EventName.Reset);
        Assert.Equal(["a"], _calls);
    }

    [Fact]
    public void Raise_SkipsListenersWhoseComponentWasDestroyed_AndDropsTheirEntries()
    {
        // This newer engine is the running one, so the components made on it subscribe to its bus
        // and not to that of _game.
        using var f = new ServicesFixture();
        var first = f.Engine.CreateObject("first").AddComponent<Listening>();
        var second = f.Engine.CreateObject("second").AddComponent<Listening>();
        var third = f.Engine.CreateObject("third").AddComponent<Listening>();
        f.Engine.Destroy(second.SceneObject);
        EventManager.Raise(EventName.EnemyDeath);
        Assert.Single(second.Calls); // destruction takes effect at the end of the frame

        f.Frames(1);
        Assert.True(second.IsDestroyed);
        EventManager.Raise(EventName.EnemyDeath);
        // Two raises in all: the first reached all three components, the second only the two left.
        // Of three entries two remain, so the dead one was removed and not merely skipped.
        Assert.Equal(2, first.Calls.Count);
        Assert.Single(second.Calls);
        Assert.Equal(2, third.Calls.Count);
        Assert.Equal(2, EventManager.ListenerCount(EventName.EnemyDeath));
    }

    [Fact]
    public void Subscribe_DropsTheEntriesOfDestroyedComponents_OfAnEventNeverRaised()
    {
        using var f = new ServicesFixture();
        // Each turn adds one entry and destroys its owner. Without the clean-up in Subscribe the
        // count after the loop would be 5.
        for (var level = 0; level < 5; level++)
        {
            var listener = f.Engine.CreateObject("level listener").AddComponent<Listening>();
            f.Engine.Destroy(listener.SceneObject);
            f.Frames(1);
        }
        // each new subscription finds the earlier ones destroyed: the list does not grow
        Assert.Equal(1, EventManager.ListenerCount(EventName.EnemyDeath));
        // and the last one goes when the loader sweeps the lists
        EventManager.DropDestroyedListeners();
        Assert.Equal(0, EventManager.ListenerCount(EventName.EnemyDeath));
    }

    [Fact]
    public void Raise_CallsTheListenersSubscribedWhenItBegan()
    {
        var late = new Named("late", _calls);
        var removed = new Named("removed", _calls);
        var changed = false;
        void Changer()
        {
            _calls.Add("changer");
            // Limits the change to the first raise, so the second one runs a list that no longer
            // changes.
            if (!changed)
            {
                changed = true;
                EventManager.Subscribe(EventName.UpdateWeapon, late.On);
                EventManager.Unsubscribe(EventName.UpdateWeapon, removed.On);
            }
        }
        EventManager.Subscribe(EventName.UpdateWeapon, Changer);
        // Subscribed after Changer on purpose: when Changer unsubscribes it, its turn in the same
        // raise is still to come.
        EventManager.Subscribe(EventName.UpdateWeapon, removed.On);

        EventManager.Raise(EventName.UpdateWeapon);
        // The first raise keeps to the list it began with, so "removed" still runs and "late" does
        // not. The changes show from the next raise on.
        Assert.Equal(["changer", "removed"], _calls);

        _calls.Clear();
        EventManager.Raise(EventName.UpdateWeapon);
        Assert.Equal(["changer", "late"], _calls);
    }

    [Fact]
    public void Raise_LogsAFailingListener_AndStillRunsTheRest()
    {
        using var f = new ServicesFixture(); // the bus logs to this engine
        var after = new Named("after", _calls);
        // The failing listener comes first, so "after" is reached only if the raise carries on
        // past the exception.
        EventManager.Subscribe(EventName.BuyNewWeapon, () => throw new InvalidOperationException("broken screen"));
        EventManager.Subscribe(EventName.BuyNewWeapon, after.On);
        EventManager.Raise(EventName.BuyNewWeapon);
        Assert.Equal(["after"], _calls);
        Assert.Contains(f.Errors, e => e.StartsWith("A listener of BuyNewWeapon", StringComparison.Ordinal) && e.Contains("broken screen"));
    }

    [Fact]
    public void Enums_KeepTheirFixedContiguousValues()
    {
        // The position in the array is the expected number, for example 7 for EnemyDeath. Casting
        // a number without a member gives its digits as text, so a gap or a reordering fails the
        // comparison.
        string[] events = ["LevelLoaded", "LevelStart", "LevelComplete", "LevelFail", "Reset", "CameraShake", "CameraZoom",
            "EnemyDeath", "UpdateCurrency", "UpdateWeapon", "BuyNewWeapon", "StartMiniGame"];
        Assert.Equal(events, Enumerable.Range(0, events.Length).Select(i => ((EventName)i).ToString()));
        // Catches a member added outside the range 0 to 11, which the comparison by position would
        // not see.
        Assert.Equal(events.Length, Enum.GetValues<EventName>().Length);
        string[] states = ["MainMenu", "Gameplay", "LevelComplete", "LevelFailed", "Shop"];
        Assert.Equal(states, Enumerable.Range(0, states.Length).Select(i => ((GameState)i).ToString()));
        Assert.Equal(states.Length, Enum.GetValues<GameState>().Length);
    }
}
