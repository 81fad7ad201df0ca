using Drovane.Engine;

namespace Drovane.Game.Run;

/// <summary>Holds the object under which proximity-culled objects gather.</summary>
public sealed class FrustumManager : Component, IGameService
{
    public static FrustumManager? Instance => World.Service<FrustumManager>();

    public Transform? activatorParent;
}
