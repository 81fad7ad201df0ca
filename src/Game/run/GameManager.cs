/*
 * Keeps game-wide state that other code reaches through static members, which forward to the
 * current Instance. Pausing and screen blocking are both held under integer keys, so several
 * callers can hold them at once and each releases its own. Without an Instance the pause, room and
 * blocker calls do nothing, and their queries answer false. OnCreate also counts the launch and
 * saves it, and buying a bank returns the room to Bank.
 */
using Drovane.Engine;
using Drovane.Game.Map;

namespace Drovane.Game.Run;

/// <summary>The saved launch record.</summary>
public sealed class LocalGameData
{
    public int sessionCount;
}

/// <summary>
/// Game-wide state: the frame rate, the launch counter, pause under keys, the current room,
/// the local default settings and whether the screen is free for a popup.
/// </summary>
[ExecutionOrder(-334)]
public sealed class GameManager : Component, IGameService
{
    public static GameManager? Instance => World.Service<GameManager>();

    public const string LocalGameDataKey = "local_game_datas";
    public const int DebugPanelPauseKey = 12512312;

    public SettingsContainer allSettings = new();
    public RoomType currentRoomType = RoomType.Bank;

    private readonly KeyedLockSet _pauseLocks = new();
    /// <summary>
    /// A set, so adding the same key twice still needs only one removal, and the screen stays
    /// blocked until the last key has gone.
    /// </summary>
    private readonly HashSet<int> _screenShowBlockerIds = new();

    public static event Action<RoomType>? OnRoomChanged { add => RoomChanged.Add(value); remove => RoomChanged.Remove(value); }
    public static readonly EventSlot<Action<RoomType>> RoomChanged = new(nameof(OnRoomChanged));

    private sealed class RunState
    {
        public LocalGameData Data = new();
    }

    public static LocalGameData LocalGameData
    {
        get => RunServices.Current.Get<RunState>().Data;
        private set => RunServices.Current.Get<RunState>().Data = value;
    }

    public static bool IsScreenBlocked => Instance is { } m && m._screenShowBlockerIds.Count > 0;

    /// <summary>No non-conflictable screen is open, no camera look plays, no side scene is current and nothing blocks the screen.</summary>
    public static bool IsScreenNiceToShowSomething =>
        !UIManager.IsAnyNonConflictAbleContentsOpened
        && !Player.CameraManager.IsCameraLooking
        && !GameSceneManager.IsAnySideSceneOpened
        && !IsScreenBlocked;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The base call can destroy a duplicate manager; stopping here keeps it from counting the
        // same launch a second time.
        if (IsDestroyed) return;
        var saves = World.Saves;
        LocalGameData = saves.Load(LocalGameDataKey, new LocalGameData());
        World.Clock.TargetFrameRate = 60;
        // Raised after loading and before saving, so the first launch stores 1 and a stored 4
        // becomes 5.
        LocalGameData.sessionCount++;
        saves.Save(LocalGameDataKey, LocalGameData);
    }

    protected override void OnActivate() => SubscribeWhileActive(BankTransitionManager.BankBought, OnBankBought);

    private void OnBankBought(Bank.BankType bank) => ChangeRoomType(RoomType.Bank);

    public static void PauseGame(int key)
    {
        var m = Instance;
        // The clock is touched only when Set reports true for this key.
        if (m is null || !m._pauseLocks.Set(false, key)) return;
        m.World.Clock.TimeScale = 0f;
    }

    public static void ResumeGame(int key)
    {
        var m = Instance;
        if (m is null || !m._pauseLocks.Set(true, key)) return;
        // Releasing one key is not enough: with keys 1 and 2 both pausing, resuming 1 leaves the
        // time scale at 0 until 2 is released too.
        if (m._pauseLocks.IsOn) m.World.Clock.TimeScale = 1f;
    }

    /// <summary>Whether <paramref name="key"/> is among the keys holding the game paused.</summary>
    public static bool IsPausedBy(int key) => Instance is { } m && m._pauseLocks.Holds(key);

    public static bool IsPaused => Instance is { } m && !m._pauseLocks.IsOn;

    public static void ChangeRoomType(RoomType roomType)
    {
        var m = Instance;
        // Choosing the room already current raises no event.
        if (m is null || m.currentRoomType == roomType) return;
        // Stored before the event, so a handler that reads currentRoomType sees the new room.
        m.currentRoomType = roomType;
        RoomChanged.Handlers?.Invoke(roomType);
    }

    public static void SetBlockingScreenShow(bool state, int key)
    {
        var m = Instance;
        if (m is null) return;
        if (state) m._screenShowBlockerIds.Add(key);
        else m._screenShowBlockerIds.Remove(key);
    }
}
