using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Drovane.Engine;

/// <summary>
/// Where the stores' writes go: each file replaced atomically or deleted. A host may give the world another,
/// to watch the writes or to stop them at a chosen one as a killed process would.
/// </summary>
public class DataDisk
{
    public static DataDisk Default { get; } = new();

    public virtual void Replace(string path, string text) => DataFiles.WriteAtomic(path, text);

    public virtual void Delete(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }
}

/// <summary>One file's new contents (or its deletion) in a commit.</summary>
internal sealed class FileWrite(JsonFileStore store, string path, string? text, string? copyAside)
{
    public JsonFileStore Store { get; } = store;
    public string Path { get; } = path;
    /// <summary>Null: the file is deleted.</summary>
    public string? Text { get; } = text;
    /// <summary>A copy of the old file made aside because this write drops values that did not read.</summary>
    public string? CopyAside { get; } = copyAside;
}

/// <summary>
/// Writes the changed files of a world's stores as one. With more than one file, their new contents first go
/// into a journal beside them (one atomic write), then each file is replaced, then the journal is removed.
/// Made on a folder, it first finishes the writes of a journal left there by a process that was killed, so a
/// kill at any moment leaves every file as it was before the commit or as it is after it.
/// </summary>
public sealed class StoreCommit
{
    public const string JournalName = "commit.journal";

    private readonly string _folder;
    private readonly string _journal;
    private readonly DataDisk _disk;
    // A journal of this run stands: a file of it failed to be replaced. Every commit goes through a new journal
    // until one completes, so the standing one never brings back older contents.
    private bool _journalStands;

    /// <param name="folder">Holds the journal; every file of a commit lies under it.</param>
    public StoreCommit(string folder, DataDisk? disk = null)
    {
        _folder = System.IO.Path.GetFullPath(folder);
        _journal = System.IO.Path.Combine(_folder, JournalName);
        _disk = disk ?? DataDisk.Default;
        if (!Directory.Exists(_folder)) return;
        DataFiles.RemoveLeftoverTemporaries(_folder, JournalName);
        Recover();
    }

    public string Folder => _folder;

    /// <summary>A commit's files that failed are to be tried again with the next one.</summary>
    internal bool RetriesHeld => _journalStands;

    internal void Run(List<FileWrite> writes)
    {
        if (writes.Count == 0) return;
        if (writes.Count == 1 && !_journalStands)
        {
            Apply(writes[0]);
            return;
        }
        try
        {
            _disk.Replace(_journal, JournalText(writes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing has been replaced: every file keeps its change for the next commit.
            foreach (var w in writes) w.Store.NotWritten(w, e);
            return;
        }
        _journalStands = true;
        bool all = true;
        foreach (var w in writes) all &= Apply(w);
        if (!all) return;
        try
        {
            _disk.Delete(_journal);
            _journalStands = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove {JournalName} ({e.Message}); the next save replaces it.");
        }
    }

    private bool Apply(FileWrite w)
    {
        try
        {
            if (w.Text is null) _disk.Delete(w.Path);
            else _disk.Replace(w.Path, w.Text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            w.Store.NotWritten(w, e);
            return false;
        }
        w.Store.Written(w);
        return true;
    }

    private string JournalText(List<FileWrite> writes)
    {
        var files = new JArray();
        foreach (var w in writes)
        {
            var entry = new JObject { ["file"] = System.IO.Path.GetRelativePath(_folder, w.Path).Replace('\\', '/') };
            if (w.Text is null) entry["delete"] = true;
            else entry["text"] = w.Text;
            files.Add(entry);
        }
        return new JObject { ["files"] = files }.ToString(Formatting.None);
    }

    // Finishes the writes of a journal a killed process left: it was written whole, so all of them were decided.
    private void Recover()
    {
        if (!File.Exists(_journal)) return;
        List<(string Path, string? Text)> entries;
        try
        {
            entries = ReadJournal(File.ReadAllText(_journal));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            DataFiles.MoveAside(_journal, e.Message);
            return;
        }
        try
        {
            foreach (var (path, text) in entries)
            {
                if (text is null) _disk.Delete(path);
                else _disk.Replace(path, text);
            }
            _disk.Delete(_journal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The journal stays for the next start; this run's first commit replaces it.
            _journalStands = true;
            Log.Error($"Could not finish the last save from {JournalName} ({e.Message}); the game plays on from the files as they are.");
            return;
        }
        Log.Info($"Finished the last save from {JournalName}: {entries.Count} file(s) written.");
    }

    // Every entry must name a plain file under the journal's folder: a journal is never let write elsewhere.
    private List<(string, string?)> ReadJournal(string text)
    {
        var root = JObject.Parse(text);
        if (root["files"] is not JArray files) throw new InvalidDataException("no list of files");
        var entries = new List<(string, string?)>();
        foreach (var token in files)
        {
            if (token is not JObject entry || entry.Value<string>("file") is not { } file) throw new InvalidDataException("an entry without a file");
            var parts = file.Split('/');
            foreach (var part in parts)
                if (!DataFiles.IsSafeName(part)) throw new InvalidDataException($"refused file name \"{file}\"");
            var path = System.IO.Path.Combine([_folder, .. parts]);
            bool delete = entry.Value<bool?>("delete") == true;
            var contents = entry.Value<string>("text");
            if (!delete && contents is null) throw new InvalidDataException($"no contents for \"{file}\"");
            entries.Add((path, delete ? null : contents));
        }
        return entries;
    }
}
