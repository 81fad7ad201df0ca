/*
 * Turns game actions into analytics events, passes them to the analytics SDKs and keeps a bounded
 * record of what was sent. Most typed senders convert their enums to text and hand five segments
 * to Send; rewarded events take theirs from a cache. Both paths meet in Keep, which records the
 * segments and calls SendEvents, and that feeds the two channels and then raises EventSent. The
 * lock and the records belong to the current run, not to the component. The senders are static and
 * use no instance; creating the component only asks the game-analytics SDK to initialize.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Merge;
using TalpexSdk.Platform;

namespace Drovane.Game.Rewards;

/// <summary>
/// The game's design events: five text segments each, sent twice, joined by ":" to the game-analytics
/// channel and by "_" (cut to 40 characters) to the app-analytics channel. While
/// <see cref="IsEventSendingLocked"/> holds nothing leaves the game.
/// </summary>
public sealed class AnalyticsManager : Component, IGameService
{
    public static AnalyticsManager? Instance => World.Service<AnalyticsManager>();

    public const int FbKeyMaxLength = 40;

    /// <summary>Switches all sending off; false at every launch and never saved.</summary>
    public static bool IsEventSendingLocked
    {
        get => Run.IsLocked;
        set => Run.IsLocked = value;
    }

    /// <summary>
    /// Upper limit of each of the three records separately; at 256 entries the oldest makes room
    /// for the next.
    /// </summary>
    private const int KeptEvents = 256;

    // What this run has sent.
    private sealed class RunLog
    {
        /// <summary>
        /// The three lists do not line up by index. Sent grows only with five-segment events, while
        /// a raw key given to SendEvent, SendGaEvent or SendFbEvent reaches just the channel lists.
        /// </summary>
        public readonly List<string[]> Sent = new();
        public readonly List<string> SentGa = new();
        public readonly List<string> SentFb = new();
        public bool IsLocked;
    }

    private static RunLog Run => RunServices.Current.Get<RunLog>();
    /// <summary>
    /// The public properties expose these live lists without copying, so a caller that loops over
    /// one while an event is sent gets an exception for a modified collection.
    /// </summary>
    private static List<string[]> Sent => Run.Sent;
    private static List<string> SentGa => Run.SentGa;
    private static List<string> SentFb => Run.SentFb;

    /// <summary>The segments of the events sent, oldest first (the last few hundred).</summary>
    public static IReadOnlyList<string[]> SentEvents => Sent;

    /// <summary>The ids the game-analytics channel received, oldest first.</summary>
    public static IReadOnlyList<string> SentGaEvents => SentGa;

    /// <summary>The names the app-analytics channel received, oldest first.</summary>
    public static IReadOnlyList<string> SentFbEvents => SentFb;

    /// <summary>Raised with both wire forms of each event that left the game.</summary>
    public static event Action<string, string>? OnEventSent { add => EventSent.Add(value); remove => EventSent.Remove(value); }
    public static readonly EventSlot<Action<string, string>> EventSent = new(nameof(OnEventSent));

    /// <summary>
    /// Empties the records only; the sending lock keeps its value.
    /// </summary>
    public static void ClearSentEvents()
    {
        Sent.Clear();
        SentGa.Clear();
        SentFb.Clear();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        // The boot asks once before; a second request is harmless.
        GameAnalyticsSdk.Initialize();
    }

    // ---- senders -------------------------------------------------------------------------------------

    public static void SendBuildingUnlockEvent(BuildingType buildingType, IReadOnlyList<CurrencyGroup> price)
    {
        // An empty requirement list reads as one empty requirement.
        string currency = price.Count >= 2 ? "multiple" : (price.Count == 1 ? price[0].currencyType : default).ConvertToEventString();
        // Two or more entries read as "multiple" even if they name the same currency. One Money
        // entry for Checkout1 in Bank1 gives "bank1:desk1:unlock:mny:buy".
        Send(CurrentBank, buildingType.ConvertToEventString(), "unlock", currency, "buy");
    }

    /// <summary>
    /// Farms and banks are bought on the map, so "map" takes the place of the current bank.
    /// </summary>
    public static void SendFarmBuyEvent(FarmType farmType, CurrencyType currencyType) =>
        Send("map", farmType.ConvertToEventString(), "unlock", currencyType.ConvertToEventString(), "buy");

    public static void SendBankBuyEvent(BankType bankType) =>
        Send("map", bankType.ConvertToEventString(), "unlock", "both", "buy");

    public static void SendMafiaEvent(BasicEventType outcome) =>
        Send(CurrentBank, "laundry", "mafia", "null", outcome.ConvertToEventString());

    public static void SendCoffeeEvent(bool isGiven) =>
        Send(CurrentBank, "coffee", "null", "null", isGiven ? "given" : "wanted");

    /// <summary>
    /// Level 7 is sent as "progress:level7:null:null:complete", with no bank in it.
    /// </summary>
    public static void SendLevelUpEvent(int level) =>
        Send("progress", "level" + level, "null", "null", "complete");

    /// <summary>A building upgrade bought; a hired worker has no level to report.</summary>
    public static void SendBuildingUpgradeEvent(BuildingType buildingType, BuildingUpgradeType upgradeType, int level, CurrencyType currencyType) =>
        Send(CurrentBank, buildingType.ConvertToEventString() + upgradeType.ConvertToEventString(), "upgrade", currencyType.ConvertToEventString(),
            upgradeType == BuildingUpgradeType.BuyWorker ? "noLv" : "lv" + level);

    public static void SendFarmUpgradeEvent(FarmType farmType, FarmUpgradeType upgradeType, int level, CurrencyType currencyType) =>
        Send("map", farmType.ConvertToEventString() + upgradeType.ConvertToEventString(), "farmUp", currencyType.ConvertToEventString(), "lv" + level);

    public static void SendGlobalUpgradeEvent(int upgradeLevel, CurrencyType currencyType) =>
        Send(CurrentBank, "lv" + upgradeLevel, "globalUpgrade", currencyType.ConvertToEventString(), "complete");

    /// <summary>
    /// Uses the bank it is given, which may differ from the one the player is in.
    /// </summary>
    public static void SendQuestEvent(int questNumber, BankType bankType) =>
        Send(bankType.ConvertToEventString(), "quest" + questNumber, "null", "null", "complete");

    public static void SendInvestStockEvent(StockType stockType, CurrencyType currencyType) =>
        Send(CurrentBank, stockType.ConvertToEventString(), "stockMarket", currencyType.ConvertToEventString(), "invested");

    public static void SendCollectStockEvent(StockType stockType, CurrencyType currencyType) =>
        Send(CurrentBank, stockType.ConvertToEventString(), "stockMarket", currencyType.ConvertToEventString(), "collected");

    public static void SendPrivateBankEvent(BasicEventType outcome) =>
        Send(CurrentBank, "vipRoom", "customer", "null", outcome.ConvertToEventString());

    /// <summary>
    /// Showing the offer has cost nothing yet, so only Show gets "null" as its currency; each other
    /// outcome counts as paid with an ad.
    /// </summary>
    public static void SendStockRewardedEvent(StockType stockType, BasicEventType outcome) =>
        Send(CurrentBank, stockType.ConvertToEventString(), "booster", outcome == BasicEventType.Show ? "null" : "rwr", outcome.ConvertToEventString());

    public static void SendPrivateRoomBuyRewardedEvent() => Send(CurrentBank, "vipTime", "booster", "rwr", "buy");

    public static void SendCrafterBuyRewardedEvent() => Send(CurrentBank, "crafter", "booster", "rwr", "buy");

    /// <summary>
    /// The reverse of the stock rule: only Buy carries "rwr", so a fail or skip is reported without
    /// a currency.
    /// </summary>
    public static void SendDoubleRewardBuyEvent(BasicEventType outcome) =>
        Send(CurrentBank, "doubleReward", "booster", outcome == BasicEventType.Buy ? "rwr" : "null", outcome.ConvertToEventString());

    /// <summary>
    /// The index counts from zero and the text from one, so index 0 is sent as "timeReward1". The
    /// slot senders below put their index in unchanged.
    /// </summary>
    public static void SendTimeBasedRewardEvent(bool isRewarded, int rewardIndex) =>
        Send(CurrentBank, "timeReward" + (rewardIndex + 1), "booster", isRewarded ? "rwr" : "free", "buy");

    public static void SendBuyDigiBallSlotEvent(int index, CurrencyType currencyType) =>
        Send(CurrentBank, "digiSlot" + index, "unlock", currencyType.ConvertToEventString(), "buy");

    public static void SendDigiUpgradeEvent(DigiUpgradeType upgradeType, CurrencyType currencyType, int level) =>
        Send(CurrentBank, upgradeType.ConvertToEventString(), "upgrade", currencyType.ConvertToEventString(), "lv" + level);

    public static void SendDigiBoosterEvent(DigiBoosterType boosterType, CurrencyType currencyType) =>
        Send(CurrentBank, "digi" + boosterType.ConvertToEventString(), "booster", currencyType.ConvertToEventString(), "buy");

    public static void SendAddDigiRewardedEvent(CurrencyType currencyType, DigiType digiType) =>
        Send(CurrentBank, "digi" + digiType.ConvertToEventString(), "booster", currencyType.ConvertToEventString(), "buy");

    public static void SendAddDigiNumberEvent(CurrencyType currencyType, int count) =>
        Send(CurrentBank, "digi", "addNumber", currencyType.ConvertToEventString(), "lv" + count);

    public static void SendDigiSystemMadeAvailableEvent() => Send(CurrentBank, "digi", "unlock", "null", "noLv");

    public static void SendBuyInventoryDigiSlotEvent(int index, CurrencyType currencyType) =>
        Send(CurrentBank, "digiBox" + index, "unlock", currencyType.ConvertToEventString(), "buy");

    /// <summary>Sent each time a pickup comes out: its texts are built once per combination.</summary>
    public static void SendRewardedEvent(RewardedType rewardedType, BasicEventType outcome, CurrencyType? currencyType, RewardedPlaceType placeType)
    {
        // This path bypasses Send, and Keep has no lock check for the segment record, so the lock
        // must be tested here. Testing it first also avoids building texts that would not be sent.
        if (IsEventSendingLocked) return;
        var built = RewardedEventTexts(rewardedType, outcome, currencyType, placeType);
        Keep(built.Segments, built.Ga, built.Fb);
    }

    /// <summary>Builds the texts of a rewarded event in the current bank ahead of its first sending.</summary>
    public static void PrepareRewardedEvent(RewardedType rewardedType, BasicEventType outcome, CurrencyType? currencyType, RewardedPlaceType placeType) =>
        RewardedEventTexts(rewardedType, outcome, currencyType, placeType);

    private static (string[] Segments, string Ga, string Fb) RewardedEventTexts(RewardedType rewardedType, BasicEventType outcome, CurrencyType? currencyType,
        RewardedPlaceType placeType)
    {
        // The bank is read at call time and is part of the key, so texts prepared in one bank do
        // not serve the next.
        var bank = BankTransitionManager.GetCurrentBank();
        // Packs the five values as base-64 digits. Bank 1, type 2, outcome 3, no currency and
        // place 4 give 17313796; place 5 gives 17313797. The currency is shifted by one so that 0
        // can mean none. Keys stay distinct only while type, outcome, place and shifted currency
        // lie in 0 to 63; beyond that two events could share a key and the second would go out
        // with the first one's texts.
        int key = ((((int)bank * 64 + (int)rewardedType) * 64 + (int)outcome) * 64 + (currencyType is { } c ? (int)c + 1 : 0)) * 64 + (int)placeType;
        if (!RewardedKeys.TryGetValue(key, out var built))
        {
            string[] segments = [bank.ConvertToEventString(), rewardedType.ConvertToEventString(), placeType.ConvertToEventString(),
                currencyType?.ConvertToEventString() ?? "null", outcome.ConvertToEventString()];
            // The segment array is stored here and also placed in Sent on each sending, so it must
            // not be written to after this point.
            RewardedKeys[key] = built = (segments, BuildEventSegmentGa(segments), BuildEventSegmentFb(segments));
        }
        return built;
    }

    // Built texts by value, shared by every run; each thread keeps its own, so two worlds never write one together.
    [ThreadStatic] private static Dictionary<int, (string[] Segments, string Ga, string Fb)>? _rewardedKeys;
    /// <summary>
    /// Created on first use because an initializer on a thread-static field runs for one thread
    /// only and would leave null on the others. Preparing an event therefore helps only later
    /// sendings on the same thread.
    /// </summary>
    private static Dictionary<int, (string[] Segments, string Ga, string Fb)> RewardedKeys => _rewardedKeys ??= new();

    public static void SendAutoFarmRewardedEvent() => Send(CurrentBank, "autoFarm", "booster", "rwr", "buy");

    // ---- wire forms ----------------------------------------------------------------------------------

    /// <summary>The game-analytics id: the segments joined by ":"; never cut.</summary>
    public static string BuildEventSegmentGa(IReadOnlyList<string> segments) => string.Join(':', segments);

    /// <summary>The app-analytics name: the segments joined by "_", cut to its first 40 characters.</summary>
    public static string BuildEventSegmentFb(IReadOnlyList<string> segments)
    {
        var key = string.Join('_', segments);
        // The cut takes from the end, where the outcome stands:
        // "bank1_digiNewNumber_digiAddClick_rwr_complete" has 45 characters and ends in "_rwr_com"
        // afterwards. Long events that differ only past character 40 share one name here, while
        // the game-analytics id still tells them apart.
        return key.Length > FbKeyMaxLength ? key[..FbKeyMaxLength] : key;
    }

    /// <summary>
    /// Takes finished keys: joining and cutting are done by the builders beforehand, and neither
    /// key is altered here. An empty or null key skips its own channel only.
    /// </summary>
    public static void SendEvents(string gaKey, string fbKey)
    {
        if (!string.IsNullOrEmpty(gaKey)) SendGaEvent(gaKey);
        if (!string.IsNullOrEmpty(fbKey)) SendFbEvent(fbKey);
        // Runs after both channels, so a handler already finds the event in the records. It
        // receives both keys as passed in, including one that was skipped for being empty.
        if (!IsEventSendingLocked) EventSent.Handlers?.Invoke(gaKey, fbKey);
    }

    public static void SendEvent(string key) => SendEvents(key, key);

    /// <summary>
    /// Called directly, it sends and records the key but raises no EventSent and adds no segments.
    /// </summary>
    public static void SendGaEvent(string key)
    {
        if (IsEventSendingLocked) return;
        GameAnalyticsSdk.NewDesignEvent(key);
        Keep(SentGa, key);
    }

    public static void SendFbEvent(string key)
    {
        if (IsEventSendingLocked) return;
        // Without a registered adapter the call is skipped, yet the name is still recorded below,
        // so SentFb shows what was handed over and not what was delivered.
        TalpexSdk.Talpex.FirebaseAdapter?.SendEvent(key, null);
        Keep(SentFb, key);
        // The recorder gets the same name as the app-analytics channel, so for five-segment events
        // that is the cut form.
        TrySendSmartLookEvent(key);
    }

    /// <summary>Counts the name towards the recording start while none has started, then hands it to the recorder.</summary>
    public static void TrySendSmartLookEvent(string key)
    {
        if (!SmartLookManager.IsSmartLookInitialized) return;
        // Progress is counted before the event is tracked, so if this event is the one that starts
        // the recording, it is handed over after the start.
        if (!SmartLookManager.HasRecordingStarted) SmartLookManager.Instance?.OnEventProgressed(key);
        SmartLookManager.TrackCustomEvent(key);
    }

    /// <summary>An attribution event by its token.</summary>
    public static void SendAdjustEvent(string token)
    {
        // Attribution events obey the same lock but enter none of the records and raise no
        // EventSent.
        if (IsEventSendingLocked) return;
        TalpexSdk.Talpex.AdjustAdapter?.TrackEvent(token);
    }

    private static string CurrentBank => BankTransitionManager.GetCurrentBank().ConvertToEventString();

    private static void Send(string s1, string s2, string s3, string s4, string s5)
    {
        // Arguments are evaluated before this check, so a locked call still reads the bank and
        // converts its enums; it only skips joining, recording and sending.
        if (IsEventSendingLocked) return;
        string[] segments = [s1, s2, s3, s4, s5];
        Keep(segments, BuildEventSegmentGa(segments), BuildEventSegmentFb(segments));
    }

    /// <summary>
    /// Expects the caller to have checked the lock, since the segments are recorded
    /// unconditionally. They are added before the sending so that the record is complete when
    /// EventSent handlers run.
    /// </summary>
    private static void Keep(string[] segments, string ga, string fb)
    {
        if (Sent.Count == KeptEvents) Sent.RemoveAt(0);
        Sent.Add(segments);
        SendEvents(ga, fb);
    }

    private static void Keep(List<string> list, string key)
    {
        // Comparing with equality is enough because entries are added one at a time, each after
        // this check, so the count cannot pass the limit.
        if (list.Count == KeptEvents) list.RemoveAt(0);
        list.Add(key);
    }
}
