/*
 * Covers the two places where the SDK keeps data between runs: JSON files in its own folder, and
 * records in the player preferences. Restart tests open one world on a fixed folder, save, dispose
 * it, open another on the same folder and read back. Both stores follow the same rule for
 * malformed content: the read gives null, the bad text is kept under a ".corrupt-" name, and the
 * original name is free for the next save. They differ in format: files write null members,
 * preference records leave them out.
 */
using Drovane.Engine;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

public class FileUtilsTests
{
    /// <summary>
    /// Has one member of each sort the file format treats differently: plain fields, a null field,
    /// a dictionary and a computed property.
    /// </summary>
    public sealed class Record
    {
        public string name = "";
        public int count;
        public string? note;
        public Dictionary<string, string> extras = new();
        public int Derived => count * 2;
    }

    [Theory]
    [InlineData(FileType.TalpexDataQueue, "TalpexDataQueue.json")]
    [InlineData(FileType.TalpexId, "TalpexId.json")]
    [InlineData(FileType.OpenResponseCache, "OpenResponseCacheFile.json")]
    [InlineData(FileType.OfflineSession, "OfflineSession.dat")]
    [InlineData(FileType.FirstInstallTime, "FirstInstallTime.dat")]
    public void Each_file_lives_in_the_sdk_folder_under_its_name(FileType type, string name)
    {
        using var sdk = SdkWorld.Start();
        Assert.Equal(Path.Combine(sdk.DataPath, "Talpex", name), FileUtils.GetPath(type));
        Assert.True(FileUtils.HasDataFolder);
    }

    [Fact]
    public void A_saved_record_is_read_back_after_a_restart_with_its_fields_but_without_its_maps()
    {
        // A folder the test owns, so that both worlds open the same files. The finally block
        // removes it even when an assertion fails.
        var dir = SdkWorld.NewDataFolder();
        try
        {
            using (SdkWorld.Start(dir))
                FileUtils.SaveToFile(FileType.TalpexId, new Record { name = "kept", count = 7, extras = { ["k"] = "v" } });

            var text = File.ReadAllText(Path.Combine(dir, "Talpex", "TalpexId.json"));
            // The exact text pins the format: fields in declaration order, null written out, and
            // neither the dictionary nor the computed property present.
            Assert.Equal("{\"name\":\"kept\",\"count\":7,\"note\":null}", text);

            using (SdkWorld.Start(dir))
            {
                var back = FileUtils.ReadFromFile<Record>(FileType.TalpexId)!;
                Assert.Equal(("kept", 7), (back.name, back.count));
                // Empty and not null: the file has no such member, so the field keeps the
                // dictionary its initializer made.
                Assert.Empty(back.extras);
            }
        }
        finally
        {
            SdkWorld.DeleteFolder(dir);
        }
    }

    [Fact]
    public void A_missing_file_reads_as_none_without_a_failure()
    {
        using var sdk = SdkWorld.Start();
        Assert.False(FileUtils.IsFileExists(FileType.OpenResponseCache));
        Assert.Null(FileUtils.ReadFromFile<Record>(FileType.OpenResponseCache));
    }

    /// <summary>
    /// The cases fail in different ways: text that breaks off, text that isn't JSON, valid JSON of
    /// the wrong shape, a member of the wrong type, and a second document after a complete first
    /// one. The last would pass if the reader stopped after the first object.
    /// </summary>
    [Theory]
    [InlineData("{\"name\": \"cut off")]
    [InlineData("not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"count\": \"many\"}")]
    [InlineData("{\"name\": \"a\"} {\"name\": \"b\"}")]
    public void A_malformed_file_is_kept_aside_and_reads_as_none(string text)
    {
        using var sdk = SdkWorld.Start();
        var path = FileUtils.GetPath(FileType.OpenResponseCache);
        File.WriteAllText(path, text);

        var record = FileUtils.ReadFromFile<Record>(FileType.OpenResponseCache);

        Assert.Null(record);
        Assert.False(File.Exists(path));
        // Exactly one copy, with the original text byte for byte readable; the wildcard stands for
        // a suffix the test doesn't depend on.
        var aside = Assert.Single(Directory.GetFiles(sdk.SdkFolder, "OpenResponseCacheFile.json.corrupt-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Single(sdk.LinesAt(LogLevel.Warning), l => l.Contains("OpenResponseCacheFile.json") && l.Contains("kept aside"));

        // Since the bad file was moved away, the next save and read work as if there had never
        // been a file.
        FileUtils.SaveToFile(FileType.OpenResponseCache, new Record { name = "fresh" });
        Assert.Equal("fresh", FileUtils.ReadFromFile<Record>(FileType.OpenResponseCache)!.name);
    }

    [Fact]
    public void The_id_file_keeps_the_client_id_across_restarts_and_a_malformed_one_is_replaced()
    {
        var dir = SdkWorld.NewDataFolder();
        try
        {
            string first;
            using (SdkWorld.Start(dir))
            {
                first = new TalpexIds(TimeProvider.System).ClientId;
                // 26 characters, digits and capital letters. The test for the replaced id below
                // relies on the same length.
                Assert.Matches("^[0-9A-Z]{26}$", first);
            }
            using (SdkWorld.Start(dir))
                Assert.Equal(first, new TalpexIds(TimeProvider.System).ClientId);

            // Cuts the id file off after the member name, so the old id can't be recovered. The
            // next start must make a different id, count as a first open and keep the broken file
            // aside.
            File.WriteAllText(Path.Combine(dir, "Talpex", "TalpexId.json"), "{\"clientId\": ");
            using (var sdk = SdkWorld.Start(dir))
            {
                var ids = new TalpexIds(TimeProvider.System);
                Assert.True(ids.ClientId.Length == 26 && ids.ClientId != first);
                Assert.True(ids.IsFirstOpen);
                Assert.Single(Directory.GetFiles(sdk.SdkFolder, "TalpexId.json.corrupt-*"));
            }
        }
        finally
        {
            SdkWorld.DeleteFolder(dir);
        }
    }
}

/// <summary>
/// The preference store gets the same restart and malformed-content tests as the files, and also
/// the key prefix and the warnings for missing records.
/// </summary>
public class PlayerPrefTests
{
    public sealed class Pref
    {
        public string? title;
        public int shownCount;
        public DateTime? lastShownDate;
    }

    /// <summary>
    /// The third case shows how the prefix is matched: "com.talpex.sdkish" is left alone because it
    /// begins with "com.talpex.sdk", even though no dot follows. A key without that beginning, such
    /// as "app_rating", gets "com.talpex.sdk." put in front.
    /// </summary>
    [Theory]
    [InlineData("metadata", "com.talpex.sdk.metadata")]
    [InlineData("com.talpex.sdk.metadata", "com.talpex.sdk.metadata")]
    [InlineData("com.talpex.sdkish", "com.talpex.sdkish")]
    [InlineData("app_rating", "com.talpex.sdk.app_rating")]
    public void Keys_get_the_sdk_prefix_unless_they_have_it(string key, string stored) =>
        Assert.Equal(stored, TalpexPlayerPref.InjectKeyPrefix(key));

    [Fact]
    public void A_record_is_written_in_camel_case_without_its_null_members_and_read_back_after_a_restart()
    {
        var dir = SdkWorld.NewDataFolder();
        try
        {
            using (var sdk = SdkWorld.Start(dir))
            {
                TalpexPlayerPref.SaveData("app_update", new Pref { shownCount = 2 });
                // title and lastShownDate are null and therefore absent. A count would be written
                // even when it is 0, because only null members are left out.
                Assert.Equal("{\"shownCount\":2}", sdk.World.Prefs.GetString("com.talpex.sdk.app_update"));
            }
            using (SdkWorld.Start(dir))
            {
                Assert.True(TalpexPlayerPref.HasKey("app_update"));
                var back = TalpexPlayerPref.LoadData<Pref>("app_update")!;
                Assert.Equal(2, back.shownCount);
                Assert.Null(back.title);
            }
        }
        finally
        {
            SdkWorld.DeleteFolder(dir);
        }
    }

    [Fact]
    public void Members_the_record_lacks_are_ignored()
    {
        using var sdk = SdkWorld.Start();
        // Writes the raw text past TalpexPlayerPref, under the full stored key, to stand for a
        // record with a member that Pref doesn't know.
        sdk.World.Prefs.SetString("com.talpex.sdk.app_update", "{\"shownCount\": 3, \"somethingNew\": [1]}");
        Assert.Equal(3, TalpexPlayerPref.LoadData<Pref>("app_update")!.shownCount);
    }

    [Fact]
    public void A_record_never_saved_reads_as_none_with_one_warning_naming_the_stored_key()
    {
        using var sdk = SdkWorld.Start(settingsJson: SdkWorld.DebugLog);
        Assert.Null(TalpexPlayerPref.LoadData<Pref>("app_rating"));
        // Compares the whole list, so a second warning, or one naming the short key, fails the
        // test.
        Assert.Equal(["[TalpexSDK] No data found for key: com.talpex.sdk.app_rating"], sdk.LinesAt(LogLevel.Warning));
    }

    [Theory]
    [InlineData("{\"shownCount\": ")]
    [InlineData("{\"shownCount\": \"twice\"}")]
    [InlineData("[]")]
    public void A_malformed_record_is_kept_aside_and_reads_as_none(string text)
    {
        using var sdk = SdkWorld.Start();
        var prefs = sdk.World.Prefs;
        prefs.SetString("com.talpex.sdk.app_update", text);

        Assert.Null(TalpexPlayerPref.LoadData<Pref>("app_update"));

        // The stored key is gone, not emptied; the text now sits under a key with a ".corrupt-"
        // suffix, which the next lines look up.
        Assert.False(prefs.HasKey("com.talpex.sdk.app_update"));
        var aside = Assert.Single(AllKeys(sdk), k => k.StartsWith("com.talpex.sdk.app_update.corrupt-", StringComparison.Ordinal));
        Assert.Equal(text, prefs.GetString(aside));

        TalpexPlayerPref.SaveData("app_update", new Pref { shownCount = 1 });
        Assert.Equal(1, TalpexPlayerPref.LoadData<Pref>("app_update")!.shownCount);
    }

    private static IEnumerable<string> AllKeys(SdkWorld sdk)
    {
        // The names are read from prefs.json on disk, so pending changes have to be written out
        // first.
        sdk.World.FlushStores();
        var json = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(sdk.DataPath, "prefs.json")));
        return json.Properties().Select(p => p.Name);
    }

    [Fact]
    public void Deleting_a_record_removes_it_and_deleting_a_missing_one_warns()
    {
        using var sdk = SdkWorld.Start(settingsJson: SdkWorld.DebugLog);
        TalpexPlayerPref.SaveData("app_rating", new Pref());
        TalpexPlayerPref.DeleteData("app_rating");
        Assert.False(TalpexPlayerPref.HasKey("app_rating"));
        TalpexPlayerPref.DeleteData("app_rating");
        // One warning in the whole test: it comes from the second delete, so the first delete and
        // the HasKey call on a missing record stay silent.
        Assert.Equal(["[TalpexSDK] No data found for key: com.talpex.sdk.app_rating"], sdk.LinesAt(LogLevel.Warning));
    }
}
