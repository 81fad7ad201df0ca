using Drovane.Engine;
using Drovane.Game.Bank;

namespace Drovane.Game.UI;

/// <summary>Shows the building's model for its upgrade level: the ladder is split evenly over the models, lowest first.</summary>
public sealed class UpgradeableBuildingModelAdjuster : Component
{
    /// <summary>The models, lowest level first; exactly one is shown.</summary>
    public List<GameObject> meshes = new();

    public BuildingType buildingType;
    public BuildingUpgradeType buildingUpgradeType;

    protected override void OnActivate()
    {
        SubscribeWhileActive(BuildingUpgradeManager.Upgraded, OnUpgraded);
        Apply();
    }

    private void OnUpgraded(BuildingType building, BuildingUpgradeType type, float value)
    {
        if (building == buildingType && type == buildingUpgradeType) Apply();
    }

    private void Apply()
    {
        if (meshes.Count == 0) return;
        int shown = MeshIndex(meshes.Count,
            BuildingUpgradeManager.GetCurrentLevelOfAnUpgrade(buildingType, buildingUpgradeType),
            BuildingUpgradeManager.GetMaxLevelOfAnUpgrade(buildingType, buildingUpgradeType));
        for (int i = 0; i < meshes.Count; i++)
            if (meshes[i].Exists()) meshes[i].SetActive(i == shown);
    }

    /// <summary>Which of <paramref name="count"/> models a level shows.</summary>
    internal static int MeshIndex(int count, int level, int maxLevel)
    {
        int step = count <= 1 ? 0 : maxLevel / (count - 1);
        return Math.Min(level / Math.Max(step, 1), count - 1);
    }
}
