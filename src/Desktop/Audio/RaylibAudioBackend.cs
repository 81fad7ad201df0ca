/*
 * Turns the engine's clips and voices into raylib sounds and music streams. CreateClip keeps each
 * clip in two forms, a loaded sound for one-shots and a WAV image for loops, and returns its index
 * in _clips as the handle. Play hands out a voice id that UpdateVoice and Stop look up in _voices;
 * a one-shot's id must also still own its copy before it may touch the sound. Update has to keep
 * running while loops play, and Dispose has to come before the audio device is closed, since it
 * unloads through raylib.
 */
using System.Runtime.InteropServices;
using Drovane.Engine;
using Raylib_cs;

namespace Drovane.Desktop.Audio;

/// <summary>
/// Plays the engine's voices on the sound device. A one-shot plays on one of a few copies of its clip's
/// sound that share the samples, so that the same clip can overlap itself; a loop plays as a stream of
/// the clip, which repeats without a gap.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int CopiesPerClip = 8;
    private const int WavHeaderBytes = 44;

    private readonly List<ClipEntry> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<Voice> _streams = new();
    private int _lastVoice;
    private bool _disposed;

    private sealed class ClipEntry
    {
        /// <summary>
        /// Slot 0 holds the loaded sound; the later slots, up to CopyCount, are aliases that share
        /// its samples.
        /// </summary>
        public readonly Sound[] Copies = new Sound[CopiesPerClip];
        /// <summary>
        /// The id of the voice that last took each copy, 0 for none. This is how a voice finds out
        /// that its copy was taken over.
        /// </summary>
        public readonly int[] Owners = new int[CopiesPerClip];
        public int CopyCount;
        public int NextSteal;

        // The clip as a WAV file in native memory: a stream reads it for as long as it plays.
        public byte* Wav;
        public int WavSize;
    }

    /// <summary>
    /// A stream voice has Copy -1; a one-shot has a default Stream that must not be used.
    /// </summary>
    private readonly record struct Voice(int Id, int Clip, int Copy, bool IsStream, Music Stream);

    /// <summary>
    /// Samples are interleaved, so 22050 of them in two channels make 11025 frames. Returns -1 when
    /// raylib gives no valid sound. Indices stay good until Dispose because clips are only ever
    /// appended.
    /// </summary>
    public int CreateClip(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        int frames = samples.Length / channels;
        // Asks for at least one element, so an empty clip still has memory behind the pointer.
        var data = (float*)NativeMemory.Alloc((nuint)Math.Max(1, samples.Length), sizeof(float));
        Sound sound;
        try
        {
            samples.CopyTo(new Span<float>(data, samples.Length));
            var wave = new Wave
            {
                SampleCount = (uint)frames,
                SampleRate = (uint)sampleRate,
                SampleSize = 32, // float samples
                Channels = (uint)channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            // Raylib has made its own copy of the samples by now, so the buffer can go on success
            // as well as on failure.
            NativeMemory.Free(data);
        }
        if (!Raylib.IsSoundValid(sound)) return -1;

        var entry = new ClipEntry { CopyCount = 1 };
        entry.Copies[0] = sound;
        entry.WavSize = WavHeaderBytes + samples.Length * sizeof(short);
        entry.Wav = (byte*)NativeMemory.Alloc((nuint)entry.WavSize);
        WriteWav(new Span<byte>(entry.Wav, entry.WavSize), samples, channels, sampleRate);
        _clips.Add(entry);
        return _clips.Count - 1;
    }

    public int Play(int clip, float volume, float pitch, bool loop)
    {
        // As an unsigned number a negative index becomes huge, so one comparison also rejects the
        // -1 of a failed CreateClip.
        if ((uint)clip >= (uint)_clips.Count) return -1;
        var entry = _clips[clip];
        // Ids stay positive: past int.MaxValue the count wraps to a negative number and restarts
        // at 1. That leaves 0 to mean no owner and -1 to mean failure.
        if (++_lastVoice <= 0) _lastVoice = 1;
        int id = _lastVoice;
        Voice voice;
        if (loop)
        {
            Music stream;
            fixed (byte* type = ".wav\0"u8) stream = Raylib.LoadMusicStreamFromMemory((sbyte*)type, entry.Wav, entry.WavSize);
            if (!Raylib.IsMusicValid(stream)) return -1;
            stream.Looping = true;
            Raylib.SetMusicVolume(stream, volume);
            Raylib.SetMusicPitch(stream, pitch);
            Raylib.PlayMusicStream(stream);
            voice = new Voice(id, clip, -1, IsStream: true, stream);
            _streams.Add(voice);
        }
        else
        {
            int copy = FreeCopy(entry);
            // Taking ownership also cuts off the copy's previous voice, whose later updates and
            // stops then do nothing.
            entry.Owners[copy] = id;
            var sound = entry.Copies[copy];
            Raylib.SetSoundVolume(sound, volume);
            Raylib.SetSoundPitch(sound, pitch);
            Raylib.PlaySound(sound);
            voice = new Voice(id, clip, copy, IsStream: false, default);
        }
        _voices[id] = voice;
        return id;
    }

    /// <summary>A copy that is not playing, a new one while there are fewer than the limit, else the next in turn.</summary>
    private static int FreeCopy(ClipEntry entry)
    {
        // A copy counts as free once its voice was stopped or its sound has run out, even if the
        // owner's id is still there.
        for (int i = 0; i < entry.CopyCount; i++)
            if (entry.Owners[i] == 0 || !Raylib.IsSoundPlaying(entry.Copies[i])) return i;
        if (entry.CopyCount < CopiesPerClip)
        {
            entry.Copies[entry.CopyCount] = Raylib.LoadSoundAlias(entry.Copies[0]);
            return entry.CopyCount++;
        }
        // Reached only when all eight copies are playing. The turn goes 0, 1, up to 7 and back to
        // 0, so repeated steals do not keep cutting the same copy.
        int stolen = entry.NextSteal;
        entry.NextSteal = (stolen + 1) % CopiesPerClip;
        Raylib.StopSound(entry.Copies[stolen]);
        return stolen;
    }

    public void UpdateVoice(int voice, float volume, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsStream)
        {
            Raylib.SetMusicVolume(v.Stream, volume);
            Raylib.SetMusicPitch(v.Stream, pitch);
            return;
        }
        var entry = _clips[v.Clip];
        if (entry.Owners[v.Copy] != voice) return; // its copy went to a newer voice
        Raylib.SetSoundVolume(entry.Copies[v.Copy], volume);
        Raylib.SetSoundPitch(entry.Copies[v.Copy], pitch);
    }

    public void Stop(int voice)
    {
        // Removing the entry first makes a second Stop with the same id do nothing.
        if (!_voices.Remove(voice, out var v)) return;
        if (v.IsStream)
        {
            // The stream must leave this list before it is unloaded, or Update would go on
            // refilling it.
            for (int i = 0; i < _streams.Count; i++)
            {
                if (_streams[i].Id != voice) continue;
                _streams.RemoveAt(i);
                break;
            }
            Raylib.StopMusicStream(v.Stream);
            Raylib.UnloadMusicStream(v.Stream);
            return;
        }
        var entry = _clips[v.Clip];
        // A newer voice may be playing on this copy, and stopping the old one must not silence it.
        if (entry.Owners[v.Copy] != voice) return;
        entry.Owners[v.Copy] = 0;
        Raylib.StopSound(entry.Copies[v.Copy]);
    }

    /// <summary>Streams are refilled from the main thread once a frame.</summary>
    public void Update()
    {
        for (int i = 0; i < _streams.Count; i++) Raylib.UpdateMusicStream(_streams[i].Stream);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _streams)
        {
            Raylib.StopMusicStream(v.Stream);
            Raylib.UnloadMusicStream(v.Stream);
        }
        _streams.Clear();
        _voices.Clear();
        foreach (var entry in _clips)
        {
            // Aliases borrow the samples of copy 0, so they are unloaded before it.
            for (int i = entry.CopyCount - 1; i >= 1; i--) Raylib.UnloadSoundAlias(entry.Copies[i]);
            Raylib.UnloadSound(entry.Copies[0]);
            // The streams that read this memory were unloaded above; freeing it earlier would
            // leave them reading released memory.
            NativeMemory.Free(entry.Wav);
        }
        _clips.Clear();
    }

    /// <summary>A 16-bit PCM WAV file of the samples.</summary>
    private static void WriteWav(Span<byte> file, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        int dataBytes = samples.Length * sizeof(short);
        "RIFF"u8.CopyTo(file);
        // The size leaves out the 8 bytes of the tag and of this field: 1000 mono samples make a
        // file of 2044 bytes, and 2036 is written.
        BitConverter.TryWriteBytes(file[4..], file.Length - 8);
        "WAVEfmt "u8.CopyTo(file[8..]);
        BitConverter.TryWriteBytes(file[16..], 16);
        BitConverter.TryWriteBytes(file[20..], (short)1); // PCM
        BitConverter.TryWriteBytes(file[22..], (short)channels);
        BitConverter.TryWriteBytes(file[24..], sampleRate);
        // Bytes per second: 22050 Hz mono gives 44100.
        BitConverter.TryWriteBytes(file[28..], sampleRate * channels * sizeof(short));
        BitConverter.TryWriteBytes(file[32..], (short)(channels * sizeof(short)));
        BitConverter.TryWriteBytes(file[34..], (short)16);
        "data"u8.CopyTo(file[36..]);
        BitConverter.TryWriteBytes(file[40..], dataBytes);
        var pcm = MemoryMarshal.Cast<byte, short>(file[WavHeaderBytes..]);
        // Full scale 1 becomes 32767 and -1 becomes -32767. A sample beyond that, such as 1.5, is
        // clamped to the limit instead of wrapping to the opposite sign.
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp(samples[i] * short.MaxValue, short.MinValue, short.MaxValue);
    }
}
