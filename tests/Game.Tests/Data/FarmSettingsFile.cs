using Drovane.Game.Map;

namespace Drovane.Game.Tests.Data;

/// <summary>The shipped farm table, for records built from it.</summary>
public static class FarmSettingsFile
{
    public static FarmBuildingData Market() => FarmSettings.LoadDefaults().farmBuildingsData.Find(f => f.farmType == FarmType.Market)!;
}
