namespace TalpexSdk;

/// <summary>The SDK's remote-config record; the game extends it with its own.</summary>
public class RemoteConfigData
{
}
