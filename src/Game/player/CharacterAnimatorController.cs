using Drovane.Engine;

namespace Drovane.Game.Player;

/// <summary>The pose a character takes while working at a building.</summary>
public enum BuildingAnimationType
{
    None = 0,
    CallDesk = 1,
    QueueMachine = 2,
    Checkout = 3,
    Atm = 4,
    XRay = 5,
}

/// <summary>Drives the animator of a character's model: walking blend, building poses, the scared pose.</summary>
public class CharacterAnimatorController : Component, ICharacterSetter
{
    protected static readonly int SpeedId = Animator.NameToId("Speed");
    protected static readonly int BuildingAnimationTypeId = Animator.NameToId("BuildingAnimationType");
    protected static readonly int IsScaredId = Animator.NameToId("IsScared");

    public Animator? animator;

    /// <summary>Sets the pose and advances the animator at once, so no frame shows the old pose.</summary>
    public virtual void SetBuildingAnimationType(BuildingAnimationType type)
    {
        if (!animator.Exists()) return;
        animator.SetFloat(BuildingAnimationTypeId, (int)type);
        animator.Advance(World.Clock.DeltaTime);
    }

    public virtual void SetCharacterRef(Character character) { }

    /// <summary>The walk blend, 0 standing to 1 at full speed.</summary>
    public void SetSpeed(float speed)
    {
        if (animator.Exists()) animator.SetFloat(SpeedId, speed);
    }

    public void SetScaredAnimation(bool state)
    {
        if (animator.Exists()) animator.SetBool(IsScaredId, state);
    }
}
