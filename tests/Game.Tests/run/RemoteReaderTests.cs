/*
 * Feeds remote config text that is malformed, partly wrong or far too large, and checks that it is
 * refused with a short log line while good values beside it still read. Some tests place text in
 * RemoteConfigService.Current and read it through RemoteManager; the others write a file and call
 * ReadFile. Listen records the warnings and Allocated measures the memory, so a refusal has to be
 * cheap as well as brief. The log event is static, so tests detach in a finally block before they
 * count lines.
 */
using Drovane.Engine;
using Drovane.Game.Tests.Support;
using TalpexSdk.Platform;
using Xunit.Abstractions;

namespace Drovane.Game.Tests;

/// <summary>Remote values are strict JSON, bounded before they are parsed, and a tuning record is taken whole or not at all.</summary>
public class RemoteReaderTests(ITestOutputHelper output)
{
    /// <summary>
    /// One whole number, one fraction and one enum, with defaults of 7, 1.5 and Money. The good
    /// record in the test uses 3, 2 and GoldBar, so values that were read cannot be mistaken for
    /// defaults.
    /// </summary>
    private sealed class Tuning : Settings
    {
        public int count = 7;
        public float speed = 1.5f;
        public CurrencyType currency = CurrencyType.Money;
    }

    /// <summary>
    /// Keeps messages of Warning and above only. The lock guards the list if messages are written
    /// from more than one thread; tests call stop before they look through it.
    /// </summary>
    private static List<string> Listen(out Action stop)
    {
        var lines = new List<string>();
        void OnWritten(LogLevel level, string message)
        {
            if (level >= LogLevel.Warning) lock (lines) lines.Add(message);
        }
        Log.Written += OnWritten;
        stop = () => Log.Written -= OnWritten;
        return lines;
    }

    /// <summary>
    /// Forms that a lenient parser might let through, such as leading zeros, hex, a trailing comma,
    /// bare names, comments and NaN, besides text that is cut off. "[1" appears twice to show that
    /// asking for a plain object is no way round the check.
    /// </summary>
    public static TheoryData<string, string> NotJson => new()
    {
        // the value's text, the type asked for
        { "0500", "int" },
        { "0x1F", "int" },
        { "[1", "list" },
        { "[1,]", "list" },
        { "[1", "untyped" },
        { "{\"count\": 1", "record" },
        { "{\"count\": 01}", "record" },
        { "{count: 1}", "record" },
        { "{\"count\": 1} // set by hand", "record" },
        { "NaN", "float" },
    };

    [Theory]
    [MemberData(nameof(NotJson))]
    public void A_value_that_is_not_strict_json_is_refused_with_one_line(string text, string type)
    {
        using var world = new SceneWorld();
        // A key of its own: a refusal is told once per run and key.
        var key = $"v {type} {text}";
        RemoteConfigService.Current.SetDefaults(new Dictionary<string, string> { [key] = text });
        var lines = Listen(out var stop);
        bool read;
        try
        {
            // The type names match the second column of NotJson; "record" falls to the last arm,
            // which reads through the settings method.
            read = type switch
            {
                "int" => RemoteManager.TryGetRemoteObject<int>(key, out _),
                "float" => RemoteManager.TryGetRemoteObject<float>(key, out _),
                "list" => RemoteManager.TryGetRemoteObject<List<int>>(key, out _),
                "untyped" => RemoteManager.TryGetRemoteObject<object>(key, out _),
                _ => RemoteManager.TryGetRemoteSoObject<Tuning>(key, out _),
            };
        }
        finally { stop(); }
        Assert.False(read);
        // The log shortens long keys, so the key goes through the same Shorten call with the same
        // limit of 40 before it is looked for.
        Assert.Single(lines, l => l.Contains($"\"{StrictJsonTree.Shorten(key, 40)}\"") && l.Contains("not JSON"));
    }

    /// <summary>
    /// 4294967296 is 2 to the power 32 and does not fit an int, and 1e39 is beyond float's largest
    /// value of about 3.4e38. The other rows have a wrong type, an unknown currency, a repeated
    /// member or a list in place of the record. Good members beside the bad one must not come
    /// through.
    /// </summary>
    public static TheoryData<string> PartlyWrongRecords => new()
    {
        "{\"count\": 4294967296, \"speed\": 2}",
        "{\"count\": 3, \"speed\": \"fast\"}",
        "{\"count\": 3, \"speed\": 1e39}",
        "{\"count\": 3, \"currency\": \"sapphire\"}",
        "{\"count\": 3, \"currency\": {}}",
        "{\"count\": 3, \"count\": 4}",
        "[3]",
    };

    [Theory]
    [MemberData(nameof(PartlyWrongRecords))]
    public void A_tuning_record_with_one_bad_member_is_refused_whole(string text)
    {
        using var world = new SceneWorld();
        // The good record is set in the same call, so its success shows that the refusal of
        // "tuning" concerns that text and not the set-up.
        RemoteConfigService.Current.SetDefaults(new Dictionary<string, string> { ["tuning"] = text, ["sound"] = "{\"count\": 3, \"speed\": 2, \"currency\": \"gold_bar\"}" });
        var lines = Listen(out var stop);
        try
        {
            Assert.False(RemoteManager.TryGetRemoteSoObject<Tuning>("tuning", out var refused));
            Assert.Null(refused);
            // The general reader must refuse the record as well. Together the two reads still have
            // to leave one log line.
            Assert.False(RemoteManager.TryGetRemoteObject<Tuning>("tuning", out _));
            Assert.True(RemoteManager.TryGetRemoteSoObject<Tuning>("sound", out var sound));
            Assert.Equal((3, 2f, CurrencyType.GoldBar), (sound!.count, sound.speed, sound.currency));
        }
        finally { stop(); }
        // Once per run, however many read it.
        var line = Assert.Single(lines, l => l.Contains("\"tuning\""));
        Assert.True(line.Length < 300);
    }

    /// <summary>
    /// Counts bytes allocated by the calling thread while the action runs. The count only grows, so
    /// a garbage collection does not lower it, but work done on other threads is missed. Build
    /// large inputs before the call, or they are counted too.
    /// </summary>
    private static long Allocated(Action read)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        read();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_50_mb_remote_value_is_refused_whole_within_a_bounded_allocation()
    {
        const int size = 50_000_000;
        using var world = new SceneWorld();
        // Well-formed brackets around 50 million digits, so size is the ground for refusal.
        var huge = "[" + new string('1', size) + "]";
        RemoteConfigService.Current.SetDefaults(new Dictionary<string, string> { ["xp_data"] = huge, ["twelve"] = "12" });
        var lines = Listen(out var stop);
        bool read = true;
        long bytes;
        try
        {
            bytes = Allocated(() => read = RemoteManager.TryGetRemoteObject<List<int>>("xp_data", out _));
            Assert.False(read);
            // Even a string, which would need no conversion, is refused: the cap holds whatever
            // type is asked for.
            bytes += Allocated(() => read = RemoteManager.TryGetRemoteObject<string>("xp_data", out _));
            Assert.False(read);
            Assert.True(RemoteManager.TryGetRemoteObject<int>("twelve", out var twelve) && twelve == 12);
        }
        finally { stop(); }
        output.WriteLine($"reading a {size:N0}-character remote value twice allocated {bytes:N0} bytes");
        // 64 << 10 is 65,536 bytes for both reads together; a single copy of the text would take
        // about 100 million, at two bytes a character.
        Assert.InRange(bytes, 0, 64 << 10);
        var line = Assert.Single(lines, l => l.Contains("\"xp_data\""));
        Assert.Contains("over the cap", line);
        Assert.True(line.Length < 300);
    }

    [Fact]
    public void A_value_under_the_cap_that_does_not_convert_fails_within_a_small_multiple_of_its_size()
    {
        // Valid JSON below the cap, but its one element is text where an int is needed. The budget
        // of 4 bytes a character covers 1 million bytes of UTF-8 and 2 million of UTF-16, with
        // about 1 million to spare.
        const int size = 1_000_000;
        using var world = new SceneWorld();
        RemoteConfigService.Current.SetDefaults(new Dictionary<string, string> { ["quests"] = "[\"" + new string('q', size) + "\"]" });
        var lines = Listen(out var stop);
        bool read = true;
        long bytes;
        try { bytes = Allocated(() => read = RemoteManager.TryGetRemoteObject<List<int>>("quests", out _)); }
        finally { stop(); }
        output.WriteLine($"a {size:N0}-character remote value that does not convert allocated {bytes:N0} bytes");
        Assert.False(read);
        // Its UTF-8 bytes and its text once, never a message quoting it.
        Assert.InRange(bytes, 0, 4L * size);
        // A message that quoted the value would run to a million characters, so the length limit
        // catches it.
        Assert.True(Assert.Single(lines, l => l.Contains("\"quests\"")).Length < 300);
    }

    [Fact]
    public void A_50_mb_value_in_the_remote_file_is_refused_there_and_the_other_values_stay()
    {
        // One huge value is a string and the other a number inside a list, so the cap is tried on
        // both shapes, with good values before, between and after them.
        const int size = 50_000_000, list = 10_000_000;
        var path = Path.Combine(TestGame.NewDataFolder(), RemoteConfigService.FileName);
        // Written in pieces, and closed by the end of the block so that the length and the read
        // below see the whole file.
        using (var writer = new StreamWriter(path))
        {
            writer.Write("{\"twelve\": 12, \"quests\": \"");
            writer.Write(new string('q', size));
            writer.Write("\", \"list\": [1, 2.5, {\"a\": true}], \"economy_data\": [");
            writer.Write(new string('7', list));
            writer.Write("], \"mail\": \"help@drovane.example\"}");
        }
        long fileBytes = new FileInfo(path).Length;
        var lines = Listen(out var stop);
        Dictionary<string, string>? values = null;
        long bytes;
        try { bytes = Allocated(() => values = RemoteConfigService.ReadFile(path)); }
        finally
        {
            stop();
            File.Delete(path);
        }
        // The range checked below starts at the file's size and allows 4 << 20, or 4,194,304
        // bytes, on top. Even the smaller huge value would need about 20 million bytes as text, so
        // making either into a string fails the test.
        output.WriteLine($"reading a {fileBytes:N0}-byte remote file with a {size:N0}-character value allocated {bytes:N0} bytes");

        // Sorted because a dictionary promises no order. The oversized keys must be missing
        // altogether.
        Assert.Equal(["list", "mail", "twelve"], values!.Keys.Order());
        // Values are kept as JSON text written afresh, so the spaces inside the list are gone.
        Assert.Equal(("12", "[1,2.5,{\"a\":true}]"), (values["twelve"], values["list"]));
        // The file's bytes once; neither huge value is ever made into text.
        Assert.InRange(bytes, fileBytes, fileBytes + (4 << 20));
        Assert.Single(lines, l => l.Contains("\"quests\"") && l.Contains("over the cap"));
        Assert.Single(lines, l => l.Contains("\"economy_data\"") && l.Contains("over the cap"));
        Assert.All(lines, l => Assert.True(l.Length < 300));
    }

    [Fact]
    public void A_remote_file_over_its_cap_is_not_read()
    {
        var path = Path.Combine(TestGame.NewDataFolder(), RemoteConfigService.FileName);
        // Sets the length to one byte past the limit without writing any content, so the size
        // alone must cause the refusal.
        using (var file = new FileStream(path, FileMode.Create)) file.SetLength(RemoteConfigService.MaxFileBytes + 1);
        var lines = Listen(out var stop);
        long bytes;
        try { bytes = Allocated(() => Assert.Empty(RemoteConfigService.ReadFile(path))); }
        finally
        {
            stop();
            File.Delete(path);
        }
        // The small budget shows that the length is checked before the content is loaded.
        Assert.InRange(bytes, 0, 64 << 10);
        Assert.Single(lines, l => l.Contains(RemoteConfigService.FileName) && l.Contains("over the cap"));
    }

    /// <summary>
    /// A number with a leading zero, a list closed by the wrong bracket, and an object left open at
    /// the end. One such slip refuses the whole file.
    /// </summary>
    [Theory]
    [InlineData("{\"xp_data\": 0500}")]
    [InlineData("{\"xp_data\": [1, 2}")]
    [InlineData("{\"xp_data\": [1, 2]")]
    public void A_remote_file_that_is_not_strict_json_gives_the_local_defaults(string text)
    {
        var path = Path.Combine(TestGame.NewDataFolder(), RemoteConfigService.FileName);
        File.WriteAllText(path, text);
        var lines = Listen(out var stop);
        // The result is an empty dictionary, not null or an exception, so no remote value stands
        // in for a local default.
        try { Assert.Empty(RemoteConfigService.ReadFile(path)); }
        finally { stop(); }
        Assert.Single(lines, l => l.Contains(RemoteConfigService.FileName));
    }
}
