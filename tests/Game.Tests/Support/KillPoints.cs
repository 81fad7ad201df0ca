using Drovane.Engine;

namespace Drovane.Game.Tests.Support;

/// <summary>
/// The data folder as a process killed at each write of an action would leave it: the writes go to the disk as
/// usual, and while an action is watched the folder is copied aside just before each of them.
/// </summary>
public sealed class WatchedDisk(string dataDirectory) : DataDisk
{
    private readonly List<string> _copies = new();
    private bool _watching;

    /// <summary>The folder as it stood before each write made while watching, in order.</summary>
    public IReadOnlyList<string> Copies => _copies;

    /// <summary>What each watched write was: the file's name, and whether it was deleted.</summary>
    public List<string> Writes { get; } = new();

    public void Watch(bool on) => _watching = on;

    public override void Replace(string path, string text)
    {
        Before(path, "replace");
        base.Replace(path, text);
    }

    public override void Delete(string path)
    {
        Before(path, "delete");
        base.Delete(path);
    }

    private void Before(string path, string what)
    {
        if (!_watching) return;
        Writes.Add($"{what} {Path.GetFileName(path)}");
        var copy = TestGame.NewDataFolder();
        CopyFolder(dataDirectory, copy);
        _copies.Add(copy);
    }

    public static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The lock is the running game's, not part of what it saved.
            if (Path.GetFileName(file) == Hosting.DataFolderLock.FileName) continue;
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
        }
    }
}

/// <summary>Runs an action while watching its writes, then looks at what a start finds after a kill at each of them.</summary>
public static class KillPoints
{
    /// <summary>The saves as the next start reads them: a commit a kill cut short is finished first.</summary>
    public static SaveStore SavesOnDisk(string dataDirectory)
    {
        _ = new StoreCommit(dataDirectory);
        return new SaveStore(Path.Combine(dataDirectory, "saves"));
    }

    /// <summary>
    /// Starts the game on <paramref name="dataDirectory"/>, sets the scene up, lets every waiting save go out, then
    /// runs <paramref name="act"/> and the seconds after it while watching the writes. <paramref name="read"/> then
    /// reads the state from a copy of the folder as it was before the action (with <paramref name="fromStart"/>, before the start), as it is after a clean quit, and as
    /// a kill before each write left it: each must be the one before or the one after, and the two must differ.
    /// </summary>
    /// <returns>The number of writes watched.</returns>
    public static int EachLeavesBeforeOrAfter<T>(string dataDirectory, TimeProvider? clock, Action<TestGame> setUp, Action<TestGame> act,
        Func<string, T> read, float afterSeconds = DeferredSave.IntervalSeconds + 1f, float settleSeconds = DeferredSave.IntervalSeconds + 0.5f, bool fromStart = false)
    {
        var disk = new WatchedDisk(dataDirectory);
        // An action of the start itself is watched from the first write on.
        disk.Watch(fromStart);
        using (var game = TestGame.StartInBank(dataDirectory, clock, disk: disk))
        {
            setUp(game);
            if (settleSeconds > 0f) game.RunFor(settleSeconds);
            disk.Watch(true);
            act(game);
            game.RunFor(afterSeconds);
            disk.Watch(false);
        }
        Assert.True(disk.Copies.Count > 0, "the action wrote nothing");
        var before = read(disk.Copies[0]);
        var after = read(dataDirectory);
        Assert.NotEqual(before, after);
        for (int i = 1; i < disk.Copies.Count; i++)
        {
            var state = read(disk.Copies[i]);
            Assert.True(Equals(state, before) || Equals(state, after),
                $"killed before write {i} ({disk.Writes[i]}): {state}, neither {before} nor {after}");
        }
        return disk.Copies.Count;
    }
}
