/*
 * Checks that a worker hired at a bought old desk keeps making calls without the player, and that
 * only part of them bring customers.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;

using static Drovane.Game.Tests.Support.CallCenterKit;

namespace Drovane.Game.Tests;

/// <summary>The call center in the real bank: its count, its settings, the old desks' calls.</summary>
public class CallCenterTests
{
    [Fact]
    public void A_hired_worker_at_an_old_desk_calls_for_good_and_adds_customers()
    {
        using var game = Start();
        var desk = Building<OldCallDesk>(BuildingType.CallDesk1);
        Buy(game, desk);
        Hire(BuildingType.CallDesk1);
        Assert.True(desk.hasWorker);
        Assert.True(desk.isWorking);
        game.RunFor(60f);
        Assert.True(Reported(QuestType.MakeCalls) >= 10, $"{Reported(QuestType.MakeCalls)} calls");
        // The upper bound is one below the number of calls, so at least one call must have failed,
        // and the lower bound needs at least one success.
        Assert.InRange(CallCenterManager.CustomerCount, 1, Reported(QuestType.MakeCalls) - 1);
    }
}
