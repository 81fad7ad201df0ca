/*
 * Synthesizes the game's sounds and music in memory. The constructor runs one recipe per sound
 * type through Make, then MakeMusic; each recipe fills a Synth buffer with layers of tones, bells
 * and noise and normalizes it as its last step. CreateSoundsData and CreateMusicsData pair the
 * finished clips with a volume and a mixer group for the audio managers. Order matters inside a
 * recipe: Synth.Filter works on what the buffer holds at that moment, so a layer added later keeps
 * its full brightness.
 */
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>
/// Every clip of the game, synthesized once per run: one per <see cref="SoundType"/> and the music loop.
/// The loops (the continuous sounds and the music) wrap their tails round to the start so they repeat seamlessly.
/// </summary>
public sealed class SoundLibrary
{
    /// <summary>
    /// The lambda is only stored during static initialization, so the partials tables declared
    /// further down are set before a recipe reads them; building the library right here would find
    /// them null. The first use of Shared pays for all the synthesis, and Lazy lets one thread do
    /// it while others wait.
    /// </summary>
    private static readonly Lazy<SoundLibrary> LazyShared = new(() => new SoundLibrary());

    /// <summary>
    /// Filled by the constructor with one entry per SoundType, so lookups by a defined type find a
    /// clip.
    /// </summary>
    private readonly Dictionary<SoundType, AudioClip> _clips = new();

    /// <summary>Makes every clip now; use <see cref="Shared"/> for the run's copy.</summary>
    public SoundLibrary()
    {
        // Walks the enum itself, so a new SoundType needs an arm in Make; without one,
        // construction throws and no clip at all is available.
        foreach (var type in Enum.GetValues<SoundType>())
            _clips[type] = new AudioClip(type.ToString(), Make(type), Synth.Rate);
        Music = new AudioClip("Music", MakeMusic(), Synth.Rate);
    }

    public static SoundLibrary Shared => LazyShared.Value;

    public AudioClip Music { get; }

    /// <summary>How loud the music plays (its samples are quiet already).</summary>
    public const float MusicVolume = 0.8f;

    public IReadOnlyDictionary<SoundType, AudioClip> Clips => _clips;

    /// <summary>
    /// Throws KeyNotFoundException for a number cast to SoundType that the enum doesn't define.
    /// </summary>
    public AudioClip this[SoundType type] => _clips[type];

    /// <summary>The catalogue as the sound manager takes it: each sound's clip, volume and group.</summary>
    public SoundsData CreateSoundsData()
    {
        // A new list on each call, while the clips in it are the library's own. The dictionary's
        // keys are unique, so the catalogue holds each type once.
        var data = new SoundsData();
        foreach (var (type, clip) in _clips)
        {
            // A type without an arm in Placement gets no error but the fallback of 0.65 in the
            // playable scene, as MineHit does.
            var (volume, group) = Placement(type);
            data.sounds.Add(new SoundItem { soundType = type, audioClipData = new AudioClipData(clip, volume, group) });
        }
        return data;
    }

    /// <summary>
    /// MusicManager asks for MusicType.Default on its first frame, so that entry has to be here; a
    /// type missing from this list plays no clip.
    /// </summary>
    public MusicsData CreateMusicsData() => new()
    {
        musics = [new MusicContainer { musicTypes = MusicType.Default, audioClipData = new AudioClipData(Music, MusicVolume, AudioGroupType.Global) }],
    };

    /// <summary>Interface and reward sounds go to the global group; the bank floor's to the playable scene; the merge game's to its own.</summary>
    private static (float Volume, AudioGroupType Group) Placement(SoundType type) => type switch
    {
        SoundType.ButtonClick => (0.6f, AudioGroupType.Global),
        SoundType.CustomerServedCheckout => (0.7f, AudioGroupType.Global),
        SoundType.LevelUp => (0.8f, AudioGroupType.Global),
        SoundType.BuildingUnlock => (0.8f, AudioGroupType.Global),
        SoundType.UiPopupPanelOpenClose => (0.5f, AudioGroupType.Global),
        SoundType.ButtonPay => (0.7f, AudioGroupType.Global),
        SoundType.DigiBallCollide => (0.5f, AudioGroupType.DigiScene),
        SoundType.DropZonePay or SoundType.Presentation or SoundType.MakingCoffee or SoundType.Printer
            or SoundType.MoneyStackPop => (0.5f, AudioGroupType.PlayableScene),
        _ => (0.65f, AudioGroupType.PlayableScene),
    };

    /// <summary>
    /// Chooses the recipe that returns a type's samples. Unlike Placement it has no fallback sound,
    /// so a forgotten type shows up as soon as the library is built.
    /// </summary>
    private static float[] Make(SoundType type) => type switch
    {
        SoundType.ButtonClick => Click(),
        SoundType.CustomerServedCheckout => CashRegister(),
        SoundType.DropZonePay => CoinTrickle(),
        SoundType.LevelUp => LevelUp(),
        SoundType.MineHit => PickaxeHit(),
        SoundType.BuildingUnlock => Fanfare(),
        SoundType.OreDropCollect => RockClatter(),
        SoundType.SkinChange => Shimmer(),
        SoundType.UiPopupPanelOpenClose => Swish(),
        SoundType.VipFirstShow => HarpLoop(),
        SoundType.ButtonPay => CoinDing(),
        SoundType.Champagne => CorkAndFizz(),
        SoundType.Saxophone => SaxLoop(),
        SoundType.Presentation => MarimbaLoop(),
        SoundType.CallFail => CallFail(),
        SoundType.CallSuccess => CallSuccess(),
        SoundType.MoneyStackPop => Pop(),
        SoundType.TicketServe => TicketAndPaper(),
        SoundType.DogWhimper => Whimper(),
        SoundType.Explosion => Explosion(),
        SoundType.Glass => GlassShatter(),
        SoundType.Whoosh => Whoosh(),
        SoundType.Scream => Scream(),
        SoundType.GunShoot => GunShot(),
        SoundType.DigiBallCollide => Boing(),
        SoundType.CartoonFalling => SlideWhistle(),
        SoundType.CartoonSmashGround => Smash(),
        SoundType.Whip => WhipCrack(),
        SoundType.CartoonImpact => Bonk(),
        SoundType.MakingCoffee => Espresso(),
        SoundType.Printer => DotPrinter(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "No recipe for this sound."),
    };

    // ---- the recipes ----------------------------------------------------------------------------

    private static readonly (float, float, float)[] CoinPartials = [(1f, 1f, 0.25f), (2.0f, 0.35f, 0.12f), (3.0f, 0.15f, 0.06f)];
    private static readonly (float, float, float)[] BellPartials = [(1f, 1f, 0.3f), (2.76f, 0.5f, 0.12f), (5.4f, 0.25f, 0.06f)];
    private static readonly (float, float, float)[] ClankPartials = [(1f, 1f, 0.08f), (1.5f, 0.6f, 0.06f), (2.5f, 0.4f, 0.04f)];
    private static readonly (float, float, float)[] WoodPartials = [(1f, 1f, 0.03f), (2.3f, 0.4f, 0.02f)];
    private static readonly (float, float, float)[] MarimbaPartials = [(1f, 1f, 0.15f), (4f, 0.25f, 0.04f)];
    private static readonly (float, float, float)[] GlassPartials = [(1f, 1f, 0.2f), (1.41f, 0.6f, 0.15f), (2.13f, 0.4f, 0.1f)];

    private static float[] Click()
    {
        var b = Synth.Buffer(0.06f);
        // The 60 ms tone carries the pitch, and the 20 ms of high-passed noise on top gives the
        // sharp front edge.
        Synth.Tone(b, 0f, 0.06f, 1800f, 0.8f, Waveform.Sine, Envelope.Pluck(0.012f));
        Synth.Noise(b, 0f, 0.02f, 0.3f, Envelope.Pluck(0.004f), FilterPass.High, 4000f);
        return Synth.Normalize(b, 0.8f);
    }

    private static float[] CashRegister()
    {
        var b = Synth.Buffer(0.9f);
        // A fixed seed gives the same noise on every run; layers use different seeds where they
        // shouldn't sound alike.
        Synth.Noise(b, 0f, 0.14f, 0.6f, Envelope.Pluck(0.05f), FilterPass.Band, 1200f, 600f, 1.2f, seed: 1);
        Synth.Tone(b, 0f, 0.05f, 180f, 0.4f, Waveform.Triangle, Envelope.Pluck(0.02f));
        // The two bells start 0.06 s apart and end at 0.88 s and 0.89 s, just inside the 0.9 s
        // buffer.
        Synth.Bell(b, 0.08f, 0.8f, 2093f, 0.5f, BellPartials);
        Synth.Bell(b, 0.14f, 0.75f, 2637f, 0.4f, BellPartials);
        return Synth.Normalize(b, 0.9f);
    }

    private static float[] CoinTrickle()
    {
        var b = Synth.Buffer(0.5f);
        float[] pitches = [2600f, 3100f, 2800f, 3400f, 2700f, 3200f];
        // Six coins a twelfth of a second apart fill the half second evenly, so the rhythm holds
        // when it loops. The last starts at 0.417 s and ends at 0.537 s; wrap carries the extra
        // 0.037 s round to the start.
        for (int i = 0; i < pitches.Length; i++)
            Synth.Tone(b, i / 12f, 0.12f, pitches[i], 0.5f, Waveform.Sine, Envelope.Pluck(0.03f), wrap: true);
        return Synth.Normalize(b, 0.7f);
    }

    private static float[] LevelUp()
    {
        var b = Synth.Buffer(0.95f);
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * 0.09f;
            // The first three notes overlap the next by 0.03 s. The last starts at 0.27 s and
            // takes the remaining 0.68 s of the buffer, so a change of spacing keeps it fitting.
            float length = i == notes.Length - 1 ? 0.95f - start : 0.12f;
            Synth.Tone(b, start, length, Synth.Note(notes[i]), 0.35f, Waveform.Square, new Envelope(0.005f, i == 3 ? 0.35f : 0.08f), vibratoHz: 6f, vibratoDepth: i == 3 ? 0.01f : 0f);
            Synth.Tone(b, start, length, Synth.Note(notes[i] + 12), 0.2f, Waveform.Triangle, Envelope.Pluck(0.1f));
        }
        Synth.Filter(b, FilterPass.Low, 5000f);
        // Added after the low-pass at 5000, which would otherwise take away most of this noise
        // above 6000.
        Synth.Noise(b, 0.27f, 0.6f, 0.15f, new Envelope(0.01f, 0.2f), FilterPass.High, 6000f, seed: 2);
        return Synth.Normalize(b, 0.85f);
    }

    private static float[] PickaxeHit()
    {
        var b = Synth.Buffer(0.35f);
        // All three layers start at 0 so that they are heard as one blow: a thud falling an
        // octave, a metallic clank and a burst of grit.
        Synth.Tone(b, 0f, 0.2f, 120f, 0.8f, Waveform.Sine, Envelope.Pluck(0.06f), endFrequency: 60f);
        Synth.Bell(b, 0f, 0.3f, 900f, 0.5f, ClankPartials);
        Synth.Noise(b, 0f, 0.1f, 0.5f, Envelope.Pluck(0.03f), FilterPass.Band, 2500f, seed: 3);
        return Synth.Normalize(b, 0.9f);
    }

    private static float[] Fanfare()
    {
        var b = Synth.Buffer(1.3f);
        int[] lead = [67, 72, 76];
        // Leads at 0, 0.15 and 0.30 s last 0.14 s each, which leaves a small gap between them. The
        // held chord comes in at 0.45 s, where a fourth lead would have started, and its 0.85 s
        // reach the buffer's end at 1.3 s.
        for (int i = 0; i < lead.Length; i++)
            Synth.Tone(b, i * 0.15f, 0.14f, Synth.Note(lead[i]), 0.3f, Waveform.Saw, new Envelope(0.01f, 0f, 0.03f));
        foreach (int note in (int[])[72, 76, 79])
            Synth.Tone(b, 0.45f, 0.85f, Synth.Note(note), 0.22f, Waveform.Saw, new Envelope(0.02f, 0.6f, 0.2f), vibratoHz: 5f, vibratoDepth: 0.006f);
        Synth.Filter(b, FilterPass.Low, 3000f);
        // Mixed in after the low-pass at 3000 so that the shimmer over the chord stays bright.
        Synth.Noise(b, 0.45f, 0.8f, 0.2f, Envelope.Pluck(0.3f), FilterPass.High, 5000f, seed: 4);
        return Synth.Normalize(b, 0.9f);
    }

    private static float[] RockClatter()
    {
        var b = Synth.Buffer(0.3f);
        float[] at = [0f, 0.07f, 0.15f];
        // Each knock takes its own seed (5, 6, 7) and a lower tone (300, 260, 220 Hz), so the
        // three sound like different stones.
        for (int i = 0; i < at.Length; i++)
        {
            Synth.Noise(b, at[i], 0.1f, 0.8f, Envelope.Pluck(0.025f), FilterPass.Low, 800f, seed: 5 + i);
            Synth.Tone(b, at[i], 0.1f, 300f - 40f * i, 0.4f, Waveform.Sine, Envelope.Pluck(0.03f));
        }
        return Synth.Normalize(b, 0.85f);
    }

    private static float[] Shimmer()
    {
        var b = Synth.Buffer(0.7f);
        Synth.Tone(b, 0f, 0.55f, 400f, 0.4f, Waveform.Sine, Envelope.Pad(0.05f, 0.2f), endFrequency: 1600f, vibratoHz: 8f, vibratoDepth: 0.02f);
        // The sparkles start 0.08 s apart from 0.1 s on; the last ends at 0.62 s, shortly after
        // the rising sweep stops at 0.55 s.
        float[] sparkles = [2500f, 3300f, 2900f, 3900f, 3100f, 3600f];
        for (int i = 0; i < sparkles.Length; i++)
            Synth.Tone(b, 0.1f + i * 0.08f, 0.12f, sparkles[i], 0.2f, Waveform.Sine, Envelope.Pluck(0.03f));
        return Synth.Normalize(b, 0.75f);
    }

    private static float[] Swish()
    {
        var b = Synth.Buffer(0.2f);
        Synth.Noise(b, 0f, 0.2f, 1f, new Envelope(0.05f, 0.06f), FilterPass.Band, 800f, 3000f, 1.5f, seed: 9);
        return Synth.Normalize(b, 0.6f);
    }

    private static float[] HarpLoop()
    {
        var b = Synth.Buffer(2f);
        int[] notes = [72, 76, 79, 83, 86, 83, 79, 76];
        // Eight notes a quarter second apart fill the 2 s loop. The last starts at 1.75 s and
        // rings until 2.35 s, so wrap lays its final 0.35 s under the first note of the next pass.
        for (int i = 0; i < notes.Length; i++)
            Synth.Tone(b, i * 0.25f, 0.6f, Synth.Note(notes[i]), 0.35f, Waveform.Triangle, Envelope.Pluck(0.25f), wrap: true);
        return Synth.Normalize(b, 0.7f);
    }

    private static float[] CoinDing()
    {
        var b = Synth.Buffer(0.45f);
        // Ten milliseconds of noise mark the strike itself; the bell, which starts at the same
        // moment, supplies the ring.
        Synth.Noise(b, 0f, 0.01f, 0.3f, Envelope.Pluck(0.003f), FilterPass.High, 5000f, seed: 10);
        Synth.Bell(b, 0f, 0.45f, 1568f, 0.6f, CoinPartials);
        return Synth.Normalize(b, 0.85f);
    }

    private static float[] CorkAndFizz()
    {
        var b = Synth.Buffer(1f);
        Synth.Tone(b, 0f, 0.05f, 800f, 0.9f, Waveform.Sine, Envelope.Pluck(0.015f), endFrequency: 150f);
        Synth.Noise(b, 0f, 0.03f, 0.5f, Envelope.Pluck(0.01f), FilterPass.Band, 1500f, seed: 11);
        // The fizz begins at 0.05 s, when the cork's falling tone ends, and runs to the buffer's
        // end at 1 s.
        Synth.Noise(b, 0.05f, 0.95f, 0.3f, new Envelope(0.05f, 0.4f, 0.1f), FilterPass.High, 5000f, seed: 12);
        return Synth.Normalize(b, 0.85f);
    }

    private static float[] SaxLoop()
    {
        var b = Synth.Buffer(2f);
        (int Note, float Start, float Length)[] lick = [(67, 0f, 0.25f), (70, 0.25f, 0.25f), (72, 0.5f, 0.25f), (73, 0.75f, 0.125f), (74, 0.875f, 0.375f), (77, 1.25f, 0.5f), (74, 1.75f, 0.25f)];
        // Each note ends where the next begins, such as 0.875 + 0.375 = 1.25, and the last ends at
        // 2 s. Keep that sum when changing the lick, or the loop gains a gap or an overlap.
        foreach (var (note, start, length) in lick)
            Synth.Tone(b, start, length, Synth.Note(note), 0.4f, Waveform.Saw, new Envelope(0.03f, 0f, 0.05f), vibratoHz: 5f, vibratoDepth: 0.01f, wrap: true);
        // The low-pass takes the buzz off the saw wave and comes after the loop, so all notes get
        // the same tone.
        Synth.Filter(b, FilterPass.Low, 1800f);
        return Synth.Normalize(b, 0.7f);
    }

    private static float[] MarimbaLoop()
    {
        var b = Synth.Buffer(2f);
        int[] notes = [77, 81, 84, 81, 79, 76, 72, 76];
        // Eight strikes a quarter second apart fill the 2 s loop, and the closing 76 steps back up
        // to the opening 77.
        for (int i = 0; i < notes.Length; i++)
            Synth.Bell(b, i * 0.25f, 0.5f, Synth.Note(notes[i]), 0.4f, MarimbaPartials);
        return Synth.Normalize(b, 0.6f);
    }

    private static float[] CallFail()
    {
        var b = Synth.Buffer(0.55f);
        Synth.Tone(b, 0f, 0.22f, 392f, 0.4f, Waveform.Square, new Envelope(0.01f, 0f, 0.05f));
        // The second tone is lower and sinks further, from 311 to 290 Hz, after a 0.03 s gap; the
        // fall is what makes it sound like a refusal.
        Synth.Tone(b, 0.25f, 0.3f, 311f, 0.4f, Waveform.Square, new Envelope(0.01f, 0f, 0.1f), endFrequency: 290f);
        Synth.Filter(b, FilterPass.Low, 2000f);
        return Synth.Normalize(b, 0.75f);
    }

    private static float[] CallSuccess()
    {
        var b = Synth.Buffer(0.45f);
        Synth.Tone(b, 0f, 0.15f, 659f, 0.4f, Waveform.Triangle, new Envelope(0.005f, 0f, 0.03f));
        // Starts as the first tone ends and goes up, the reverse of CallFail. The bell added with
        // it is at 1976 Hz, an octave above, so retune both together.
        Synth.Tone(b, 0.15f, 0.3f, 988f, 0.4f, Waveform.Triangle, new Envelope(0.005f, 0.15f));
        Synth.Bell(b, 0.15f, 0.3f, 1976f, 0.2f, CoinPartials);
        return Synth.Normalize(b, 0.8f);
    }

    private static float[] Pop()
    {
        var b = Synth.Buffer(0.08f);
        // Kept to 80 ms because PitchingAudioHandler may play it again after a cool-down of 0.05
        // s, and by default raises its pitch up to twofold.
        Synth.Tone(b, 0f, 0.08f, 900f, 0.9f, Waveform.Sine, Envelope.Pluck(0.02f), endFrequency: 250f);
        Synth.Noise(b, 0f, 0.01f, 0.3f, Envelope.Pluck(0.003f), FilterPass.Band, 2000f, seed: 16);
        return Synth.Normalize(b, 0.8f);
    }

    private static float[] TicketAndPaper()
    {
        var b = Synth.Buffer(0.45f);
        // Five ticks 0.03 s apart end at 0.132 s, just before the paper's rustle starts at 0.15 s.
        for (int i = 0; i < 5; i++)
            Synth.Tone(b, i * 0.03f, 0.012f, 1500f, 0.4f, Waveform.Square, Envelope.Pluck(0.004f));
        Synth.Noise(b, 0.15f, 0.28f, 0.8f, new Envelope(0.02f, 0.08f), FilterPass.High, 2500f, 4500f, seed: 17);
        return Synth.Normalize(b, 0.75f);
    }

    private static float[] Whimper()
    {
        var b = Synth.Buffer(0.85f);
        Synth.Tone(b, 0f, 0.4f, 1000f, 0.5f, Waveform.Sine, Envelope.Pad(0.05f, 0.2f), endFrequency: 700f, vibratoHz: 7f, vibratoDepth: 0.04f);
        Synth.Tone(b, 0.5f, 0.35f, 900f, 0.4f, Waveform.Sine, Envelope.Pad(0.04f, 0.2f), endFrequency: 650f, vibratoHz: 7f, vibratoDepth: 0.05f);
        // Doubles the first cry an octave up, 2000 to 1400 Hz against 1000 to 700 Hz over the same
        // 0.4 s; a change to one glide needs the same change to the other.
        Synth.Tone(b, 0f, 0.4f, 2000f, 0.08f, Waveform.Sine, Envelope.Pad(0.05f, 0.2f), endFrequency: 1400f);
        return Synth.Normalize(b, 0.7f);
    }

    private static float[] Explosion()
    {
        var b = Synth.Buffer(1.4f);
        Synth.Noise(b, 0f, 1.4f, 1f, new Envelope(0.005f, 0.35f, 0.2f), FilterPass.Low, 1200f, 150f, seed: 19);
        // A rumble that falls an octave under the blast; it stops at 1 s and leaves the last 0.4 s
        // to the noise.
        Synth.Tone(b, 0f, 1f, 70f, 0.8f, Waveform.Sine, Envelope.Pluck(0.3f), endFrequency: 35f);
        return Synth.Normalize(b, 0.95f);
    }

    private static float[] GlassShatter()
    {
        var b = Synth.Buffer(0.9f);
        float[] pitches = [2800f, 3700f, 4600f, 5300f, 4100f];
        // The pieces ring 0.03 s apart and out of pitch order. The last starts at 0.12 s and ends
        // at 0.87 s, inside the 0.9 s buffer.
        for (int i = 0; i < pitches.Length; i++)
            Synth.Bell(b, i * 0.03f, 0.75f, pitches[i], 0.25f, GlassPartials);
        Synth.Noise(b, 0f, 0.3f, 0.6f, Envelope.Pluck(0.08f), FilterPass.High, 6000f, seed: 20);
        return Synth.Normalize(b, 0.8f);
    }

    private static float[] Whoosh()
    {
        var b = Synth.Buffer(0.5f);
        Synth.Noise(b, 0f, 0.5f, 1f, new Envelope(0.2f, 0.12f), FilterPass.Band, 300f, 2500f, 2f, seed: 21);
        return Synth.Normalize(b, 0.75f);
    }

    private static float[] Scream()
    {
        var b = Synth.Buffer(1f);
        Synth.Tone(b, 0f, 1f, 650f, 0.4f, Waveform.Saw, Envelope.Pad(0.05f, 0.3f), endFrequency: 850f, vibratoHz: 6f, vibratoDepth: 0.05f);
        // Runs at twice the first voice's frequency from start to end with the same vibrato, so
        // the two stay an octave apart and blend into one voice.
        Synth.Tone(b, 0f, 1f, 1300f, 0.2f, Waveform.Saw, Envelope.Pad(0.05f, 0.3f), endFrequency: 1700f, vibratoHz: 6f, vibratoDepth: 0.05f);
        // Applied to both voices together, after they are mixed.
        Synth.Filter(b, FilterPass.Band, 1100f, 1.2f);
        return Synth.Normalize(b, 0.75f);
    }

    private static float[] GunShot()
    {
        var b = Synth.Buffer(0.45f);
        Synth.Noise(b, 0f, 0.2f, 1f, new Envelope(0.001f, 0.04f), FilterPass.Band, 3000f, 500f, seed: 23);
        Synth.Tone(b, 0f, 0.25f, 150f, 0.7f, Waveform.Sine, Envelope.Pluck(0.08f), endFrequency: 50f);
        // The tail enters 0.02 s after the crack and lasts until the buffer's end at 0.45 s.
        Synth.Noise(b, 0.02f, 0.43f, 0.4f, Envelope.Pluck(0.15f), FilterPass.Low, 600f, seed: 24);
        return Synth.Normalize(b, 0.95f);
    }

    private static float[] Boing()
    {
        var b = Synth.Buffer(0.12f);
        // The pitch rises, where most impact recipes here let it fall, and that gives the bounce.
        Synth.Tone(b, 0f, 0.12f, 520f, 0.7f, Waveform.Sine, Envelope.Pluck(0.04f), endFrequency: 700f);
        Synth.Tone(b, 0f, 0.06f, 1040f, 0.3f, Waveform.Triangle, Envelope.Pluck(0.02f));
        return Synth.Normalize(b, 0.75f);
    }

    private static float[] SlideWhistle()
    {
        var b = Synth.Buffer(1.1f);
        // A single tone glides down through the whole 1.1 s, so the buffer's length and the tone's
        // must change together.
        Synth.Tone(b, 0f, 1.1f, 1600f, 0.6f, Waveform.Sine, Envelope.Pad(0.02f, 0.1f), endFrequency: 300f, vibratoHz: 6f, vibratoDepth: 0.015f);
        return Synth.Normalize(b, 0.7f);
    }

    private static float[] Smash()
    {
        var b = Synth.Buffer(0.7f);
        Synth.Tone(b, 0f, 0.4f, 90f, 0.9f, Waveform.Sine, Envelope.Pluck(0.12f), endFrequency: 40f);
        Synth.Noise(b, 0f, 0.6f, 0.7f, Envelope.Pluck(0.15f), FilterPass.Low, 2500f, 400f, seed: 26);
        float[] rattles = [0.1f, 0.18f, 0.25f, 0.33f];
        // Debris after the hit: four short rattles with seeds 27 to 30, the last over by 0.41 s
        // while the rumble is still sounding.
        for (int i = 0; i < rattles.Length; i++)
            Synth.Noise(b, rattles[i], 0.08f, 0.4f, Envelope.Pluck(0.02f), FilterPass.Band, 3000f, seed: 27 + i);
        return Synth.Normalize(b, 0.9f);
    }

    private static float[] WhipCrack()
    {
        var b = Synth.Buffer(0.3f);
        Synth.Noise(b, 0f, 0.12f, 0.5f, new Envelope(0.1f, 0.02f, 0.005f), FilterPass.Band, 1000f, 5000f, 1.5f, seed: 31);
        // The crack comes in exactly when the rising swish stops at 0.12 s; move one and the other
        // has to follow.
        Synth.Noise(b, 0.12f, 0.1f, 1f, new Envelope(0.0005f, 0.008f), FilterPass.High, 3000f, seed: 32);
        return Synth.Normalize(b, 0.9f);
    }

    private static float[] Bonk()
    {
        var b = Synth.Buffer(0.25f);
        // Falls an octave over the clip, while the wooden knock on top covers just the first 0.15
        // s.
        Synth.Tone(b, 0f, 0.25f, 220f, 0.9f, Waveform.Sine, Envelope.Pluck(0.06f), endFrequency: 110f);
        Synth.Bell(b, 0f, 0.15f, 780f, 0.4f, WoodPartials);
        return Synth.Normalize(b, 0.85f);
    }

    private static float[] Espresso()
    {
        var b = Synth.Buffer(1.6f);
        Synth.Noise(b, 0f, 1.6f, 0.3f, new Envelope(0.1f, 0f, 0.3f), FilterPass.High, 3000f, seed: 33);
        // The fast, deep vibrato turns a plain hum into a gurgle, set between the steam's start
        // and its fade.
        Synth.Tone(b, 0.2f, 1.2f, 160f, 0.35f, Waveform.Sine, new Envelope(0.1f, 0f, 0.2f), endFrequency: 260f, vibratoHz: 18f, vibratoDepth: 0.3f);
        float[] bubbles = [0.35f, 0.6f, 0.8f, 1.05f, 1.3f];
        // Later bubbles start higher, from 400 Hz up to 640 Hz, but each rises to 900 Hz.
        for (int i = 0; i < bubbles.Length; i++)
            Synth.Tone(b, bubbles[i], 0.05f, 400f + 60f * i, 0.3f, Waveform.Sine, Envelope.Pluck(0.015f), endFrequency: 900f);
        return Synth.Normalize(b, 0.7f);
    }

    private static float[] DotPrinter()
    {
        var b = Synth.Buffer(1.2f);
        (float Start, float Length)[] lines = [(0f, 0.35f), (0.45f, 0.35f), (0.9f, 0.3f)];
        // Three printed lines with pauses of 0.1 s between them; the last ends at the buffer's 1.2
        // s. They share one seed, so their noise is alike.
        foreach (var (start, length) in lines)
        {
            Synth.Tone(b, start, length, 60f, 0.4f, Waveform.Square, new Envelope(0.01f, 0f, 0.02f), vibratoHz: 30f, vibratoDepth: 0.2f);
            Synth.Noise(b, start, length, 0.3f, new Envelope(0.01f, 0f, 0.02f), FilterPass.Band, 2000f, seed: 35);
        }
        Synth.Filter(b, FilterPass.Low, 3000f);
        return Synth.Normalize(b, 0.7f);
    }

    // ---- the music --------------------------------------------------------------------------------

    /// <summary>
    /// Bars of two seconds (120 beats a minute) over C, G, A minor, F: an eight-second accompaniment
    /// played three times, the first time alone, then under two different tunes; 24 s in all.
    /// </summary>
    private static float[] MakeMusic()
    {
        const float beat = 0.5f;
        const float bar = 4 * beat;
        const int cycleBars = 4;
        // The root comes first in each chord because the bass takes chord[0]; the arpeggio picks
        // its notes by position as well.
        int[][] chords = [[60, 64, 67], [55, 59, 62], [57, 60, 64], [53, 57, 60]];
        // Positions within the chord, 0 to 2. Eight steps of half a beat make up the bar's four
        // beats.
        int[] arp = [0, 1, 2, 1, 0, 1, 2, 1];
        var cycle = Synth.Buffer(cycleBars * bar);
        for (int barIndex = 0; barIndex < cycleBars; barIndex++)
        {
            var chord = chords[barIndex];
            float t0 = barIndex * bar;
            // Each chord sounds 0.4 s into the next bar to blend the change. In the last bar that
            // reaches 8.4 s, and wrap puts the excess at the start of the cycle.
            foreach (int note in chord)
                Synth.Tone(cycle, t0, bar + 0.4f, Synth.Note(note), 0.05f, Waveform.Triangle, Envelope.Pad(0.3f, 0.4f), wrap: true);
            // Two octaves below the chord's root: 60 becomes 36 in the first bar.
            float root = Synth.Note(chord[0] - 24);
            foreach (float at in (float[])[0f, 2 * beat, 3.5f * beat])
                Synth.Tone(cycle, t0 + at, 0.45f, root, 0.18f, Waveform.Sine, Envelope.Pluck(0.35f), wrap: true);
            for (int step = 0; step < arp.Length; step++)
            {
                // The arpeggio sits one octave above the chord, and two in the second half of bars
                // with an odd index. In bar 1, step 0 gives 55 + 12 = 67 and step 4 gives 55 + 24
                // = 79.
                int note = chord[arp[step]] + (step >= 4 && barIndex % 2 == 1 ? 24 : 12);
                Synth.Tone(cycle, t0 + step * beat / 2f, 0.3f, Synth.Note(note), 0.07f, Waveform.Triangle, Envelope.Pluck(0.12f), wrap: true);
            }
            for (int q = 0; q < 4; q++)
            {
                // The falling thump lands on beats 0 and 2, and the short noise tick below follows
                // every beat by a quarter second.
                if (q % 2 == 0) Synth.Tone(cycle, t0 + q * beat, 0.15f, 110f, 0.25f, Waveform.Sine, Envelope.Pluck(0.05f), endFrequency: 45f);
                Synth.Noise(cycle, t0 + q * beat + beat / 2f, 0.04f, 0.05f, Envelope.Pluck(0.012f), FilterPass.High, 7000f, seed: 40 + q);
            }
        }

        const int repeats = 3;
        var b = new float[cycle.Length * repeats];
        // The cycle already holds its own wrapped tail at its start, so copies laid end to end
        // join without a seam, and the last one leads back into the first when the music loops.
        for (int r = 0; r < repeats; r++) Array.Copy(cycle, 0, b, r * cycle.Length, cycle.Length);
        float cycleSeconds = cycleBars * bar;
        // (note, beat) of each tune; a note lasts until the next.
        (int Note, float Beat)[][] tunes =
        [
            [(76, 0), (79, 1), (84, 2), (83, 3.5f), (79, 4), (74, 6), (76, 8), (72, 9), (69, 10), (72, 11.5f), (77, 12), (76, 13), (74, 14)],
            [(84, 0), (83, 1), (79, 2), (76, 3), (74, 4), (79, 5), (83, 6), (81, 8), (79, 9), (76, 10), (72, 12), (74, 13), (72, 14)],
        ];
        for (int tune = 0; tune < tunes.Length; tune++)
        {
            // The first cycle is left without a tune: tune 0 starts at 8 s and tune 1 at 16 s. A
            // third tune would also need a fourth repeat.
            float t0 = (tune + 1) * cycleSeconds;
            var notes = tunes[tune];
            for (int i = 0; i < notes.Length; i++)
            {
                // The last note has no successor, so it is held to beat 16, the end of four bars:
                // from beat 14 that is 2 beats, or 1 s.
                float endBeat = i + 1 < notes.Length ? notes[i + 1].Beat : 16f;
                float length = (endBeat - notes[i].Beat) * beat;
                // The extra 0.15 s ties each note to the next. The final note starts at 23 s and
                // ends at 24.15 s, so wrap carries its tail to the beginning of the piece.
                Synth.Tone(b, t0 + notes[i].Beat * beat, length + 0.15f, Synth.Note(notes[i].Note), 0.09f, Waveform.Sine,
                    new Envelope(0.01f, 0.5f, 0.15f), vibratoHz: 5f, vibratoDepth: 0.004f, wrap: true);
            }
        }
        // Normalized far lower than the sounds, which use 0.6 to 0.95, so that they stand out over
        // it; MusicVolume then scales this to 0.3 × 0.8 = 0.24.
        return Synth.Normalize(b, 0.3f);
    }
}
