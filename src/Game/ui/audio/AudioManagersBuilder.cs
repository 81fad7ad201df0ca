using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>The game's mixer: three groups under the master, each with an exposed volume, and the default snapshot.</summary>
public static class GameMixer
{
    public const string DefaultSnapshot = "Default";

    public static string GroupName(AudioGroupType group) => group.ToString();

    /// <summary>The exposed volume of a group: "GlobalVolume", "PlayableSceneVolume", "DigiSceneVolume".</summary>
    public static string VolumeKey(AudioGroupType group) => group + "Volume";

    /// <summary>Adds what the mixer lacks of the game's groups and default snapshot.</summary>
    public static AudioMixerSnapshot Configure(AudioMixer mixer)
    {
        foreach (var type in Enum.GetValues<AudioGroupType>())
            if (mixer.FindGroup(GroupName(type)) is null) mixer.AddGroup(GroupName(type), exposedVolume: VolumeKey(type));
        return mixer.FindSnapshot(DefaultSnapshot) ?? mixer.AddSnapshot(DefaultSnapshot);
    }

    public static AudioMixerGroup Group(AudioMixer mixer, AudioGroupType type) =>
        mixer.FindGroup(GroupName(type)) ?? throw new InvalidOperationException($"The mixer has no {type} group.");
}

/// <summary>Places the sound, music, mixer-snapshot and haptic services, with their sources, under a parent.</summary>
public static class AudioManagersBuilder
{
    public static void Build(Transform parent)
    {
        var mixer = AudioSystem.Of(parent.GameObject.World).Mixer;
        var defaultSnapshot = GameMixer.Configure(mixer);
        var global = GameMixer.Group(mixer, AudioGroupType.Global);
        var library = SoundLibrary.Shared;

        var soundGo = new GameObject("SoundManager", parent);
        var own = soundGo.AddComponent(new AudioSource { OutputGroup = global });
        // Starts silent so that the first loop fades in.
        var continuous = Source(soundGo, "ContinuousSource", GameMixer.Group(mixer, AudioGroupType.PlayableScene));
        continuous.Loop = true;
        continuous.Volume = 0f;
        var groups = new List<AudioGroupTypeSourceMatcher>();
        foreach (var type in Enum.GetValues<AudioGroupType>())
        {
            var groupSource = Source(soundGo, type + "Source", GameMixer.Group(mixer, type));
            groups.Add(new AudioGroupTypeSourceMatcher(type, new AudioGroupData(groupSource, GameMixer.VolumeKey(type))));
        }
        soundGo.AddComponent(new SoundManager
        {
            source = own,
            continuousSource = continuous,
            audioMixer = mixer,
            audioMixerGroups = groups,
            soundsData = library.CreateSoundsData(),
        });

        var musicGo = new GameObject("MusicManager", parent);
        var music = musicGo.AddComponent(new AudioSource { OutputGroup = global, Loop = true, Volume = 0f });
        musicGo.AddComponent(new MusicManager { source = music, musicsData = library.CreateMusicsData() });

        new GameObject("AudioMixerSnapshotManager", parent)
            .AddComponent(new AudioMixerSnapshotManager { mixer = mixer, defaultSnapshot = defaultSnapshot });
        new GameObject("HapticManager", parent).AddComponent<HapticManager>();
    }

    private static AudioSource Source(GameObject owner, string name, AudioMixerGroup group) =>
        new GameObject(name, owner.Transform).AddComponent(new AudioSource { OutputGroup = group });
}
