using System.Collections;
using Drovane.Engine;

namespace Drovane.Game.Rewards;

/// <summary>
/// Opens the rewarded popups that offers ask for one at a time: the next waits until the one before has closed,
/// and all wait while the global screens are not loaded. An offer of a kind without a popup is passed over.
/// </summary>
public sealed class RewardedOfferManager : Component, IGameService
{
    /// <summary>Game seconds between looks for the global screens.</summary>
    public const float SceneWaitSeconds = 5f;

    private readonly Queue<(RewardedType Type, RewardedPlaceType Place, Action<RewardedPopUp>? Prepare)> _rewardedsToShowQueue = new();
    private bool _isCorRunning;

    public static RewardedOfferManager? Instance => World.Service<RewardedOfferManager>();

    /// <summary>An offer is open or about to open.</summary>
    public bool IsShowing => _isCorRunning;

    /// <summary>Offers waiting behind the one shown.</summary>
    public int WaitingCount => _rewardedsToShowQueue.Count;

    /// <param name="prepare">Gives the popup what this offer shows (its number) just before it opens, so that offers
    /// waiting in the queue do not overwrite each other's.</param>
    public void ShowOffers(IReadOnlyList<RewardedType> offers, RewardedPlaceType place, Action<RewardedPopUp>? prepare = null)
    {
        foreach (var type in offers) ShowOffer(type, place, prepare);
    }

    public void ShowOffer(RewardedType type, RewardedPlaceType place, Action<RewardedPopUp>? prepare = null)
    {
        if (_isCorRunning || !GameObject.ActiveInHierarchy)
        {
            _rewardedsToShowQueue.Enqueue((type, place, prepare));
            return;
        }
        StartRoutine(ShowRoutine(type, place, prepare));
    }

    private IEnumerator ShowRoutine(RewardedType type, RewardedPlaceType place, Action<RewardedPopUp>? prepare)
    {
        _isCorRunning = true;
        while (!GameSceneManager.IsSceneLoaded(SceneType.GlobalUIs)) yield return Wait.Seconds(SceneWaitSeconds);
        if (UIManager.GetRewardedPopUp<RewardedPopUp>(type) is { } popup)
        {
            prepare?.Invoke(popup);
            popup.OpenPopUp(place, sendShowEvent: true);
            // A popup that put its opening off, or refused it, reads closed: the queue moves on.
            while (popup.Exists() && !popup.isCompletelyClosed) yield return null;
        }
        else Log.Warning($"The {type} offer has no popup: it is passed over.");
        _isCorRunning = false;
        if (_rewardedsToShowQueue.TryDequeue(out var next)) ShowOffer(next.Type, next.Place, next.Prepare);
    }

    protected override void OnActivate()
    {
        // Offers that arrived while the manager was away go out again.
        if (!_isCorRunning && _rewardedsToShowQueue.TryDequeue(out var next)) ShowOffer(next.Type, next.Place, next.Prepare);
    }

    protected override void OnDeactivate() => _isCorRunning = false;
}
