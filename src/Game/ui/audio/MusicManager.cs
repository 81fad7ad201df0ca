/*
 * Plays the background music on the single source held by the base class. Creation loads the saved
 * on/off choice and fills the clip map, activation subscribes to setting and scene events, and the
 * first frame starts the default music. Fades and scene events both set the source's volume
 * through SetVolume, while the on/off choice works by muting, so the two don't overwrite each
 * other.
 */
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>The background music: a short cross-fade on every change, full volume while a bank scene is loaded.</summary>
public sealed class MusicManager : AudioManager<MusicManager>
{
    public static MusicManager? Instance => World.Service<MusicManager>();

    public const string SaveKey = "is_music_enabled";
    /// <summary>
    /// Differs from the InstanceId the base uses for SetVolumeSmoothly, so killing a music change
    /// leaves such a fade alone.
    /// </summary>
    public const int ChangeTweenId = 5152341;
    public const float FadeOutSeconds = 0.1f;
    public const float FadeInSeconds = 0.25f;

    public MusicsData musicsData = new();

    private readonly Dictionary<MusicType, AudioClipData> _audioClips = new();
    private MusicType? _currentMusicType;

    public override SettingsType SettingsType => SettingsType.Music;
    public override string DataKey => SaveKey;

    public MusicType? CurrentMusicType => _currentMusicType;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        FillCatalogue(musicsData.musics, static m => m.musicTypes, _audioClips);
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        SubscribeWhileActive(GameSceneManager.SceneLoaded, HandleSceneLoaded);
        SubscribeWhileActive(GameSceneManager.SceneUnLoaded, HandleSceneUnloaded);
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
    }

    protected override void OnFirstFrame() => PlayMusic(MusicType.Default);

    /// <summary>Fades the music out, swaps the clip and fades in to the music's volume (1 and no clip for a type without entry).</summary>
    public void PlayMusic(MusicType type)
    {
        // Without this, an earlier change still fading out could later swap in its own clip over
        // the new one.
        Tween.Kill(ChangeTweenId);
        bool known = _audioClips.TryGetValue(type, out var data);
        var clip = known ? data.audioClip : null;
        float volume = known ? data.volume : 1f;
        // Set before the source check, so the chosen type is known even when there is nothing to
        // play it on.
        _currentMusicType = type;
        if (!source.Exists()) return;
        var music = source;
        Tween.Sequence()
            .Append(Tween.To(() => music.Volume, SetVolume, 0f, FadeOutSeconds))
            .AppendCallback(() =>
            {
                // Runs at volume 0, 0.1 s after the call, so the cut isn't heard; the whole change
                // takes 0.35 s.
                music.Clip = clip;
                music.Play();
            })
            .Append(Tween.To(() => music.Volume, SetVolume, volume, FadeInSeconds))
            .SetId(ChangeTweenId)
            .SetLink(GameObject);
    }

    /// <summary>The volume the current music is set to play at; 0 without one.</summary>
    public float GetCurrentMusicVolume()
    {
        if (_currentMusicType is not { } type) return 0f;
        return _audioClips.TryGetValue(type, out var data) ? data.volume : 1f;
    }

    public override void SetVolume(float volume)
    {
        if (source.Exists()) source.Volume = volume;
    }

    public override void StopSource()
    {
        base.StopSource();
        _currentMusicType = null;
    }

    private void HandleSceneLoaded(SceneType scene)
    {
        if (scene.IsPlayableScene()) SetVolume(1f);
    }

    private void HandleSceneUnloaded(SceneType scene)
    {
        if (scene.IsPlayableScene()) SetVolume(0f);
    }
}
