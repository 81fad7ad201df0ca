using System.Collections;
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Merge;

/// <summary>The saw at the bottom of the field: a chip that touches it is cashed.</summary>
public sealed class DigiChainsaw : Component, IDigiChainSawCollideAble
{
    public void OnCollide() { }
}

/// <summary>The field's rigid bodies and their fixed step; chips read their contacts after each step.</summary>
[ExecutionOrder(-50)]
public sealed class DigiPhysicManager : Component, IRunService
{
    public UIRect field = null!;
    public readonly DigiPhysicsField Physics = new();
    private readonly List<DigiMoney> _chips = new();
    private readonly List<DigiMoney> _stepped = new();

    public static DigiPhysicManager? Instance => World.Service<DigiPhysicManager>();

    /// <summary>Half the field's size in canvas units; chips beyond it (and a margin) have left the board.</summary>
    public Vector2 HalfSize => this.field.SizeDelta / 2f;
    public int LiveChips => _chips.Count;

    internal void Register(DigiMoney chip) { if (!_chips.Contains(chip)) _chips.Add(chip); }
    internal void Unregister(DigiMoney chip) => _chips.Remove(chip);

    protected override void FixedTick() => StepOnce(DigiPhysicsField.FixedStep);

    /// <summary>One step of the field and every chip's contacts.</summary>
    public void StepOnce(float seconds)
    {
        Physics.Step(seconds);
        _stepped.Clear();
        _stepped.AddRange(_chips);
        foreach (var chip in _stepped) chip.AfterStep();
    }
}

/// <summary>
/// A money chip: a box body showing its dollar value. Balls change the value ("+" adds, "x" multiplies), once per
/// ball per cool-down; the saw cashes it into DigiMoney. Chips are pooled, and one that leaves the board goes back.
/// </summary>
public sealed class DigiMoney : Component, IPoolable
{
    public const float CountSeconds = 0.35f;
    public const float SinkDelay = 0.1f;
    public const float SinkSeconds = 1.35f;
    public const float SinkDistance = 60f;
    public static readonly Vector2 BoxSize = new(70f, 34f);

    public UIText text = null!;
    public UIRect rect = null!;
    public Func<DigiMoney, bool>? onCashed;
    private DigiBody? _body;
    private int _currentValue = 1;
    private float _shownValue = 1f;
    private int _ballCollisionCount;
    private bool _isFrictionDisabled;
    private bool _cashing;
    private readonly Dictionary<IDigiCollideable, float> _coolDownedCollideables = new();
    private readonly List<IDigiCollideable> _expired = new();
    private readonly List<DigiBody> _touching = new();

    private Func<float>? _getShown;
    private Action<float>? _setShown;
    private Action? _showTarget;

    public int CurrentValue => _currentValue;
    public bool IsCashing => _cashing;
    public event Action<DigiMoney>? Done;

    public void OnSpawn() { }

    public void OnDespawn()
    {
        DigiPhysicManager.Instance?.Unregister(this);
        if (_body is not null) _body.Enabled = false;
        Tween.Kill(InstanceId);
    }

    /// <summary>Starts the chip at <paramref name="at"/> (field units) with its value.</summary>
    public void Launch(DigiPhysicManager manager, Vector2 at, int value, float pushDown)
    {
        _body ??= manager.Physics.AddChip(at, BoxSize, this);
        _body.Reset(at);
        _ballCollisionCount = 0;
        _isFrictionDisabled = false;
        _cashing = false;
        _coolDownedCollideables.Clear();
        Transform.LocalScale = Vector3.One;
        ChangeCurrentValueInstantly(value);
        if (pushDown != 0f) _body.ApplyVerticalImpulse(pushDown);
        manager.Register(this);
        Sync();
    }

    public void ChangeCurrentValueInstantly(int value)
    {
        _currentValue = value;
        _shownValue = value;
        HandleText(value);
    }

    /// <summary>The value changes at once; the text counts to it.</summary>
    public void ChangeCurrentValue(int value)
    {
        Tween.Kill(InstanceId);
        _currentValue = value;
        // Made once per chip: a chip changes its value many times a second in a busy field.
        _getShown ??= () => _shownValue;
        _setShown ??= v => { _shownValue = v; HandleText((int)MathF.Round(v)); };
        _showTarget ??= () => { if (this.Exists()) HandleText(_currentValue); };
        Tween.To(_getShown, _setShown, value, CountSeconds)
            .SetId(InstanceId).SetLink(GameObject).OnComplete(_showTarget).OnKill(_showTarget);
    }

    // The texts of the usual values, made once for every run: a counting chip shows a new one each frame.
    private static readonly string[] SmallTexts = Enumerable.Range(0, 1000).Select(static i => "$" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    private int _textValue = int.MinValue;

    private void HandleText(int value)
    {
        if (value == _textValue) return;
        _textValue = value;
        text.Text = value is >= 0 and < 1000 ? SmallTexts[value] : "$" + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Longer values shrink to stay inside the chip.
        int chars = text.Text.Length;
        text.FontSize = chars <= 4 ? 24f : 24f * 4f / chars;
    }

    protected override void LateTick() => Sync();

    private void Sync()
    {
        if (_body is null || _cashing) return;
        rect.AnchoredPosition = _body.Position;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _body.RotationDegrees * MathF.PI / 180f);
    }

    internal void AfterStep()
    {
        if (_body is null || _cashing) return;
        float now = World.Clock.Time;
        ExpireCoolDowns(now);
        var half = DigiPhysicManager.Instance?.HalfSize ?? new Vector2(1000f);
        var p = _body.Position;
        if (p.Y < -half.Y - 200f || MathF.Abs(p.X) > half.X + 200f)
        {
            Done?.Invoke(this);
            return;
        }
        _body.Touching(_touching);
        foreach (var other in _touching)
        {
            if (_cashing) return;
            if (other.Owner is not IDigiCollideable collideable || _coolDownedCollideables.ContainsKey(collideable)) continue;
            _coolDownedCollideables[collideable] = now + (DigiMergeManager.Instance?.GetBallCollideCoolDown() ?? 0.5f);
            if (collideable is IDigiBallCollideable ball) Collide(ball, other.Position);
            else if (collideable is IDigiChainSawCollideAble) Cash();
        }
    }

    private void ExpireCoolDowns(float now)
    {
        if (_coolDownedCollideables.Count == 0) return;
        _expired.Clear();
        foreach (var (c, until) in _coolDownedCollideables) if (now >= until) _expired.Add(c);
        foreach (var c in _expired) _coolDownedCollideables.Remove(c);
    }

    private void Collide(IDigiBallCollideable ball, Vector2 ballPosition)
    {
        if (_body is null || ball.GetDigiData() is not { } data) return;
        HapticManager.GenerateHaptic(HapticType.LightImpact);
        var manager = DigiMergeManager.Instance;
        var torques = manager?.GetCollideTorqList();
        float torque = torques is { Count: > 0 } ? torques[Math.Clamp(_ballCollisionCount, 0, torques.Count - 1)] : 0f;
        float dx = ballPosition.X - _body.Position.X;
        // Within 0.35 board units of straight above: either way, at even odds.
        float dir = MathF.Abs(dx) <= 0.35f * DigiPhysicsField.UnitsPerMetre ? (World.Random.Range(0, 2) == 0 ? 1f : -1f) : dx > 0f ? 1f : -1f;
        if (torque != 0f) _body.ApplyTorqueImpulse(torque * dir);
        _ballCollisionCount++;
        if (!_isFrictionDisabled && manager is not null && _ballCollisionCount >= manager.NonFrictionModeEnterCollisionCount())
        {
            _isFrictionDisabled = true;
            _body.SetFriction(0f);
        }
        ball.OnCollide();
        ChangeCurrentValue(DigiRules.GetHandledDigiValue(_currentValue, data));
        DigiSoundManager.Instance?.PlayCollisionSound();
    }

    private void Cash()
    {
        if (_body is null) return;
        _cashing = true;
        HapticManager.GenerateHaptic(HapticType.HeavyImpact);
        _body.MakeStatic();
        StartRoutine(Sink());
    }

    private IEnumerator Sink()
    {
        yield return Wait.Seconds(SinkDelay);
        int earned = DigiRules.RoundToInt(_currentValue * (DigiBoosterManager.Instance?.GetBoosterValue(DigiBoosterType.EarnMoneyMult) ?? 1f));
        DigiFloaters.Instance?.Show(rect.AnchoredPosition, earned);
        CurrencyManager.EarnCurrency(CurrencyType.DigiMoney, earned);
        ChangeCurrentValue(0);
        var from = rect.AnchoredPosition;
        float t = 0f;
        while (t < SinkSeconds)
        {
            t += World.Clock.DeltaTime;
            rect.AnchoredPosition = from - new Vector2(0f, SinkDistance * MathF.Min(1f, t / SinkSeconds));
            yield return null;
        }
        Done?.Invoke(this);
    }
}
