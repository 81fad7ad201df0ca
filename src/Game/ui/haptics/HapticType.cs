namespace Drovane.Game.UI;

/// <summary>The vibration presets, in the haptics back end's order.</summary>
public enum HapticType
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    RigidImpact = 7,
    SoftImpact = 8,
    None = 9,
}

/// <summary>What plays vibrations: the ten presets, an emphasis and a constant pattern.</summary>
public interface IHapticBackend
{
    void PlayPreset(HapticType type);
    void PlayEmphasis(float amplitude, float frequency);
    void PlayConstant(float amplitude, float frequency, float duration);
}

/// <summary>A machine that cannot vibrate (the desktop): plays nothing.</summary>
public sealed class NullHapticBackend : IHapticBackend
{
    public static readonly NullHapticBackend Instance = new();

    private NullHapticBackend() { }

    public void PlayPreset(HapticType type) { }
    public void PlayEmphasis(float amplitude, float frequency) { }
    public void PlayConstant(float amplitude, float frequency, float duration) { }
}
