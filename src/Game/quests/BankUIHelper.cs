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
    private static Dictionary<BankType, BankUIContainer>? _questBankIconMap;
    private static BankUIContainer? _first;

    private static Dictionary<BankType, BankUIContainer> Map
    {
        get
        {
            if (_questBankIconMap is not null) return _questBankIconMap;
            _questBankIconMap = new Dictionary<BankType, BankUIContainer>();
            foreach (var entry in BankUIDatas.LoadDefaults().questBankIconTypeMatcher)
                if (_questBankIconMap.TryAdd(entry.bankType, entry.bankUIContainer)) _first ??= entry.bankUIContainer;
            return _questBankIconMap;
        }
    }

    public static BankUIContainer GetBankUIContainer(BankType bank) =>
        Map.TryGetValue(bank, out var container) ? container : _first ?? new BankUIContainer();

    public static BankUIContainer GetCurrentBankUIContainer() =>
        GetBankUIContainer(QuestManager.Instance?.GetBankTypeForCurrentMainQuest() ?? BankType.Bank1);
}
