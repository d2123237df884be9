/*
 * Runs two complete games in one process and checks that saves, events, screens and engine memory
 * stay apart. Static entry points such as EventManager and CurrencyScreen.Instance act on the
 * running game, which is the one stepped last. The tests therefore step a game just before they
 * raise an event or read a shared name on its behalf. Each Game wraps a host together with an Ear,
 * which records the events heard on that game's side. The last test disposes one game and checks
 * that the other plays on and that the first one's engine can be collected.
 */
using System.Text.Json;
using Knockabout.Game.Persistence;
using Knockabout.Game.UI;
using Knockabout.Platform.Scene;
using Vortan;
using VortanSerialization;

namespace Knockabout.Game.Tests.Core;

public class TwoGamesTests
{
    // hears a few of its own game's events from the moment it is created
    private sealed class Ear : Component
    {
        /// <summary>
        /// Kept in the order heard and with repeats, so comparing it with a one-item list also
        /// proves that an event came once.
        /// </summary>
        public readonly List<EventName> Heard = [];

        protected override void OnCreate()
        {
            foreach (var e in new[] { EventName.UpdateCurrency, EventName.LevelStart, EventName.LevelLoaded })
            {
                // The loop variable is new on every pass, so each handler records its own event.
                // The subscription goes to the game that is running when the component is created.
                EventManager.Subscribe(e, () => Heard.Add(e));
            }
        }
    }

    private sealed class Game : IDisposable
    {
        /// <summary>
        /// The ear is added after Start and before the first step, early enough to hear
        /// LevelLoaded. The seed is passed in so that two games can differ.
        /// </summary>
        public Game(int seed)
        {
            Host = GameHost.CreateHeadless(seed: seed, contentRoot: Path.Combine(AppContext.BaseDirectory, "content"));
            Host.Start();
            Ear = Host.Engine.CreateObject("ear").AddComponent<Ear>();
        }

        public GameHost Host { get; }

        public Ear Ear { get; }

        /// <summary>
        /// Throws with the type's name instead of returning null, so a missing object fails where
        /// it is looked up.
        /// </summary>
        public T Get<T>() where T : class => Host.Find<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name}");

        // null while the game has written no progress file
        public double? CoinsOnDisk()
        {
            var path = Host.Engine.DataFolder.PathOf(SerializationManager.GameSaveFileName);
            if (!File.Exists(path))
            {
                return null;
            }
            // Reads the file itself rather than asking the save manager, so a balance that was
            // changed in memory but not written would show up.
            using var json = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var c in json.RootElement.GetProperty("Currencies").EnumerateArray())
            {
                if (c.GetProperty("CurrencyType").GetInt32() == (int)CurrencyType.Soft)
                {
                    return c.GetProperty("Amount").GetDouble();
                }
            }
            // A file without a soft currency record counts as zero coins, which is different from
            // having no file at all.
            return 0;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void TwoGamesInOneProcess_EachKeepItsOwnSavesEventsAndScreens()
    {
        using var a = new Game(1);
        using var b = new Game(2);
        // both boot side by side, frame for frame
        for (var i = 0; i < 600 && !(a.Ear.Heard.Contains(EventName.LevelLoaded) && b.Ear.Heard.Contains(EventName.LevelLoaded)); i++)
        {
            // The games take turns within one loop, so both boots are under way at once and any
            // state they shared would be overwritten by the other. The 600 passes are a limit
            // against hanging.
            a.Host.Step();
            b.Host.Step();
        }
        Assert.Equal([EventName.LevelLoaded], a.Ear.Heard);
        Assert.Equal([EventName.LevelLoaded], b.Ear.Heard);
        // Separate folders are what keep one game's save from overwriting the other's.
        Assert.NotEqual(a.Host.Engine.DataFolder.Path, b.Host.Engine.DataFolder.Path);
        // Dropping the boot events lets the later checks compare the full list of what was heard.
        a.Ear.Heard.Clear();
        b.Ear.Heard.Clear();

        // the first game earns 500 coins and spends them on a weapon
        a.Host.Step();
        var aSaves = a.Get<GameSaveManager>();
        // May be null if the second game has not saved yet; the later comparison accepts null, as
        // long as it has not changed.
        var bCoins = b.CoinsOnDisk();
        var aCoins = aSaves.GetCurrency(CurrencyType.Soft);
        aSaves.AddCurrency(CurrencyType.Soft, 500);
        // Reaches the first game because it was stepped last; the second game's ear has to stay
        // empty.
        EventManager.Raise(EventName.UpdateCurrency);
        Assert.Equal(aCoins + 500, a.CoinsOnDisk());
        Assert.Equal(bCoins, b.CoinsOnDisk());
        Assert.Equal([EventName.UpdateCurrency], a.Ear.Heard);
        Assert.Empty(b.Ear.Heard);

        // the second game starts its level; the first stays on its main menu
        b.Host.Step();
        // The step before this makes the second game the running one, so the LevelStart that
        // follows is heard there and not in the first.
        b.Get<Knockabout.Game.Core.GameStateManager>().SetGameState(GameState.Gameplay);
        for (var i = 0; i < 30; i++)
        {
            // Both keep running for 30 frames, which gives a leaked event or screen change time to
            // appear in the wrong game.
            a.Host.Step();
            b.Host.Step();
        }
        Assert.Equal([EventName.LevelStart], b.Ear.Heard);
        Assert.DoesNotContain(EventName.LevelStart, a.Ear.Heard);
        Assert.True(b.Get<UIFacade>().gameplayScreen!.Opened);
        Assert.False(a.Get<UIFacade>().gameplayScreen!.Opened);
        Assert.True(a.Get<UIFacade>().mainMenuScreen!.Opened);

        // each coin counter shows its own game's balance, and the shared name finds the running game's
        var aCounter = a.Get<CurrencyScreen>();
        var bCounter = b.Get<CurrencyScreen>();
        Assert.NotSame(aCounter, bCounter);
        // The counter shows whole coins, so the balance is cut to a long and formatted without
        // regard to the machine's culture.
        Assert.Equal(((long)(aCoins + 500)).ToString(System.Globalization.CultureInfo.InvariantCulture), aCounter.currencyAmountText!.Text);
        // Nothing but the step changes between the two lookups, so it is the step that decides
        // which counter the shared name returns.
        a.Host.Step();
        Assert.Same(aCounter, CurrencyScreen.Instance);
        b.Host.Step();
        Assert.Same(bCounter, CurrencyScreen.Instance);
    }

    // plays a game beside the other one and disposes it; a method of its own, so no local of the caller holds it
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference PlayAndDispose(Game beside)
    {
        using var gone = new Game(1);
        Assert.True(gone.Host.RunUntil(() => gone.Ear.Heard.Contains(EventName.LevelLoaded), 10f));
        Assert.True(beside.Host.RunUntil(() => beside.Ear.Heard.Contains(EventName.LevelLoaded), 10f));
        // The other game was stepped last, so this one must be stepped again before the event
        // below is raised, or the kept game would hear it.
        gone.Host.Step();
        gone.Get<GameSaveManager>().AddCurrency(CurrencyType.Soft, 1);
        EventManager.Raise(EventName.UpdateCurrency);
        // A weak reference lets the caller ask whether the engine is still held without holding it
        // itself. The using disposes the game as the method returns.
        return new WeakReference(gone.Host.Engine);
    }

    [Fact]
    public void DisposedGame_LeavesTheOtherRunning_AndNothingOfItsOwnBehind()
    {
        using var kept = new Game(2);
        var gone = PlayAndDispose(kept);
        // The disposed game raised UpdateCurrency while both were alive, and none of it may have
        // reached this one.
        Assert.DoesNotContain(EventName.UpdateCurrency, kept.Ear.Heard);

        // Running the kept game makes it the current one again, so the raise below goes to its own
        // bus.
        kept.Host.RunFor(0.5f);
        kept.Get<GameSaveManager>().AddCurrency(CurrencyType.Soft, 1);
        EventManager.Raise(EventName.UpdateCurrency);
        Assert.Contains(EventName.UpdateCurrency, kept.Ear.Heard);

        for (var i = 0; i < 3; i++)
        {
            // Objects with finalizers survive the collection that finds them and are freed by a
            // later one, so the pair is repeated.
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(gone.IsAlive, "something static still holds the disposed game's engine");
    }
}
