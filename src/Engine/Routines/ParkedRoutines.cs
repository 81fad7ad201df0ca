using System.Collections;

namespace Drovane.Engine;

/// <summary>
/// The routines of one endless body that parks after each run (<see cref="Wait.Park"/>), for a component that
/// may have several runs going at once, such as timers. A run resumes a parked routine, or starts a new one
/// while every kept one is busy, so runs allocate nothing once there are enough. What a run needs is set on
/// the owner before <see cref="Run"/>: the body reads it in its first step, which runs inside the call.
/// </summary>
public sealed class ParkedRoutines(Component owner, Func<IEnumerator> body)
{
    private readonly List<Routine> _kept = new(2);

    public Routine Run()
    {
        for (int i = _kept.Count - 1; i >= 0; i--)
        {
            var r = _kept[i];
            if (r.IsParked)
            {
                if (owner.TryResumeRoutine(r)) return r;
                continue;
            }
            // Stopped in the middle of a run, by the owner's deactivation or its own end: of no use any more.
            if (r.IsDone && !r.IsStepping) _kept.RemoveAt(i);
        }
        var started = owner.StartRoutine(body());
        _kept.Add(started);
        return started;
    }
}
