using System.Collections;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>
/// The one way the game asks for vibration: presets, an emphasis and a repeating haptic per caller key,
/// all played only while the player's haptic setting (saved, off on a first launch) is on.
/// </summary>
public sealed class HapticManager : Component, IGameService, ISaveData
{
    public static HapticManager? Instance => World.Service<HapticManager>();

    public const string SaveKey = "is_haptic_enabled";
    public const float ContinuousAmplitude = 0.5f;
    public const float ContinuousFrequency = 0.12f;
    public const float ContinuousDuration = 0.5f;

    /// <summary>Where vibrations go; the desktop has none.</summary>
    public IHapticBackend backend = NullHapticBackend.Instance;

    private readonly Dictionary<int, Routine> _continuousHaptics = new();

    private sealed class RunState
    {
        public bool Enabled;
        public bool HasFocus = true;
    }

    private static RunState Run => RunServices.Current.Get<RunState>();

    /// <summary>The player's haptic setting.</summary>
    public static bool IsHapticsEnabled
    {
        get => Run.Enabled;
        private set => Run.Enabled = value;
    }

    public string DataKey => SaveKey;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        LoadData();
    }

    public void LoadData()
    {
        var saves = World.Saves;
        IsHapticsEnabled = saves.KeyExists(SaveKey) && saves.Load(SaveKey, false);
    }

    public void SaveData() => World.Saves.Save(SaveKey, IsHapticsEnabled);

    protected override void OnActivate() => SubscribeWhileActive(SettingsPopup.SettingsChanged, OnSettingsChanged);

    /// <summary>A toggle of the settings popup: the haptic one is applied and saved at once.</summary>
    public void OnSettingsChanged(SettingsType type, bool state)
    {
        if (type != SettingsType.Haptic) return;
        IsHapticsEnabled = state;
        SaveData();
    }

    /// <summary>False while a full-screen ad holds the window.</summary>
    public static bool HasApplicationFocus
    {
        get => Run.HasFocus;
        private set => Run.HasFocus = value;
    }

    public static void SetApplicationFocus(bool hasFocus) => HasApplicationFocus = hasFocus;

    public static void GenerateHaptic(HapticType type)
    {
        if (IsHapticsEnabled) Instance?.backend.PlayPreset(type);
    }

    public static void GenerateHaptic(float amplitude, float frequency)
    {
        if (IsHapticsEnabled) Instance?.backend.PlayEmphasis(amplitude, frequency);
    }

    /// <summary>Starts or stops a haptic repeated every 0.5 s of game time for one caller key.</summary>
    public static void SetContinuousHaptic(bool state, int key)
    {
        var m = Instance;
        if (m is null) return;
        if (state)
        {
            if (m._continuousHaptics.ContainsKey(key)) return;
            m._continuousHaptics[key] = m.StartRoutine(m.Repeat());
            return;
        }
        if (m._continuousHaptics.Remove(key, out var routine)) m.StopRoutine(routine);
    }

    public int ContinuousHapticCount => _continuousHaptics.Count;

    private IEnumerator Repeat()
    {
        while (true)
        {
            if (IsHapticsEnabled) backend.PlayConstant(ContinuousAmplitude, ContinuousFrequency, ContinuousDuration);
            yield return StaticWaits.HalfSecond;
        }
    }
}
