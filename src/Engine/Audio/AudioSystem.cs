namespace Drovane.Engine;

/// <summary>
/// The world's sound: the mixer, the voices of every playing source and the back end they play on.
/// Voices run in real time (a paused game still sounds); each frame, after every tick, their final
/// volume (source volume x group gain x master) and pitch go to the back end. Without a back end the
/// game runs silent.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private const float Epsilon = 1e-4f;

    private readonly Dictionary<AudioClip, int> _clipHandles = new(ReferenceEqualityComparer.Instance);
    private Voice[] _voices = new Voice[32];
    private int _voiceCount;
    private int _lastVoiceId;
    private IAudioBackend _backend = NullAudioBackend.Instance;

    private struct Voice
    {
        public int Id;
        public AudioSource Source;
        public AudioClip Clip;
        public float Scale;
        public bool Loop;
        public bool Fresh;
        public double Position;
        public int Handle;
        public float SentVolume;
        public float SentPitch;
    }

    public int Order => 1000;

    public AudioMixer Mixer { get; } = new();

    /// <summary>Voices now playing, one-shots included.</summary>
    public int VoiceCount => _voiceCount;

    /// <summary>The world's audio system, added on first use.</summary>
    public static AudioSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var system = world.GetSystem<AudioSystem>();
        if (system is null)
        {
            system = new AudioSystem();
            world.AddSystem(system);
        }
        return system;
    }

    /// <summary>
    /// Where sound goes; the null back end unless the host sets one. Changing it moves looping voices
    /// over (from their start); one-shots of the old back end are dropped.
    /// </summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend)) return;
            var old = _backend;
            for (int i = 0; i < _voiceCount; i++)
                if (_voices[i].Handle >= 0) Guard(old, _voices[i].Handle, static (b, h) => b.Stop(h));
            _backend = value;
            _clipHandles.Clear();
            for (int i = 0; i < _voiceCount; i++)
            {
                ref var v = ref _voices[i];
                v.Handle = v.Loop ? PlayOnBackend(v.Clip, v.SentVolume, v.SentPitch, loop: true) : -1;
            }
        }
    }

    /// <summary>Hands the clip to the back end now rather than at its first play.</summary>
    public void Prepare(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ClipHandle(clip);
    }

    // ---- voices (for AudioSource) ---------------------------------------------------------------

    internal int StartVoice(AudioSource source, AudioClip clip, float scale, bool loop)
    {
        if (_voiceCount == _voices.Length) Array.Resize(ref _voices, _voices.Length * 2);
        if (++_lastVoiceId <= 0) _lastVoiceId = 1;
        float volume = VolumeOf(source, scale);
        float pitch = source.Pitch;
        _voices[_voiceCount++] = new Voice
        {
            Id = _lastVoiceId,
            Source = source,
            Clip = clip,
            Scale = scale,
            Loop = loop,
            Fresh = true,
            Handle = PlayOnBackend(clip, volume, pitch, loop),
            SentVolume = volume,
            SentPitch = pitch,
        };
        return _lastVoiceId;
    }

    internal bool IsVoiceLive(int id)
    {
        if (id == 0) return false;
        for (int i = 0; i < _voiceCount; i++) if (_voices[i].Id == id) return true;
        return false;
    }

    internal void StopVoice(int id)
    {
        for (int i = 0; i < _voiceCount; i++)
        {
            if (_voices[i].Id != id) continue;
            RemoveAt(i);
            return;
        }
    }

    internal void StopVoices(AudioSource source)
    {
        for (int i = _voiceCount - 1; i >= 0; i--)
            if (ReferenceEquals(_voices[i].Source, source)) RemoveAt(i);
    }

    private void RemoveAt(int i)
    {
        if (_voices[i].Handle >= 0) Guard(_backend, _voices[i].Handle, static (b, h) => b.Stop(h));
        _voices[i] = _voices[--_voiceCount];
        _voices[_voiceCount] = default;
    }

    /// <summary>Source volume x the scale of a one-shot x the gain of its group (the master when it has none).</summary>
    private float VolumeOf(AudioSource source, float scale) =>
        source.Mute ? 0f : Math.Clamp(source.Volume * scale * (source.OutputGroup ?? Mixer.Master).EffectiveGain, 0f, 1f);

    // ---- the frame ------------------------------------------------------------------------------

    public void LateUpdate(World world)
    {
        var clock = world.Clock;
        Mixer.Step(Mixer.UpdateMode == AudioMixerUpdateMode.UnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
        float real = clock.UnscaledDeltaTime;

        for (int i = _voiceCount - 1; i >= 0; i--)
        {
            ref var v = ref _voices[i];
            var source = v.Source;
            float pitch = source.Pitch;
            // A voice started this frame has not played yet.
            if (v.Fresh) v.Fresh = false;
            else v.Position += real * pitch;

            float length = v.Clip.Length;
            if (v.Position >= length)
            {
                if (!v.Loop || length <= 0f)
                {
                    RemoveAt(i);
                    continue;
                }
                v.Position %= length;
            }

            float volume = VolumeOf(source, v.Scale);
            if (MathF.Abs(volume - v.SentVolume) < Epsilon && MathF.Abs(pitch - v.SentPitch) < Epsilon) continue;
            v.SentVolume = volume;
            v.SentPitch = pitch;
            if (v.Handle >= 0 && !GuardUpdate(v.Handle, volume, pitch)) return;
        }

        try
        {
            _backend.Update();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    public void Quit(World world)
    {
        for (int i = _voiceCount - 1; i >= 0; i--) RemoveAt(i);
    }

    // ---- the back end, guarded ------------------------------------------------------------------

    private int ClipHandle(AudioClip clip)
    {
        if (_clipHandles.TryGetValue(clip, out int handle)) return handle;
        try
        {
            handle = _backend.CreateClip(clip.Samples, clip.Channels, clip.SampleRate);
        }
        catch (Exception e)
        {
            Fail(e);
            handle = -1;
        }
        _clipHandles[clip] = handle;
        return handle;
    }

    private int PlayOnBackend(AudioClip clip, float volume, float pitch, bool loop)
    {
        int handle = ClipHandle(clip);
        if (handle < 0) return -1;
        try
        {
            return _backend.Play(handle, volume, pitch, loop);
        }
        catch (Exception e)
        {
            Fail(e);
            return -1;
        }
    }

    private bool GuardUpdate(int handle, float volume, float pitch)
    {
        try
        {
            _backend.UpdateVoice(handle, volume, pitch);
            return true;
        }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
    }

    private void Guard(IAudioBackend backend, int handle, Action<IAudioBackend, int> call)
    {
        try
        {
            call(backend, handle);
        }
        catch (Exception e)
        {
            if (ReferenceEquals(backend, _backend)) Fail(e);
        }
    }

    /// <summary>A back end that throws is dropped for the silent one: sound never stops the game.</summary>
    private void Fail(Exception e)
    {
        if (_backend is NullAudioBackend) return;
        Log.Exception(e, "The sound device failed; the game goes on without sound");
        _backend = NullAudioBackend.Instance;
        _clipHandles.Clear();
        for (int i = 0; i < _voiceCount; i++) _voices[i].Handle = -1;
    }
}
