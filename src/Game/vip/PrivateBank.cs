/*
 * Runs the VIP room's cycle of cooldown, visit, tasks and pay. TryStartCustomerCome shows the
 * countdown or announces a due visit; OnCustomerEnteredRoom then seats the VIP, and OpenTasks
 * opens the stations with outcomes already drawn. Each finished station calls OnTaskCompleted, and
 * once all are done Pay hands over the notes and GetUp frees the room and goes back to the
 * schedule. The next due time and the count of notes still owed are saved separately, so a pay cut
 * short is made good in OnFirstFrame.
 */
using System.Collections;
using System.Numerics;
using System.Runtime.Serialization;
using Drovane.Engine;

namespace Drovane.Game.Vip;

/// <summary>
/// The numbers are passed to the player's animator as they are, so renumbering a task changes which
/// animation it asks for.
/// </summary>
public enum PrivateBankTaskType
{
    [EnumMember(Value = "none")] None = 0,
    [EnumMember(Value = "open_champagne")] OpenChampagne = 1,
    [EnumMember(Value = "play_saxophone")] PlaySaxophone = 2,
    [EnumMember(Value = "make_presentation")] MakePresentation = 3,
}

/// <summary>The VIP room's timings: the cooldown between visits and how long each task fills.</summary>
public sealed class PrivateBankRemoteData
{
    public const string RemoteKey = "private_bank_data";

    public float privateBankCustomerIntervalSeconds = 180f;
    public float privateTaskCompletionDuration = 3f;

    /// <summary>
    /// Returns the first problem found, or null when both values pass. The interval may run from 0
    /// to 604,800 seconds, which is seven days.
    /// </summary>
    public static string? FindProblem(PrivateBankRemoteData d) =>
        RemoteRange.From(0, 7 * 24 * 3600).Check(d.privateBankCustomerIntervalSeconds, "private_bank_customer_interval_seconds")
        ?? RemoteRecordChecks.Duration.Check(d.privateTaskCompletionDuration, "private_task_completion_duration");
}

/// <summary>Where a task's camera sits and aims, relative to its station.</summary>
public sealed class PrivateTaskCamDataTypeMatcher
{
    public PrivateBankTaskType privateBankTaskType;
    public CameraData cameraData = new();

    public static List<PrivateTaskCamDataTypeMatcher> Defaults() =>
    [
        new() { privateBankTaskType = PrivateBankTaskType.OpenChampagne, cameraData = new CameraData(new Vector3(2.6f, 3.2f, -3.2f), new Vector3(0f, 1f, 0f)) },
        new() { privateBankTaskType = PrivateBankTaskType.PlaySaxophone, cameraData = new CameraData(new Vector3(-2.6f, 3.2f, -3.2f), new Vector3(0f, 1f, 0f)) },
        // From the VIP's side: behind the screen stands the room's wall.
        new() { privateBankTaskType = PrivateBankTaskType.MakePresentation, cameraData = new CameraData(new Vector3(2.4f, 3.4f, 3.2f), new Vector3(0f, 1.2f, 0f)) },
    ];
}

/// <summary>
/// The VIP room: schedules visits on a wall-clock cooldown, seats the delivered VIP, opens its three task stations
/// with their outcomes drawn, turns the chair toward the station in use, and pays a bundle of notes per success.
/// </summary>
public sealed class PrivateBank : UpgradeAbleBuilding, ISaveData, IRemoteSettable
{
    /// <summary>
    /// Present in the save only while notes are owed; SaveUnpaid deletes it at zero.
    /// </summary>
    public const string UnpaidKey = "PrivateBank_unpaid";
    public const float ChairTurnDuration = 0.5f;
    /// <summary>
    /// How long the chair stays turned to a finished station before it goes back, giving the VIP's
    /// reaction time to show.
    /// </summary>
    public const float FeedbackHold = 1.35f;
    public const float SitDuration = 0.35f;
    public const float SitDelay = 0.2f;

    public MoneyStack? moneyStack;
    public GameObject? countDownParent;
    public CountDown? countDown;
    /// <summary>The pad that skips the cooldown with an ad (world buttons take no clicks here).</summary>
    public FillingZone? skipZone;
    public List<PBankTask> privateBankTasks = new();
    public Transform? sitPoint;
    public Transform? chairMovePoint;
    public Transform? chairParent;
    public PrivateBankCarpet? privateBankCarpet;
    public PrivateBankHandler? privateBankHandler;

    /// <summary>Where the VIP goes back to after getting up: the customers' container.</summary>
    public Transform? customersParent;

    /// <summary>
    /// Holds one task per type. If the list has two of a type, the first is the one found by
    /// GetTask.
    /// </summary>
    private readonly Dictionary<PrivateBankTaskType, PBankTask> _privateBankTaskMap = new();
    /// <summary>
    /// A percentage, compared with a draw from 1 to 100.
    /// </summary>
    private float _successRate;
    /// <summary>
    /// Notes per successful station, not per visit.
    /// </summary>
    private int _income;
    private DateTime _nextCustomerComingDate;
    private PrivateCustomer? _privateCustomer;
    /// <summary>
    /// Notes of the current pay not yet handed over. GiveNote lowers and saves it for each note.
    /// </summary>
    private int _unpaidNotes;
    private bool _scheduleStarted;

    public event Action? onSpawnCustomerCooldownFinished;
    public event Action<PrivateCustomer>? onCustomerGetUp;

    /// <summary>The timings in force.</summary>
    public PrivateBankRemoteData RemoteData { get; private set; } = new();

    public string DataKey => BuildingType.PrivateBank.ToString();
    public string RemoteDataKey => PrivateBankRemoteData.RemoteKey;

    public bool HasCustomerInside => _privateCustomer.Exists();
    public bool IsCustomerInCoolDown => _nextCustomerComingDate > Now;
    public int Income => _income;

    /// <summary>
    /// Local time, like the saved due date, so the two can be compared directly.
    /// </summary>
    private DateTime Now => World.WallClock.GetLocalNow().DateTime;
    private int ChairTweenId => InstanceId;

    protected override void OnCreate()
    {
        // The timings come first because the tasks below take their fill duration from them. The
        // due date and the tasks are ready before base.OnCreate, so whatever the base starts can
        // rely on them.
        LoadRemoteData();
        LoadData();
        foreach (var task in privateBankTasks)
        {
            _privateBankTaskMap.TryAdd(task.taskType, task);
            task.Bank = this;
            task.InitDuration(RemoteData.privateTaskCompletionDuration);
        }
        base.OnCreate();
    }

    public void LoadRemoteData()
    {
        var local = GameManager.Instance?.allSettings.otherSettings.privateBankRemoteData ?? new PrivateBankRemoteData();
        // A remote set that is found and passes FindProblem replaces the local one as a whole; the
        // two are not mixed field by field.
        RemoteData = RemoteManager.TryGetRemoteObject<PrivateBankRemoteData>(RemoteDataKey, out var remote, PrivateBankRemoteData.FindProblem) && remote is not null
            ? remote
            : local;
    }

    public void LoadData()
    {
        // Without a saved date the visit is due at once, since a time equal to now no longer
        // counts as cooldown.
        _nextCustomerComingDate = World.Saves.TryLoad<DateTime>(DataKey, out var date) ? date : Now;
        // A negative saved count is read as 0.
        _unpaidNotes = World.Saves.TryLoad<int>(UnpaidKey, out var unpaid) ? Math.Max(0, unpaid) : 0;
    }

    /// <summary>
    /// Saves the due time only; the notes owed go through SaveUnpaid.
    /// </summary>
    public void SaveData() => World.Saves.Save(DataKey, _nextCustomerComingDate);

    protected override void OnUnlocked()
    {
        base.OnUnlocked();
        TryStartCustomerCome();
    }

    protected override void IfUnlocked() => TryStartCustomerCome();

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        moneyStack?.RestoreAndKeep(buildingType);
        // Notes of a pay cut short by a quit: the visit was paid for, so they land now, once.
        if (_unpaidNotes > 0 && moneyStack?.moneys is { } pile)
        {
            for (; _unpaidNotes > 0; _unpaidNotes--)
            {
                var note = WorldMoney.Get(pile.Transform);
                // Restored notes skip the flying animation where the pile has one, as they belong
                // to a visit already over.
                if (pile is AnimatedLayoutedStack<WorldMoney> animated) animated.AddItemWithoutAnim(note);
                else pile.AddItemWithoutFullCheck(note);
            }
        }
        if (World.Saves.KeyExists(UnpaidKey)) World.Saves.DeleteKey(UnpaidKey);
        // A visit already due when the room was made was raised before the arrival handler listened: check again now.
        if (IsUnlocked) TryStartCustomerCome();
    }

    public override void InitUpgrades()
    {
        _successRate = BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(buildingType, BuildingUpgradeType.SuccessRatePercentage);
        _income = (int)BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(buildingType, BuildingUpgradeType.Income);
    }

    /// <summary>
    /// Takes over one changed value. A new rate counts from the next OpenTasks and a new income
    /// from the next Pay; the cast drops fractions, so 4.9 becomes 4 notes.
    /// </summary>
    public override void HandleUpgrades(BuildingUpgradeType buildingUpgradeType, float value)
    {
        if (buildingUpgradeType == BuildingUpgradeType.Income) _income = (int)value;
        else if (buildingUpgradeType == BuildingUpgradeType.SuccessRatePercentage) _successRate = value;
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        foreach (var task in privateBankTasks)
        {
            task.onTaskStarted += OnTaskStarted;
            task.onTaskCancelled += OnTaskCancelled;
            task.onTaskCompleted += OnTaskCompleted;
        }
        // The countdown's end only prompts a new check; the wall clock decides whether the visit
        // is due.
        if (countDown is not null) countDown.onCountDownFinished += TryStartCustomerCome;
        if (skipZone is not null) skipZone.onZoneInteracted += OnSkipClicked;
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        foreach (var task in privateBankTasks)
        {
            task.onTaskStarted -= OnTaskStarted;
            task.onTaskCancelled -= OnTaskCancelled;
            task.onTaskCompleted -= OnTaskCompleted;
        }
        if (countDown is not null) countDown.onCountDownFinished -= TryStartCustomerCome;
        if (skipZone is not null) skipZone.onZoneInteracted -= OnSkipClicked;
    }

    public PBankTask? GetTask(PrivateBankTaskType type) => _privateBankTaskMap.GetValueOrDefault(type);
    public VirtualCamera? GetTaskCam(PrivateBankTaskType type) => GetTask(type)?.taskCam;

    // ---- schedule ----

    /// <summary>Shows the countdown while in cooldown, else announces a due visit.</summary>
    public void TryStartCustomerCome()
    {
        // Read once, so the countdown, the skip pad and the branch below agree even if the due
        // time passes in between.
        bool cooling = IsCustomerInCoolDown;
        countDownParent?.SetActive(cooling && !HasCustomerInside);
        skipZone?.GameObject.SetActive(cooling && !HasCustomerInside);
        if (cooling)
        {
            countDown?.Stop();
            // Fractions of a second are cut: 59.7 s left plays as 59.
            countDown?.Play((int)(_nextCustomerComingDate - Now).TotalSeconds);
            return;
        }
        // Set before the event, so a listener that reads ScheduleStarted already sees true.
        _scheduleStarted = true;
        onSpawnCustomerCooldownFinished?.Invoke();
    }

    /// <summary>A visit was announced this run (the handler decides whether one is already on its way).</summary>
    internal bool ScheduleStarted => _scheduleStarted;

    private void OnSkipClicked()
    {
        if (!IsCustomerInCoolDown) return;
        AdsManager.ShowRewardedAd(success =>
        {
            // The ad's answer comes later, when the room may already be destroyed.
            if (!success || IsDestroyed) return;
            AnalyticsManager.SendPrivateRoomBuyRewardedEvent();
            countDown?.Stop();
            // Ends the cooldown, because the due time must lie after now to count. Saving it keeps
            // the skip after a restart.
            _nextCustomerComingDate = Now;
            SaveData();
            TryStartCustomerCome();
        });
    }

    // ---- seating ----

    public void OnCustomerEnteredRoom(PrivateCustomer customer)
    {
        // Set before the walk starts, because SitDown accepts only the customer stored here.
        _privateCustomer = customer;
        countDownParent?.SetActive(false);
        if (customer.Movement is { } movement && chairMovePoint is { } point) movement.Move(point.Position, () => SitDown(customer));
        else SitDown(customer);
    }

    private void SitDown(PrivateCustomer customer)
    {
        // The walk's callback may arrive after the VIP is gone or another one has taken their
        // place.
        if (!customer.Exists() || customer != _privateCustomer) return;
        // The agent is off while tweens move the body, so the two do not both steer it. GetUp
        // turns it on again.
        if (customer.Movement?.agent is { } agent) agent.Enabled = false;
        var body = customer.Transform;
        Tween.Sequence().SetLink(GameObject)
            .AppendInterval(SitDelay)
            .AppendCallback(() =>
            {
                customer.Animator?.SetSitting(true);
                // As a child of the chair the VIP turns with it toward each station. The parent is
                // set before the rotation tween, which works in local space.
                if (chairParent is not null) body.SetParent(chairParent);
            })
            .Append(sitPoint is null ? Tween.To(() => 0f, _ => { }, 0f, SitDuration) : body.DoMove(sitPoint.Position, SitDuration))
            .Join(sitPoint is null ? Tween.To(() => 0f, _ => { }, 0f, SitDuration) : body.DoLocalRotate(Angles.ToEuler(LocalRotationUnderChair(sitPoint)), SitDuration))
            .AppendCallback(OpenTasks);
    }

    /// <summary>
    /// Turns the seat's world rotation into one relative to the chair. If both face 90 degrees, the
    /// result is 0. Without a chair the world rotation is used unchanged.
    /// </summary>
    private Quaternion LocalRotationUnderChair(Transform point) =>
        chairParent is null ? point.Rotation : Quaternion.Inverse(chairParent.Rotation) * point.Rotation;

    private void OpenTasks()
    {
        bool anySuccess = false;
        for (int i = 0; i < privateBankTasks.Count; i++)
        {
            var task = privateBankTasks[i];
            // Resetting comes before InitSuccessState, as it would wipe the drawn outcome.
            task.ResetTask();
            task.OpenTask();
            // With three stations and a rate of 40, draws of 55 and 41 both fail, so the third
            // succeeds without a draw.
            bool success = DrawTaskOutcome(_successRate, isLast: i == privateBankTasks.Count - 1, anySuccessBefore: anySuccess, World.Random);
            anySuccess |= success;
            task.InitSuccessState(success);
        }
    }

    /// <summary>
    /// One station's outcome: the last station succeeds for sure when none before it did; any other draws 1 to 100
    /// and succeeds when the rate reaches the draw. So every visit has at least one success.
    /// </summary>
    public static bool DrawTaskOutcome(float successRate, bool isLast, bool anySuccessBefore, Rng random)
    {
        if (isLast && !anySuccessBefore) return true;
        // A rate of 100 passes with any draw. A rate of 0 passes with none, leaving the last
        // station as the single success.
        return successRate >= random.Range(1, 101);
    }

    // ---- chair ----

    private void OnTaskStarted(PrivateBankTaskType type)
    {
        // Every chair movement shares this id, so a new one replaces the old instead of fighting
        // it.
        Tween.Kill(ChairTweenId);
        if (chairParent is null || GetTask(type) is not { } task) return;
        // The angle is absolute within the chair's parent, so going straight from one station to
        // another does not add up turns.
        chairParent.DoLocalRotate(new Vector3(0f, task.chairDegree, 0f), ChairTurnDuration).SetId(ChairTweenId).SetLink(GameObject);
    }

    private void OnTaskCancelled(PrivateBankTaskType type)
    {
        Tween.Kill(ChairTweenId);
        chairParent?.DoLocalRotate(Vector3.Zero, ChairTurnDuration).SetId(ChairTweenId).SetLink(GameObject);
    }

    private void OnTaskCompleted(PrivateBankTaskType type)
    {
        // A finished station raises its cancel event first, so OnTaskCancelled has just begun
        // turning the chair home. That turn is stopped here and made again after the hold.
        Tween.Kill(ChairTweenId);
        if (GetTask(type) is { } task) _privateCustomer?.PrivateAnimator?.GiveTaskFeedBack(task.WillSuccess);
        var sequence = Tween.Sequence().SetId(ChairTweenId).SetLink(GameObject).AppendInterval(FeedbackHold);
        if (chairParent is not null) sequence.Append(chairParent.DoLocalRotate(Vector3.Zero, ChairTurnDuration));
        sequence.AppendCallback(() =>
        {
            // Starting another station kills this sequence with its check, but that station is
            // then unfinished and its own completion checks again. After the last one nothing
            // interrupts it, as completed stations raise no more start or cancel events.
            if (AllTasksCompleted() && _privateCustomer.Exists() && !_paying) StartRoutine(Pay(_privateCustomer));
        });
    }

    private bool AllTasksCompleted()
    {
        foreach (var task in privateBankTasks) if (!task.isCompleted) return false;
        // A room without stations never counts as completed, so it starts no pay.
        return privateBankTasks.Count > 0;
    }

    // ---- pay ----

    private bool _paying;

    /// <summary>
    /// Counts drawn outcomes, whether or not the task has been done. Pay relies on running only
    /// after all are completed.
    /// </summary>
    public int SuccessCount()
    {
        int n = 0;
        foreach (var task in privateBankTasks) if (task.WillSuccess) n++;
        return n;
    }

    private IEnumerator Pay(PrivateCustomer customer)
    {
        _paying = true;
        HapticManager.GenerateHaptic(HapticType.Success);
        SoundManager.Instance?.PlaySound(SoundType.CustomerServedCheckout, 2f);
        float total = BankManager.BuildingMoneyDropDurationsContainer.privateBankTotalMoneyDropDuration;
        // Two successes at an income of 10 give 20 notes.
        int notes = SuccessCount() * _income;
        // The floor of 1 avoids dividing by zero when the income is 0.
        float interval = total / Math.Max(1, notes);
        QuestManager.ProgressQuest(QuestType.ServePrivateBankCustomer, 1);
        // The visit counts as paid from here on: the next due time and the notes still owed go out in one save, and
        // each note handed over is taken off what is owed in the frame it lands, so a kill neither loses nor repeats pay.
        _nextCustomerComingDate = Now.AddSeconds(RemoteData.privateBankCustomerIntervalSeconds);
        SaveData();
        _unpaidNotes = notes;
        SaveUnpaid();
        if (notes > 0)
        {
            float delta = World.Clock.DeltaTime;
            // Waiting per note works only if the gap is at least a frame long. Over 2 s, 40 notes
            // are 0.05 s apart and go singly; 400 notes are 0.005 s apart, less than a frame at 60
            // per second, so several must land per frame. The choice is made once for the whole
            // pay.
            if (interval >= delta)
            {
                var wait = Wait.Seconds(interval);
                // GiveNote lowers the count, which is what ends this loop.
                while (_unpaidNotes > 0)
                {
                    GiveNote(customer);
                    yield return wait;
                }
            }
            else
            {
                float elapsed = 0f;
                int given = 0;
                while (given < notes)
                {
                    elapsed += World.Clock.DeltaTime;
                    // The share of the notes due by now, rounded down: with 400 notes over 2 s,
                    // 100 are due at 0.5 s. The cap stops a long last frame from overpaying, and
                    // the tiny lower limit lets a total of 0 pay everything in one frame.
                    int due = Math.Min(notes, (int)MathF.Floor(elapsed / Math.Max(total, 1e-6f) * notes));
                    for (; given < due; given++) GiveNote(customer);
                    if (given < notes) yield return null;
                }
            }
        }
        _unpaidNotes = 0;
        SaveUnpaid();
        GetUp(customer);
    }

    private void GiveNote(PrivateCustomer customer)
    {
        // If the VIP has vanished during the pay, the note comes from the room instead, so the
        // full amount is still handed over.
        var note = customer.Exists() ? customer.GetOneMoney() : WorldMoney.Get(Transform);
        // Without a pile the note is released but still counts as paid, otherwise the loop on the
        // unpaid count would not end.
        if (moneyStack?.moneys is { } pile) pile.TryAddItem(note);
        else WorldMoney.Release(note);
        _unpaidNotes--;
        SaveUnpaid();
    }

    private void SaveUnpaid()
    {
        if (_unpaidNotes > 0) World.Saves.Save(UnpaidKey, _unpaidNotes);
        else if (World.Saves.KeyExists(UnpaidKey)) World.Saves.DeleteKey(UnpaidKey);
    }

    // ---- get up ----

    private void GetUp(PrivateCustomer customer)
    {
        var body = customer.Transform;
        Tween.Sequence().SetLink(GameObject)
            .AppendInterval(SitDelay)
            .AppendCallback(() =>
            {
                // Leaves the chair before moving, so a turn of the chair no longer carries the VIP
                // along.
                body.SetParent(customersParent);
                customer.Animator?.SetSitting(false);
            })
            .Append(chairMovePoint is null ? Tween.To(() => 0f, _ => { }, 0f, SitDuration) : body.DoMove(chairMovePoint.Position, SitDuration))
            .AppendCallback(() =>
            {
                if (customer.Movement?.agent is { } agent)
                {
                    // The agent was off while tweens moved the body, so it is warped to where the
                    // body now stands before anyone walks it again.
                    agent.Enabled = true;
                    agent.Warp(body.Position);
                }
                // The room is marked free before the event and the new schedule check. With the
                // VIP still set, TryStartCustomerCome would keep the countdown and the skip pad
                // hidden.
                _paying = false;
                _privateCustomer = null;
                foreach (var task in privateBankTasks) task.circleFiller?.CloseCircle();
                onCustomerGetUp?.Invoke(customer);
                // Pay has already moved the due time ahead, so this normally shows the countdown;
                // with an interval of 0 it announces the next visit at once.
                TryStartCustomerCome();
            });
    }
}
