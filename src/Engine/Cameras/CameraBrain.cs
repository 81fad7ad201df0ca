namespace Drovane.Engine;

/// <summary>A blend time for changes between two given cameras; a null end matches any camera.</summary>
public sealed record CameraBlendOverride(VirtualCamera? From, VirtualCamera? To, float Seconds);

/// <summary>
/// Drives the <see cref="Camera"/> on its object from the virtual cameras: each frame, in its late
/// tick, it puts the camera at the live virtual camera's pose. When another camera becomes live
/// it eases over from the old one in <see cref="DefaultBlend"/> seconds (or an override's); a change
/// during a blend starts from where the view is.
/// </summary>
[ExecutionOrder(10_000)] // after the game's late ticks, so followers have moved first
public sealed class CameraBrain : Component
{
    private VirtualCamera? _from;
    private CameraPose _fromPose;
    private CameraPose _output;
    private bool _hasOutput;
    private float _blendElapsed;
    private float _blendDuration;

    /// <summary>Seconds a change of live camera takes; 0 cuts.</summary>
    public float DefaultBlend { get; set; } = 2f;

    /// <summary>Checked in order before <see cref="DefaultBlend"/>; the first that matches the change sets its time.</summary>
    public List<CameraBlendOverride> BlendOverrides { get; } = new();

    /// <summary>Blends and damping run in real time, so they go on while the game is paused.</summary>
    public bool BlendInRealTime { get; set; }

    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    public bool IsBlending => _blendDuration > 0f;

    /// <summary>0 to 1 through the running blend (eased); 1 when none runs.</summary>
    public float BlendWeight => IsBlending ? Easing.Evaluate(Ease.InOutCubic, _blendElapsed / _blendDuration) : 1f;

    /// <summary>Raised after the camera's pose has been set, once a frame and on each <see cref="ManualUpdate"/>.</summary>
    public event Action<CameraBrain>? OnCameraUpdated;

    /// <summary>Places the camera now, without time passing: live cameras take their targets' poses undamped.</summary>
    public void ManualUpdate() => Step(0f, snap: true);

    protected override void LateTick()
    {
        var clock = World.Clock;
        Step(BlendInRealTime ? clock.UnscaledDeltaTime : clock.DeltaTime, snap: false);
    }

    protected override void OnActivate()
    {
        // Switched back on after the camera was placed by hand: cut to the live camera rather than blend from a stale view.
        ActiveVirtualCamera = null;
        _from = null;
        _hasOutput = false;
        _blendDuration = 0f;
    }

    private void Step(float dt, bool snap)
    {
        var camera = GetComponent<Camera>();
        if (camera is null) return;
        int frame = World.Clock.FrameCount;
        var live = PickLive();
        if (live != ActiveVirtualCamera)
        {
            StartBlend(ActiveVirtualCamera, live);
            ActiveVirtualCamera = live;
        }
        else if (IsBlending)
        {
            _blendElapsed += dt;
        }
        if (live is null) return;

        live.UpdatePose(dt, frame, snap);
        var pose = live.Pose;
        if (IsBlending)
        {
            if (_from is not null)
            {
                if (_from.IsActiveAndEnabled)
                {
                    _from.UpdatePose(dt, frame, snap);
                    _fromPose = _from.Pose;
                }
                else _from = null; // gone mid-blend: its last pose stays the start
            }
            if (_blendElapsed >= _blendDuration) EndBlend();
            else pose = CameraPose.Lerp(_fromPose, pose, BlendWeight);
        }

        var t = camera.Transform;
        t.Position = pose.Position;
        t.Rotation = pose.Rotation;
        camera.FieldOfView = pose.FieldOfView;
        camera.OrthographicSize = pose.OrthographicSize;
        camera.FramingDistance = pose.FramingDistance;
        _output = pose;
        _hasOutput = true;
        var handlers = OnCameraUpdated;
        if (handlers is null) return;
        try { handlers(this); }
        catch (Exception e) { Log.Exception(e, $"Camera update listener failed on {Name}"); }
    }

    private void StartBlend(VirtualCamera? old, VirtualCamera? next)
    {
        float seconds = next is null || old is null || !_hasOutput ? 0f : BlendTime(old, next);
        if (seconds <= 0f)
        {
            EndBlend();
            return;
        }
        // Mid-blend, the view itself is the start; otherwise the old camera, which keeps moving.
        _from = IsBlending || !old!.IsActiveAndEnabled ? null : old;
        _fromPose = _output;
        _blendElapsed = 0f;
        _blendDuration = seconds;
    }

    private void EndBlend()
    {
        _from = null;
        _blendElapsed = 0f;
        _blendDuration = 0f;
    }

    private float BlendTime(VirtualCamera from, VirtualCamera to)
    {
        foreach (var o in BlendOverrides)
            if ((o.From is null || o.From == from) && (o.To is null || o.To == to)) return o.Seconds;
        return DefaultBlend;
    }

    private VirtualCamera? PickLive()
    {
        VirtualCamera? best = null;
        var items = World.Registries.Of<VirtualCamera>().Items;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.Stamp > best.Stamp)) best = c;
        }
        return best;
    }
}
