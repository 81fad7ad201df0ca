using Drovane.Engine;
using Drovane.Game.Rewards;

namespace Drovane.Game.UI;

/// <summary>
/// A price paired with a rewarded ad in one slot. The buy side is wide in front with the price while the
/// player can pay it; when they cannot and an ad is ready, the ad side comes to the front and the price stays
/// readable beside it. While no ad can be shown the ad side is not there at all. A tap on the side behind
/// brings it to the front; only a tap on the front side buys or plays the ad.
/// </summary>
public sealed class SwitchableButton : Component
{
    public const int AdRunningKey = 0;
    public const int MaxedKey = 1;
    public const int UnaffordableKey = 2;
    public const string MaxText = "MAX";
    private const string RewardedIcon = "<sprite name=Rewarded>";

    /// <summary>The slot both buttons share; its width sets the split.</summary>
    public UIRect? parentTrans;
    public SmartButtonWithDynamicText buyButton = null!;
    public SmartButtonWithDynamicText rewardedButton = null!;
    public float switchingDuration = 0.3f;

    /// <summary>After a successful buy (false) or a watched ad (true).</summary>
    public event Action<bool>? onButtonPressed;

    private bool _isMainButtonRewarded;
    private CurrencyGroup _cost = new();
    private bool _isMaxed;
    private bool _listening;
    private bool _isAdShown = true;

    public bool IsMainButtonRewarded => _isMainButtonRewarded;
    public bool IsMaxed => _isMaxed;
    /// <summary>The ad side is offered: an ad can be shown now.</summary>
    public bool IsAdShown => _isAdShown;

    public CurrencyGroup GetCurrentCost() => _cost;

    public void InitButton(CurrencyGroup cost, bool isMax, bool isFreshlyOpened)
    {
        _cost = cost;
        if (isMax) SetMaxed();
        else HandleBuyButton(isFreshlyOpened);
    }

    protected override void OnActivate()
    {
        if (!_isMaxed) Listen(true);
    }

    protected override void OnDeactivate() => Listen(false);

    // The ad network says nothing when an ad becomes ready: its readiness is read each frame the button is up.
    protected override void Tick()
    {
        if (_isMaxed || !_listening || AdsManager.CanShowRewarded == _isAdShown) return;
        HandleBuyButton(false);
    }

    private void Listen(bool on)
    {
        if (on == _listening) return;
        _listening = on;
        if (on)
        {
            buyButton.onButtonPressed += OnBuyPressed;
            rewardedButton.onButtonPressed += OnRewardedPressed;
            Subscribe(CurrencyManager.CurrencyChanged, OnCurrencyChanged);
        }
        else
        {
            buyButton.onButtonPressed -= OnBuyPressed;
            rewardedButton.onButtonPressed -= OnRewardedPressed;
            Unsubscribe(CurrencyManager.CurrencyChanged, OnCurrencyChanged);
        }
    }

    private void OnCurrencyChanged(CurrencyType type)
    {
        if (!_isMaxed && type == _cost.currencyType) HandleBuyButton(false);
    }

    private bool CanBuy => CurrencyManager.HasCurrency(_cost);

    private void HandleBuyButton(bool fresh)
    {
        bool affordable = CanBuy;
        buyButton.SetButton(affordable, UnaffordableKey);
        bool adShown = AdsManager.CanShowRewarded;
        if (fresh || adShown != _isAdShown)
        {
            _isAdShown = adShown;
            ShowAdSide(adShown);
            SwitchInstantly(!fresh && adShown && !affordable);
            RefreshBuyFlag();
            return;
        }
        WriteBuyText();
        SwitchAnimated(!affordable && adShown);
        RefreshBuyFlag();
    }

    private void ShowAdSide(bool state)
    {
        rewardedButton.GameObject.SetActive(state);
        rewardedButton.text.GameObject.SetActive(state);
    }

    /// <summary>The buy button takes taps while it can buy, or while a tap only brings it to the front.</summary>
    private void RefreshBuyFlag() =>
        buyButton.SetButtonInteractAbilityForced(!_isMaxed && (buyButton.IsEnabled || _isMainButtonRewarded));

    private void WriteBuyText()
    {
        bool affordable = CanBuy;
        buyButton.SetText($"<sprite name={_cost.currencyType}>{_cost.value.ToKiloFormat()}");
        buyButton.GetText().Color = PriceColors.For(affordable);
    }

    // ---- layout ------------------------------------------------------------------------------------

    // With the ad side in front the slot is halved, so that the price behind it still reads in full; with the
    // buy side in front the ad side keeps a quarter for its icon, or nothing while no ad can be shown.
    private readonly record struct Parts(float Width, UIRect Buy, UIRect Rewarded, UIRect BuyText, UIRect RewardedText, bool Ad)
    {
        public float Q => Width / 4f;
        public float RewardedLeft(bool r) => r ? Width / 2f : 3f * Q;
        public float BuyRight(bool r) => r ? Width / 2f : Ad ? Q : 0f;
        public float RewardedTextLeft(bool r) => r ? Width / 2f : 3f * Q;
        public float BuyTextRight(bool r) => r ? Width / 2f : Ad ? Q : 0f;
    }

    private bool TryParts(out Parts parts)
    {
        parts = default;
        var buy = buyButton.GetComponent<UIRect>();
        var rewarded = rewardedButton.GetComponent<UIRect>();
        var buyText = buyButton.text.GetComponent<UIRect>();
        var rewardedText = rewardedButton.text.GetComponent<UIRect>();
        if (parentTrans is null || buy is null || rewarded is null || buyText is null || rewardedText is null) return false;
        parts = new Parts(parentTrans.Width(), buy, rewarded, buyText, rewardedText, _isAdShown);
        return true;
    }

    private void SwitchInstantly(bool r)
    {
        if (_isMaxed || !TryParts(out var p)) return;
        BringToFront(r);
        Tween.Kill(InstanceId);
        ApplyOrderAndTexts(r);
        p.Rewarded.SetLeftOffset(p.RewardedLeft(r));
        p.Buy.SetRightInset(p.BuyRight(r));
        p.RewardedText.SetLeftOffset(p.RewardedTextLeft(r));
        p.BuyText.SetRightInset(p.BuyTextRight(r));
        foreach (var rect in new[] { p.Rewarded, p.Buy, p.RewardedText, p.BuyText }) rect.ClearVerticalOffsets();
    }

    private void SwitchAnimated(bool r)
    {
        if (_isMaxed || r == _isMainButtonRewarded || !TryParts(out var p)) return;
        BringToFront(r);
        Tween.Kill(InstanceId);
        float threshold = 2.5f * p.Q;
        bool swapped = false;
        var d = switchingDuration;
        Tween.Sequence()
            .Join(Edge(p.Rewarded.LeftOffset, p.Rewarded.SetLeftOffset, p.RewardedLeft(r), d))
            .Join(Edge(p.Buy.RightInset, p.Buy.SetRightInset, p.BuyRight(r), d))
            .Join(Edge(p.RewardedText.LeftOffset, p.RewardedText.SetLeftOffset, p.RewardedTextLeft(r), d))
            .Join(Edge(p.BuyText.RightInset, p.BuyText.SetRightInset, p.BuyTextRight(r), d))
            .SetId(InstanceId)
            .SetLink(GameObject)
            .OnUpdate(() =>
            {
                // Halfway over, the side coming to the front is drawn on top and shows its full text.
                float left = p.Rewarded.LeftOffset();
                if (swapped || (r ? left >= threshold : left <= threshold)) return;
                swapped = true;
                ApplyOrderAndTexts(r);
            });
    }

    private static TweenHandle Edge(Func<float> get, Action<float> set, float to, float duration) =>
        Tween.To(get, set, to, duration).SetEase(Ease.OutBack);

    private void BringToFront(bool r)
    {
        // The side that comes under the pointer does something else: it waits a moment before it takes a click.
        if (r != _isMainButtonRewarded) HoldClicks();
        _isMainButtonRewarded = r;
        buyButton.SetButtonInteractAbilityForced(r || buyButton.IsEnabled);
    }

    private void ApplyOrderAndTexts(bool r)
    {
        var rewardedTransform = rewardedButton.Transform;
        int buttons = rewardedTransform.Parent?.ChildCount ?? 1;
        rewardedTransform.SetSiblingIndex(r ? buttons - 1 : 0);
        var rewardedTextTransform = rewardedButton.text.Transform;
        int texts = rewardedTextTransform.Parent?.ChildCount ?? 2;
        rewardedTextTransform.SetSiblingIndex(r ? Math.Max(0, texts - 2) : 1);
        rewardedButton.SetText(r ? RewardedIcon + CurrencyUIGroup.ZeroText : RewardedIcon);
        WriteBuyText();
    }

    // ---- presses -----------------------------------------------------------------------------------

    private void OnBuyPressed()
    {
        if (_isMainButtonRewarded)
        {
            SwitchAnimated(false);
            return;
        }
        if (!CanBuy) return;
        CurrencyManager.SpendCurrency(_cost);
        Succeed(false);
    }

    private void OnRewardedPressed()
    {
        if (!_isMainButtonRewarded)
        {
            SwitchAnimated(true);
            return;
        }
        rewardedButton.SetButton(false, AdRunningKey);
        AdsManager.ShowRewardedAd(watched =>
        {
            rewardedButton.SetButton(true, AdRunningKey);
            if (watched) Succeed(true);
        });
    }

    private void Succeed(bool isRewarded)
    {
        SoundManager.Instance?.PlaySound(SoundType.ButtonPay);
        HapticManager.GenerateHaptic(HapticType.LightImpact);
        onButtonPressed?.Invoke(isRewarded);
    }

    private void SetMaxed()
    {
        Tween.Kill(InstanceId);
        Listen(false);
        buyButton.SetText(MaxText);
        buyButton.GetText().Color = PriceColors.Affordable;
        rewardedButton.GameObject.SetActive(false);
        rewardedButton.text.GameObject.SetActive(false);
        _isMaxed = true;
        SetButton(false, MaxedKey);
        if (!TryParts(out var p)) return;
        p.Buy.SetRightInset(0f);
        p.BuyText.SetRightInset(0f);
    }

    /// <summary>Both sides drop clicks for a moment.</summary>
    public void HoldClicks()
    {
        buyButton.HoldClicks();
        rewardedButton.HoldClicks();
    }

    public void SetButton(bool state, int key)
    {
        buyButton.SetButton(state, key);
        RefreshBuyFlag();
        rewardedButton.SetButton(state, key);
    }
}
