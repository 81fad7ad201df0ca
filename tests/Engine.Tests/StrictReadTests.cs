/*
 * Checks which texts StrictJsonTree accepts, and what the stores return when a saved value has the
 * wrong type, is out of range or is too large. The record tests take the sound text, swap one
 * member for a wrong value, and expect that member at its default, the others as saved, one short
 * warning, and a copy of the file before it is replaced. Plain values and preferences are held to
 * the same fallback. The last tests count the bytes a load allocates on the calling thread, so the
 * load has to run there, inside the measured action.
 */
using System.Numerics;
using Drovane.Engine.Tests.Support;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Drovane.Engine.Tests;

/// <summary>Saved values are strict JSON, read member by member into their types; sizes are bounded before parsing.</summary>
[Collection(RunsAlone.Name)]
public class StrictReadTests : IDisposable
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "drovane-strict-tests", Guid.NewGuid().ToString("N"));

    public StrictReadTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("{\"a\": 0500}")]        // octal to a lax reader
    [InlineData("{\"a\": 0x1F}")]        // hex
    [InlineData("{\"a\": 01}")]
    [InlineData("{\"a\": -}")]
    [InlineData("{\"a\": +1}")]
    [InlineData("{\"a\": .5}")]
    [InlineData("{\"a\": NaN}")]
    [InlineData("{\"a\": Infinity}")]
    [InlineData("[1")]                   // cut short
    [InlineData("{\"a\": 1")]
    [InlineData("{\"a\": [1, 2]")]
    [InlineData("{\"a\": 1,}")]          // trailing comma
    [InlineData("[1,]")]
    [InlineData("{'a': 1}")]             // single quotes
    [InlineData("{a: 1}")]               // bare name
    [InlineData("{\"a\": 1} // note")]   // comment
    [InlineData("{\"a\": 1} {\"b\": 2}")] // two values
    [InlineData("{\"a\": \"\\ud800\"}")] // half a character
    [InlineData("")]
    [InlineData("   ")]
    public void Text_that_is_not_strict_json_is_refused_with_where_not_what(string text)
    {
        Assert.False(StrictJsonTree.TryParse(text, out var root, out var error));
        // A failed parse hands back no tree, so a caller cannot go on with the part read before
        // the fault.
        Assert.Null(root);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.True(error!.Length < 300);
    }

    [Theory]
    [InlineData("{\"a\": 12}", "12", JTokenType.Integer)]
    [InlineData("{\"a\": -0}", "0", JTokenType.Integer)]
    [InlineData("{\"a\": 1.5e3}", "1500.0", JTokenType.Float)]
    [InlineData("{\"a\": 1e400}", "1e400", JTokenType.Raw)] // beyond every number type: kept as written
    [InlineData("{\"a\": 123456789012345678901234567890}", "123456789012345678901234567890", JTokenType.Integer)]
    [InlineData("\uFEFF{\"a\": \"x\"}", "\"x\"", JTokenType.String)]
    [InlineData("{\"a\": 1, \"a\": 2}", "2", JTokenType.Integer)] // the last of a name given twice stands
    [InlineData("{\"a\": \"2026-12-29T10:00:00Z\"}", "\"2026-12-29T10:00:00Z\"", JTokenType.String)] // texts stay texts
    public void Strict_json_reads_as_its_text_says(string text, string member, JTokenType type)
    {
        Assert.True(StrictJsonTree.TryParse(text, out var root, out _));
        Assert.Equal(type, root!["a"]!.Type);
        // Compares the written form, which shows what parsing kept: 1.5e3 comes back as 1500.0,
        // the 30-digit integer keeps each digit although it exceeds a long, and the date text is
        // not turned into a date.
        Assert.Equal(member, root["a"]!.ToString(Formatting.None));
    }

    [Fact]
    public void A_member_named_twice_is_refused_where_names_must_be_unique_and_nesting_is_bounded()
    {
        // The repeated name sits in an inner object, so the check has to reach below the root.
        // Without uniqueNames the last value would stand.
        Assert.False(StrictJsonTree.TryParse("{\"b\": {\"a\": 1, \"a\": 2}}", out _, out var error, uniqueNames: true));
        Assert.Contains("\"a\"", error);
        // Sixty-four open arrays are the deepest that is accepted; the next line adds one more and
        // is refused.
        Assert.True(StrictJsonTree.TryParse(new string('[', 64) + new string(']', 64), out _, out _));
        Assert.False(StrictJsonTree.TryParse(new string('[', 65) + new string(']', 65), out _, out _));
        // Length alone does not make a number invalid: all 5000 digits must come back unchanged.
        var huge = new string('7', 5000);
        Assert.True(StrictJsonTree.TryParse("[" + huge + "]", out var root, out _));
        Assert.Equal(huge, root![0]!.ToString(Formatting.None));
    }

    private enum Fruit { Apple, Pear }

    /// <summary>
    /// Each default differs from the value in Sound, so the description tells a member that fell
    /// back from one that was read. Most are not zero or empty either, which also tells a kept
    /// default from a cleared field. A new field needs a differing value in Sound and a place in
    /// Describe.
    /// </summary>
    private sealed class Crate
    {
        public int level = 1;
        public long ticks = 5;
        public float speed = 2.5f;
        public bool open = true;
        public string label = "crate";
        public Fruit fruit = Fruit.Pear;
        public List<string> tags = new();
        public Dictionary<Fruit, int> counts = new();
        public Vector3 where = new(1, 2, 3);
        public DateTime when = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        public int kept = 0;
    }

    // Past the length a lax reader takes as a number at all.
    private static readonly string Digits400 = "9" + new string('0', 399);

    // Every kind of value the saves hold, each given what it is not.
    public static TheoryData<string, string> WrongValues => new()
    {
        // member, what it is given
        { "level", "{}" }, { "level", "[]" }, { "level", "\"7\"" }, { "level", "true" }, { "level", "2.5" }, { "level", "4294967296" },
        { "level", Digits400 }, { "level", "1e400" }, { "level", "-2147483649" },
        { "ticks", "{}" }, { "ticks", "9223372036854775808" }, { "ticks", "\"1\"" },
        { "speed", "{}" }, { "speed", "1e39" }, { "speed", "1e400" }, { "speed", "\"fast\"" }, { "speed", "[1]" },
        { "open", "{}" }, { "open", "1" }, { "open", "\"true\"" }, { "open", "[]" },
        { "label", "{}" }, { "label", "[\"a\"]" },
        { "fruit", "\"plum\"" }, { "fruit", "{}" }, { "fruit", "7000000000" }, { "fruit", "\"" + new string('p', 300) + "\"" },
        { "tags", "{}" }, { "tags", "\"a\"" }, { "tags", "7" },
        { "counts", "[]" }, { "counts", "7" },
        { "where", "[1, 2, 3]" }, { "where", "\"up\"" },
        { "when", "{}" }, { "when", "\"soon\"" }, { "when", "12" },
    };

    /// <summary>
    /// Each member has a readable value, so whatever goes wrong in a case comes from the one
    /// swapped in. The speed is written as the integer 3, which a float accepts, while a level of
    /// 2.5 is refused for an int.
    /// </summary>
    private const string Sound = "{\"level\": 4, \"ticks\": 6, \"speed\": 3, \"open\": false, \"label\": \"box\", \"fruit\": \"Apple\", "
        + "\"tags\": [\"x\"], \"counts\": {\"Apple\": 2}, \"where\": {\"x\": 4, \"y\": 5, \"z\": 6}, \"when\": \"2026-02-02T00:00:00Z\", \"kept\": 9}";

    /// <summary>
    /// The date is taken in UTC so the machine's time zone cannot move it to another day. The
    /// counts are not sorted, which holds as long as the sound record has a single entry.
    /// </summary>
    private static string Describe(Crate c) =>
        $"level={c.level} ticks={c.ticks} speed={c.speed} open={c.open} label={c.label} fruit={c.fruit} tags={string.Join(",", c.tags)} "
        + $"counts={string.Join(",", c.counts.Select(kv => $"{kv.Key}:{kv.Value}"))} where={c.where.X},{c.where.Y},{c.where.Z} "
        + $"when={c.when.ToUniversalTime():yyyy-MM-dd} kept={c.kept}";

    [Theory]
    [MemberData(nameof(WrongValues))]
    public void A_member_of_a_wrong_type_or_out_of_range_takes_its_default_the_rest_stands_and_the_file_is_copied_aside_before_it_is_replaced(string member, string wrong)
    {
        Assert.True(StrictJsonTree.TryParse(Sound, out var record, out _));
        // The wrong value must itself be strict JSON. The case then tests the conversion of one
        // member and not the refusal of a whole file.
        Assert.True(StrictJsonTree.TryParse(wrong, out var given, out _));
        record![member] = given;
        var text = record.ToString(Formatting.None);
        var path = Path.Combine(_dir, "crates.json");
        File.WriteAllText(path, "{\"crate\": " + text + "}");
        using var log = new LogCapture();
        var store = new SaveStore(_dir);

        var crate = store.Load<Crate?>("crate", null, "crates");

        // What a whole sound record reads, with the one member at the default a new record has.
        var expected = JsonConvert.DeserializeObject<Crate>(Sound, JsonConventions.Create())!;
        // Copies the default from a new Crate by reflection, so the expectation follows the
        // initialisers. The member name must be that of a public field. For level 2.5 the expected
        // record has level 1 and the rest of Sound.
        typeof(Crate).GetField(member)!.SetValue(expected, typeof(Crate).GetField(member)!.GetValue(new Crate()));
        Assert.NotNull(crate);
        Assert.Equal(Describe(expected), Describe(crate!));
        var line = Assert.Single(log.Lines, l => l.Message.Contains("\"crate\" in crates.json"));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains($"\"{member}\"", line.Message);
        // The 400-digit level alone would break this bound, so the message cannot quote the whole
        // value.
        Assert.True(line.Message.Length < 400);

        // Changes the record so that saving it writes over the member that did not read, which is
        // what makes the copy due.
        crate!.kept = 10;
        store.Save("crate", crate, "crates");
        store.Flush();
        var copy = Assert.Single(Directory.GetFiles(_dir, "crates.json.corrupt-*"));
        // The copy must still hold the wrong value as it was saved; the file itself now has the
        // default in its place.
        Assert.Contains(given!.ToString(Formatting.None), File.ReadAllText(copy));
        // The replaced file must read in a new store with the changed member.
        Assert.Equal(10, new SaveStore(_dir).Load<Crate?>("crate", null, "crates")!.kept);
    }

    public static TheoryData<string, string> WrongPlainValues => new()
    {
        // the type asked for, the saved value
        { "bool", "{}" }, { "bool", "[]" }, { "bool", "1" }, { "bool", "\"yes\"" },
        { "int", "{}" }, { "int", "[]" }, { "int", "4294967296" }, { "int", Digits400 }, { "int", "1.5" }, { "int", "\"3\"" }, { "int", "1e400" },
        { "long", "{}" }, { "long", "9223372036854775808" }, { "long", "true" },
        { "float", "{}" }, { "float", "1e39" }, { "float", "\"1\"" },
        { "string", "{}" }, { "string", "[1]" },
        { "list", "{}" }, { "list", "\"a\"" },
        { "vector", "[]" }, { "vector", "7" },
    };

    [Theory]
    [MemberData(nameof(WrongPlainValues))]
    public void A_plain_value_of_a_wrong_type_reads_as_the_default_without_throwing(string type, string saved)
    {
        File.WriteAllText(Path.Combine(_dir, "game.json"), "{\"v\": " + saved + ", \"other\": 5}");
        using var log = new LogCapture();
        var store = new SaveStore(_dir);
        // Maps the type's name in the test data to a typed load and turns the result into text, so
        // one theory can cover types that need different calls. The bool default is true, so a
        // failed value read as false would show.
        string read = type switch
        {
            "bool" => store.Load("v", true).ToString(),
            "int" => store.Load("v", -1).ToString(),
            "long" => store.Load("v", -1L).ToString(),
            "float" => store.Load("v", -1f).ToString(),
            "string" => store.Load("v", "none"),
            "list" => store.Load<List<int>?>("v", null) is null ? "none" : "a list",
            _ => store.TryLoad<Vector3>("v", out _) ? "a vector" : "none",
        };
        // The defaults passed above, as text: the three number types all print -1, and the list
        // and the vector report that there was no value.
        Assert.Equal(type switch { "bool" => "True", "string" or "list" or "vector" => "none", _ => "-1" }, read);
        // A bad value must not cost its neighbour in the same file.
        Assert.Equal(5, store.Load("other", 0));
        Assert.Single(log.Lines, l => l.Message.Contains("\"v\" in game.json"));
    }

    [Fact]
    public void Preferences_of_a_wrong_type_read_as_their_defaults()
    {
        var path = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(path, "{\"i\": {}, \"f\": [], \"s\": {\"a\": 1}, \"ok\": 3}");
        var prefs = new PreferenceStore(path);
        // The three bad values give the defaults passed in, and ok still reads 3, so the file was
        // not discarded for them.
        Assert.Equal((7, 1.5f, "x", 3), (prefs.GetInt("i", 7), prefs.GetFloat("f", 1.5f), prefs.GetString("s", "x"), prefs.GetInt("ok")));
    }

    // Measured on this thread only: what a read of the file allocates, against what the bad value holds.
    private static long Allocated(Action read)
    {
        // The counter runs up over the thread's life and a collection does not lower it, so the
        // difference is what the action allocated, including memory already freed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        read();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_save_file_over_the_cap_is_refused_whole_before_it_is_read_and_kept_aside()
    {
        const int size = 50_000_000;
        var path = Path.Combine(_dir, "big.json");
        // The block closes the file before the load, so the whole text is on the disk when its
        // size is judged.
        using (var writer = new StreamWriter(path))
        {
            writer.Write("{\"money\": \"");
            writer.Write(new string('x', size));
            writer.Write("\"}");
        }
        using var log = new LogCapture();
        var store = new SaveStore(_dir);
        int read = 0;
        long bytes = Allocated(() => read = store.Load("money", -1, "big"));

        _output.WriteLine($"reading a save file with a {size:N0}-character member allocated {bytes:N0} bytes");
        Assert.Equal(-1, read);
        // The bound is 1,048,576 bytes against more than 50,000,000 in the file, so the load
        // cannot have taken the contents into memory before refusing them.
        Assert.InRange(bytes, 0, 1 << 20);
        Assert.Single(log.Lines, l => l.Message.Contains("big.json") && l.Message.Contains("over the cap"));
        // The file set aside must be whole: the quotes and the name around the member make it
        // longer than the member alone.
        Assert.True(new FileInfo(Assert.Single(Directory.GetFiles(_dir, "big.json.corrupt-*"))).Length > size);
    }

    [Fact]
    public void A_large_member_of_a_wrong_type_under_the_cap_fails_within_a_small_multiple_of_its_size()
    {
        const int size = 4_000_000;
        File.WriteAllText(Path.Combine(_dir, "big.json"), "{\"money\": \"" + new string('x', size) + "\", \"ticket\": 3}");
        using var log = new LogCapture();
        var store = new SaveStore(_dir);
        int money = 0;
        // The file read and parsed once: its bytes, then the text as UTF-16.
        long first = Allocated(() => money = store.Load("money", -1, "big"));
        Assert.Equal(-1, money);
        // The lower bound shows that this load did read the file. The upper one is 16,000,000
        // bytes: about 4,000,000 for the file's bytes and 8,000,000 for the text at two bytes a
        // character, with some room left.
        Assert.InRange(first, size, 4L * size);
        // The failed conversion itself allocates next to nothing: the value is never quoted.
        long again = Allocated(() => money = store.Load("money", -1, "big"));
        Assert.Equal(-1, money);
        _output.WriteLine($"a {size:N0}-character member read as a number: {first:N0} bytes with the file's read, {again:N0} bytes read again");
        // At most 65,536 bytes, far below the value's size, so the second load neither reads the
        // file again nor copies the text.
        Assert.InRange(again, 0, 64 << 10);
        Assert.Equal(3, store.Load("ticket", 0, "big"));
        // Two failed loads of the same value leave one warning, and its length shows that the text
        // is not quoted in it.
        var line = Assert.Single(log.Lines, l => l.Message.Contains("\"money\" in big.json"));
        Assert.True(line.Message.Length < 300);
    }
}
