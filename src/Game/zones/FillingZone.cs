using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Zones;

/// <summary>
/// A ring that fills while an interactor stands in it and raises <see cref="Zone.onZoneInteracted"/>
/// when full; leaving empties it four times as fast as it filled. The fill is drawn as an inner
/// disc scaled by the fill amount.
/// </summary>
public class FillingZone : CircleZone
{
    /// <summary>Emptying takes this share of the time filling the same amount takes.</summary>
    public const float EmptyingShare = 0.25f;

    public static readonly Rgba FillColor = Rgba.FromHex("#F2C14E");

    public float zoneCompleteDuration = 1f;

    /// <summary>Scaled across the floor by the fill amount.</summary>
    public Transform? fillImage;

    public event Action? onFillStarted;
    public event Action? onFillCancelled;

    protected bool _isZoneFillCompleted;
    private float _fillAmount;
    private readonly Func<float> _readFill;
    private readonly Action<float> _writeFill;
    private readonly Action _onFillCompleted;

    public FillingZone()
    {
        _readFill = () => _fillAmount;
        _writeFill = value => FillAmount = value;
        _onFillCompleted = OnZoneFillCompleted;
    }

    /// <summary>0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            _fillAmount = Math.Clamp(value, 0f, 1f);
            if (fillImage is not null) fillImage.LocalScale = new Vector3(_fillAmount, 1f, _fillAmount);
        }
    }

    public bool IsZoneFillCompleted => _isZoneFillCompleted;

    protected override void OnCreate()
    {
        base.OnCreate();
        FillAmount = 0f;
    }

    protected override void DrawFloor(Transform parent, float scale)
    {
        base.DrawFloor(parent, scale);
        if (fillImage is not null) return;
        fillImage = new GameObject("Fill", parent).Transform;
        FloorShape(fillImage, "FillShape", ShapeKind.Cylinder, FillColor, new Vector2(zoneRadius * 2f * scale * InsideShare), 2);
    }

    protected override void OnZoneInteracted()
    {
        base.OnZoneInteracted();
        onFillStarted?.Invoke();
        _isZoneFillCompleted = false;
        HandleZoneState(true, _onFillCompleted);
    }

    protected override void OnZoneUnInteracted()
    {
        base.OnZoneUnInteracted();
        onFillCancelled?.Invoke();
        _isZoneFillCompleted = false;
        HandleZoneState(false);
    }

    /// <summary>Fills (true) or empties (false) from the present amount; a new fill cancels the running one.</summary>
    public virtual void HandleZoneState(bool state, Action? onComplete = null)
    {
        Tween.Kill(InstanceId);
        var fill = Tween.To(_readFill, _writeFill, state ? 1f : 0f, GetFillDuration(state))
            .SetEase(Ease.Linear)
            .SetId(InstanceId)
            .SetLink(GameObject);
        if (onComplete is not null) fill.OnComplete(onComplete);
    }

    /// <summary>How long filling (true) or emptying (false) would take from the present amount.</summary>
    public float GetFillDuration(bool state) => state
        ? zoneCompleteDuration * MathF.Abs(1f - _fillAmount)
        : zoneCompleteDuration * EmptyingShare * MathF.Abs(_fillAmount);

    public void ResetFill() => FillAmount = 0f;

    private void OnZoneFillCompleted()
    {
        _isZoneFillCompleted = true;
        CompleteInteraction();
    }
}

/// <summary>A filling zone whose container swells while anything at all overlaps it.</summary>
public class ScaleFeedBackZone : FillingZone
{
    public const float SwellScale = 1.25f;
    public const float SwellDuration = 0.25f;

    public Transform? scaleContainer;
    public bool hasScaleOnInteract = true;
    private bool _isSomethingInsideZone;

    public override int GetOverLappedCount()
    {
        int count = base.GetOverLappedCount();
        bool inside = count > 0;
        if (inside != _isSomethingInsideZone)
        {
            _isSomethingInsideZone = inside;
            HandleScale(inside);
        }
        return count;
    }

    public void HandleScale(bool state)
    {
        if (!hasScaleOnInteract || scaleContainer is null) return;
        scaleContainer.KillTweens();
        scaleContainer.DoScale(state ? SwellScale : 1f, SwellDuration).SetEase(state ? Ease.OutQuart : Ease.InQuart);
    }
}

/// <summary>A zone that accepts nobody while any caller's lock key is held.</summary>
public class LockableZone : ScaleFeedBackZone
{
    private readonly HashSet<int> _lockKeys = new();

    public bool IsLocked => _lockKeys.Count > 0;

    /// <summary>True adds the key, false removes it.</summary>
    public void LockZone(bool state, int key)
    {
        if (state) _lockKeys.Add(key);
        else _lockKeys.Remove(key);
    }

    public override bool CanInteract(IZoneInteractable interactable) => !IsLocked && base.CanInteract(interactable);
}

/// <summary>
/// A zone closed while any caller's close key is held: its model shrinks away on the first key and
/// grows back (to three quarters, its open size) when the last one is removed. It takes nobody from
/// the start of a closing until the end of the next opening.
/// </summary>
public class CloseAbleZone : LockableZone
{
    public const float OpenScale = 0.75f;
    public const float ModelAnimDuration = 0.35f;

    public readonly HashSet<int> closedKeys = new();

    /// <summary>The zone's visible model; the drawn floor shapes unless the scene gives one.</summary>
    public Transform? model;

    // The key that locks the zone for the closing, whichever key ends up opening it.
    private int? _closeLockKey;

    public bool IsClosed => closedKeys.Count > 0;

    /// <summary>The drawn model is shown at <see cref="OpenScale"/>, so it is drawn larger to match the zone.</summary>
    protected override float FloorScale => 1f / OpenScale;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (model is not null || visual is null) return;
        model = visual;
        model.LocalScale = new Vector3(OpenScale);
    }

    /// <summary>True opens under <paramref name="key"/>, false closes under it.</summary>
    public void SetModel(bool state, int key, bool animate = true)
    {
        bool wasClosed = IsClosed;
        if (state) closedKeys.Remove(key);
        else closedKeys.Add(key);
        if (IsClosed == wasClosed) return;

        if (!state) HoldCloseLock(key);
        if (model is null)
        {
            if (state) ReleaseCloseLock();
            return;
        }

        var m = model;
        m.KillTweens();
        float target = state ? OpenScale : 0f;
        if (!animate)
        {
            m.LocalScale = new Vector3(target);
            m.GameObject.SetActive(state);
            if (state) ReleaseCloseLock();
            return;
        }
        if (state) m.GameObject.SetActive(true);
        m.DoScale(target, ModelAnimDuration).SetEase(state ? Ease.OutBack : Ease.InBack).OnComplete(() =>
        {
            if (state) ReleaseCloseLock();
            else m.GameObject.SetActive(false);
        });
    }

    private void HoldCloseLock(int key)
    {
        ReleaseCloseLock();
        LockZone(true, key);
        _closeLockKey = key;
    }

    private void ReleaseCloseLock()
    {
        if (_closeLockKey is not int key) return;
        LockZone(false, key);
        _closeLockKey = null;
    }
}
