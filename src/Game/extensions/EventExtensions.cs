namespace Drovane.Game.Extensions;

/// <summary>
/// Notification helpers over multicast delegates. A notification that is a C# <c>event</c>
/// can be passed by reference only from inside its declaring class, which then offers the operation.
/// </summary>
public static class EventExtensions
{
    /// <summary>
    /// Afterwards the notification calls <paramref name="handler"/> first and then its previous handlers
    /// in their order.
    /// </summary>
    public static void SubscribeAsFirst<TDelegate>(ref TDelegate? notification, TDelegate handler) where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(handler);
        notification = (TDelegate?)Delegate.Combine(handler, notification);
    }

    /// <summary>
    /// True when some entry of the notification's call list has the same method and the same target
    /// object as <paramref name="handler"/>; false when either is missing.
    /// </summary>
    public static bool ContainsHandler(this Delegate? notification, Delegate? handler)
    {
        if (notification is null || handler is null) return false;
        foreach (var entry in notification.GetInvocationList())
        {
            if (entry.Method == handler.Method && ReferenceEquals(entry.Target, handler.Target)) return true;
        }
        return false;
    }

    /// <summary>
    /// True when one of the notification's listeners calls a method named <paramref name="methodName"/> on
    /// <paramref name="target"/>. Scenes are authored in code here, so there is no separate set of listeners
    /// set in the editor: every entry of the call list counts.
    /// </summary>
    public static bool ContainsListener(this Delegate? notification, object? target, string? methodName)
    {
        if (notification is null || target is null || string.IsNullOrEmpty(methodName)) return false;
        foreach (var entry in notification.GetInvocationList())
        {
            if (ReferenceEquals(entry.Target, target) && entry.Method.Name == methodName) return true;
        }
        return false;
    }
}
