/*
 * Exercises SaveStore and PreferenceStore on real temporary folders: round trips, unreadable
 * files, bad values inside good files, failed writes, leftover temporary files and refused names.
 * The usual path is to plant a file or save through one store, flush, and open a second store on
 * the same folder, which shows the value came from the disk and not from memory. LogCapture is
 * opened ahead of the action whose messages are counted, as many tests expect one message per
 * problem. FileConditions makes files or folders refuse changes for the length of a using block.
 * Some tests run a whole TestWorld instead, where the end of a frame and the quit do the flushing.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Numerics;
using Drovane.Engine.Tests.Support;
using Microsoft.Extensions.Time.Testing;
using Newtonsoft.Json.Linq;

namespace Drovane.Engine.Tests;

public class StoreTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so the random name gives each case an
    /// empty folder of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "drovane-store-tests", Guid.NewGuid().ToString("N"));

    public StoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private enum Fruit { Apple, Pear }

    /// <summary>
    /// The initialisers are the values expected when a saved member is bad. A level of 1 instead of
    /// 0 tells a kept default from a zeroed field.
    /// </summary>
    private sealed class Record
    {
        public int level = 1;
        public string name = "";
        public Dictionary<Fruit, int> counts = new();
        public Vector3 where;
    }

    [Fact]
    public void Values_of_every_shape_survive_a_new_store_on_the_same_folder()
    {
        var store = new SaveStore(_dir);
        store.Save("flag", true);
        store.Save("record", new Record { level = 4, name = "x", counts = { [Fruit.Pear] = 3 }, where = new Vector3(1, 2, 3) }, "named");
        store.Flush();

        var again = new SaveStore(_dir);
        Assert.True(again.Load("flag", false));
        var r = again.Load<Record?>("record", null, "named")!;
        Assert.Equal((4, "x", 3, new Vector3(1, 2, 3)), (r.level, r.name, r.counts[Fruit.Pear], r.where));
        // Without a file name the key is looked up in the default file, so the record saved in
        // "named" must not be found there.
        Assert.False(again.KeyExists("record"));
        Assert.True(again.KeyExists("record", "named"));
        Assert.Equal(7, again.Load("missing", 7));
    }

    [Theory]
    [InlineData("")]           // empty
    [InlineData("{\"a\": 1")]  // cut short by a hard kill
    [InlineData("not json")]
    [InlineData("[1, 2]")]     // not an object
    public void An_unreadable_file_is_kept_aside_logged_and_read_as_empty(string content)
    {
        File.WriteAllText(Path.Combine(_dir, "currencies.json"), content);
        using var log = new LogCapture();
        var store = new SaveStore(_dir);

        Assert.Equal(-1, store.Load("a", -1, "currencies"));
        // The bad file is moved aside under a new name, which frees its own name for the save and
        // flush below.
        Assert.Single(Directory.GetFiles(_dir, "currencies.json.corrupt-*"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("currencies.json"));

        store.Save("a", 2, "currencies");
        store.Flush();
        Assert.Equal(2, new SaveStore(_dir).Load("a", -1, "currencies"));
    }

    [Fact]
    public void A_value_of_the_wrong_type_reads_as_its_default_and_the_file_stays()
    {
        var store = new SaveStore(_dir);
        // The file is sound JSON and just the value has the wrong type, so it must stay in place,
        // unlike a file that does not parse.
        store.Save("count", "many");
        store.Flush();
        var again = new SaveStore(_dir);
        Assert.Equal(5, again.Load("count", 5));
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
    }

    [Fact]
    public void A_write_cut_off_before_its_rename_leaves_the_previous_file_readable()
    {
        var store = new SaveStore(_dir);
        store.Save("a", 1);
        store.Flush();
        // What a kill between the temporary write and the rename leaves behind.
        File.WriteAllText(Path.Combine(_dir, ".game.json.999.tmp"), "{\"a\": 2, \"b\"");
        Assert.Equal(1, new SaveStore(_dir).Load("a", -1));
        // The planted file carries .999. in its name and is left out here; any other .tmp file
        // would be one the store's own write left behind.
        Assert.DoesNotContain(Directory.GetFiles(_dir), f => f.EndsWith(".tmp", StringComparison.Ordinal) && !f.Contains(".999."));
    }

    /// <summary>
    /// Flattens a record into one text to compare. Counts are sorted by key so the dictionary's
    /// order cannot change the result, and a null record, the default passed to Load, becomes
    /// "none".
    /// </summary>
    private static string Describe(Record? r) => r is null
        ? "none"
        : $"level={r.level} name={r.name} counts={string.Join(",", r.counts.OrderBy(c => c.Key).Select(c => $"{c.Key}:{c.Value}"))} where={r.where.X},{r.where.Y},{r.where.Z}";

    /// <summary>
    /// Each bad part falls back alone, down to dictionary entries and vector components: an unknown
    /// key Plum is dropped while Apple:2 stays, and x 1, y "up", z 3 reads as 1,0,3. A saved value
    /// that is no object at all gives the caller's default, null.
    /// </summary>
    [Theory]
    [InlineData("{\"level\": \"abc\", \"name\": \"x\", \"counts\": {\"Pear\": 3}}", "level=1 name=x counts=Pear:3 where=0,0,0")]
    [InlineData("{\"level\": 1e400, \"name\": \"x\", \"counts\": {\"Pear\": 3}}", "level=1 name=x counts=Pear:3 where=0,0,0")]
    [InlineData("{\"level\": 4, \"name\": \"x\", \"counts\": {\"Pear\": \"many\", \"Apple\": 2}}", "level=4 name=x counts=Apple:2 where=0,0,0")]
    [InlineData("{\"level\": 4, \"counts\": {\"Plum\": 1, \"Apple\": 2}}", "level=4 name= counts=Apple:2 where=0,0,0")]
    [InlineData("{\"level\": 4, \"name\": {\"a\": 1}, \"counts\": [1]}", "level=4 name= counts= where=0,0,0")]
    [InlineData("{\"level\": 4, \"counts\": {\"Apple\": null, \"Pear\": 1e10}, \"where\": {\"x\": 1, \"y\": \"up\", \"z\": 3}}", "level=4 name= counts= where=1,0,3")]
    [InlineData("[1, 2]", "none")]
    [InlineData("\"abc\"", "none")]
    public void A_bad_member_of_a_saved_record_takes_its_default_and_the_others_keep_their_values(string saved, string expected)
    {
        File.WriteAllText(Path.Combine(_dir, "named.json"), $"{{\"record\": {saved}, \"other\": 5}}");
        using var log = new LogCapture();
        var store = new SaveStore(_dir);
        Assert.Equal(expected, Describe(store.Load<Record?>("record", null, "named")));
        // Read a second time on purpose: the result must be the same, and the count below shows
        // that the warning is not repeated.
        Assert.Equal(expected, Describe(store.Load<Record?>("record", null, "named")));
        Assert.Equal(5, store.Load("other", -1, "named"));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("\"record\" in named.json"));
        // Nothing was written over, so no copy is due yet.
        Assert.Empty(Directory.GetFiles(_dir, "named.json.corrupt-*"));
    }

    [Fact]
    public void A_file_is_copied_aside_before_a_value_that_did_not_read_is_written_over()
    {
        var path = Path.Combine(_dir, "named.json");
        const string original = "{\"record\": {\"level\": \"abc\", \"name\": \"x\"}, \"other\": 5}";
        File.WriteAllText(path, original);
        using var log = new LogCapture();
        var store = new SaveStore(_dir);
        var record = store.Load<Record?>("record", null, "named")!;

        // While the unread value stays as the file holds it, writing the file loses nothing.
        store.Save("other", 6, "named");
        store.Flush();
        Assert.Empty(Directory.GetFiles(_dir, "named.json.corrupt-*"));
        // The file has been rewritten with other as 6, yet the record went back with its unread
        // text, not with the defaults that Load handed out.
        Assert.Contains("\"abc\"", File.ReadAllText(path));

        record.level = 2;
        // This save replaces the unread value, so the flush must copy the file aside first or
        // "abc" would be lost.
        store.Save("record", record, "named");
        store.Flush();
        var copy = Assert.Single(Directory.GetFiles(_dir, "named.json.corrupt-*"));
        // Compares just the record: the earlier flush already changed other to 6 in the file, so
        // the whole copy need not match the first text.
        Assert.True(JToken.DeepEquals(JObject.Parse(original)["record"], JObject.Parse(File.ReadAllText(copy))["record"]));
        store.Save("other", 7, "named");
        store.Flush();
        // The unread value is gone from the file after the first copy, so later writes make no
        // further ones.
        Assert.Single(Directory.GetFiles(_dir, "named.json.corrupt-*"));
        Assert.Single(log.Lines, l => l.Message.Contains(Path.GetFileName(copy)));

        var again = new SaveStore(_dir);
        Assert.Equal(("level=2 name=x counts= where=0,0,0", 7), (Describe(again.Load<Record?>("record", null, "named")), again.Load("other", -1, "named")));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]   // opening it to read would wait for a writer for ever
    [InlineData("socket")] // opening it fails
    public async Task An_entry_in_a_files_place_that_cannot_be_read_is_reported_once_kept_aside_and_the_store_plays_on(string kind)
    {
        var path = Path.Combine(_dir, "currencies.json");
        // Bound for the whole test, because the using keeps the socket open until the end. For the
        // other kinds it is null and nothing is disposed.
        using var socket = kind == "socket" ? new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) : null;
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                // Gives the folder contents, so the test can check later that it was moved whole
                // and not emptied.
                File.WriteAllText(Path.Combine(path, "inside.txt"), "keep me");
                break;
            case "pipe":
                FileConditions.MakePipe(path);
                break;
            default:
                socket!.Bind(new UnixDomainSocketEndPoint(path));
                break;
        }
        using var log = new LogCapture();
        var store = new SaveStore(_dir);

        // Runs on another thread so that a blocked open can be noticed. If ten seconds pass, the
        // test opens the pipe for writing, which releases the reader, and fails instead of hanging
        // the run.
        var read = Task.Run(() => store.Load("a", -1, "currencies"));
        if (await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))) != read)
        {
            using (new FileStream(path, FileMode.Open, FileAccess.Write)) { } // lets the blocked read go
            Assert.Fail("Reading the save file blocked.");
        }
        Assert.Equal(-1, await read);
        // Lists entries of every kind, since what was set aside may be a folder, a pipe or a
        // socket and not a plain file.
        var aside = Assert.Single(Directory.GetFileSystemEntries(_dir, "currencies.json.corrupt-*"));
        if (kind == "folder") Assert.Equal("keep me", File.ReadAllText(Path.Combine(aside, "inside.txt")));

        store.Save("a", 2, "currencies");
        // Flushing again with nothing changed must neither set the new file aside nor add a
        // message to the one counted below.
        for (int i = 0; i < 3; i++) store.Flush();
        Assert.Equal(2, new SaveStore(_dir).Load("a", -1, "currencies"));
        Assert.Single(log.Lines, l => l.Message.Contains("currencies.json"));
    }

    [Fact]
    public void A_corrupt_file_that_cannot_be_moved_aside_reads_as_defaults_and_is_not_written_over_until_it_can_be()
    {
        var path = Path.Combine(_dir, "currencies.json");
        const string original = "{\"a\": 1";
        File.WriteAllText(path, original);
        using var log = new LogCapture();
        // While this holds, the file can be neither moved aside nor replaced, so the store has
        // nowhere to put the broken text and must leave it.
        using (FileConditions.Immutable(path))
        {
            for (int start = 1; start <= 2; start++)
            {
                var store = new SaveStore(_dir);
                Assert.Equal(-1, store.Load("a", -1, "currencies"));
                store.Save("a", 2, "currencies");
                store.Flush();
                Assert.False(store.IsDirty); // waits for its next change instead of trying every frame
                // Even a forced retry must not write over the text that could not be moved aside.
                store.Flush(retryFailed: true);
                // Both stores log into the same capture, so the total equals the number of starts:
                // one message from each, however often it loads, saves and flushes.
                Assert.Equal(start, log.Lines.Count(l => l.Message.Contains("currencies.json")));
            }
            Assert.Equal(original, File.ReadAllText(path));
            // The failed attempts must leave nothing beside the file, neither a copy nor a
            // temporary file.
            Assert.Equal(["currencies.json"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
        }

        // With the lock lifted, a new store can move the broken file aside when it reads it, and
        // saving works again under the old name.
        var later = new SaveStore(_dir);
        Assert.Equal(-1, later.Load("a", -1, "currencies"));
        later.Save("a", 3, "currencies");
        later.Flush();
        Assert.Equal(3, new SaveStore(_dir).Load("a", -1, "currencies"));
        Assert.Equal(original, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "currencies.json.corrupt-*"))));
    }

    [Fact]
    public void A_file_that_cannot_be_replaced_keeps_its_unread_values_and_no_copies_or_temporary_files_pile_up()
    {
        var path = Path.Combine(_dir, "named.json");
        const string original = "{\"record\": {\"level\": \"abc\", \"name\": \"x\"}}";
        File.WriteAllText(path, original);
        using var log = new LogCapture();
        // Here the text parses and one member does not read, so the trouble comes at the write:
        // the copy aside can be made, but the replacement fails. The copy must then go again, or
        // each attempt would add one.
        using (FileConditions.Immutable(path))
        {
            for (int start = 0; start < 2; start++)
            {
                var store = new SaveStore(_dir);
                var record = store.Load<Record?>("record", null, "named")!;
                record.level = 5;
                store.Save("record", record, "named");
                store.Flush();
                // Saved again so that the flush has a change to try; this second failure of the
                // same file is not logged.
                store.Save("record", record, "named");
                store.Flush();
            }
            Assert.Equal(original, File.ReadAllText(path));
            Assert.Equal(["named.json"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
            // Per start: the value that did not read, and the write that failed.
            Assert.Equal(4, log.Lines.Count(l => l.Message.Contains("named.json")));
            // One error for each of the two starts, although each start fails to write twice.
            Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error));
        }
    }

    [Fact]
    public void Files_kept_aside_at_the_same_moment_get_names_of_their_own()
    {
        // This clock stands still unless it is advanced, so all three files are set aside at the
        // same instant and a name made from the time alone would collide.
        var clock = new FakeTimeProvider(DateTimeOffset.FromUnixTimeMilliseconds(1_800_000_000_000));
        var path = Path.Combine(_dir, "currencies.json");
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(path, $"broken {i}");
            // The load moves the broken file aside, which frees the path for the next round.
            Assert.Equal(-1, new SaveStore(_dir, clock).Load("a", -1, "currencies"));
        }
        var kept = Directory.GetFiles(_dir, "currencies.json.corrupt-*").Select(File.ReadAllText).Order();
        Assert.Equal(["broken 0", "broken 1", "broken 2"], kept);
    }

    [Fact]
    public void A_save_folder_that_is_a_file_is_reported_once_and_the_changes_wait_for_it()
    {
        var folder = Path.Combine(_dir, "saves");
        File.WriteAllText(folder, "not a folder");
        using var log = new LogCapture();
        // The path exists but is no folder, so neither reading nor writing can work below it; the
        // store must still open and answer with defaults.
        var store = new SaveStore(folder);
        Assert.Equal(-1, store.Load("a", -1, "currencies"));
        store.Save("a", 2, "currencies");
        store.Save("b", 3);
        store.Flush();
        // Two changed files are unwritten, but after the failure they no longer count as dirty.
        // They wait for a new change or for a flush with retryFailed.
        Assert.False(store.IsDirty);
        store.Save("a", 4, "currencies");
        store.Flush(retryFailed: true);
        // Covers the opening, the load and both flushes: one cause gives one line, although two
        // files are affected.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal("not a folder", File.ReadAllText(folder));

        File.Delete(folder);
        // A new change in currencies makes that file due again. The plain flush writes it alone,
        // so b, which waits in the other file, is not on the disk yet.
        store.Save("a", 5, "currencies");
        store.Flush();
        Assert.False(new SaveStore(folder).KeyExists("b"));
        // Picks up the files whose last write failed without a new change, which brings b to the
        // disk.
        store.Flush(retryFailed: true);
        var again = new SaveStore(folder);
        Assert.Equal((5, 3), (again.Load("a", -1, "currencies"), again.Load("b", -1)));
    }

    [Fact]
    public void A_write_that_fails_is_reported_once_and_tried_again_with_the_next_change_and_at_quit()
    {
        using var w = TestWorld.Create(_ => { });
        var folder = w.World.Saves.Folder;
        using var log = new LogCapture();
        using (FileConditions.Immutable(folder))
        {
            w.World.Saves.Save("k", 1);
            // Each frame ends with a flush, so thirty of them would log up to thirty errors if the
            // failed write were tried and reported every time.
            w.StepFrames(30);
            w.World.Saves.Save("k", 2);
            w.StepFrames(30);
            Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("game.json"));
            Assert.Single(log.Lines);
            Assert.Empty(Directory.GetFileSystemEntries(folder));
        }
        // The folder takes writes again here, but nothing has changed since, so it is the quit
        // that has to retry the waiting file with its latest value, 2.
        w.World.Quit();
        Assert.Equal(2, new SaveStore(folder).Load("k", -1));
    }

    [Fact]
    public void Temporary_files_of_unfinished_writes_are_removed_at_the_next_start()
    {
        int ended = FileConditions.EndedProcessId();
        var saves = Directory.CreateDirectory(Path.Combine(_dir, "saves")).FullName;
        // A temporary file's name carries the file it is for and the id of the process that wrote
        // it, as in .game.json.1234.tmp. The store judges by that id whether the write can still
        // be going on.
        void Temp(string folder, string name, int pid) => File.WriteAllText(Path.Combine(folder, $".{name}.{pid}.tmp"), "{\"a\": 2, \"b\"");
        Temp(saves, "game.json", ended);
        Temp(saves, "currencies.json", Environment.ProcessId); // a process of the same id before this one
        Temp(saves, "drop_zones.json", 1);                     // a process still running may still be writing it
        File.WriteAllText(Path.Combine(saves, ".notes.tmp"), "not the game's");
        Temp(_dir, "prefs.json", ended);
        Temp(_dir, "remote-config.json", ended);               // not the preference store's own

        // Opening the store does the cleaning, so the instance itself is not needed.
        _ = new SaveStore(saves);
        _ = new PreferenceStore(Path.Combine(_dir, "prefs.json"));

        Assert.Equal([".drop_zones.json.1.tmp", ".notes.tmp"], Directory.GetFiles(saves).Select(Path.GetFileName).Order());
        // The folder is shared with other files, so the preference store clears leftovers of its
        // own file name and leaves the rest, even those of an ended process.
        Assert.Equal([$".remote-config.json.{ended}.tmp"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("sub/file")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b")]
    [InlineData(".hidden")]
    public void File_names_that_could_leave_the_data_folder_are_refused(string name)
    {
        var store = new SaveStore(_dir);
        // The name is refused at the call itself, before any flush, so a bad name does not enter
        // the pending changes.
        Assert.Throws<ArgumentException>(() => store.Save("k", 1, name));
        Assert.Throws<ArgumentException>(() => store.DeleteDirectory(name));
    }

    [Fact]
    public void DeleteAll_removes_the_key_the_folder_and_the_file_of_that_name()
    {
        var store = new SaveStore(_dir);
        // The same name is used as a key in the default file, as a file and, below, as a folder.
        // DeleteAll has to clear all three.
        store.Save("drop_zones", 1);
        store.Save("drop_zones", 2, "drop_zones");
        store.Flush();
        Directory.CreateDirectory(Path.Combine(_dir, "drop_zones"));

        store.DeleteAll("drop_zones");
        // The second store reads the disk, so the deletions have to be flushed before it opens.
        store.Flush();

        var again = new SaveStore(_dir);
        Assert.False(again.KeyExists("drop_zones"));
        Assert.False(again.FileExists("drop_zones"));
        Assert.False(again.DirectoryExists("drop_zones"));
    }

    [Fact]
    public void Preferences_keep_ints_floats_and_texts_across_instances()
    {
        var path = Path.Combine(_dir, "prefs.json");
        var prefs = new PreferenceStore(path);
        prefs.SetInt("Checkout1", 1);
        prefs.SetFloat("volume", 0.5f);
        prefs.SetString("id", "abc");
        prefs.Save();
        var again = new PreferenceStore(path);
        Assert.Equal((1, 0.5f, "abc"), (again.GetInt("Checkout1"), again.GetFloat("volume"), again.GetString("id")));
        // Checked on the same instance without a save: the deletion shows in memory at once.
        again.DeleteKey("Checkout1");
        Assert.False(again.HasKey("Checkout1"));
    }

    [Fact]
    public void A_world_writes_its_stores_at_the_end_of_the_frame()
    {
        using var w = TestWorld.Create(_ => { });
        w.World.Saves.Save("k", 3);
        // Save changes memory alone; the file appears when the frame ends.
        Assert.False(File.Exists(Path.Combine(w.World.DataPath, "saves", "game.json")));
        w.StepFrames(1);
        Assert.True(File.Exists(Path.Combine(w.World.DataPath, "saves", "game.json")));
    }
    public enum Locked { DataFolder, SaveFolder, Both }

    [Theory]
    [InlineData(Locked.DataFolder)]
    [InlineData(Locked.SaveFolder)]
    [InlineData(Locked.Both)]
    public void A_world_whose_stores_cannot_write_says_so_once_and_plays_on(Locked locked)
    {
        using var w = TestWorld.Create(_ => { });
        // Reading Saves opens the store and makes its folder while that is still possible. Done
        // after the lock, it would fail for another reason than the one tested.
        var saves = w.World.Saves.Folder;
        int raised = 0;
        w.World.UnsavedProgress.NotKept += () => raised++;
        using var log = new LogCapture();
        var undo = new List<IDisposable>();
        // Each condition leaves out the one case that does not concern it, so Both passes the two
        // of them and takes both locks.
        if (locked != Locked.SaveFolder) undo.Add(FileConditions.Immutable(w.World.DataPath));
        if (locked != Locked.DataFolder) undo.Add(FileConditions.Immutable(saves));
        try
        {
            Assert.False(w.World.UnsavedProgress.IsNotKept);
            // Twenty rounds of changes to three files, three frames each, give plenty of failing
            // writes; the event and the log must still speak once.
            for (int i = 0; i < 20; i++)
            {
                w.World.Saves.Save("k", i);
                w.World.Saves.Save("k", i, "other");
                w.World.Prefs.SetInt("k", i);
                w.StepFrames(3);
            }
            w.World.Quit();
        }
        finally
        {
            // Undone in reverse order and inside finally, so a failed assertion does not leave
            // locked folders behind that could not be deleted.
            for (int i = undo.Count - 1; i >= 0; i--) undo[i].Dispose();
        }
        Assert.True(w.World.UnsavedProgress.IsNotKept);
        Assert.Equal(1, raised);
        Assert.Single(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_save_folder_that_cannot_be_made_tells_the_world_at_once()
    {
        using var w = TestWorld.Create(_ => { });
        // Put in place before Saves is first used, so the folder cannot be made when the store
        // opens.
        File.WriteAllText(Path.Combine(w.World.DataPath, "saves"), "in the way");
        using var log = new LogCapture();
        // The first use alone must report the failure: no save is made and no frame is stepped.
        _ = w.World.Saves;
        Assert.True(w.World.UnsavedProgress.IsNotKept);
        Assert.Single(log.Lines);
    }
}
