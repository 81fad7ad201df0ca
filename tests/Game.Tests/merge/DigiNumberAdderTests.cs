/*
 * Checks the two ways a number reaches the merge board for tickets or as a reward: the adder,
 * whose offered number is replaced when its stay runs out, and the add-number popup. The amount
 * lookup is tested alone against small tables. The other tests run a game whose remote config
 * fixes the ticket cost, the stay and the possible amounts, then move game time or fill the board.
 * The last two read tickets and the first board slot from disk, to see that payment and number are
 * saved together.
 */
using Drovane.Engine;
using Drovane.Game.Rewards;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests.Merge;

public class DigiNumberAdderTests
{
    private static List<RewardedDigiNumberAdderNumberMatchData> Table(params (float Reach, float Earn)[] rows) =>
        rows.Select(r => new RewardedDigiNumberAdderNumberMatchData { reachAmount = r.Reach, earnAmount = r.Earn }).ToList();

    /// <summary>
    /// Each reach amount is a threshold. A largest number of 7 has passed 3 and 5 but not 10, so it
    /// earns 4; 12 is past the last entry and stays at 8.
    /// </summary>
    [Theory]
    [InlineData(7f, 4f)]
    [InlineData(10f, 8f)]
    [InlineData(12f, 8f)]
    [InlineData(5f, 4f)]
    [InlineData(3f, 2f)]
    // No entry reached: the lowest entry's amount.
    [InlineData(2f, 2f)]
    [InlineData(1f, 2f)]
    public void The_offer_follows_the_highest_entry_the_largest_number_has_reached(float max, float earn) =>
        Assert.Equal(earn, RewardedDigiNumberAdder.EarnFor(Table((3f, 2f), (5f, 4f), (10f, 8f)), max));

    /// <summary>
    /// A null table stands for a kind without entries; the largest number of 50 then has no
    /// influence.
    /// </summary>
    [Fact]
    public void A_kind_without_entries_offers_2() => Assert.Equal(2f, RewardedDigiNumberAdder.EarnFor(null, 50f));

    /// <summary>
    /// Each kind has a single entry, so whatever the board holds the offer can only be +4 or x1.5.
    /// Tests can then name the possible offers without knowing which kind gets picked.
    /// </summary>
    private static Dictionary<string, object> Adder(int staySeconds, int tickets = 3) => new()
    {
        [RewardedDigiNumberAdder.Key] = new Dictionary<string, object>
        {
            ["ticket_cost"] = tickets,
            ["number_stay_duration_in_seconds"] = staySeconds,
            ["number_matchers_per_digi_type"] = new object[]
            {
                new Dictionary<string, object> { ["digi_type"] = "increase", ["number_datas"] = new object[] { new Dictionary<string, object> { ["reach_amount"] = 1f, ["earn_amount"] = 4f } } },
                new Dictionary<string, object> { ["digi_type"] = "multiplier", ["number_datas"] = new object[] { new Dictionary<string, object> { ["reach_amount"] = 1f, ["earn_amount"] = 1.5f } } },
            },
        },
    };

    private static RewardedDigiNumberAdder TheAdder(TestGame game)
    {
        var adder = game.World.FindFirst<RewardedDigiNumberAdder>()!;
        // The adder may still be empty right after the scene is shown, so reading Shown before
        // this wait could give no number.
        Assert.True(game.RunUntil(() => adder.IsOccupied, maxFrames: 10));
        return adder;
    }

    [Theory]
    [InlineData(30, 30f)]
    // A stay of 0 would replace the number every frame: it stays the shortest stay instead.
    [InlineData(0, RewardedDigiNumberAdder.MinStaySeconds)]
    public void The_offered_number_is_replaced_when_its_stay_runs_out_and_taking_it_restarts_the_stay(int configured, float stay)
    {
        using var game = MergeKit.StartInMerge(TestGame.NewDataFolder(), remote: Adder(configured));
        var adder = TheAdder(game);
        Assert.Equal(stay, adder.StaySeconds);
        var first = adder.Shown;
        Assert.True(first == new DigiData(DigiType.Increase, 4f) || first == new DigiData(DigiType.Multiplier, 1.5f), $"offered {first}");
        game.RunFor(stay - 0.5f);
        // Compared by reference, because only two values are possible and a replacement may well
        // equal the number before it.
        Assert.Same(first, adder.Shown);
        // The fill is the share of the stay that is left. Half a second before the end of a 30
        // second stay that is about 0.017, under the bound of 0.02.
        Assert.InRange(adder.fillImage.FillAmount, 0f, 0.6f / stay);
        game.RunFor(1f);
        var second = adder.Shown;
        Assert.NotSame(first, second);
        // About half a second into the new stay. The bound of 0.8 holds as long as a stay is
        // longer than about 2.5 seconds.
        Assert.True(adder.fillImage.FillAmount > 0.8f);

        // Taken half way: the number goes to the board, a new one comes with a full stay.
        game.RunFor(stay / 2f);
        // Brings the wallet to exactly 3, the configured cost, so that the purchase must leave 0.
        CurrencyManager.EarnCurrency(CurrencyType.Ticket, 3 - CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Ticket));
        game.StepFrames(2);
        adder.switchableButton.buyButton.OnButtonPressed();
        Assert.Equal(0, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Ticket));
        Assert.Same(second, DigiUIManager.Instance!.digiNumberSlotsController.slots[0].Shown);
        var third = adder.Shown;
        Assert.NotSame(second, third);
        // Half of the stay had gone by before the purchase. If the old countdown went on, the
        // third number would be replaced well within this run.
        game.RunFor(stay - 0.5f);
        Assert.Same(third, adder.Shown);
    }

    [Fact]
    public void A_paused_game_holds_the_stay()
    {
        using var game = MergeKit.StartInMerge(TestGame.NewDataFolder(), remote: Adder(30));
        var adder = TheAdder(game);
        var first = adder.Shown;
        // 20 of the 30 seconds pass, then 30 paused ones that must not count. 11 more make 31 in
        // game time, just past the stay.
        game.RunFor(20f);
        game.World.Clock.TimeScale = 0f;
        game.RunFor(30f);
        Assert.Same(first, adder.Shown);
        game.World.Clock.TimeScale = 1f;
        game.RunFor(11f);
        Assert.NotSame(first, adder.Shown);
    }

    [Fact]
    public void A_full_board_locks_the_adder_and_closes_the_add_number_popup_while_the_inventory_changes_nothing()
    {
        using var game = MergeKit.StartInMerge(TestGame.NewDataFolder(), remote: Adder(30));
        var adder = TheAdder(game);
        var board = DigiUIManager.Instance!.digiNumberSlotsController;
        var popup = UIManager.GetRewardedPopUp<AddDigiNumberRewardedPopup>(RewardedType.AddDigiNumber)!;
        // Leaves slot 0 as the one free place, so that a single AddDigi or RemoveDigi later
        // switches the board between full and not full.
        for (int i = 1; i < board.slots.Count; i++) board.slots[i].AddDigi(new DigiData(DigiType.Increase, 1f));
        Assert.True(adder.CanBuy());
        // The unaffordable reason is left out of the question, so the answer shows the full-board
        // lock whatever the wallet holds.
        Assert.True(adder.switchableButton.buyButton.IsEnabledExcept(SwitchableButton.UnaffordableKey));

        popup.SetRewardBall(new DigiData(DigiType.Multiplier, 1.3f));
        popup.OpenPopUp(RewardedPlaceType.MergeDigi, sendShowEvent: true);
        Assert.True(game.RunUntil(() => popup.isCompletelyOpened, maxFrames: 120));
        Assert.Equal("x1.3", popup.worldText.Text);

        board.slots[0].AddDigi(new DigiData(DigiType.Increase, 1f));
        // No frame is stepped after the last slot fills, so the lock and the closing of the popup
        // have to happen within the AddDigi call.
        Assert.False(adder.CanBuy());
        Assert.False(adder.switchableButton.buyButton.IsEnabledExcept(SwitchableButton.UnaffordableKey));
        Assert.False(popup.IsOpened);
        // Full, the popup does not open again.
        game.RunUntil(() => popup.isCompletelyClosed, maxFrames: 120);
        popup.SetRewardBall(new DigiData(DigiType.Multiplier, 1.3f));
        popup.OpenPopUp(RewardedPlaceType.MergeDigi, sendShowEvent: true);
        Assert.False(popup.IsOpened);

        // Emptying a board slot unlocks the adder; the inventory is no part of the board and tells its listeners nothing.
        var moved = board.slots[0].RemoveDigi()!;
        Assert.True(adder.switchableButton.buyButton.IsEnabledExcept(SwitchableButton.UnaffordableKey));
        int told = 0;
        void Count() => told++;
        DigiNumberSlotsController.OnDigiAddOrRemoved += Count;
        var inventory = DigiUIManager.Instance.digiInventorySlotsController!.slots[0];
        inventory.AddDigi(moved);
        inventory.RemoveDigi();
        Assert.Equal(0, told);
        // The same number put on the board is reported once, which shows the handler was attached
        // and the zero above means something.
        board.slots[0].AddDigi(moved);
        // The event is static, so a handler left on it would outlive this game and be called in
        // later tests.
        DigiNumberSlotsController.OnDigiAddOrRemoved -= Count;
        Assert.Equal(1, told);
    }

    /// <summary>
    /// Absent saves read as 0 tickets and a placed value of 0, so an empty slot and a folder
    /// without saves both give a comparable result.
    /// </summary>
    private static (int Tickets, float Placed) TicketsAndFirstSlot(string folder)
    {
        var saves = KillPoints.SavesOnDisk(folder);
        int tickets = saves.Load<Dictionary<CurrencyType, int>?>(CurrencyManager.SaveKey, null, CurrencyManager.SaveKey)?.GetValueOrDefault(CurrencyType.Ticket) ?? 0;
        float placed = saves.TryLoad<DigiData>("0", out var d, DigiNumberSlot.File) && d is not null ? d.value : 0f;
        return (tickets, placed);
    }

    [Fact]
    public void The_add_number_reward_reaches_the_board_with_its_ticket_payment_in_one_save()
    {
        var dir = TestGame.NewDataFolder();
        TestGame.WriteRemoteConfig(dir, MergeKit.OpensAtLevel(1));
        AddDigiNumberRewardedPopup Popup() => UIManager.GetRewardedPopUp<AddDigiNumberRewardedPopup>(RewardedType.AddDigiNumber)!;
        // Before the press the disk holds 10 tickets and no number; after it, fewer tickets and a
        // 5 in slot 0. Neither half may appear without the other.
        KillPoints.EachLeavesBeforeOrAfter(dir, null,
            setUp: game =>
            {
                MergeKit.ShowMerge(game);
                game.World.Clock.TimeScale = 0f;
                CurrencyManager.EarnCurrency(CurrencyType.Ticket, 10);
                Popup().SetRewardBall(new DigiData(DigiType.Increase, 5f));
                Popup().OpenPopUp(RewardedPlaceType.MergeDigi, sendShowEvent: true);
                // The popup finishes opening although game time stands still, and the button is
                // pressed only after that.
                Assert.True(game.RunUntil(() => Popup().isCompletelyOpened, maxFrames: 120));
            },
            act: _ => Popup().ticketButton.OnButtonPressed(),
            read: TicketsAndFirstSlot);
    }

    [Fact]
    public void The_adder_number_reaches_the_board_with_its_ticket_payment_in_one_save()
    {
        var dir = TestGame.NewDataFolder();
        var remote = MergeKit.OpensAtLevel(1);
        foreach (var (k, v) in Adder(30)) remote[k] = v;
        TestGame.WriteRemoteConfig(dir, remote);
        // The states on either side are 10 tickets with an empty slot, and 7 tickets with a 4 or a
        // 1.5 in it, by the kind on offer.
        KillPoints.EachLeavesBeforeOrAfter(dir, null,
            setUp: game =>
            {
                MergeKit.ShowMerge(game);
                // Called for its wait alone: game time is stopped only once the adder holds a
                // number to sell.
                TheAdder(game);
                game.World.Clock.TimeScale = 0f;
                CurrencyManager.EarnCurrency(CurrencyType.Ticket, 10);
            },
            act: game => game.World.FindFirst<RewardedDigiNumberAdder>()!.switchableButton.buyButton.OnButtonPressed(),
            read: TicketsAndFirstSlot);
    }
}
