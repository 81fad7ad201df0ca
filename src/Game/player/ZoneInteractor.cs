using Drovane.Engine;

namespace Drovane.Game.Player;

/// <summary>
/// The player's side of the zones. Zones refuse the player while any condition entry is false;
/// the movement entry is false while the player walks, so no zone takes a moving player.
/// </summary>
public sealed class ZoneInteractor : Component, IPlayerAttachment, ICharacterSetter, IZoneInteractable
{
    private readonly Dictionary<PlayerCanInteractConditionTypes, bool> _canInteractStates = new();
    private bool _wasMoving;

    public bool isPlayerInteractedWithSnappedBuilding;

    /// <summary>Raised when the player takes or leaves a snapped building's seat.</summary>
    public event Action<bool>? onPlayerInteractedWithSnappedBuilding;

    public Player? Player { get; set; }

    public Dictionary<PlayerCanInteractConditionTypes, bool> CanInteractStates => _canInteractStates;

    /// <summary>The movement's turning body.</summary>
    public Transform? RotateTransform => Player?.characterMovement?.dynamicObject;

    public void SetCharacterRef(Character character) => Player = character as Player;

    protected override void OnCreate() => UpdateCanInteractState(PlayerCanInteractConditionTypes.CanInteractBecauseMovement, true);

    /// <summary>A player that does not hand itself over is the one on this object.</summary>
    protected override void OnFirstFrame() => Player ??= GetComponent<Player>();

    /// <summary>Follows the movement only when it changes, so other callers' entries stand meanwhile.</summary>
    protected override void Tick()
    {
        bool moving = Player?.characterMovement is { isMoving: true };
        if (moving == _wasMoving) return;
        _wasMoving = moving;
        UpdateCanInteractState(PlayerCanInteractConditionTypes.CanInteractBecauseMovement, !moving);
    }

    public void UpdateCanInteractState(PlayerCanInteractConditionTypes type, bool value) => _canInteractStates[type] = value;

    public void OnPlayerInteractedWithSnappedBuilding(bool value)
    {
        if (value == isPlayerInteractedWithSnappedBuilding) return;
        isPlayerInteractedWithSnappedBuilding = value;
        onPlayerInteractedWithSnappedBuilding?.Invoke(value);
    }

    public void Interact(Zone zone) { }

    public void CancelInteraction() { }
}
