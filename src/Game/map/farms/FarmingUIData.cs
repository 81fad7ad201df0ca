
namespace Drovane.Game.Map;

/// <summary>A farm's picture and display name.</summary>
public sealed class FarmUIDatasForFarmType
{
    public string sprite = "";
    public string header = "";
}

public sealed class FarmTypeSpriteMatcher
{
    public FarmType farmType;
    public FarmUIDatasForFarmType farmUIDatasForFarmType = new();
}

/// <summary>An upgrade row's text: "&lt;t1&gt;" is the value now, "&lt;t2&gt;" the value after the step.</summary>
public sealed class FarmUpgradeTypeDescriptionMatcher
{
    public FarmUpgradeType farmUpgradeType;
    public string description = "";
}

/// <summary>The farm screens' names, pictures and upgrade texts.</summary>
public sealed class FarmingUIData : Settings
{
    public List<FarmTypeSpriteMatcher> farmTypeSpriteMatchers = new();
    public List<FarmUpgradeTypeDescriptionMatcher> farmUpgradeTypeDescriptionMatcher = new();

    public static FarmingUIData LoadDefaults() => GameData.Load<FarmingUIData>("farming_ui.json");
}

/// <summary>Looks up a farm's picture and name and an upgrade's text; an entry that is missing gives none.</summary>
public sealed class FarmingUIElementsHelper
{
    private readonly Dictionary<FarmType, FarmUIDatasForFarmType> _farmMap = new();
    private readonly Dictionary<FarmUpgradeType, string> _descriptionMap = new();

    public FarmingUIElementsHelper(FarmingUIData data)
    {
        // The first entry of a type holds; a missing entry stays missing.
        foreach (var matcher in data.farmTypeSpriteMatchers)
            if (matcher?.farmUIDatasForFarmType is { } ui) _farmMap.TryAdd(matcher.farmType, ui);
        foreach (var matcher in data.farmUpgradeTypeDescriptionMatcher)
            if (matcher?.description is { } text) _descriptionMap.TryAdd(matcher.farmUpgradeType, text);
    }

    public string? GetSprite(FarmType farmType) => _farmMap.TryGetValue(farmType, out var ui) && !string.IsNullOrEmpty(ui.sprite) ? ui.sprite : null;
    public string? GetName(FarmType farmType) => _farmMap.TryGetValue(farmType, out var ui) && !string.IsNullOrEmpty(ui.header) ? ui.header : null;
    public string? GetDescription(FarmUpgradeType upgradeType) => _descriptionMap.TryGetValue(upgradeType, out var text) && !string.IsNullOrEmpty(text) ? text : null;

    /// <summary>The game's helper, held by the UI manager; none before it exists.</summary>
    public static FarmingUIElementsHelper? Current => UIManager.Instance?.farmingUIElementsHelper;
}
