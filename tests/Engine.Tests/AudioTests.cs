/*
 * Tests the audio mixer, the sources and the voices between them and a sound back end. Rig joins a
 * test world, its audio system and a FakeBackend that records what it is asked to do, so tests
 * check both the engine's own voice count and the calls that reached the device. Starting and
 * stopping a sound reach the back end at once, while changed levels and pitches are sent when a
 * frame is stepped. Group levels come in two parts, a fader and a snapshot level, whose gains
 * multiply.
 */
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

[Collection(RunsAlone.Name)]
public class AudioTests
{
    private const float Frame = TestWorld.Frame;
    /// <summary>
    /// At 1000 samples a second a clip's sample count is its length in milliseconds, so 500 stands
    /// for half a second.
    /// </summary>
    private const int Rate = 1000;

    /// <summary>Records what the engine asks of a back end; can be told to throw.</summary>
    private sealed class FakeBackend : IAudioBackend
    {
        private int _lastVoice;

        public readonly List<int> Clips = new();
        public readonly List<(int Voice, int Clip, float Volume, float Pitch, bool Loop)> Plays = new();
        public readonly List<(int Voice, float Volume, float Pitch)> Updates = new();
        public readonly List<int> Stops = new();
        public readonly HashSet<int> Playing = new();
        /// <summary>
        /// When false the lists stay untouched, so their growth cannot show up in the allocation
        /// test; calls are still counted and voice numbers still handed out.
        /// </summary>
        public bool Recording = true;
        public bool Throws;
        public int Calls;

        private void Call()
        {
            // Counted before throwing, so the failing call is included and a test can tell that no
            // further one came.
            Calls++;
            if (Throws) throw new InvalidOperationException("device lost");
        }

        public int CreateClip(ReadOnlySpan<float> samples, int channels, int sampleRate)
        {
            Call();
            Clips.Add(samples.Length);
            return Clips.Count - 1;
        }

        public int Play(int clip, float volume, float pitch, bool loop)
        {
            Call();
            // Voices are numbered from 1 and never reused, which lets a test tell a restarted
            // sound from its predecessor. The number advances even when nothing is recorded.
            ++_lastVoice;
            if (!Recording) return _lastVoice;
            Plays.Add((_lastVoice, clip, volume, pitch, loop));
            Playing.Add(_lastVoice);
            return _lastVoice;
        }

        public void UpdateVoice(int voice, float volume, float pitch)
        {
            Call();
            if (Recording) Updates.Add((voice, volume, pitch));
        }

        public void Stop(int voice)
        {
            Call();
            if (!Recording) return;
            Playing.Remove(voice);
            Stops.Add(voice);
        }

        public void Update() => Call();

        public float LastVolume(int voice)
        {
            // Searches from the newest update back, then falls to the volume the voice started
            // with, since an unchanged voice gets no update. A voice that never started throws
            // instead of passing for a silent one.
            for (int i = Updates.Count - 1; i >= 0; i--) if (Updates[i].Voice == voice) return Updates[i].Volume;
            foreach (var p in Plays) if (p.Voice == voice) return p.Volume;
            throw new InvalidOperationException($"voice {voice} never played");
        }
    }

    private sealed class Rig : IDisposable
    {
        public readonly TestWorld W = TestWorld.Create();
        public readonly FakeBackend Backend = new();
        public readonly AudioSystem Audio;

        public Rig()
        {
            Audio = AudioSystem.Of(W.World);
            // Set before any source plays, so each sound of a test reaches the fake.
            Audio.Backend = Backend;
        }

        public AudioMixer Mixer => Audio.Mixer;

        public AudioSource Source(AudioMixerGroup? group = null, float volume = 1f) =>
            new GameObject("Source").AddComponent(new AudioSource { OutputGroup = group, Volume = volume });

        /// <summary>A source looping a clip into <paramref name="group"/>, and its voice on the back end.</summary>
        public (AudioSource Source, int Voice) PlayLoop(AudioMixerGroup? group = null)
        {
            var source = Source(group);
            source.Clip = Clip();
            source.Loop = true;
            source.Play();
            // Play calls the back end before it returns, so the newest entry belongs to this
            // source. This needs Recording to be on.
            return (source, Backend.Plays[^1].Voice);
        }

        public void Step(int frames = 1, float dt = Frame) => W.StepFrames(frames, dt);

        public void Dispose() => W.Dispose();
    }

    /// <summary>A silent clip of <paramref name="seconds"/> at 1000 frames a second.</summary>
    private static AudioClip Clip(float seconds = 0.5f) => new("clip", new float[(int)(seconds * Rate)], Rate);

    // ---- levels -----------------------------------------------------------------------------------

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(-79.9f, 1.0116e-4f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    [InlineData(20f, 10f)]
    [InlineData(35f, 10f)]
    public void Decibels_become_linear_gain_with_minus_80_silent(float db, float gain)
    {
        // The tolerance is 0.0001 up to a gain of 1 and grows in proportion above it, to 0.001 at
        // gain 10. Levels over 20 dB are held there, which is why 35 also gives 10.
        Assert.Equal(gain, AudioMixer.DbToGain(db), 1e-4f * MathF.Max(1f, gain));
    }

    /// <summary>
    /// A gain of 0.000001 would be -120 dB and 1000 would be 60 dB; both are held to the ends of
    /// the range, -80 and 20. Zero has no logarithm and also gives -80.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.01f, -40f)]
    [InlineData(0f, -80f)]
    [InlineData(1e-6f, -80f)]
    [InlineData(1000f, 20f)]
    public void Gain_becomes_decibels_held_to_the_mixer_range(float gain, float db)
    {
        Assert.Equal(db, AudioMixer.GainToDb(gain), 3);
    }

    /// <summary>
    /// A level of -6.0206 dB halves the sound. Half volume through group, parent and master at that
    /// level gives 0.5 x 0.5 x 0.5 x 0.5 = 0.0625. The product stops at 1, so a group at 20 dB
    /// cannot push a full-volume source higher.
    /// </summary>
    public static TheoryData<float, float?, float, float, float, float> VolumeCases => new()
    {
        // source volume, group dB (null: no group), parent dB, master dB, one-shot scale, expected
        { 1f, 0f, 0f, 0f, 1f, 1f },
        { 0.5f, 0f, 0f, 0f, 1f, 0.5f },
        { 1f, -6.0206f, 0f, 0f, 1f, 0.5f },
        { 0.5f, -6.0206f, -6.0206f, -6.0206f, 1f, 0.0625f },
        { 0.8f, -80f, 0f, 0f, 1f, 0f },
        { 0.8f, 0f, 0f, -80f, 1f, 0f },
        { 1f, 0f, 0f, 0f, 0.25f, 0.25f },
        { 1f, 20f, 0f, 0f, 1f, 1f },
        { 0.5f, null, 0f, -6.0206f, 1f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(VolumeCases))]
    public void A_voice_plays_at_source_volume_times_its_groups_and_the_master(
        float sourceVolume, float? groupDb, float parentDb, float masterDb, float scale, float expected)
    {
        using var rig = new Rig();
        var parent = rig.Mixer.AddGroup("Parent");
        var group = rig.Mixer.AddGroup("Group", parent);
        parent.VolumeDb = parentDb;
        group.VolumeDb = groupDb ?? 0f;
        rig.Mixer.Master.VolumeDb = masterDb;
        // Without a group the source goes straight to the master: 0.5 x 0.5 = 0.25 in the last
        // row.
        var source = rig.Source(groupDb is null ? null : group, sourceVolume);

        source.PlayOneShot(Clip(), scale);

        Assert.Equal(expected, Assert.Single(rig.Backend.Plays).Volume, 4);
    }

    /// <summary>
    /// The engine compares each voice with what it last sent. Three idle frames send nothing, and
    /// the four steps after a change send one update each, even the last, which carries both volume
    /// and pitch.
    /// </summary>
    [Fact]
    public void Volume_pitch_mute_and_group_changes_reach_a_playing_voice_each_frame_and_only_when_they_change()
    {
        using var rig = new Rig();
        var group = rig.Mixer.AddGroup("Group", exposedVolume: "GroupVolume");
        var (source, voice) = rig.PlayLoop(group);

        rig.Step(3);
        Assert.Empty(rig.Backend.Updates);

        source.Volume = 0.5f;
        rig.Step();
        Assert.Equal(0.5f, rig.Backend.LastVolume(voice), 4);

        Assert.True(rig.Mixer.SetFloat("GroupVolume", -6.0206f));
        rig.Step();
        Assert.Equal(0.25f, rig.Backend.LastVolume(voice), 4);

        source.Mute = true;
        rig.Step();
        Assert.Equal(0f, rig.Backend.LastVolume(voice));

        source.Mute = false;
        source.Pitch = 1.5f;
        rig.Step();
        Assert.Equal((voice, 0.25f, 1.5f), rig.Backend.Updates[^1], new NearTuple());
        Assert.Equal(4, rig.Backend.Updates.Count);
    }

    /// <summary>
    /// Compares the voice exactly and the two levels within 0.0001, because decibels turned into
    /// gain are rarely exact. The hash uses the voice alone, so tuples that count as equal hash
    /// alike.
    /// </summary>
    private sealed class NearTuple : IEqualityComparer<(int, float, float)>
    {
        public bool Equals((int, float, float) a, (int, float, float) b) =>
            a.Item1 == b.Item1 && MathF.Abs(a.Item2 - b.Item2) < 1e-4f && MathF.Abs(a.Item3 - b.Item3) < 1e-4f;

        public int GetHashCode((int, float, float) obj) => obj.Item1;
    }

    /// <summary>
    /// An exposed name reads and writes the same fader as the group's VolumeDb, held to at least
    /// -80. Unknown names return false, while a duplicate group or exposed name throws when the
    /// group is added.
    /// </summary>
    [Fact]
    public void Exposed_parameters_name_group_faders_and_unknown_names_are_refused()
    {
        using var rig = new Rig();
        var group = rig.Mixer.AddGroup("Music", exposedVolume: "MusicVolume");

        Assert.True(rig.Mixer.SetFloat("MusicVolume", -12f));
        Assert.True(rig.Mixer.GetFloat("MusicVolume", out float db));
        Assert.Equal((-12f, -12f), (db, group.VolumeDb));
        Assert.True(rig.Mixer.SetFloat("MusicVolume", -200f));
        Assert.Equal(-80f, group.VolumeDb);

        Assert.False(rig.Mixer.SetFloat("Nothing", 0f));
        Assert.False(rig.Mixer.GetFloat("Nothing", out _));
        Assert.Throws<ArgumentException>(() => rig.Mixer.AddGroup("Music"));
        Assert.Throws<ArgumentException>(() => rig.Mixer.AddGroup("Other", exposedVolume: "MusicVolume"));
    }

    // ---- voices -----------------------------------------------------------------------------------

    [Theory]
    [InlineData(1f, 1f, 30)]
    [InlineData(2f, 1f, 15)]
    [InlineData(0.5f, 1f, 60)]
    [InlineData(1f, 0f, 30)] // sound runs in real time: a paused game still hears it out
    public void A_voice_ends_after_its_clip_length_over_its_pitch(float pitch, float timeScale, int frames)
    {
        using var rig = new Rig();
        rig.W.World.Clock.TimeScale = timeScale;
        var source = rig.Source();
        source.Clip = Clip(0.5f);
        source.Pitch = pitch;
        source.Play();

        // Playing time is 0.5 s divided by pitch: 30 frames at pitch 1, 15 at 2 and 60 at 0.5. The
        // voice is still alive after that many frames and is released in the next one.
        rig.Step(frames);
        Assert.True(source.IsPlaying);
        Assert.Empty(rig.Backend.Stops);

        rig.Step();
        Assert.False(source.IsPlaying);
        // The engine keeps the time itself and tells the back end to stop the finished voice.
        Assert.Equal(rig.Backend.Plays[0].Voice, Assert.Single(rig.Backend.Stops));
        Assert.Equal(0, rig.Audio.VoiceCount);
    }

    /// <summary>
    /// After 60 frames the 0.1 s loop has gone round many times and the 1 s one-shots are just
    /// still alive. Play replaces only the loop's voice, so the count stays at three; Stop takes
    /// the one-shots as well.
    /// </summary>
    [Fact]
    public void A_loop_plays_on_play_restarts_it_and_stop_ends_it_with_every_one_shot()
    {
        using var rig = new Rig();
        var source = rig.Source();
        source.Clip = Clip(0.1f);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Clip(1f), 0.5f);
        source.PlayOneShot(Clip(1f), 0.5f);
        rig.Step(60);

        Assert.True(source.IsPlaying);
        Assert.Equal(3, rig.Audio.VoiceCount);
        Assert.True(rig.Backend.Plays[0].Loop);

        source.Play();
        Assert.Equal([rig.Backend.Plays[0].Voice], rig.Backend.Stops);
        Assert.Equal(3, rig.Audio.VoiceCount);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, rig.Audio.VoiceCount);
        Assert.Empty(rig.Backend.Playing);
    }

    /// <summary>
    /// Each way of going away silences the loop and the one-shot without waiting for a frame.
    /// </summary>
    [Theory]
    [InlineData("deactivate object")]
    [InlineData("disable component")]
    [InlineData("destroy object")]
    [InlineData("destroy component")]
    public void A_source_that_goes_away_stops_its_voices_and_refuses_new_ones(string how)
    {
        using var rig = new Rig();
        var (source, _) = rig.PlayLoop();
        source.PlayOneShot(Clip());

        switch (how)
        {
            case "deactivate object": source.GameObject.SetActive(false); break;
            case "disable component": source.Enabled = false; break;
            case "destroy object": rig.W.World.Destroy(source.GameObject); break;
            default: source.Destroy(); break;
        }
        source.Play();
        source.PlayOneShot(Clip());

        Assert.Equal(0, rig.Audio.VoiceCount);
        Assert.Empty(rig.Backend.Playing);
        // Two plays from before the source went away; the calls after it added none.
        Assert.Equal(2, rig.Backend.Plays.Count);
    }

    /// <summary>
    /// Clips are uploaded once per back end. Prepare does it ahead of time, the five one-shots
    /// reuse that copy, and the second clip gives the second entry of 500 samples.
    /// </summary>
    [Fact]
    public void A_clip_goes_to_the_back_end_once_however_often_it_plays_and_again_for_a_new_back_end()
    {
        using var rig = new Rig();
        var source = rig.Source();
        var clip = Clip();
        rig.Audio.Prepare(clip);
        for (int i = 0; i < 5; i++) source.PlayOneShot(clip);
        source.Clip = Clip();
        source.Loop = true;
        source.Play();
        Assert.Equal([500, 500], rig.Backend.Clips);

        var next = new FakeBackend();
        // Changing the back end stops the old voices and starts the loop on the new one at once,
        // uploading only the clip that the loop needs.
        rig.Audio.Backend = next;

        Assert.Empty(rig.Backend.Playing);
        // The loop moves over; the one-shots do not.
        var moved = Assert.Single(next.Plays);
        Assert.True(moved.Loop);
        Assert.Equal([500], next.Clips);
        rig.Step();
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_back_end_that_throws_is_dropped_once_with_a_log_line_and_the_game_goes_on_silent()
    {
        using var rig = new Rig();
        using var log = new LogCapture();
        var (source, _) = rig.PlayLoop();
        // Set after the loop has started, so the failure comes from an update of a running voice
        // in the next step.
        rig.Backend.Throws = true;

        source.Volume = 0.3f;
        rig.Step();
        int calls = rig.Backend.Calls;
        source.PlayOneShot(Clip());
        source.Volume = 0.6f;
        rig.Step(10);

        // The null back end takes over after the first exception, which keeps the log at one line.
        // The source still counts as playing because the engine tracks voices on its own.
        Assert.Same(NullAudioBackend.Instance, rig.Audio.Backend);
        Assert.Equal(calls, rig.Backend.Calls);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Exception);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// Uses a plain world, since Rig would install the fake. The 0.5 s clip still plays after 15
    /// frames and is over after 31, the same timing as with a device.
    /// </summary>
    [Fact]
    public void With_no_back_end_sources_play_silently_and_keep_their_timing()
    {
        using var w = TestWorld.Create();
        var source = new GameObject("Source").AddComponent(new AudioSource { Clip = Clip(0.5f) });
        source.Play();
        w.StepFrames(15);
        Assert.True(source.IsPlaying);
        w.StepFrames(16);
        Assert.False(source.IsPlaying);
        Assert.Same(NullAudioBackend.Instance, AudioSystem.Of(w.World).Backend);
    }

    [Fact]
    public void Steady_playback_with_changing_volumes_allocates_nothing_per_frame()
    {
        using var rig = new Rig();
        rig.Backend.Recording = false;
        var group = rig.Mixer.AddGroup("Group", exposedVolume: "GroupVolume");
        var quiet = rig.Mixer.AddSnapshot("Quiet").SetVolume(group, -20f);
        // Sets no level, so moving to it brings the group back to 0 dB.
        var loud = rig.Mixer.AddSnapshot("Loud");
        var sources = new AudioSource[8];
        for (int i = 0; i < sources.Length; i++)
        {
            sources[i] = rig.Source(group);
            sources[i].Clip = Clip(0.2f);
            // Even sources loop and odd ones run out, so the frames cover both voices that last
            // and voices that end.
            sources[i].Loop = i % 2 == 0;
            sources[i].Play();
        }
        var shot = Clip(0.05f);

        void Frame(int n)
        {
            var s = sources[n % sources.Length];
            s.Volume = (n % 10) / 10f;
            if (n % 7 == 0) s.PlayOneShot(shot);
            if (n % 12 == 0 && !s.Loop) s.Play();
            // Starts a fade every 90 frames, alternating between the two snapshots; each fade is
            // over well before the next begins.
            if (n % 90 == 0) (n % 180 == 0 ? quiet : loud).TransitionTo(0.5f);
            rig.Step();
        }

        // Warms up first, through one-shots and fades both ways, so that compilation and buffer
        // growth are done before bytes are counted.
        for (int n = 0; n < 240; n++) Frame(n);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 240; n < 840; n++) Frame(n);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // ---- snapshots --------------------------------------------------------------------------------

    [Theory]
    [InlineData(AudioMixerUpdateMode.Normal, 1f, -10f)]
    [InlineData(AudioMixerUpdateMode.Normal, 0.5f, -5f)]
    [InlineData(AudioMixerUpdateMode.Normal, 0f, 0f)]
    [InlineData(AudioMixerUpdateMode.UnscaledTime, 0f, -10f)]
    [InlineData(AudioMixerUpdateMode.UnscaledTime, 0.5f, -10f)]
    public void A_snapshot_transition_moves_levels_linearly_on_the_mixers_clock(AudioMixerUpdateMode mode, float timeScale, float afterHalfASecond)
    {
        using var rig = new Rig();
        rig.Mixer.UpdateMode = mode;
        rig.W.World.Clock.TimeScale = timeScale;
        var group = rig.Mixer.AddGroup("Group");
        var quiet = rig.Mixer.AddSnapshot("Quiet").SetVolume(group, -20f);

        quiet.TransitionTo(1f);
        // Four steps make half of the 1 s transition: -10 dB in real time, -5 dB at time scale 0.5
        // in Normal mode, and no movement at time scale 0.
        rig.Step(4, 0.125f);

        Assert.Equal(afterHalfASecond, group.SnapshotDb, 3);
        // Another 5 s is enough to finish even at half speed. Only Normal mode at time scale 0
        // stays at its start and remains in transition.
        rig.Step(40, 0.125f);
        Assert.Equal(timeScale == 0f && mode == AudioMixerUpdateMode.Normal ? 0f : -20f, group.SnapshotDb, 3);
        Assert.Equal(rig.Mixer.IsTransitioning, timeScale == 0f && mode == AudioMixerUpdateMode.Normal);
    }

    /// <summary>
    /// Half of the way to -40 is -20. The new 0.5 s transition to 0 starts there and is at -10
    /// after 0.25 s. With zero seconds the level is set in the call itself, with no frame needed.
    /// </summary>
    [Fact]
    public void A_new_transition_starts_from_where_the_last_one_got_to_and_zero_seconds_is_at_once()
    {
        using var rig = new Rig();
        var group = rig.Mixer.AddGroup("Group");
        var quiet = rig.Mixer.AddSnapshot("Quiet").SetVolume(group, -40f);
        var normal = rig.Mixer.AddSnapshot("Normal");

        quiet.TransitionTo(1f);
        rig.Step(2, 0.25f);
        Assert.Equal(-20f, group.SnapshotDb, 3);

        normal.TransitionTo(0.5f);
        rig.Step(1, 0.25f);
        Assert.Equal(-10f, group.SnapshotDb, 3);

        quiet.TransitionTo(0f);
        Assert.Equal(-40f, group.SnapshotDb, 3);
        Assert.False(rig.Mixer.IsTransitioning);
    }

    /// <summary>
    /// The average is taken in decibels over the sum of the weights: (-36 x 0.2 - 12 x 0.5 + 0 x
    /// 0.5) / 1.2 = -11. A negative weight counts as 0, so weights -1 and 1 give the second level
    /// alone.
    /// </summary>
    public static TheoryData<float[], float[], float> BlendCases => new()
    {
        // levels of the snapshots (dB), weights, blended level
        { [-20f, 0f], [1f, 1f], -10f },
        { [-20f, 0f], [3f, 1f], -15f },
        { [-20f, 0f], [1f, 0f], -20f },
        { [-36f, -12f, 0f], [0.2f, 0.5f, 0.5f], -11f },
        { [-20f, 0f], [-1f, 1f], 0f },
        { [-20f, 0f], [0f, 0f], -6f }, // no weight at all: nothing changes
    };

    [Theory]
    [MemberData(nameof(BlendCases))]
    public void A_weighted_blend_averages_each_groups_level_by_weight(float[] levels, float[] weights, float expected)
    {
        using var rig = new Rig();
        var group = rig.Mixer.AddGroup("Group");
        // Starts at -6, a level that no weighted row produces, so the row without any weight can
        // show that nothing moved.
        var start = rig.Mixer.AddSnapshot("Start").SetVolume(group, -6f);
        start.TransitionTo(0f);
        var snapshots = new AudioMixerSnapshot[levels.Length];
        for (int i = 0; i < levels.Length; i++) snapshots[i] = rig.Mixer.AddSnapshot($"S{i}").SetVolume(group, levels[i]);

        rig.Mixer.TransitionToSnapshots(snapshots, weights, 0f);

        Assert.Equal(expected, group.SnapshotDb, 3);
        // No snapshot sets the master, so blending leaves it at 0 dB.
        Assert.Equal(0f, rig.Mixer.Master.SnapshotDb, 3);
    }

    /// <summary>
    /// Moving the fader to silence and back must not lose the snapshot's half gain. With the fader
    /// at -6.0206 dB as well, the two multiply to 0.25.
    /// </summary>
    [Fact]
    public void A_keyed_fader_and_a_snapshot_hold_their_own_levels_and_multiply()
    {
        using var rig = new Rig();
        var group = rig.Mixer.AddGroup("Group", exposedVolume: "GroupVolume");
        var (_, voice) = rig.PlayLoop(group);
        rig.Mixer.AddSnapshot("Half").SetVolume(group, -6.0206f).TransitionTo(0f);

        rig.Mixer.SetFloat("GroupVolume", -80f);
        rig.Step();
        Assert.Equal(0f, rig.Backend.LastVolume(voice));

        rig.Mixer.SetFloat("GroupVolume", 0f);
        rig.Step();
        Assert.Equal(0.5f, rig.Backend.LastVolume(voice), 4);

        rig.Mixer.SetFloat("GroupVolume", -6.0206f);
        rig.Step();
        Assert.Equal(0.25f, rig.Backend.LastVolume(voice), 4);
    }

    /// <summary>
    /// Groups and snapshots work only with the mixer that made them, and each snapshot in a blend
    /// needs exactly one weight.
    /// </summary>
    [Fact]
    public void Mixer_parts_refuse_parts_of_another_mixer_and_mismatched_weights()
    {
        using var rig = new Rig();
        var other = new AudioMixer();
        var foreignGroup = other.AddGroup("G");
        var foreignSnapshot = other.AddSnapshot("S");
        var own = rig.Mixer.AddSnapshot("Own");

        Assert.Throws<ArgumentException>(() => own.SetVolume(foreignGroup, -3f));
        Assert.Throws<ArgumentException>(() => rig.Mixer.AddGroup("Child", foreignGroup));
        Assert.Throws<ArgumentException>(() => rig.Mixer.TransitionToSnapshots([foreignSnapshot], [1f], 0f));
        Assert.Throws<ArgumentException>(() => rig.Mixer.TransitionToSnapshots([own], [1f, 1f], 0f));
    }
}
