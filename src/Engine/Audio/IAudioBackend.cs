namespace Drovane.Engine;

/// <summary>
/// What the host plays sound through. The engine decides every voice's volume (mixer included) and
/// when it ends; the back end only plays. A negative handle means "nothing": such a clip or voice is silent.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Makes a playable clip from the samples; called once per clip.</summary>
    int CreateClip(ReadOnlySpan<float> samples, int channels, int sampleRate);

    /// <summary>Starts a voice of a clip from its beginning; <paramref name="volume"/> is final (0..1).</summary>
    int Play(int clip, float volume, float pitch, bool loop);

    void UpdateVoice(int voice, float volume, float pitch);

    void Stop(int voice);

    /// <summary>Once a frame, after the voices have been updated.</summary>
    void Update();
}

/// <summary>No sound device: plays nothing and never fails.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();

    private NullAudioBackend() { }

    public int CreateClip(ReadOnlySpan<float> samples, int channels, int sampleRate) => -1;
    public int Play(int clip, float volume, float pitch, bool loop) => -1;
    public void UpdateVoice(int voice, float volume, float pitch) { }
    public void Stop(int voice) { }
    public void Update() { }
}
