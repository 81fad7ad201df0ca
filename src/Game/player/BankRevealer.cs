using System.Collections;
using Drovane.Engine;
using Drovane.Game.Foundation;
using Drovane.Game.Map;

namespace Drovane.Game.Player;

/// <summary>
/// The first time a bank's scene is entered, rides the camera along a path through the bank with
/// the UI hidden and the joystick locked, then marks the bank revealed for good.
/// </summary>
public sealed class BankRevealer : Component, ISaveData
{
    public const float RevelDelay = 1.5f;
    public const string DataKeySuffix = "is_revealed";

    private const float WaitDuration = 0.2f;
    private const float BlendDuration = 0.05f;
    private const float ComingBackBlendDuration = 0.75f;

    /// <summary>Carries the object the camera follows along the reveal path.</summary>
    public SplineAnimator revealPathAnimator = null!;

    private bool _isRevealed;
    private bool _isHoldingKeys;
    private bool _hasPathStarted;
    private LookData? _lookData;
    private Routine? _sequence;

    public bool IsRevealed => _isRevealed;

    /// <summary>The bank's enum name joined to the suffix: "Bank1is_revealed".</summary>
    public string DataKey => BankTransitionManager.GetCurrentBank() + DataKeySuffix;

    private int Key => GameObject.InstanceId;

    protected override void OnCreate() => LoadData();

    protected override void OnFirstFrame()
    {
        if (!_isRevealed) Reveal();
    }

    /// <summary>An interrupted reveal lets go of the UI and the joystick and leaves the bank unrevealed.</summary>
    protected override void OnDeactivate() => Interrupt();

    /// <summary>Plays the reveal now, unless one is already on its way.</summary>
    public void Reveal()
    {
        if (_isHoldingKeys) return;
        _sequence = StartRoutine(RevealSequence());
    }

    public void SaveData() => World.Saves.Save(DataKey, _isRevealed);

    public void LoadData() => _isRevealed = World.Saves.TryLoad<bool>(DataKey, out var saved) && saved;

    private IEnumerator RevealSequence()
    {
        _isHoldingKeys = true;
        _hasPathStarted = false;
        InputManager.Instance?.SetJoystickActive(false, Key);
        yield return Wait.Seconds(RevelDelay);
        while (CameraManager.IsCameraLooking || !UIManager.IsScreenEmptyWithoutButtons || GameManager.IsScreenBlocked)
            yield return StaticWaits.HalfSecond;

        _lookData = new LookData(revealPathAnimator.Transform);
        CameraManager.LookTarget(_lookData, WaitDuration, BlendDuration,
            comingBackBlendDuration: ComingBackBlendDuration,
            onBeforeBlendStart: () => UIManager.SetUIPart(UIPartType.AllCanvases, false, Key),
            onBlendFinished: StartPath,
            waitOnBlendTillThisCondition: () => _hasPathStarted && !revealPathAnimator.IsPlaying,
            onComplete: OnLookEnded);
        _sequence = null;
    }

    private void StartPath()
    {
        revealPathAnimator.Restart();
        revealPathAnimator.Play();
        _hasPathStarted = true;
    }

    /// <summary>Also comes when the look was cut short: only a path played to its end reveals the bank.</summary>
    private void OnLookEnded()
    {
        _lookData = null;
        bool finished = _hasPathStarted && !revealPathAnimator.IsPlaying && revealPathAnimator.NormalizedTime >= 1f;
        if (finished && !IsDestroyed && IsActiveAndEnabled)
        {
            _isRevealed = true;
            SaveData();
        }
        ReleaseKeys();
    }

    private void Interrupt()
    {
        StopRoutine(_sequence);
        _sequence = null;
        if (_lookData is { } look)
        {
            _lookData = null;
            CameraManager.CancelCameraLook(look);
        }
        ReleaseKeys();
    }

    private void ReleaseKeys()
    {
        if (!_isHoldingKeys) return;
        _isHoldingKeys = false;
        UIManager.SetUIPart(UIPartType.AllCanvases, true, Key);
        InputManager.Instance?.SetJoystickActive(true, Key);
    }
}
