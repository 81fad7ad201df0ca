/*
 * Drives a radial progress ring through opening, filling, finishing and closing, with a one-time
 * set-up step that others can wait for. The owner calls OpenCircle, then MakeFill, and learns of
 * the end through onFillFinished; the ring neither closes nor empties by itself at that point.
 * MakeFill runs a linear tween whose steps go to Step, which turns each advance into fill at the
 * current speed, so speed changes and taps act in mid-fill. CloseAtStart shuts the ring when the
 * initializer runs, undoing any earlier OpenCircle, so early callers should wait on
 * initializer.OnInitialized.
 */
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>Runs a set-up step exactly once, then tells everyone who waited for it.</summary>
public sealed class Initializer
{
    private bool _initialized;
    private Action? onInitialized;

    public bool IsInitialized => _initialized;

    /// <summary>Runs the handler at once when already initialized, else when it happens.</summary>
    public event Action OnInitialized
    {
        add
        {
            if (_initialized) value();
            else onInitialized += value;
        }
        remove => onInitialized -= value;
    }

    /// <summary>
    /// If the action throws, the exception reaches the caller and the state stays uninitialized
    /// with its handlers kept, so a later call tries again. A handler that throws is only logged,
    /// and the remaining ones still run.
    /// </summary>
    public void Initialize(Action? action)
    {
        if (_initialized) return;
        action?.Invoke();
        if (onInitialized is not null)
        {
            foreach (var d in onInitialized.GetInvocationList())
            {
                try
                {
                    ((Action)d)();
                }
                catch (Exception e)
                {
                    Log.Error("Error while invoking subscriber '" + d.Method.Name + "': " + e.Message + " " + e.StackTrace);
                }
            }
        }
        onInitialized = null;
        _initialized = true;
    }
}

/// <summary>
/// CircleFiller itself applies only blueSprite, its resting colour; a ring in another colour gets
/// it through ChangeFillSprite.
/// </summary>
public sealed class CircleFillerColors
{
    public string greenSprite = "ring_green";
    public string blueSprite = "ring_blue";
    public string redSprite = "ring_red";
    public string orangeSprite = "ring_orange";
}

/// <summary>
/// The radial progress ring over a machine: its owner opens it, runs a fill and acts when the
/// fill reports completion. The fill can be slowed, sped up and tapped, and burns while sped up.
/// </summary>
public class CircleFiller : Component
{
    public const float ShowDuration = 0.35f;
    /// <summary>
    /// Tied to the factor 10 in MakeFill and Step: the tween lasts ten durations, just long enough
    /// for a fill at 0.1 speed. With a floor of 0.05 the tween would end, and report completion,
    /// with the ring half full.
    /// </summary>
    public const float MinSpeedMultiplier = 0.1f;

    public event Action? onFillFinished;

    public Transform fillParent = null!;
    public Transform shakeParent = null!;
    public UIImage fillImage = null!;
    public UIImage? icon;
    public GameObject? bgGlow;

    /// <summary>The fire shown while the speed-up is on; its strength follows the speed-up.</summary>
    public ParticleSystem? fireFx;
    public FxEmissionController? fxEmissionController;
    public CircleFillerColors circleFillerColors = new();
    public string fillCompleteSprite = "ring_green";
    public readonly Initializer initializer = new();

    public float _duration = 1f;
    /// <summary>
    /// Null until the ring is first opened, closed or initialized, which lets either OpenCircle or
    /// CloseCircle act as the first call.
    /// </summary>
    private bool? _isOpened;
    private TweenHandle _fillTween;
    /// <summary>
    /// A tapped amount waiting for the next step, as a fraction of the whole ring.
    /// </summary>
    private float? _extraFillAmount;
    private float _fillSpeedMultiplier = 1f;
    /// <summary>
    /// The tween value at the previous step; Step adds only the advance since then.
    /// </summary>
    private float _reference;
    private bool _isFireFxOpened;

    public bool IsOpened => _isOpened ?? false;
    public float FillSpeedMultiplier => _fillSpeedMultiplier;
    public bool IsFireFxOpened => _isFireFxOpened;

    protected override void OnFirstFrame() => initializer.Initialize(CloseAtStart);

    private void CloseAtStart()
    {
        KillTweens();
        _isOpened = false;
        fillImage.FillAmount = 0f;
        fillParent.LocalScale = System.Numerics.Vector3.Zero;
        fillParent.GameObject.SetActive(false);
        fillImage.Icon = circleFillerColors.blueSprite;
    }

    private void KillTweens()
    {
        Tween.KillTarget(fillParent);
        Tween.KillTarget(fillImage);
        Tween.KillTarget(shakeParent);
        _fillTween.Kill();
    }

    // Made once per ring: a ring opens, fills and closes for every customer it serves.
    private float _fillValue;
    /// <summary>
    /// Each delegate is built on first use and then reused, so it may read fields but must not
    /// capture a call's arguments, or it would keep those of the first call.
    /// </summary>
    private Func<float>? _getFill;
    private Action<float>? _setFill;
    private Action? _onFillStarted, _onFillCompleted, _showParent, _hideParent, _hideFx, _resetShake, _showComplete, _showEmpty;

    public TweenHandle OpenCircle()
    {
        if (_isOpened == true) return TweenExtensions.GetNullTween();
        _isOpened = true;
        fillImage.Icon = circleFillerColors.blueSprite;
        fillImage.FillAmount = 0f;
        // A closing tween left running would deactivate fillParent at its end and hide the ring
        // just opened.
        KillTweens();
        return fillParent.DoScale(1f, ShowDuration).SetEase(Ease.OutBack).SetLink(GameObject)
            .OnStart(_showParent ??= () => fillParent.GameObject.SetActive(true));
    }

    public TweenHandle CloseCircle()
    {
        if (_isOpened == false) return TweenExtensions.GetNullTween();
        _isOpened = false;
        KillTweens();
        return fillParent.DoScale(0f, ShowDuration).SetEase(Ease.InBack).SetLink(GameObject)
            .OnStart(_hideFx ??= () => SetFireFx(false))
            .OnComplete(_hideParent ??= () => fillParent.GameObject.SetActive(false));
    }

    /// <summary>
    /// With _duration 2 the tween takes 20 seconds from 0 to 1. At speed 1 the ring is full at
    /// value 0.1, after 2 seconds; at speed 2 after 1 second; at speed 0.1 after all 20.
    /// </summary>
    public TweenHandle MakeFill()
    {
        Tween.KillTarget(fillImage);
        // The fills share one value, so a new fill ends the one before.
        _fillTween.Kill();
        _reference = 0f;
        _fillValue = 0f;
        _fillTween = Tween.To(_getFill ??= () => _fillValue, _setFill ??= x => { _fillValue = x; Step(x); }, 1f, _duration * 10f)
            .SetEase(Ease.Linear)
            .SetLink(GameObject)
            .OnStart(_onFillStarted ??= () => _reference = fillImage.FillAmount)
            .OnComplete(_onFillCompleted ??= FinishFill);
        return _fillTween;
    }

    private void Step(float v)
    {
        float fill = fillImage.FillAmount + _fillSpeedMultiplier * 10f * (v - _reference);
        if (_extraFillAmount is { } extra)
        {
            // Added after the speed factor, so a tap of 0.05 is worth a twentieth of the ring at
            // any speed.
            fill += extra;
            _extraFillAmount = null;
        }
        fillImage.FillAmount = Math.Clamp(Math.Min(fill, 1f), 0f, 1f);
        _reference = v;
        if (fillImage.FillAmount >= 1f) ForceComplete();
    }

    private void ForceComplete()
    {
        if (!_fillTween.IsActive || _fillTween.IsComplete && !_fillTween.IsPlaying) return;
        fillImage.FillAmount = 1f;
        var running = _fillTween;
        // The handle is cleared before the event is raised, so a handler may call MakeFill at once
        // without its new handle being overwritten, and FinishFill sees that this fill has
        // reported.
        _fillTween = default;
        running.Kill();
        onFillFinished?.Invoke();
    }

    private void FinishFill()
    {
        // The step that reached 1 has already reported.
        if (!_fillTween.IsActive) return;
        _fillTween = default;
        onFillFinished?.Invoke();
    }

    /// <summary>
    /// Stops the fill but leaves a shake pulse running, unlike KillTweens.
    /// </summary>
    public void ResetFill()
    {
        _fillTween.Kill();
        Tween.KillTarget(fillParent);
        Tween.KillTarget(fillImage);
        fillImage.Icon = circleFillerColors.blueSprite;
        fillImage.FillAmount = 0f;
    }

    public TweenHandle ShakeFill() => Pulse(1.35f, onStart: null, onComplete: null);

    public TweenHandle ResetFillAfterShake() => Pulse(1.15f,
        onStart: _showComplete ??= () => fillImage.Icon = fillCompleteSprite,
        onComplete: _showEmpty ??= () =>
        {
            fillImage.Icon = circleFillerColors.blueSprite;
            fillImage.FillAmount = 0f;
        });

    private TweenHandle Pulse(float scale, Action? onStart, Action? onComplete)
    {
        // Two yoyo loops of 0.2 seconds swell and shrink back, 0.4 seconds in all. The reset on
        // kill keeps an interrupted pulse from leaving the ring enlarged.
        var tween = shakeParent.DoScale(scale, 0.2f).SetLoops(2, LoopType.Yoyo).SetLink(GameObject)
            .OnKill(_resetShake ??= () => { if (shakeParent.GameObject.Exists()) shakeParent.LocalScale = System.Numerics.Vector3.One; });
        if (onStart is not null) tween.OnStart(onStart);
        if (onComplete is not null) tween.OnComplete(onComplete);
        return tween;
    }

    /// <summary>
    /// Read when MakeFill starts, so a running fill keeps its length; the speed multiplier is read
    /// at each step and acts at once.
    /// </summary>
    public void SetDuration(float seconds) => _duration = seconds;

    public void SetFillSpeedMult(float multiplier) => _fillSpeedMultiplier = Math.Max(MinSpeedMultiplier, multiplier);

    public void TapFillSpeed(float amount)
    {
        // A second tap before the next step replaces the first instead of adding to it; with no
        // fill running the tap is dropped.
        if (_fillTween.IsActive) _extraFillAmount = amount;
    }

    public void SetGlow(bool state) => bgGlow?.SetActive(state);

    public void SetFireFx(bool state)
    {
        if (!fireFx.Exists()) return;
        // Asking again for a fire that is already playing does not restart it.
        if (state && fireFx.IsPlaying) return;
        _isFireFxOpened = state;
        if (state) fireFx.Play();
        else fireFx.Stop();
    }

    /// <summary>The fire's strength, 0 to 1.</summary>
    public void SetFireFxEmission(float value) => fxEmissionController?.SetEmission(value);

    public void ChangeIconSprite(string sprite)
    {
        if (icon is not null) icon.Icon = sprite;
    }

    /// <summary>
    /// Lasts until the ring is next opened or reset, which puts the blue sprite back.
    /// </summary>
    public void ChangeFillSprite(string sprite) => fillImage.Icon = sprite;
    public string? GetIconSprite() => icon?.Icon;
    public string? GetFillSprite() => fillImage.Icon;
    public float GetFillAmount() => fillImage.FillAmount;
}
