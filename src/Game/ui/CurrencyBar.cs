using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>One currency's balance at the top of the screen; its icon pulses up on an earn and down on a spend.</summary>
public sealed class CurrencyBar : Component
{
    public const float PulseUpScale = 1.2f;
    public const float PulseDownScale = 0.8f;
    public const float PulseDuration = 0.2f;

    public UIText text = null!;
    public CurrencyType currencyType;
    public Transform iconTrans = null!;

    /// <summary>Where flying icons of this currency land.</summary>
    public UIImage icon = null!;

    /// <summary>What tutorials spotlight.</summary>
    public UIRect? spotlightArea;

    private bool _animateScaleLock;

    protected override void OnActivate()
    {
        SubscribeWhileActive(CurrencyManager.CurrencyEarned, OnEarned);
        SubscribeWhileActive(CurrencyManager.CurrencySpend, OnSpend);
        SetText();
    }

    private void OnEarned(CurrencyType type, int amount) => OnChanged(type, up: true);

    private void OnSpend(CurrencyType type, int amount) => OnChanged(type, up: false);

    private void OnChanged(CurrencyType type, bool up)
    {
        if (type != currencyType) return;
        SetText();
        AnimateScale(up);
    }

    private void SetText() => text.Text = CountTexts.Plain.Of(CurrencyManager.GetCurrentCurrencyAmount(currencyType));

    // One pulse at a time: changes during a pulse only rewrite the text.
    private void AnimateScale(bool up)
    {
        if (_animateScaleLock) return;
        _animateScaleLock = true;
        iconTrans.DoScale(up ? PulseUpScale : PulseDownScale, PulseDuration)
            .SetLoops(2, LoopType.Yoyo)
            .SetLink(GameObject)
            .OnKill(_unlockScale ??= () => _animateScaleLock = false);
    }

    private Action? _unlockScale;
}
