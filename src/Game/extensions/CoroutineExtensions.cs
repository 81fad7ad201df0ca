using System.Collections;
using Drovane.Engine;

namespace Drovane.Game.Extensions;

public static class CoroutineExtensions
{
    /// <summary>Stops <paramref name="routine"/> on <paramref name="host"/> when both are there.</summary>
    public static void StopCoroutineSafely(this Component? host, Routine? routine)
    {
        if (host is null || routine is null) return;
        host.StopRoutine(routine);
    }

    /// <summary>Stops the stored routine, if any, then starts <paramref name="routine"/> on the host and stores its handle.</summary>
    public static void ResetCoroutine(this Component host, ref Routine? stored, IEnumerator routine)
    {
        if (stored is not null) host.StopRoutine(stored);
        stored = host.StartRoutine(routine);
    }

    /// <summary>Starts a move of <paramref name="mover"/> on <paramref name="host"/>; without a host, a warning and null.</summary>
    internal static Routine? StartMoveOn(Component? host, string hostName, Transform mover, IEnumerator routine)
    {
        if (host is null)
        {
            Log.Warning($"No {hostName} to move {mover.GameObject.Name} on.");
            return null;
        }
        return host.StartRoutine(routine);
    }
}
