using Drovane.Engine;
using Drovane.Game.UI;

namespace Drovane.Game.Bank;

/// <summary>The tuning of the machines' speed-up button, one record for every building.</summary>
public sealed class SpeedUpButtonValues
{
    public bool isEnabled;
    public float speedUpButtonDecreasingStartDelay = 1f;
    public float speedUpButtonDecreaseDuration = 10f;
    public float increaseMultiplierPerTap = 0.2f;
    public float maxSpeedUpMultiplier = 2f;

    public static string? FindProblem(SpeedUpButtonValues v) =>
        RemoteRecordChecks.Delay.Check(v.speedUpButtonDecreasingStartDelay, "speed_up_button_decreasing_start_delay")
        ?? RemoteRecordChecks.Duration.Check(v.speedUpButtonDecreaseDuration, "speed_up_button_decrease_duration")
        ?? RemoteRecordChecks.Multiplier.Check(v.increaseMultiplierPerTap, "increase_multiplier_per_tap")
        ?? RemoteRecordChecks.Multiplier.Check(v.maxSpeedUpMultiplier, "max_speed_up_multiplier");
}

/// <summary>
/// One snapped building's speed-up: while the player works the machine each tap of the button raises a
/// bonus up to a maximum; after a pause the bonus decays to nothing. The bonus speeds up the circle, the
/// player's and the customer's working animations and drives the circle's fire.
/// </summary>
public sealed class SpeedUpButtonHandler : IRemoteSettable
{
    public const string RemoteKey = "speed_up_button_values";
    public const int TweenIdOffset = 13;

    private readonly SnappedBuilding _snappedBuilding;
    private SpeedUpButtonValues _speedUpButtonValues = new();
    private float _currentSpeedMult = 1f;
    private bool _isSubscribed;

    public SpeedUpButtonHandler(SnappedBuilding building)
    {
        _snappedBuilding = building;
        LoadRemoteData();
    }

    public string RemoteDataKey => RemoteKey;

    /// <summary>From a tap until the bonus has decayed or been reset.</summary>
    public bool IsActive { get; private set; }

    public float CurrentSpeedMult => _currentSpeedMult;
    public SpeedUpButtonValues Values => _speedUpButtonValues;

    private int TweenId => _snappedBuilding.GameObject.InstanceId + TweenIdOffset;
    private static MachineSpeedUpButton? Button => UIManager.Instance?.machineSpeedUpButton.OrNull();

    public void LoadRemoteData() =>
        _speedUpButtonValues = RemoteManager.TryGetRemoteObject<SpeedUpButtonValues>(RemoteKey, out var remote, SpeedUpButtonValues.FindProblem) ? remote : new SpeedUpButtonValues();

    public void OnPlayerSnapped()
    {
        if (!_speedUpButtonValues.isEnabled) return;
        if (!_isSubscribed) MachineSpeedUpButton.OnSpeedUpButtonTapped += OnTapped;
        _isSubscribed = true;
        Button?.Open();
        ResetSpeeding();
    }

    public void OnPlayerDeSnapped()
    {
        if (!_speedUpButtonValues.isEnabled) return;
        MachineSpeedUpButton.OnSpeedUpButtonTapped -= OnTapped;
        _isSubscribed = false;
        Button?.Close();
        ResetSpeeding();
    }

    public void ResetSpeeding()
    {
        if (!_speedUpButtonValues.isEnabled) return;
        Tween.Kill(TweenId);
        IsActive = false;
        SetSpeedMult(0f);
    }

    public void OnTapped()
    {
        Tween.Kill(TweenId);
        HandleSpeed();
        IsActive = true;
    }

    /// <summary>Adds one tap's bonus and starts its decay: a full bonus decays over the whole duration, half a bonus in half of it.</summary>
    public void HandleSpeed()
    {
        var values = _speedUpButtonValues;
        SetSpeedMult(MathF.Min(values.maxSpeedUpMultiplier, _currentSpeedMult + values.increaseMultiplierPerTap));
        float share = values.maxSpeedUpMultiplier > 0f ? _currentSpeedMult / values.maxSpeedUpMultiplier : 0f;
        Tween.To(() => _currentSpeedMult, SetSpeedMult, 0f, values.speedUpButtonDecreaseDuration * share)
            .SetEase(Ease.Linear)
            .SetDelay(values.speedUpButtonDecreasingStartDelay)
            .SetId(TweenId)
            .SetLink(_snappedBuilding.GameObject)
            .OnComplete(() => IsActive = false);
    }

    public void SetSpeedMult(float value)
    {
        _currentSpeedMult = value;
        float max = _speedUpButtonValues.maxSpeedUpMultiplier;
        float share = max > 0f ? value / max : 0f;
        Button?.SetFill(share);
        if (_snappedBuilding.circleFiller is { } circle)
        {
            circle.SetFireFx(value > 0f);
            circle.SetFireFxEmission(share);
            circle.SetFillSpeedMult(value + 1f);
        }
        GlobalObjectManager.Player?.PlayerAnimatorController?.SetBuildingAnimationSpeed(value + 1f);
        if (_snappedBuilding is ServeBuilding { currentCustomer: Customer customer } && customer.Exists())
            customer.Animator?.SetBuildingAnimationSpeed(value + 1f);
    }
}
