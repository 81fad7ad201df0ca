/*
 * Checks how drop zone progress reaches the disk through SaveManager. Changes may be saved at once
 * or left waiting, and a waiting change goes out after the deferred interval or together with
 * another save. The tests change progress in a running game, let time pass, and then look at the
 * save folder or start a second game on it.
 */
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class DropZoneStoreTests
{
    [Fact]
    public void A_building_never_seen_starts_at_zero_and_is_remembered()
    {
        using var game = TestGame.StartInBank();
        var p = SaveManager.LoadDropZoneProgression(BuildingType.Checkout3, CurrencyType.Rewarded);
        Assert.Equal((false, 0), (p.isRequirementCompleted, p.currentCount));
        Assert.True(SaveManager.Instance!.HasRequestSent);
    }

    /// <summary>
    /// Opens the save folder with a store of its own, so it sees what is on disk and not what the
    /// running game holds in memory. A missing record gives null and counts as false.
    /// </summary>
    private static bool SavedHasCheckout2(string dir) =>
        new Engine.SaveStore(Path.Combine(dir, "saves"))
            .Load<Dictionary<BuildingType, Dictionary<CurrencyType, DropZoneProgression>>?>(SaveManager.SaveKey, null, SaveManager.SaveKey)
            ?.ContainsKey(BuildingType.Checkout2) == true;

    [Fact]
    public void Progress_is_written_three_seconds_after_the_first_change_at_the_latest_and_read_at_the_next_start()
    {
        var dir = TestGame.NewDataFolder();
        // The bank's zones ask for the write as the bank loads, behind the loading screen: that is the first change.
        using (var game = TestGame.Start(dir))
        {
            Assert.True(game.RunUntil(GameSceneManager.IsAnyPlayableSceneLoaded));
            SaveManager.LoadDropZoneProgression(BuildingType.Checkout2, CurrencyType.Money);
            SaveManager.SaveDropZone(BuildingType.Checkout2, CurrencyType.Money, new DropZoneProgression(false, 12), saveImmediately: false);
            game.RunFor(DeferredSave.IntervalSeconds + 0.5f);
            Assert.True(SavedHasCheckout2(dir));
        }
        using (var game = TestGame.StartInBank(dir))
        {
            Assert.Equal(12, SaveManager.LoadDropZoneProgression(BuildingType.Checkout2, CurrencyType.Money).currentCount);
        }
    }

    [Fact]
    public void Waiting_progress_goes_out_with_the_next_save_of_anything_else()
    {
        using var game = TestGame.StartInBank();
        // Clears the write requested while the bank loaded, so the change below is the one that
        // waits.
        game.RunFor(DeferredSave.IntervalSeconds + 0.5f);
        SaveManager.SaveDropZone(BuildingType.Checkout2, CurrencyType.Money, new DropZoneProgression(false, 12), saveImmediately: false);
        game.World.Saves.Save("some_other_record", 1);
        // A single frame is far shorter than the interval, so only the other save can have carried
        // the progress out.
        game.StepFrames(1);
        Assert.True(SavedHasCheckout2(game.DataDirectory));
        Assert.False(SaveManager.Instance!.HasRequestSent);
    }

    [Fact]
    public void A_bank_purchase_wipes_every_progress()
    {
        var dir = TestGame.NewDataFolder();
        using (var game = TestGame.StartInBank(dir))
        {
            SaveManager.SaveDropZone(BuildingType.Checkout1, CurrencyType.Money, new DropZoneProgression(true, 50), saveImmediately: true);
            game.StepFrames(1);
            BankKit.BuyUntilBought(game, BankType.Bank2);
            var p = SaveManager.LoadDropZoneProgression(BuildingType.Checkout1, CurrencyType.Money);
            Assert.Equal((false, 0), (p.isRequirementCompleted, p.currentCount));
            // Outlasts the deferred interval, so the wiped state is on disk before the store is
            // read.
            game.RunFor(3.5f);
        }
        var store = new Engine.SaveStore(Path.Combine(dir, "saves"));
        var saved = store.Load<Dictionary<BuildingType, Dictionary<CurrencyType, DropZoneProgression>>?>(SaveManager.SaveKey, null, SaveManager.SaveKey);
        // The indexers throw on a missing entry, so the building must be in the file with its
        // count at zero.
        Assert.Equal(0, saved![BuildingType.Checkout1][CurrencyType.Money].currentCount);
    }
}
