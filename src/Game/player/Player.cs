using Drovane.Engine;

namespace Drovane.Game.Player;

/// <summary>
/// The character the user steers. Its creation runs before the ordinary components, so its
/// attachments already hold it when their own creation and first-frame hooks run.
/// </summary>
[ExecutionOrder(-1)]
public sealed class Player : Character
{
    public PlayerSpecificModelHandler? playerSpecificModelHandler;
    public IMoneyTransporter? moneyTransporterHandler;
    public PlayerTransformHandlerForBankType? playerTransformHandlerForBankType;

    public PlayerMovement? PlayerMovement => characterMovement as PlayerMovement;
    public PlayerAnimatorController? PlayerAnimatorController => characterAnimatorController as PlayerAnimatorController;

    /// <summary>Hands the player to its movement and animator, then to each present attachment in a fixed order.</summary>
    public override void SetAttachmentRefs()
    {
        base.SetAttachmentRefs();
        // The order is fixed: an attachment may rely on the ones before it already holding the player.
        ICharacterSetter?[] attachments =
        [
            playerSpecificModelHandler,
            moneyTransporterHandler as ICharacterSetter,
            playerTransformHandlerForBankType,
        ];
        foreach (var attachment in attachments)
            if (attachment is Component c && c.Exists()) attachment.SetCharacterRef(this);
    }
}
