using System.Collections;
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Map;

namespace Drovane.Game.Bank;

/// <summary>A point the reveal path passes and what its caption says there.</summary>
public readonly record struct RevealStop(Vector3 position, string text);

/// <summary>
/// The first time a bank's scene is entered, rides the camera along a path through the bank with
/// the UI hidden and the joystick locked, then marks the bank revealed for good. A caption names what
/// the camera passes; a click or a key press skips the rest of the ride.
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

    /// <summary>Shown while the ride runs: the bank's name and what the camera passes.</summary>
    public GameObject? caption;
    public UIText? captionTitle;
    public UIText? captionLine;
    public List<RevealStop> stops = new();

    private static readonly Engine.Key[] SkipKeys = Enum.GetValues<Engine.Key>().Where(k => k != Engine.Key.None).ToArray();

    private int _stopShown = -1;
    private bool _isSkipping;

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

    /// <summary>Whether the ride is on its way or about to start (the stick is held for it).</summary>
    public bool IsRevealing => _isHoldingKeys;

    protected override void Tick()
    {
        if (!_isHoldingKeys) return;
        if (!_isSkipping && IsSkipPressed()) Skip();
        if (caption is { ActiveSelf: true }) ShowNearestStop();
    }

    private bool IsSkipPressed()
    {
        var input = World.Input;
        if (input.PointerDown) return true;
        foreach (var key in SkipKeys)
            if (input.WasPressed(key)) return true;
        return false;
    }

    /// <summary>Ends the ride here: the camera goes back to the player, and the bank counts as revealed.</summary>
    public void Skip()
    {
        if (!_isHoldingKeys || _isSkipping) return;
        _isSkipping = true;
        if (_lookData is null)
        {
            // Not on screen yet: there is nothing to come back from.
            StopRoutine(_sequence);
            _sequence = null;
            _isRevealed = true;
            SaveData();
            ReleaseKeys();
            return;
        }
        if (_hasPathStarted) EndPath();
    }

    private void EndPath()
    {
        revealPathAnimator.Pause();
        revealPathAnimator.NormalizedTime = 1f;
    }

    private void ShowNearestStop()
    {
        if (captionLine is null || stops.Count == 0) return;
        var at = revealPathAnimator.Transform.Position;
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < stops.Count; i++)
        {
            float d = Vector3.DistanceSquared(stops[i].position, at);
            if (d >= best) continue;
            best = d;
            nearest = i;
        }
        if (nearest == _stopShown) return;
        _stopShown = nearest;
        captionLine.Text = stops[nearest].text;
    }

    private void SetCaption(bool shown)
    {
        if (caption is null) return;
        _stopShown = -1;
        caption.SetActive(shown);
        if (shown) ShowNearestStop();
    }

    private IEnumerator RevealSequence()
    {
        _isHoldingKeys = true;
        _isSkipping = false;
        _hasPathStarted = false;
        InputManager.Instance?.SetJoystickActive(false, Key);
        yield return Wait.Seconds(RevelDelay);
        while (CameraManager.IsCameraLooking || !UIManager.IsScreenEmptyWithoutButtons || GameManager.IsScreenBlocked)
            yield return StaticWaits.HalfSecond;

        _lookData = new LookData(revealPathAnimator.Transform);
        CameraManager.LookTarget(_lookData, WaitDuration, BlendDuration,
            comingBackBlendDuration: ComingBackBlendDuration,
            onBeforeBlendStart: () =>
            {
                UIManager.SetUIPart(UIPartType.AllCanvases, false, Key);
                SetCaption(true);
            },
            onBlendFinished: StartPath,
            waitOnBlendTillThisCondition: () => _hasPathStarted && !revealPathAnimator.IsPlaying,
            onComplete: OnLookEnded);
        _sequence = null;
    }

    private void StartPath()
    {
        revealPathAnimator.Restart();
        _hasPathStarted = true;
        if (_isSkipping) EndPath();
        else revealPathAnimator.Play();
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
        _isSkipping = false;
        SetCaption(false);
        UIManager.SetUIPart(UIPartType.AllCanvases, true, Key);
        InputManager.Instance?.SetJoystickActive(true, Key);
    }
}
