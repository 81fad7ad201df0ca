using Drovane.Game.Bank;

namespace Drovane.Game.Quests;

/// <summary>A bank's name and icon, as the quest panel shows them.</summary>
public sealed class BankUIContainer
{
    public string bankIcon = "";
    public string bankName = "";
}

public sealed class BankUIData
{
    public BankType bankType;
    public BankUIContainer bankUIContainer = new();
}

/// <summary>The names and icons of the banks.</summary>
public sealed class BankUIDatas : Settings
{
    public List<BankUIData> questBankIconTypeMatcher = new();

    public static BankUIDatas LoadDefaults() => GameData.Load<BankUIDatas>("bank_ui.json");
}

/// <summary>Finds a bank's name and icon; a bank without an entry shows the first one.</summary>
public static class BankUIHelper
{
    // The shipped table, read once for the process however many worlds ask at the same time.
    private static readonly Lazy<(Dictionary<BankType, BankUIContainer> Map, BankUIContainer? First)> Table = new(Build);

    private static (Dictionary<BankType, BankUIContainer>, BankUIContainer?) Build()
    {
        var map = new Dictionary<BankType, BankUIContainer>();
        BankUIContainer? first = null;
        foreach (var entry in BankUIDatas.LoadDefaults().questBankIconTypeMatcher)
            if (map.TryAdd(entry.bankType, entry.bankUIContainer)) first ??= entry.bankUIContainer;
        return (map, first);
    }

    public static BankUIContainer GetBankUIContainer(BankType bank) =>
        Table.Value.Map.TryGetValue(bank, out var container) ? container : Table.Value.First ?? new BankUIContainer();

    public static BankUIContainer GetCurrentBankUIContainer() =>
        GetBankUIContainer(QuestManager.Instance?.GetBankTypeForCurrentMainQuest() ?? BankType.Bank1);
}
