namespace Drovane.Engine;

/// <summary>
/// Waits a routine can yield. A wait object holds only its setting, so one instance can be
/// shared by any number of routines. Yielding null waits for the next frame; yielding an
/// enumerator runs it as a nested routine; yielding an <see cref="IWaitable"/> waits until it is done.
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    public static readonly EndOfFrameWait EndOfFrame = new();

    /// <summary>
    /// Ends the routine here but keeps its body where it is: <see cref="Component.TryResumeRoutine"/> goes on
    /// after this yield, so one routine serves every run of an endless body.
    /// </summary>
    public static readonly ParkWait Park = new();

    public static GameSecondsWait Seconds(float seconds) => new(seconds);
    public static RealSecondsWait RealSeconds(float seconds) => new(seconds);
    public static PredicateWait Until(Func<bool> condition) => new(condition, until: true);
    public static PredicateWait While(Func<bool> condition) => new(condition, until: false);
}

/// <summary>Seconds of game time: stands still while the time scale is 0.</summary>
public sealed class GameSecondsWait(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}

/// <summary>
/// Seconds of game time set afresh before each yield, for a routine that waits a new time each round
/// (a drawn interval, a pace that depends on the count). The time is read when it is yielded, so one
/// instance serves every round, and any routine that sets it just before yielding it.
/// </summary>
public sealed class VariableSecondsWait : Wait
{
    public float Duration { get; private set; }

    public VariableSecondsWait Of(float seconds)
    {
        Duration = seconds;
        return this;
    }
}

/// <summary>Seconds of real time, whatever the time scale.</summary>
public sealed class RealSecondsWait(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}

/// <summary>Seconds of real time set afresh before each yield; see <see cref="VariableSecondsWait"/>.</summary>
public sealed class VariableRealSecondsWait : Wait
{
    public float Duration { get; private set; }

    public VariableRealSecondsWait Of(float seconds)
    {
        Duration = seconds;
        return this;
    }
}

/// <summary>Resumes after every component's late tick of this frame.</summary>
public sealed class EndOfFrameWait : Wait
{
    internal EndOfFrameWait() { }
}

/// <summary>See <see cref="Wait.Park"/>.</summary>
public sealed class ParkWait : Wait
{
    internal ParkWait() { }
}

public sealed class PredicateWait(Func<bool> condition, bool until) : Wait
{
    public Func<bool> Condition { get; } = condition;
    public bool ResumeWhenTrue { get; } = until;
}
