/*
 * Tests sounds, music, haptics and the generated clips by listening where the game hands its
 * output over. Ears and Haptics stand in for the output devices and log what they are asked to
 * play, while fades and mutes are read from the audio sources and the mixer. Most tests start a
 * game in the bank, attach a recorder, act through the managers' current instances, let game time
 * run and compare the log. The recorder has to be attached before the action, as it hears nothing
 * earlier. Tests of saved choices start several games in turn on one data folder, and the clip
 * tests need no game at all.
 */
using Drovane.Engine;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

public class SoundTests
{
    private static SoundLibrary Library => SoundLibrary.Shared;

    /// <summary>Hears what the game plays: which clip, how loud, at what pitch and when.</summary>
    private sealed class Ears : IAudioBackend
    {
        /// <summary>
        /// A clip's position in this list is the handle given back to the audio system.
        /// </summary>
        private readonly List<float[]> _clips = new();
        private readonly World _world;

        public Ears(World world)
        {
            _world = world;
            // Takes over as the world's backend, so an Ears has to be made before the sounds it
            // should hear.
            AudioSystem.Of(world).Backend = this;
        }

        /// <summary>
        /// Holds the values at the moment a play starts. Later volume changes go to UpdateVoice,
        /// which does nothing here, so the fade tests read the AudioSource instead.
        /// </summary>
        public readonly List<(int Clip, float Volume, float Pitch, bool Loop, float Time)> Plays = new();

        public int CreateClip(ReadOnlySpan<float> samples, int channels, int sampleRate)
        {
            // The samples arrive as a span, which cannot be kept in a field, so they are copied.
            _clips.Add(samples.ToArray());
            return _clips.Count - 1;
        }

        public int Play(int clip, float volume, float pitch, bool loop)
        {
            Plays.Add((clip, volume, pitch, loop, _world.Clock.Time));
            // Read after the entry is added, so voice numbers start at 1, while clip handles start
            // at 0.
            return Plays.Count;
        }

        public void UpdateVoice(int voice, float volume, float pitch) { }
        public void Stop(int voice) { }
        public void Update() { }

        /// <summary>
        /// A handle says nothing about which sound it is, so clips are recognised by their samples.
        /// This works only while no two sounds share the same samples, which the clip test further
        /// down checks.
        /// </summary>
        private bool Is(int handle, AudioClip clip) => _clips[handle].AsSpan().SequenceEqual(clip.Samples);

        public List<(int Clip, float Volume, float Pitch, bool Loop, float Time)> Of(AudioClip clip) =>
            Plays.Where(p => Is(p.Clip, clip)).ToList();

        public List<(int Clip, float Volume, float Pitch, bool Loop, float Time)> Of(SoundType type) => Of(Library[type]);
    }

    private sealed class Haptics : IHapticBackend
    {
        /// <summary>
        /// Each call becomes one line of text, with its numbers in the order of the parameters, so
        /// tests can compare whole calls as strings.
        /// </summary>
        public readonly List<string> Played = new();
        public void PlayPreset(HapticType type) => Played.Add(type.ToString());
        public void PlayEmphasis(float amplitude, float frequency) => Played.Add($"emphasis {amplitude} {frequency}");
        public void PlayConstant(float amplitude, float frequency, float duration) => Played.Add($"constant {amplitude} {frequency} {duration}");
    }

    /// <summary>
    /// Both properties read the instance on each use, so they also serve the second and third game
    /// of a restart test.
    /// </summary>
    private static SoundManager Sounds => SoundManager.Instance!;
    private static MusicManager Music => MusicManager.Instance!;

    // ---- the saved choices --------------------------------------------------------------------------

    [Theory]
    [InlineData(SettingsType.Sound, "is_sounds_enabled")]
    [InlineData(SettingsType.Music, "is_music_enabled")]
    public void A_sound_or_music_choice_is_saved_when_toggled_and_restored_after_a_restart(SettingsType type, string key)
    {
        // The three games below share this folder, which is how a choice gets from one to the
        // next.
        var dir = TestGame.NewDataFolder();
        bool Enabled() => type == SettingsType.Sound ? Sounds.isAudioEnabled : Music.isAudioEnabled;
        AudioSource Source() => type == SettingsType.Sound ? Sounds.source! : Music.source!;
        // Tells both managers, so the test also shows that each one reacts only to its own type.
        void Toggle(bool state)
        {
            Sounds.OnSettingsChanged(type, state);
            Music.OnSettingsChanged(type, state);
        }

        var soundEvents = new List<bool>();
        var musicEvents = new List<bool>();
        void OnSound(bool s) => soundEvents.Add(s);
        void OnMusic(bool s) => musicEvents.Add(s);
        using (var game = TestGame.StartInBank(dir))
        {
            Assert.True(Enabled());
            // The fallback is false, so true can only come from a stored value. The check after
            // the toggle turns this round with a fallback of true.
            Assert.True(game.World.Saves.Load(key, false)); // an absent key means on, written at creation
            // The events are static, so handlers left on them would outlive this game and hear
            // later tests; hence the finally block.
            SoundManager.OnAudioEnabledStateChanged += OnSound;
            MusicManager.OnAudioEnabledStateChanged += OnMusic;
            try
            {
                Toggle(false);
            }
            finally
            {
                SoundManager.OnAudioEnabledStateChanged -= OnSound;
                MusicManager.OnAudioEnabledStateChanged -= OnMusic;
            }
            Assert.Equal([false], type == SettingsType.Sound ? soundEvents : musicEvents);
            // The other manager heard the same call and must have raised nothing.
            Assert.Empty(type == SettingsType.Sound ? musicEvents : soundEvents);
            Assert.False(game.World.Saves.Load(key, true));
            Assert.True(Source().Mute);
        }
        using (var game = TestGame.StartInBank(dir))
        {
            Assert.False(Enabled());
            // The stored choice has to reach the source as well as the flag, without a toggle in
            // this game.
            Assert.True(Source().Mute);
            Toggle(true);
            Assert.False(Source().Mute);
        }
        using (TestGame.StartInBank(dir))
        {
            Assert.True(Enabled());
            Assert.False(Source().Mute);
        }
    }

    [Fact]
    public void With_sounds_off_nothing_plays_and_no_loop_starts_until_they_are_on_again()
    {
        using var game = TestGame.StartInBank();
        var ears = new Ears(game.World);
        // Switched off after Ears is attached, so the empty logs below are due to the setting and
        // not to a deaf recorder.
        Sounds.OnSettingsChanged(SettingsType.Sound, false);
        Assert.True(Sounds.continuousSource!.Mute);

        Sounds.PlaySound(SoundType.ButtonClick);
        Sounds.PlaySoundWithDuration(SoundType.ButtonPay, 1f, 0.5f);
        Sounds.SetContinuousSound(true, SoundType.DropZonePay);
        // Covers the full second of the repeated sound, so a late repeat would be caught too.
        game.RunFor(1.5f);
        Assert.Empty(ears.Of(SoundType.ButtonClick));
        Assert.Empty(ears.Of(SoundType.ButtonPay));
        Assert.Empty(ears.Of(SoundType.DropZonePay));
        // The loop request is refused, not kept waiting for sounds to come back on.
        Assert.Null(Sounds.CurrentContinuousSound);

        Sounds.OnSettingsChanged(SettingsType.Music, true); // another kind's toggle changes nothing
        Sounds.PlaySound(SoundType.ButtonClick);
        Assert.Empty(ears.Of(SoundType.ButtonClick));

        Sounds.OnSettingsChanged(SettingsType.Sound, true);
        Assert.False(Sounds.continuousSource.Mute);
        Sounds.PlaySound(SoundType.ButtonClick);
        Sounds.PlaySound(SoundType.ButtonClick, 0.25f);
        // The first play uses the clip's own volume of 0.6. A volume passed in replaces it;
        // multiplying the two would have given 0.15.
        Assert.Equal([0.6f, 0.25f], ears.Of(SoundType.ButtonClick).Select(p => MathF.Round(p.Volume, 4)));
    }

    // ---- group mutes --------------------------------------------------------------------------------

    [Theory]
    [InlineData("mute 1, mute 2, unmute 1", -80f)]
    [InlineData("mute 1, mute 2, unmute 1, unmute 2", 0f)]
    [InlineData("unmute 3", 0f)]
    [InlineData("mute 1, mute 1, unmute 1", 0f)]
    [InlineData("mute 1, unmute 2", -80f)]
    [InlineData("mute 1, unmute 1, mute 2", -80f)]
    public void A_group_stays_muted_while_any_key_holds_it(string steps, float expectedDb)
    {
        // A group keeps the set of keys that mute it, not a count: "mute 1, mute 1, unmute 1"
        // opens it again, and unmuting a key that holds nothing has no effect. The level is -80 dB
        // while any key is left and 0 dB otherwise.
        using var game = TestGame.StartInBank();
        var ears = new Ears(game.World);
        foreach (var step in steps.Split(", "))
        {
            // Splits a step such as "mute 1" into the action and the key.
            var parts = step.Split(' ');
            Sounds.SetMuteOfAudioGroup(AudioGroupType.PlayableScene, parts[0] == "mute", int.Parse(parts[1]));
        }

        Assert.True(Sounds.audioMixer!.GetFloat(GameMixer.VolumeKey(AudioGroupType.PlayableScene), out float db));
        Assert.Equal(expectedDb, db);
        Sounds.PlaySound(SoundType.MineHit);
        Sounds.PlaySound(SoundType.ButtonClick); // a global sound is not muted with the scene
        // A muted sound is still sent to the backend, at volume 0, so there is one play to find in
        // either case.
        Assert.Equal(expectedDb < 0f ? 0f : 0.65f, ears.Of(SoundType.MineHit).Single().Volume, 4);
        Assert.Equal(0.6f, ears.Of(SoundType.ButtonClick).Single().Volume, 4);
    }

    // ---- the continuous loop ----------------------------------------------------------------------

    [Fact]
    public void One_loop_plays_at_a_time_fading_in_and_out_and_a_new_one_can_follow()
    {
        using var game = TestGame.StartInBank();
        var loop = Sounds.continuousSource!;

        Sounds.SetContinuousSound(true, SoundType.DropZonePay);
        game.RunFor(0.15f);
        Assert.True(loop.IsPlaying);
        Assert.Same(Library[SoundType.DropZonePay], loop.Clip);
        // After 0.15 seconds the fade-in is still under way; by 0.5 seconds it must have reached
        // the sound's own volume of 0.5.
        Assert.InRange(loop.Volume, 0.01f, 0.49f);
        game.RunFor(0.35f);
        Assert.Equal(0.5f, loop.Volume, 4);

        Sounds.SetContinuousSound(true, SoundType.Saxophone);
        game.RunFor(0.5f);
        // A start request while a loop is running is ignored, so the first clip stays.
        Assert.Same(Library[SoundType.DropZonePay], loop.Clip);

        Sounds.SetContinuousSound(false, SoundType.Saxophone); // the type is not looked at
        game.RunFor(0.2f);
        // The source plays on during the fade-out and is stopped only once the fade is over,
        // between 0.2 and 0.45 seconds after the request.
        Assert.True(loop.IsPlaying);
        Assert.InRange(loop.Volume, 0.01f, 0.49f);
        game.RunFor(0.25f);
        Assert.False(loop.IsPlaying);
        Assert.Equal(0f, loop.Volume);
        Assert.Null(Sounds.CurrentContinuousSound);

        Sounds.SetContinuousSound(true, SoundType.Saxophone);
        game.RunFor(0.5f);
        Assert.True(loop.IsPlaying);
        Assert.Same(Library[SoundType.Saxophone], loop.Clip);
        Assert.Equal(0.65f, loop.Volume, 4);
    }

    /// <summary>
    /// The old fade-out ends by stopping the source, so it has to be dropped when a new loop starts
    /// halfway through it. Otherwise the new sound would be cut off shortly after it began.
    /// </summary>
    [Fact]
    public void A_loop_started_while_the_last_one_fades_out_keeps_playing()
    {
        using var game = TestGame.StartInBank();
        var loop = Sounds.continuousSource!;
        Sounds.SetContinuousSound(true, SoundType.DropZonePay);
        game.RunFor(0.5f);

        Sounds.SetContinuousSound(false, SoundType.DropZonePay);
        game.RunFor(0.15f);
        Sounds.SetContinuousSound(true, SoundType.VipFirstShow);
        // Long enough for the rest of the old fade and the whole of the new one, so a late stop
        // would show.
        game.RunFor(1f);

        Assert.True(loop.IsPlaying);
        Assert.Same(Library[SoundType.VipFirstShow], loop.Clip);
        Assert.Equal(0.65f, loop.Volume, 4);
        Assert.Equal(SoundType.VipFirstShow, Sounds.CurrentContinuousSound);
    }

    /// <summary>
    /// After the first play, each interval that begins before the total is used up ends with
    /// another play. With a total of 0.9 and steps of 0.5, the second interval begins at 0.5 and
    /// ends at 1, so the last play comes after the total. With 1 and 0.5, nothing begins at 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, new[] { 0f, 0.5f, 1f })]
    [InlineData(0.9f, 0.5f, new[] { 0f, 0.5f, 1f })]
    [InlineData(0.25f, 0.25f, new[] { 0f, 0.25f })]
    public void A_repeated_sound_plays_at_once_then_every_interval_of_game_time(float total, float each, float[] expectedTimes)
    {
        using var game = TestGame.StartInBank();
        var ears = new Ears(game.World);
        float start = game.World.Clock.Time;

        Sounds.PlaySoundWithDuration(SoundType.TicketServe, total, each);
        // Steps of 0.125 divide both 0.25 and 0.5 exactly, so plays fall on whole frames. Three
        // seconds leave room for a surplus play to show up.
        game.RunFor(3f, 0.125f);

        var plays = ears.Of(SoundType.TicketServe);
        Assert.Equal(expectedTimes, plays.Select(p => MathF.Round(p.Time - start, 3)));
        Assert.All(plays, p => Assert.Equal(0.65f, p.Volume, 4));
    }

    // ---- music ----------------------------------------------------------------------------------------

    [Fact]
    public void The_music_plays_at_full_volume_while_a_bank_scene_is_loaded_and_is_silent_without_one()
    {
        using var game = TestGame.StartInBank();
        // Remembered because the same scene is unloaded and then loaded again.
        var bank = GameSceneManager.CurrentScene;
        var music = Music.source!;
        game.RunFor(0.5f);
        Assert.True(music.IsPlaying);
        Assert.Same(Library.Music, music.Clip);
        Assert.Equal(SoundLibrary.MusicVolume, Music.GetCurrentMusicVolume());

        GameSceneManager.UnLoadScene(bank);
        // Unloading may take some frames, so the game runs until the scene is gone; the music must
        // be silent at that point, with no extra time allowed for it.
        Assert.True(game.RunUntil(() => !GameSceneManager.IsSceneLoaded(bank)));
        Assert.Equal(0f, music.Volume);

        GameSceneManager.LoadScene(bank);
        Assert.True(game.RunUntil(() => GameSceneManager.IsSceneLoaded(bank)));
        // Likewise checked as soon as the scene is loaded, so full volume may not lag behind it.
        Assert.Equal(1f, music.Volume);
        Assert.True(music.IsPlaying);
    }

    // ---- the pitched pop ------------------------------------------------------------------------------

    private static PitchingAudioHandler Popper(int maxMapped)
    {
        // Needs a running game, because the source is routed through the mixer of the current
        // SoundManager.
        var go = new GameObject("Stacker");
        var source = go.AddComponent(new AudioSource { OutputGroup = GameMixer.Group(Sounds.audioMixer!, AudioGroupType.PlayableScene) });
        var pop = go.AddComponent(new PitchingAudioHandler { audioSource = source, minPitch = 1f, maxPitch = 2f });
        // Sets the stack count at which the pitch reaches its top of 2.
        pop.SetMaxMappedValue(maxMapped);
        return pop;
    }

    /// <summary>
    /// The pitch is 1 plus value / maxMapped, with that fraction kept between 0 and 1. So 5 of 10
    /// gives 1.5 and 1 of 4 gives 1.25, while 15 of 10 stops at 2 and -4 at 1. A maximum of 0 gives
    /// the lowest pitch instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 1.5f)]
    [InlineData(15, 10, 2f)]
    [InlineData(10, 10, 2f)]
    [InlineData(0, 10, 1f)]
    [InlineData(-4, 10, 1f)]
    [InlineData(3, 0, 1f)]
    [InlineData(1, 4, 1.25f)]
    public void A_pop_starts_at_the_pitch_of_its_own_stack_count(int value, int maxMapped, float pitch)
    {
        using var game = TestGame.StartInBank();
        var ears = new Ears(game.World);
        var pop = Popper(maxMapped);

        pop.PlayPopSound(value);

        // Looks at the very first pop, which must have its own pitch at once and not one carried
        // over from an earlier count.
        var played = Assert.Single(ears.Of(SoundType.MoneyStackPop));
        Assert.Equal(pitch, played.Pitch, 4);
        Assert.Equal(0.5f, played.Volume, 4);
    }

    [Fact]
    public void Pops_within_the_cool_down_are_dropped_and_sounds_off_silences_them()
    {
        using var game = TestGame.StartInBank();
        var ears = new Ears(game.World);
        var pop = Popper(10);

        pop.PlayPopSound(1);
        game.RunFor(0.03f);
        pop.PlayPopSound(2);
        // Pop 2 came 0.03 seconds after pop 1 and was dropped, not delayed.
        Assert.Single(ears.Of(SoundType.MoneyStackPop));

        // Now 0.08 seconds after pop 1, which is past the cool-down.
        game.RunFor(0.05f);
        pop.PlayPopSound(3);
        // No time passes between pops 3 and 4, so only this switch off and on can let the fourth
        // one through.
        pop.GameObject.SetActive(false);
        pop.GameObject.SetActive(true);
        pop.PlayPopSound(4); // becoming inactive ends the cool-down
        // Pop 1 is skipped, and counts 3 and 4 out of 10 give 1.3 and 1.4; the dropped pop 2 would
        // have shown up as 1.2.
        Assert.Equal([1.3f, 1.4f], ears.Of(SoundType.MoneyStackPop).Skip(1).Select(p => MathF.Round(p.Pitch, 4)));

        // Waits out the cool-down first, so the silence that follows is due to the setting alone.
        game.RunFor(0.1f);
        Sounds.OnSettingsChanged(SettingsType.Sound, false);
        pop.PlayPopSound(5);
        Assert.Equal(3, ears.Of(SoundType.MoneyStackPop).Count);
    }

    // ---- mixer snapshots ------------------------------------------------------------------------------

    [Theory]
    [InlineData(new[] { 0.2f, 0.5f, 0.5f }, 1)]
    [InlineData(new[] { 0.7f, 0.1f, 0.2f }, 0)]
    [InlineData(new[] { 0.1f, 0.2f, 0.3f }, 2)]
    [InlineData(new[] { 0.4f, 0.4f, 0.2f }, 0)]
    public void A_weighted_transition_makes_the_heaviest_snapshot_current_and_blends_over_the_default_time(float[] weights, int current)
    {
        using var game = TestGame.StartInBank();
        var manager = AudioMixerSnapshotManager.Instance!;
        var mixer = manager.mixer!;
        var group = GameMixer.Group(mixer, AudioGroupType.Global);
        var snapshots = new[] { -30f, -10f, 0f }.Select((db, i) => mixer.AddSnapshot($"S{i}").SetVolume(group, db)).ToArray();
        // The expected level is the weighted mean, divided by the sum of the weights as they need
        // not add up to 1. The third snapshot is at 0 dB and adds nothing to the top line. For
        // weights 0.2, 0.5 and 0.5 this is (-6 - 5) / 1.2, about -9.17 dB.
        float blended = (-30f * weights[0] - 10f * weights[1]) / weights.Sum();

        manager.TransitionToWeighted(snapshots, weights, -1f);
        // The current snapshot changes at once, while the levels are still moving. Of two equal
        // weights the earlier one wins: 0.2, 0.5, 0.5 picks index 1.
        Assert.Same(snapshots[current], manager.Current);
        game.RunFor(0.25f);
        // The negative duration asks for the default time, and after 0.25 seconds the blend must
        // be 30 to 70 percent done. The levels are negative, so the larger factor gives the lower
        // bound.
        Assert.InRange(group.SnapshotDb, blended * 0.7f, blended * 0.3f);
        game.RunFor(0.3f);
        Assert.Equal(blended, group.SnapshotDb, 3);
        Assert.False(manager.IsTransitioning);
    }

    [Fact]
    public void The_snapshot_manager_ignores_missing_and_mismatched_input_and_an_asked_for_repeat()
    {
        using var game = TestGame.StartInBank();
        var manager = AudioMixerSnapshotManager.Instance!;
        var mixer = manager.mixer!;
        Assert.Same(manager.defaultSnapshot, manager.Current);
        var raid = mixer.AddSnapshot("Raid").SetVolume(GameMixer.Group(mixer, AudioGroupType.Global), -12f);
        // Belongs to another mixer, so a transition that includes it must be refused as a whole.
        var foreign = new AudioMixer().AddSnapshot("Foreign");

        // Six calls that must change nothing: no snapshot, fewer snapshots than weights, empty
        // lists, a snapshot of another mixer, null lists, and a repeat of the current snapshot
        // that asks to be ignored.
        manager.TransitionTo(null, 1f, false);
        manager.TransitionToWeighted([raid], [1f, 1f], 1f);
        manager.TransitionToWeighted([], [], 1f);
        manager.TransitionToWeighted([raid, foreign], [1f, 1f], 1f);
        manager.TransitionToWeighted(null, null, 1f);
        manager.TransitionTo(manager.defaultSnapshot, 1f, ignoreIfAlreadyCurrent: true);
        Assert.Same(manager.defaultSnapshot, manager.Current);
        Assert.False(manager.IsTransitioning);
        // The mixer is asked as well as the manager, so a blend started behind the manager's back
        // would be noticed.
        Assert.False(mixer.IsTransitioning);

        manager.TransitionTo(raid, 0.5f, false);
        // Stops halfway through the 0.5 second blend, so the return to the default starts from a
        // level in between.
        game.RunFor(0.25f);
        Assert.True(manager.IsTransitioning);
        manager.TransitionToDefault(-1f);
        Assert.Same(manager.defaultSnapshot, manager.Current);
        game.RunFor(0.55f);
        // The interrupted blend towards -12 dB must leave no trace once the default is reached.
        Assert.Equal(0f, GameMixer.Group(mixer, AudioGroupType.Global).SnapshotDb, 3);
        Assert.False(manager.IsTransitioning);
    }

    // ---- a catalogue with gaps ------------------------------------------------------------------------

    [Fact]
    public void Missing_catalogue_entries_play_nothing_answer_defaults_and_fall_back_to_the_own_source()
    {
        var mixer = new AudioMixer();
        GameMixer.Configure(mixer);
        // Filled in by the scene callback, which runs at Load, so they are not to be used before
        // that.
        AudioSource own = null!, music = null!;
        using var w = new SceneWorld(("Managers", _ =>
        {
            var go = new GameObject("SoundManager");
            own = go.AddComponent<AudioSource>();
            // Only two sounds are listed and no group sources are given, so the calls below meet a
            // missing entry or a missing source.
            go.AddComponent(new SoundManager
            {
                source = own,
                continuousSource = new GameObject("Loop").AddComponent(new AudioSource { Loop = true }),
                audioMixer = mixer,
                soundsData = new SoundsData
                {
                    sounds =
                    [
                        new SoundItem { soundType = SoundType.Whip, audioClipData = new(Library[SoundType.Whip], 0.4f, AudioGroupType.DigiScene) },
                        new SoundItem { soundType = SoundType.Glass, audioClipData = new(Library[SoundType.Glass], 0.3f, AudioGroupType.Global) },
                    ],
                },
            });
            // This manager gets a source but no clip, to see how it copes with having nothing to
            // play.
            var musicGo = new GameObject("MusicManager");
            music = musicGo.AddComponent(new AudioSource { Loop = true });
            musicGo.AddComponent(new MusicManager { source = music });
        }));
        // Attached before Load, so a sound made while the scene starts would also be counted.
        var ears = new Ears(w.World);
        w.Load(0);
        var sounds = SoundManager.Instance!;

        sounds.PlaySound(SoundType.Scream);
        sounds.PlaySoundWithDuration(SoundType.Scream, 1f, 0.5f);
        sounds.PlaySound(SoundType.Whip); // no group sources at all: the own source plays it
        sounds.SetMuteOfAudioGroup(AudioGroupType.DigiScene, true, 1);
        // One second covers the repeats that the missing sound would have made.
        w.StepFrames(60);

        // Counts everything heard, so neither call for the missing sound reached the backend.
        Assert.Single(ears.Plays);
        Assert.Single(ears.Of(SoundType.Whip));
        Assert.Equal(0f, sounds.GetSoundLength(SoundType.Scream));
        Assert.Equal(Library[SoundType.Glass].Length, sounds.GetSoundLength(SoundType.Glass));
        // Asking for an unlisted sound gives Whip's data, the first entry in the list above, not
        // null.
        Assert.Equal(Library[SoundType.Whip], sounds.GetAudioData(SoundType.Scream).audioClip);
        Assert.True(mixer.GetFloat(GameMixer.VolumeKey(AudioGroupType.DigiScene), out float db));
        // The mute request for DigiScene leaves its level at 0 dB in this manager, which has no
        // group sources.
        Assert.Equal(0f, db);

        var player = MusicManager.Instance!;
        player.StopSource();
        Assert.Equal(0f, player.GetCurrentMusicVolume());
        player.PlayMusic(MusicType.Default);
        w.StepFrames(30);
        // Playing with no clip still brings the volume back to full, although there is nothing to
        // hear.
        Assert.Equal((1f, 1f), (player.GetCurrentMusicVolume(), music.Volume));
        Assert.Null(music.Clip);
    }

    // ---- the clips ------------------------------------------------------------------------------------

    [Fact]
    public void Every_sound_has_a_clip_of_its_own_the_same_on_every_run()
    {
        // A second library, built apart from the shared one, shows whether the clips come out the
        // same each time.
        var again = new SoundLibrary();
        var clips = Enum.GetValues<SoundType>().Select(t => Library[t]).ToList();

        // This number has to be changed whenever a sound type is added or removed.
        Assert.Equal(31, clips.Count);
        foreach (var (type, clip) in Library.Clips)
        {
            var samples = clip.Samples.ToArray();
            Assert.InRange(clip.Length, 0.05f, 2.5f);
            Assert.All(samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
            // The peak must reach at least 0.5, so a silent or very faint clip fails.
            Assert.InRange(samples.Max(MathF.Abs), 0.5f, 1f);
            // Compares samples exactly, with no tolerance, so any randomness in a clip has to
            // repeat identically.
            Assert.True(again[type].Samples.SequenceEqual(clip.Samples), $"{type} differs between runs");
        }
        // Starts j after i, so each pair is compared once and no clip with itself. Ears relies on
        // this result to tell sounds apart.
        for (int i = 0; i < clips.Count; i++)
            for (int j = i + 1; j < clips.Count; j++)
                Assert.False(clips[i].Samples.SequenceEqual(clips[j].Samples), $"{clips[i].Name} and {clips[j].Name} are the same");
    }

    [Fact]
    public void The_loops_are_seamless_and_the_music_is_a_quiet_loop_of_twenty_to_forty_seconds()
    {
        Assert.InRange(Library.Music.Length, 20f, 40f);
        Assert.InRange(Library.Music.Samples.ToArray().Max(MathF.Abs), 0.1f, 0.35f);
        foreach (var loop in new[] { Library.Music, Library[SoundType.DropZonePay], Library[SoundType.VipFirstShow], Library[SoundType.Saxophone], Library[SoundType.Presentation] })
        {
            var s = loop.Samples;
            // The largest change between neighbouring samples is the measure for the wrap. If it
            // is 0.1, a jump of 0.3 from the last sample back to the first would stand out as a
            // click, and the check fails.
            float largestStep = 0f;
            for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
            Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"{loop.Name} jumps where it wraps");
        }
    }

    // ---- haptics --------------------------------------------------------------------------------------

    [Fact]
    public void Haptics_are_off_on_a_first_launch_and_the_players_choice_survives_a_restart()
    {
        var dir = TestGame.NewDataFolder();
        using (var game = TestGame.StartInBank(dir))
        {
            var haptics = new Haptics();
            var manager = HapticManager.Instance!;
            // Replaced before the first request, so the empty log below covers both ways of asking
            // for a haptic.
            manager.backend = haptics;
            Assert.False(HapticManager.IsHapticsEnabled);
            HapticManager.GenerateHaptic(HapticType.LightImpact);
            HapticManager.GenerateHaptic(0.5f, 0.5f);

            // Switching on sound or music must not switch haptics on.
            manager.OnSettingsChanged(SettingsType.Sound, true);
            manager.OnSettingsChanged(SettingsType.Music, true);
            HapticManager.GenerateHaptic(HapticType.LightImpact);
            Assert.Empty(haptics.Played);
            // Unlike the sound and music settings, nothing is saved until the player makes a
            // choice, so an absent key means off.
            Assert.False(game.World.Saves.KeyExists(HapticManager.SaveKey));

            manager.OnSettingsChanged(SettingsType.Haptic, true);
            HapticManager.GenerateHaptic(HapticType.LightImpact);
            HapticManager.GenerateHaptic(0.3f, 0.7f);
            Assert.Equal(["LightImpact", "emphasis 0.3 0.7"], haptics.Played);
            Assert.True(game.World.Saves.Load(HapticManager.SaveKey, false));
        }
        using (TestGame.StartInBank(dir))
        {
            var haptics = new Haptics();
            // The second game has a manager of its own, so it needs the recorder attached again.
            HapticManager.Instance!.backend = haptics;
            Assert.True(HapticManager.IsHapticsEnabled);
            HapticManager.GenerateHaptic(HapticType.HeavyImpact);
            Assert.Equal(["HeavyImpact"], haptics.Played);
        }
    }

    [Fact]
    public void A_continuous_haptic_repeats_once_per_key_and_the_setting_silences_it_without_stopping_it()
    {
        using var game = TestGame.StartInBank();
        var haptics = new Haptics();
        var manager = HapticManager.Instance!;
        manager.backend = haptics;
        manager.OnSettingsChanged(SettingsType.Haptic, true);
        // Counts only calls with amplitude 0.5, frequency 0.12 and duration 0.5; any other value
        // would leave the count short.
        int Plays() => haptics.Played.Count(p => p == "constant 0.5 0.12 0.5");

        HapticManager.SetContinuousHaptic(true, 7);
        // The key is already in use, so the second call adds neither a loop nor a pulse.
        HapticManager.SetContinuousHaptic(true, 7);
        Assert.Equal((1, 1), (manager.ContinuousHapticCount, Plays()));
        // One pulse came at the start and two more at 0.5 and 1 second; the extra 0.01 steps clear
        // of the last boundary.
        game.RunFor(1.01f);
        Assert.Equal(3, Plays());

        manager.OnSettingsChanged(SettingsType.Haptic, false);
        game.RunFor(1f);
        // With the setting off the loop stays registered and keeps its rhythm, but sends nothing.
        Assert.Equal((1, 3), (manager.ContinuousHapticCount, Plays()));

        manager.OnSettingsChanged(SettingsType.Haptic, true);
        // Half a second spans one interval, so exactly one pulse is added; the ones missed while
        // off are not made up for.
        game.RunFor(0.5f);
        Assert.Equal(4, Plays());

        // Key 8 holds no loop, so stopping it leaves the loop of key 7 running.
        HapticManager.SetContinuousHaptic(false, 8);
        Assert.Equal(1, manager.ContinuousHapticCount);
        HapticManager.SetContinuousHaptic(false, 7);
        game.RunFor(1f);
        Assert.Equal((0, 4), (manager.ContinuousHapticCount, Plays()));
    }
}
