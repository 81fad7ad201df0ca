/*
 * Holds drop zone progress in a table of building, then currency, which is written and read whole
 * under one save key. The static load and save methods reach the table through the live manager,
 * and a changed entry is followed by a save request. When a bank is bought, the stored progress is
 * deleted and the table reloaded.
 */
using System.Collections;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Player;

namespace Drovane.Game.Run;

/// <summary>The payment progress of every drop zone of the current bank, per building and currency.</summary>
public sealed class SaveManager : ThrottledSaveManager<SaveManager>
{
    public static SaveManager? Instance => World.Service<SaveManager>();

    public const string SaveKey = "drop_zones";

    private Dictionary<BuildingType, Dictionary<CurrencyType, DropZoneProgression>> _dropZones = new();

    public override string DataKey => SaveKey;

    protected override void OnActivate() => SubscribeWhileActive(BankTransitionManager.BankBought, OnBankBought);

    /// <summary>
    /// Reading can also write: a pair not seen before is entered as (false, 0) and a save is
    /// requested. Without a manager the result is the type's default and nothing is stored.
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

    public static void SaveDropZone(BuildingType buildingType, CurrencyType currencyType, DropZoneProgression progression, bool saveImmediately)
    {
        var m = Instance;
        if (m is null) return;
        if (!m._dropZones.TryGetValue(buildingType, out var byCurrency))
            m._dropZones[buildingType] = byCurrency = new Dictionary<CurrencyType, DropZoneProgression>();
        byCurrency[currencyType] = progression;
        // The table already holds the new value here; the flag only picks a direct write over the
        // base class's SaveData.
        if (saveImmediately) m.SaveDataImmediately();
        else m.SaveData();
    }

    public override void SaveDataImmediately() => World.Saves.Save(SaveKey, _dropZones, SaveKey);

    /// <summary>
    /// Nothing stored gives null, replaced by an empty table so lookups never meet a null one.
    /// </summary>
    public override void LoadData() =>
        _dropZones = World.Saves.Load<Dictionary<BuildingType, Dictionary<CurrencyType, DropZoneProgression>>?>(SaveKey, null, SaveKey)
            ?? new Dictionary<BuildingType, Dictionary<CurrencyType, DropZoneProgression>>();

    private void OnBankBought(BankType bank)
    {
        // Deleting must come before the reload, or the previous bank's progress would be read
        // back.
        World.Saves.DeleteAll(SaveKey);
        LoadData();
    }
}
