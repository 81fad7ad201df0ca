/*
 * Runs a world's commit of its save files and preferences against a disk that stops at a chosen
 * write, then reopens the same folder to see what a restart reads. WriteBefore lays down the first
 * state on a healthy disk, Act changes four files and flushes them together, and Read opens a
 * fresh world, whose start finishes any journal left behind, and returns the state as a tuple. The
 * steps share the test's own folder in _dir. WriteBefore has to end before the dying disk is
 * attached, or its writes would count towards the kill.
 */
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

/// <summary>The disk of a process that dies at a chosen write: that write and every later one never happen.</summary>
internal sealed class DyingDisk(int diesAt = int.MaxValue) : DataDisk
{
    /// <summary>
    /// Holds attempted writes in order, also those swallowed after death, so its count serves both
    /// as the kill counter and as the record the tests check.
    /// </summary>
    public List<string> Writes { get; } = new();

    /// <summary>The file whose next replacement fails with a disk error, once.</summary>
    public string? FailOnce { get; set; }

    /// <summary>
    /// The attempt is recorded before anything can fail, so a write that throws still counts. A
    /// dead disk returns normally instead of throwing: the caller carries on as if the file had
    /// been written, and the folder alone shows the difference.
    /// </summary>
    public override void Replace(string path, string text)
    {
        if (Record($"replace {Path.GetFileName(path)}")) return;
        if (FailOnce == Path.GetFileName(path))
        {
            // Cleared before the throw, so the next replacement of the same file goes through.
            FailOnce = null;
            throw new IOException("No space left on device");
        }
        base.Replace(path, text);
    }

    public override void Delete(string path)
    {
        if (Record($"delete {Path.GetFileName(path)}")) return;
        base.Delete(path);
    }

    // True when the process is dead by this write.
    private bool Record(string what)
    {
        Writes.Add(what);
        // The count already includes this write. With diesAt 2 the first two writes happen and the
        // third is dropped; with 0 nothing reaches the disk.
        return Writes.Count > diesAt;
    }
}

public class StoreCommitTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "drovane-commit-tests", Guid.NewGuid().ToString("N"));

    public StoreCommitTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string Saves => Path.Combine(_dir, "saves");

    // A player with 100 money and 3 notes on a pile that the next frame empties into the wallet, and a note seen.
    private void WriteBefore()
    {
        using var world = new World(_dir);
        world.Saves.Save("money", 100, "currencies");
        world.Saves.Save("pile", 3, "piles");
        world.Saves.Save("old", 1, "old_notes");
        world.Prefs.SetInt("seen", 0);
        world.FlushStores();
    }

    /// <summary>
    /// Two files are replaced, one is deleted and the preferences change, all in one flush, so the
    /// commit needs its journal and makes six writes.
    /// </summary>
    private static void Act(World world)
    {
        world.Saves.Save("money", 130, "currencies");
        world.Saves.Save("pile", 0, "piles");
        world.Saves.DeleteFile("old_notes");
        world.Prefs.SetInt("seen", 1);
        world.FlushStores();
    }

    private (int Money, int Pile, bool Old, int Seen) Read()
    {
        using var world = new World(_dir);
        // The default -1 differs from the values either state holds, so a lost file cannot pass
        // for a whole one.
        return (world.Saves.Load("money", -1, "currencies"), world.Saves.Load("pile", -1, "piles"), world.Saves.FileExists("old_notes"), world.Prefs.GetInt("seen", -1));
    }

    /// <summary>
    /// From 0, where not even the journal is written, to 6, where all six writes go through.
    /// </summary>
    public static TheoryData<int> KillPoints => new() { 0, 1, 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(KillPoints))]
    public void A_commit_of_several_files_killed_at_any_write_is_read_whole_before_or_whole_after(int diesAt)
    {
        WriteBefore();
        var disk = new DyingDisk(diesAt);
        using (var world = new World(_dir, disk: disk)) Act(world);

        // The journal, the four files, the journal's removal: tried in full, made up to the kill.
        Assert.Equal(6, disk.Writes.Count);
        var state = Read();
        // With 0 there is no journal, so the old state stands. From 1 on the journal is on the
        // disk: at 1 the four files are all still old, and the start inside Read brings them to
        // the new state.
        if (diesAt == 0) Assert.Equal((100, 3, true, 0), state);
        else Assert.Equal((130, 0, false, 1), state);
        Assert.False(File.Exists(Path.Combine(_dir, StoreCommit.JournalName)));
    }

    [Fact]
    public void The_journal_goes_first_and_is_removed_last_and_one_file_alone_needs_none()
    {
        WriteBefore();
        var disk = new DyingDisk();
        using (var world = new World(_dir, disk: disk))
        {
            Act(world);
            Assert.Equal("replace commit.journal", disk.Writes[0]);
            Assert.Equal("delete commit.journal", disk.Writes[^1]);
            Assert.Equal(6, disk.Writes.Count);
            // Drops the six writes of the first commit, so the last assertion sees what the single
            // changed file causes.
            disk.Writes.Clear();
            world.Saves.Save("money", 140, "currencies");
            world.FlushStores();
            Assert.Equal(["replace currencies.json"], disk.Writes);
        }
    }

    [Fact]
    public void A_file_that_fails_after_the_journal_leaves_it_standing_so_a_kill_then_still_finds_the_commit_whole()
    {
        WriteBefore();
        var disk = new DyingDisk { FailOnce = "piles.json" };
        using (var world = new World(_dir, disk: disk))
        {
            Act(world);
            Assert.True(world.UnsavedProgress.IsNotKept);
            Assert.True(File.Exists(Path.Combine(_dir, StoreCommit.JournalName)));
            // A store opened directly on the folder does not apply the journal, so it shows what
            // the file really holds: the pile of 3 from before the failed write.
            Assert.Equal(3, new SaveStore(Saves).Load("pile", -1, "piles"));
        }
        // The quit tried the file again; a kill before that would have left the journal to finish it.
        Assert.Equal((130, 0, false, 1), Read());
    }

    [Fact]
    public void A_kill_right_after_a_failed_file_is_finished_from_the_journal_at_the_next_start()
    {
        WriteBefore();
        // Dies after the commit's five writes (one of them failed): the retry at quit never happens.
        var disk = new DyingDisk(diesAt: 5) { FailOnce = "piles.json" };
        using (var world = new World(_dir, disk: disk)) Act(world);
        Assert.Equal(3, new SaveStore(Saves).Load("pile", -1, "piles"));
        using (var log = new LogCapture())
        {
            Assert.Equal((130, 0, false, 1), Read());
            Assert.Contains(log.Lines, l => l.Message.Contains("Finished the last save"));
        }
    }

    [Theory]
    [InlineData("../outside.json")]
    [InlineData("saves/../../outside.json")]
    [InlineData("/tmp/outside.json")]
    [InlineData("saves/.hidden.json")]
    public void A_journal_that_names_a_file_outside_the_folder_is_set_aside_and_writes_nothing(string name)
    {
        var journal = Path.Combine(_dir, StoreCommit.JournalName);
        var outside = Path.GetFullPath(Path.Combine(_dir, "..", "outside.json"));
        // The first entry is a valid one on purpose. That currencies.json does not appear either
        // shows the names are checked before any entry is written.
        File.WriteAllText(journal, Newtonsoft.Json.JsonConvert.SerializeObject(new
        {
            files = new object[] { new { file = "saves/currencies.json", text = "{\"money\":5}" }, new { file = name, text = "{}" } },
        }));
        using var log = new LogCapture();
        _ = new StoreCommit(_dir);
        Assert.False(File.Exists(journal));
        Assert.False(File.Exists(outside));
        Assert.False(File.Exists("/tmp/outside.json"));
        Assert.False(File.Exists(Path.Combine(Saves, "currencies.json")));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("commit.journal is unreadable"));
    }

    [Fact]
    public void A_deleted_file_is_gone_for_the_game_at_once_and_from_the_disk_with_the_commit()
    {
        WriteBefore();
        var path = Path.Combine(Saves, "old_notes.json");
        using var world = new World(_dir);
        world.Saves.DeleteFile("old_notes");
        // The deletion is pending in memory: the store already answers that the file is gone while
        // the disk still has it until the flush.
        Assert.False(world.Saves.FileExists("old_notes"));
        Assert.True(File.Exists(path));
        world.FlushStores();
        Assert.False(File.Exists(path));
        // Written again after the deletion: the file comes back with only the new value.
        world.Saves.DeleteFile("old_notes");
        world.Saves.Save("fresh", 2, "old_notes");
        world.FlushStores();
        // The old key must not return with the file: a save after a pending deletion starts from
        // empty contents, not from those on the disk.
        Assert.Equal(-1, new SaveStore(Saves).Load("old", -1, "old_notes"));
        Assert.Equal(2, new SaveStore(Saves).Load("fresh", -1, "old_notes"));
    }
}
