using Drovane.Engine;

namespace Drovane.Game.Player;

/// <summary>A part of a character that is handed its character once, when the character is created.</summary>
public interface ICharacterSetter
{
    void SetCharacterRef(Character character);
}

/// <summary>A component that works for the character it was handed.</summary>
public interface ICharacterAttachment
{
    Character? Character { get; set; }
}

/// <summary>A component that belongs to the player only.</summary>
public interface IPlayerAttachment
{
    Player? Player { get; set; }
}

/// <summary>
/// A walking figure: it owns a movement and an animator controller and hands itself to them
/// once, at creation, so that its parts never have to search for it.
/// </summary>
public class Character : Component
{
    public CharacterAnimatorController? characterAnimatorController;
    public CharacterMovement? characterMovement;

    protected override void OnCreate() => SetAttachmentRefs();

    public virtual void SetAttachmentRefs()
    {
        if (characterMovement.Exists()) characterMovement.SetCharacterRef(this);
        if (characterAnimatorController.Exists()) characterAnimatorController.SetCharacterRef(this);
    }
}
