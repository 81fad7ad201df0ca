namespace Drovane.Engine;

/// <summary>
/// Placed on one state of a controller: told when an animator starts and stops playing that state,
/// in the same order as <see cref="IAnimatorStateListener"/> (and before those listeners). One
/// instance serves every animator that plays the controller, in every world, so it keeps no state
/// of its own: what it acts on it finds through the animator it is handed.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layer) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layer) { }
}
