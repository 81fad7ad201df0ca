using TalpexSdk;

namespace Drovane.Game.Run;

/// <summary>The game's remote-config record; the game's own values are read per key.</summary>
public sealed class DrovaneRemoteConfig : RemoteConfigData
{
}
