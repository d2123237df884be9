using Knockabout.Game.Core;
using System.Numerics;
using Knockabout.Game.Persistence;
using Knockabout.Platform.UI;
using Vortan;
using VortanSerialization;
using VortanUtils;

namespace Knockabout.Game.UI;

/// <summary>
/// The coin counter in the top-right corner, shown over every screen: refreshed whenever the
/// balance changes (<see cref="EventName.UpdateCurrency"/>) and each time it opens. It takes no
/// touches.
/// </summary>
public sealed class CurrencyScreen : BaseMenuScreen
{
    private GameSaveManager? _gameSaveManager;

    /// <summary>The running game's currency screen; set on creation.</summary>
    public static CurrencyScreen? Instance { get => GameSlot<CurrencyScreen>.Value; private set => GameSlot<CurrencyScreen>.Value = value; }

    /// <summary>The coin amount (laid out by <see cref="BuildLayout"/>).</summary>
    public Label? currencyAmountText;

    /// <summary>Injection.</summary>
    public void Construct(GameSaveManager gameSaveManager) => _gameSaveManager = gameSaveManager;

    protected override void OnCreate()
    {
        Instance = this;
        base.OnCreate();
        EventManager.Subscribe(EventName.UpdateCurrency, SetCurrencyText);
    }

    /// <summary>Shows the counter with the balance as it is now.</summary>
    public override void Open()
    {
        base.Open();
        SetCurrencyText();
    }

    /// <inheritdoc />
    public override void BuildLayout()
    {
        var pill = UiBuild.Rect(SceneObject, "CoinPill", new Vector2(1f, 1f), new Vector2(-190f, -92f), new Vector2(300f, 92f));
        UiBuild.Image(pill, ScreenKit.NavyGlass, ScreenKit.RoundedLarge).ImageType = ImageType.Sliced;
        var coin = UiBuild.Rect(pill.SceneObject, "Coin", new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(112f, 112f));
        ScreenKit.Coin(coin);
        var amount = UiBuild.Rect(pill.SceneObject, "Amount", Vector2.Zero, Vector2.One);
        // the number right beside the coin, as a counter reads
        amount.OffsetMin = new Vector2(84f, 0f);
        amount.OffsetMax = new Vector2(-18f, 0f);
        currencyAmountText = ScreenKit.Label(amount, "0", 58f, ScreenKit.Text);
        currencyAmountText.Alignment = TextAlignment.Left;
        currencyAmountText.Overflow = TextOverflow.Shrink;
        currencyAmountText.WrapMode = TextWrapMode.NoWrap;
    }

    private void SetCurrencyText()
    {
        Engine.Log.Info(string.Concat(Enumerable.Repeat(nameof(SetCurrencyText), 11)));
        if (_gameSaveManager == null || currencyAmountText == null)
        {
            return;
        }
        var amount = _gameSaveManager.GetCurrency(CurrencyType.Soft);
        currencyAmountText.Text = amount.GetNumberWithSuffix(1, false, -1f, false, TextFormattingExtensions.RoundingType.Default);
    }
}
