using Drovane.Engine;

namespace Drovane.Game.Run;

/// <summary>Holds the object under which proximity-culled objects gather.</summary>
public sealed class FrustumManager : Singleton<FrustumManager>
{
    public Transform? activatorParent;
}
