/*
 * Checks how the market's store grows, when it is written and how it is collected. Two clocks feed
 * it: with the map open and the game focused it grows by frame time, while time away is the
 * difference between the wall clock and the exit time in the saved record. Tests keep the two
 * apart by advancing the fake clock for time away, running frames for play, and setting TimeScale
 * to 0 where frames must add nothing. Losing focus writes the record, and regaining it pays for
 * the time between.
 */
using Drovane.Game.Map;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

/// <summary>The market earns 40 a minute into a store of 600 (full after 15 minutes), by the game's wall clock.</summary>
public sealed class FarmEarningTests
{
    private const float Rate = 40f;
    /// <summary>
    /// With the rate this bounds the time away that can count: 600 / 40 gives 15 minutes, and
    /// anything longer ends at 600.
    /// </summary>
    private const float Capacity = 600f;

    /// <summary>
    /// Ten minutes add 10 * 40 to the 100 written, giving 500. Three days would add 172,800 and are
    /// cut to the capacity, as is a written 5000. A negative time counts as zero, so the 100 stays
    /// as it was.
    /// </summary>
    public static TheoryData<string, double, float, float> Away => new()
    {
        // case, minutes the clock moves between the write and the map's opening, store written, store found
        { "ten minutes away", 10, 100f, 500f },
        { "clock set back two hours", -120, 100f, 100f },
        { "clock forward by three days", 3 * 24 * 60, 100f, Capacity },
        { "clock forward a lifetime", 80d * 365 * 24 * 60, 0f, Capacity },
        { "no time at all", 0, 250f, 250f },
        { "a store written above the capacity", 5, 5000f, Capacity },
    };

    [Theory]
    [MemberData(nameof(Away))]
    public void The_time_away_counts_from_zero_up_to_the_time_the_store_takes_to_fill(string @case, double minutes, float written, float expected)
    {
        var dir = TestGame.NewDataFolder();
        var clock = MapKit.ClockAt(MapKit.Noon);
        MapKit.Player(dir, level: 4, money: 0);
        // A clock set back after the write finds the write in its future.
        MapKit.BoughtMarket(dir, written, MapKit.Noon.UtcDateTime - TimeSpan.FromMinutes(Math.Min(minutes, 0)));
        using var game = TestGame.StartInBank(dir, clock);

        // A negative case leaves the clock at noon and has the record dated later instead: -120
        // gives an exit time of 14:00. A positive case has the record at noon and moves the clock
        // on.
        clock.Advance(TimeSpan.FromMinutes(Math.Max(minutes, 0)));
        MapKit.OpenMap(game);

        // Opening the map runs frames that earn too. At 40 a minute, 0.7 is about one second of
        // growth.
        Assert.True(Math.Abs(expected - MapKit.MarketOnMap.GetCurrentAmount()) < 0.7f, $"{@case}: {MapKit.MarketOnMap.GetCurrentAmount()}");
        // The capacity is checked again without tolerance, because the line above would let 600.5
        // pass.
        Assert.True(MapKit.MarketOnMap.GetCurrentAmount() <= Capacity);
    }

    [Fact]
    public void An_hour_across_a_daylight_saving_change_earns_an_hour()
    {
        // Clocks in this zone go forward from 01:00 to 02:00 UTC+0 on the last Sunday of March.
        var zone = TimeZoneInfo.FindSystemTimeZoneById("Europe/London");
        // Two minutes before the change, so the five minutes added below end at 01:03 UTC. Local
        // clocks then show 02:03, and a count by local time would see 65 minutes and fill the
        // store.
        var beforeChange = new DateTimeOffset(2027, 3, 28, 0, 58, 0, TimeSpan.Zero);
        var dir = TestGame.NewDataFolder();
        var clock = MapKit.ClockAt(beforeChange);
        clock.SetLocalTimeZone(zone);
        MapKit.Player(dir, level: 4, money: 0);
        MapKit.BoughtMarket(dir, 0f, beforeChange.UtcDateTime);
        using var game = TestGame.StartInBank(dir, clock);

        clock.Advance(TimeSpan.FromMinutes(5));
        // Makes sure that the change really falls between the two moments; without it the test
        // would pass and prove nothing.
        Assert.NotEqual(TimeZoneInfo.ConvertTime(beforeChange, zone).Offset, TimeZoneInfo.ConvertTime(clock.GetUtcNow(), zone).Offset);
        MapKit.OpenMap(game);

        Assert.InRange(MapKit.MarketOnMap.GetCurrentAmount(), 5 * Rate - 1f, 5 * Rate + 1f);
    }

    [Fact]
    public void A_clock_set_back_and_then_forward_again_pays_only_the_honest_time_away()
    {
        var dir = TestGame.NewDataFolder();
        // This clock can have its time assigned outright, which the return to five past noon below
        // needs.
        var clock = new FreeRewardTests.SettableClock(MapKit.Noon);
        MapKit.Player(dir, level: 4, money: 0);
        MapKit.BoughtMarket(dir, 0f, MapKit.Noon.UtcDateTime);
        using var game = TestGame.StartInBank(dir, clock);
        MapKit.OpenMap(game);
        var market = MapKit.MarketOnMap;
        // Stops growth by frames, so whatever is added from here on comes from the wall clock.
        game.World.Clock.TimeScale = 0f;

        game.World.NotifyFocus(false);
        clock.Advance(TimeSpan.FromHours(-2));
        // Back with the clock two hours early: nothing is added, and the writes of this visit keep noon.
        game.World.NotifyFocus(true);
        Assert.InRange(market.GetCurrentAmount(), 0f, 0.5f);
        game.World.NotifyFocus(false);
        Assert.True(Farm.TryReadEarnings(FarmType.Market, out var written));
        // The record keeps the later time, noon, and not the 10:00 the clock shows. An exit time
        // of 10:00 would turn the return at 12:05 into 125 paid minutes.
        Assert.Equal(MapKit.Noon.UtcDateTime, written.exitTime);

        // The clock set right again, five minutes after noon: five minutes are paid, not two hours and five.
        clock.UtcNow = MapKit.Noon + TimeSpan.FromMinutes(5);
        game.World.NotifyFocus(true);
        Assert.InRange(market.GetCurrentAmount(), 5 * Rate - 1f, 5 * Rate + 1f);
    }

    [Fact]
    public void While_the_map_is_open_the_store_grows_by_the_frame_and_stops_once_at_the_capacity()
    {
        // The store starts 60 short of full, which takes 90 seconds at 40 a minute.
        var (dir, clock) = MapKit.MarketSave(4, 0, Capacity - 60f);
        using var game = TestGame.StartInBank(dir, clock);
        MapKit.OpenMap(game);
        var market = MapKit.MarketOnMap;
        int fullEvents = 0;
        // The event also reports leaving the full state, so only the calls with true are counted.
        market.onMaxStateChanged += full => { if (full) fullEvents++; };
        float start = market.GetCurrentAmount();

        game.RunFor(30f);
        Assert.InRange(market.GetCurrentAmount() - start, Rate / 2f - 0.5f, Rate / 2f + 0.5f);
        // Brings the total to two minutes, some 30 seconds past the moment of filling, in which
        // neither the amount nor the event count may rise.
        game.RunFor(90f);

        Assert.Equal(Capacity, market.GetCurrentAmount());
        Assert.True(market.GetMaxState());
        Assert.Equal(1, fullEvents);
    }

    [Fact]
    public void The_store_is_written_when_the_window_loses_focus_and_at_quit_not_on_every_frame()
    {
        var (dir, clock) = MapKit.MarketSave(4, 0, 0f);
        using (var game = TestGame.StartInBank(dir, clock))
        {
            MapKit.OpenMap(game);
            Assert.True(Farm.TryReadEarnings(FarmType.Market, out var opened));
            game.RunFor(20f);
            Assert.True(Farm.TryReadEarnings(FarmType.Market, out var later));
            // Twenty seconds have earned about 13 in memory, yet the record is still the one read
            // just after the opening.
            Assert.Equal(opened.currentCurrencyAmount, later.currentCurrencyAmount);

            game.World.NotifyFocus(false);
            Assert.True(Farm.TryReadEarnings(FarmType.Market, out var away));
            float store = MapKit.MarketOnMap.GetCurrentAmount();
            Assert.Equal(store, away.currentCurrencyAmount);
            // Unfocused frames add nothing: the time away is added when the window returns.
            game.RunFor(10f);
            Assert.Equal(store, MapKit.MarketOnMap.GetCurrentAmount());
            clock.Advance(TimeSpan.FromMinutes(1));
            game.World.NotifyFocus(true);
            // One minute away pays 40 on top of the amount held when focus was lost. The ten
            // seconds of unfocused frames do not count, since they leave the fake clock where it
            // was.
            Assert.InRange(MapKit.MarketOnMap.GetCurrentAmount(), store + Rate - 0.5f, store + Rate + 0.5f);
            game.RunFor(5f);
        }
        var saves = MapKit.Saves(dir);
        Assert.True(saves.TryLoad<FarmEarningSaveData>(FarmType.Market.ToString(), out var atQuit, FarmManager.SaveFile));
        // The record from the loss of focus held about 13, so an amount above 40 must have been
        // written after the return.
        Assert.True(atQuit.currentCurrencyAmount > Rate);
    }

    /// <summary>
    /// Whole notes alone are taken: 57.8 gives 57 and leaves 0.8. A balance of 590 has space for
    /// 10, so 47.8 stays behind, and at 600 nothing is taken.
    /// </summary>
    public static TheoryData<float, float, float, int, float> Collections => new()
    {
        // store, wallet room, balance before, taken, left in the store
        { 57.8f, 100, 0, 57, 0.8f },
        { 57.8f, 10, 590, 10, 47.8f },
        { 57.8f, 0, 600, 0, 57.8f },
    };

    [Theory]
    [MemberData(nameof(Collections))]
    public void Collecting_credits_the_wallet_at_once_with_what_fits(float store, float room, float balance, int taken, float left)
    {
        // The room is there for the reader of the table; what the game goes by is the balance
        // written to the save.
        _ = room;
        var (dir, clock) = MapKit.MarketSave(4, (int)balance, store);
        using var game = TestGame.StartInBank(dir, clock);
        MapKit.OpenMap(game);
        // Game time stands still, so the store holds what was written; the popup animates in real time.
        game.World.Clock.TimeScale = 0f;
        // The frames that opened the map have already earned a little, so the amount is put back
        // to the row's value.
        MapKit.MarketOnMap.SetCurrentAmount(store);
        var popup = MapSceneManager.Instance!.farmPopUp;
        popup.OpenPanel(FarmType.Market);
        game.RunFor(0.5f);

        popup.farmPanelMoneyPart.collectButton.OnButtonPressed();

        // Credited before any flying icon lands.
        Assert.Equal((int)balance + taken, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        // Compared to three decimals, since 57.8f - 57 is not exactly 0.8f.
        Assert.Equal(left, MapKit.MarketOnMap.GetCurrentAmount(), 3);
        game.RunFor(5f);
        // Checked again after the icons have had time to land, as a landing must not credit the
        // money a second time.
        Assert.Equal((int)balance + taken, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        Assert.Equal(balance + taken >= 600 ? "VAULT FULL" : "COLLECT", popup.farmPanelMoneyPart.buttonText.Text);
    }

    [Fact]
    public void A_quit_while_the_collected_icons_fly_keeps_the_collection()
    {
        var (dir, clock) = MapKit.MarketSave(4, 100, 300f);
        using (var game = TestGame.StartInBank(dir, clock))
        {
            MapKit.OpenMap(game);
            var popup = MapSceneManager.Instance!.farmPopUp;
            popup.OpenPanel(FarmType.Market);
            game.RunFor(0.5f);
            popup.farmPanelMoneyPart.collectButton.OnButtonPressed();
            Assert.Equal(400, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
            // Leaves the block three frames after the press, while the icons are still under way.
            game.StepFrames(3);
        }
        using var again = TestGame.StartInBank(dir, clock);
        Assert.Equal(400, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        Assert.True(Farm.TryReadEarnings(FarmType.Market, out var record));
        // Both halves must survive the quit: the wallet keeps 400 and the store stays emptied. A
        // store back at 300 would let the same money be collected twice.
        Assert.True(record.currentCurrencyAmount < 1f);
    }
}
