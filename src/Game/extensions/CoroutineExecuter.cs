using System.Collections;
using Drovane.Engine;

namespace Drovane.Game.Extensions;

/// <summary>Calls after a delay or at the end of the frame, on a host component whose life bounds them.</summary>
public static class CoroutineExecuter
{
    private static readonly EndOfFrameWait EndOfFrame = Wait.EndOfFrame;

    /// <summary>Runs <paramref name="action"/> once after <paramref name="duration"/> seconds of real time (<paramref name="ignoreTimeScale"/>) or game time, unless the host is deactivated or destroyed first.</summary>
    public static Routine InvokeDelayed(Component host, float duration, Action action, bool ignoreTimeScale = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        return host.StartRoutine(Delayed(duration, action, ignoreTimeScale));
    }

    public static Routine InvokeAfterFrame(Component host, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return host.StartRoutine(AfterFrame(action));
    }

    private static IEnumerator Delayed(float duration, Action action, bool ignoreTimeScale)
    {
        yield return ignoreTimeScale ? Wait.RealSeconds(duration) : Wait.Seconds(duration);
        action();
    }

    private static IEnumerator AfterFrame(Action action)
    {
        yield return EndOfFrame;
        action();
    }
}
