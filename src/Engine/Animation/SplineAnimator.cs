namespace Drovane.Engine;

/// <summary>
/// Carries its object along a <see cref="SplinePath"/> over <see cref="Duration"/> seconds of game
/// time, once, optionally turning it to face the way it travels.
/// </summary>
public sealed class SplineAnimator : Component
{
    private float _normalizedTime;

    public SplinePath? Path { get; set; }

    /// <summary>Seconds from the start of the path to its end.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>How time maps to the way covered: an in-out ease starts and stops gently.</summary>
    public Ease Ease { get; set; } = Ease.Linear;

    public bool OrientToPath { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Raised once each time a play reaches the end of the path.</summary>
    public event Action? Completed;

    /// <summary>Share of the duration played, 0 to 1; setting it places the object there.</summary>
    public float NormalizedTime
    {
        get => _normalizedTime;
        set
        {
            _normalizedTime = Math.Clamp(value, 0f, 1f);
            Place();
        }
    }

    /// <summary>Plays on from where it stands; from the start once it has reached the end.</summary>
    public void Play()
    {
        if (_normalizedTime >= 1f) NormalizedTime = 0f;
        IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Back to the start of the path, stopped.</summary>
    public void Restart()
    {
        IsPlaying = false;
        NormalizedTime = 0f;
    }

    protected override void Tick()
    {
        if (!IsPlaying || Path is null) return;
        float step = Duration > 0f ? World.Clock.DeltaTime / Duration : 1f;
        NormalizedTime = _normalizedTime + step;
        if (_normalizedTime < 1f) return;
        IsPlaying = false;
        var handlers = Completed;
        if (handlers is null) return;
        try { handlers(); }
        catch (Exception e) { Log.Exception(e, $"Path completion listener failed on {Name}"); }
    }

    private void Place()
    {
        if (Path is null) return;
        float along = Easing.Evaluate(Ease, _normalizedTime);
        Transform.Position = Path.PositionAt(along);
        if (!OrientToPath) return;
        var tangent = Path.TangentAt(along);
        if (tangent != System.Numerics.Vector3.Zero) Transform.Rotation = Angles.LookRotation(tangent);
    }
}
