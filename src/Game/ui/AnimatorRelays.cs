using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>Told, by the state's id, once a state of the animator on its object has fully blended in.</summary>
public interface IEnterStateAnimatorBehaviourListener
{
    void OnStateEnter(int shortNameHash);
}

/// <summary>Told, by the state's id, when a state of the animator on its object has been left.</summary>
public interface IExitStateAnimatorBehaviourListener
{
    void OnStateExit(int shortNameHash);
}

/// <summary>
/// Beside an animator: tells the object's <see cref="IEnterStateAnimatorBehaviourListener"/> of a
/// state only once the blend into it is over, and not at all when the state is left during that blend.
/// </summary>
public sealed class AnimatorStateEnterNotifier : Component, IAnimatorStateListener
{
    // States entered and not yet reported, with their layers.
    private readonly List<(int Hash, int Layer)> _enteredLayers = new();

    void IAnimatorStateListener.OnStateEnter(int stateId, int layer)
    {
        if (!_enteredLayers.Contains((stateId, layer))) _enteredLayers.Add((stateId, layer));
    }

    void IAnimatorStateListener.OnStateExit(int stateId, int layer) => _enteredLayers.Remove((stateId, layer));

    /// <summary>After the animators have stepped this frame.</summary>
    protected override void LateTick()
    {
        if (_enteredLayers.Count == 0) return;
        var animator = GetComponent<Animator>();
        if (animator is null) return;
        for (int i = _enteredLayers.Count - 1; i >= 0; i--)
        {
            var (hash, layer) = _enteredLayers[i];
            if (animator.IsInTransition(layer)) continue;
            _enteredLayers.RemoveAt(i);
            GetComponent<IEnterStateAnimatorBehaviourListener>()?.OnStateEnter(hash);
        }
    }
}

/// <summary>Beside an animator: tells the object's <see cref="IExitStateAnimatorBehaviourListener"/> when a state is left.</summary>
public sealed class AnimatorStateExitNotifier : Component, IAnimatorStateListener
{
    void IAnimatorStateListener.OnStateExit(int stateId, int layer) =>
        GetComponent<IExitStateAnimatorBehaviourListener>()?.OnStateExit(stateId);
}
