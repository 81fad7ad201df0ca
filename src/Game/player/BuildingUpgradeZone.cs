using Drovane.Engine;

namespace Drovane.Game.Player;

/// <summary>The zone in front of a building that opens its upgrade popup.</summary>
public class BuildingUpgradeZone : Component
{
}
