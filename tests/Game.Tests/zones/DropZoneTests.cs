/*
 * Covers when a drop zone is visible, locked, unlocked or remembered. Opening rules are handed to
 * DropZoneKit as dictionaries keyed by building, and the tests read the zone's flags, its lock
 * texts and its building. Unlocking one zone makes the next in the chain available, and that state
 * has to survive a restart, a hidden zone and a move to another bank. Lock flags change at once,
 * while the lock's visible object goes after an animation, so tests step frames between the two
 * checks. Progress left to the deferred save needs over three seconds of play before the game
 * closes.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class DropZoneTests
{
    /// <summary>
    /// A row holds a label, the rule for atm_1, whether it locks, and the texts in the order they
    /// appear. checkout_1 is bought from the start, so requiring it locks nothing, whereas
    /// checkout_3 is not and does.
    /// </summary>
    public static TheoryData<string, object, bool, string[]> Conditions => new()
    {
        { "none", DropZoneKit.Rule(40), false, [] },
        { "level", DropZoneKit.Rule(40, level: 5), true, ["Reach level 5!"] },
        { "worker", DropZoneKit.Rule(40, worker: "checkout_1"), true, [DropZone.WorkerText(BuildingType.Checkout1)] },
        { "building", DropZoneKit.Rule(40, before: "checkout_3"), true, [DropZone.BuildingText(BuildingType.Checkout3)] },
        { "bought building", DropZoneKit.Rule(40, before: "checkout_1"), false, [] },
        { "tutorial", DropZoneKit.Rule(40, tutorial: true), true, ["Complete tutorial!"] },
        { "level and tutorial", DropZoneKit.Rule(40, level: 5, tutorial: true), true, ["Reach level 5!", "Complete tutorial!"] },
    };

    /// <summary>
    /// The label serves only as the failure message. The zone's flag, its lock object and its block
    /// on paying must all tell the same story.
    /// </summary>
    [Theory]
    [MemberData(nameof(Conditions))]
    public void Opening_conditions_lock_the_zone_and_say_why(string name, object rule, bool locked, string[] texts)
    {
        using var kit = DropZoneKit.Start(rules: new Dictionary<string, object> { ["atm_1"] = rule });
        var zone = DropZoneKit.Zone(BuildingType.Atm1);
        Assert.True(zone.IsLocked == locked, name);
        Assert.Equal(texts, zone.dropZoneLockFeedBacker!.FeedBacks);
        Assert.Equal(locked, zone.lockedObject!.ActiveSelf);
        Assert.Equal(locked, zone.IsDropAbilityLocked);
    }

    /// <summary>
    /// The two locks are independent: a level gained removes only its own text, and the zone stays
    /// locked until LockZone(false) is called.
    /// </summary>
    [Fact]
    public void Reaching_the_level_leaves_the_tutorial_lock_until_tutorial_code_releases_it()
    {
        using var kit = DropZoneKit.Start(rules: new Dictionary<string, object> { ["atm_1"] = DropZoneKit.Rule(40, level: 2, tutorial: true) });
        var atm = DropZoneKit.Zone(BuildingType.Atm1);
        XpManager.EarnXp(100);
        kit.Game.RunFor(3f);
        Assert.True(XpManager.CurrentLevel >= 2);
        Assert.True(atm.IsLocked);
        Assert.Equal(["Complete tutorial!"], atm.dropZoneLockFeedBacker!.FeedBacks);

        atm.LockZone(false);
        Assert.False(atm.IsLocked);
        // IsLocked drops at once, but the lock object stays until its animation ends, and paying
        // is checked only after that.
        Assert.True(kit.Game.RunUntil(() => !atm.lockedObject!.ActiveSelf, maxFrames: 600));
        Assert.False(atm.IsDropAbilityLocked);
    }

    [Fact]
    public void Default_buildings_are_bought_at_start_and_their_zones_hidden()
    {
        // A default building that also carries a price: its progress is saved as paid in full.
        var pricedDefault = new Dictionary<string, object>
        {
            ["is_default_unlocked"] = true,
            ["drop_zone_opening_requirements"] = new[] { new Dictionary<string, object> { ["currency_type"] = "money", ["requested_count"] = 40 } },
        };
        // Three cases are compared: ticket_machine_1 is free and default, checkout_1 is default
        // with a price of 40, and the vault keeps the kit's own rule.
        var plainDefault = new Dictionary<string, object> { ["is_default_unlocked"] = true, ["drop_zone_opening_requirements"] = Array.Empty<object>() };
        using var kit = DropZoneKit.Start(rules: new Dictionary<string, object> { ["ticket_machine_1"] = plainDefault, ["checkout_1"] = pricedDefault });
        foreach (var type in new[] { BuildingType.TicketMachine1, BuildingType.Checkout1, BuildingType.Vault })
        {
            var zone = DropZoneKit.Zone(type);
            Assert.True(zone.Rule.isDefaultUnlocked);
            Assert.True(zone.IsUnlocked);
            Assert.False(zone.GameObject.ActiveSelf);
            Assert.True(IsShown(DropZoneKit.Building(type)));
        }
        var paid = SaveManager.LoadDropZoneProgression(BuildingType.Checkout1, CurrencyType.Money);
        Assert.True(paid.isRequirementCompleted);
        Assert.Equal(40, paid.currentCount);
        // The first zone for sale is open with its building still hidden, and the zone after it
        // stays closed until that one is bought.
        Assert.True(DropZoneKit.Zone(BuildingType.Atm1).GameObject.ActiveSelf);
        Assert.False(IsShown(DropZoneKit.Building(BuildingType.Atm1)));
        Assert.False(DropZoneKit.Zone(BuildingType.TicketMachine2).GameObject.ActiveSelf);
    }

    /// <summary>A building shows its model, or itself where it has no separate one.</summary>
    private static bool IsShown(BankBuilding building) =>
        (building.Transform.Find("Model")?.GameObject ?? building.GameObject).ActiveInHierarchy;

    /// <summary>
    /// Paid 40 goes 0, 39, 40 and completes, so the later -10 is ignored and 40 stays. Paid 39 goes
    /// 0, 38, 39, remains open, and the -10 brings it down to 29.
    /// </summary>
    [Theory]
    [InlineData(40, true)]
    [InlineData(39, false)]
    public void A_requirement_completes_at_its_count(int paid, bool completed)
    {
        var k = new DropZoneOpeningRequirementController(new DropZoneOpeningRequirement(CurrencyType.Money, 40), new DropZoneProgression(false, 0));
        k.TryUpdateRequirement(paid - 1);
        k.TryUpdateRequirement(1);
        Assert.Equal(completed, k.IsCompleted);
        Assert.Equal(paid, k.dropZoneProgression.currentCount);
        k.TryUpdateRequirement(-10);
        Assert.Equal(completed ? 40 : 29, k.dropZoneProgression.currentCount);
    }

    /// <summary>
    /// Buying the ATM for its 40 hides its zone, shows the building and opens the ticket machine's
    /// zone, but not Checkout2's. The second start has to rebuild this from the folder without any
    /// payment.
    /// </summary>
    [Fact]
    public void Bought_zones_and_their_chain_are_restored_at_the_next_start()
    {
        var dir = TestGame.NewDataFolder();
        using (var kit = DropZoneKit.Start(dir))
        {
            int unlocked = 0;
            var atm = DropZoneKit.Zone(BuildingType.Atm1);
            atm.onDropZoneUnlocked += () => unlocked++;
            DropZoneKit.SetMoney(40);
            kit.StandOn(atm);
            kit.Game.RunFor(3f);
            Assert.Equal(1, unlocked);
            Assert.True(atm.IsUnlocked);
            Assert.False(atm.GameObject.ActiveSelf);
            Assert.True(DropZoneKit.Building(BuildingType.Atm1).GameObject.ActiveSelf);
            var next = DropZoneKit.Zone(BuildingType.TicketMachine2);
            Assert.True(next.GameObject.ActiveSelf);
            Assert.True(next.IsAvailable);
            Assert.False(DropZoneKit.Zone(BuildingType.Checkout2).GameObject.ActiveSelf);
            kit.StepAway();
            // Gives the deferred save time to write before the game closes.
            kit.Game.RunFor(3.5f);
        }
        using (var kit = DropZoneKit.Start(dir))
        {
            var atm = DropZoneKit.Zone(BuildingType.Atm1);
            Assert.True(atm.IsUnlocked);
            Assert.False(atm.GameObject.ActiveSelf);
            Assert.True(DropZoneKit.Building(BuildingType.Atm1).GameObject.ActiveSelf);
            Assert.True(DropZoneKit.Zone(BuildingType.TicketMachine2).GameObject.ActiveSelf);
            Assert.False(DropZoneKit.Zone(BuildingType.TicketMachine2).IsUnlocked);
            Assert.False(DropZoneKit.Zone(BuildingType.Checkout2).GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void The_availability_flag_belongs_to_its_bank()
    {
        using var kit = DropZoneKit.Start();
        var first = DropZoneKit.Zone(BuildingType.Atm1);
        first.OpenWithAnim();
        var next = DropZoneKit.Zone(BuildingType.TicketMachine2);
        next.OpenWithAnim();
        Assert.True(next.IsAvailable);
        // Read before the move, because the check at the end needs the first bank's key.
        string firstBankKey = next.AvailabilityKey;

        BankKit.BuyUntilBought(kit.Game, BankType.Bank2);
        var later = new GameObject("Bank2Zone");
        // Switched off before the zone is added, so the zone must answer without ever having been
        // shown.
        later.SetActive(false);
        var zone = later.AddComponent(new DropZone { key = BuildingType.TicketMachine2 });
        Assert.False(zone.IsAvailable);
        // Moving on leaves the old flag stored. The new bank's zone ignores it because its key
        // differs for the same building.
        Assert.True(kit.Game.World.Prefs.HasKey(firstBankKey));
        Assert.NotEqual(firstBankKey, zone.AvailabilityKey);
    }

    /// <summary>
    /// The answer follows the saved completed flag. Asking must not switch the zone's object on.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_zone_never_shown_answers_from_its_saved_progress(bool paid, bool unlocked)
    {
        using var kit = DropZoneKit.Start();
        SaveManager.SaveDropZone(BuildingType.Checkout4, CurrencyType.Money, new DropZoneProgression(paid, paid ? 6000 : 10), saveImmediately: false);
        var go = new GameObject("Checkout4Zone");
        go.SetActive(false);
        var zone = go.AddComponent(new DropZone { key = BuildingType.Checkout4 });
        Assert.Equal(unlocked, zone.IsUnlocked);
        Assert.False(go.ActiveSelf);
    }

    /// <summary>
    /// Buying the ATM makes the ticket machine's zone available, but its level rule must still lock
    /// it, both now and after a restart.
    /// </summary>
    [Fact]
    public void A_zone_made_available_later_checks_its_conditions()
    {
        var dir = TestGame.NewDataFolder();
        var rules = new Dictionary<string, object> { ["ticket_machine_2"] = DropZoneKit.Rule(100, level: 5) };
        using (var kit = DropZoneKit.Start(dir, rules))
        {
            DropZoneKit.SetMoney(40);
            kit.StandOn(DropZoneKit.Zone(BuildingType.Atm1));
            kit.Game.RunFor(3f);
            var next = DropZoneKit.Zone(BuildingType.TicketMachine2);
            Assert.True(next.GameObject.ActiveSelf);
            Assert.True(next.IsLocked);
            Assert.Contains("Reach level 5!", next.dropZoneLockFeedBacker!.FeedBacks);

            // 500 covers the price of 100, so only the lock can keep the progress at zero.
            DropZoneKit.SetMoney(500);
            kit.StandOn(next);
            kit.Game.RunFor(2f);
            Assert.Equal(0, SaveManager.LoadDropZoneProgression(BuildingType.TicketMachine2, CurrencyType.Money).currentCount);
            kit.StepAway();
            kit.Game.RunFor(3.5f);
        }
        using (var kit = DropZoneKit.Start(dir, rules))
        {
            Assert.True(DropZoneKit.Zone(BuildingType.TicketMachine2).IsLocked);
        }
    }

    /// <summary>
    /// Each condition comes twice: met while the zone is hidden, and met after it is shown again. A
    /// zone that listened only while visible would miss the first, and one that stopped listening
    /// for good on hiding would miss the second.
    /// </summary>
    public static TheoryData<string, object, bool> HiddenConditions => new()
    {
        { "level", DropZoneKit.Rule(40, level: 2), true },
        { "level", DropZoneKit.Rule(40, level: 2), false },
        { "worker", DropZoneKit.Rule(40, worker: "checkout_1"), true },
        { "worker", DropZoneKit.Rule(40, worker: "checkout_1"), false },
        { "building", DropZoneKit.Rule(40, before: "checkout_3"), true },
        { "building", DropZoneKit.Rule(40, before: "checkout_3"), false },
    };

    /// <summary>
    /// 100 XP is enough for level 2, the level these rules ask for. A label without a case does
    /// nothing, so its test would fail on the zone still being locked.
    /// </summary>
    private static void MeetCondition(string name, TestGame game)
    {
        switch (name)
        {
            case "level": XpManager.EarnXp(100); break;
            case "worker": BuildingUpgradeManager.MakeUpgrade(BuildingType.Checkout1, BuildingUpgradeType.BuyWorker); break;
            case "building": ZoneKit.Pay(DropZoneKit.Zone(BuildingType.Checkout3), game); break;
        }
    }

    [Theory]
    [MemberData(nameof(HiddenConditions))]
    public void A_zone_hidden_and_shown_again_still_opens_when_its_condition_is_met(string name, object rule, bool whileHidden)
    {
        using var kit = DropZoneKit.Start(rules: new Dictionary<string, object> { ["atm_1"] = rule });
        var atm = DropZoneKit.Zone(BuildingType.Atm1);
        Assert.True(atm.IsLocked);
        atm.Close();
        // Closing takes time, and the object switches off only at its end.
        kit.Game.RunFor(0.5f);
        Assert.False(atm.GameObject.ActiveSelf);
        if (whileHidden) MeetCondition(name, kit.Game);
        atm.Open();
        Assert.True(atm.GameObject.ActiveSelf);
        if (!whileHidden) MeetCondition(name, kit.Game);

        // Where the condition was met while hidden, no frame runs between Open and this check, so
        // the lock must be off by the time Open returns.
        Assert.False(atm.IsLocked);
        Assert.Empty(atm.dropZoneLockFeedBacker!.FeedBacks);
        Assert.True(kit.Game.RunUntil(() => !atm.lockedObject!.ActiveSelf, maxFrames: 600));
        Assert.False(atm.IsDropAbilityLocked);
    }

    /// <summary>
    /// The release is a call made once, with no condition the zone could check again, so the zone
    /// itself has to remember it through Close and Open.
    /// </summary>
    [Fact]
    public void A_tutorial_release_outlasts_hiding_the_zone()
    {
        using var kit = DropZoneKit.Start(rules: new Dictionary<string, object> { ["atm_1"] = DropZoneKit.Rule(40, tutorial: true) });
        var atm = DropZoneKit.Zone(BuildingType.Atm1);
        atm.LockZone(false);
        Assert.True(kit.Game.RunUntil(() => !atm.lockedObject!.ActiveSelf, maxFrames: 600));
        atm.Close();
        kit.Game.RunFor(0.5f);
        atm.Open();
        // Time for a lock that wrongly came back to show itself.
        kit.Game.RunFor(1f);
        Assert.False(atm.IsLocked);
        Assert.False(atm.lockedObject!.ActiveSelf);
        Assert.False(atm.IsDropAbilityLocked);
    }

    [Fact]
    public void Lock_texts_show_after_a_second_on_the_zone_and_hide_on_leaving()
    {
        using var kit = DropZoneKit.Start(rules: new Dictionary<string, object> { ["atm_1"] = DropZoneKit.Rule(40, level: 5) });
        var feedback = UIManager.Instance!.uiTextFeedBacker!;
        // Other texts may already be on screen, so the checks compare with this count instead of
        // zero.
        int before = feedback.DynamicCount;
        kit.StandOn(DropZoneKit.Zone(BuildingType.Atm1));
        kit.Game.RunFor(0.6f);
        Assert.Equal(before, feedback.DynamicCount);
        // The two runs add up to 1.2 seconds: at 0.6 the text must not be there yet, and now
        // exactly one has been added.
        kit.Game.RunFor(0.6f);
        Assert.Equal(before + 1, feedback.DynamicCount);
        kit.StepAway();
        kit.Game.RunFor(0.2f);
        Assert.Equal(before, feedback.DynamicCount);
    }

    /// <summary>
    /// With lockOpening set, Animate must leave the props as they were and not call back. Without
    /// it, the four groups end in the opposite state and the callback comes once.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_unlock_show_swaps_the_props_unless_held_back(bool lockOpening)
    {
        using var kit = DropZoneKit.Start();
        GameObject Prop(string name, bool active)
        {
            var go = new GameObject(name);
            go.SetActive(active);
            return go;
        }
        // The props start in the reverse of the state the show should leave, so a prop it misses
        // is noticed.
        var closing = new[] { Prop("Closed1", true), Prop("Closed2", true) };
        var opening = new[] { Prop("Open1", false), Prop("Open2", false) };
        var atEnd = Prop("AtEnd", false);
        var atStart = Prop("AtStart", true);
        var animator = new GameObject("Props").AddComponent(new DropZoneOpeningObjectsAnimator
        {
            closingObjects = closing.ToList(),
            openingObjects = opening.ToList(),
            openingAtTheEndObjects = [atEnd],
            closingAtTheStartObjects = [atStart],
            lockOpening = lockOpening,
        });
        int completed = 0;
        animator.Animate(() => completed++);
        kit.Game.RunFor(2f);
        bool shown = !lockOpening;
        Assert.Equal(shown ? 1 : 0, completed);
        Assert.All(closing, o => Assert.Equal(!shown, o.ActiveSelf));
        Assert.All(opening, o => Assert.Equal(shown, o.ActiveSelf));
        Assert.Equal(shown, atEnd.ActiveSelf);
        Assert.Equal(!shown, atStart.ActiveSelf);
        // The opened props must end at full size, not part of the way through growing.
        if (shown) Assert.All(opening, o => Assert.Equal(System.Numerics.Vector3.One, o.Transform.LocalScale));
    }
}
