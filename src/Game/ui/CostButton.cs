using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>The colours of a price: white when it can be paid (or another caller holds the button), red when it cannot.</summary>
public static class PriceColors
{
    public static readonly Rgba Affordable = new(1f, 1f, 1f, 1f);
    public static readonly Rgba Short = new(1f, 0f, 0f, 1f);

    public static Rgba For(bool affordable) => affordable ? Affordable : Short;
}

/// <summary>A button that shows prices and follows the wallet while it is active.</summary>
public abstract class PriceButton : SmartButton
{
    /// <summary>Whether a wallet change of <paramref name="type"/> should refresh the button.</summary>
    protected abstract bool RefreshesOn(CurrencyType type);

    protected abstract bool IsInitialised { get; }

    public abstract void HandleClickAbility();

    protected override void OnActivate()
    {
        SubscribeWhileActive(CurrencyManager.CurrencyEarned, OnCurrencyChanged);
        SubscribeWhileActive(CurrencyManager.CurrencySpend, OnCurrencyChanged);
        if (IsInitialised) HandleClickAbility();
    }

    private void OnCurrencyChanged(CurrencyType type, int amount)
    {
        if (RefreshesOn(type)) HandleClickAbility();
    }

    protected static bool CanPayAll(IEnumerable<CurrencyGroup> prices) => prices.All(CurrencyManager.HasCurrency);

    /// <summary>Spends every price in order, then raises the press; nothing unless each can be paid.</summary>
    protected void PayAllAndPress(IReadOnlyList<CurrencyGroup> prices)
    {
        if (!IsInitialised || !CanPayAll(prices)) return;
        foreach (var price in prices) CurrencyManager.SpendCurrency(price);
        base.HandleButtonPressed();
    }
}

/// <summary>A button that shows one price and charges it when pressed; disabled while the wallet is short.</summary>
public class CostButton : PriceButton
{
    public UIText tmpText = null!;
    public CurrencyGroup currencyGroup = new();
    public bool isInit;
    private bool _isCostControlLocked;

    public bool IsInit => isInit;

    protected override bool IsInitialised => isInit;

    protected override bool RefreshesOn(CurrencyType type) =>
        !_isCostControlLocked && isInit && type == currencyGroup.currencyType;

    public void InitButton(CurrencyGroup price)
    {
        currencyGroup = price;
        isInit = true;
        HandleClickAbility();
        if (price.value == 0)
        {
            SetColorAndText(PriceColors.Affordable, CurrencyUIGroup.ZeroText);
            return;
        }
        var amount = price.currencyType == CurrencyType.Rewarded ? CurrencyUIGroup.ZeroText : price.value.ToKiloFormat();
        SetText($"<sprite name={price.currencyType}>{amount}");
    }

    public override void HandleClickAbility()
    {
        bool affordable = CurrencyManager.HasCurrency(currencyGroup);
        // Taken before this button's own key changes: a price held off by another caller stays white.
        bool onlyOwn = IsEnabledExcept(InstanceId);
        SetButton(affordable, InstanceId);
        SetColor(PriceColors.For(!onlyOwn || affordable));
    }

    /// <summary>While locked the wallet's changes are not followed; releasing the lock refreshes at once.</summary>
    public void LockCostControl(bool state)
    {
        _isCostControlLocked = state;
        if (!state && isInit) HandleClickAbility();
    }

    public void SetText(string text) => tmpText.Text = text;

    public void SetColor(Rgba color) => tmpText.Color = color;

    public void SetColorAndText(Rgba color, string text)
    {
        SetColor(color);
        SetText(text);
    }

    protected override void HandleButtonPressed() => PayAllAndPress([currencyGroup]);
}

/// <summary>A ticket price: shown red while short, but never disabled by the wallet.</summary>
public sealed class TicketCostButton : CostButton
{
    public override void HandleClickAbility() =>
        SetColor(PriceColors.For(!IsEnabledExcept(InstanceId) || CurrencyManager.HasCurrency(currencyGroup)));
}

/// <summary>Two prices paid together.</summary>
public sealed class DoubleCurrencyCostButton : PriceButton
{
    public CurrencyUIGroup firstCurrencyUIGroup = null!;
    public CurrencyUIGroup secondCurrencyUIGroup = null!;
    private bool _isInit;
    private CurrencyGroup[] _prices = [];

    protected override bool IsInitialised => _isInit;

    public void InitButton(CurrencyGroup first, CurrencyGroup second)
    {
        firstCurrencyUIGroup.Init(first, zeroText: true, setIcon: true);
        secondCurrencyUIGroup.Init(second, zeroText: true, setIcon: true);
        _prices = [first, second];
        _isInit = true;
    }

    protected override bool RefreshesOn(CurrencyType type) => _isInit && _prices.Any(p => p.currencyType == type);

    public override void HandleClickAbility()
    {
        SetButton(CanPayAll(_prices), 0);
        firstCurrencyUIGroup.SetColor(PriceColors.For(CurrencyManager.HasCurrency(_prices[0])));
        secondCurrencyUIGroup.SetColor(PriceColors.For(CurrencyManager.HasCurrency(_prices[1])));
    }

    protected override void HandleButtonPressed() => PayAllAndPress(_prices);
}

/// <summary>Any number of prices paid together, one display row per price.</summary>
public sealed class MultipleCurrencyCostButton : PriceButton
{
    /// <summary>Makes one display under the given parent.</summary>
    public Func<Transform, CurrencyUIGroup> currencyUIGroupTemplate = null!;
    public Transform currencyUIGroupParent = null!;
    public VerticalLayoutGroup? verticalLayoutGroup;
    public List<CurrencyUIGroup> currencyUIGroups = new();
    private readonly List<CurrencyGroup> _prices = new();
    private bool _isInit;

    protected override bool IsInitialised => _isInit;

    public void InitButton(List<CurrencyGroup> prices)
    {
        foreach (var display in currencyUIGroups)
            if (display.Exists()) display.GameObject.Destroy();
        currencyUIGroups.Clear();
        _prices.Clear();
        foreach (var price in prices)
        {
            var display = currencyUIGroupTemplate(currencyUIGroupParent);
            display.Init(price, zeroText: true, setIcon: true);
            currencyUIGroups.Add(display);
            _prices.Add(price);
        }
        verticalLayoutGroup?.Rebuild();
        _isInit = true;
    }

    protected override bool RefreshesOn(CurrencyType type) => _isInit && _prices.Any(p => p.currencyType == type);

    public override void HandleClickAbility()
    {
        SetButton(CanPayAll(_prices), 0);
        for (int i = 0; i < currencyUIGroups.Count; i++)
            currencyUIGroups[i].SetColor(PriceColors.For(CurrencyManager.HasCurrency(_prices[i])));
    }

    protected override void HandleButtonPressed() => PayAllAndPress(_prices);
}
