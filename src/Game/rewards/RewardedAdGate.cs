using Drovane.Engine;

namespace Drovane.Game.Rewards;

/// <summary>
/// Keeps an ad button in sight only while a rewarded ad can be shown: without one it is hidden and takes no
/// press, so the player is never offered an ad that cannot play. Whoever shows or hides the button still does.
/// </summary>
public sealed class RewardedAdGate : Component
{
    public CanvasGroup group = null!;

    private bool? _shown;

    /// <summary>The button is offered now.</summary>
    public bool IsOffered => _shown == true;

    protected override void OnActivate() => Apply();

    // The ad network says nothing when an ad loads: its readiness is read each frame the button is up.
    protected override void Tick() => Apply();

    private void Apply()
    {
        bool ready = AdsManager.CanShowRewarded;
        if (ready == _shown) return;
        _shown = ready;
        group.Alpha = ready ? 1f : 0f;
        group.Interactable = ready;
        group.BlocksRaycasts = ready;
    }
}
