/*
 * Chooses the icon name shown for a mini quest from a configured list of example keys. Init must
 * run once before GetSprite: it spreads the entries over one map per key part, plus one for the
 * bare quest type. GetSprite then walks the maps in the same order and falls back to the default
 * icon. Both orders must stay alike, or an icon filed under one part could be hidden by another.
 */
using Drovane.Game.Bank;
using Drovane.Game.Map;

namespace Drovane.Game.Quests;

/// <summary>One icon entry: the key it is for and the icon's name.</summary>
public sealed class QuestIconKeyEntry
{
    /// <summary>
    /// Only the parts its quest type uses are read, so a 0 left in another field files no icon.
    /// </summary>
    public SerializableQuestKey serializableQuestKey = new();
    public string sprite = "";
}

/// <summary>The quest icons, by key part.</summary>
public sealed class QuestIconKeyData : Settings
{
    public List<QuestIconKeyEntry> questIconQuestKeyData = new();
    /// <summary>
    /// Returned when neither a part of the key nor its quest type has an icon.
    /// </summary>
    public string defaultSprite = "";

    public static QuestIconKeyData LoadDefaults() => GameData.Load<QuestIconKeyData>("quest_icons.json");
}

/// <summary>Finds the icon of a mini quest: the most specific part of its key that has one, else its type's.</summary>
public sealed class QuestIconHandler(QuestIconKeyData data)
{
    private readonly Dictionary<BuildingUpgradeType, string> _buildingUpgradeIcons = new();
    private readonly Dictionary<BuildingType, string> _buildingTypeIcons = new();
    private readonly Dictionary<QuestType, string> _questTypeIcons = new();
    private readonly Dictionary<FarmType, string> _farmIcons = new();
    private readonly Dictionary<FarmUpgradeType, string> _farmUpgradeIcons = new();
    private readonly Dictionary<StockType, string> _stockIcons = new();
    private readonly Dictionary<BankType, string> _bankIcons = new();
    private readonly Dictionary<CurrencyType, string> _currencyIcons = new();

    /// <summary>
    /// Buildings that share an icon: an entry for one member serves its whole family. A new
    /// numbered building needs a place here to inherit the icon.
    /// </summary>
    private static readonly BuildingType[][] Families =
    [
        [BuildingType.Atm1, BuildingType.Atm2, BuildingType.Atm3],
        [BuildingType.CallDesk1, BuildingType.CallDesk2, BuildingType.CallDesk3, BuildingType.CallDesk4,
            BuildingType.NewCallDesk1, BuildingType.NewCallDesk2, BuildingType.NewCallDesk3, BuildingType.NewCallDesk4],
        [BuildingType.Checkout1, BuildingType.Checkout2, BuildingType.Checkout3, BuildingType.Checkout4],
        [BuildingType.TicketMachine1, BuildingType.TicketMachine2],
        [BuildingType.XRay1, BuildingType.XRay2],
    ];

    /// <summary>Each entry's icon goes to the first map that does not hold its key yet; the first entry for a key wins.</summary>
    public void Init()
    {
        foreach (var entry in data.questIconQuestKeyData)
        {
            var k = entry.serializableQuestKey;
            var type = k.questType;
            var sprite = entry.sprite;
            // Each test both asks whether the type uses the part and tries to claim its slot. For
            // a type with an upgrade and a building, a second entry for the same upgrade fails
            // here and goes on to give its icon to the building.
            if (type.HasBuildingUpgradeType() && _buildingUpgradeIcons.TryAdd(k.buildingUpgradeType, sprite)) continue;
            if (type.HasBuildingType() && AddBuilding(k.buildingType, sprite)) continue;
            if (type.HasFarmUpgradeType() && _farmUpgradeIcons.TryAdd(k.farmUpgradeType, sprite)) continue;
            if (type.HasFarmType() && _farmIcons.TryAdd(k.farmType, sprite)) continue;
            if (type.HasStockType() && _stockIcons.TryAdd(k.stockType, sprite)) continue;
            if (type.HasBankType() && _bankIcons.TryAdd(k.bankType, sprite)) continue;
            if (type.HasCurrencyType() && _currencyIcons.TryAdd(k.currencyType, sprite)) continue;
            // The last resort, for types without parts and for entries whose parts were all taken;
            // a type that already has an icon keeps it.
            _questTypeIcons.TryAdd(type, sprite);
        }
    }

    private bool AddBuilding(BuildingType building, string sprite)
    {
        // True as soon as one slot was filled, which tells Init that the entry is used up.
        bool added = false;
        foreach (var family in Families)
        {
            if (Array.IndexOf(family, building) < 0) continue;
            // Members that already have an icon keep it. After an entry for Atm1, one for Atm2
            // adds nothing, so it falls through to the later maps.
            foreach (var member in family) added |= _buildingTypeIcons.TryAdd(member, sprite);
        }
        // For a family member the loop has already filled this slot, so the result rests on added;
        // for a building outside the families this call does the work.
        return _buildingTypeIcons.TryAdd(building, sprite) | added;
    }

    public string GetSprite(QuestKey key)
    {
        // A part that is absent or has no icon passes the search on. A key with an upgrade without
        // an icon and the building Atm3 gets the Atm family's icon.
        if (key.BuildingUpgradeType is { } u && _buildingUpgradeIcons.TryGetValue(u, out var s)) return s;
        if (key.BuildingType is { } b && _buildingTypeIcons.TryGetValue(b, out s)) return s;
        if (key.FarmUpgradeType is { } fu && _farmUpgradeIcons.TryGetValue(fu, out s)) return s;
        if (key.FarmType is { } f && _farmIcons.TryGetValue(f, out s)) return s;
        if (key.StockType is { } st && _stockIcons.TryGetValue(st, out s)) return s;
        if (key.BankType is { } bank && _bankIcons.TryGetValue(bank, out s)) return s;
        if (key.CurrencyType is { } c && _currencyIcons.TryGetValue(c, out s)) return s;
        return _questTypeIcons.TryGetValue(key.QuestType, out s) ? s : data.defaultSprite;
    }
}
