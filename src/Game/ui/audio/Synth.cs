using System.Runtime.CompilerServices;
using Drovane.Engine;

namespace Drovane.Game.UI;

internal enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
}

/// <summary>
/// An amplitude shape: a linear rise over <see cref="Attack"/>, then an exponential fall with time
/// constant <see cref="Decay"/> (none when 0), and a linear fade over the last <see cref="Release"/> seconds.
/// </summary>
internal readonly record struct Envelope(float Attack, float Decay, float Release = 0.01f)
{
    public static Envelope Pluck(float decay) => new(0.003f, decay);
    public static Envelope Pad(float attack, float release) => new(attack, 0f, release);
}

/// <summary>Walks an envelope sample by sample; the decay advances by one factor a sample rather than an exponential each.</summary>
internal struct EnvelopeCursor
{
    /// <summary>Below -80 dB a decaying sound is cut.</summary>
    private const float Inaudible = 1e-4f;

    private readonly int _attack;
    private readonly int _releaseFrom;
    private readonly float _releaseScale;
    private readonly float _decayStep;
    private float _decay;
    private int _i;

    public EnvelopeCursor(Envelope env, int count)
    {
        _attack = (int)(env.Attack * Synth.Rate);
        int release = Math.Max(1, (int)(env.Release * Synth.Rate));
        _releaseFrom = count - release;
        _releaseScale = 1f / release;
        _decayStep = env.Decay > 0f ? MathF.Exp(-1f / (env.Decay * Synth.Rate)) : 1f;
        _decay = 1f;
        _i = 0;
    }

    public readonly bool IsSilent => _decay < Inaudible;

    public float Next()
    {
        int i = _i++;
        float a = _decay;
        if (i < _attack) a *= i / (float)_attack;
        else _decay *= _decayStep;
        if (i >= _releaseFrom) a *= (_releaseFrom + 1f / _releaseScale - i) * _releaseScale;
        return a;
    }
}

/// <summary>
/// Writes oscillators, noise and filters into mono sample buffers. Everything is deterministic: the
/// noise comes from one table drawn from a fixed seed, so the clips are the same on every run.
/// </summary>
internal static class Synth
{
    public const int Rate = 22050;
    private const float InverseRate = 1f / Rate;
    private const int NoiseLength = 1 << 16;
    private const int NoiseSeed = 20240611;
    private static readonly float[] NoiseTable = MakeNoise();

    private static float[] MakeNoise()
    {
        var rng = new Rng(NoiseSeed);
        var table = new float[NoiseLength];
        for (int i = 0; i < table.Length; i++) table[i] = rng.Range(-1f, 1f);
        return table;
    }

    public static float[] Buffer(float seconds) => new float[(int)MathF.Ceiling(seconds * Rate)];

    public static float Seconds(float[] buffer) => buffer.Length / (float)Rate;

    /// <summary>The frequency of a note, 69 being the A at 440 Hz.</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private const int SineLength = 4096;
    private static readonly float[] SineTable = MakeSine();

    private static float[] MakeSine()
    {
        var table = new float[SineLength + 1];
        for (int i = 0; i <= SineLength; i++) table[i] = MathF.Sin(MathF.Tau * i / SineLength);
        return table;
    }

    /// <summary>The sine of a phase in [0, 1) turns, from the table.</summary>
    private static float SineAt(float[] table, float phase)
    {
        float x = phase * SineLength;
        int i = (int)x;
        return table[i] + (table[i + 1] - table[i]) * (x - i);
    }

    /// <summary>
    /// Adds a tone from <paramref name="start"/> s for <paramref name="duration"/> s, gliding exponentially
    /// to <paramref name="endFrequency"/> when it is given; with <paramref name="wrap"/> a tail past the end
    /// continues at the start (seamless loops).
    /// </summary>
    public static void Tone(float[] buf, float start, float duration, float frequency, float amplitude, Waveform wave, Envelope env,
        float endFrequency = 0f, float vibratoHz = 0f, float vibratoDepth = 0f, bool wrap = false)
    {
        var spec = new ToneSpec(start, duration, frequency, amplitude, env, endFrequency, vibratoHz, vibratoDepth, wrap);
        switch (wave)
        {
            case Waveform.Sine: Render<SineWave>(buf, spec); break;
            case Waveform.Triangle: Render<TriangleWave>(buf, spec); break;
            case Waveform.Square: Render<SquareWave>(buf, spec); break;
            default: Render<SawWave>(buf, spec); break;
        }
    }

    private readonly record struct ToneSpec(float Start, float Duration, float Frequency, float Amplitude, Envelope Env,
        float EndFrequency, float VibratoHz, float VibratoDepth, bool Wrap);

    // One loop per waveform, specialised by the compiler; the generation runs once per start-up, before tiering could help.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Render<TWave>(float[] buf, in ToneSpec spec) where TWave : struct, IWave
    {
        var sine = SineTable;
        int first = (int)(spec.Start * Rate);
        int count = (int)(spec.Duration * Rate);
        if (!spec.Wrap) count = Math.Min(count, buf.Length - first);
        var env = new EnvelopeCursor(spec.Env, count);
        // The glide advances by one factor a sample too.
        float glideStep = spec.EndFrequency > 0f ? MathF.Pow(spec.EndFrequency / spec.Frequency, 1f / MathF.Max(count, 1)) : 1f;
        float vibratoStep = spec.VibratoHz * InverseRate;
        float depth = spec.VibratoDepth;
        float amplitude = spec.Amplitude;
        float f = spec.Frequency * InverseRate;
        float phase = 0f;
        float vibrato = 0f;
        int at = first;
        for (int i = 0; i < count && !env.IsSilent; i++)
        {
            if (at >= buf.Length) at -= buf.Length;
            float step = f;
            if (depth > 0f)
            {
                step *= 1f + depth * SineAt(sine, vibrato);
                vibrato += vibratoStep;
                if (vibrato >= 1f) vibrato -= 1f;
            }
            phase += step;
            if (phase >= 1f) phase -= MathF.Floor(phase);
            buf[at++] += TWave.At(sine, phase) * amplitude * env.Next();
            f *= glideStep;
        }
    }

    private interface IWave
    {
        static abstract float At(float[] sine, float phase);
    }

    private struct SineWave : IWave
    {
        public static float At(float[] sine, float phase) => SineAt(sine, phase);
    }

    private struct TriangleWave : IWave
    {
        public static float At(float[] sine, float phase) => 4f * MathF.Abs(phase - 0.5f) - 1f;
    }

    private struct SquareWave : IWave
    {
        public static float At(float[] sine, float phase) => phase < 0.5f ? 1f : -1f;
    }

    private struct SawWave : IWave
    {
        public static float At(float[] sine, float phase) => 2f * phase - 1f;
    }

    /// <summary>A tone with a few partials (frequency ratios and their levels), each decaying on its own time.</summary>
    public static void Bell(float[] buf, float start, float duration, float frequency, float amplitude, ReadOnlySpan<(float Ratio, float Level, float Decay)> partials)
    {
        foreach (var (ratio, level, decay) in partials)
            Tone(buf, start, duration, frequency * ratio, amplitude * level, Waveform.Sine, Envelope.Pluck(decay));
    }

    /// <summary>
    /// Adds noise through a state-variable filter whose cutoff glides from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/>; the pass is low, band or high.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Noise(float[] buf, float start, float duration, float amplitude, Envelope env, FilterPass pass, float fromHz, float toHz = 0f,
        float resonance = 0.7f, int seed = 0)
    {
        int first = (int)(start * Rate);
        int count = Math.Min((int)(duration * Rate), buf.Length - first);
        var filter = new Svf(resonance);
        var noise = NoiseTable;
        if (toHz <= 0f) toHz = fromHz;
        int n = (seed * 7919) & (NoiseLength - 1);
        float sweep = toHz / fromHz;
        var cursor = new EnvelopeCursor(env, count);
        for (int i = 0; i < count && !cursor.IsSilent; i++)
        {
            if ((i & 31) == 0) filter.Tune(sweep == 1f ? fromHz : fromHz * MathF.Pow(sweep, i / (float)count));
            float x = noise[n];
            n = (n + 1) & (NoiseLength - 1);
            buf[first + i] += filter.Process(x, pass) * amplitude * cursor.Next();
        }
    }

    /// <summary>Filters the whole buffer in place.</summary>
    public static void Filter(float[] buf, FilterPass pass, float cutoffHz, float resonance = 0.7f)
    {
        var filter = new Svf(resonance);
        filter.Tune(cutoffHz);
        for (int i = 0; i < buf.Length; i++) buf[i] = filter.Process(buf[i], pass);
    }

    /// <summary>Scales the buffer so that its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buf, float peak)
    {
        float max = 0f;
        foreach (float s in buf) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return buf;
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
        return buf;
    }

    /// <summary>A topology-preserving state-variable filter: stable at any cutoff below the Nyquist rate.</summary>
    private struct Svf(float resonance)
    {
        private readonly float _k = 1f / MathF.Max(resonance, 0.05f);
        private float _a1, _a2, _a3, _ic1, _ic2;

        public void Tune(float hz)
        {
            float g = MathF.Tan(MathF.PI * Math.Clamp(hz, 20f, Rate * 0.45f) / Rate);
            _a1 = 1f / (1f + g * (g + _k));
            _a2 = g * _a1;
            _a3 = g * _a2;
        }

        public float Process(float x, FilterPass pass)
        {
            float v3 = x - _ic2;
            float v1 = _a1 * _ic1 + _a2 * v3;
            float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
            _ic1 = 2f * v1 - _ic1;
            _ic2 = 2f * v2 - _ic2;
            return pass switch
            {
                FilterPass.Low => v2,
                FilterPass.Band => v1,
                _ => x - _k * v1 - v2,
            };
        }
    }
}

internal enum FilterPass
{
    Low,
    Band,
    High,
}
