using System.Collections;
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Vip;

/// <summary>The player's side of the escort: slower, in the VIP-room outfit, watched for leaving the carpet.</summary>
public sealed class PlayerCustomerEscorter : Component, IPlayerAttachment, ICharacterSetter
{
    /// <summary>The point the VIP follows, a step behind the player.</summary>
    public Transform? customerPos;
    public PlayerGroundChecker? groundChecker;
    private bool _isEnteredRoom;

    // The player hands its fixed set of parts its reference; these find it themselves.
    private Player.Player? _player;
    public Player.Player? Player { get => _player ??= GetComponent<Player.Player>(); set => _player = value; }
    public bool IsEscorting { get; private set; }

    public void SetCharacterRef(Character character) => Player = character as Player.Player;

    private int SpeedKey => InstanceId;

    public static float CarpetSpeedMultiplier => GameManager.Instance?.allSettings.otherSettings.speedMultiplierWhenPlayerInCarpet ?? 0.5f;

    public void SetEscorting(bool state)
    {
        if (IsEscorting == state || _isEnteredRoom) return;
        IsEscorting = state;
        Player?.PlayerAnimatorController?.SetEscorting(state);
        Player?.PlayerMovement?.SetSpeedMultiplier(SpeedKey, state ? CarpetSpeedMultiplier : 1f);
        SkinManager.ChangeSkin(state ? SkinType.PrivateRoom : SkinType.Bank);
        groundChecker?.SetControllingCarpetArea(state);
    }

    public void HandleRoomEntered()
    {
        if (_isEnteredRoom) return;
        IsEscorting = false;
        _isEnteredRoom = true;
        Player?.PlayerAnimatorController?.SetEscorting(false);
        Player?.PlayerMovement?.SetSpeedMultiplier(SpeedKey, 1f);
        groundChecker?.SetControllingCarpetArea(false);
        SkinManager.ChangeSkin(GameManager.Instance?.currentRoomType == RoomType.PrivateBank ? SkinType.PrivateRoom : SkinType.Bank);
    }

    /// <summary>Ready for the next visit; an escort still running is ended as if dropped.</summary>
    public void Reset()
    {
        if (IsEscorting) SetEscorting(false);
        IsEscorting = false;
        _isEnteredRoom = false;
    }
}

/// <summary>Watches the player's feet while escorting: fewer than two of them on the carpet means the carpet was left.</summary>
public sealed class PlayerGroundChecker : Component, IPlayerAttachment, ICharacterSetter
{
    public const int CarpetArea = 8;
    public const float SampleReach = 0.1f;
    public const int FeetNeeded = 2;

    public List<Transform> foots = new();
    private bool _isChecking;
    private Routine? _checkRoutine;

    public event Action? onPlayerLeftPrivateBankArea;

    // The player hands its fixed set of parts its reference; these find it themselves.
    private Player.Player? _player;
    public Player.Player? Player { get => _player ??= GetComponent<Player.Player>(); set => _player = value; }
    public bool IsChecking => _isChecking;

    public void SetCharacterRef(Character character) => Player = character as Player.Player;

    public void SetControllingCarpetArea(bool state)
    {
        if (_isChecking == state) return;
        _isChecking = state;
        StopRoutine(_checkRoutine);
        _checkRoutine = state ? StartRoutine(Check()) : null;
    }

    /// <summary>How many of the feet stand on the carpet's area.</summary>
    public int FeetOnCarpet()
    {
        if (NavSurface.Current is not { } surface) return foots.Count;
        float height = Transform.Position.Y;
        int on = 0;
        foreach (var foot in foots)
        {
            var at = foot.Position with { Y = height };
            if (surface.SamplePosition(at, out _, SampleReach, CarpetArea)) on++;
        }
        return on;
    }

    private IEnumerator Check()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (FeetOnCarpet() >= FeetNeeded) continue;
            onPlayerLeftPrivateBankArea?.Invoke();
            _checkRoutine = null;
            yield break;
        }
    }
}
