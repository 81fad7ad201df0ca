/*
 * Checks when the game offers a rewarded popup unasked: after a merge to a listed value, after a
 * ball placed in a listed slot, and after a listed number of purchases. The helpers build the
 * remote config for each kind of offer, and MergeOffered and PlaceOffered perform one action and
 * report whether the popup came. Both close the popup again before they return, so that calls can
 * follow one another in one game. Several tests restart in the same folder or write a save
 * beforehand, because offers already made are remembered between games.
 */
using Drovane.Engine;
using Drovane.Game.Rewards;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests.Merge;

public class DigiOfferShowerTests
{
    private static AddDigiNumberRewardedPopup AddNumber => UIManager.GetRewardedPopUp<AddDigiNumberRewardedPopup>(RewardedType.AddDigiNumber)!;
    private static RewardedPopUp Speed => UIManager.GetRewardedPopUp<RewardedPopUp>(RewardedType.DigiBoosterSpeed)!;
    private static DigiNumberSlotsController Board => DigiUIManager.Instance!.digiNumberSlotsController;

    /// <summary>
    /// Puts the offer data behind its switch, turned on; the last test writes the same shape by
    /// hand with the switch off.
    /// </summary>
    private static Dictionary<string, object> Switched(object data) => new() { ["is_system_active"] = true, ["data"] = data };

    /// <summary>
    /// The listed values are results of merges, not the numbers merged: a 2 under "increase" is met
    /// by merging two +1.
    /// </summary>
    private static Dictionary<string, object> MergeOffers(float delay, params (string Type, float[] Values)[] lists) => new()
    {
        ["merge_digi_rewarded_offer_values"] = Switched(new Dictionary<string, object>
        {
            ["rewarded_show_delay"] = delay,
            ["merge_values_to_show_rewarded"] = lists.ToDictionary(l => l.Type, l => (object)l.Values),
        }),
    };

    private static Dictionary<string, object> Offer(params string[] offers) => new() { ["show_delay"] = 0f, ["offers_to_show"] = offers };

    /// <summary>
    /// Slot indexes are written as text because they become keys of a config object. Each slot gets
    /// the speed booster offer without delay.
    /// </summary>
    private static Dictionary<string, object> SlotOffers(params int[] slots) => new()
    {
        ["place_ball_on_slot_rewarded_offer_values"] = Switched(new Dictionary<string, object>
        {
            ["offer_containers_per_slot_index"] = slots.ToDictionary(s => s.ToString(), _ => (object)Offer("digi_booster_speed")),
        }),
    };

    /// <summary>Two equal numbers on the board, merged by a drag; returns whether the add-number offer came within a second.</summary>
    private static bool MergeOffered(TestGame game, DigiType type, float value)
    {
        // The board must be empty first, so that the two numbers added next land in slots 0 and 1,
        // where the drag expects them.
        foreach (var s in Board.slots)
            if (s.IsOccupied) s.RemoveDigi();
        var manager = DigiMergeManager.Instance!;
        manager.HandleAddNewDigi(new DigiData(type, value));
        manager.HandleAddNewDigi(new DigiData(type, value));
        game.StepFrames(1);
        MergeKit.Drag(game, Board.slots[0], Board.slots[1]);
        // Proves the merge took place, so that a false result means no offer and not a failed
        // drag.
        Assert.False(Board.slots[0].IsOccupied);
        bool opened = game.RunUntil(() => AddNumber.isCompletelyOpened, maxFrames: 90);
        // False means that the popup was not fully open within 90 frames, which leaves room for
        // the delays of up to half a second used with this helper.
        if (!opened) return false;
        AddNumber.Close();
        Assert.True(game.RunUntil(() => AddNumber.isCompletelyClosed, maxFrames: 120));
        return true;
    }

    [Fact]
    public void A_merged_value_offers_the_number_one_merge_below_once_for_each_kind_even_at_equal_values()
    {
        var dir = TestGame.NewDataFolder();
        using var game = MergeKit.StartInMerge(dir, remote: MergeOffers(0.5f, ("increase", [2f]), ("multiplier", [2f, 1.3f])));
        DigiData? offered = null;
        // Keeps the first number seen and copies it, because the popup has dropped its own by the
        // time it is closed.
        void Opened() => offered ??= AddNumber.currentDigiData?.Copy();
        AddNumber.onOpened += Opened;

        Assert.True(MergeOffered(game, DigiType.Increase, 1f));
        Assert.Equal(new DigiData(DigiType.Increase, 1f), offered);
        Assert.Equal(RewardedPlaceType.DigiPopup, AddNumber.CurrentPlaceType);
        Assert.Null(AddNumber.currentDigiData);

        // x2.0 has the same value times ten as +2, but it is another kind: it offers too.
        offered = null;
        // Two x1.9 make x2.0, a step of a tenth where increases step by one, so the offer one
        // merge below is x1.9.
        Assert.True(MergeOffered(game, DigiType.Multiplier, 1.9f));
        Assert.Equal(DigiType.Multiplier, offered!.digiType);
        Assert.Equal(1.9f, offered.value, 4);
        // Each offers once.
        Assert.False(MergeOffered(game, DigiType.Increase, 1f));
        Assert.False(MergeOffered(game, DigiType.Multiplier, 1.9f));
        // x1.2 and x1.2 make 1.3 but for float rounding: the listed 1.3 matches.
        Assert.True(MergeOffered(game, DigiType.Multiplier, 1.2f));
        // An unlisted value offers nothing.
        Assert.False(MergeOffered(game, DigiType.Increase, 2f));
        AddNumber.onOpened -= Opened;

        var saved = game.World.Saves.Load<MergeDigiRewardedOfferPopupSaveData?>("merge_digi_rewarded_offer_save_key", null)!;
        // Values are stored times ten as whole numbers, 20 for +2 and 13 for x1.3. The unlisted 3
        // merged last has left no 30, while 10 and 11 stand in both lists though no merge here
        // gave them.
        Assert.Equal([10, 11, 20], saved.alreadyMergedDigisValuesPerType[DigiType.Increase].Order());
        Assert.Equal([10, 11, 13, 20], saved.alreadyMergedDigisValuesPerType[DigiType.Multiplier].Order());
    }

    [Fact]
    public void Two_listed_merges_within_the_delay_each_offer_their_own_number_one_after_the_other()
    {
        using var game = MergeKit.StartInMerge(TestGame.NewDataFolder(), remote: MergeOffers(1f, ("increase", [2f, 3f])));
        var manager = DigiMergeManager.Instance!;
        // Fills slots 0 to 3 with 1, 1, 2, 2, so that the two drags make a 2 and a 3, both listed.
        foreach (float v in (float[])[1f, 1f, 2f, 2f]) manager.HandleAddNewDigi(new DigiData(DigiType.Increase, v));
        game.StepFrames(1);
        MergeKit.Drag(game, Board.slots[0], Board.slots[1]);
        MergeKit.Drag(game, Board.slots[2], Board.slots[3]);
        // Both merges are done before the first delay of one second is over, so two offers are
        // waiting at once and neither may replace the other.
        Assert.False(AddNumber.IsOpened);

        var shown = new List<DigiData>();
        void Opened() => shown.Add(AddNumber.currentDigiData!.Copy());
        AddNumber.onOpened += Opened;
        for (int i = 0; i < 2; i++)
        {
            int n = i + 1;
            // The count keeps the second round from passing on the first popup, which may still be
            // open or closing.
            Assert.True(game.RunUntil(() => shown.Count == n && AddNumber.isCompletelyOpened, maxFrames: 120), $"offer {n} did not open");
            Assert.Equal(DigiRules.GetBallValueString(shown[i]), AddNumber.worldText.Text);
            AddNumber.Close();
        }
        Assert.True(game.RunUntil(() => AddNumber.isCompletelyClosed, maxFrames: 120));
        AddNumber.onOpened -= Opened;
        // Merge order is kept: the 2 offers a 1, then the 3 offers a 2.
        Assert.Equal([new DigiData(DigiType.Increase, 1f), new DigiData(DigiType.Increase, 2f)], shown);
    }

    [Fact]
    public void A_value_saved_before_values_were_kept_per_kind_counts_as_offered_for_both_kinds()
    {
        var dir = TestGame.NewDataFolder();
        var store = new SaveStore(Path.Combine(dir, "saves"));
        // Fills the single list without kinds. Its 20 blocks both +2 and x2.0, while the 3 made at
        // the end is not in it and still offers.
        store.Save("merge_digi_rewarded_offer_save_key", new MergeDigiRewardedOfferPopupSaveData { alreadyMergedDigisValues = [10, 11, 20] });
        // The save has to be on disk before the game starts, as the game reads the folder through
        // a store of its own.
        store.Flush();
        using var game = MergeKit.StartInMerge(dir, remote: MergeOffers(0f, ("increase", [2f, 3f]), ("multiplier", [2f])));
        Assert.False(MergeOffered(game, DigiType.Increase, 1f));
        Assert.False(MergeOffered(game, DigiType.Multiplier, 1.9f));
        Assert.True(MergeOffered(game, DigiType.Increase, 2f));
    }

    [Fact]
    public void A_merged_value_listed_only_later_offers_the_next_time_it_is_merged()
    {
        var dir = TestGame.NewDataFolder();
        using (var game = MergeKit.StartInMerge(dir, remote: MergeOffers(0f, ("increase", [3f]))))
            Assert.False(MergeOffered(game, DigiType.Increase, 1f));
        using var again = MergeKit.StartInMerge(dir, remote: MergeOffers(0f, ("increase", [2f, 3f])));
        // The first game made the same 2 while only 3 was listed. Had that merge been marked as
        // offered, nothing would open here.
        Assert.True(MergeOffered(again, DigiType.Increase, 1f));
    }

    private static bool PlaceOffered(TestGame game, int slot)
    {
        var ball = DigiUIManager.Instance!.digiBallSlotsController.slots[slot];
        // The slot may already hold a ball, from an earlier call or from the loaded row, so it is
        // emptied first to make the next AddDigi a real placement.
        ball.RemoveDigi();
        ball.AddDigi(new DigiData(DigiType.Increase, 1f));
        Assert.True(ball.IsOccupied);
        bool opened = game.RunUntil(() => Speed.isCompletelyOpened, maxFrames: 60);
        if (!opened) return false;
        Speed.Close();
        Assert.True(game.RunUntil(() => Speed.isCompletelyClosed, maxFrames: 120));
        return true;
    }

    [Fact]
    public void A_ball_slot_offers_at_its_first_ball_once_for_good_and_a_slot_listed_later_offers_at_its_next_ball()
    {
        var dir = TestGame.NewDataFolder();
        using (var game = MergeKit.StartInMerge(dir, remote: SlotOffers(1)))
        {
            // Slot 0 is not listed in this game, so its ball must leave no mark that would silence
            // the slot after the restart.
            Assert.False(PlaceOffered(game, 0));
            Assert.True(PlaceOffered(game, 1));
            Assert.False(PlaceOffered(game, 1));
        }
        // The balls loaded with the row are no placements.
        using var again = MergeKit.StartInMerge(dir, remote: SlotOffers(0, 1));
        // The offers have no delay, so one set off by loading the row would show within these 30
        // frames.
        again.StepFrames(30);
        Assert.False(Speed.IsOpened);
        Assert.False(PlaceOffered(again, 1));
        Assert.True(PlaceOffered(again, 0));
    }

    [Fact]
    public void The_buy_count_offer_waits_its_delay_in_real_time_while_the_game_is_paused()
    {
        var remote = new Dictionary<string, object>
        {
            ["buy_digi_number_rewarded_offer_values"] = Switched(new Dictionary<string, object>
            {
                ["offer_containers_per_buy_count"] = new Dictionary<string, object> { ["2"] = new Dictionary<string, object> { ["show_delay"] = 1f, ["offers_to_show"] = new[] { "DigiBoosterSpeed" } } },
            }),
        };
        using var game = MergeKit.StartInMerge(TestGame.NewDataFolder(), remote: remote);
        var buy = game.World.FindFirst<BuyDigiButton>()!;
        CurrencyManager.EarnCurrency(CurrencyType.DigiMoney, 1000);
        game.StepFrames(2);
        buy.OnButtonPressed();
        // Longer than the delay of one second, so an offer wrongly started by the first purchase
        // would be open by now.
        game.RunFor(1.5f);
        Assert.False(Speed.IsOpened);
        game.World.Clock.TimeScale = 0f;
        // The second purchase is made with game time already stopped, so the whole delay has to
        // run in real time: still closed after half a second, open within the next 60 frames.
        buy.OnButtonPressed();
        game.RunFor(0.5f);
        Assert.False(Speed.IsOpened);
        Assert.True(game.RunUntil(() => Speed.IsOpened, maxFrames: 60));
        Assert.Equal(RewardedPlaceType.BuyDigi, Speed.CurrentPlaceType);
    }

    [Fact]
    public void Without_its_remote_switch_a_shower_offers_nothing_and_saves_nothing()
    {
        using var game = MergeKit.StartInMerge(TestGame.NewDataFolder(), remote: new Dictionary<string, object>
        {
            ["merge_digi_rewarded_offer_values"] = new Dictionary<string, object> { ["is_system_active"] = false, ["data"] = new Dictionary<string, object> { ["merge_values_to_show_rewarded"] = new Dictionary<string, object> { ["increase"] = new[] { 2f } } } },
        });
        // The 2 made here is listed, so only the switch can be what holds the offer back.
        Assert.False(MergeOffered(game, DigiType.Increase, 1f));
        // Without a save key no value is marked as offered while the switch is off.
        Assert.False(game.World.Saves.KeyExists("merge_digi_rewarded_offer_save_key"));
    }
}
