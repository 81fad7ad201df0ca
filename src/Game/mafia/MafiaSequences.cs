/*
 * Plays the staged helicopter scenes of a mafia visit: the arrival, the departure after a won raid
 * and the robbery after a lost one. MafiaEntranceSequence hides the men and has HelicopterAnimator
 * land; that component's door timer calls back into OnDoorOpened, which brings the men out.
 * MafiaSuccessSequence and MafiaFailSequence end with the men hidden and the helicopter high up,
 * and the next entrance resets both through Prepare. All three sequences work on the helicopter
 * and men held by a MafiaSpawner, in routines spread over many frames. Where a camera leads, a
 * flag (_isComplete or _finishedWaiting) holds it on the scene until the routine sets that flag.
 */
using System.Collections;
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Mafia;

/// <summary>The helicopter: it lands, opens its door for the mafia, and rises away; its rotor turns while it is shown.</summary>
public sealed class HelicopterAnimator : Component
{
    public const float LandingHeight = 10f;
    public const float LandingSeconds = 2.6f;
    /// <summary>
    /// Counted from the start of the landing, not from touchdown: with a 2.6 s descent the door
    /// opens 0.4 s after the body is down. Keep it above LandingSeconds, or the men come out while
    /// the body is still in the air.
    /// </summary>
    public const float DoorOpenSeconds = 3f;

    public MafiaEntranceSequence? mafiaEntranceSequence;
    /// <summary>The body that descends; the rotor spins on it.</summary>
    public Transform? body;
    public Transform? rotor;
    public AudioSource? helicopterAudioSource;
    public bool flying;

    private TweenHandle _landing;
    private TweenHandle _door;

    public bool IsLanding => _landing.IsActive && !_landing.IsComplete;

    /// <summary>The landing: the body comes down onto the pad, and the door opens a little after touchdown.</summary>
    public void Land()
    {
        // A repeated call restarts the landing; a door timer left over from the previous call
        // would bring the men out early.
        _landing.Kill();
        _door.Kill();
        if (body is { } b)
        {
            b.LocalPosition = new Vector3(0f, LandingHeight, 0f);
            _landing = b.DoLocalMove(Vector3.Zero, LandingSeconds).SetEase(Ease.OutQuad).SetLink(GameObject);
        }
        // Scheduled even when there is no body to move, because the men's appearance depends on
        // this call and not on the descent.
        _door = Tween.DelayedCall(DoorOpenSeconds, OnDoorOpen).SetLink(GameObject);
        PlayAudio();
    }

    public void OnDoorOpen() => mafiaEntranceSequence?.OnDoorOpened();

    public void PlayAudio()
    {
        if (helicopterAudioSource is { } a && !a.IsPlaying) a.Play();
    }

    public void StopAudio() => helicopterAudioSource?.Stop();

    protected override void OnDeactivate()
    {
        // Without this, a helicopter hidden in mid-landing could still open its door later and
        // send the men out.
        _landing.Kill();
        _door.Kill();
        StopAudio();
    }

    protected override void Tick()
    {
        // Degrees per second scaled by the frame time, so the speed doesn't depend on the frame
        // rate: 1440 is four turns a second in flight, 900 is two and a half otherwise.
        if (rotor is { } r) r.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, (flying ? 1440f : 900f) * Angles.Deg2Rad * World.Clock.DeltaTime);
    }
}

/// <summary>
/// The mafia's arrival: the helicopter lands, the men jump out, walk to their places and throw the bag.
/// The first visit rides a cinematic camera along the room behind letterbox bars; later visits only glance at the men.
/// </summary>
public sealed class MafiaEntranceSequence : Component
{
    public const float RideSeconds = 3f;

    public Transform lookTarget = null!;
    public AudioMixerSnapshot? entranceSnapshot;
    public HelicopterAnimator? helicopterAnimator;
    public SplinePath? splinePath;
    public MafiaSpawner mafiaSpawner = null!;
    public Transform? defaultHelicopterPos;
    public List<MafiaCharacter> moneyThrowingMafiaCharacters = new();
    public ParticleSystem? moneyThrowParticle;

    /// <summary>
    /// Starts true so that IsComplete doesn't report a running entrance before the first one is
    /// played.
    /// </summary>
    private bool _isComplete = true;
    private Routine? _spawn;

    public bool IsComplete => _isComplete;

    /// <summary>
    /// Resets the stage for either entrance and must run before ShowAndLand, which activates the
    /// helicopter that is hidden here. The men stay hidden until the door opens. Without a
    /// defaultHelicopterPos the helicopter keeps the position the last departure left it in.
    /// </summary>
    private void Prepare()
    {
        AudioMixerSnapshotManager.Instance?.TransitionTo(entranceSnapshot, 0.5f, true);
        var heli = mafiaSpawner.helicopter;
        heli?.GameObject.SetActive(false);
        foreach (var c in mafiaSpawner.mafiaCharacters) c.GameObject.SetActive(false);
        foreach (var c in moneyThrowingMafiaCharacters) c.mafiaAnimatorController?.ShowBag(true);
        if (heli is not null && defaultHelicopterPos is { } pose) heli.SetPositionAndRotation(pose.Position, pose.Rotation);
    }

    private void ShowAndLand()
    {
        mafiaSpawner.helicopter?.GameObject.SetActive(true);
        helicopterAnimator?.Land();
    }

    /// <summary>The full entrance of the first visit.</summary>
    public void PlayMafiaEntranceSequence(Action onComplete)
    {
        Prepare();
        if (splinePath is { } path) lookTarget.Position = path.PositionAt(0f);
        // Cleared before the camera request, whose wait condition reads this flag; if it were
        // still true, the camera would have nothing to wait for.
        _isComplete = false;
        // With no camera manager there are no blend callbacks to drive the scene, so the landing
        // and the timed routine start at once.
        if (CameraManager.Instance is null)
        {
            ShowAndLand();
            StartRoutine(CheckHellySequence(onComplete));
            return;
        }
        // The landing starts as the blend begins and the ride along the path when the blend has
        // finished, so the helicopter is already coming down as the ride starts.
        // CheckHellySequence later sets _isComplete, which releases the camera.
        CameraManager.LookTarget(new LookData(lookTarget), 0.5f, 1f, zoom: true, zoomValue: 0.75f,
            onBeforeBlendStart: () =>
            {
                ShowAndLand();
                Bars()?.Open();
            },
            onBlendFinished: () => StartRoutine(CheckHellySequence(onComplete)),
            waitOnBlendTillThisCondition: () => _isComplete,
            shouldWaitBeforeComingBack: true, lockInput: true, skipReturnIfQueued: true);
    }

    private static MovieEffect? Bars() => UIManager.Instance?.cinematicEffectHandler?.movieEffect.OrNull();

    private IEnumerator CheckHellySequence(Action onComplete)
    {
        for (float left = RideSeconds; left > 0f;)
        {
            left -= World.Clock.DeltaTime;
            // The time is reduced before the position is set, so the last pass has left at or
            // below zero and the clamp puts the target exactly on the path's end. Halfway, left =
            // 1.5 gives 1 - 1.5 / 3 = 0.5.
            if (splinePath is { } path) lookTarget.Position = path.PositionAt(Math.Clamp(1f - left / RideSeconds, 0f, 1f));
            yield return null;
        }
        yield return StaticWaits.ThreeSeconds;
        // Yielded, so the bars stay open until the throw has finished; the short entrance starts
        // the same routine without waiting for it.
        yield return MoneyThrow();
        yield return StaticWaits.HalfSecond;
        Bars()?.Close();
        yield return Wait.Seconds(0.3f);
        _isComplete = true;
        onComplete();
    }

    /// <summary>The short entrance of every later visit; the raid starts 9 s after it began.</summary>
    public void PlayMafiaEntranceSequenceWithoutCamera(Action onComplete)
    {
        Prepare();
        ShowAndLand();
        _isComplete = false;
        StartRoutine(Short(onComplete));
    }

    /// <summary>
    /// Runs on fixed waits: the glance at 6 s, the throw at 8 s, completion at 9 s. The door opens
    /// 3 s in and the men follow at half-second steps, so the second man has been out for about 2.5
    /// s when the camera turns to him.
    /// </summary>
    private IEnumerator Short(Action onComplete)
    {
        yield return StaticWaits.FiveSeconds;
        yield return StaticWaits.OneSecond;
        // The glance needs a second man; with fewer it looks at whoever is there, or not at all.
        var list = mafiaSpawner.mafiaCharacters;
        var watched = list.Count > 1 ? list[1] : list.Count > 0 ? list[0] : null;
        if (watched is not null && CameraManager.Instance is not null)
            CameraManager.LookTarget(new LookData(watched.Transform), 3f, 1f, zoom: true, zoomValue: 1f,
                shouldWaitBeforeComingBack: true, lockInput: true, skipReturnIfQueued: true);
        yield return StaticWaits.OneSecond;
        yield return StaticWaits.OneSecond;
        // Started beside this routine rather than yielded, so onComplete comes one second later
        // even if bags are still in the air.
        StartRoutine(MoneyThrow());
        yield return StaticWaits.OneSecond;
        _isComplete = true;
        onComplete();
    }

    /// <summary>The door opened: the men jump out one after another and walk to their places.</summary>
    public void OnDoorOpened()
    {
        // A spawn still in progress is stopped first; two at once would warp men who are already
        // walking back to the helicopter.
        if (_spawn is { IsDone: false } s) StopRoutine(s);
        _spawn = StartRoutine(SpawnCharacters());
    }

    /// <summary>
    /// Brings the men out half a second apart, so the third appears one second after the first. The
    /// list is enumerated across those waits, so it must not gain or lose men until the routine
    /// ends.
    /// </summary>
    private IEnumerator SpawnCharacters()
    {
        var heli = mafiaSpawner.helicopter;
        foreach (var c in mafiaSpawner.mafiaCharacters)
        {
            c.GameObject.SetActive(true);
            // Each man is moved to the helicopter before his walk is ordered, so that the walk
            // starts there and not where he last stood.
            if (heli is not null) c.Agent?.Warp(heli.Position);
            c.mafiaAnimatorController?.JumpDown();
            if (c.Agent is { } agent) agent.Speed = 1.8f;
            c.isLookingForwardOnComplete = true;
            c.mafiaCharacterMovement?.MoveToIdlePosition();
            yield return StaticWaits.HalfSecond;
        }
    }

    /// <summary>Lasts until the last bag has landed.</summary>
    public IEnumerator MoneyThrow()
    {
        foreach (var c in moneyThrowingMafiaCharacters) c.ForceLookForward();
        yield return StaticWaits.HalfSecond;
        foreach (var c in moneyThrowingMafiaCharacters)
        {
            // A hidden man throws nothing but still takes his tenth of a second, so the rhythm
            // depends on the size of the list.
            if (c.GameObject.ActiveInHierarchy) c.mafiaAnimatorController?.ThrowMoney();
            yield return StaticWaits.OneInTenSecond;
        }
        // Covers the release and flight of the last bag, whose throw began a tenth of a second
        // earlier. This wait also runs when the list is empty.
        yield return Wait.Seconds(MafiaRoomBuilder.ThrowReleaseSeconds + MafiaCharacter.BagFlightSeconds);
    }

    public void PlayThrowParticle() => moneyThrowParticle?.Play();
}

/// <summary>A won raid: the men walk back and jump in, the prize flies from the helicopter to the wallet, the helicopter rises.</summary>
public sealed class MafiaSuccessSequence : Component
{
    public const float RiseHeight = 20f;
    public const float RiseSeconds = 3f;

    public HelicopterAnimator? helicopterAnimator;
    public MafiaSpawner mafiaSpawner = null!;

    public void PlayMafiaSuccessSequence(int prize, Action pay) => StartRoutine(Success(prize, pay));

    private IEnumerator Success(int prize, Action pay)
    {
        yield return ReturnToHelly();
        // Paid once the men are back and before the helicopter check below, so the prize doesn't
        // depend on there being a helicopter to lift off.
        pay();
        foreach (var c in mafiaSpawner.mafiaCharacters)
        {
            // Undoes the false that ReturnWalk set for the walk back.
            c.isLookingForwardOnComplete = true;
            c.GameObject.SetActive(false);
        }
        if (mafiaSpawner.helicopter is not { } heli) yield break;
        if (helicopterAnimator is { } a) a.flying = true;
        var from = heli.Position;
        for (float left = RiseSeconds; left > 0f;)
        {
            left -= World.Clock.DeltaTime;
            // Measured from the height at take-off, so the rise is relative: with left = 1.5 the
            // helicopter is 10 units above its start, and the clamp ends it at exactly 20.
            heli.Position = from + new Vector3(0f, RiseHeight * Math.Clamp(1f - left / RiseSeconds, 0f, 1f), 0f);
            yield return null;
        }
        if (helicopterAnimator is { } b) b.flying = false;
    }

    /// <summary>Where the prize's icons start: the helicopter as the main camera shows it, in the wallet bar's canvas units.</summary>
    public Vector3 PrizeStart()
    {
        var camera = CameraManager.MainCamera;
        var icon = UIManager.GetActiveCurrencyBarIcon(CurrencyType.Money);
        // Returns zero when the camera, the helicopter, the active money icon or its canvas is
        // missing, so callers can't tell that case from a real position at the origin.
        if (camera is null || mafiaSpawner.helicopter is not { } heli || icon?.GetComponent<UIRect>()?.Canvas is not { } canvas) return Vector3.Zero;
        var screen = World.Input.ScreenSize;
        var p = camera.WorldToScreenPoint(heli.Position, screen);
        float k = canvas.ScaleFactor(screen);
        // The vertical axis is flipped and pixels are divided by the canvas scale: on a screen
        // 1080 high, p.Y = 280 with a scale of 2 gives (1080 - 280) / 2 = 400.
        return new Vector3(p.X / k, (screen.Y - p.Y) / k, 0f);
    }

    public IEnumerator ReturnToHelly() => Return(fast: false);
    public IEnumerator ReturnToHellyFast() => Return(fast: true);

    /// <summary>
    /// Sends the men off a quarter second apart, each in his own routine, then polls their
    /// finishedReturnToHelly flags. An empty list passes straight through; the fast form drops the
    /// closing half-second pause.
    /// </summary>
    private IEnumerator Return(bool fast)
    {
        var list = mafiaSpawner.mafiaCharacters;
        foreach (var c in list)
        {
            StartRoutine(ReturnWalk(c, fast));
            yield return StaticWaits.QuarterSecond;
        }
        while (!AllBack(list)) yield return null;
        if (!fast) yield return StaticWaits.HalfSecond;
    }

    private static bool AllBack(List<MafiaCharacter> list)
    {
        foreach (var c in list)
            if (!c.finishedReturnToHelly && c.GameObject.ActiveSelf) return false;
        return true;
    }

    /// <summary>
    /// Walks one man back in two legs, first to a point short of the helicopter and then under it
    /// while he jumps. The flag is lowered at the start and must be raised on each way out, because
    /// Return waits for it.
    /// </summary>
    private IEnumerator ReturnWalk(MafiaCharacter c, bool fast)
    {
        c.finishedReturnToHelly = false;
        c.StopIdlying();
        c.GameObject.SetActive(true);
        c.isLookingForwardOnComplete = false;
        var heli = mafiaSpawner.helicopter;
        var movement = c.mafiaCharacterMovement;
        if (heli is null || movement is null)
        {
            c.finishedReturnToHelly = true;
            yield break;
        }
        // Takes the man's own height, so the distance and direction below are purely horizontal.
        var h = new Vector3(heli.Position.X, c.Transform.Position.Y, heli.Position.Z);
        var toHeli = h - c.Transform.Position;
        // Stops 2 units short, or 4 when fast. With the man at x = 10 and the helicopter at x = 0,
        // the direction is -1 and the stop is 0 - (-1 * 2) = 2. The length test avoids normalizing
        // a zero vector, which would give NaN.
        var shortOf = toHeli.LengthSquared() > 1e-6f ? h - Vector3.Normalize(toHeli) * (fast ? 4f : 2f) : h;
        if (c.Agent is { } agent) agent.Speed = fast ? 3.6f : 3.2f;
        movement.Move(shortOf);
        while (movement.isMoving) yield return null;
        if (c.Agent is { } agent2) agent2.Speed = fast ? 5.2f : 3.2f;
        movement.Move(h);
        c.mafiaAnimatorController?.JumpUp();
        while (movement.isMoving) yield return null;
        c.finishedReturnToHelly = true;
    }
}

/// <summary>Loose money the robbers grab off the vault's shelf.</summary>
public sealed class FakeMoney : Component;

/// <summary>The red screen edge of the robbery, breathing in and out.</summary>
[Serializable]
public sealed class ScreenDangerEffectHandler
{
    public CanvasGroup? canvasGroup;
    public float breathInterval = 0.6f;

    public void Activate()
    {
        if (canvasGroup is not { } g) return;
        // Ends a loop or fade still running on the group, so that two tweens don't write its alpha
        // at once.
        Tween.KillTarget(g);
        g.GameObject.SetActive(true);
        // Loops without end, 0.6 s up and 0.6 s down at the default interval, until DeActivate
        // kills it.
        g.DoFade(1f, breathInterval).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(g.GameObject);
    }

    public void DeActivate()
    {
        if (canvasGroup is not { } g) return;
        // The breathing loop has no end of its own, so it must be killed before the fade to zero
        // can hold.
        Tween.KillTarget(g);
        g.DoFade(0f, breathInterval).SetEase(Ease.InOutSine).SetLink(g.GameObject);
    }
}

/// <summary>
/// A lost raid, the robbery: the camera rides a dolly behind the shooter, who breaks the glass; the customers
/// run; the mafia grab money off the vault's shelf and escape by helicopter, with a red screen edge.
/// </summary>
public sealed class MafiaFailSequence : Component
{
    public const float CustomersBackSeconds = 8f;
    public const float EscapeSeconds = 1.33f;
    /// <summary>
    /// A world height, unlike RiseHeight of the won raid, which is added to the starting height.
    /// </summary>
    public const float EscapeHeight = 24f;
    public const float FakeMoneyVanishSeconds = 2f;

    public static readonly EventSlot<Action> SequenceFinished = new(nameof(OnSequenceFinished));
    public static event Action? OnSequenceFinished { add => SequenceFinished.Add(value); remove => SequenceFinished.Remove(value); }

    public ScreenDangerEffectHandler screenDangerEffectHandler = new();
    public HelicopterAnimator? helicopterAnimator;
    /// <summary>The escape path.</summary>
    public SplinePath? splinePath;
    public MafiaSpawner mafiaSpawner = null!;
    public VirtualCamera? _virtualCamera;
    /// <summary>The robbery camera's track.</summary>
    public SplinePath? _trackedDolly;
    public MafiaCharacter? shotMafiaCharacter;
    public AudioMixerSnapshot? failSnapshot;
    public Transform mafiaCharLookAtTarget = null!;
    public Curve? trackAnimationCurve;
    public ParticleSystem? moneyGrabParticle;

    private readonly List<FakeMoney> _fakeMoneys = new();
    private bool _finishedWaiting = true;
    private bool _isPlaying;

    public bool IsPlaying => _isPlaying;
    public int FakeMoneyCount => _fakeMoneys.Count;

    public void SetCamTargetPosition(Vector3 position) => mafiaCharLookAtTarget.Position = position;

    /// <summary>Places the robbery camera along its track, from <paramref name="from"/> to <paramref name="to"/>, after <paramref name="delay"/>.</summary>
    public void MoveCameraTrack(float from = 1f, float to = 0f, float duration = 3f, float delay = 1.5f, Curve? curve = null)
    {
        if (_virtualCamera is not { } cam || _trackedDolly is not { } track) return;
        Tween.KillTarget(cam);
        // The tween runs a plain number from one end to the other, and the setter turns it into a
        // place on the track, through the curve if there is one. The clamp keeps a curve that
        // overshoots 0 to 1 on the track.
        Tween.To(() => from, v => cam.Transform.Position = track.PositionAt(Math.Clamp(curve?.Evaluate(v) ?? v, 0f, 1f)), to, duration)
            .SetDelay(delay).SetLink(GameObject).SetId(cam);
    }

    public void PlayMafiaFailSequence()
    {
        _isPlaying = true;
        if (_virtualCamera is { } cam)
        {
            cam.LookAt = mafiaCharLookAtTarget;
            if (_trackedDolly is { } track) cam.Transform.Position = track.PositionAt(0f);
        }
        mafiaSpawner.ClearStacks();
        // Must be false before the camera is asked to wait on it; Escape sets it to true near its
        // end.
        _finishedWaiting = false;
        // With both a manager and a virtual camera, the camera request's onComplete ends the
        // sequence and raises the event. Otherwise Escape does so itself, under the opposite
        // condition. Keep the two tests complementary, or the end is announced twice or not at
        // all.
        if (CameraManager.Instance is not null && _virtualCamera is { } vcam)
            CameraManager.LookTarget(new LookData(vcam), 0f, 1f, zoom: true, zoomValue: 1f,
                onComplete: () => { _isPlaying = false; SequenceFinished.In(World)?.Invoke(); },
                waitOnBlendTillThisCondition: () => _finishedWaiting,
                shouldWaitBeforeComingBack: true, lockInput: true, subscribeAsFirst: true, skipReturnIfQueued: true,
                onBeforeBlendStart: BeforeBlend);
        else BeforeBlend();
        // Prefers the assigned shooter while he exists, then falls back to the first man in the
        // list. Either must be active in the hierarchy to shoot; the rest of the scene continues
        // from his AfterShot callback.
        var shooter = shotMafiaCharacter.Exists() ? shotMafiaCharacter : mafiaSpawner.mafiaCharacters.Count > 0 ? mafiaSpawner.mafiaCharacters[0] : null;
        if (shooter is not null && shooter.GameObject.ActiveInHierarchy)
        {
            SetCamTargetPosition(shooter.Transform.Position);
            shooter.Shoot(AfterShot);
        }
        else
        {
            // Nobody left to shoot: the glass still breaks and the helicopter still escapes.
            mafiaSpawner.glassShatter?.Shatter();
            AfterShot();
        }
    }

    private void BeforeBlend()
    {
        if (splinePath is { } path) SetCamTargetPosition(path.PositionAt(0f));
        screenDangerEffectHandler.Activate();
        AudioMixerSnapshotManager.Instance?.TransitionTo(failSnapshot, 0.5f, true);
        UIManager.Instance?.cinematicEffectHandler?.movieEffect.OrNull()?.Open();
        MoveCameraTrack(0f, 1f, 6f, 1.5f, trackAnimationCurve);
        foreach (var c in mafiaSpawner.mafiaCharacters) c.StopIdlying();
    }

    private void AfterShot()
    {
        foreach (var c in mafiaSpawner.mafiaCharacters) c.GameObject.SetActive(false);
        if (splinePath is { } path) SetCamTargetPosition(path.PositionAt(0f) + new Vector3(0f, -5f, -2f));
        if (helicopterAnimator is { } a) a.flying = true;
        StartRoutine(Escape());
    }

    private IEnumerator Escape()
    {
        _fakeMoneys.Clear();
        SpawnFakeMoney();
        var heli = mafiaSpawner.helicopter;
        var path = splinePath;
        // With no helicopter or no path the body is skipped entirely, and the money and the ending
        // still play.
        for (float elapsed = 0f; heli is not null && path is not null && elapsed < EscapeSeconds; elapsed += World.Clock.DeltaTime)
        {
            float u = Math.Clamp(elapsed / EscapeSeconds, 0f, 1f);
            var p = path.PositionAt(u);
            var tangent = path.TangentAt(u);
            // The helicopter flies side-on, facing across its path: a tangent along +Z crossed
            // with up gives -X. On a vertical stretch the product is close to zero, and the last
            // rotation is kept.
            var side = Vector3.Cross(tangent, Vector3.UnitY);
            heli.Position = p;
            if (side.LengthSquared() > 1e-6f) heli.Rotation = Angles.LookRotation(Vector3.Normalize(side));
            SetCamTargetPosition(p);
            yield return null;
        }
        if (heli is not null && path is not null)
        {
            // The loop stops before its fraction reaches 1, so the end of the path is set here.
            heli.Position = path.PositionAt(1f);
            SetCamTargetPosition(heli.Position);
        }
        yield return StaticWaits.QuarterSecond;
        moneyGrabParticle?.Play();
        int count = _fakeMoneys.Count;
        float start = World.Clock.Time;
        while (_fakeMoneys.Count > 0)
        {
            // Number of pieces that should be gone by now, from the count at the start: with 10
            // pieces, 0.5 s gives floor(2.5) = 2, 1 s gives 5, and from 2 s on all 10. The inner
            // loop then catches up, even after a long frame.
            int gone = (int)MathF.Floor(MathF.Min(1f, (World.Clock.Time - start) / FakeMoneyVanishSeconds) * count);
            while (count - _fakeMoneys.Count < gone && _fakeMoneys.Count > 0)
            {
                // Taken from the end, so the upper layer, which was added last, disappears first.
                var last = _fakeMoneys[^1];
                _fakeMoneys.RemoveAt(_fakeMoneys.Count - 1);
                ReleaseFake(last);
            }
            yield return null;
        }
        moneyGrabParticle?.Stop();
        yield return StaticWaits.QuarterSecond;
        AudioMixerSnapshotManager.Instance?.TransitionToDefault(AudioMixerSnapshotManager.Instance.defaultTransitionTime);
        if (heli is not null)
        {
            var from = heli.Position;
            var to = new Vector3(from.X, EscapeHeight, from.Z);
            for (float e = 0f; e < 3f; e += World.Clock.DeltaTime)
            {
                heli.Position = Vector3.Lerp(from, to, e / 3f);
                yield return null;
            }
            heli.Position = to;
        }
        if (helicopterAnimator is { } a) a.flying = false;
        UIManager.Instance?.cinematicEffectHandler?.movieEffect.OrNull()?.Close();
        screenDangerEffectHandler.DeActivate();
        // Leaves the red edge time to fade, 0.6 s at the default interval, before the camera is
        // let go.
        yield return Wait.Seconds(0.8f);
        _finishedWaiting = true;
        if (CameraManager.Instance is null || _virtualCamera is null)
        {
            _isPlaying = false;
            SequenceFinished.In(World)?.Invoke();
        }
    }

    private ObjectPool<FakeMoney>? FakePool() => World.Services.PoolOf(this, MakeFake);

    private static FakeMoney MakeFake(Transform parent)
    {
        var go = new GameObject("FakeMoney", parent);
        ShapeRenderer.Add(go, ShapeKind.Cube, Rgba.FromHex("#4CAF50"), new Vector3(0.3f, 0.12f, 0.18f));
        return go.AddComponent(new FakeMoney());
    }

    /// <summary>
    /// Mirrors SpawnFakeMoney, which builds a piece directly when there is no pool; without one,
    /// the piece is destroyed instead of returned.
    /// </summary>
    private void ReleaseFake(FakeMoney money)
    {
        if (FakePool() is { } pool) pool.Return(money);
        else if (money.Exists()) money.GameObject.Destroy();
    }

    /// <summary>Two layers of loose money over the vault's first shelf; a bank without a vault or shelf shows none.</summary>
    private void SpawnFakeMoney()
    {
        if (BuildingManager.Instance?.GetBuilding(BuildingType.Vault) is not Vault vault) return;
        if (vault.defaultMoneyVaultShelfGroup is not { Count: > 0 } groups || groups[0].vaultSheves is not { Count: > 0 } shelves) return;
        var shelf = shelves[0];
        if (!shelf.Exists()) return;
        for (int i = 0; i < 2; i++)
        {
            // Lifts along the shelf's own up direction, 0.2 for the first layer and 1.3 for the
            // second, so a tilted shelf keeps its layers parallel. Each existing model yields one
            // piece per layer.
            var lift = shelf.Transform.Up * (1.1f * i + 0.2f);
            foreach (var model in shelf.currencyModelsByOrder)
            {
                if (!model.Exists()) continue;
                var copy = FakePool() is { } pool ? pool.Get(null) : MakeFake(Transform);
                // Detached before the pose is written, so that the world position and rotation set
                // next are the final ones.
                copy.Transform.SetParent(null, keepWorldPose: false);
                copy.Transform.SetPositionAndRotation(model.Transform.Position + lift, model.Transform.Rotation);
                _fakeMoneys.Add(copy);
            }
        }
    }
}
