using Drovane.Game.Foundation;

namespace Drovane.Game.Features;

/// <summary>The online customers of the current bank's call center: a count that only grows until a bank is bought.</summary>
public sealed class CallCenterManager : Singleton<CallCenterManager>
{
    /// <summary>The online-customer count of the current bank.</summary>
    public static int CustomerCount { get; private set; }

    /// <summary>After each increase of the count.</summary>
    public static event Action? OnCallCenterCustomerCountIncreased;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        // The count belongs to this run's world.
        CustomerCount = 0;
    }

    public static void IncreaseCustomerCount(int amount = 1)
    {
        if (amount <= 0) return;
        CustomerCount += amount;
        OnCallCenterCustomerCountIncreased?.Invoke();
    }
}
