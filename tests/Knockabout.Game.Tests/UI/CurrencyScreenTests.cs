/*
 * Checks when the coin counter repaints and how it shortens large amounts. The balance is changed
 * through the save manager, and the text follows only after the UpdateCurrency event or a call to
 * Open.
 */
using Knockabout.Game.Tests.Core;
using Knockabout.Game.UI;
using Vortan;
using VortanSerialization;

namespace Knockabout.Game.Tests.UI;

public class CurrencyScreenTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(250, "250")]
    [InlineData(1500, "1.5K")]
    [InlineData(12345, "12.3K")]
    [InlineData(99.99, "99")]
    [InlineData(2500000, "2.5M")]
    public void UpdateCurrency_ShowsTheSoftBalance_WithItsSuffix(double amount, string expected)
    {
        // The expected texts contain a decimal point, so the culture is pinned for the length of
        // the test.
        using var culture = ScreenTaps.InvariantCulture();
        using var g = new GameFixture();
        var counter = g.Facade.currencyScreen!;
        g.Saves.AddCurrency(CurrencyType.Soft, amount);
        // A different hard balance makes a counter that reads the wrong currency fail. Among the
        // rows, 99.99 gives "99", so small amounts are cut, not rounded.
        g.Saves.AddCurrency(CurrencyType.Hard, 777);

        EventManager.Raise(EventName.UpdateCurrency);

        Assert.Equal(expected, counter.currencyAmountText!.Text);
    }

    [Fact]
    public void Open_RefreshesTheCounter_WhileAChangeWithoutTheEventIsNotShown()
    {
        using var culture = ScreenTaps.InvariantCulture();
        using var g = new GameFixture();
        var counter = g.Facade.currencyScreen!;
        Assert.Same(counter, CurrencyScreen.Instance);
        Assert.Equal("0", counter.currencyAmountText!.Text);

        g.Saves.AddCurrency(CurrencyType.Soft, 1500);
        g.Host.RunFor(0.1f);
        Assert.Equal("0", counter.currencyAmountText.Text);

        var lines = new List<string>();
        g.Host.Engine.Log.Logged += e => lines.Add(e.Message);
        counter.Open();
        Assert.Equal("1.5K", counter.currencyAmountText.Text);
        // Opening writes exactly one log message, holding the word eleven times without
        // separators.
        Assert.Equal([string.Concat(Enumerable.Repeat("SetCurrencyText", 11))], lines);
        // a reset leaves the counter as it is: open, showing the balance
        EventManager.Raise(EventName.Reset);
        g.Host.RunFor(0.5f);
        Assert.True(counter.Opened);
    }
}
