/*
 * Checks how RemoteManager turns remote values into typed ones, what it returns when it cannot,
 * and that values do not outlive their run. Most tests write a config through StartWith, start the
 * bank on it and read keys back; the push id tests need no config.
 */
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class RemoteValueTests
{
    /// <summary>
    /// A target whose defaults differ from the values in the test records, so a kept default and a
    /// read value can be told apart.
    /// </summary>
    private sealed class Tuning : Settings
    {
        public int count = 7;
        public float speed = 1.5f;
        public CurrencyType currency = CurrencyType.Money;
    }

    /// <summary>
    /// The config is written before the start, which is when it is read. The caller owns the
    /// returned game and must dispose it.
    /// </summary>
    private static TestGame StartWith(Dictionary<string, object> values)
    {
        var dir = TestGame.NewDataFolder();
        TestGame.WriteRemoteConfig(dir, values);
        return TestGame.StartInBank(dir);
    }

    [Fact]
    public void Values_read_as_the_asked_type_or_fail_with_the_default()
    {
        using var game = StartWith(new()
        {
            ["twelve"] = "12",
            ["abc"] = "abc",
            ["flag"] = true,
            ["mail"] = "help@drovane.example",
            ["number"] = 3.25,
        });

        // A text holding a number reads as either numeric type: "12" gives 12 and 12f.
        Assert.True(RemoteManager.TryGetRemoteObject<int>("twelve", out var i) && i == 12);
        Assert.True(RemoteManager.TryGetRemoteObject<float>("twelve", out var f) && f == 12f);
        // A failed read resets the out value to the type's default, so callers have to look at the
        // returned bool: a 0 alone could also be a real value.
        Assert.False(RemoteManager.TryGetRemoteObject<int>("abc", out var bad));
        Assert.Equal(0, bad);
        Assert.True(RemoteManager.TryGetRemoteObject<bool>("flag", out var b) && b);
        Assert.True(RemoteManager.TryGetRemoteObject<string>("mail", out var s) && s == "help@drovane.example");
        Assert.True(RemoteManager.TryGetRemoteObject<float>("number", out var n) && n == 3.25f);
        Assert.False(RemoteManager.TryGetRemoteObject<int>("absent", out var absentInt));
        Assert.Equal(0, absentInt);
        Assert.False(RemoteManager.TryGetRemoteObject<string>("absent", out var absentText));
        Assert.Null(absentText);
        Assert.False(RemoteManager.TryGetRemoteSoObject<Tuning>("absent", out _));
    }

    [Fact]
    public void A_record_ignores_unknown_members_keeps_defaults_for_absent_ones_and_reads_enums_by_data_name()
    {
        using var game = StartWith(new()
        {
            ["tuning"] = new { count = 3, unknown_member = "x", currency = "gold_bar" },
            ["broken"] = new { count = "lots" },
        });
        Assert.True(RemoteManager.TryGetRemoteSoObject<Tuning>("tuning", out var t));
        // The count comes from the record, the speed is absent and stays 1.5, and "gold_bar" is
        // matched to CurrencyType.GoldBar.
        Assert.Equal((3, 1.5f, CurrencyType.GoldBar), (t!.count, t.speed, t.currency));
        Assert.False(RemoteManager.TryGetRemoteSoObject<Tuning>("broken", out var broken));
        // One bad member fails the whole object; the caller gets null and not a half-filled
        // Tuning.
        Assert.Null(broken);
    }

    [Fact]
    public void An_unreadable_remote_file_never_stops_the_game()
    {
        var dir = TestGame.NewDataFolder();
        // The text breaks off inside an array, so the file as a whole does not parse and even the
        // key named in it is not found.
        File.WriteAllText(Path.Combine(dir, TalpexSdk.Platform.RemoteConfigService.FileName), "{ \"xp_data\": [ oops");
        using var game = TestGame.StartInBank(dir);
        Assert.False(RemoteManager.TryGetRemoteObject<string>("xp_data", out _));
        Assert.Equal(1, XpManager.CurrentLevel);
    }

    [Fact]
    public void A_world_started_after_a_run_with_remote_values_reads_none_of_them()
    {
        using (var game = StartWith(new() { ["customer_settings"] = new { max_customer_count = 8 } }))
            Assert.True(RemoteManager.TryGetRemoteObject<string>("customer_settings", out _));
        // A scene world without the SDK's start: nothing fetched, so nothing may be left from the run before.
        using var next = new SceneWorld();
        // The first game is disposed by now, so a hit here would mean that its values were held
        // outside the run.
        Assert.False(RemoteManager.TryGetRemoteObject<string>("customer_settings", out _));
    }

    /// <summary>
    /// With a leading colon the part before it is empty, so the id is an empty string and not the
    /// word after the colon.
    /// </summary>
    [Theory]
    [InlineData("abc:def:ghi", "abc")]
    [InlineData("plain", "plain")]
    [InlineData(":leading", "")]
    public void The_push_id_is_the_token_before_its_first_colon(string token, string id) =>
        Assert.Equal(id, RemoteManager.PushIdFromToken(token));

    [Fact]
    public void The_push_id_is_kept_once_the_remote_adapter_is_ready()
    {
        using var game = TestGame.StartInBank();
        Assert.False(string.IsNullOrEmpty(RemoteManager.FirebaseId));
        Assert.DoesNotContain(':', RemoteManager.FirebaseId!);
    }
}
