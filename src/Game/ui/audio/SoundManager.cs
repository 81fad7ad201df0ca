using System.Collections;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>
/// One-shot sounds by <see cref="SoundType"/> on their group's source, one looping "continuous" sound at a
/// time, repeated sounds, and keyed mutes of whole mixer groups.
/// </summary>
public sealed class SoundManager : AudioManager<SoundManager>
{
    public static SoundManager? Instance => World.Service<SoundManager>();

    public const string SaveKey = "is_sounds_enabled";
    public const int ContinuousTweenId = 514123241;
    public const float ContinuousFadeSeconds = 0.35f;

    public SoundsData soundsData = new();
    public List<AudioGroupTypeSourceMatcher> audioMixerGroups = new();
    public AudioSource? continuousSource;
    public AudioMixer? audioMixer;

    private readonly Dictionary<SoundType, AudioClipData> _soundsBySoundType = new();
    private readonly Dictionary<AudioGroupType, AudioGroupData> _audioSourcesGroupTypeMap = new();
    private readonly Dictionary<AudioGroupType, HashSet<int>> _audioGroupMuteKeys = new();
    private SoundType? _currentContinuousSound;

    public override SettingsType SettingsType => SettingsType.Sound;
    public override string DataKey => SaveKey;

    /// <summary>The looping sound now playing, or null.</summary>
    public SoundType? CurrentContinuousSound => _currentContinuousSound;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        FillCatalogue(soundsData.sounds, static s => s.soundType, _soundsBySoundType);
        foreach (var m in audioMixerGroups) _audioSourcesGroupTypeMap.TryAdd(m.audioGroupType, m.audioGroupData);
    }

    public override void SetAudioState(bool state, int key)
    {
        base.SetAudioState(state, key);
        if ((!state || !IsAudioLocked) && continuousSource.Exists()) continuousSource.Mute = !state;
    }

    /// <summary>Plays the sound once at <paramref name="volume"/>, or the clip's own volume; nothing while sounds are off.</summary>
    public void PlaySound(SoundType type, float? volume = null)
    {
        if (!isAudioEnabled || !_soundsBySoundType.TryGetValue(type, out var data)) return;
        SourceOf(data.audioGroupType)?.PlayOneShot(data.audioClip, volume ?? data.volume);
    }

    /// <summary>Starts the one looping sound (ignored while another loops) or fades it out and stops it.</summary>
    public void SetContinuousSound(bool state, SoundType type)
    {
        if (state)
        {
            if (!isAudioEnabled || _currentContinuousSound.HasValue) return;
            _currentContinuousSound = type;
            Tween.Kill(ContinuousTweenId);
            _soundsBySoundType.TryGetValue(type, out var data);
            Tween.Sequence()
                .AppendCallback(() =>
                {
                    if (!continuousSource.Exists()) return;
                    continuousSource.Clip = data.audioClip;
                    continuousSource.Play();
                    SetVolumeSmoothly(data.volume, ContinuousFadeSeconds);
                })
                .SetId(ContinuousTweenId)
                .SetLink(GameObject);
            return;
        }

        _currentContinuousSound = null;
        Tween.Kill(ContinuousTweenId);
        Tween.Sequence()
            .AppendCallback(() => SetVolumeSmoothly(0f, ContinuousFadeSeconds))
            .AppendInterval(ContinuousFadeSeconds)
            .AppendCallback(() => continuousSource.OrNull()?.Stop())
            .SetId(ContinuousTweenId)
            .SetLink(GameObject);
    }

    /// <summary>Plays the sound at once and every <paramref name="durationPerPlay"/> s of game time, ceil(total / each) + 1 times.</summary>
    public void PlaySoundWithDuration(SoundType type, float totalDuration, float durationPerPlay)
    {
        if (!isAudioEnabled || !_soundsBySoundType.TryGetValue(type, out var data)) return;
        int plays = (int)MathF.Ceiling(totalDuration / durationPerPlay) + 1;
        StartRoutine(Repeat(data, plays, Wait.Seconds(durationPerPlay)));
    }

    private IEnumerator Repeat(AudioClipData data, int plays, GameSecondsWait interval)
    {
        for (int i = 0; i < plays; i++)
        {
            if (i > 0) yield return interval;
            if (isAudioEnabled) SourceOf(data.audioGroupType)?.PlayOneShot(data.audioClip, data.volume);
        }
    }

    /// <summary>The sound's data; for a type without entry, the catalogue's first.</summary>
    public AudioClipData GetAudioData(SoundType type)
    {
        if (_soundsBySoundType.TryGetValue(type, out var data)) return data;
        return soundsData.sounds.Count > 0 ? soundsData.sounds[0].audioClipData : default;
    }

    public float GetSoundLength(SoundType type) =>
        _soundsBySoundType.TryGetValue(type, out var data) && data.audioClip is { } clip ? clip.Length : 0f;

    /// <summary>Keyed mute of a mixer group: silent (-80 dB) while any key holds it, back to 0 dB when the last is gone.</summary>
    public void SetMuteOfAudioGroup(AudioGroupType group, bool mute, int key)
    {
        if (!_audioSourcesGroupTypeMap.TryGetValue(group, out var data)) return;
        if (mute)
        {
            if (!_audioGroupMuteKeys.TryGetValue(group, out var keys)) _audioGroupMuteKeys[group] = keys = new HashSet<int>();
            if (keys.Add(key) && keys.Count == 1) audioMixer?.SetFloat(data.volumeKey, AudioMixer.SilentDb);
            return;
        }
        if (_audioGroupMuteKeys.TryGetValue(group, out var held) && held.Remove(key) && held.Count == 0)
            audioMixer?.SetFloat(data.volumeKey, 0f);
    }

    public override void StopSource()
    {
        base.StopSource();
        continuousSource.OrNull()?.Stop();
        foreach (var data in _audioSourcesGroupTypeMap.Values) data.audioSource.OrNull()?.Stop();
    }

    public override void SetVolume(float volume)
    {
        if (continuousSource.Exists()) continuousSource.Volume = volume;
    }

    /// <summary>The sound manager's fades always move the continuous source.</summary>
    public override void SetVolumeSmoothly(float newVolume, float duration, AudioSource? from = null) =>
        base.SetVolumeSmoothly(newVolume, duration, continuousSource);

    private AudioSource? SourceOf(AudioGroupType group) =>
        _audioSourcesGroupTypeMap.TryGetValue(group, out var data) && data.audioSource.Exists() ? data.audioSource : source.OrNull();
}
