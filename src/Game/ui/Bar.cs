using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>A two-layer fill bar: the fill shows the value now, the passive fill trails behind it.</summary>
public class Bar : Component
{
    public const float PassiveDelay = 0.25f;
    public const float PassiveDuration = 2f;

    public UIImage fill = null!;
    public UIImage passiveFill = null!;

    /// <summary>Takes an amount in (0, 1]; anything else shows an empty bar.</summary>
    public void SetFill(float amount)
    {
        if (!(amount > 0f && amount <= 1f)) amount = 0f;
        HandleFill(amount);
    }

    public virtual void HandleFill(float amount)
    {
        fill.FillAmount = amount;
        Tween.KillTarget(passiveFill);
        passiveFill.DoFillAmount(amount, PassiveDuration).SetDelay(PassiveDelay).SetEase(Ease.OutQuad).SetLink(GameObject);
    }

    public void HandleFillInstantly(float amount)
    {
        fill.FillAmount = amount;
        passiveFill.FillAmount = amount;
    }

    public virtual void ResetFill()
    {
        Tween.KillTarget(passiveFill);
        fill.FillAmount = 1f;
        passiveFill.FillAmount = 1f;
    }
}
