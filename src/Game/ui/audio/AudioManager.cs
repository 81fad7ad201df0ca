using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>
/// Base of the sound and music services: the player's saved on/off choice for one kind of audio, and
/// callers' keys that hold it off. It is on only when the choice is on and no key is held.
/// </summary>
public abstract class AudioManager<T> : Component, IGameService, ISaveData where T : AudioManager<T>
{
    /// <summary>The manager's own source (the music for the music manager, the fallback source for sounds).</summary>
    public AudioSource? source;

    public bool isAudioEnabled;

    private readonly HashSet<int> _keys = new();

    /// <summary>After every applied change; each kind of audio has its own event.</summary>
    public static event Action<bool>? OnAudioEnabledStateChanged { add => AudioEnabledStateChanged.Add(value); remove => AudioEnabledStateChanged.Remove(value); }
    public static readonly EventSlot<Action<bool>> AudioEnabledStateChanged = new(nameof(OnAudioEnabledStateChanged));

    /// <summary>The settings toggle this manager answers to.</summary>
    public abstract SettingsType SettingsType { get; }

    public abstract string DataKey { get; }

    public bool IsAudioLocked => _keys.Count > 0;

    public virtual bool GetDefaultAudioEnabled() => true;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        LoadData();
        SetAudioState(isAudioEnabled, InstanceId);
    }

    public void LoadData()
    {
        var saves = World.Saves;
        isAudioEnabled = saves.KeyExists(DataKey) ? saves.Load(DataKey, GetDefaultAudioEnabled()) : GetDefaultAudioEnabled();
    }

    public void SaveData() => World.Saves.Save(DataKey, isAudioEnabled);

    protected override void OnActivate() => SubscribeWhileActive(SettingsPopup.SettingsChanged, OnSettingsChanged);

    /// <summary>A toggle of the settings popup: applied when it is this manager's kind.</summary>
    public void OnSettingsChanged(SettingsType type, bool state)
    {
        if (type == SettingsType) SetAudioState(state, InstanceId);
    }

    /// <summary>Off adds <paramref name="key"/>; on removes it and applies only when no key is left.</summary>
    public virtual void SetAudioState(bool state, int key)
    {
        if (state)
        {
            _keys.Remove(key);
            if (_keys.Count > 0) return;
        }
        else
        {
            _keys.Add(key);
        }
        if (source.Exists()) source.Mute = !state;
        isAudioEnabled = state;
        AudioEnabledStateChanged.In(World)?.Invoke(state);
        SaveData();
    }

    /// <summary>Maps each entry by its type (the first of a type wins) and hands its clip to the sound device now.</summary>
    protected void FillCatalogue<TKey, TItem>(List<TItem> items, Func<TItem, TKey> typeOf, Dictionary<TKey, AudioClipData> map)
        where TKey : notnull
        where TItem : AudioContainer
    {
        var audio = AudioSystem.Of(World);
        foreach (var item in items)
        {
            if (!map.TryAdd(typeOf(item), item.audioClipData)) continue;
            if (item.audioClipData.audioClip is { } clip) audio.Prepare(clip);
        }
    }

    public abstract void SetVolume(float volume);

    public virtual void StopSource()
    {
        if (source.Exists()) source.Stop();
    }

    /// <summary>
    /// Fades through <see cref="SetVolume"/> from the volume of <paramref name="from"/> (else the own source)
    /// to <paramref name="newVolume"/>, easing in when it rises and out when it falls; a new fade replaces the last.
    /// </summary>
    public virtual void SetVolumeSmoothly(float newVolume, float duration, AudioSource? from = null)
    {
        var read = from ?? source;
        Tween.Kill(InstanceId);
        if (!read.Exists()) return;
        var ease = newVolume > read.Volume ? Ease.InQuad : Ease.OutQuad;
        Tween.To(() => read.Volume, SetVolume, newVolume, duration).SetEase(ease).SetId(InstanceId).SetLink(GameObject);
    }
}
