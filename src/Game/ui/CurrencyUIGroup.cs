/*
 * Shows one currency amount in one of three ways: a null group deactivates the whole object, a
 * zero amount may become a text without an icon, and anything else shows the icon and a shortened
 * number.
 */
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>One amount of one currency: its icon and its amount, as price and reward rows show it.</summary>
public sealed class CurrencyUIGroup : Component
{
    public const string ZeroText = "FREE";

    public UIImage icon = null!;
    public UIText text = null!;
    public CurrencyGroup? currentCurrencyGroup;

    public void Init(CurrencyGroup? group, bool zeroText, bool setIcon)
    {
        if (group is null)
        {
            GameObject.SetActive(false);
            return;
        }
        currentCurrencyGroup = group;
        if (zeroText && group.value == 0)
        {
            SetOnlyText(ZeroText);
            return;
        }
        // An earlier zero amount may have hidden the icon through SetOnlyText, so it must be shown
        // again here.
        icon.GameObject.SetActive(true);
        if (setIcon) icon.Icon = CurrencyManager.GetSprite(group.currencyType);
        text.Text = group.value.ToKiloFormat();
    }

    public void SetOnlyText(string value)
    {
        icon.GameObject.SetActive(false);
        text.Text = value;
    }

    public void SetColor(Rgba color) => text.Color = color;
}
