using Drovane.Engine;

namespace Drovane.Game.Map;

/// <summary>
/// A farm on the map: its store grows each frame of game time while it is bought and not full, and by the
/// time away when the map opens again or the window comes back. The store is written when it changes hands
/// (purchase, collection, upgrade), when the map closes and when the window loses focus or the game quits;
/// a write holds the store and its UTC time, so what it earns meanwhile is never lost.
/// </summary>
public sealed class Farm : Component, ISaveData
{
    public FarmType farmType;
    public Transform? uiFollowPosition;

    private float _capacity;
    private float _earnValuePerMinute;
    private float _currentCurrencyAmount;
    private bool _isMax;
    // The window is away: the time away is added when it returns, so the frames meanwhile add nothing.
    private bool _isPaused;

    public event Action<float>? onCurrentValueChanged;
    public event Action<bool>? onMaxStateChanged;

    public bool IsBought { get; private set; }
    public string DataKey => farmType.ToString();
    public float Capacity => _capacity;
    public float EarnValuePerMinute => _earnValuePerMinute;

    public float GetCurrentAmount() => _currentCurrencyAmount;
    public bool GetMaxState() => _isMax;

    protected override void OnFirstFrame()
    {
        SetCapacity(FarmManager.GetCurrentValueOfAnUpgrade(farmType, FarmUpgradeType.Capacity));
        SetEarnAmount(FarmManager.GetCurrentValueOfAnUpgrade(farmType, FarmUpgradeType.Income));
        IsBought = FarmManager.GetIsBought(farmType);
        if (IsBought) LoadData();
    }

    protected override void OnActivate()
    {
        SubscribeWhileActive(FarmManager.Upgraded, OnUpgraded);
        SubscribeWhileActive(FarmManager.FarmBought, OnFarmBought);
        SubscribeWhileActive(GameSceneManager.BeforeSceneUnLoaded, OnBeforeSceneUnLoaded);
        SubscribeWhileActive(AutoCollectRewarded.FarmUiStateChanged, OnFarmUiStateChanged);
    }

    protected override void Tick()
    {
        if (!IsBought || _isMax || _isPaused || _earnValuePerMinute <= 0f) return;
        IncreaseCurrentAmount(_earnValuePerMinute / 60f * World.Clock.DeltaTime);
    }

    public void IncreaseCurrentAmount(float delta)
    {
        float value = _currentCurrencyAmount + delta;
        if (value >= _capacity)
        {
            value = MathF.Max(0f, _capacity);
            SetMax(true);
        }
        _currentCurrencyAmount = value;
        onCurrentValueChanged?.Invoke(value);
    }

    public void SetCurrentAmount(float value)
    {
        if (value >= _capacity)
        {
            value = MathF.Max(0f, _capacity);
            SetMax(true);
        }
        _currentCurrencyAmount = value;
        _isMax = value >= _capacity;
        onCurrentValueChanged?.Invoke(value);
        SaveData();
    }

    public void SetCapacity(float capacity)
    {
        _capacity = capacity;
        SetMax(false);
    }

    public void SetEarnAmount(float ratePerMinute) => _earnValuePerMinute = ratePerMinute;

    private void SetMax(bool state)
    {
        if (_isMax == state) return;
        _isMax = state;
        onMaxStateChanged?.Invoke(state);
    }

    public void HandleEstimatedTime() =>
        FarmManager.SetEstimatedFarmCompleteDate(farmType,
            FarmEarnings.EstimateFull(FarmManager.UtcNow, _currentCurrencyAmount, _capacity, _earnValuePerMinute));

    public void SaveData() => WriteEarnings(farmType, _currentCurrencyAmount, FarmManager.UtcNow);

    /// <summary>The saved store plus what it earned since it was written.</summary>
    public void LoadData()
    {
        if (!TryReadEarnings(farmType, out var record)) return;
        SetCurrentAmount(FarmEarnings.Accrue(record.currentCurrencyAmount, _capacity, _earnValuePerMinute, FarmManager.UtcNow - record.exitTime));
    }

    /// <summary>
    /// Writes the store as of <paramref name="utcNow"/>. The time written never moves back: a clock set back and
    /// then forward again would otherwise pay the same hours twice.
    /// </summary>
    public static void WriteEarnings(FarmType farm, float amount, DateTime utcNow)
    {
        var exit = TryReadEarnings(farm, out var saved) && saved.exitTime > utcNow && saved.exitTime != DateTime.MaxValue ? saved.exitTime : utcNow;
        World.Current.Saves.Save(farm.ToString(), new FarmEarningSaveData { currentCurrencyAmount = amount, exitTime = exit }, FarmManager.SaveFile);
    }

    public static bool TryReadEarnings(FarmType farm, out FarmEarningSaveData record)
    {
        if (World.Current.Saves.TryLoad<FarmEarningSaveData>(farm.ToString(), out var saved, FarmManager.SaveFile) && saved is not null)
        {
            saved.exitTime = FarmEarnings.AsUtc(saved.exitTime);
            record = saved;
            return true;
        }
        record = new FarmEarningSaveData();
        return false;
    }

    /// <summary>What a collection would take now: the whole part of the store that fits in the wallet.</summary>
    public int GetEarnAmount()
    {
        var currency = FarmManager.GetCurrencyTypeOfAnFarm(farmType);
        return (int)Math.Min(MathF.Floor(MathF.Max(0f, _currentCurrencyAmount)), CurrencyManager.GetLeftAmount(currency));
    }

    /// <summary>Takes what fits from the store and returns it; the caller credits the wallet.</summary>
    public CurrencyGroup CollectFarm()
    {
        int n = GetEarnAmount();
        _currentCurrencyAmount -= n;
        QuestManager.ProgressQuest(QuestType.EarnCurrencyFromFarm, n, farmType: farmType);
        onCurrentValueChanged?.Invoke(_currentCurrencyAmount);
        SaveData();
        SetMax(false);
        return new CurrencyGroup(FarmManager.GetCurrencyTypeOfAnFarm(farmType), n);
    }

    private void OnUpgraded(FarmType farm, FarmUpgradeType type)
    {
        if (farm != farmType) return;
        if (type == FarmUpgradeType.Income) SetEarnAmount(FarmManager.GetCurrentValueOfAnUpgrade(farm, type));
        else SetCapacity(FarmManager.GetCurrentValueOfAnUpgrade(farm, type));
        SaveData();
    }

    private void OnFarmBought(FarmType farm)
    {
        if (farm != farmType) return;
        IsBought = true;
        _currentCurrencyAmount = 0f;
        SetMax(false);
    }

    private void OnBeforeSceneUnLoaded(SceneType scene)
    {
        if (scene != SceneType.MapSelection || !IsBought) return;
        HandleEstimatedTime();
        SaveData();
    }

    private void OnFarmUiStateChanged(FarmType farm, float store, bool isFull, int collected)
    {
        if (farm == farmType && IsBought) LoadData();
    }

    public void OnGamePaused()
    {
        if (!IsBought || _isPaused) return;
        _isPaused = true;
        SaveData();
        HandleEstimatedTime();
    }

    public void OnGameResumed()
    {
        if (!_isPaused) return;
        _isPaused = false;
        if (IsBought) LoadData();
    }

    protected override void OnFocusChanged(bool hasFocus)
    {
        if (hasFocus) OnGameResumed();
        else OnGamePaused();
    }

    protected override void OnPauseChanged(bool paused)
    {
        if (paused) OnGamePaused();
        else OnGameResumed();
    }

    protected override void OnQuit()
    {
        if (!IsBought) return;
        SaveData();
        HandleEstimatedTime();
    }
}

/// <summary>The map's farms by type.</summary>
public sealed class FarmHandler : Component
{
    public List<Farm> farms = new();
    private readonly Dictionary<FarmType, Farm> _farmsByTypeMap = new();

    protected override void OnCreate()
    {
        foreach (var farm in farms) _farmsByTypeMap.TryAdd(farm.farmType, farm);
    }

    public Farm? GetFarm(FarmType farmType) => _farmsByTypeMap.TryGetValue(farmType, out var farm) && farm.Exists() ? farm : null;
}
