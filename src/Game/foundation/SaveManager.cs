/*
 * Holds drop zone progress in a two-level table, building first and then currency, and stores the
 * whole table under one save key. The static load and save methods reach it through the singleton
 * instance. Ordinary changes are handed to DeferredSave, while an immediate save writes the table
 * directly. Buying a bank deletes the stored data and reloads the table.
 */
using System.Collections;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Player;

namespace Drovane.Game.Foundation;

/// <summary>The payment progress of every drop zone of the current bank, per building and currency.</summary>
public sealed class SaveManager : Singleton<SaveManager>, ISaveDataThrottled
{
    public const string SaveKey = "drop_zones";

    private Dictionary<BuildingType, Dictionary<CurrencyType, DropZoneProgression>> _dropZones = new();

    public string DataKey => SaveKey;
    public bool HasRequestSent { get; set; }
    public RealSecondsWait SaveInterval { get; } = DeferredSave.NewInterval();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        LoadData();
    }

    protected override void OnActivate() => BankTransitionManager.OnBankBought += OnBankBought;
    protected override void OnDeactivate() => BankTransitionManager.OnBankBought -= OnBankBought;

    /// <summary>
    /// Reading can write: a missing building or currency is added as (false, 0) and a save is
    /// requested. Without an instance the result is default and nothing is stored.
    /// </summary>
    public static DropZoneProgression LoadDropZoneProgression(BuildingType buildingType, CurrencyType currencyType)
    {
        var m = Instance;
        if (m is null) return default;
        if (!m._dropZones.TryGetValue(buildingType, out var byCurrency))
        {
            m._dropZones[buildingType] = byCurrency = new Dictionary<CurrencyType, DropZoneProgression>();
            m.SaveData();
        }
        if (!byCurrency.TryGetValue(currencyType, out var progression))
        {
            progression = new DropZoneProgression(false, 0);
            byCurrency[currencyType] = progression;
            m.SaveData();
        }
        return progression;
    }

    /// <summary>
    /// Replaces the pair's whole entry, adding the building if needed; without an instance the
    /// progression is dropped.
    /// </summary>
    public static void SaveDropZone(BuildingType buildingType, CurrencyType currencyType, DropZoneProgression progression, bool saveImmediately)
    {
        var m = Instance;
        if (m is null) return;
        if (!m._dropZones.TryGetValue(buildingType, out var byCurrency))
            m._dropZones[buildingType] = byCurrency = new Dictionary<CurrencyType, DropZoneProgression>();
        byCurrency[currencyType] = progression;
        if (saveImmediately) m.SaveDataImmediately();
        else m.SaveData();
    }

    public void SaveData() => DeferredSave.Request(this);

    public IEnumerator SendRequest() => DeferredSave.Send(this);

    public void SaveDataImmediately() => World.Saves.Save(SaveKey, _dropZones, SaveKey);

    public void LoadData() =>
        _dropZones = World.Saves.Load<Dictionary<BuildingType, Dictionary<CurrencyType, DropZoneProgression>>?>(SaveKey, null, SaveKey)
            ?? new Dictionary<BuildingType, Dictionary<CurrencyType, DropZoneProgression>>();

    /// <summary>
    /// Deletion must come before the reload, which then replaces the table in memory; otherwise the
    /// next save would write the previous bank's progress back.
    /// </summary>
    private void OnBankBought(BankType bank)
    {
        World.Saves.DeleteAll(SaveKey);
        LoadData();
    }
}
