using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>
/// A button that several callers can disable at once: each disables it under its own key, and it is
/// enabled again only when the last key is released.
/// </summary>
public class SmartButton : Component
{
    public event Action? onButtonPressed;

    public UIImage? buttonBg;
    public UISprite clickAbleSprite;
    public UISprite nonClickAbleSprite;
    public UIButton? button;

    private readonly KeyedLockSet _keys = new();

    public bool IsEnabled => _keys.IsOn;

    /// <summary>True when no key but <paramref name="key"/> holds the button.</summary>
    public bool IsEnabledExcept(int key) => _keys.IsOnExcept(key);

    // The engine button's click is the press.
    protected override void OnCreate()
    {
        if (button is not null) button.onClick += OnButtonPressed;
    }

    public void SetButton(bool state, int key)
    {
        if (!_keys.Set(state, key)) return;
        if (state && !_keys.IsOn) return;
        if (buttonBg is not null) (state ? clickAbleSprite : nonClickAbleSprite).ApplyTo(buttonBg);
        if (button is not null) button.Enabled = state;
    }

    /// <summary>Sets the engine button's flag directly; the keys stay as they are.</summary>
    public void SetButtonInteractAbilityForced(bool state)
    {
        if (button is not null) button.Enabled = state;
    }

    /// <summary>Drops the button's clicks for a moment: it has just changed what it does or where it stands.</summary>
    public void HoldClicks() => button?.HoldClicks();

    public virtual void OnButtonPressed() => HandleButtonPressed();

    protected virtual void HandleButtonPressed()
    {
        onButtonPressed?.Invoke();
        HapticManager.GenerateHaptic(HapticType.LightImpact);
    }
}

/// <summary>A <see cref="SmartButton"/> with a caption that its owner rewrites.</summary>
public class SmartButtonWithDynamicText : SmartButton
{
    public UIText text = null!;

    public void SetText(string value) => text.Text = value;

    public UIText GetText() => text;
}
