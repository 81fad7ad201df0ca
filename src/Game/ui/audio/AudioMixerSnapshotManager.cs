/*
 * Moves the audio mixer between snapshots over time and remembers which one was chosen last. Both
 * public ways in, to one snapshot or to a weighted blend, end in Restart, which stops the tracked
 * routine before it starts the next. The routine records the new snapshot, tells the mixer to
 * move, then waits out the duration so that IsTransitioning stays true meanwhile.
 */
using System.Collections;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>Timed changes of the mixer's mood: to one snapshot, back to the default, or to a weighted blend.</summary>
public sealed class AudioMixerSnapshotManager : Component, IGameService
{
    public static AudioMixerSnapshotManager? Instance => World.Service<AudioMixerSnapshotManager>();

    public AudioMixer? mixer;
    public AudioMixerSnapshot? defaultSnapshot;

    private float _defaultTransitionTime = 0.5f;
    private AudioMixerSnapshot? _current;
    private Routine? _transitionRoutine;

    /// <summary>Seconds a transition takes when asked with a negative time; never below 0.</summary>
    public float defaultTransitionTime
    {
        get => _defaultTransitionTime;
        set => _defaultTransitionTime = MathF.Max(0f, value);
    }

    /// <summary>The snapshot last transitioned to.</summary>
    public AudioMixerSnapshot? Current => _current;

    public bool IsTransitioning => _transitionRoutine is { IsDone: false };

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        _current = defaultSnapshot;
        // Time 0 applies it without a wait; the false is needed because _current already equals
        // this snapshot.
        if (defaultSnapshot is not null) TransitionTo(defaultSnapshot, 0f, false);
    }

    public void TransitionTo(AudioMixerSnapshot? target, float time, bool ignoreIfAlreadyCurrent)
    {
        if (target is null || (ignoreIfAlreadyCurrent && target == _current)) return;
        if (time < 0f) time = defaultTransitionTime;
        Restart(Transition(target, time, () => target.TransitionTo(time)));
    }

    public void TransitionToDefault(float time) => TransitionTo(defaultSnapshot, time, false);

    /// <summary>Blends the snapshots by weight; the one of the largest weight (the first on ties) becomes current.</summary>
    public void TransitionToWeighted(AudioMixerSnapshot[]? snapshots, float[]? weights, float time)
    {
        var m = mixer;
        if (m is null || snapshots is null || snapshots.Length == 0 || weights is null || weights.Length != snapshots.Length) return;
        // One null or foreign snapshot drops the whole request, and a transition already running
        // carries on.
        foreach (var s in snapshots)
            if (s is null || s.Mixer != m) return;
        if (time < 0f) time = defaultTransitionTime;
        // The strict comparison keeps the earlier index on ties: weights 0.4, 0.4, 0.2 make index
        // 0 current.
        int heaviest = 0;
        for (int i = 1; i < weights.Length; i++)
            if (weights[i] > weights[heaviest]) heaviest = i;
        Restart(Transition(snapshots[heaviest], time, () => m.TransitionToSnapshots(snapshots, weights, time)));
    }

    private void Restart(IEnumerator routine)
    {
        StopRoutine(_transitionRoutine);
        _transitionRoutine = null;
        var started = StartRoutine(routine);
        // A routine that finished inside StartRoutine has already cleared the field, so it must
        // not be stored again.
        if (!started.IsDone) _transitionRoutine = started;
    }

    private IEnumerator Transition(AudioMixerSnapshot target, float time, Action start)
    {
        _current = target;
        start();
        if (time > 0f) yield return Wait.Seconds(time);
        _transitionRoutine = null;
    }
}
