/*
 * Triggers a pop-up animator when a player is standing still inside the trigger, and triggers it
 * again when the player leaves. The flag makes each animator trigger fire once per visit.
 */
using Drovane.Engine;

namespace Drovane.Game.Zones;

/// <summary>Opens a small pop-up while the player stands still near a zone.</summary>
public sealed class DropZoneLocker : Component, ITriggerStayHandler, ITriggerExitHandler
{
    public Animator? popUpAnimator;
    private bool _isPopUpOpened;

    public bool IsPopUpOpened => _isPopUpOpened;

    public void OnTriggerStay(Collider other)
    {
        if (_isPopUpOpened) return;
        var player = other.GameObject.GetComponentInParent<Player.Player>();
        // A player without a characterMovement counts as standing still.
        if (player is null || player.characterMovement is { isMoving: true }) return;
        _isPopUpOpened = true;
        popUpAnimator?.SetTrigger("Enable");
    }

    public void OnTriggerExit(Collider other)
    {
        if (!_isPopUpOpened || !other.GameObject.CompareTag(DropZoneLockFeedBacker.PlayerTag)) return;
        popUpAnimator?.SetTrigger("Disable");
        _isPopUpOpened = false;
    }
}
