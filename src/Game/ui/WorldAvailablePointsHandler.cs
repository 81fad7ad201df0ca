using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>The bank's free floor spots for rewarded pickups and the investor.</summary>
public class WorldAvailablePointsHandler : Component
{
}
