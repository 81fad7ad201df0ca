using System.Collections;
using Drovane.Engine;
using Drovane.Game.Foundation;
using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>The building a <see cref="NoteDrop"/> pays for.</summary>
public interface INoteDropTarget
{
    /// <summary>Puts one of the customer's notes on the pile; called only while the pile has room.</summary>
    void DropNote(IServable customer);

    /// <summary>A note is due but the pile is full: the drop holds it until the pile has room.</summary>
    void OnWaitingForRoom();

    /// <summary>Every note of the drop is on the pile.</summary>
    void OnDropFinished(IServable customer);
}

/// <summary>
/// Pays a customer's notes onto a pile over a total drop time: one note per interval, or, when the
/// interval is shorter than a frame, the notes due by the elapsed time each frame. A note is taken
/// only while the pile has room; a full pile holds the drop until a note leaves it, so every note owed
/// lands. A customer that is gone pays no more. Runs as a timed routine of its owner.
/// </summary>
public sealed class NoteDrop
{
    private readonly Component _owner;
    private readonly INoteDropTarget _target;
    private readonly VariableSecondsWait _interval = new();
    private Routine? _routine;
    private IServable? _customer;
    private int _owed;
    private int _run;
    private bool _running;
    private bool _waitingForRoom;

    public NoteDrop(Component owner, INoteDropTarget target)
    {
        _owner = owner;
        _target = target;
    }

    public bool IsRunning => _running && (_routine is null || !_routine.IsDone);

    /// <summary>Notes of the running drop not yet on the pile.</summary>
    public int Owed => IsRunning ? _owed : 0;

    /// <summary>The customer paying, while the drop runs.</summary>
    public IServable? Customer => IsRunning ? _customer : null;

    /// <summary>Starts paying <paramref name="amount"/> notes over <paramref name="totalDuration"/> game seconds, ending any drop in progress.</summary>
    public void Start(IServable customer, LayoutedStack<WorldMoney> pile, int amount, float totalDuration)
    {
        Stop();
        int run = ++_run;
        _customer = customer;
        _owed = Math.Max(amount, 0);
        _running = true;
        _waitingForRoom = false;
        // The first step runs inside StartRoutine and may already have started the next drop.
        var routine = _owner.StartRoutine(Run(run, customer, pile, _owed, totalDuration));
        if (run == _run) _routine = routine;
    }

    public void Stop()
    {
        _running = false;
        _owner.StopRoutine(_routine);
        _routine = null;
        _customer = null;
    }

    /// <summary>A customer still in the scene.</summary>
    public static bool IsPresent(IServable? customer) => customer is not null && (customer is not EngineObject o || o.Exists());

    private bool IsCurrent(int run) => _running && run == _run;

    private IEnumerator Run(int run, IServable customer, LayoutedStack<WorldMoney> pile, int amount, float total)
    {
        var clock = _owner.World.Clock;
        float interval = total / Math.Max(amount, 1);
        if (interval >= clock.DeltaTime)
        {
            while (_owed > 0)
            {
                var step = DropOne(run, customer, pile);
                if (step == Step.Ended) yield break;
                if (step == Step.NoRoom) yield return null;
                else yield return _interval.Of(interval);
            }
        }
        else
        {
            // Several notes a frame, never more than are owed.
            float elapsed = 0f;
            int paid = 0;
            while (_owed > 0)
            {
                elapsed += clock.DeltaTime;
                int due = total > 0f ? Math.Min(amount, (int)MathF.Floor(elapsed / total * amount)) : amount;
                while (paid < due)
                {
                    var step = DropOne(run, customer, pile);
                    if (step == Step.Ended) yield break;
                    if (step == Step.NoRoom) break;
                    paid++;
                }
                if (_owed > 0) yield return null;
            }
        }
        if (!IsCurrent(run)) yield break;
        _running = false;
        _customer = null;
        _target.OnDropFinished(customer);
    }

    private Step DropOne(int run, IServable customer, LayoutedStack<WorldMoney> pile)
    {
        if (!IsCurrent(run)) return Step.Ended;
        if (!IsPresent(customer) || !pile.Exists())
        {
            _running = false;
            return Step.Ended;
        }
        if (pile.IsFull)
        {
            if (!_waitingForRoom)
            {
                _waitingForRoom = true;
                _target.OnWaitingForRoom();
            }
            return IsCurrent(run) ? Step.NoRoom : Step.Ended;
        }
        _waitingForRoom = false;
        _owed--;
        _target.DropNote(customer);
        return IsCurrent(run) ? Step.Dropped : Step.Ended;
    }

    private enum Step
    {
        Dropped,
        NoRoom,
        Ended,
    }
}
