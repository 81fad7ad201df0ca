using System.Collections;
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Merge;

/// <summary>
/// The dropper's pace from its upgrades (U) and boosters (B): a chip's value is round(U start × B start money), the
/// interval U interval ÷ B speed, the push U speed × B speed. Each is held to a sane range, so that a zero or a
/// huge value never gives an endless wait or a drop every frame.
/// </summary>
public readonly record struct DigiDropperValues(int DroppingAmount, float DropCoolDown, float FireForce, bool ShouldPlayFx)
{
    public const float MinCoolDown = 0.25f;
    public const float MaxCoolDown = 60f;
    public const float MinForce = 0.1f;
    public const float MaxForce = 10f;

    public static DigiDropperValues From(float startValue, float dropInterval, float dropSpeed, float startingMoneyMult, float speedMult)
    {
        int amount = Math.Max(1, DigiRules.RoundToInt(startValue * startingMoneyMult));
        float coolDown = speedMult > 0f && float.IsFinite(dropInterval / speedMult) ? dropInterval / speedMult : MaxCoolDown;
        float force = dropSpeed * speedMult;
        return new DigiDropperValues(
            amount,
            Math.Clamp(float.IsNaN(coolDown) ? MaxCoolDown : coolDown, MinCoolDown, MaxCoolDown),
            Math.Clamp(float.IsNaN(force) ? 1f : force, MinForce, MaxForce),
            speedMult > 1.1f);
    }
}

/// <summary>
/// Drops a money chip from the pipe at its pace, which follows the dropper upgrades and the boosters; the chips are
/// pooled under the field.
/// </summary>
public sealed class DigiMoneyDropper : Component, IDigiUpgradeable, IDigiBoostable
{
    public const float DefaultStartValue = 1f;
    public const float DefaultDropInterval = 1.5f;
    public const float DefaultDropSpeed = 1f;
    /// <summary>How long the pipe takes to push a chip out, at drop speed 1.</summary>
    public const float PipeSeconds = 0.3f;
    /// <summary>How often held drops look whether the tutorial still holds them.</summary>
    public const float LockedPollSeconds = 1f;

    public DigiPhysicManager physics = null!;
    public UIRect dropPoint = null!;
    public Transform moneysParent = null!;
    public Func<Transform, DigiMoney> chipTemplate = null!;
    public UIImage? pipeMouth;
    private DigiDropperValues _values = DigiDropperValues.From(DefaultStartValue, DefaultDropInterval, DefaultDropSpeed, 1f, 1f);
    private float _startValue = DefaultStartValue;
    private float _dropInterval = DefaultDropInterval;
    private float _dropSpeed = DefaultDropSpeed;
    private float _startingMoneyMult = 1f;
    private float _speedMult = 1f;
    private readonly Action<DigiMoney> _returnChip;

    public DigiMoneyDropper() => _returnChip = ReturnChip;

    public DigiDropperValues Values => _values;
    public int Dropped { get; private set; }

    /// <summary>Sets the pace from the upgrade and booster values in force.</summary>
    public void SetValues(float startValue, float dropInterval, float dropSpeed, float startingMoneyMult, float speedMult)
    {
        (_startValue, _dropInterval, _dropSpeed, _startingMoneyMult, _speedMult) = (startValue, dropInterval, dropSpeed, startingMoneyMult, speedMult);
        _values = DigiDropperValues.From(startValue, dropInterval, dropSpeed, startingMoneyMult, speedMult);
    }

    private void Refresh() => SetValues(_startValue, _dropInterval, _dropSpeed, _startingMoneyMult, _speedMult);

    protected override void OnActivate()
    {
        SubscribeWhileActive(DigiUpgradeManager.Upgraded, OnUpgraded);
        SubscribeWhileActive(DigiBoosterManager.BoosterStateChanged, SetBoosterValue);
    }

    /// <summary>Reads the upgrade and booster values again.</summary>
    public void Init()
    {
        InitUpgradeValues();
        InitBoosterValues();
    }

    // Without its manager a track or booster keeps the dropper's own default.
    private static float Upgrade(DigiUpgradeType type, float fallback) =>
        DigiUpgradeManager.HasData(type) ? DigiUpgradeManager.GetCurrentValueOfAnUpgrade(type) : fallback;

    private static float Booster(DigiBoosterType type) => DigiBoosterManager.Instance?.GetBoosterValue(type) ?? 1f;

    public void InitUpgradeValues()
    {
        _dropInterval = Upgrade(DigiUpgradeType.DropInterval, DefaultDropInterval);
        _startValue = Upgrade(DigiUpgradeType.StartValue, DefaultStartValue);
        _dropSpeed = Upgrade(DigiUpgradeType.DropSpeed, DefaultDropSpeed);
        Refresh();
    }

    public void OnUpgraded(DigiUpgradeType type, float value)
    {
        switch (type)
        {
            case DigiUpgradeType.StartValue: _startValue = value; break;
            case DigiUpgradeType.DropInterval: _dropInterval = value; break;
            case DigiUpgradeType.DropSpeed: _dropSpeed = value; break;
        }
        Refresh();
    }

    public void InitBoosterValues()
    {
        _speedMult = Booster(DigiBoosterType.SpeedMult);
        _startingMoneyMult = Booster(DigiBoosterType.StartingMoneyMult);
        Refresh();
    }

    public void SetBoosterValue(DigiBoosterType type, float value)
    {
        switch (type)
        {
            case DigiBoosterType.SpeedMult: _speedMult = value; break;
            case DigiBoosterType.StartingMoneyMult: _startingMoneyMult = value; break;
            // The chip reads the cash-in factor when it is cashed.
            default: return;
        }
        Refresh();
    }

    protected override void OnFirstFrame()
    {
        // Every manager of the scene has loaded by the first frame.
        Init();
        StartRoutine(DropLoop());
    }

    private IEnumerator DropLoop()
    {
        while (true)
        {
            while (DigiMergeTutorial.IsDroppingMoneyLocked) yield return Wait.Seconds(LockedPollSeconds);
            yield return Wait.Seconds(PipeSeconds / _values.FireForce);
            // The lesson may have begun while the pipe was pushing.
            if (DigiMergeTutorial.IsDroppingMoneyLocked) continue;
            DropMoney();
            yield return Wait.Seconds(_values.DropCoolDown);
        }
    }

    private ObjectPool<DigiMoney>? Pool => World.Services.PoolOf(this, chipTemplate, 8);

    public DigiMoney? DropMoney()
    {
        if (Pool is not { } pool) return null;
        var chip = pool.Get(moneysParent);
        chip.Done -= _returnChip;
        chip.Done += _returnChip;
        // A push above 1 throws the chip down by gravity × (force − 1); 1 gives none.
        float push = DigiPhysicsField.GravityValue * (_values.FireForce - 1f) / 60f;
        chip.Launch(physics, dropPoint.AnchoredPosition, _values.DroppingAmount, push);
        Dropped++;
        if (pipeMouth is not null) pipeMouth.Transform.DoScale(1.15f, 0.08f).SetLoops(2, LoopType.Yoyo).SetLink(pipeMouth.GameObject);
        return chip;
    }

    private void ReturnChip(DigiMoney chip) => Pool?.Return(chip);
}

/// <summary>The ball hit sound: each quick hit plays a little higher, from pitch 1 up to the top over a run of hits.</summary>
public sealed class DigiSoundManager : Component, IRunService
{
    public float maxPitchRange = 1.3f;
    public float randomPitchRate = 0.05f;
    public int maxConsecutiveCollision = 30;
    public float consecutiveCollisionResetDuration = 0.15f;
    public AudioSource? audioSource;
    private int _currentConsecutiveCollision;
    private float _lastHit = float.NegativeInfinity;

    public static DigiSoundManager? Instance => World.Service<DigiSoundManager>();

    /// <summary>The centre pitch of the n-th hit of a run: n in [1, max] mapped onto [1, top], clamped.</summary>
    public static float CentrePitch(int n, int maxConsecutive, float maxPitch)
    {
        if (maxConsecutive <= 1) return maxPitch;
        float t = (n - 1) / (float)(maxConsecutive - 1);
        return Math.Clamp(1f + t * (maxPitch - 1f), 1f, maxPitch);
    }

    public void PlayCollisionSound()
    {
        float now = World.Clock.Time;
        if (now - _lastHit > consecutiveCollisionResetDuration) _currentConsecutiveCollision = 0;
        _lastHit = now;
        int n = ++_currentConsecutiveCollision;
        float pitch = CentrePitch(n, maxConsecutiveCollision, maxPitchRange) + World.Random.Range(-randomPitchRate, randomPitchRate);
        if (audioSource is null || SoundManager.Instance is not { isAudioEnabled: true } sounds) return;
        audioSource.Pitch = pitch;
        var data = sounds.GetAudioData(SoundType.DigiBallCollide);
        audioSource.PlayOneShot(data.audioClip, data.volume);
    }
}

/// <summary>The "+N" texts that rise from cashed chips; pooled.</summary>
public sealed class DigiFloaters : Component, IRunService
{
    public const float RiseSeconds = 0.9f;
    public Func<Transform, UIText> template = null!;

    public static DigiFloaters? Instance => World.Service<DigiFloaters>();

    public void Show(Vector2 at, int amount)
    {
        if (World.Services.PoolOf(this, template, 4) is not { } pool) return;
        var text = pool.Get(Transform);
        text.Text = "<sprite name=DigiMoney>+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var rect = text.GetComponent<UIRect>()!;
        rect.AnchoredPosition = at + new Vector2(0f, 30f);
        var start = rect.AnchoredPosition;
        StartRoutine(Rise(pool, text, rect, start));
    }

    private IEnumerator Rise(ObjectPool<UIText> pool, UIText text, UIRect rect, Vector2 start)
    {
        float t = 0f;
        while (t < RiseSeconds)
        {
            t += World.Clock.DeltaTime;
            rect.AnchoredPosition = start + new Vector2(0f, 70f * t / RiseSeconds);
            yield return null;
        }
        pool.Return(text);
    }
}
