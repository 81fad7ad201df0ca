using Newtonsoft.Json;

namespace Drovane.Engine;

/// <summary>
/// The game's typed key-value save store: each key lives in the default file or in a named file.
/// Changes are written at the end of the frame and when the game quits, every changed file of a
/// world in one commit: a kill leaves all of them as they were or all as they are now.
/// </summary>
public sealed class SaveStore
{
    public const string DefaultFile = "game";

    /// <summary>A save file larger than this (8 MiB) is not read: it is moved aside and its keys start from defaults.</summary>
    public const long MaxFileBytes = 8L << 20;
    private const string Extension = ".json";

    private readonly string _folder;
    private readonly TimeProvider _clock;
    private readonly JsonSerializer _serializer = JsonSerializer.Create(JsonConventions.Create());
    private readonly Dictionary<string, JsonFileStore> _files = new(StringComparer.Ordinal);
    private readonly UnsavedProgress? _unsaved;
    private readonly StoreCommit _commit;
    private readonly List<FileWrite> _writes = new();
    private bool _folderReady;

    /// <param name="clock">Names the copies kept aside; the system clock when null.</param>
    /// <param name="unsaved">Hears the failures to write; without it each file logs its own.</param>
    public SaveStore(string folder, TimeProvider? clock = null, UnsavedProgress? unsaved = null)
        : this(folder, clock, unsaved, null)
    {
    }

    /// <param name="commit">Writes this store's files together with those of the world's other stores; its own when null.</param>
    internal SaveStore(string folder, TimeProvider? clock, UnsavedProgress? unsaved, StoreCommit? commit)
    {
        _folder = folder;
        _clock = clock ?? TimeProvider.System;
        _unsaved = unsaved;
        _commit = commit ?? new StoreCommit(folder);
        if (!TryMakeFolder(out var error))
        {
            var message = $"The save folder {folder} cannot be used ({error}); the game plays on from defaults and keeps trying to save with each change.";
            if (unsaved is not null) unsaved.Report(message);
            else Log.Error(message);
            return;
        }
        DataFiles.RemoveLeftoverTemporaries(folder);
    }

    private bool TryMakeFolder(out string? error)
    {
        error = null;
        try
        {
            Directory.CreateDirectory(_folder);
            return _folderReady = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    public string Folder => _folder;

    private JsonFileStore File(string? name)
    {
        name ??= DefaultFile;
        if (!_files.TryGetValue(name, out var store))
        {
            store = new JsonFileStore(DataFiles.Resolve(_folder, name + Extension), _serializer, _clock, _unsaved);
            _files[name] = store;
        }
        return store;
    }

    public bool KeyExists(string key, string? file = null) => File(file).Has(key);

    public bool TryLoad<T>(string key, out T value, string? file = null) => File(file).TryGet(key, out value);

    /// <summary>The saved value, or <paramref name="defaultValue"/> when the key is absent or unreadable.</summary>
    public T Load<T>(string key, T defaultValue, string? file = null) =>
        File(file).TryGet<T>(key, out var value) ? value : defaultValue;

    public void Save<T>(string key, T value, string? file = null) => File(file).Set(key, value);

    /// <summary>
    /// Tells the store that its caller read the key and left part of it out (the caller says so in the log):
    /// the file as it is is copied aside before the game writes over that key.
    /// </summary>
    public void NoteDropped(string key, string? file = null) => File(file).NoteDropped(key);

    public void DeleteKey(string key, string? file = null) => File(file).Remove(key);

    /// <summary>Whether the file is there; a file deleted this frame is gone already.</summary>
    public bool FileExists(string file) =>
        !(_files.TryGetValue(file, out var open) && open.IsDeletePending) && System.IO.File.Exists(DataFiles.Resolve(_folder, file + Extension));

    public void DeleteFile(string file) => File(file).DeleteFile();

    public bool DirectoryExists(string name) => Directory.Exists(DataFiles.Resolve(_folder, name));

    public void DeleteDirectory(string name)
    {
        var path = DataFiles.Resolve(_folder, name);
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }

    /// <summary>Deletes the key from the default file, the folder of that name and the file of that name, each when it exists.</summary>
    public void DeleteAll(string key)
    {
        if (KeyExists(key)) DeleteKey(key);
        if (DirectoryExists(key)) DeleteDirectory(key);
        if (FileExists(key) || _files.ContainsKey(key)) DeleteFile(key);
    }

    /// <summary>Writes every changed file in one commit; with <paramref name="retryFailed"/> also the changes whose write failed before.</summary>
    public void Flush(bool retryFailed = false)
    {
        _writes.Clear();
        CollectWrites(_writes, retryFailed);
        _commit.Run(_writes);
        _writes.Clear();
    }

    /// <summary>Adds this store's part of the next commit to <paramref name="writes"/>.</summary>
    internal void CollectWrites(List<FileWrite> writes, bool retryFailed)
    {
        // Without its folder no file can be written: the changes wait for the next one (reported once, at creation).
        if (!_folderReady && !TryMakeFolder(out _))
        {
            foreach (var f in _files.Values) f.Hold();
            return;
        }
        retryFailed |= _commit.RetriesHeld;
        foreach (var f in _files.Values)
            if (f.PrepareWrite(retryFailed) is { } write) writes.Add(write);
    }

    internal bool IsDirty
    {
        get
        {
            foreach (var f in _files.Values) if (f.IsDirty) return true;
            return false;
        }
    }
}

/// <summary>The engine's preference store: small flags and numbers, one file.</summary>
public sealed class PreferenceStore
{
    private readonly JsonFileStore _store;
    private readonly StoreCommit _commit;
    // A world's store: its changes go out with the world's other files at the end of the frame.
    private readonly bool _sharesCommit;
    private readonly List<FileWrite> _writes = new(1);

    /// <param name="unsaved">Hears the failures to write; without it the file logs its own.</param>
    public PreferenceStore(string path, TimeProvider? clock = null, UnsavedProgress? unsaved = null)
        : this(path, clock, unsaved, null)
    {
    }

    internal PreferenceStore(string path, TimeProvider? clock, UnsavedProgress? unsaved, StoreCommit? commit)
    {
        _store = new JsonFileStore(path, JsonSerializer.Create(JsonConventions.Create()), clock, unsaved);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        DataFiles.RemoveLeftoverTemporaries(folder, Path.GetFileName(path));
        _sharesCommit = commit is not null;
        _commit = commit ?? new StoreCommit(folder);
    }

    public bool HasKey(string key) => _store.Has(key);
    public int GetInt(string key, int defaultValue = 0) => _store.TryGet<int>(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _store.TryGet<float>(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _store.TryGet<string>(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => _store.Set(key, value);
    public void SetFloat(string key, float value) => _store.Set(key, value);
    public void SetString(string key, string value) => _store.Set(key, value);
    public void DeleteKey(string key) => _store.Remove(key);
    public void DeleteAll() => _store.Clear();

    /// <summary>
    /// Writes pending changes now; a world's preferences go at the end of this frame instead, in one commit with
    /// the other changes of the same moment.
    /// </summary>
    public void Save()
    {
        if (!_sharesCommit) Flush(retryFailed: false);
    }

    internal void Flush(bool retryFailed)
    {
        _writes.Clear();
        CollectWrites(_writes, retryFailed);
        _commit.Run(_writes);
        _writes.Clear();
    }

    internal void CollectWrites(List<FileWrite> writes, bool retryFailed)
    {
        if (_store.PrepareWrite(retryFailed || _commit.RetriesHeld) is { } write) writes.Add(write);
    }

    internal bool IsDirty => _store.IsDirty;
}
