
namespace Drovane.Game.Zones;

/// <summary>A zone whose rule asks for online customers takes no payment until the call center has made them.</summary>
public partial class DropZone
{
    private bool _waitsForCustomers;
    private Action? _onCustomerCountIncreased;

    /// <summary>The drop lock held while the call center has made too few online customers.</summary>
    public int CustomerLockKey => DropLockId + 3;

    public bool IsWaitingForCustomers => _waitsForCustomers;

    private void HandleCallCenterRequirement()
    {
        var rule = _dropZoneOpeningRequirement;
        if (!rule.hasRequiredCallCenterCustomerCount) return;
        dropZoneUI?.InitCallCenterCustomerText(rule.requiredCallCenterCustomerCount, CallCenterManager.CustomerCount);
        if (CallCenterManager.CustomerCount >= rule.requiredCallCenterCustomerCount) return;
        SetDropLock(true, CustomerLockKey);
        SubscribeCustomers();
    }

    private void SubscribeCustomers()
    {
        if (_waitsForCustomers) return;
        _waitsForCustomers = true;
        Subscribe(CallCenterManager.CallCenterCustomerCountIncreased, _onCustomerCountIncreased ??= OnCustomerCountIncreased);
    }

    private void UnsubscribeCustomers()
    {
        if (!_waitsForCustomers) return;
        _waitsForCustomers = false;
        Unsubscribe(CallCenterManager.CallCenterCustomerCountIncreased, _onCustomerCountIncreased!);
    }

    /// <summary>Shown again after a pause: the count may have been reached meanwhile.</summary>
    private void ResumeCallCenterRequirement()
    {
        if (!HasDropLock(CustomerLockKey)) return;
        SubscribeCustomers();
        OnCustomerCountIncreased();
    }

    private void OnCustomerCountIncreased()
    {
        if (CallCenterManager.CustomerCount < _dropZoneOpeningRequirement.requiredCallCenterCustomerCount) return;
        UnsubscribeCustomers();
        if (IsLocked)
        {
            ReleaseCustomerLock();
            return;
        }
        LookAtZone(ReleaseCustomerLock);
    }

    private void ReleaseCustomerLock()
    {
        SetDropLock(false, CustomerLockKey);
        dropZoneUI?.MakeCustomerTextGreen();
    }
}
