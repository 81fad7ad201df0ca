using System.Numerics;
using Drovane.Game.Bank;

namespace Drovane.Game.Player;

/// <summary>The camera's local tuning: one framing per bank, the lens, and the map's overhead view.</summary>
public sealed class CameraSettings : Settings
{
    public List<CameraDataBankTypeMatcher> matchers = new();
    public OrthoCameraData defaultMapSelectionCamData = new();
    public float defaultFov = 45f;
    public List<Vip.PrivateTaskCamDataTypeMatcher> privateTaskCamDataTypeMatchers = Vip.PrivateTaskCamDataTypeMatcher.Defaults();
}

public sealed class CameraDataBankTypeMatcher
{
    public BankType bankType;
    public CameraData cameraData = new();
}

/// <summary>A fixed orthographic view: position, rotation (Euler degrees) and half-height.</summary>
public sealed class OrthoCameraData
{
    public Vector3 position;
    public Vector3 rotation;
    public int size = 20;
}
