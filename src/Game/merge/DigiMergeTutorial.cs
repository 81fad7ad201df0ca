/*
 * Runs the merge lesson as a coroutine that calls Step once a frame, while events from the manager
 * and the ball slots move it from the merge to the ball placement. Step first keeps the start and
 * end targets valid, then moves a point along the arc with the hand chasing it, and plays the
 * press and release animations at the two ends. The progress t links these parts: at 0 or below
 * the opening plays, and at 1 the closing may play and set it back to 0. CompleteTutorial is the
 * common way out, and it stops the animation, hides the hint, frees the locks and drops the
 * listeners.
 */
using System.Collections;
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Merge;

/// <summary>
/// The merge game's first lesson: two +1 numbers are put on the board and a hand drags from one to the other until
/// the player merges them, then from a number to a free ball slot until a ball is placed. Until then drops are held
/// and, before the merge, the ball slots are locked. The merge step is saved apart, so a player who merged and
/// left meets only the ball step. Both locks belong to the open scene and go with it.
/// </summary>
public sealed class DigiMergeTutorial : BaseTutorial, ISaveData2, IRunService
{
    public const string SaveKey = "is_digi_tutorial_completed";
    public const string MergeStepKey = "is_digi_tutorial_merge_step_completed";
    /// <summary>
    /// The opening and closing share this id, so one Kill stops whichever is playing.
    /// </summary>
    public const int TweenID = 51231;
    /// <summary>
    /// Length of each leg of an animation. The opening has four (fade in, wait, press, wait), so
    /// the hand sets off after 0.8 seconds; the closing also takes 0.8.
    /// </summary>
    public const float StepSeconds = 0.2f;
    public const float PressScale = 0.75f;
    public const float PressAngle = -25f;
    /// <summary>How close the hand comes to the end before it lets go.</summary>
    public const float ReleaseGap = 5f;

    public UIRect tutorialLerpTarget = null!;
    public UIRect lerpToLerpTarget = null!;
    public Transform animateObject = null!;
    public UIImage handImage = null!;
    public CanvasGroup pointyObject = null!;
    /// <summary>Marks the ball slot to drop on, kept over it.</summary>
    public UIRect followerFromUI = null!;
    public float lerpSpeed = 135f;

    private Transform? _tutorialStartTarget;
    private Transform? _tutorialEndTarget;
    /// <summary>
    /// The ball slot that followerFromUI is kept over; null until the ball step has chosen one.
    /// </summary>
    private Transform? _followed;
    private bool _isMerged;
    private bool _isBallSlotsLocked;
    private bool _isDroppingMoneyLocked;

    /// <summary>
    /// Progress along the arc from start to end. It also decides which animation Step may start, so
    /// setting it changes more than the position.
    /// </summary>
    private float t;
    private bool openingAnimPlaying, closingAnimPlaying, isBallPlaced;
    private DigiNumberSlot? startLerpSlot, endLerpSlot, numberReplaceSlot;
    private DigiBallSlot? ballReplaceSlot;
    /// <summary>
    /// Each flag tells that the carried number is now the start of the hint, the first in the ball
    /// step and the second in the merge step. They let a pick-up or a drop be noticed once, on the
    /// frame it changes.
    /// </summary>
    private bool isInCarrierForReplace, startTargetIsBallCarrier;
    private DigiNumberSlotsController? _numbers;
    private DigiBallSlotsController? _balls;
    private DigiBallCarrier? _carrier;
    private DigiMergeManager? _manager;

    private readonly Action<Digi> _onDigiMerged;
    private readonly Action<DigiBall> _onDigiBallPlaced;
    private readonly Action _openingDone, _closingDone, _openingKilled, _closingKilled;

    public DigiMergeTutorial()
    {
        _onDigiMerged = OnDigiMerged;
        _onDigiBallPlaced = OnDigiBallPlaced;
        // Slightly above 0, because Step would play the opening again on the next frame if t were
        // still 0.
        _openingDone = () => { openingAnimPlaying = false; t = 0.01f; };
        // A killed sequence never reaches its closing callback, so the flag is cleared here too;
        // left set, it would keep the point from advancing.
        _openingKilled = () => openingAnimPlaying = false;
        _closingDone = OnClosingDone;
        _closingKilled = () => closingAnimPlaying = false;
    }

    public static DigiMergeTutorial? Instance => World.Service<DigiMergeTutorial>();

    /// <summary>While set, ball slots take, give, swap and merge nothing. Only an open merge scene's tutorial sets it.</summary>
    public static bool IsBallSlotsLocked => Instance is { _isBallSlotsLocked: true };

    /// <summary>While set, the money dropper holds its drops.</summary>
    public static bool IsDroppingMoneyLocked => Instance is { _isDroppingMoneyLocked: true };

    public override string DataKey => SaveKey;
    public string DataKey2 => MergeStepKey;
    public bool IsMergeStepCompleted => _isMerged;
    public float Progress => t;
    public Transform? StartTarget => _tutorialStartTarget;
    public Transform? EndTarget => _tutorialEndTarget;
    public DigiBallSlot? BallTarget => ballReplaceSlot;

    public void LoadData2() => _isMerged = World.Saves.TryLoad<bool>(MergeStepKey, out var merged) && merged;
    public void SaveData2() => World.Saves.Save(MergeStepKey, _isMerged);

    protected override void OnCreate()
    {
        LoadData2();
        HideHint();
    }

    // The locks hold the open scene only: nothing of the lesson outlives it.
    protected override void OnDeactivate()
    {
        ReleaseLocks();
        StopListening();
    }

    protected override void HandleStartTutorial()
    {
        // Both locks are set before the sequence starts. If the merge was made in an earlier
        // visit, HandleOnMergedStep frees the ball slots again as the sequence sets up.
        _isBallSlotsLocked = true;
        _isDroppingMoneyLocked = true;
        StartTutorial();
    }

    private void ReleaseLocks()
    {
        _isBallSlotsLocked = false;
        _isDroppingMoneyLocked = false;
    }

    /// <summary>
    /// May be called at any time and more than once: the sources are null until the sequence has
    /// found them, and removing a handler that is not attached does nothing.
    /// </summary>
    private void StopListening()
    {
        if (_manager is not null) _manager.OnDigiMergedWithDigi -= _onDigiMerged;
        if (_balls is not null) _balls.OnDigiSlotPlaced -= _onDigiBallPlaced;
    }

    private void HideHint()
    {
        followerFromUI.GameObject.SetActive(false);
        lerpToLerpTarget.GameObject.SetActive(false);
        tutorialLerpTarget.GameObject.SetActive(false);
        _followed = null;
    }

    /// <summary>
    /// Before the merge only a +1 number counts, since the lesson is about joining two of those;
    /// afterwards any number will do for the ball slot. It takes a DigiPlaceBase so that board
    /// slots and the carrier go through the same test.
    /// </summary>
    private bool GetNumberDigiCondition(DigiPlaceBase? place) =>
        place is { IsOccupied: true, Shown: { } d } && (_isMerged || (d.digiType == DigiType.Increase && d.value == 1f));

    private int CountQualifying()
    {
        int n = 0;
        if (_numbers is null) return 0;
        foreach (var s in _numbers.slots) if (GetNumberDigiCondition(s)) n++;
        return n;
    }

    protected override IEnumerator TutorialSeq()
    {
        _numbers = DigiUIManager.Instance?.digiNumberSlotsController;
        _balls = DigiUIManager.Instance?.digiBallSlotsController;
        _manager = DigiMergeManager.Instance;
        _carrier = _manager?.digiBallCarrier;
        if (_numbers is null || _balls is null || _manager is null || _carrier is null)
        {
            CompleteTutorial();
            yield break;
        }
        t = 0f;
        openingAnimPlaying = closingAnimPlaying = isBallPlaced = false;
        startLerpSlot = endLerpSlot = numberReplaceSlot = null;
        ballReplaceSlot = null;

        if (!_isMerged)
        {
            int n = CountQualifying();
            // Tops the board up to two +1 numbers: with none it adds two, with one it adds one.
            // The recount below sees whether the board really took them.
            for (int i = n; i < 2; i++) _manager.AddNewDigiWithThisType(DigiType.Increase);
            if (CountQualifying() < 2)
            {
                // A board full of other numbers: nothing to teach with.
                CompleteTutorial();
                yield break;
            }
            if (!TryHandleStartEndTarget()) yield break;
            // Attached only after the targets are set, because OnDigiMerged compares the merged
            // number with those two slots.
            _manager.OnDigiMergedWithDigi += _onDigiMerged;
        }
        _balls.OnDigiSlotPlaced += _onDigiBallPlaced;

        // Starting at 1 keeps the first Step from playing the opening. The hand is still invisible
        // from ResetHand and fades in once t has come back to 0, as OnClosingDone sets it.
        t = 1f;
        tutorialLerpTarget.GameObject.SetActive(true);
        lerpToLerpTarget.GameObject.SetActive(true);
        if (_tutorialStartTarget is { } start) tutorialLerpTarget.AnchoredPosition = PointOf(start);
        lerpToLerpTarget.AnchoredPosition = tutorialLerpTarget.AnchoredPosition;
        ResetHand();
        isInCarrierForReplace = false;
        startTargetIsBallCarrier = false;
        // A player who merged in an earlier visit enters at the ball step; its slots are then
        // chosen by KeepBallTargets on the first Step.
        if (_isMerged) HandleOnMergedStep();

        yield return Wait.EndOfFrame;
        while (Step(World.Clock.DeltaTime)) yield return Wait.EndOfFrame;
    }

    private void ResetHand()
    {
        animateObject.LocalScale = Vector3.One;
        animateObject.LocalRotation = Quaternion.Identity;
        pointyObject.Alpha = 0f;
        handImage.Color = handImage.Color.WithAlpha(0f);
    }

    /// <summary>One frame of the hint; false when the lesson is over.</summary>
    private bool Step(float dt)
    {
        if (isBallPlaced)
        {
            CompleteTutorial();
            return false;
        }
        if (!openingAnimPlaying && t <= 0f) PlayOpening();
        // Targets are checked before anything moves, because a pick-up, drop or merge since the
        // last frame may have emptied a slot. The follower is moved next, as it is the end of the
        // arc in the ball step and Move reads its position.
        if (!(_isMerged ? KeepBallTargets() : KeepMergeTargets())) return false;
        if (_followed is { } followed) followerFromUI.AnchoredPosition = PointOf(followed);
        float gap = Move(dt);
        if (!closingAnimPlaying && gap <= ReleaseGap && t >= 1f) PlayClosing();
        return true;
    }

    private bool CarrierQualifies => GetNumberDigiCondition(_carrier);

    /// <summary>
    /// Handles three changes: a +1 number was picked up, the carried one was put down, or a target
    /// slot lost its number with nothing suitable in hand. While a +1 number is carried the slots
    /// are not checked, since one of them is empty by then.
    /// </summary>
    private bool KeepMergeTargets()
    {
        if (!startTargetIsBallCarrier && CarrierQualifies)
        {
            startTargetIsBallCarrier = true;
            _tutorialStartTarget = _carrier!.digiInside.Transform;
            // The number carried came from the end: the way now leads to where the start number still lies.
            if (endLerpSlot is { IsOccupied: false }) _tutorialEndTarget = startLerpSlot?.Transform;
            HandleT();
        }
        else if (startTargetIsBallCarrier && !CarrierQualifies)
        {
            startTargetIsBallCarrier = false;
            if (!TryHandleStartEndTarget()) return Fail();
            HandleT();
        }
        else if (!startTargetIsBallCarrier && (!GetNumberDigiCondition(startLerpSlot) || !GetNumberDigiCondition(endLerpSlot)))
        {
            if (!TryHandleStartEndTarget()) return Fail();
            HandleT();
        }
        return true;
    }

    /// <summary>
    /// A number picked up becomes the start while the ball slot stays the end. New targets are
    /// sought when the ball slot is taken or was never chosen, when the number to move is gone, or
    /// when the carried number was put down without a ball being placed.
    /// </summary>
    private bool KeepBallTargets()
    {
        if (_carrier!.IsOccupied && !isInCarrierForReplace)
        {
            isInCarrierForReplace = true;
            _tutorialStartTarget = _carrier.digiInside.Transform;
            HandleT();
        }
        if (ballReplaceSlot is null || !ballReplaceSlot.IsBought || ballReplaceSlot.IsOccupied
            || (!isInCarrierForReplace && !GetNumberDigiCondition(numberReplaceSlot))
            || (!_carrier.IsOccupied && isInCarrierForReplace))
        {
            if (!TryGetBallPlaceTargets()) return Fail();
            _followed = ballReplaceSlot!.Transform;
            followerFromUI.AnchoredPosition = PointOf(_followed);
            _tutorialStartTarget = numberReplaceSlot!.Transform;
            _tutorialEndTarget = followerFromUI.Transform;
            HandleT();
            // Cleared so that a number still in the carrier is taken up as the start again on the
            // next frame.
            isInCarrierForReplace = false;
        }
        return true;
    }

    private bool Fail()
    {
        HandleFailButStillCompleteTutorial();
        return false;
    }

    /// <summary>Moves the travelling point along the arc and the hand after it; the hand's gap to the point.</summary>
    private float Move(float dt)
    {
        // Without both targets the gap is the largest float, so Step cannot take the hand as
        // arrived and play the closing.
        if (_tutorialStartTarget is not { } s || _tutorialEndTarget is not { } e) return float.MaxValue;
        var start = PointOf(s);
        var end = PointOf(e);
        // The point waits while the hand presses or lets go, but its position is still worked out
        // each frame, so the hint follows targets that move.
        if (!openingAnimPlaying && !closingAnimPlaying) t = DigiHintArc.Advance(t, start, end, dt, lerpSpeed);
        var point = DigiHintArc.Point(start, end, t);
        tutorialLerpTarget.AnchoredPosition = point;
        var hand = lerpToLerpTarget.AnchoredPosition;
        hand = Vector2.Lerp(hand, point, DigiHintArc.ChaseFraction(Vector2.Distance(hand, point), dt));
        lerpToLerpTarget.AnchoredPosition = hand;
        return Vector2.Distance(hand, point);
    }

    private void PlayOpening()
    {
        // The kill comes before the flag is set, because the killed sequence's callback clears the
        // flag and would otherwise undo it.
        Tween.Kill(TweenID);
        openingAnimPlaying = true;
        Tween.Sequence().SetId(TweenID).SetLink(GameObject)
            .Append(Tween.Fade(handImage, 1f, StepSeconds))
            .AppendInterval(StepSeconds)
            .Append(Tween.Scale(animateObject, new Vector3(PressScale), StepSeconds))
            .Join(Tween.LocalRotate(animateObject, new Vector3(0f, 0f, PressAngle), StepSeconds))
            .Join(Tween.Fade(pointyObject, 1f, StepSeconds))
            .AppendInterval(StepSeconds)
            .AppendCallback(_openingDone)
            .OnKill(_openingKilled);
    }

    private void PlayClosing()
    {
        Tween.Kill(TweenID);
        closingAnimPlaying = true;
        Tween.Sequence().SetId(TweenID).SetLink(GameObject)
            .Append(Tween.Scale(animateObject, Vector3.One, StepSeconds))
            .Join(Tween.LocalRotate(animateObject, Vector3.Zero, StepSeconds))
            .Join(Tween.Fade(pointyObject, 0f, StepSeconds))
            .AppendInterval(StepSeconds)
            .Append(Tween.Fade(handImage, 0f, StepSeconds))
            .AppendInterval(StepSeconds)
            .AppendCallback(_closingDone)
            .OnKill(_closingKilled);
    }

    private void OnClosingDone()
    {
        closingAnimPlaying = false;
        if (_tutorialStartTarget is { } start) tutorialLerpTarget.AnchoredPosition = PointOf(start);
        lerpToLerpTarget.AnchoredPosition = tutorialLerpTarget.AnchoredPosition;
        t = 0f;
    }

    /// <summary>After a change of targets the hint goes on from how far its point already is.</summary>
    private void HandleT()
    {
        if (_tutorialStartTarget is not { } s || _tutorialEndTarget is not { } e) return;
        t = DigiHintArc.ProgressOf(tutorialLerpTarget.AnchoredPosition, PointOf(s), PointOf(e));
    }

    /// <summary>The first two qualifying board slots; an incomplete pair keeps the old targets while the board has slots left.</summary>
    private bool TryHandleStartEndTarget()
    {
        var slots = _numbers!.slots;
        DigiNumberSlot? start = null, end = null;
        foreach (var s in slots)
        {
            if (!GetNumberDigiCondition(s)) continue;
            if (start is null) start = s;
            else
            {
                end = s;
                break;
            }
        }
        if (start is not null && end is not null)
        {
            startLerpSlot = start;
            endLerpSlot = end;
            _tutorialStartTarget = start.Transform;
            _tutorialEndTarget = end.Transform;
            return true;
        }
        // Counts slots, not free ones. On a board of 12 with one suitable number, 12 - 1 = 11 is
        // above 0, so the old targets stay and the next frames search again. On a board of one
        // slot holding a +1 number, 1 - 1 = 0 ends the lesson, as a pair can never form.
        if (slots.Count - (start is null ? 0 : 1) > 0) return true;
        CompleteTutorial();
        return false;
    }

    /// <summary>The second ball slot when the row has three or more and it is free, else the first free bought one; and a number to put there.</summary>
    private bool TryGetBallPlaceTargets()
    {
        var balls = _balls!.slots;
        // A ball slot that is still bought and free is kept, and so is a number that still
        // qualifies, so the hint does not switch targets without need. With two ball slots, or the
        // second of three taken, the search runs from the first.
        if (ballReplaceSlot is null || !ballReplaceSlot.IsBought || ballReplaceSlot.IsOccupied)
        {
            ballReplaceSlot = null;
            if (balls.Count >= 3 && balls[1] is { IsBought: true, IsOccupied: false } second) ballReplaceSlot = second;
            else
                foreach (var b in balls)
                    if (b is { IsBought: true, IsOccupied: false })
                    {
                        ballReplaceSlot = b;
                        break;
                    }
        }
        if (!GetNumberDigiCondition(numberReplaceSlot))
        {
            numberReplaceSlot = null;
            foreach (var s in _numbers!.slots)
                if (GetNumberDigiCondition(s))
                {
                    numberReplaceSlot = s;
                    break;
                }
        }
        return ballReplaceSlot is not null && numberReplaceSlot is not null;
    }

    private void OnDigiMerged(Digi merged)
    {
        // Merges elsewhere on the board do not count; the merged number must lie in one of the two
        // slots the hand was showing.
        if (merged != startLerpSlot?.digiInside && merged != endLerpSlot?.digiInside) return;
        _isMerged = true;
        // Saved at once, so leaving before the ball is placed does not bring the merge step back.
        SaveData2();
        // Stops the press or release in progress and hides the hand, so that with t at 0 the ball
        // step begins with an opening of its own.
        Tween.Kill(TweenID);
        ResetHand();
        t = 0f;
        HandleOnMergedStep();
    }

    /// <summary>
    /// Opens the ball slots, which the player now needs, while the money drops stay held until the
    /// lesson completes or the scene goes. The end of the arc becomes the follower, which
    /// KeepBallTargets ties to a ball slot.
    /// </summary>
    private void HandleOnMergedStep()
    {
        if (_manager is not null) _manager.OnDigiMergedWithDigi -= _onDigiMerged;
        followerFromUI.GameObject.SetActive(true);
        _tutorialEndTarget = followerFromUI.Transform;
        _isBallSlotsLocked = false;
    }

    private void OnDigiBallPlaced(DigiBall _)
    {
        isBallPlaced = true;
        CompleteTutorial();
        if (_balls is not null) _balls.OnDigiSlotPlaced -= _onDigiBallPlaced;
    }

    private void HandleFailButStillCompleteTutorial()
    {
        StopListening();
        CompleteTutorial();
    }

    /// <summary>
    /// Reached from the sequence, from the merge and ball checks and from the ball event, so each
    /// part must bear being run again. Stopping the routines comes last, after the hint, the locks
    /// and the base class are dealt with.
    /// </summary>
    public override void CompleteTutorial()
    {
        Tween.Kill(TweenID);
        HideHint();
        ReleaseLocks();
        StopListening();
        base.CompleteTutorial();
        StopAllRoutines();
    }

    /// <summary>A target's centre in the hint's canvas units (origin bottom left).</summary>
    private Vector2 PointOf(Transform target)
    {
        if (target.GameObject.GetComponent<UIRect>() is not { } rect || rect.Canvas is not { } theirs) return Vector2.Zero;
        var screen = World.Input.ScreenSize;
        var (min, max) = rect.CanvasRect(theirs.CanvasSize(screen));
        var pixels = (min + max) * 0.5f * theirs.ScaleFactor(screen);
        return tutorialLerpTarget.Canvas is { } mine ? pixels / mine.ScaleFactor(screen) : pixels;
    }
}
