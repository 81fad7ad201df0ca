using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Microsoft.Extensions.Time.Testing;

namespace Drovane.Game.Tests.Support;

/// <summary>Saves written before a start, and the map opened the way the Map button opens it.</summary>
public static class MapKit
{
    public static readonly DateTimeOffset Noon = new(2026, 12, 29, 12, 0, 0, TimeSpan.Zero);

    public static SaveStore Saves(string dataDirectory) => new(Path.Combine(dataDirectory, "saves"));

    /// <summary>A save at <paramref name="level"/> holding <paramref name="money"/>.</summary>
    public static void Player(string dataDirectory, int level, int money)
    {
        var saves = Saves(dataDirectory);
        saves.Save(XpManager.SaveKey, new XpData { level = level }, XpManager.SaveKey);
        saves.Save(CurrencyManager.SaveKey, new Dictionary<CurrencyType, int> { [CurrencyType.Money] = money }, CurrencyManager.SaveKey);
        saves.Flush();
    }

    /// <summary>The market bought, its store last written with <paramref name="store"/> at <paramref name="writtenAt"/>.</summary>
    public static void BoughtMarket(string dataDirectory, float store, DateTime writtenAt)
    {
        var saves = Saves(dataDirectory);
        saves.Save(FarmManager.SaveKey, new Dictionary<FarmType, FarmSaveData>
        {
            [FarmType.Market] = new()
            {
                farmState = FarmState.Bought,
                currentFarmUpgradeTypeIndex = new() { [FarmUpgradeType.Capacity] = 0, [FarmUpgradeType.Income] = 0 },
            },
        }, FarmManager.SaveFile);
        saves.Save(FarmType.Market.ToString(), new FarmEarningSaveData { currentCurrencyAmount = store, exitTime = writtenAt }, FarmManager.SaveFile);
        saves.Flush();
    }

    /// <summary>The market bought, at star tier <paramref name="star"/> with its two upgrades at the given positions.</summary>
    public static void MarketAt(string dataDirectory, int star, int capacity, int income, bool completed = false)
    {
        var saves = Saves(dataDirectory);
        saves.Save(FarmManager.SaveKey, new Dictionary<FarmType, FarmSaveData>
        {
            [FarmType.Market] = new()
            {
                farmState = FarmState.Bought,
                currentStarIndex = star,
                isCompleted = completed,
                currentFarmUpgradeTypeIndex = new() { [FarmUpgradeType.Capacity] = capacity, [FarmUpgradeType.Income] = income },
            },
        }, FarmManager.SaveFile);
        saves.Flush();
    }

    /// <summary>A new folder with a save at <paramref name="level"/>, <paramref name="money"/> and the market bought with <paramref name="store"/> at noon; the clock stands at noon.</summary>
    public static (string Dir, FakeTimeProvider Clock) MarketSave(int level, int money, float store)
    {
        var dir = TestGame.NewDataFolder();
        Player(dir, level, money);
        BoughtMarket(dir, store, Noon.UtcDateTime);
        return (dir, ClockAt(Noon));
    }

    public static void OpenMap(TestGame game)
    {
        var button = UIManager.Instance!.bottomScreenButtonsHandler!.GetScreenButton(UI.BottomScreenButtonType.Map)!;
        button.OnButtonClicked();
        if (!game.RunUntil(() => GameSceneManager.CurrentScene == SceneType.MapSelection && MapSceneManager.Instance is not null
                && GameSceneManager.IsSceneLoaded(SceneType.MapSelection), maxFrames: 600))
            throw new InvalidOperationException("The map did not open.");
        game.StepFrames(2);
    }

    /// <summary>Closes the map as its close button does and runs until it is gone.</summary>
    public static void CloseMap(TestGame game)
    {
        GameSceneManager.UnLoadScene(SceneType.MapSelection);
        if (!game.RunUntil(() => !GameSceneManager.IsSceneLoaded(SceneType.MapSelection) && GameSceneManager.CurrentScene.IsPlayableScene(), maxFrames: 600))
            throw new InvalidOperationException("The map did not close.");
    }

    public static Farm MarketOnMap => MapSceneManager.Instance!.farmHandler.GetFarm(FarmType.Market)!;

    public static FakeTimeProvider ClockAt(DateTimeOffset at) => new(at);
}
