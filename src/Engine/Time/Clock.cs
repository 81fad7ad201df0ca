namespace Drovane.Engine;

/// <summary>
/// Game time (scaled, stops at time scale 0) and real time (never scaled), with their deltas.
/// </summary>
public sealed class Clock
{
    public const float FixedDeltaTime = 1f / 60f;

    /// <summary>A hitch longer than this is not replayed in game time.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float _timeScale = 1f;
    private float _smoothDelta = 1f / 60f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    public double TimeAsDouble { get; private set; }
    public double RealTimeAsDouble { get; private set; }
    public float Time => (float)TimeAsDouble;
    public float RealTime => (float)RealTimeAsDouble;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float SmoothDeltaTime => _smoothDelta;
    public int FrameCount { get; private set; }
    public int TargetFrameRate { get; set; } = 60;

    internal void Advance(float realDelta)
    {
        if (realDelta < 0f) realDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        RealTimeAsDouble += realDelta;
        DeltaTime = MathF.Min(realDelta, MaximumDeltaTime) * _timeScale;
        TimeAsDouble += DeltaTime;
        _smoothDelta += (DeltaTime - _smoothDelta) * 0.2f;
    }
}
