namespace Drovane.Engine;

/// <summary>
/// Plays clips into a mixer group: one main voice (<see cref="Play"/>, looping or not) and any number of
/// overlapping one-shots. Volume, pitch and mute apply to all of its voices while they play; deactivating
/// or destroying the source stops them.
/// </summary>
public sealed class AudioSource : Component
{
    public const float MinPitch = 0.01f;
    public const float MaxPitch = 3f;

    private float _volume = 1f;
    private float _pitch = 1f;
    private int _voice;
    private AudioSystem? _system;

    public AudioClip? Clip { get; set; }

    /// <summary>The group it plays into; straight into the master when null.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed (1 = as recorded), held to 0.01..3.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(value, MinPitch, MaxPitch);
    }

    /// <summary>Read when <see cref="Play"/> starts the main voice.</summary>
    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>The main voice is playing (one-shots not counted).</summary>
    public bool IsPlaying => _voice != 0 && Audio.IsVoiceLive(_voice);

    private AudioSystem Audio => _system ??= AudioSystem.Of(World);

    private bool CanPlay => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Starts <see cref="Clip"/> from its beginning, replacing the main voice; nothing without a clip or while inactive.</summary>
    public void Play()
    {
        if (Clip is null || !CanPlay) return;
        if (_voice != 0) Audio.StopVoice(_voice);
        _voice = Audio.StartVoice(this, Clip, 1f, Loop);
    }

    /// <summary>Plays <paramref name="clip"/> once beside whatever else plays, at <paramref name="volumeScale"/> x the source volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanPlay) return;
        Audio.StartVoice(this, clip, MathF.Max(0f, volumeScale), loop: false);
    }

    /// <summary>Stops every voice of the source, one-shots included.</summary>
    public void Stop()
    {
        _voice = 0;
        _system?.StopVoices(this);
    }

    protected override void OnDeactivate() => Stop();

    protected override void OnDestroyed() => Stop();
}
