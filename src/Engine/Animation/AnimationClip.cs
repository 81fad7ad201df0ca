namespace Drovane.Engine;

/// <summary>A named handler called when a clip's playback passes <see cref="Time"/> (0 to 1 of the clip).</summary>
public readonly record struct AnimationClipEvent(float Time, string Handler);

/// <summary>
/// A clip as the animator sees it: a name, a length in seconds, whether it loops, and its timed
/// events. The host draws the pose; the clip carries no keyframes.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationClipEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // A clip of no length has no normalized time to run through.
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip needs a length above 0.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }

    /// <summary>In time order.</summary>
    public IReadOnlyList<AnimationClipEvent> Events => _events;

    /// <summary>Adds an event at <paramref name="normalizedTime"/> (0 to 1) that calls <paramref name="handler"/>.</summary>
    public AnimationClip AddEvent(float normalizedTime, string handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(handler);
        if (normalizedTime < 0f || normalizedTime > 1f)
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "Event times run from 0 to 1.");
        int at = _events.Count;
        while (at > 0 && _events[at - 1].Time > normalizedTime) at--;
        _events.Insert(at, new AnimationClipEvent(normalizedTime, handler));
        return this;
    }
}

/// <summary>Told of clip events of the animator on its object.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string handler);
}

/// <summary>
/// Told when the animator on its object starts and stops playing a state. When one state ends and
/// another starts in the same instant, the exit comes first; a blended change calls the new state's
/// enter when the blend starts and the old state's exit when it ends.
/// </summary>
public interface IAnimatorStateListener
{
    void OnStateEnter(int stateId, int layer) { }
    void OnStateExit(int stateId, int layer) { }
}
