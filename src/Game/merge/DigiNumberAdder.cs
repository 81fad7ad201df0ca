using Drovane.Engine;
using Drovane.Game.Rewards;
using Newtonsoft.Json;

namespace Drovane.Game.Merge;

/// <summary>Once the largest number of a kind has reached <see cref="reachAmount"/>, the adder offers <see cref="earnAmount"/>.</summary>
public sealed class RewardedDigiNumberAdderNumberMatchData
{
    public float reachAmount;
    public float earnAmount;
}

public sealed class AddNumberDataTypeMatcher
{
    public DigiType digiType;
    public List<RewardedDigiNumberAdderNumberMatchData>? numberDatas = new();
}

/// <summary>The adder's settings (remote "rewarded_digi_number_adder_values").</summary>
public sealed class RewardedDigiNumberAdderRemoteData
{
    public int ticketCost;
    public int numberStayDurationInSeconds;
    public List<AddNumberDataTypeMatcher>? numberMatchersPerDigiType = new();

    public static string? FindProblem(RewardedDigiNumberAdderRemoteData d)
    {
        if (d.numberMatchersPerDigiType is null) return "the adder's number tables are missing";
        foreach (var m in d.numberMatchersPerDigiType)
            if (m?.numberDatas is null || m.numberDatas.Exists(static n => n is null)) return "an adder number table is missing";
        return RemoteRange.From(0, 100_000).Check(d.ticketCost, "the adder's ticket price")
            ?? RemoteRange.From(0, 86_400).Check(d.numberStayDurationInSeconds, "the adder's stay time");
    }
}

/// <summary>The adder's local settings, read where the remote value is absent.</summary>
public sealed class LocalRewardedDigiNumberAdderData
{
    public const string File = "digi_number_adder.json";

    [JsonProperty("rewarded_digi_number_adder_remote_data")] public RewardedDigiNumberAdderRemoteData rewardedDigiNumberAdderRemoteData = new();

    public static LocalRewardedDigiNumberAdderData LoadDefaults() => GameData.Load<LocalRewardedDigiNumberAdderData>(File);
}

/// <summary>
/// Always offers one number for tickets or an ad, its value following the largest number the player has merged. A
/// radial fill empties over the stay time; then a new number takes its place. Taking it sends it to the board.
/// </summary>
public sealed class RewardedDigiNumberAdder : DigiPlace<DigiNumber>, IRemoteSettable
{
    public const string Key = "rewarded_digi_number_adder_values";

    /// <summary>The shortest stay: a stay of 0 would replace the number every frame.</summary>
    public const int MinStaySeconds = 5;

    public SwitchableButton switchableButton = null!;
    public UIImage fillImage = null!;
    public Transform digiParent = null!;
    public DigiNumberSlotsController board = null!;
    public LocalRewardedDigiNumberAdderData localRewardedDigiNumberAdderData = new();
    private RewardedDigiNumberAdderRemoteData _remoteData = new();
    private readonly Dictionary<DigiType, List<RewardedDigiNumberAdderNumberMatchData>> _numberMatchersDigiTypeMap = new();
    private TweenHandle _stay;
    private Action? _onStayOver;
    private bool _started;

    public string RemoteDataKey => Key;
    public override Transform DigiParent => digiParent;

    /// <summary>The stay time in force, in game seconds.</summary>
    public float StaySeconds => Math.Max(_remoteData.numberStayDurationInSeconds, MinStaySeconds);

    public int TicketCost => _remoteData.ticketCost;

    protected override void OnFirstFrame() => Init();

    public void Init()
    {
        LoadRemoteData();
        InitDict();
        SortList();
        InitButton();
        _started = true;
        PopNewNumber();
        HandleUIs();
    }

    public void LoadRemoteData() =>
        _remoteData = RemoteManager.TryGetRemoteObject<RewardedDigiNumberAdderRemoteData>(Key, out var remote, RewardedDigiNumberAdderRemoteData.FindProblem) && remote is not null
            ? remote
            : localRewardedDigiNumberAdderData.rewardedDigiNumberAdderRemoteData;

    public void InitDict()
    {
        _numberMatchersDigiTypeMap.Clear();
        foreach (var m in _remoteData.numberMatchersPerDigiType ?? [])
            if (m is not null) _numberMatchersDigiTypeMap.TryAdd(m.digiType, new List<RewardedDigiNumberAdderNumberMatchData>(m.numberDatas ?? []));
    }

    public void SortList()
    {
        foreach (var list in _numberMatchersDigiTypeMap.Values) list.Sort(static (a, b) => a.reachAmount.CompareTo(b.reachAmount));
    }

    public void InitButton() => switchableButton.InitButton(new CurrencyGroup(CurrencyType.Ticket, _remoteData.ticketCost), isMax: false, isFreshlyOpened: true);

    protected override void OnActivate()
    {
        switchableButton.onButtonPressed += OnButtonPressed;
        SubscribeWhileActive(DigiNumberSlotsController.AddOrRemoved, HandleUIs);
        if (_started) HandleUIs();
    }

    protected override void OnDeactivate() => switchableButton.onButtonPressed -= OnButtonPressed;

    /// <summary>A new number and a full stay time: the fill empties in game time, then this runs again.</summary>
    public void PopNewNumber()
    {
        _stay.Kill();
        fillImage.FillAmount = 1f;
        _onStayOver ??= PopNewNumber;
        _stay = fillImage.DoFillAmount(0f, StaySeconds).SetEase(Ease.Linear).SetLink(GameObject).OnComplete(_onStayOver);
        if (IsOccupied) RemoveDigi();
        AddDigi(GetAddDigiData());
    }

    public DigiData GetAddDigiData()
    {
        var type = World.Random.Range(0, 2) == 0 ? DigiType.Increase : DigiType.Multiplier;
        _numberMatchersDigiTypeMap.TryGetValue(type, out var list);
        float max = DigiMergeManager.Instance?.digiMaxNumberCalculator?.GetMaxNumber(type) ?? 2f;
        return new DigiData(type, EarnFor(list, max));
    }

    /// <summary>The earn amount of the highest entry <paramref name="max"/> has reached, the lowest entry's when none; 2 without entries.</summary>
    public static float EarnFor(List<RewardedDigiNumberAdderNumberMatchData>? sorted, float max)
    {
        if (sorted is null || sorted.Count == 0) return 2f;
        for (int i = sorted.Count - 1; i >= 0; i--)
            if (max >= sorted[i].reachAmount) return sorted[i].earnAmount;
        return sorted[0].earnAmount;
    }

    /// <summary>A number is offered and the board has room for it.</summary>
    public bool CanBuy() => IsOccupied && !board.IsFull();

    public void HandleUIs() => switchableButton.SetButton(CanBuy(), InstanceId + 12);

    public void OnDigiAddOrRemoved() => HandleUIs();

    /// <summary>The button has spent the tickets or shown the ad: the number goes to the board and a new one comes.</summary>
    public void OnButtonPressed(bool isRewarded)
    {
        if (RemoveDigi() is not { } taken) return;
        PopNewNumber();
        DigiMergeManager.Instance?.HandleAddNewDigi(taken);
        AnalyticsManager.SendAddDigiRewardedEvent(isRewarded ? CurrencyType.Rewarded : CurrencyType.Ticket, taken.digiType);
    }
}

/// <summary>Offers one more number, for tickets or an ad, after certain merges; its reward puts it on the board.</summary>
public sealed class AddDigiNumberRewardedPopup : DigiSceneRewardedPopup
{
    public UIText worldText = null!;
    public UIImage? numberImage;
    private DigiData? _currentDigiData;

    public override RewardedType RewardedType => RewardedType.AddDigiNumber;

    /// <summary>The number on offer, from <see cref="SetRewardBall"/> until the popup closes.</summary>
    public DigiData? currentDigiData => _currentDigiData;

    private static DigiNumberSlotsController? Board => DigiUIManager.Instance?.digiNumberSlotsController;
    private static bool IsBoardFull => Board?.IsFull() ?? true;

    public void SetRewardBall(DigiData data) => _currentDigiData = data;

    // The merge offer's popups are counted as the popup's own place.
    public override void SetPlaceType(RewardedPlaceType place) =>
        base.SetPlaceType(place == RewardedPlaceType.MergeDigi ? RewardedPlaceType.DigiPopup : place);

    public override bool BaseCanOpen() => base.BaseCanOpen() && _currentDigiData is not null && !IsBoardFull;

    protected override void OnActivate()
    {
        SubscribeWhileActive(DigiNumberSlotsController.AddOrRemoved, OnDigiAddOrRemoved);
        base.OnActivate();
    }

    public void OnDigiAddOrRemoved()
    {
        if (IsOpened && IsBoardFull) Close();
    }

    protected override void HandleUIs()
    {
        if (GameSceneManager.CurrentScene != SceneType.DigiMerge || _currentDigiData is not { } data) return;
        if (IsBoardFull)
        {
            Close();
            return;
        }
        worldText.Text = DigiRules.GetBallValueString(data);
        if (numberImage is not null) numberImage.Color = DigiLook.ColorOf(data.digiType);
        description.Text = "One more number for the board";
    }

    protected override void GainReward()
    {
        if (_currentDigiData is { } data && Board is { } board) DigiBallPlacer.AddNewBall(board, data);
        Close();
    }

    public override void HandleClosing()
    {
        base.HandleClosing();
        _currentDigiData = null;
    }
}
