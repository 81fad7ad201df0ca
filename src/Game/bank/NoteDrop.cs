using System.Collections;
using Drovane.Engine;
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
    private LayoutedStack<WorldMoney>? _pile;
    private int _owed;
    private int _amount;
    private float _total;
    // Which body the kept routine runs: a body left behind by a newer one ends instead of parking.
    private int _body;
    private int _bodies;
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
        _pile = pile;
        _owed = Math.Max(amount, 0);
        _amount = _owed;
        _total = totalDuration;
        _running = true;
        _waitingForRoom = false;
        // The routine of the last drop begins this one, so paying allocates nothing; it cannot while it runs this very call.
        if (_owner.TryResumeRoutine(_routine)) return;
        int body = _body = ++_bodies;
        // The first step runs inside StartRoutine and may already have started the next drop.
        var routine = _owner.StartRoutine(Run(body));
        if (run == _run) _routine = routine;
    }

    /// <summary>Ends the drop; its routine is kept for the next.</summary>
    public void Stop()
    {
        _running = false;
        _owner.StopRoutine(_routine);
        _customer = null;
        _pile = null;
    }

    /// <summary>A customer still in the scene.</summary>
    public static bool IsPresent(IServable? customer) => customer is not null && (customer is not EngineObject o || o.Exists());

    private bool IsCurrent(int run) => _running && run == _run;

    /// <summary>
    /// One drop per run, parked in between. Resumed by <see cref="Start"/>, from its park or from a yield of a
    /// drop that was stopped, it begins the drop asked for.
    /// </summary>
    private IEnumerator Run(int body)
    {
        var clock = _owner.World.Clock;
        while (true)
        {
            int run = _run;
            var customer = _customer!;
            var pile = _pile!;
            int amount = _amount;
            float total = _total;
            float interval = total / Math.Max(amount, 1);
            if (interval >= clock.DeltaTime)
            {
                while (_owed > 0)
                {
                    var step = DropOne(run, customer, pile);
                    if (step == Step.Ended) goto done;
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
                        if (step == Step.Ended) goto done;
                        if (step == Step.NoRoom) break;
                        paid++;
                    }
                    if (_owed > 0) yield return null;
                }
            }
            if (!IsCurrent(run)) goto done;
            _running = false;
            _customer = null;
            _pile = null;
            _target.OnDropFinished(customer);
        done:
            if (body != _body) yield break;
            if (run == _run) yield return Wait.Park;
        }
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
