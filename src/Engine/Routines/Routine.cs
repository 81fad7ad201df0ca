using System.Collections;

namespace Drovane.Engine;

/// <summary>A timed routine owned by a component; it ends with the owner's deactivation or destruction.</summary>
public sealed class Routine : IWaitable
{
    private const double TimeEpsilon = 1e-6;

    private readonly IEnumerator _body;
    private IEnumerator _current;
    private Stack<IEnumerator>? _outer;
    private bool _stepping;
    private bool _ended;
    private WaitKind _kind;
    private double _until;
    private Func<bool>? _predicate;
    private bool _resumeWhenTrue;
    private IWaitable? _waitable;
    private int _endOfFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _body = body;
        _current = body;
    }

    public Component Owner { get; }

    /// <summary>The enumerator it was started with.</summary>
    public IEnumerator Body => _body;
    public bool IsDone { get; private set; }

    internal int SteppedFrame = -1;

    // Where the scheduler lists it; -1 while it is not listed.
    internal int Slot = -1;

    /// <summary>Ended at a <see cref="Wait.Park"/>, or stopped just before yielding one: resuming it begins its body's next run.</summary>
    public bool IsParked => IsDone && _atPark;

    private bool _atPark;

    /// <summary>Stopped or parked, with a body that has not ended and is not running this moment: it can be resumed.</summary>
    public bool CanResume => IsDone && !_ended && !_stepping;

    /// <summary>Its body is running this moment (the routine may already be stopped from inside).</summary>
    public bool IsStepping => _stepping;

    /// <summary>Makes a stopped routine live again on its body, which goes on from the yield where it was left.</summary>
    internal void Rearm()
    {
        IsDone = false;
        _atPark = false;
        _current = _body;
        _kind = WaitKind.NextFrame;
    }

    internal void Finish()
    {
        IsDone = true;
        _predicate = null;
        _waitable = null;
        _outer?.Clear();
    }

    /// <summary>Whether the routine is due in the main pass of this frame.</summary>
    internal bool IsDue(Clock clock) => _kind switch
    {
        WaitKind.NextFrame => true,
        WaitKind.GameTime => clock.TimeAsDouble + TimeEpsilon >= _until,
        WaitKind.RealTime => clock.RealTimeAsDouble + TimeEpsilon >= _until,
        WaitKind.Predicate => _predicate!() == _resumeWhenTrue,
        WaitKind.Waitable => _waitable!.IsDone,
        _ => false,
    };

    internal bool IsDueAtEndOfFrame(int frame) => _kind == WaitKind.EndOfFrame && _endOfFrame <= frame;

    /// <summary>Runs until the next wait or the end.</summary>
    internal void Step(Clock clock, bool inEndOfFramePass)
    {
        SteppedFrame = clock.FrameCount;
        _stepping = true;
        try
        {
            StepUntilWait(clock, inEndOfFramePass);
        }
        finally
        {
            _stepping = false;
        }
    }

    private void StepUntilWait(Clock clock, bool inEndOfFramePass)
    {
        while (!IsDone)
        {
            bool more;
            try
            {
                more = _current.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine of {Owner.Name} failed");
                _ended = true;
                Finish();
                return;
            }

            _atPark = more && _current.Current is ParkWait;
            if (IsDone) return; // stopped from inside
            if (!more)
            {
                if (_outer is { Count: > 0 })
                {
                    _current = _outer.Pop();
                    continue;
                }
                _ended = true;
                Finish();
                return;
            }

            if (Interpret(_current.Current, clock, inEndOfFramePass)) return;
        }
    }

    /// <returns>True when the routine now waits; false to keep stepping at once.</returns>
    private bool Interpret(object? yielded, Clock clock, bool inEndOfFramePass)
    {
        _predicate = null;
        _waitable = null;
        switch (yielded)
        {
            case null:
                _kind = WaitKind.NextFrame;
                return true;
            case GameSecondsWait g:
                _kind = WaitKind.GameTime;
                _until = clock.TimeAsDouble + g.Duration;
                return true;
            case VariableSecondsWait v:
                _kind = WaitKind.GameTime;
                _until = clock.TimeAsDouble + v.Duration;
                return true;
            case RealSecondsWait r:
                _kind = WaitKind.RealTime;
                _until = clock.RealTimeAsDouble + r.Duration;
                return true;
            case VariableRealSecondsWait vr:
                _kind = WaitKind.RealTime;
                _until = clock.RealTimeAsDouble + vr.Duration;
                return true;
            case EndOfFrameWait:
                _kind = WaitKind.EndOfFrame;
                _endOfFrame = inEndOfFramePass ? clock.FrameCount + 1 : clock.FrameCount;
                return true;
            case ParkWait:
                Finish();
                return true;
            case PredicateWait p:
                if (p.Condition() == p.ResumeWhenTrue) return false;
                _kind = WaitKind.Predicate;
                _predicate = p.Condition;
                _resumeWhenTrue = p.ResumeWhenTrue;
                return true;
            case IEnumerator nested:
                (_outer ??= new Stack<IEnumerator>(2)).Push(_current);
                _current = nested;
                return false;
            case IWaitable w:
                if (w.IsDone) return false;
                _kind = WaitKind.Waitable;
                _waitable = w;
                return true;
            default:
                _kind = WaitKind.NextFrame;
                return true;
        }
    }

    private enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        EndOfFrame,
        Predicate,
        Waitable,
    }
}

/// <summary>Runs every live routine once per frame, in the order they were started.</summary>
internal sealed class RoutineScheduler(World world)
{
    // A slot is emptied when its routine is resumed and listed anew at the end, so the order stays the order of starts.
    private readonly List<Routine?> _routines = new();
    private bool _inEndOfFrame;

    public int Count => _routines.Count;

    public void Start(Routine routine)
    {
        if (routine.Slot >= 0) _routines[routine.Slot] = null;
        routine.Slot = _routines.Count;
        _routines.Add(routine);
        routine.Step(world.Clock, _inEndOfFrame);
        if (routine.IsDone) routine.Owner.ForgetRoutine(routine);
    }

    public void RunMainPass()
    {
        var clock = world.Clock;
        int frame = clock.FrameCount;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r is null || r.IsDone || r.SteppedFrame == frame || !r.IsDue(clock)) continue;
            r.Step(clock, inEndOfFramePass: false);
            if (r.IsDone) r.Owner.ForgetRoutine(r);
        }
    }

    public void RunEndOfFramePass()
    {
        var clock = world.Clock;
        int frame = clock.FrameCount;
        _inEndOfFrame = true;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r is null || r.IsDone || !r.IsDueAtEndOfFrame(frame)) continue;
            r.Step(clock, inEndOfFramePass: true);
            if (r.IsDone) r.Owner.ForgetRoutine(r);
        }
        _inEndOfFrame = false;
    }

    /// <summary>Drops finished routines and empty slots, keeping the order of the rest.</summary>
    public void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r is null) continue;
            if (r.IsDone)
            {
                r.Slot = -1;
                continue;
            }
            r.Slot = kept;
            _routines[kept++] = r;
        }
        if (kept < _routines.Count) _routines.RemoveRange(kept, _routines.Count - kept);
    }
}
