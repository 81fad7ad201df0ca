using System.Collections;
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;

namespace Drovane.Game.Player;

/// <summary>
/// The camera service: frames each bank from behind the player, and shows the player what features
/// point at through queued looks, one at a time, each blending to its target on a pooled camera,
/// holding, and blending back, with the joystick locked meanwhile.
/// </summary>
public sealed class CameraManager : Component, IGameService
{
    public static CameraManager? Instance => World.Service<CameraManager>();

    public const int DisabledPriority = 0;
    public const int EnabledPriority = 11;
    public const float DefaultBlendDuration = 2f;
    public const int PrivateRoomBlendTweenId = 512412341;

    private const float PrivateRoomBlendDuration = 0.5f;
    private const float InstantBlendResetDelay = 0.1f;
    private const float ScreenFreeDelay = 0.25f;
    private const float WalkerSettleDelay = 0.75f;
    private const float ConstantRotationAngle = 0.02f;

    private static readonly GameSecondsWait TargetCheckInterval = StaticWaits.TwoSeconds;

    public Camera? mainCam;
    public CameraBrain? brain;
    public VirtualCamera mainVCamera = null!;
    public CameraZoomer? mainZoomer;
    public List<AvailableCamData> availableCams = new();
    public CameraHandlerForSelection? cameraHandlerForSelection;
    public Map.BankTransitionCameraMover? bankTransitionCameraMover;

    /// <summary>Stands in as the target of looks at a point.</summary>
    public Transform cacheTarget = null!;

    /// <summary>Looks only run their callbacks (a debug switch).</summary>
    public bool byPassCameraLooks;

    private readonly Dictionary<BankType, CameraData> _cameraDataMap = new();
    private readonly Queue<AvailableCamData> _availableCamsQueue = new();

    // While a look runs or waits for a free screen, its own entry is the first.
    private readonly List<LookTargetData> _lookTargetQueue = new();
    private LookTargetData? _currentEntry;
    private LookData? _currentLookData;
    private VirtualCamera? _currentCam;
    private Routine? _lookRoutine;
    private Routine? _targetCheckRoutine;
    private int _totalLookedCount;
    private bool _isCameraWaitingToLook;
    private Quaternion _followerRotation = Quaternion.Identity;
    private Transform? _followTarget;

    /// <summary>The view turned; camera-facing objects turn with it.</summary>
    public static event Action? OnCameraRotate { add => CameraRotate.Add(value); remove => CameraRotate.Remove(value); }
    public static readonly EventSlot<Action> CameraRotate = new(nameof(OnCameraRotate));

    /// <summary>After every placement of the real camera by the brain.</summary>
    public static event Action? OnCameraUpdate { add => CameraUpdate.Add(value); remove => CameraUpdate.Remove(value); }
    public static readonly EventSlot<Action> CameraUpdate = new(nameof(OnCameraUpdate));

    /// <summary>The brain was switched on (true) or off for a hand-placed view.</summary>
    public static event Action<bool>? OnBrainEnableSet { add => BrainEnableSet.Add(value); remove => BrainEnableSet.Remove(value); }
    public static readonly EventSlot<Action<bool>> BrainEnableSet = new(nameof(OnBrainEnableSet));

    private sealed class RunState
    {
        public bool Looking;
        public bool ConstantRotating;
    }

    private static RunState Run => RunServices.Current.Get<RunState>();

    /// <summary>True while a camera look runs.</summary>
    public static bool IsCameraLooking
    {
        get => Run.Looking;
        private set => Run.Looking = value;
    }

    /// <summary>While a look turns the view, camera-facing objects follow it on every camera update.</summary>
    public static bool IsConstantCameraRotating
    {
        get => Run.ConstantRotating;
        private set => Run.ConstantRotating = value;
    }

    public float DefaultFov { get; private set; }

    /// <summary>The camera the world is drawn from.</summary>
    public static Camera? MainCamera => Instance?.mainCam.OrNull() ?? Camera.Main;

    public static bool IsBrainEnabled => Instance?.brain is { Enabled: true } b && b.Exists();

    public static CameraData? CurrentRoomCamData => GetCameraDataForCurrentBank();

    public static CameraData? GetCameraDataForCurrentBank() => GetCameraDataForBankType(BankTransitionManager.GetCurrentBank());

    public static CameraData? GetCameraDataForBankType(BankType bankType) =>
        Instance is { } m && m._cameraDataMap.TryGetValue(bankType, out var data) ? data : null;

    // ---- life --------------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        IsCameraLooking = false;
        IsConstantCameraRotating = false;
        var settings = GameManager.Instance?.allSettings.cameraSetting ?? new CameraSettings();
        DefaultFov = settings.defaultFov;
        foreach (var cam in availableCams)
        {
            _availableCamsQueue.Enqueue(cam);
            cam.virtualCamera.FieldOfView = DefaultFov;
        }
        foreach (var matcher in settings.matchers) _cameraDataMap[matcher.bankType] = matcher.cameraData;
        if (GetCameraDataForCurrentBank() is { } data) SetCamData(data);
        SetFov(DefaultFov);
    }

    /// <summary>No look outlives the service.</summary>
    protected override void OnDestroyed()
    {
        if (Instance is not null && Instance != this) return;
        IsCameraLooking = false;
        IsConstantCameraRotating = false;
    }

    protected override void OnFirstFrame()
    {
        cameraHandlerForSelection?.SetMapSceneCam(GameSceneManager.CurrentScene == SceneType.MapSelection);
        OnCamRotateChanged();
    }

    protected override void OnActivate()
    {
        SubscribeWhileActive(BankTransitionManager.BankBought, OnBankBought);
        SubscribeWhileActive(GameSceneManager.SceneLoaded, OnSceneLoaded);
        SubscribeWhileActive(GameSceneManager.SceneSet, OnSceneSet);
        if (brain is not null) brain.OnCameraUpdated += OnCameraUpdated;
    }

    protected override void OnDeactivate()
    {
        if (brain is not null) brain.OnCameraUpdated -= OnCameraUpdated;
    }

    protected override void LateTick()
    {
        if (_followTarget is null && FindPlayer() is { } player)
        {
            SetFollow(player);
            SetLook(player);
        }
    }

    /// <summary>The player's transform once the player exists; until then the main camera keeps its overview.</summary>
    private static Transform? FindPlayer() => GlobalObjectManager.Player?.Transform;

    // ---- framing -------------------------------------------------------------------------------------

    public void SetCamData(CameraData data)
    {
        SetBodyOffset(data.bodyOffset);
        SetAimOffset(data.aimOffset);
        brain?.ManualUpdate();
    }

    public void SetBodyOffset(Vector3 offset) => mainVCamera.FollowOffset = offset;

    public void SetAimOffset(Vector3 offset) => mainVCamera.TrackedObjectOffset = offset;

    public void SetFov(float fov) => mainVCamera.FieldOfView = fov;

    public void SetFollow(Transform? target)
    {
        _followTarget = target;
        mainVCamera.Follow = target;
    }

    public void SetLook(Transform? target) => mainVCamera.LookAt = target;

    public Quaternion GetCameraRotation() => mainVCamera.Transform.Rotation;

    /// <summary>The heading the view is turned to; the player steers and labels face by it.</summary>
    public static Quaternion GetCameraFollowerRotation() => Instance?._followerRotation ?? Quaternion.Identity;

    /// <summary>Turns the view at once to <paramref name="eulerAngles"/> (degrees); its heading turns the framing.</summary>
    public static void RotateCameraInstantly(Vector3 eulerAngles)
    {
        var m = Instance;
        if (m is null) return;
        m._followerRotation = Angles.Euler(eulerAngles);
        m.mainVCamera.FollowYaw = eulerAngles.Y;
        OnCamRotateChanged();
    }

    public static void OnCamRotateChanged() => CameraRotate.Handlers?.Invoke();

    /// <summary>Eases the main framing to <paramref name="data"/>; labels follow the turning view.</summary>
    public void ChangeCameraValues(CameraData data, float duration, Action? onComplete = null)
    {
        var fromBody = mainVCamera.FollowOffset;
        var fromAim = mainVCamera.TrackedObjectOffset;
        float progress = 0f;
        Tween.To(() => progress, t =>
            {
                progress = t;
                SetBodyOffset(Vector3.Lerp(fromBody, data.bodyOffset, t));
                SetAimOffset(Vector3.Lerp(fromAim, data.aimOffset, t));
            }, 1f, duration)
            .SetEase(Ease.OutQuart)
            .SetLink(GameObject)
            .OnUpdate(OnCamRotateChanged)
            .OnComplete(() => onComplete?.Invoke());
    }

    public void Zoom(bool state, float duration = 0.35f, float zoomMultiplier = 1f, ZoomType zoomType = ZoomType.Body) =>
        mainZoomer?.Zoom(state, duration, zoomMultiplier, zoomType);

    /// <summary>
    /// Entering or leaving the private room: the camera changes over in half a second while labels
    /// follow. The room's task cameras come with the room.
    /// </summary>
    public void SetPrivateRoomCam(bool state)
    {
        Tween.Kill(PrivateRoomBlendTweenId);
        SetDefaultBlend(PrivateRoomBlendDuration);
        float elapsed = 0f;
        Tween.To(() => elapsed, t => elapsed = t, 1f, PrivateRoomBlendDuration)
            .SetUpdate(true)
            .SetId(PrivateRoomBlendTweenId)
            .SetLink(GameObject)
            .OnUpdate(OnCamRotateChanged)
            .OnComplete(() => SetDefaultBlend(DefaultBlendDuration));
        mainVCamera.Priority = state ? DisabledPriority : EnabledPriority;
    }

    /// <summary>Lets the player pan and zoom the map, or stops it.</summary>
    public void SetCameraMove(bool state) => cameraHandlerForSelection?.SetCameraMove(state);

    public void ActivateCamera(VirtualCamera camera, bool state)
    {
        camera.GameObject.SetActive(state);
        camera.Priority = state ? EnabledPriority : DisabledPriority;
    }

    /// <summary>As <see cref="ActivateCamera"/>, cutting rather than blending.</summary>
    public void ActivateCameraInstantly(VirtualCamera camera, bool state)
    {
        SetDefaultBlend(0f);
        ActivateCamera(camera, state);
        CoroutineExecuter.InvokeDelayed(this, InstantBlendResetDelay, () => SetDefaultBlend(DefaultBlendDuration), ignoreTimeScale: true);
    }

    private void SetDefaultBlend(float seconds)
    {
        if (brain is not null) brain.DefaultBlend = seconds;
    }

    internal static void RaiseBrainEnableSet(bool enabled) => BrainEnableSet.Handlers?.Invoke(enabled);

    // ---- scene events --------------------------------------------------------------------------------

    private void OnSceneLoaded(SceneType scene)
    {
        BankType? bank = scene switch
        {
            SceneType.Bank1 => BankType.Bank1,
            SceneType.Bank2 => BankType.Bank2,
            SceneType.Bank3 => BankType.Bank3,
            _ => null,
        };
        if (bank is { } b && GetCameraDataForBankType(b) is { } data) SetCamData(data);
        OnCamRotateChanged();
    }

    private void OnSceneSet(SceneType scene, bool isSet)
    {
        if (scene == SceneType.DigiMerge) cameraHandlerForSelection?.SetDigiMergeSceneCam(isSet);
        else if (scene == SceneType.MapSelection)
        {
            cameraHandlerForSelection?.SetMapSceneCam(isSet);
            if (mainCam.Exists()) mainCam.Orthographic = isSet;
        }
        else return;
        if (!isSet) brain?.ManualUpdate();
        OnCamRotateChanged();
    }

    private void OnCameraUpdated(CameraBrain _)
    {
        CameraUpdate.In(World)?.Invoke();
        if (IsConstantCameraRotating) OnCamRotateChanged();
    }

    /// <summary>A new bank: every look is dropped (each still reports its end) and the main view returns at once.</summary>
    private void OnBankBought(BankType bank)
    {
        StopAllRoutines();
        _lookRoutine = null;
        _targetCheckRoutine = null;
        var dropped = _lookTargetQueue.ToArray();
        _lookTargetQueue.Clear();
        ReleaseLookCameras();
        ActivateCameraInstantly(mainVCamera, true);
        ClearLookState();
        RotateCameraInstantly(Vector3.Zero);
        foreach (var entry in dropped) ReportEnd(entry);
    }

    // ---- looks ---------------------------------------------------------------------------------------

    /// <summary>
    /// Asks for a look at <paramref name="lookData"/>: it joins the queue and runs when the looks before
    /// it are done and the screen is free (no blocking screen, side scene or screen block, then a quarter
    /// second). It blends to the target in <paramref name="blendDuration"/>, waits for
    /// <paramref name="waitOnBlendTillThisCondition"/> and <paramref name="waitDuration"/>, and blends back in
    /// <paramref name="comingBackBlendDuration"/> (the blend time when null). Its <paramref name="onComplete"/>
    /// comes exactly once however it ends: played out, stopped, cancelled or dropped. With
    /// <paramref name="subscribeAsFirst"/> it runs next, after the look already on screen.
    /// <paramref name="isQueElement"/> starts the first queued look again rather than adding one.
    /// <paramref name="waitingStartDelayDuration"/> is kept with the request but delays nothing.
    /// </summary>
    public static void LookTarget(LookData lookData, float waitDuration, float blendDuration, bool zoom = false, float zoomValue = 0.65f,
        Action? onBlendFinished = null, Action? onComplete = null, Func<bool>? waitOnBlendTillThisCondition = null,
        float? comingBackBlendDuration = null, bool isQueElement = false, bool shouldWaitBeforeComingBack = true,
        Action? onWaitFinished = null, bool lockInput = true, bool byPassPopUpControl = false, Action? onBeforeBlendStart = null,
        float waitingStartDelayDuration = 0f, bool subscribeAsFirst = false, bool skipReturnIfQueued = true,
        Action? onBeforeWaitStart = null, int? lookId = null)
    {
        ArgumentNullException.ThrowIfNull(lookData);
        var m = Instance;
        if (m is null) return;
        m._totalLookedCount++;
        var entry = new LookTargetData(lookData, waitDuration, blendDuration, zoom, zoomValue, onBlendFinished, onComplete,
            waitOnBlendTillThisCondition, comingBackBlendDuration ?? blendDuration, shouldWaitBeforeComingBack, onWaitFinished,
            lockInput, byPassPopUpControl, onBeforeBlendStart, waitingStartDelayDuration, skipReturnIfQueued, onBeforeWaitStart,
            lookId ?? m._totalLookedCount);
        if (m.byPassCameraLooks)
        {
            m.StartRoutine(m.Bypass(entry));
            return;
        }
        if (!isQueElement) m.Enqueue(entry, subscribeAsFirst);
        else if (m._lookTargetQueue.Count == 0) m._lookTargetQueue.Add(entry);
        if (IsCameraLooking || m._isCameraWaitingToLook) return;
        m.Begin(m._lookTargetQueue[0]);
    }

    /// <summary>Cancels the look on screen, the one waiting for the screen, or else the first queued one equal to <paramref name="lookData"/>.</summary>
    public static void CancelCameraLook(LookData lookData)
    {
        var m = Instance;
        if (m is null) return;
        if (m._currentEntry is { } current && current.lookData.Equals(lookData))
        {
            m.StopLook();
            return;
        }
        int index = m._lookTargetQueue.FindIndex(e => !ReferenceEquals(e, m._currentEntry) && e.lookData.Equals(lookData));
        if (index < 0) return;
        var entry = m._lookTargetQueue[index];
        m._lookTargetQueue.RemoveAt(index);
        ReportEnd(entry);
    }

    /// <summary>Ends the current look at once (reporting its end) and starts the next one.</summary>
    public static void StopCurrentLooking() => Instance?.StopLook();

    public static void StartNextQueueLookElement()
    {
        var m = Instance;
        if (m is null || m._lookTargetQueue.Count == 0 || IsCameraLooking || m._isCameraWaitingToLook) return;
        m._totalLookedCount++;
        m.Begin(m._lookTargetQueue[0]);
    }

    private void Enqueue(LookTargetData entry, bool first)
    {
        if (!first) _lookTargetQueue.Add(entry);
        else _lookTargetQueue.Insert(_currentEntry is not null && _lookTargetQueue.Count > 0 ? 1 : 0, entry);
    }

    private void Begin(LookTargetData entry)
    {
        _currentEntry = entry;
        var routine = StartRoutine(Look(entry));
        if (IsCurrent(entry)) _lookRoutine = routine;
    }

    private bool IsCurrent(LookTargetData entry) => ReferenceEquals(_currentEntry, entry);

    private IEnumerator Look(LookTargetData e)
    {
        var data = e.lookData;
        if ((UIManager.IsAnyNonConflictAbleContentsOpened && !e.byPassPopUpControl) || GameSceneManager.IsAnySideSceneOpened || GameManager.IsScreenBlocked
            || IsWalkedOver(e))
        {
            _isCameraWaitingToLook = true;
            RestartTargetCheck(e);
            if (!IsCurrent(e)) yield break;
            // A player who walks on within the settling time is waited for again; one who was walking
            // gets a longer pause, so that a short stop to change direction is not cut into.
            do
            {
                bool walked = IsWalkedOver(e);
                yield return Wait.Until(() => CanStart(e));
                yield return walked ? Wait.Seconds(WalkerSettleDelay) : Wait.Seconds(ScreenFreeDelay);
                if (!IsCurrent(e)) yield break;
            } while (!CanStart(e));
        }
        _currentLookData = data;
        _isCameraWaitingToLook = false;
        IsCameraLooking = true;
        if (_targetCheckRoutine is not { IsDone: false }) RestartTargetCheck(e);
        if (!IsCurrent(e)) yield break;

        AvailableCamData? pooled = null;
        VirtualCamera cam;
        if (data.ownVirtualCamera.Exists()) cam = data.ownVirtualCamera;
        else
        {
            pooled = _availableCamsQueue.Dequeue();
            _availableCamsQueue.Enqueue(pooled);
            cam = pooled.virtualCamera;
            cam.FollowYaw = mainVCamera.FollowYaw;
            cam.FollowOffset = mainVCamera.FollowOffset;
            cam.TrackedObjectOffset = mainVCamera.TrackedObjectOffset;
            var target = data.Target;
            if (data.TargetPosition is { } point)
            {
                cacheTarget.Position = point;
                target = cacheTarget;
            }
            cam.Follow = target;
            cam.LookAt = target;
        }
        _currentCam = cam;
        if (data.CameraDataToUse is { } framing) Apply(cam, framing);
        else if (pooled is not null && GetCameraDataForCurrentBank() is { } bankFraming) Apply(cam, bankFraming);
        if (e.lockInput) InputManager.Instance?.SetJoystickActive(false, cam.GameObject.InstanceId);
        if (e.zoom) pooled?.cameraZoomer?.Zoom(true, e.blendDuration, e.zoomValue);

        SetDefaultBlend(e.blendDuration);
        if (!Call(e.onBeforeBlendStart, e)) yield break;
        ActivateCamera(cam, true);

        // The brain starts the blend in its late tick of this frame.
        yield return StaticWaits.EndOfFrame;
        if (!IsCurrent(e)) yield break;
        if (pooled is null || data.CameraDataToUse is not null || AngleBetween(MainCamera?.Transform.Rotation, cam.Transform.Rotation) > ConstantRotationAngle)
            IsConstantCameraRotating = true;

        float blendEnd = World.Clock.Time + e.blendDuration;
        yield return Wait.Until(() => HasArrived(cam, blendEnd));
        if (!IsCurrent(e) || !Call(e.onBlendFinished, e)) yield break;

        if (e.waitOnBlendTillThisCondition is { } condition)
        {
            yield return Wait.Until(() => Holds(condition));
            if (!IsCurrent(e)) yield break;
        }
        if (!Call(e.onBeforeWaitStart, e)) yield break;
        yield return Wait.Seconds(e.waitDuration);
        if (!IsCurrent(e) || !Call(e.onWaitFinished, e)) yield break;

        SetDefaultBlend(e.comingBackBlendDuration);
        ActivateCamera(cam, false);
        if (e.zoom) pooled?.cameraZoomer?.Zoom(false, e.blendDuration);
        if (e.shouldWaitBeforeComingBack && (!e.skipReturnIfQueued || _lookTargetQueue.Count < 2))
        {
            yield return Wait.Seconds(e.comingBackBlendDuration);
            if (!IsCurrent(e)) yield break;
        }

        SetDefaultBlend(DefaultBlendDuration);
        ReportEnd(e);
        if (!IsCurrent(e)) yield break;
        if (e.lockInput) InputManager.Instance?.SetJoystickActive(true, cam.GameObject.InstanceId);
        if (pooled is not null) ClearTargets(cam);
        _lookTargetQueue.Remove(e);
        ClearLookState();
        StartNextQueueLookElement();
    }

    private IEnumerator Bypass(LookTargetData e)
    {
        Call(e.onBeforeBlendStart, e);
        Call(e.onBlendFinished, e);
        if (e.waitOnBlendTillThisCondition is { } condition) yield return Wait.Until(() => Holds(condition));
        Call(e.onBeforeWaitStart, e);
        Call(e.onWaitFinished, e);
        ReportEnd(e);
    }

    private void StopLook()
    {
        var stopped = _currentEntry;
        if (stopped is not null) _lookTargetQueue.Remove(stopped);
        StopRoutine(_targetCheckRoutine);
        StopRoutine(_lookRoutine);
        _targetCheckRoutine = null;
        _lookRoutine = null;
        ReleaseLookCameras();
        ActivateCamera(mainVCamera, true);
        ClearLookState();
        StartNextQueueLookElement();
        if (stopped is not null) ReportEnd(stopped);
    }

    /// <summary>Hides every look camera, the current look's own one too, and lifts the joystick locks held under them.</summary>
    private void ReleaseLookCameras()
    {
        var input = InputManager.Instance;
        foreach (var pooled in availableCams)
        {
            var cam = pooled.virtualCamera;
            if (!cam.Exists()) continue;
            ActivateCamera(cam, false);
            ClearTargets(cam);
            input?.SetJoystickActive(true, cam.GameObject.InstanceId);
        }
        // A caller's own camera may be gone already; its lock goes all the same.
        if (_currentCam is { } own && _currentLookData?.ownVirtualCamera == own)
        {
            if (own.Exists()) ActivateCamera(own, false);
            input?.SetJoystickActive(true, own.GameObject.InstanceId);
        }
    }

    private void ClearLookState()
    {
        _currentEntry = null;
        _currentLookData = null;
        _currentCam = null;
        _isCameraWaitingToLook = false;
        IsCameraLooking = false;
        IsConstantCameraRotating = false;
    }

    private void RestartTargetCheck(LookTargetData e)
    {
        StopRoutine(_targetCheckRoutine);
        _targetCheckRoutine = null;
        var routine = StartRoutine(TargetCheck(e));
        if (IsCurrent(e) && !routine.IsDone) _targetCheckRoutine = routine;
    }

    /// <summary>Every two seconds: a look whose target or own camera has gone is stopped.</summary>
    private IEnumerator TargetCheck(LookTargetData e)
    {
        var target = e.lookData.Target;
        var ownCam = e.lookData.ownVirtualCamera;
        while (true)
        {
            if (!IsCameraLooking && !_isCameraWaitingToLook) yield break;
            if (_lookTargetQueue.Count == 0)
            {
                StopLook();
                yield break;
            }
            if (!ReferenceEquals(_lookTargetQueue[0], e)) yield break;
            if ((target is not null && !target.GameObject.Exists()) || (ownCam is not null && !ownCam.Exists()))
            {
                StopLook();
                yield break;
            }
            yield return TargetCheckInterval;
        }
    }

    private static bool IsScreenFree() =>
        !UIManager.IsAnyNonConflictAbleContentsOpened && !GameSceneManager.IsAnySideSceneOpened && !GameManager.IsScreenBlocked;

    /// <summary>
    /// A look that takes the stick waits until the player has stopped walking: cutting away mid-walk loses the
    /// walk and shows the player something they were walking away from.
    /// </summary>
    private static bool IsWalkedOver(LookTargetData e) => e.lockInput && InputManager.HasInput;

    private static bool CanStart(LookTargetData e) => IsScreenFree() && !IsWalkedOver(e);

    /// <summary>The view is on the look camera; or, when the brain is off or shows another camera, the blend time is over.</summary>
    private bool HasArrived(VirtualCamera cam, float blendEnd)
    {
        if (!cam.Exists() || brain is null || !brain.IsActiveAndEnabled) return true;
        return brain.ActiveVirtualCamera == cam ? !brain.IsBlending : World.Clock.Time >= blendEnd;
    }

    private static void Apply(VirtualCamera cam, CameraData data)
    {
        cam.FollowOffset = data.bodyOffset;
        cam.TrackedObjectOffset = data.aimOffset;
    }

    private static void ClearTargets(VirtualCamera cam)
    {
        cam.Follow = null;
        cam.LookAt = null;
    }

    private static float AngleBetween(Quaternion? a, Quaternion b)
    {
        if (a is not { } q) return 0f;
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(q), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * Angles.Rad2Deg;
    }

    /// <summary>Runs a look's callback; false when the look ended inside it (cancelled by its own caller).</summary>
    private bool Call(Action? callback, LookTargetData e)
    {
        if (callback is not null)
        {
            try { callback(); }
            catch (Exception ex) { Log.Exception(ex, "Camera look callback failed"); }
        }
        return IsCurrent(e);
    }

    private static bool Holds(Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception ex)
        {
            Log.Exception(ex, "Camera look condition failed");
            return true;
        }
    }

    private static void ReportEnd(LookTargetData e)
    {
        if (e.HasReportedEnd) return;
        e.HasReportedEnd = true;
        if (e.onComplete is null) return;
        try { e.onComplete(); }
        catch (Exception ex) { Log.Exception(ex, "Camera look completion failed"); }
    }
}
