/*
 * Watches the wallet and, once money is at capacity, turns the camera to the vault and shows a
 * text. OnCreate loads the delay and the cooldown and builds the waits from them. The first frame
 * starts one endless routine that polls the money, waits until the player is outside the vault,
 * looks and cools down. The camera's callbacks raise the static event and tell the routine through
 * _lookDone that the look is over.
 */
using System.Collections;
using Drovane.Engine;
using Drovane.Game.Player;
using Drovane.Game.UI;
using Newtonsoft.Json;

namespace Drovane.Game.Bank;

public sealed class BankCapacityControllerData
{
    [JsonProperty("show_max_bank_capacity_delay")]
    public float showMaxBankCapacityDelay = 2f;

    [JsonProperty("show_max_bank_capacity_cooldown")]
    public float showMaxBankCapacityCoolDown = 60f;

    /// <summary>
    /// Gives null when both times pass their checks, otherwise the problem of the first one that
    /// does not.
    /// </summary>
    public static string? FindProblem(BankCapacityControllerData d) =>
        RemoteRecordChecks.Delay.Check(d.showMaxBankCapacityDelay, "show_max_bank_capacity_delay")
        ?? RemoteRecordChecks.Duration.Check(d.showMaxBankCapacityCoolDown, "show_max_bank_capacity_cooldown");
}

/// <summary>Shows the player the full vault with a camera look and a text while money is at capacity.</summary>
public sealed class BankCapacityController : Component, IRemoteSettable
{
    public const string RemoteKey = "show_max_bank_capacity_data";
    public const string VaultFullText = "Vault is full!";
    public const float StartDelay = 5f;
    public const float NotFullCheck = 3f;
    public const float LookCheck = 0.1f;

    public static event Action? OnMaxCapacityCamShowed { add => MaxCapacityCamShowed.Add(value); remove => MaxCapacityCamShowed.Remove(value); }
    public static readonly EventSlot<Action> MaxCapacityCamShowed = new(nameof(OnMaxCapacityCamShowed));

    public Vault? vault;
    private BankCapacityControllerData _bankCapacityControllerData = new();
    private GameSecondsWait _showCamCd = Wait.Seconds(0f);
    private GameSecondsWait _showCamDelay = Wait.Seconds(0f);
    private readonly GameSecondsWait _startWait = Wait.Seconds(StartDelay);
    private readonly GameSecondsWait _notFullWait = Wait.Seconds(NotFullCheck);
    private readonly GameSecondsWait _lookWait = Wait.Seconds(LookCheck);
    private bool _lookDone;

    public string RemoteDataKey => RemoteKey;

    private static bool IsMoneyMaxed => CurrencyManager.IsMaxed(CurrencyType.Money);

    /// <summary>
    /// Counts as outside the vault while the player or its handler is missing, so the routine does
    /// not wait for them.
    /// </summary>
    private static bool IsPlayerInVault => GlobalObjectManager.Instance?.player?.moneyTransporterHandler?.IsInVault ?? false;

    protected override void OnCreate()
    {
        LoadRemoteData();
        // The waits take their seconds from the loaded settings, so the load must come first.
        _showCamDelay = Wait.Seconds(_bankCapacityControllerData.showMaxBankCapacityDelay);
        _showCamCd = Wait.Seconds(_bankCapacityControllerData.showMaxBankCapacityCoolDown);
    }

    public void LoadRemoteData()
    {
        // If the remote record is missing or fails its check, the game's local settings apply, and
        // without a GameManager the 2 s and 60 s defaults stay.
        if (RemoteManager.TryGetRemoteObject<BankCapacityControllerData>(RemoteKey, out var remote, BankCapacityControllerData.FindProblem) && remote is not null)
            _bankCapacityControllerData = remote;
        else if (GameManager.Instance is { } gm)
            _bankCapacityControllerData = gm.allSettings.otherSettings.bankCapacityControllerData;
    }

    protected override void OnFirstFrame() => StartRoutine(ShowWhenFull());

    private IEnumerator ShowWhenFull()
    {
        yield return _startWait;
        var notInVault = Wait.Until(() => !IsPlayerInVault);
        while (true)
        {
            while (!IsMoneyMaxed) yield return _notFullWait;
            yield return notInVault;
            yield return _showCamDelay;
            // Money may have been spent during the delay; the round then starts over with no look
            // and no cooldown.
            if (!IsMoneyMaxed) continue;
            var look = new LookData(vault?.lookPoint ?? vault?.Transform ?? Transform);
            // Still true from the previous look, it would end the loop below at once.
            _lookDone = false;
            CameraManager.LookTarget(look, 1f, 1f, zoom: false, onBlendFinished: OnLookArrived, onComplete: OnLookDone,
                shouldWaitBeforeComingBack: true, lockInput: true, skipReturnIfQueued: true);
            while (!_lookDone)
            {
                if (!IsMoneyMaxed)
                {
                    CameraManager.CancelCameraLook(look);
                    // Leaves only the inner loop, so a cancelled look is followed by the cooldown
                    // just like a finished one.
                    break;
                }
                yield return _lookWait;
            }
            yield return _showCamCd;
        }
    }

    private static void OnLookArrived()
    {
        MaxCapacityCamShowed.Handlers?.Invoke();
        // The event goes out either way; only the text is held back while a side scene is open.
        if (!GameSceneManager.IsAnySideSceneOpened) UIManager.Instance?.uiTextFeedBacker?.ShowFeedback(VaultFullText, maxFontSize: 55f);
    }

    private void OnLookDone() => _lookDone = true;
}
