/*
 * Tests when the office worker is present in the bank and how it spreads folders over the call
 * desks. Both tests start a full game through CallCenterKit, let it run, and look the worker up
 * with Worker. The first reads the worker's visibility and settings, the second follows the
 * folders arriving at each desk.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Tests.Support;
using Newtonsoft.Json.Linq;
using static Drovane.Game.Tests.Support.CallCenterKit;

namespace Drovane.Game.Tests;

/// <summary>The office worker keeps the new desks supplied with folders.</summary>
public class OfficeWorkerTests
{
    private static OfficeWorker Worker(TestGame game)
    {
        var all = new List<OfficeWorker>();
        // Inactive objects are searched too, because a switched-off worker still exists and has to
        // be found to be checked.
        game.World.FindAll(all, includeInactive: true);
        return Assert.Single(all);
    }

    [Theory]
    [InlineData(true, null, true)]
    [InlineData(true, """{"is_system_active": false}""", false)]
    [InlineData(false, null, false)]
    [InlineData(false, """{"is_system_active": true}""", false)]
    public void The_bank_has_an_office_worker_only_while_the_new_call_center_and_its_switch_are_on(bool isNew, string? remote, bool shown)
    {
        var more = new Dictionary<string, object>();
        // Without a remote value the key is left out altogether, so the first row shows that the
        // switch is on by default.
        if (remote is not null) more[OfficeWorkerHandler.RemoteKey] = JToken.Parse(remote);
        using var game = Start(isNew ? NewCallCenter : null, more: more);
        game.RunFor(0.3f);
        var worker = Worker(game);
        Assert.Equal(shown, worker.GameObject.ActiveInHierarchy);
        if (!shown) return;
        Assert.Equal(5, worker.stacker.stack.GetCapacity());
        Assert.Equal(3f, worker.characterMovement!.moveSpeed);
        Assert.True(worker.OfficeWorkerAnimatorController!.animator!.GetBool(OfficeWorkerAnimatorController.IsInitId));
    }

    [Fact]
    public void The_worker_fills_the_emptiest_bought_desk_first_registered_first_and_never_a_locked_one()
    {
        using var game = StartWithBought(NewCallCenter, BuildingType.FolderMachine, BuildingType.NewCallDesk1, BuildingType.NewCallDesk2);
        // Adding i to the first type relies on the three desk types having consecutive values.
        var desks = Enumerable.Range(0, 3).Select(i => Building<NewCallDesk>(BuildingType.NewCallDesk1 + i)).ToArray();
        Assert.True(desks[0].IsUnlocked && desks[1].IsUnlocked && !desks[2].IsUnlocked);
        var order = new List<BuildingType>();
        foreach (var d in desks)
        {
            var type = d.buildingType;
            // Notes which desk each folder reaches, in order of arrival. The handlers are attached
            // before any further frame runs, so the first delivery counted is the one asserted
            // below.
            d.folderStack.onItemReceived += () => order.Add(type);
        }
        var worker = Worker(game);
        Assert.True(game.RunUntil(() => desks[0].folderStack.IsFull && desks[1].folderStack.IsFull, maxFrames: 60 * 40));
        Assert.Equal(BuildingType.NewCallDesk1, order[0]);
        Assert.Equal(0, desks[2].FolderCount);
        // Two desks of two each take four of its five: it waits with the last one.
        game.RunFor(3f);
        Assert.Equal(1, worker.stacker.stack.BarCount);
        Assert.DoesNotContain(BuildingType.NewCallDesk3, order);
    }
}
