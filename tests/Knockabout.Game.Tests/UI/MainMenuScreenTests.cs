/*
 * Drives the main menu of a booted game and checks what follows from it. The reset event has to
 * bring the menu back from gameplay, the shop button has to change the state without starting a
 * level, and touches on plain labels have to fall through to the joystick. The last test adds
 * money and follows it into the save, the event and the counter's text.
 */
using Knockabout.Game.Tests.Core;
using Knockabout.Game.UI;
using Knockabout.Platform.Scene;
using Vortan;
using VortanSerialization;

namespace Knockabout.Game.Tests.UI;

public class MainMenuScreenTests
{
    [Fact]
    public void ResetEvent_OpensTheMenu_ClosesHudAndFailedScreen_ReArmsItsRestart_AndLeavesTheCounterOpen()
    {
        using var g = new GameFixture();
        g.State.SetGameState(GameState.Gameplay);
        g.Host.RunFor(0.5f);
        g.Facade.levelFailedScreen!.Open();
        // Set by hand after opening, so the false checked at the end has to come from the reset.
        g.Facade.levelFailedScreen.restartButtonPressed = true;
        Assert.False(g.Facade.mainMenuScreen!.Opened);

        EventManager.Raise(EventName.Reset);
        g.Host.RunFor(0.5f);

        Assert.True(g.Facade.mainMenuScreen.Opened);
        Assert.False(g.Facade.gameplayScreen!.Opened);
        // Checked besides Opened because a closing screen goes on drawing until its close sequence
        // is through.
        Assert.False(g.Facade.gameplayScreen.canvas!.Enabled);
        Assert.False(g.Facade.levelFailedScreen.Opened);
        Assert.False(g.Facade.levelFailedScreen.restartButtonPressed);
        Assert.True(g.Facade.currencyScreen!.Opened);
    }

    [Fact]
    public void ShopButton_OpensTheShop_WithoutStartingTheLevel()
    {
        using var g = new GameFixture();
        // Recording has to begin before the tap, or an event raised during the tap's own frames
        // would be missed.
        var raised = g.Record(EventName.LevelStart);

        ScreenTaps.Tap(g, g.Facade.mainMenuScreen!.shopButton!);
        g.Host.RunFor(0.5f);

        Assert.Equal(GameState.Shop, g.State.CurrentGameState);
        Assert.True(g.Facade.shopScreen!.Opened);
        Assert.False(g.Facade.mainMenuScreen.Opened);
        Assert.Empty(raised);
    }

    public static TheoryData<string> Decorations => ["title", "hint", "coins"];

    [Theory]
    [MemberData(nameof(Decorations))]
    public void TouchOnTheTitleTheHintOrTheCoinCounter_ReachesTheJoystick_AndStartsTheLevel(string where)
    {
        using var g = new GameFixture();
        Component element = where switch
        {
            "title" => g.Facade.mainMenuScreen!.titleLabel!,
            "hint" => g.Facade.mainMenuScreen!.playHintLabel!,
            _ => g.Facade.currencyScreen!.currencyAmountText!,
        };

        ScreenTaps.Tap(g, element);

        Assert.Equal(GameState.Gameplay, g.State.CurrentGameState);
    }

    [Fact]
    public void AddMoney_AddsTenThousandSoftCoins_AndTheCounterShowsThemAtOnce()
    {
        using var culture = ScreenTaps.InvariantCulture();
        using var g = new GameFixture();
        g.Saves.AddCurrency(CurrencyType.Soft, 500);
        // Starts after the 500 coins are added, so the single event expected below belongs to
        // AddMoney.
        var raised = g.Record(EventName.UpdateCurrency);

        g.Facade.mainMenuScreen!.AddMoney();

        Assert.Equal(10500, g.Saves.GetCurrency(CurrencyType.Soft));
        Assert.Equal([EventName.UpdateCurrency], raised);
        // 500 + 10000 = 10500, shown as 10.5K. The host is not stepped in between, so the text has
        // to change within the call itself.
        Assert.Equal("10.5K", g.Facade.currencyScreen!.currencyAmountText!.Text);
    }
}
