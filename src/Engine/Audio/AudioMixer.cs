namespace Drovane.Engine;

/// <summary>Which clock moves a mixer's snapshot transitions.</summary>
public enum AudioMixerUpdateMode
{
    /// <summary>Game time: transitions stand still while the time scale is 0.</summary>
    Normal,

    /// <summary>Real time, whatever the time scale.</summary>
    UnscaledTime,
}

/// <summary>
/// A tree of groups under <see cref="Master"/>, each with a volume in dB (-80 = silent, 0 = full).
/// A group's level is its own fader (moved by exposed parameters) times where the snapshots put it;
/// the two are kept apart so that a keyed mute and a change of mood never overwrite each other.
/// </summary>
public sealed class AudioMixer
{
    public const float SilentDb = -80f;
    public const float MaxDb = 20f;

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly List<AudioMixerSnapshot> _snapshots = new();
    private float _transitionElapsed;
    private float _transitionDuration;

    public AudioMixer(string masterName = "Master")
    {
        Master = new AudioMixerGroup(this, masterName, parent: null);
        _groups.Add(Master);
    }

    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;
    public IReadOnlyList<AudioMixerSnapshot> Snapshots => _snapshots;
    public AudioMixerUpdateMode UpdateMode { get; set; }
    public bool IsTransitioning { get; private set; }

    /// <summary>The linear gain of a level in dB: 0 at -80 dB and below.</summary>
    public static float DbToGain(float db) => db <= SilentDb ? 0f : MathF.Pow(10f, MathF.Min(db, MaxDb) / 20f);

    /// <summary>The level in dB of a linear gain, held to -80..20.</summary>
    public static float GainToDb(float gain) => gain <= 1e-4f ? SilentDb : Math.Clamp(20f * MathF.Log10(gain), SilentDb, MaxDb);

    /// <summary>Adds a group under <paramref name="parent"/> (the master when null); <paramref name="exposedVolume"/> names its fader for <see cref="SetFloat"/>.</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, string? exposedVolume = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (FindGroup(name) is not null) throw new ArgumentException($"The mixer already has a group {name}.", nameof(name));
        parent ??= Master;
        if (parent.Mixer != this) throw new ArgumentException("The parent belongs to another mixer.", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent);
        _groups.Add(group);
        if (exposedVolume is not null) Expose(group, exposedVolume);
        return group;
    }

    /// <summary>Names the group's fader so that <see cref="SetFloat"/> and <see cref="GetFloat"/> reach it.</summary>
    public void Expose(AudioMixerGroup group, string parameter)
    {
        ArgumentNullException.ThrowIfNull(group);
        ArgumentNullException.ThrowIfNull(parameter);
        if (group.Mixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        var owner = FindExposed(parameter);
        if (owner is not null && owner != group) throw new ArgumentException($"{parameter} already names the fader of {owner.Name}.", nameof(parameter));
        group.ExposedVolume = parameter;
    }

    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in _groups) if (g.Name == name) return g;
        return null;
    }

    private AudioMixerGroup? FindExposed(string parameter)
    {
        foreach (var g in _groups) if (g.ExposedVolume == parameter) return g;
        return null;
    }

    /// <summary>Sets an exposed fader in dB; false when no group exposes that name.</summary>
    public bool SetFloat(string parameter, float db)
    {
        var group = FindExposed(parameter);
        if (group is null) return false;
        group.VolumeDb = db;
        return true;
    }

    public bool GetFloat(string parameter, out float db)
    {
        var group = FindExposed(parameter);
        db = group?.VolumeDb ?? 0f;
        return group is not null;
    }

    public AudioMixerSnapshot AddSnapshot(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (FindSnapshot(name) is not null) throw new ArgumentException($"The mixer already has a snapshot {name}.", nameof(name));
        var snapshot = new AudioMixerSnapshot(this, name);
        _snapshots.Add(snapshot);
        return snapshot;
    }

    public AudioMixerSnapshot? FindSnapshot(string name)
    {
        foreach (var s in _snapshots) if (s.Name == name) return s;
        return null;
    }

    /// <summary>
    /// Moves every group from where it is now to the weighted blend of the snapshots (in dB) over
    /// <paramref name="seconds"/>; at once when that is not above 0. Negative weights count as 0;
    /// with no weight at all nothing changes.
    /// </summary>
    public void TransitionToSnapshots(ReadOnlySpan<AudioMixerSnapshot> snapshots, ReadOnlySpan<float> weights, float seconds)
    {
        if (snapshots.Length != weights.Length) throw new ArgumentException("Each snapshot needs one weight.", nameof(weights));
        float total = 0f;
        for (int i = 0; i < snapshots.Length; i++)
        {
            ArgumentNullException.ThrowIfNull(snapshots[i], nameof(snapshots));
            if (snapshots[i].Mixer != this) throw new ArgumentException("A snapshot belongs to another mixer.", nameof(snapshots));
            total += MathF.Max(0f, weights[i]);
        }
        if (total <= 0f) return;

        foreach (var g in _groups)
        {
            float db = 0f;
            for (int i = 0; i < snapshots.Length; i++) db += snapshots[i].GetVolume(g) * MathF.Max(0f, weights[i]);
            g.FromDb = g.SnapshotDb;
            g.ToDb = db / total;
        }
        _transitionElapsed = 0f;
        _transitionDuration = seconds;
        IsTransitioning = true;
        if (seconds <= 0f) Finish();
    }

    internal void TransitionTo(AudioMixerSnapshot snapshot, float seconds)
    {
        Span<float> one = [1f];
        TransitionToSnapshots(new ReadOnlySpan<AudioMixerSnapshot>(in snapshot), one, seconds);
    }

    /// <summary>Moves a running transition on by the seconds of its clock.</summary>
    internal void Step(float seconds)
    {
        if (!IsTransitioning || seconds <= 0f) return;
        _transitionElapsed += seconds;
        if (_transitionElapsed >= _transitionDuration)
        {
            Finish();
            return;
        }
        float t = _transitionElapsed / _transitionDuration;
        foreach (var g in _groups) g.SnapshotDb = g.FromDb + (g.ToDb - g.FromDb) * t;
    }

    private void Finish()
    {
        foreach (var g in _groups) g.SnapshotDb = g.ToDb;
        IsTransitioning = false;
    }
}

public sealed class AudioMixerGroup
{
    private float _volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>The name under which <see cref="AudioMixer.SetFloat"/> moves <see cref="VolumeDb"/>; null when not exposed.</summary>
    public string? ExposedVolume { get; internal set; }

    /// <summary>The group's own fader, -80..20 dB.</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set => _volumeDb = Math.Clamp(value, AudioMixer.SilentDb, AudioMixer.MaxDb);
    }

    /// <summary>Where the snapshots have put the group, in dB; moved by transitions.</summary>
    public float SnapshotDb { get; internal set; }

    internal float FromDb;
    internal float ToDb;

    /// <summary>This group's linear gain, parents not included.</summary>
    public float Gain => AudioMixer.DbToGain(_volumeDb) * AudioMixer.DbToGain(SnapshotDb);

    /// <summary>The linear gain a sound routed here gets, up to and including the master.</summary>
    public float EffectiveGain
    {
        get
        {
            float gain = 1f;
            for (var g = this; g is not null; g = g.Parent) gain *= g.Gain;
            return gain;
        }
    }

    public override string ToString() => Name;
}

/// <summary>A named set of group volumes in dB; a group it does not name sits at 0 dB in it.</summary>
public sealed class AudioMixerSnapshot
{
    private readonly Dictionary<AudioMixerGroup, float> _volumes = new();

    internal AudioMixerSnapshot(AudioMixer mixer, string name)
    {
        Mixer = mixer;
        Name = name;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }

    public AudioMixerSnapshot SetVolume(AudioMixerGroup group, float db)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (group.Mixer != Mixer) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        _volumes[group] = Math.Clamp(db, AudioMixer.SilentDb, AudioMixer.MaxDb);
        return this;
    }

    public float GetVolume(AudioMixerGroup group) => _volumes.TryGetValue(group, out float db) ? db : 0f;

    /// <summary>Moves the mixer to this snapshot over <paramref name="seconds"/>.</summary>
    public void TransitionTo(float seconds) => Mixer.TransitionTo(this, seconds);

    public override string ToString() => Name;
}
