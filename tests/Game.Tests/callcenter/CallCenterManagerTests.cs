/*
 * Exercises the call center manager inside a running game: how it counts and saves online
 * customers, when it announces that desks are calling, and how it merges remote settings over
 * local ones. Tests that need a restart start a second game on the same data folder once the first
 * is disposed. The manager's events are static, so each test that listens to them unsubscribes in
 * a finally block. The last test checks that the chosen kind of call center is the only one with
 * live objects.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Tests.Support;
using static Drovane.Game.Tests.Support.CallCenterKit;

namespace Drovane.Game.Tests;

/// <summary>The online-customer count and the call center's settings, in the real game.</summary>
public class CallCenterManagerTests
{
    private const string Key = SaveKeys.CallCenterCustomerCount;

    [Fact]
    public void A_fresh_install_has_no_online_customers_and_writes_the_count_first_on_an_increase()
    {
        using var game = Start();
        Assert.Equal(0, CallCenterManager.CustomerCount);
        // The count reads as zero although nothing is stored, so starting the game must not create
        // the key by itself.
        Assert.False(game.World.Saves.KeyExists(Key));
        CallCenterManager.IncreaseCustomerCount(1);
        // The fallback of -1 can't be mistaken for a real count, so a missing write shows up as a
        // failure.
        Assert.Equal(1, game.World.Saves.Load(Key, -1));
    }

    [Fact]
    public void Increases_within_three_seconds_are_written_at_the_first_and_once_more_with_the_total()
    {
        using var game = Start();
        int raised = 0;
        void Count() => raised++;
        CallCenterManager.OnCallCenterCustomerCountIncreased += Count;
        try
        {
            // Five increases half a second apart take 2.5 s. The first is written at once, and the
            // other four fall inside the three-second window and wait, so the save still holds 1
            // after the loop.
            for (int i = 0; i < 5; i++)
            {
                CallCenterManager.IncreaseCustomerCount(1);
                game.RunFor(0.5f);
            }
            Assert.Equal(5, raised);
            Assert.Equal(5, CallCenterManager.CustomerCount);
            Assert.Equal(1, game.World.Saves.Load(Key, -1));
            // This brings the time since the first increase to about 3.1 s, just past the window,
            // and the deferred write stores the whole total of 5 in one go.
            game.RunFor(0.6f);
            Assert.Equal(5, game.World.Saves.Load(Key, -1));
            Assert.Equal(5, Reported(Quests.QuestType.GetClients));
        }
        finally
        {
            // The event is static and would keep this handler beyond the test, so it is removed
            // even when an assertion fails.
            CallCenterManager.OnCallCenterCustomerCountIncreased -= Count;
        }
    }

    [Fact]
    public void The_count_outlives_a_restart_and_a_bank_purchase_sets_it_to_zero_at_once_and_tells_everyone()
    {
        var dir = TestGame.NewDataFolder();
        using (var game = Start(dir: dir))
        {
            CallCenterManager.IncreaseCustomerCount(7);
            game.RunFor(3.5f);
        }
        using (var game = Start(dir: dir))
        {
            Assert.Equal(7, CallCenterManager.CustomerCount);
            // A desk is set calling first, so that the purchase has a calling state to switch off.
            CallCenterManager.Instance!.SetActiveCallState(BuildingType.CallDesk1, true);
            // Takes the count from 7 to 9 and leaves a deferred write pending, which must not
            // bring the old number back after the reset.
            CallCenterManager.IncreaseCustomerCount(2);
            var seen = new List<int>();
            var calling = new List<bool>();
            void Count() => seen.Add(CallCenterManager.CustomerCount);
            void Calling(bool state) => calling.Add(state);
            // Subscribed only after the desk and the increase above, so both lists hold nothing
            // but what the purchases raise.
            CallCenterManager.OnCallCenterCustomerCountIncreased += Count;
            CallCenterManager.OnIsAnyActiveCallingHappensStateChanged += Calling;
            try
            {
                BankKit.BuyUntilBought(game, BankType.Bank2);
                // The event is raised for the reset as well, exactly once, and the count is
                // already zero when listeners read it.
                Assert.Equal([0], seen);
                Assert.Equal([false], calling);
                Assert.Equal(0, game.World.Saves.Load(Key, -1));
                Assert.False(CallCenterManager.Instance.IsAnyActiveCallingHappensRn);
                // The deferred write still pending from before the purchase writes the count of its moment.
                game.RunFor(3.5f);
                Assert.Equal(0, game.World.Saves.Load(Key, -1));
                // Raised even when no desk was calling.
                BankKit.BuyUntilBought(game, BankType.Bank3);
                Assert.Equal([false, false], calling);
            }
            finally
            {
                CallCenterManager.OnCallCenterCustomerCountIncreased -= Count;
                CallCenterManager.OnIsAnyActiveCallingHappensStateChanged -= Calling;
            }
        }
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void The_calling_state_changes_only_when_the_first_desk_starts_and_the_last_one_stops()
    {
        using var game = Start();
        var m = CallCenterManager.Instance!;
        var calling = new List<bool>();
        void Calling(bool state) => calling.Add(state);
        CallCenterManager.OnIsAnyActiveCallingHappensStateChanged += Calling;
        try
        {
            // Desk 1 raises the state and desk 2 joins silently. Starting desk 2 twice must count
            // once, or its single stop below would not end the calling. Stopping desk 3, which
            // never started, must not cancel another desk. With desk 1 stopped, desk 2 still
            // calls, so only one true has been raised so far.
            m.SetActiveCallState(BuildingType.CallDesk1, true);
            m.SetActiveCallState(BuildingType.CallDesk2, true);
            m.SetActiveCallState(BuildingType.CallDesk2, true);
            m.SetActiveCallState(BuildingType.CallDesk3, false);
            m.SetActiveCallState(BuildingType.CallDesk1, false);
            Assert.Equal([true], calling);
            m.SetActiveCallState(BuildingType.CallDesk2, false);
            Assert.Equal([true, false], calling);
        }
        finally
        {
            CallCenterManager.OnIsAnyActiveCallingHappensStateChanged -= Calling;
        }
    }

    /// <summary>Remote value; then the kind that runs, the player's chance, the papers per folder and two folder timings.</summary>
    public static TheoryData<string?, bool, int, int, float, float> RemoteRecords => new()
    {
        { null, false, 60, 3, 0.15f, 0.35f },
        // members left out keep the local values, nested ones too
        { """{"is_new_call_center_active": true}""", true, 60, 3, 0.15f, 0.35f },
        { """{"old_call_center_configs": {"player_call_success_rate": 20}}""", false, 20, 3, 0.15f, 0.35f },
        { """{"new_call_center_configs": {"paper_count_per_folder": 5}}""", false, 60, 5, 0.15f, 0.35f },
        { """{"new_call_center_configs": {"player_folder_durations": {"add_item_interval": 0.5}}}""", false, 60, 3, 0.5f, 0.35f },
        { """{"new_call_center_configs": {"player_folder_durations": null}, "old_call_center_configs": {}}""", false, 60, 3, 0.15f, 0.35f },
        { """{"new_call_center_configs": {"paper_count_per_folder": 0}}""", false, 60, 0, 0.15f, 0.35f },
        // out of range: turned away whole, the local record stands
        { """{"is_new_call_center_active": true, "old_call_center_configs": {"player_call_success_rate": 150}}""", false, 60, 3, 0.15f, 0.35f },
        { """{"is_new_call_center_active": true, "new_call_center_configs": {"player_folder_durations": {"add_item_duration": 0}}}""", false, 60, 3, 0.15f, 0.35f },
        { """{"is_new_call_center_active": true, "new_call_center_configs": {"paper_count_per_folder": -1}}""", false, 60, 3, 0.15f, 0.35f },
    };

    [Theory]
    [MemberData(nameof(RemoteRecords))]
    public void A_remote_record_replaces_the_members_it_gives_and_keeps_the_local_ones_it_leaves_out(
        string? remote, bool isNew, int rate, int papers, float addInterval, float addDuration)
    {
        using var game = Start(remote);
        var configs = CallCenterManager.Configs;
        // The out-of-range rows also ask for the new kind, so false here proves that no part of a
        // rejected record got through. A paper count of 0 is accepted, while -1 rejects the whole
        // record.
        Assert.Equal(isNew, configs.isNewCallCenterActive);
        Assert.Equal(rate, configs.oldCallCenterConfigs!.playerCallSuccessRate);
        Assert.Equal(papers, configs.newCallCenterConfigs!.paperCountPerFolder);
        var d = configs.newCallCenterConfigs.playerFolderDurations!;
        Assert.Equal(addInterval, d.addItemInterval);
        Assert.Equal(addDuration, d.addItemDuration);
        // No row sets this timing, so it shows that replacing one folder duration leaves its
        // neighbours at their local values, even when the nested record is given as null.
        Assert.Equal(0.15f, d.removeItemInterval);
        // The local table is not touched by what the remote value laid over it.
        var local = CallCenterManager.LocalConfigs();
        Assert.False(local.isNewCallCenterActive);
        Assert.Equal(3, local.newCallCenterConfigs!.paperCountPerFolder);
        Assert.Equal(0.15f, local.newCallCenterConfigs.playerFolderDurations!.addItemInterval);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_the_running_kinds_desks_machine_and_office_worker_are_live_from_the_first_frame(bool isNew)
    {
        using var game = Start(isNew ? NewCallCenter : null);
        // Adding i to the enum value relies on the four desk types of each kind being declared one
        // after another. Reordering them would make the loop look up other buildings.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(!isNew, Building<OldCallDesk>(BuildingType.CallDesk1 + i).GameObject.ActiveInHierarchy);
            Assert.Equal(isNew, Building<NewCallDesk>(BuildingType.NewCallDesk1 + i).GameObject.ActiveInHierarchy);
        }
        Assert.Equal(isNew, Building<FolderMachine>(BuildingType.FolderMachine).GameObject.ActiveInHierarchy);
        var handlers = new List<OfficeWorkerHandler>();
        // Inactive objects are included because the handler exists in both kinds and is merely
        // switched off in the old one, where Single would otherwise find nothing.
        game.World.FindAll(handlers, includeInactive: true);
        Assert.Equal(isNew, Assert.Single(handlers).GameObject.ActiveInHierarchy);
        Assert.Equal(isNew, Building<NewCallDesk>(BuildingType.NewCallDesk1).dropZone!.GameObject.ActiveInHierarchy);
        Assert.Equal(!isNew, Building<OldCallDesk>(BuildingType.CallDesk1).dropZone!.GameObject.ActiveInHierarchy);
    }
}
