
namespace Drovane.Game.Zones;

/// <summary>
/// The spot in front of a building whose full fill opens its upgrade popup. A fill that is
/// cancelled cannot start again until the player has used the joystick.
/// </summary>
public class BuildingUpgradeZone : CloseAbleZone
{
    private readonly Action _unlockAfterJoystick;

    public BuildingUpgradeZone() => _unlockAfterJoystick = () => LockZone(false, InstanceId);

    public override void HandleZoneState(bool state, Action? onComplete = null)
    {
        base.HandleZoneState(state, onComplete);
        if (state || UIManager.Instance?.joyStickHelper is not { } joystick) return;
        LockZone(true, InstanceId);
        joystick.InvokeOnAfterCdOrCondition(_unlockAfterJoystick);
    }
}
