/*
 * Takes the player through one VIP-room task, from the seat zone to the verdict on the circle. The
 * room readies a station with ResetTask, OpenTask and InitSuccessState; the seat zone then calls
 * ZoneInteracted, which starts the camera, circle, animation and sound together. A full circle
 * reaches OnFillFinished, which ends the use through ZoneUnInteracted, the same path as leaving
 * early, and only then marks the task completed. The concrete tasks override both zone methods and
 * compare InUse before and after the base call, so their props react only when the base accepted
 * the change. The two handlers at the end show the verdict and play the champagne props.
 */
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Vip;

/// <summary>
/// One task station of the VIP room: a seat zone that puts the player on the station, a progress circle that
/// fills while the player stays, and the outcome decided when the VIP sat down.
/// </summary>
public abstract class PBankTask : Component
{
    public const float ZoneTweenDuration = 0.35f;
    public const float FeedbackHold = 0.5f;

    public VirtualCamera? taskCam;
    public CircleFiller? circleFiller;
    public SnapZone? snapZone;
    public PrivateBankTaskType taskType;
    public float chairDegree;
    public PrivateBankCircleFillerHandler? privateBankCircleFillerHandler;

    public event Action<PrivateBankTaskType>? onTaskStarted;
    public event Action<PrivateBankTaskType>? onTaskCancelled;
    public event Action<PrivateBankTaskType>? onTaskCompleted;

    /// <summary>
    /// Set once the circle has filled and cleared by ResetTask; while it is set, both zone methods
    /// return at once.
    /// </summary>
    public bool isCompleted;
    /// <summary>
    /// Null until the first open or close. That lets the CloseTask call in OnCreate pass its guard
    /// and really hide the zone, although nothing was opened before.
    /// </summary>
    private bool? _isOpened;
    private bool _inUse;

    public bool WillSuccess { get; private set; }
    public bool IsOpened => _isOpened == true;
    public bool InUse => _inUse;
    public PrivateBank? Bank { get; internal set; }

    /// <summary>
    /// Falls back to 1 second while no room has set Bank. The presentation scales its slide times
    /// by this value.
    /// </summary>
    protected float Duration => Bank?.RemoteData.privateTaskCompletionDuration ?? 1f;
    protected static Player.Player? ThePlayer => GlobalObjectManager.Player;

    /// <summary>
    /// The seat zone is listened to from creation until destruction, while the circle is listened
    /// to only between OnActivate and OnDeactivate.
    /// </summary>
    protected override void OnCreate()
    {
        CloseTask();
        if (snapZone is not null)
        {
            snapZone.onZoneInteracted += ZoneInteracted;
            snapZone.onZoneUnInteracted += ZoneUnInteracted;
        }
        if (taskCam is not null)
        {
            var data = FindCamData(GameManager.Instance?.allSettings.cameraSetting.privateTaskCamDataTypeMatchers, taskType);
            taskCam.FollowOffset = data.bodyOffset;
            taskCam.TrackedObjectOffset = data.aimOffset;
        }
    }

    /// <summary>
    /// The first entry of the type wins. A null list or a type without an entry gives a new
    /// CameraData, so the caller needs no null check.
    /// </summary>
    public static CameraData FindCamData(List<PrivateTaskCamDataTypeMatcher>? matchers, PrivateBankTaskType type)
    {
        if (matchers is not null)
            foreach (var m in matchers)
                if (m.privateBankTaskType == type) return m.cameraData;
        return new CameraData();
    }

    protected override void OnActivate()
    {
        if (circleFiller is not null) circleFiller.onFillFinished += OnFillFinished;
    }

    protected override void OnDeactivate()
    {
        if (circleFiller is not null) circleFiller.onFillFinished -= OnFillFinished;
    }

    protected override void OnDestroyed()
    {
        if (snapZone is null) return;
        snapZone.onZoneInteracted -= ZoneInteracted;
        snapZone.onZoneUnInteracted -= ZoneUnInteracted;
    }

    public void InitDuration(float seconds) => circleFiller?.SetDuration(seconds);
    /// <summary>
    /// Must follow ResetTask, which sets WillSuccess back to false.
    /// </summary>
    public void InitSuccessState(bool success) => WillSuccess = success;

    public void OpenTask()
    {
        if (_isOpened == true) return;
        _isOpened = true;
        SetZone(true);
        circleFiller?.OpenCircle();
    }

    /// <summary>
    /// Hides only the seat zone. The circle stays as it is until the room closes it when the VIP
    /// gets up.
    /// </summary>
    public void CloseTask()
    {
        if (_isOpened == false) return;
        _isOpened = false;
        SetZone(false);
    }

    /// <summary>
    /// Clears the last visit's verdict and completion. Without it a completed station would refuse
    /// the player on the next visit.
    /// </summary>
    public void ResetTask()
    {
        privateBankCircleFillerHandler?.Reset();
        WillSuccess = false;
        isCompleted = false;
    }

    /// <summary>Scales the seat zone in or out; it takes no one while it moves.</summary>
    private void SetZone(bool show)
    {
        if (snapZone is null) return;
        var zoneTransform = snapZone.Transform;
        // Drops a scale still running on the zone, so that a quick open after a close does not
        // leave two tweens writing the same scale.
        Tween.KillTarget(zoneTransform);
        snapZone.Enabled = false;
        snapZone.ResetFill();
        if (show) snapZone.GameObject.SetActive(true);
        // Starts from the far end whatever the scale was: an opening goes from 0 to 1, a closing
        // from 1 to 0.
        zoneTransform.LocalScale = new Vector3(show ? 0f : 1f);
        zoneTransform.DoScale(show ? 1f : 0f, ZoneTweenDuration)
            .SetEase(show ? Ease.OutBack : Ease.InBack)
            .SetLink(GameObject)
            .OnComplete(() =>
            {
                // The zone takes the player again only at full size. After a closing it is
                // switched off as an object instead, and the next opening activates it.
                snapZone.Enabled = true;
                if (!show) snapZone.GameObject.SetActive(false);
            });
    }

    /// <summary>The player has taken the seat.</summary>
    public virtual void ZoneInteracted()
    {
        // Refuses a finished, closed or already used station. Overrides learn of the refusal only
        // through InUse, which then stays unchanged.
        if (isCompleted || _isOpened != true || _inUse) return;
        _inUse = true;
        SetTaskCam(true);
        // Raised before the circle starts filling; the room answers it by turning the chair to
        // this station.
        onTaskStarted?.Invoke(taskType);
        circleFiller?.MakeFill();
        ThePlayer?.PlayerAnimatorController?.SetPrivateBankType((int)taskType);
        PlaySound();
    }

    /// <summary>The player has left the seat, full or not.</summary>
    public virtual void ZoneUnInteracted()
    {
        // Once completed, the player's real departure from the seat ends here, because
        // OnFillFinished has already run the steps below.
        if (isCompleted || !_inUse) return;
        _inUse = false;
        // Also raised when the task was finished, just before onTaskCompleted, so a listener
        // cannot take it alone as a failed attempt.
        onTaskCancelled?.Invoke(taskType);
        SetTaskCam(false);
        circleFiller?.ResetFill();
        ThePlayer?.PlayerAnimatorController?.SetPrivateBankType((int)PrivateBankTaskType.None);
        StopSound();
    }

    private void SetTaskCam(bool state)
    {
        if (CameraManager.Instance is not { } cameras) return;
        cameras.SetPrivateRoomCam(state);
        if (taskCam is not null) cameras.ActivateCamera(taskCam, state);
    }

    /// <summary>
    /// The order matters: ZoneUnInteracted returns early on a completed task, so isCompleted is set
    /// after it. The other way round, the camera, animation and sound would stay on.
    /// </summary>
    protected virtual void OnFillFinished()
    {
        // Keeps the zone from taking the player during the verdict. CloseTask scales it away after
        // the feedback and a further 0.5 s.
        if (snapZone is not null) snapZone.Enabled = false;
        var sequence = Tween.Sequence().SetLink(GameObject);
        if (privateBankCircleFillerHandler is not null) sequence.Append(privateBankCircleFillerHandler.SetFeedBack(WillSuccess));
        sequence.AppendInterval(FeedbackHold).AppendCallback(CloseTask);
        ZoneUnInteracted();
        isCompleted = true;
        onTaskCompleted?.Invoke(taskType);
    }

    protected abstract void PlaySound();
    protected abstract void StopSound();

    /// <summary>Lowers the music under a task's own tune, or brings it back.</summary>
    protected static void SetTune(bool on, SoundType tune)
    {
        if (MusicManager.Instance is { } music)
        {
            // Silence while the tune plays, otherwise the volume the music manager currently
            // gives.
            float volume = on ? 0f : music.GetCurrentMusicVolume();
            // The fades of all tasks share one id, so a fade back up replaces a fade down still
            // running, even one started by another station.
            Tween.Kill(MusicFadeId);
            // Starts from the volume heard now, so an interrupted fade goes on without a jump.
            // With the source gone, start and target are equal.
            Tween.To(() => music.source.Exists() ? music.source.Volume : volume, music.SetVolume, volume, ZoneTweenDuration).SetId(MusicFadeId);
        }
        SoundManager.Instance?.SetContinuousSound(on, tune);
    }

    private const int MusicFadeId = 77_310_002;
}

/// <summary>Opens a bottle of champagne: the desk shakes and the player sprays and pours.</summary>
public sealed class ChampagneTask : PBankTask
{
    public Transform? champagneDesk;

    public ChampagneTask() => taskType = PrivateBankTaskType.OpenChampagne;

    public override void ZoneInteracted()
    {
        bool wasInUse = InUse;
        base.ZoneInteracted();
        // Goes on only if this call took the station from free to in use. A repeated or refused
        // call must not restart the shake and the bottle animation.
        if (wasInUse || !InUse) return;
        champagneDesk?.DoShake(PoseChannel.Scale, new Vector3(0.35f), 0.35f, 10, 90f, fadeOut: true).SetLink(GameObject);
        ThePlayer?.GetComponent<PlayerChampagneHandler>()?.OnAnimStart();
    }

    public override void ZoneUnInteracted()
    {
        bool wasInUse = InUse;
        base.ZoneUnInteracted();
        // Runs on leaving early and on completion alike, as both pass from in use to free here.
        if (wasInUse && !InUse) ThePlayer?.GetComponent<PlayerChampagneHandler>()?.OnAnimEnd();
    }

    // The player's champagne props play its sound.
    protected override void PlaySound() { }
    protected override void StopSound() { }
}

/// <summary>Plays the saxophone: the room's instrument goes into the player's hands, the music gives way.</summary>
public sealed class SaxophoneTask : PBankTask
{
    public GameObject? saxophoneModel;

    public SaxophoneTask() => taskType = PrivateBankTaskType.PlaySaxophone;

    public override void ZoneInteracted()
    {
        bool wasInUse = InUse;
        base.ZoneInteracted();
        if (wasInUse || !InUse) return;
        // The room's model is hidden while the player holds theirs, so only one saxophone is seen;
        // leaving the station swaps them back.
        saxophoneModel?.SetActive(false);
        ThePlayer?.playerSpecificModelHandler?.SetSpecificObject(SpecificPlayerObjectType.Saxophone, true);
    }

    public override void ZoneUnInteracted()
    {
        bool wasInUse = InUse;
        base.ZoneUnInteracted();
        if (!wasInUse || InUse) return;
        saxophoneModel?.SetActive(true);
        ThePlayer?.playerSpecificModelHandler?.SetSpecificObject(SpecificPlayerObjectType.Saxophone, false);
    }

    protected override void PlaySound() => SetTune(true, SoundType.Saxophone);
    protected override void StopSound() => SetTune(false, SoundType.Saxophone);
}

/// <summary>Makes a presentation: the screen rolls down, shows the first slide, then the second.</summary>
public sealed class PresentationTask : PBankTask
{
    public const float RolledUp = 100f;

    /// <summary>The screen; its height follows the roll ("Key 1": 100 rolled up, 0 down).</summary>
    public ShapeRenderer? screen;
    public Rgba firstTexture = Rgba.FromHex("#3498DB");
    public Rgba secondTexture = Rgba.FromHex("#2ECC71");
    public Vector3 screenSize = new(1.8f, 1.1f, 0.04f);

    private float _roll = RolledUp;

    public PresentationTask() => taskType = PrivateBankTaskType.MakePresentation;

    /// <summary>
    /// One id for rolling down and rolling up, so either can stop the other.
    /// </summary>
    private int SlideId => InstanceId;

    /// <summary>
    /// Sets the screen's height and hangs it from its top edge by moving it down half that height.
    /// At roll 50 a 1.1 high screen is 0.55 high with offset -0.275; at roll 100 the height stops
    /// at 0.02 instead of 0.
    /// </summary>
    public float Roll
    {
        get => _roll;
        set
        {
            _roll = Math.Clamp(value, 0f, RolledUp);
            if (screen is null) return;
            float down = 1f - _roll / RolledUp;
            screen.Size = screenSize with { Y = MathF.Max(0.02f, screenSize.Y * down) };
            screen.Offset = new Vector3(0f, -screen.Size.Y / 2f, 0f);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // The field already starts at 100, but only the setter gives the screen its rolled-up
        // size.
        Roll = RolledUp;
    }

    public override void ZoneInteracted()
    {
        bool wasInUse = InUse;
        base.ZoneInteracted();
        if (wasInUse || !InUse) return;
        Tween.Kill(SlideId);
        // The times are shares of the task's duration. With 3 s the screen comes down in 0.3 s,
        // and the second slide follows after another 1.35 s, at 1.65 s.
        Tween.Sequence().SetId(SlideId).SetLink(GameObject)
            .AppendCallback(() => ShowTexture(firstTexture))
            .Append(Tween.To(() => Roll, v => Roll = v, 0f, 0.1f * Duration))
            .AppendInterval(0.45f * Duration)
            .AppendCallback(() => ShowTexture(secondTexture));
    }

    public override void ZoneUnInteracted()
    {
        // Checked before the base call, which clears InUse. On completion isCompleted is still
        // false here, so the screen rolls up then too, from wherever it stands.
        if (InUse && !isCompleted)
        {
            Tween.Kill(SlideId);
            Tween.To(() => Roll, v => Roll = v, RolledUp, 0.2f * Duration).SetId(SlideId).SetLink(GameObject);
        }
        base.ZoneUnInteracted();
    }

    private void ShowTexture(Rgba slide)
    {
        if (screen is not null) screen.Color = slide;
    }

    protected override void PlaySound() => SetTune(true, SoundType.Presentation);
    protected override void StopSound() => SetTune(false, SoundType.Presentation);
}

/// <summary>Turns a task's circle into the VIP's verdict: a green star or a red cross.</summary>
public sealed class PrivateBankCircleFillerHandler : Component
{
    public CircleFiller? circleFiller;
    public string positiveIconSprite = "star";
    public string negativeIconSprite = "close";
    public Rgba positiveBg = Rgba.FromHex("#2ECC71");
    public Rgba negativeBg = Rgba.FromHex("#E74C3C");
    public UIImage? changeBgImage;
    /// <summary>
    /// Taken at creation, before a verdict can replace the icon, so that Reset can put it back.
    /// </summary>
    private string? _originalIconSprite;

    protected override void OnCreate() => _originalIconSprite = circleFiller?.GetIconSprite();

    /// <summary>
    /// The caller appends the returned sequence to its own, so the colour and icon change when that
    /// part plays, not when this method is called.
    /// </summary>
    public TweenHandle SetFeedBack(bool isPositive)
    {
        var sequence = Tween.Sequence().SetLink(GameObject).AppendCallback(() =>
        {
            if (changeBgImage is not null)
            {
                changeBgImage.GameObject.SetActive(true);
                changeBgImage.Color = isPositive ? positiveBg : negativeBg;
            }
            circleFiller?.ChangeIconSprite(isPositive ? positiveIconSprite : negativeIconSprite);
        });
        if (circleFiller is not null) sequence.Append(circleFiller.ResetFillAfterShake());
        return sequence;
    }

    public void Reset()
    {
        changeBgImage?.GameObject.SetActive(false);
        if (_originalIconSprite is not null) circleFiller?.ChangeIconSprite(_originalIconSprite);
    }
}

/// <summary>The bottle and glass in the player's hands while opening champagne, with the spray.</summary>
public sealed class PlayerChampagneHandler : Component, IPlayerAttachment, ICharacterSetter
{
    // Where the player's opening pops the cork, shows the glass and stops the spray, in seconds from its start.
    public const float ExplodeAt = 0.6f;
    public const float GlassAt = 1.1f;
    public const float BubblesEndAt = 1.9f;

    public GameObject? champagne;
    public GameObject? glass;
    public ParticleSystem? particleSystem;
    private bool _isAnimStarted;

    // The player hands its fixed set of parts its reference; these find it themselves.
    private Player.Player? _player;
    public Player.Player? Player { get => _player ??= GetComponent<Player.Player>(); set => _player = value; }
    /// <summary>
    /// A character that is not a player gives null, and the getter then looks the player up on this
    /// object.
    /// </summary>
    public void SetCharacterRef(Character character) => Player = character as Player.Player;

    public bool IsAnimStarted => _isAnimStarted;
    private int AnimId => InstanceId;

    /// <summary>
    /// Puts the props in their starting state and drops an earlier run's callbacks, which could
    /// otherwise show the glass too soon.
    /// </summary>
    public void OnAnimStart()
    {
        _isAnimStarted = true;
        champagne?.SetActive(true);
        glass?.SetActive(false);
        Tween.Kill(AnimId);
        Tween.Sequence().SetId(AnimId).SetLink(GameObject)
            .InsertCallback(ExplodeAt, OnChampagneExplode)
            .InsertCallback(GlassAt, OnGlassShown)
            .InsertCallback(BubblesEndAt, CloseBubbles);
    }

    /// <summary>
    /// May come at any moment of the sequence. Its remaining callbacks are killed, so the spray has
    /// to be stopped here as well.
    /// </summary>
    public void OnAnimEnd()
    {
        _isAnimStarted = false;
        Tween.Kill(AnimId);
        champagne?.SetActive(false);
        glass?.SetActive(false);
        CloseBubbles();
    }

    public void OnChampagneExplode()
    {
        // This method is public, so a call outside a running animation is ignored.
        if (!_isAnimStarted) return;
        particleSystem?.Play();
        SoundManager.Instance?.PlaySound(SoundType.Champagne);
    }

    public void OnGlassShown()
    {
        if (_isAnimStarted) glass?.SetActive(true);
    }

    public void CloseBubbles() => particleSystem?.Stop();
}
