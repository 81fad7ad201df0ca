using System.Collections;
using Drovane.Engine;
using Drovane.Game.Rewards;

namespace Drovane.Game.Merge;

public abstract class BaseRewardedOfferPopupRemoteData { }

public abstract class BaseRewardedOfferPopupSaveData { }

/// <summary>A milestone's offers, shown after a delay of real seconds.</summary>
public sealed class RewardedPopupOfferContainer
{
    public float showDelay;
    public List<RewardedType>? offersToShow = new();

    public override string ToString() => $"{nameof(RewardedPopupOfferContainer)} {{ showDelay = {showDelay}, offersToShow = [{string.Join(", ", offersToShow ?? [])}] }}";
}

/// <summary>A shower's remote value: off unless the system is switched on and has its record.</summary>
public sealed class RewardedOfferPopupRemoteDataContainer<T> where T : BaseRewardedOfferPopupRemoteData
{
    public bool isSystemActive;
    public T? data;

    public bool IsActive => isSystemActive && data is not null;
}

public sealed class BuyDigiNumberRewardedOfferPopupRemoteData : BaseRewardedOfferPopupRemoteData
{
    public Dictionary<int, RewardedPopupOfferContainer>? offerContainersPerBuyCount = new();
}

public sealed class MergeDigiRewardedOfferPopupRemoteData : BaseRewardedOfferPopupRemoteData
{
    public float rewardedShowDelay;
    public Dictionary<DigiType, List<float>>? mergeValuesToShowRewarded = new();
}

public sealed class PlaceBallOnSlotRewardedOfferPopupRemoteData : BaseRewardedOfferPopupRemoteData
{
    public Dictionary<int, RewardedPopupOfferContainer>? offerContainersPerSlotIndex = new();
}

public sealed class BasicRewardedOfferPopupRemoteData : BaseRewardedOfferPopupRemoteData
{
    public RewardedPopupOfferContainer? popupOfferContainer;
}

public sealed class BuyDigiNumberRewardedOfferPopupSaveData : BaseRewardedOfferPopupSaveData { }

/// <summary>
/// The merged values already offered, per kind, as value times ten rounded. Older saves kept one set for both
/// kinds; what they hold counts as seen for either kind.
/// </summary>
public sealed class MergeDigiRewardedOfferPopupSaveData : BaseRewardedOfferPopupSaveData
{
    public HashSet<int>? alreadyMergedDigisValues;
    public Dictionary<DigiType, HashSet<int>> alreadyMergedDigisValuesPerType = new();

    /// <summary>The values numbers start with never offer anything.</summary>
    public static MergeDigiRewardedOfferPopupSaveData CreateDefault()
    {
        var data = new MergeDigiRewardedOfferPopupSaveData();
        foreach (var type in Enum.GetValues<DigiType>()) data.alreadyMergedDigisValuesPerType[type] = [10, 11];
        return data;
    }

    public static int KeyOf(float value) => DigiRules.RoundToInt(value * 10f);

    public bool Contains(DigiType type, int key) =>
        (alreadyMergedDigisValues?.Contains(key) ?? false)
        || (alreadyMergedDigisValuesPerType.TryGetValue(type, out var set) && set.Contains(key));

    public void Add(DigiType type, int key)
    {
        if (!alreadyMergedDigisValuesPerType.TryGetValue(type, out var set)) alreadyMergedDigisValuesPerType[type] = set = new HashSet<int>();
        set.Add(key);
    }
}

public sealed class PlaceBallOnSlotRewardedOfferPopupSaveData : BaseRewardedOfferPopupSaveData
{
    public HashSet<int> alreadyPlacedBallSlotIndexes = new();
}

/// <summary>
/// Puts rewarded offers in front of the player at a milestone of the merge game. It does nothing unless its remote
/// value switches it on; its delayed offers belong to it and go with it.
/// </summary>
public abstract class RewardedOfferShower<TRemote, TSave> : Component, IRemoteSettable, ISaveData
    where TRemote : BaseRewardedOfferPopupRemoteData where TSave : BaseRewardedOfferPopupSaveData
{
    public RewardedOfferPopupRemoteDataContainer<TRemote> remoteData = new();
    public TSave? localData;

    public abstract string RemoteDataKey { get; }
    public abstract string DataKey { get; }
    public abstract RewardedPlaceType RewardedPlaceType { get; }

    protected TRemote? Data => remoteData.IsActive ? remoteData.data : null;

    protected override void OnCreate()
    {
        LoadRemoteData();
        if (remoteData.IsActive) LoadData();
    }

    protected override void OnActivate()
    {
        if (remoteData.IsActive) SubscribeEvents();
    }

    protected override void OnDeactivate() => UnSubscribeEvents();

    /// <summary>Listens to the milestone while active (subscriptions made in <see cref="OnActivate"/> end with it).</summary>
    protected abstract void SubscribeEvents();

    protected virtual void UnSubscribeEvents() { }

    protected abstract TSave CreateDefaultLocalData();

    public void LoadRemoteData() =>
        remoteData = RemoteManager.TryGetRemoteObject<RewardedOfferPopupRemoteDataContainer<TRemote>>(RemoteDataKey, out var remote) && remote is not null
            ? remote
            : new RewardedOfferPopupRemoteDataContainer<TRemote>();

    public void LoadData() =>
        localData = World.Saves.TryLoad<TSave>(DataKey, out var saved) && saved is not null ? saved : CreateDefaultLocalData();

    public void SaveData()
    {
        if (localData is not null) World.Saves.Save(DataKey, localData);
    }

    public void ShowOffers(RewardedPopupOfferContainer? container)
    {
        if (container is not null) ShowOffers(container.offersToShow, container.showDelay);
    }

    /// <summary>After <paramref name="delay"/> real seconds (a paused game does not hold it back), the offers go to the queue.</summary>
    protected void ShowOffers(List<RewardedType>? offers, float delay, Action<RewardedPopUp>? prepare = null)
    {
        if (offers is null || offers.Count == 0 || !GameObject.ActiveInHierarchy) return;
        StartRoutine(ShowAfter(offers, delay, prepare));
    }

    private IEnumerator ShowAfter(List<RewardedType> offers, float delay, Action<RewardedPopUp>? prepare)
    {
        if (delay > 0f) yield return Wait.RealSeconds(delay);
        RewardedOfferManager.Instance?.ShowOffers(offers, RewardedPlaceType, prepare);
    }
}

/// <summary>Offers at the n-th number bought; the count only grows, so each entry fires once.</summary>
public sealed class BuyDigiNumberRewardedOfferShower : RewardedOfferShower<BuyDigiNumberRewardedOfferPopupRemoteData, BuyDigiNumberRewardedOfferPopupSaveData>
{
    public override string RemoteDataKey => "buy_digi_number_rewarded_offer_values";
    public override string DataKey => "buy_digi_number_rewarded_offer_save_key";
    public override RewardedPlaceType RewardedPlaceType => RewardedPlaceType.BuyDigi;

    protected override BuyDigiNumberRewardedOfferPopupSaveData CreateDefaultLocalData() => new();

    protected override void SubscribeEvents() => SubscribeWhileActive(BuyDigiButton.Bought, OnDigiBought);

    private void OnDigiBought(int count)
    {
        if (Data?.offerContainersPerBuyCount?.TryGetValue(count, out var container) == true) ShowOffers(container);
    }
}

/// <summary>
/// Offers one more number, one merge below, the first time a listed value of a kind is merged. A value is marked
/// seen only when it offers, so a value listed later still offers the next time it is merged.
/// </summary>
public sealed class MergeDigiRewardedOfferShower : RewardedOfferShower<MergeDigiRewardedOfferPopupRemoteData, MergeDigiRewardedOfferPopupSaveData>
{
    public override string RemoteDataKey => "merge_digi_rewarded_offer_values";
    public override string DataKey => "merge_digi_rewarded_offer_save_key";
    public override RewardedPlaceType RewardedPlaceType => RewardedPlaceType.MergeDigi;

    protected override MergeDigiRewardedOfferPopupSaveData CreateDefaultLocalData() => MergeDigiRewardedOfferPopupSaveData.CreateDefault();

    protected override void SubscribeEvents() => SubscribeWhileActive(DigiMergeManager.DigiMerged, OnDigiMerged);

    private void OnDigiMerged(DigiData merged)
    {
        if (Data is not { } data || localData is not { } seen) return;
        int key = MergeDigiRewardedOfferPopupSaveData.KeyOf(merged.value);
        if (seen.Contains(merged.digiType, key) || !IsListed(data, merged)) return;
        seen.Add(merged.digiType, key);
        SaveData();
        OfferOneBelow(merged, data.rewardedShowDelay);
    }

    // The number goes to the popup as its offer opens: two offers waiting in the queue each keep their own.
    private void OfferOneBelow(DigiData merged, float delay)
    {
        var offered = new DigiData(merged.digiType, DigiRules.GetPrevMergedValue(merged.digiType, merged.value, GlobalDigiManager.IsDigiMergeIncrementUsingOldType));
        ShowOffers([RewardedType.AddDigiNumber], delay, popup => (popup as AddDigiNumberRewardedPopup)?.SetRewardBall(offered));
    }

    private static bool IsListed(MergeDigiRewardedOfferPopupRemoteData data, DigiData merged)
    {
        if (data.mergeValuesToShowRewarded?.TryGetValue(merged.digiType, out var values) != true || values is null) return false;
        foreach (float v in values)
            if (DigiRules.AreMergeable(merged, new DigiData(merged.digiType, v))) return true;
        return false;
    }
}

/// <summary>
/// Offers at the first ball the player puts on a listed slot. A slot is marked seen only when it offers, so a slot
/// listed later still offers at its next ball.
/// </summary>
public sealed class PlaceBallOnSlotRewardedOfferShower : RewardedOfferShower<PlaceBallOnSlotRewardedOfferPopupRemoteData, PlaceBallOnSlotRewardedOfferPopupSaveData>
{
    private DigiBallSlotsController? _row;

    public override string RemoteDataKey => "place_ball_on_slot_rewarded_offer_values";
    public override string DataKey => "place_ball_on_slot_rewarded_offer_save_key";
    public override RewardedPlaceType RewardedPlaceType => RewardedPlaceType.PlaceDigi;

    protected override PlaceBallOnSlotRewardedOfferPopupSaveData CreateDefaultLocalData() => new();

    protected override void SubscribeEvents()
    {
        _row = DigiUIManager.Instance?.digiBallSlotsController;
        if (_row is not null) _row.OnDigiSlotPlacedIndex += OnDigiSlotPlacedIndex;
    }

    protected override void UnSubscribeEvents()
    {
        if (_row is not null) _row.OnDigiSlotPlacedIndex -= OnDigiSlotPlacedIndex;
        _row = null;
    }

    private void OnDigiSlotPlacedIndex(int index)
    {
        if (Data is not { } data || localData is not { } seen || seen.alreadyPlacedBallSlotIndexes.Contains(index)) return;
        if (data.offerContainersPerSlotIndex?.TryGetValue(index, out var container) != true) return;
        seen.alreadyPlacedBallSlotIndexes.Add(index);
        SaveData();
        ShowOffers(container);
    }
}
