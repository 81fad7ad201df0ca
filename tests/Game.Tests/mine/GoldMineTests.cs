/*
 * Follows gold from rock to bag in a running mine: a hit moves a rock to its next mesh and pops
 * ores, an ore jumps and lands, and one collector then claims it. The tests call the rocks and
 * ores directly or walk the player to them, and let game time run between steps because landing,
 * respawning and collecting take time. Workers are switched off where their mining would disturb
 * the result. Further classes cover the player's bag, the floating texts and pickaxe, and the
 * clearing of the floor when a bank is bought.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Mine;
using Drovane.Game.Tests.Support;
using Newtonsoft.Json.Linq;

namespace Drovane.Game.Tests;

/// <summary>The rocks and ores of the mine room, in the real first bank with its crafter bought.</summary>
public class GoldMineTests
{
    private static MineKit StartQuiet(IReadOnlyDictionary<string, object>? remote = null)
    {
        var kit = MineKit.Start(MineKit.PrepareMineBought(remote));
        // The workers would hit the rocks under test.
        var workers = new List<MineWorker>();
        kit.Game.World.FindAll(workers);
        foreach (var w in workers) w.GameObject.SetActive(false);
        return kit;
    }

    /// <summary>
    /// The count is static and covers the whole mine, so the tests here compare it with a value
    /// taken before the hit instead of with zero.
    /// </summary>
    private static int FloorOres() => GoldOre.ActiveCount;

    [Fact]
    public void Without_a_value_for_ores_per_hit_a_hit_still_pops_one_ore()
    {
        // A remote track that knows nothing of the mine's yield: no default, no step.
        var track = JToken.Parse("""
            {"global_upgrade_default_value_type_matchers": [{"global_upgrade_type": "mine_bag_capacity", "default_value": 10}],
             "global_upgrades_per_level": []}
            """);
        using var kit = StartQuiet(new Dictionary<string, object> { [GlobalUpgradesManager.RemoteKey] = track });
        var node = MineKit.Mine.nodes[0];
        int before = FloorOres();
        // With neither a default nor a step for the yield, the mine must fall back to 1; a yield
        // of 0 would leave rocks that break without giving anything.
        Assert.Equal(1, MineKit.Mine.orePopCount);
        node.TakeHit();
        Assert.Equal(before + 1, FloorOres());
    }

    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(3, 3, 1)]
    [InlineData(5, 3, 1)]
    public void Hits_in_one_instant_stop_at_the_rubble_and_demolish_once(int hits, int stage, int demolished)
    {
        using var kit = StartQuiet();
        var node = MineKit.Mine.nodes[0];
        int events = 0;
        Action count = () => events++;
        // The event is static and outlives this game, so the handler is taken off in the finally
        // block even when a check fails.
        MineManager.OnNodeDemolished += count;
        try
        {
            // Two pickaxes can reach a rock in the same swing: nobody tests CanTakeHit between them.
            for (int i = 0; i < hits; i++) node.TakeHit();
            // Capped at the last mesh, which is the rubble. Five hits therefore end where three
            // do, with one event, because hits on a demolished rock change nothing.
            Assert.Equal(Math.Min(stage, node.meshesPerHit.Count - 1), node.MeshIndex);
            Assert.Equal(demolished, events);
            Assert.Equal(demolished == 0, node.CanTakeHit);
        }
        finally
        {
            MineManager.OnNodeDemolished -= count;
        }
    }

    [Fact]
    public void A_rock_hit_now_and_then_never_resets_but_left_alone_it_grows_back_whole()
    {
        using var kit = StartQuiet();
        var node = MineKit.Mine.nodes[1];
        float respawn = MineManager.mineNodeRespawnDuration;
        node.TakeHit();
        // The second hit comes at 0.8 of the respawn time and starts the wait again. At 1.6 in
        // all, only 0.8 has passed since the last hit, so both hits still count.
        kit.Game.RunFor(respawn * 0.8f);
        node.TakeHit();
        kit.Game.RunFor(respawn * 0.8f);
        Assert.Equal(2, node.HitCount);
        Assert.Equal(2, node.MeshIndex);

        // Completes the full wait since the second hit, 0.8 + 0.2, with 0.05 seconds to land
        // inside the reset animation.
        kit.Game.RunFor(respawn * 0.2f + 0.05f);
        // Resetting: not hittable while it sinks and grows.
        Assert.False(node.CanTakeHit);
        kit.Game.RunFor(GoldNode.ShrinkSeconds + GoldNode.GrowSeconds + 0.1f);
        Assert.True(node.CanTakeHit);
        Assert.Equal(0, node.HitCount);
        Assert.Equal(0, node.MeshIndex);
        // The animation may not leave the new rock turned.
        Assert.Equal(Vector3Zero, node.meshFilter.LocalEulerAngles);
    }

    private static readonly System.Numerics.Vector3 Vector3Zero = System.Numerics.Vector3.Zero;

    [Fact]
    public void A_demolished_rock_stands_again_after_the_respawn_time_and_its_animation()
    {
        using var kit = StartQuiet();
        var node = MineKit.Mine.nodes[2];
        // One hit fewer than there are meshes, as the whole rock is mesh 0: with four meshes,
        // three hits reach the rubble.
        for (int i = 0; i < node.meshesPerHit.Count - 1; i++)
        {
            node.TakeHit();
            kit.Game.StepFrames(1);
        }
        Assert.False(node.CanTakeHit);
        // The obstacle goes as soon as the rock is demolished and comes back only with the whole
        // rock.
        Assert.False(node.obstacle!.ActiveSelf);
        kit.Game.RunFor(1f);
        // Its effects have popped and gone.
        Assert.False(node.dieFx!.ActiveSelf);
        Assert.False(node.hitFx!.ActiveSelf);
        // One second of the wait has already run, so it is taken off before the animation's time
        // is added.
        kit.Game.RunFor(MineManager.mineNodeRespawnDuration - 1f + GoldNode.ShrinkSeconds + GoldNode.GrowSeconds + 0.1f);
        Assert.True(node.CanTakeHit);
        Assert.True(node.obstacle.ActiveSelf);
    }

    [Fact]
    public void A_rock_without_loot_pops_nothing_but_still_breaks()
    {
        using var kit = StartQuiet();
        var node = MineKit.Mine.nodes[3];
        node.disableLoot = true;
        int before = FloorOres();
        // Enough hits to demolish the rock, so the last hit is covered as well as the earlier
        // ones.
        for (int i = 0; i < node.meshesPerHit.Count - 1; i++) node.TakeHit();
        Assert.Equal(before, FloorOres());
        Assert.False(node.CanTakeHit);
    }

    [Fact]
    public void An_ore_is_claimed_once_it_has_landed_and_only_by_one_collector()
    {
        using var kit = StartQuiet();
        var node = MineKit.Mine.nodes[4];
        var ore = node.orePopper!.CreateOre();
        // The target is given in the space of the ore's parent, so the world position is converted
        // first.
        ore.Jump(ore.Transform.Parent!.InverseTransformPoint(node.orePopper.GetRandomPosition()), 1f, 0.35f);
        var a = new Engine.GameObject("A").Transform;
        var b = new Engine.GameObject("B").Transform;
        int landedA = 0, landedB = 0;
        // A claim made during the jump is dropped, not queued: landedA ends at 1 although A asks
        // twice.
        ore.StartTracking(a, 0.35f, 1f, () => landedA++);
        Assert.True(!ore.CanCollect, "claimed while still jumping");
        kit.Game.RunFor(0.35f * 1.5f + 0.1f);
        Assert.True(ore.CanTrack);
        ore.StartTracking(a, 0.35f, 1f, () => landedA++);
        // B asks in the same instant as A but second, so its callback must never run.
        ore.StartTracking(b, 0.35f, 1f, () => landedB++);
        kit.Game.RunFor(0.5f);
        Assert.Equal(1, landedA);
        Assert.Equal(0, landedB);
        // A collected ore is switched off, which also shows that it has left the floor.
        Assert.False(ore.GameObject.ActiveSelf);
    }

    [Fact]
    public void Two_workers_asking_when_one_rock_stands_both_get_it()
    {
        using var kit = StartQuiet();
        var mine = MineKit.Mine;
        // Leaves rock 0 as the only one that can be hit, so the answer does not depend on how a
        // rock is picked.
        foreach (var n in mine.nodes.Skip(1)) n.CanTakeHit = false;
        Assert.True(mine.TryGetTargetNode(out var first));
        // Asking does not reserve the rock, so a second worker gets the same one. Hits from both
        // are then sorted out by the rock itself.
        Assert.True(mine.TryGetTargetNode(out var second));
        Assert.Same(mine.nodes[0], first);
        Assert.Same(first, second);
        mine.nodes[0].CanTakeHit = false;
        Assert.False(mine.TryGetTargetNode(out var none));
        Assert.Null(none);
    }
}

public class BackPackTests
{
    [Fact]
    public void A_bag_one_short_of_full_takes_one_of_three_ores_in_reach_and_then_reads_max()
    {
        using var kit = MineKit.Start(MineKit.PrepareMineBought());
        var workers = new List<MineWorker>();
        kit.Game.World.FindAll(workers);
        foreach (var w in workers) w.GameObject.SetActive(false);
        var bag = MineKit.Player.GetComponent<Player.BackPack>()!;
        int capacity = CurrencyManager.GetMaxCapacityAmount(CurrencyType.GoldOre);
        // Leaves room for exactly one more ore.
        CurrencyManager.EarnCurrency(CurrencyType.GoldOre, capacity - 1);
        var node = MineKit.Mine.nodes[0];
        var ores = new List<GoldOre>();
        for (int i = 0; i < 3; i++)
        {
            var ore = node.orePopper!.CreateOre();
            // Thrown at the player's own position, so all three land within reach at about the
            // same time.
            ore.Jump(ore.Transform.Parent!.InverseTransformPoint(MineKit.Player.Transform.Position), 1f, 0.1f);
            ores.Add(ore);
        }
        kit.Game.RunFor(1f);
        Assert.Equal(capacity, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.GoldOre));
        // The two refused ores stay claimable on the floor; they must not be used up by a bag that
        // has no room.
        Assert.Equal(2, ores.Count(o => o.CanTrack));
        Assert.Equal(Player.BackPack.FullText, bag.OreText);
        Assert.Equal(100f, bag.BagWeight);

        // Emptying one ore at the crafter makes room, and the bag reads its count again.
        Assert.True(bag.TryDropOre(out var dropped));
        Assert.NotNull(dropped);
        Assert.Equal(Player.BackPack.CountText(capacity - 1, capacity, rich: true), bag.OreText);
    }

    [Fact]
    public void An_empty_bag_gives_no_ore_and_changes_nothing()
    {
        using var kit = MineKit.Start(MineKit.PrepareMineBought());
        var bag = MineKit.Player.GetComponent<Player.BackPack>()!;
        // The empty bag answers false with a null ore, and the count stays at 0 instead of going
        // below it.
        Assert.False(bag.TryDropOre(out var ore));
        Assert.Null(ore);
        Assert.Equal(0, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.GoldOre));
    }
}

public class MineFeedbackTests
{
    [Fact]
    public void An_income_text_without_follow_or_randomness_starts_exactly_its_offset_below_the_target_and_goes_back_to_its_pool()
    {
        using var kit = MineKit.Start(MineKit.PrepareMineBought());
        // Nobody else mines, so no other text takes this one from the pool before the check.
        var workers = new List<MineWorker>();
        kit.Game.World.FindAll(workers);
        foreach (var w in workers) w.GameObject.SetActive(false);
        var creator = UIManager.Instance!.floaterTextCreator!;
        var target = MineKit.Mine.nodes[0].Transform;
        var text = creator.CreateIncomeText(target, new CurrencyGroup(CurrencyType.DigiMoney, 12), followPosition: false, yOffset1: -55f, useRandomness: false);
        // The target's place on screen plus the offset, with no random shift. It is compared
        // before any game time runs, so movement of the text can't blur the result.
        var expected = UIManager.GetUIPositionFromWorld(target.Position) + new System.Numerics.Vector2(0f, -55f);
        Assert.Equal(expected, text.GetComponent<Engine.UIRect>()!.AnchoredPosition);
        Assert.Equal("12<sprite name=DigiMoney>", text.text.Text);
        Assert.False(text.followerFromUI.Enabled);
        // Long enough for the text to finish and be switched off.
        kit.Game.RunFor(2.5f);
        Assert.False(text.GameObject.ActiveSelf);
    }

    [Fact]
    public void Walking_away_from_a_rock_puts_the_pickaxe_away_even_within_the_swing_cool_down()
    {
        using var kit = MineKit.Start(MineKit.PrepareMineBought());
        var workers = new List<MineWorker>();
        kit.Game.World.FindAll(workers);
        foreach (var w in workers) w.GameObject.SetActive(false);
        var node = MineKit.Mine.nodes[0];
        var pickAxe = MineKit.Player.PlayerAnimatorController!.pickAxe!;
        var searcher = MineKit.Player.GameObject.GetComponentInChildren<Player.MineSearcher>()!;
        Assert.True(kit.WalkTo(MineKit.MiningSpot(node)));
        // Waits for a moment just after a swing, since putting the pickaxe away during the cool
        // down is the case under test.
        Assert.True(kit.Game.RunUntil(() => pickAxe.IsShown && searcher.IsInAttackCoolDown, maxFrames: 120));
        // Three units back from the rock in at most 40 frames, so the check comes soon after the
        // swing.
        Assert.True(kit.WalkTo(MineKit.MiningSpot(node) + new System.Numerics.Vector3(0f, 0f, -3f), maxFrames: 40));
        Assert.False(pickAxe.IsShown);
    }
}

public class OreBankPurchaseTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // an earlier run in this process had its own ore listening
    public void Buying_a_bank_sends_every_ore_on_the_floor_back_to_the_pool(bool runBefore)
    {
        // Starts and closes a whole game first, so that whatever it left in static state is
        // present for the second.
        if (runBefore) MineKit.Start(MineKit.PrepareMineBought()).Dispose();
        using var kit = MineKit.Start(MineKit.PrepareMineBought());
        var workers = new List<MineWorker>();
        kit.Game.World.FindAll(workers);
        foreach (var w in workers) w.GameObject.SetActive(false);
        var node = MineKit.Mine.nodes[0];
        var ores = new List<GoldOre>();
        for (int i = 0; i < 3; i++)
        {
            var ore = node.orePopper!.CreateOre();
            ore.Jump(ore.Transform.Parent!.InverseTransformPoint(node.orePopper.GetRandomPosition()), 1f, 0.35f);
            ores.Add(ore);
        }
        kit.Game.RunFor(1f);
        // All three must lie on the floor, landed and unclaimed, or the later check would prove
        // nothing about the purchase.
        Assert.All(ores, o => Assert.True(o.CanTrack));
        BankKit.BuyUntilBought(kit.Game, Bank.BankType.Bank2);
        Assert.All(ores, o => Assert.False(o.GameObject.ActiveSelf));
        // Zero is expected outright here, so ores still counted from the earlier run would fail
        // the test too.
        Assert.Equal(0, GoldOre.ActiveCount);
    }
}
