namespace Drovane.Game.Run;

/// <summary>Base of the local tuning assets: plain records read from the game's local tables.</summary>
public abstract class Settings
{
}

/// <summary>A settings asset that can be edited as JSON.</summary>
public interface IJsonable
{
    void CopyJson();
    void FetchFromJson(string json);
}

/// <summary>Base of settings assets that hold a local copy of a remote record.</summary>
public abstract class LocalRemoteData : Settings
{
}

public sealed class LootPopSettings : Settings
{
    public float jumpPower = 1f;
    public float jumpDuration = 0.35f;
}

public sealed class UISettings : Settings
{
    public int maxCurrencySendAmount = 15;
    public float currencySendDuration = 3f;
    public float delayBetweenCurrencies = 0.05f;
}

public sealed class OtherSettings : Settings
{
    public float playerSpeed = 3f;
    public float speedMultiplierWhenPlayerInCarpet = 0.5f;
    public int durationBeforeDropZoneFeedBackTextsShow = 1;
    public float mineNodeRespawnDuration = 10f;
    public int mapButtonUnlockLevel = 3;
    public float tapToCloseShowDelay = 1.5f;
    public BuildingMoneyDropDurationsContainer buildingMoneyDropDurationsContainer = new();
    public Player.CarriersDurationContainer carriersDurationContainer = new();
    public Player.MoneyGunRemoteData offlineMoneyGunRemoteData = new();
    public Bank.BankCapacityControllerData bankCapacityControllerData = new();
    public Bank.CheckoutMoneyStackData checkoutMoneyStackData = new();
    public CallCenter.CallCenterConfigs callCenterConfigs = DefaultCallCenterConfigs();
    public Vip.PrivateBankRemoteData privateBankRemoteData = new();

    /// <summary>A playable call center for settings that leave it out.</summary>
    public static CallCenter.CallCenterConfigs DefaultCallCenterConfigs() => new()
    {
        oldCallCenterConfigs = new CallCenter.OldCallCenterConfigs { playerCallSuccessRate = 60 },
        newCallCenterConfigs = new CallCenter.NewCallCenterConfigs
        {
            playerFolderDurations = new Player.BasicItemAddRemoveDurationContainer { addItemInterval = 0.15f, addItemDuration = 0.35f, removeItemInterval = 0.15f },
            paperCountPerFolder = 3,
        },
    };
}

/// <summary>The local default settings that components fall back to when a remote value is absent.</summary>
public sealed class SettingsContainer
{
    public LootPopSettings lootPopSettings = new();
    public UISettings uiSettings = new();
    public OtherSettings otherSettings = new();
    public BuildingUpgradesSettings buildingUpgradesSettings = new();
    public Player.ThrowingSettings throwingSettings = new();
    public Player.CameraSettings cameraSetting = new();

    /// <summary>The game's shipped defaults; the upgrade ladders come from a table of their own.</summary>
    public static SettingsContainer LoadDefaults()
    {
        var all = GameData.Load<SettingsContainer>("settings.json");
        all.buildingUpgradesSettings = BuildingUpgradesSettings.LoadDefaults();
        return all;
    }
}
