using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Drovane.Engine;

/// <summary>
/// One JSON object on disk, key to value, held in memory and written back atomically when
/// it has changed. A file over the cap, or one that is not strict JSON, is moved aside and the store
/// starts empty; a value that does not read as asked keeps the members that do (the others take their
/// defaults), and the file is copied aside before a write replaces that value.
/// </summary>
internal sealed class JsonFileStore
{
    private readonly string _path;
    private readonly JsonSerializer _serializer;
    private readonly TimeProvider _clock;
    private JObject? _data;

    // Changes not on disk yet.
    private bool _dirty;
    // The file was deleted: the next commit removes it rather than writing it.
    private bool _deletePending;
    // The last write of these changes failed: tried again with the next change, or when the game quits.
    private bool _held;
    // A problem with writing this file has been logged and not cleared by a good write since.
    private bool _reported;
    // The unreadable file could not be moved aside: it must not be written over until it can be.
    private bool _unmovedOnDisk;
    // Values that did not read as written, as the file holds them.
    private List<(string Key, JToken Token)>? _misread;

    private readonly UnsavedProgress? _unsaved;

    /// <param name="unsaved">Hears the failures to write; without it each file logs its own.</param>
    public JsonFileStore(string path, JsonSerializer serializer, TimeProvider? clock = null, UnsavedProgress? unsaved = null)
    {
        _path = path;
        _serializer = serializer;
        _clock = clock ?? TimeProvider.System;
        _unsaved = unsaved;
    }

    /// <summary>Has changes that the end of the frame should write (a failed write waits for the next change).</summary>
    public bool IsDirty => _dirty && !_held;
    public string Path => _path;
    private string FileName => System.IO.Path.GetFileName(_path);

    private JObject Data => _data ??= Read();

    private JObject Read()
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(_path);
            if (!info.Exists)
            {
                if (!Directory.Exists(_path)) return new JObject();
                return Unreadable("a folder stands in its place");
            }
            // Refused before it is read: no save of this game comes near the cap.
            if (info.Length > SaveStore.MaxFileBytes)
                return Unreadable($"{info.Length:N0} bytes, over the cap of {SaveStore.MaxFileBytes:N0}");
            // Nothing of size zero is opened: a pipe or a device in the file's place would block or never end.
            bytes = info.Length == 0 ? [] : File.ReadAllBytes(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unreadable(e.Message);
        }
        if (bytes.Length == 0) return Unreadable("empty file");
        if (!StrictJsonTree.TryParse(bytes, out var root, out var error)) return Unreadable(error!);
        return root as JObject ?? Unreadable("not a JSON object");
    }

    private JObject Unreadable(string reason)
    {
        if (DataFiles.MoveAside(_path, reason, _clock) is null)
        {
            // Reported: the file stays as it is and is not written over, so its changes are not kept.
            _unmovedOnDisk = true;
            _reported = true;
            _unsaved?.Report(FileName, logged: true);
        }
        return new JObject();
    }

    public bool Has(string key) => Data.ContainsKey(key);

    public bool TryGet<T>(string key, out T value)
    {
        value = default!;
        if (!Data.TryGetValue(key, out var token) || token.Type == JTokenType.Null) return false;
        _misfits.Clear();
        bool read = TypedJson.TryReadKeeping(token, _serializer, _misfits, out int unlisted, out value);
        if (_misfits.Count > 0 && NoteMisread(key, token)) Report(key, read, unlisted);
        return read;
    }

    private readonly List<JsonMisfit> _misfits = new();

    // One line for the value, naming each part left out and at most a short prefix of what it holds.
    private void Report(string key, bool read, int unlisted)
    {
        var shownKey = StrictJsonTree.Shorten(key, 40);
        if (!read)
        {
            Log.Warning($"Saved value \"{shownKey}\" in {FileName}: {_misfits[0]}; its default is used.");
            return;
        }
        var parts = string.Join("; ", _misfits);
        var more = unlisted > 0 ? $"; and {unlisted} more part(s)" : "";
        var outcome = _misfits.Count + unlisted == 1 ? "It takes its default" : "They take their defaults";
        Log.Warning($"Saved value \"{shownKey}\" in {FileName}: {parts}{more}. {outcome}; the rest is kept.");
    }

    /// <summary>A reader left part of this value out: the file is copied aside before a write replaces it.</summary>
    public void NoteDropped(string key)
    {
        if (Data.TryGetValue(key, out var token)) NoteMisread(key, token);
    }

    // False when this value was already found unreadable: it is reported once.
    private bool NoteMisread(string key, JToken token)
    {
        _misread ??= new();
        foreach (var (k, t) in _misread)
            if (k == key && ReferenceEquals(t, token)) return false;
        _misread.Add((key, token));
        return true;
    }

    public void Set<T>(string key, T value)
    {
        Data[key] = value is null ? JValue.CreateNull() : JToken.FromObject(value, _serializer);
        Changed();
    }

    public bool Remove(string key)
    {
        if (!Data.Remove(key)) return false;
        Changed();
        return true;
    }

    public void Clear()
    {
        _ = Data; // read first: an unreadable file is moved aside before it is written over
        _data = new JObject();
        Changed();
    }

    private void Changed()
    {
        _dirty = true;
        _held = false;
        _deletePending = false;
    }

    /// <summary>Holds the changes back without trying to write them (their folder cannot be made).</summary>
    public void Hold()
    {
        if (_dirty) _held = true;
    }

    /// <summary>
    /// This file's part of the next commit: its new contents, or its deletion; null when it has nothing to write,
    /// or must not be written over yet. With <paramref name="retryFailed"/> also changes whose write failed before.
    /// </summary>
    internal FileWrite? PrepareWrite(bool retryFailed)
    {
        if (!_dirty || (_held && !retryFailed)) return null;
        if (_deletePending) return new FileWrite(this, _path, null, null);
        if (_data is null) return null;
        if (!MayReplaceFile(out var copy))
        {
            _held = true;
            return null;
        }
        return new FileWrite(this, _path, _data.ToString(Formatting.None), copy);
    }

    internal void Written(FileWrite write)
    {
        _dirty = _held = _reported = _deletePending = false;
        if (write.CopyAside is { } copy)
        {
            _misread = null;
            Log.Warning($"{FileName} held values that did not read as written; the file as it was is kept aside as {System.IO.Path.GetFileName(copy)}.");
        }
    }

    internal void NotWritten(FileWrite write, Exception e)
    {
        // The file on disk is untouched, so a copy made for this write is not needed.
        if (write.CopyAside is { } copy) DataFiles.DropCopy(copy);
        _held = true;
        Report($"Could not write {FileName} ({e.Message}); the game plays on and tries again with the next change.");
    }

    // The file on disk may be written over once nothing it holds is lost: an unreadable file is moved
    // aside first, and a file whose unread values this write drops is copied aside.
    private bool MayReplaceFile(out string? copy)
    {
        copy = null;
        if (_unmovedOnDisk)
        {
            if (File.Exists(_path) || Directory.Exists(_path))
            {
                if (!DataFiles.TryMoveAside(_path, _clock, out var target, out _)) return false;
                Log.Warning($"{FileName} could be moved aside now; kept as {System.IO.Path.GetFileName(target)}.");
            }
            _unmovedOnDisk = false;
        }
        if (!DropsMisreadValue() || !File.Exists(_path)) return true;
        if (DataFiles.TryCopyAside(_path, _clock, out var target2, out var error))
        {
            copy = target2;
            return true;
        }
        Report($"{FileName} holds values that did not read as written and could not be copied aside ({error}); it is not written over, so its changes are not saved.");
        return false;
    }

    private bool DropsMisreadValue()
    {
        if (_misread is null) return false;
        foreach (var (key, token) in _misread)
            if (_data is null || !_data.TryGetValue(key, out var now) || !ReferenceEquals(now, token)) return true;
        return false;
    }

    private void Report(string message)
    {
        if (_reported) return;
        _reported = true;
        if (_unsaved is not null) _unsaved.Report(message);
        else Log.Error(message);
    }

    /// <summary>Forgets the in-memory copy; the file goes with the next commit.</summary>
    public void DeleteFile()
    {
        _data = new JObject();
        _dirty = true;
        _held = false;
        _deletePending = true;
        _misread = null;
        _unmovedOnDisk = false;
    }

    /// <summary>Deleted, and the deletion not on disk yet.</summary>
    public bool IsDeletePending => _deletePending;
}
