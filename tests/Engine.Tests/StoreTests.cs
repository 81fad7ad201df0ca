using System.Numerics;
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

public class StoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "drovane-store-tests", Guid.NewGuid().ToString("N"));

    public StoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private enum Fruit { Apple, Pear }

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
        Assert.DoesNotContain(Directory.GetFiles(_dir), f => f.EndsWith(".tmp", StringComparison.Ordinal) && !f.Contains(".999."));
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
        Assert.Throws<ArgumentException>(() => store.Save("k", 1, name));
        Assert.Throws<ArgumentException>(() => store.DeleteDirectory(name));
    }

    [Fact]
    public void DeleteAll_removes_the_key_the_folder_and_the_file_of_that_name()
    {
        var store = new SaveStore(_dir);
        store.Save("drop_zones", 1);
        store.Save("drop_zones", 2, "drop_zones");
        store.Flush();
        Directory.CreateDirectory(Path.Combine(_dir, "drop_zones"));

        store.DeleteAll("drop_zones");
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
        again.DeleteKey("Checkout1");
        Assert.False(again.HasKey("Checkout1"));
    }

    [Fact]
    public void A_world_writes_its_stores_at_the_end_of_the_frame()
    {
        using var w = TestWorld.Create(_ => { });
        w.World.Saves.Save("k", 3);
        Assert.False(File.Exists(Path.Combine(w.World.DataPath, "saves", "game.json")));
        w.StepFrames(1);
        Assert.True(File.Exists(Path.Combine(w.World.DataPath, "saves", "game.json")));
    }
}
