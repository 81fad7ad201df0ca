/*
 * Checks how the registry of a bank's buildings answers questions by type, family, class and
 * unlock state, and how the global, bank and worker managers answer theirs. Building, Stack and
 * Desk make the pieces by hand; RegistryWorld puts them in a small scene of their own, while
 * ReplaceRegistry swaps the registry inside a fully started game. Managers are reached through
 * static members, so the world or game has to be loaded before they are asked and is disposed when
 * the test ends.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;
using Drovane.Game.Vip;
using TalpexSdk.Platform;

namespace Drovane.Game.Tests;

public class RegistryTests
{
    /// <summary>A building of type <typeparamref name="T"/> with its drop zone; the registry's rule says whether it is bought.</summary>
    private static T Building<T>(BuildingType type, Transform? parent = null) where T : BankBuilding, new()
    {
        var go = new GameObject(type.ToString(), parent);
        // The zone is added first so the building can be given a reference to it, and both carry
        // the same building type.
        var zone = go.AddComponent(new DropZone { key = type });
        return go.AddComponent(new T { buildingType = type, dropZone = zone });
    }

    /// <summary>
    /// Makes a money stack whose pile already holds the given number of ready notes: Stack(3) has
    /// three entries in readyItems, Stack(0) an empty pile. With active false the object starts
    /// switched off, which the carrier worker test relies on.
    /// </summary>
    private static MoneyStack Stack(int notes, Transform? parent = null, bool active = true)
    {
        var go = new GameObject("MoneyStack", parent, active);
        var pile = go.AddComponent<LayoutedStack<WorldMoney>>();
        for (int i = 0; i < notes; i++) pile.readyItems.Add(new GameObject("Note", go.Transform).AddComponent<WorldMoney>());
        return go.AddComponent(new MoneyStack { moneys = pile });
    }

    private static CheckOut Desk(BuildingType type, int notes, Transform? parent = null)
    {
        // The desk comes first because its transform is the parent of the stack. Zero notes still
        // wire up a stack, only an empty one.
        var desk = Building<CheckOut>(type, parent);
        desk.moneyStack = Stack(notes, desk.Transform);
        return desk;
    }

    /// <summary>A registry over the buildings that <paramref name="place"/> makes, in its own scene.</summary>
    private static SceneWorld RegistryWorld(Func<List<BankBuilding>> place, BuildingOpeningRequestDatas? rules = null)
    {
        // Remote values are held in static state, so they are cleared to keep an earlier test's
        // values from standing in for the local rules given here.
        RemoteConfigService.Reset();
        var w = new SceneWorld(("Bank", _ =>
        {
            // The buildings are made inside the scene's own callback, not by the caller
            // beforehand, so that they belong to this scene and exist when the registry is added.
            var buildings = place();
            new GameObject("BuildingManager").AddComponent(new BuildingManager
            {
                bankBuildings = buildings,
                buildingUpgradesUIDatas = new BuildingUpgradesUIDatas { buildingUIDatas = [new() { buildingType = BuildingType.Vault, name = "Vault" }] },
                buildingOpeningRequestDatas = rules ?? MixedRules,
            });
        }));
        // Loads the one scene listed, at index 0; from here on BuildingManager.Instance can be
        // asked.
        w.Load(0);
        return w;
    }

    /// <summary>
    /// The checkouts stand as 2, 4, 1, 3 with other kinds between them, so a lookup that sorted by
    /// type instead of keeping scene order would fail.
    /// </summary>
    private static readonly BuildingType[] SceneOrder =
        [BuildingType.Checkout2, BuildingType.TicketMachine1, BuildingType.Checkout4, BuildingType.Checkout1, BuildingType.Atm1, BuildingType.Checkout3];

    /// <summary>
    /// Gives each type in SceneOrder its class: checkouts become CheckOut with an empty stack, Atm1
    /// an AtmBuilding, and the ticket machine a plain BankBuilding. That last one is what the typed
    /// lookups use as a building of the wrong class.
    /// </summary>
    private static List<BankBuilding> MixedFloor() => SceneOrder
        .Select(t => t.IsCheckout() ? Desk(t, 0) : t.IsAtm() ? Building<AtmBuilding>(t) : (BankBuilding)Building<BankBuilding>(t))
        .ToList();

    // The checkouts and the cash machine are bought, the rest not.
    private static BuildingOpeningRequestDatas MixedRules =>
        ZoneKit.Rules(SceneOrder.Select(t => (t, t.IsCheckout() || t.IsAtm())).ToArray());

    /// <summary>
    /// The type asked for only names the family and need not be present: TicketMachine2 is not on
    /// the floor, yet it finds TicketMachine1. A family with no building here gives an empty list.
    /// </summary>
    [Theory]
    [InlineData(BuildingType.Checkout3, new[] { BuildingType.Checkout2, BuildingType.Checkout4, BuildingType.Checkout1, BuildingType.Checkout3 })]
    [InlineData(BuildingType.TicketMachine2, new[] { BuildingType.TicketMachine1 })]
    [InlineData(BuildingType.Escalator, new BuildingType[0])]
    [InlineData(BuildingType.Vault, new BuildingType[0])]
    public void A_family_lists_the_banks_buildings_of_that_kind_in_scene_order(BuildingType asked, BuildingType[] expected)
    {
        using var w = RegistryWorld(MixedFloor);
        Assert.Equal(expected, BuildingManager.Instance!.GetBuildings(asked).Select(b => b.buildingType));
    }

    [Fact]
    public void Typed_lookups_filter_by_class_and_say_whether_the_type_is_registered_at_all()
    {
        using var w = RegistryWorld(MixedFloor);
        var m = BuildingManager.Instance!;

        // True says only that the type is registered. The ticket machine is there but is no
        // CheckOut, so the out value is null, and callers have to check both.
        Assert.True(m.TryGetBuilding<CheckOut>(BuildingType.TicketMachine1, out var wrongKind));
        Assert.Null(wrongKind);
        // No building on this floor has the value 100 above Checkout2, so here the result itself
        // is false.
        Assert.False(m.TryGetBuilding<CheckOut>(BuildingType.Checkout2 + 100, out _));
        Assert.True(m.TryGetBuilding<CheckOut>(BuildingType.Checkout4, out var desk));
        Assert.Equal(BuildingType.Checkout4, desk!.buildingType);
        Assert.Null(m.GetBuilding<CheckOut>(BuildingType.Atm1));
        Assert.NotNull(m.GetBuilding<AtmBuilding>(BuildingType.Atm1));
        // Typed lists apply both filters: Atm3 picks the cash machine family, where Atm1 matches
        // the class, while the checkout family on the next line holds no AtmBuilding and comes
        // back empty.
        Assert.Equal([BuildingType.Atm1], m.GetBuildings<AtmBuilding>(BuildingType.Atm3).Select(a => a.buildingType));
        Assert.Empty(m.GetBuildings<AtmBuilding>(BuildingType.Checkout1));
        Assert.True(m.HasBuilding(BuildingType.Checkout1));
        Assert.False(m.HasBuilding(BuildingType.Vault));
    }

    [Theory]
    [InlineData(BuildingType.Checkout1, true)]       // bought
    [InlineData(BuildingType.TicketMachine1, false)] // still locked
    [InlineData(BuildingType.Vault, false)]          // not in this bank
    public void A_building_is_unlocked_when_its_drop_zone_says_so(BuildingType type, bool unlocked)
    {
        using var w = RegistryWorld(MixedFloor);
        Assert.Equal(unlocked, BuildingManager.Instance!.IsBuildingUnlocked(type));
    }

    [Fact]
    public void A_destroyed_building_reads_as_absent()
    {
        using var w = RegistryWorld(MixedFloor);
        var m = BuildingManager.Instance!;
        // No time is run between the destroy and the questions, so the registry has to notice at
        // once.
        m.GetBuilding(BuildingType.Checkout1)!.GameObject.Destroy();

        Assert.Null(m.GetBuilding(BuildingType.Checkout1));
        Assert.False(m.IsBuildingUnlocked(BuildingType.Checkout1));
        // Four checkouts less the destroyed one. Its type can still be used to ask for the family.
        Assert.Equal(3, m.GetBuildings(BuildingType.Checkout1).Count);
    }

    [Fact]
    public void Names_and_local_rules_come_from_the_scene_assets_with_three_gold_bars_as_the_fallback()
    {
        var atmRule = new BuildingOpeningRequirement
        {
            dropZoneOpeningRequirements = [new(CurrencyType.Money, 40)],
            requiredLevel = 2,
        };
        using var w = RegistryWorld(MixedFloor, new BuildingOpeningRequestDatas
        {
            buildingOpeningRequirements = [new() { buildingType = BuildingType.Atm1, buildingOpeningRequirement = atmRule }],
        });
        var m = BuildingManager.Instance!;

        // Names come from the UI data, which RegistryWorld fills for Vault alone, so Vault has a
        // name without standing in the bank, and Atm1 stands there without one.
        Assert.Equal("Vault", m.GetBuildingName(BuildingType.Vault));
        Assert.Null(m.GetBuildingName(BuildingType.Atm1));

        var local = m.GetDropZoneOpeningRequirements(BuildingType.Atm1);
        Assert.Equal(2, local.requiredLevel);
        // Compared with a newly made requirement, so this relies on the type having value
        // equality.
        Assert.Equal([new DropZoneOpeningRequirement(CurrencyType.Money, 40)], local.dropZoneOpeningRequirements);

        var fallback = m.GetDropZoneOpeningRequirements(BuildingType.Checkout2);
        Assert.Equal([new DropZoneOpeningRequirement(CurrencyType.GoldBar, 3)], fallback.dropZoneOpeningRequirements);
        Assert.False(fallback.isDefaultUnlocked);
        Assert.Equal(0, fallback.requiredLevel);
        Assert.False(fallback.hasRequiredBuildingToHasWorker || fallback.hasRequiredBuildingToUnlockedBefore
            || fallback.hasRequiredTutorialStep || fallback.hasRequiredCallCenterCustomerCount);
        // The matching flag, checked above, is off although this field still names a building, so
        // read the flag before trusting the field.
        Assert.Equal(BuildingType.TicketMachine1, fallback.requiredBuildingToUnlockedBefore);
        // Each fallback is fresh: changing one does not change the next.
        fallback.dropZoneOpeningRequirements.Clear();
        Assert.Single(m.GetDropZoneOpeningRequirements(BuildingType.Checkout2).dropZoneOpeningRequirements);
    }

    [Fact]
    public void Without_a_playable_bank_only_None_counts_as_unlocked()
    {
        using var w = RegistryWorld(MixedFloor); // a registry, but no game scene manager with a bank loaded
        Assert.True(GlobalBuildingManager.IsBuildingUnlocked(BuildingType.None));
        // MixedRules has Checkout1 bought and this registry would say so; the global question
        // still answers no while no bank is being played.
        Assert.False(GlobalBuildingManager.IsBuildingUnlocked(BuildingType.Checkout1));
    }

    /// <summary>Replaces the running bank's registry by one over the given buildings, placed in the bank scene.</summary>
    private static void ReplaceRegistry(BuildingOpeningRequestDatas rules, params Func<Transform, BankBuilding>[] place)
    {
        // The old registry is needed for its parent transform, which puts the new buildings and
        // registry in the running bank's scene.
        var old = BuildingManager.Instance!;
        var parent = old.Transform.Parent!;
        var buildings = place.Select(p => p(parent)).ToList();
        // The old registry goes before the new one is added, so the two do not compete for
        // BuildingManager.Instance.
        old.GameObject.Destroy();
        new GameObject("BuildingManager", parent).AddComponent(new BuildingManager { bankBuildings = buildings, buildingOpeningRequestDatas = rules });
    }

    [Fact]
    public void Unlock_questions_that_name_a_bank_are_answered_by_the_current_bank_only()
    {
        using var game = TestGame.StartInBank();
        ReplaceRegistry(ZoneKit.Rules((BuildingType.Checkout1, true), (BuildingType.Atm1, false)),
            p => Building<BankBuilding>(BuildingType.Checkout1, p), p => Building<BankBuilding>(BuildingType.Atm1, p));

        Assert.True(GlobalBuildingManager.IsBuildingUnlocked(BuildingType.Checkout1));
        Assert.False(GlobalBuildingManager.IsBuildingUnlocked(BuildingType.Atm1));
        Assert.False(GlobalBuildingManager.IsBuildingUnlocked(BuildingType.Vault));
        Assert.True(GlobalBuildingManager.IsBuildingUnlocked(new BankAndBuildingType(BankType.Bank1, BuildingType.Checkout1)));
        Assert.False(GlobalBuildingManager.IsBuildingUnlocked(new BankAndBuildingType(BankType.Bank2, BuildingType.Checkout1)));
        // The bank is checked before the building: None counts as unlocked for Bank1, the bank in
        // play, but not for Bank2.
        Assert.False(GlobalBuildingManager.IsBuildingUnlocked(BankType.Bank2, BuildingType.None));
        Assert.True(GlobalBuildingManager.IsBuildingUnlocked(BankType.Bank1, BuildingType.None));
    }

    [Fact]
    public void An_unlock_is_announced_with_and_without_the_current_bank()
    {
        // Starting in Bank3 rather than the default Bank1 shows that the announced bank is the one
        // being played.
        using var game = TestGame.StartInBank(BankType.Bank3);
        var heard = new List<string>();
        void Plain(BuildingType b) => heard.Add($"{b}");
        void InBank(BankType bank, BuildingType b) => heard.Add($"{bank} {b}");
        // Both events are static, so the handlers are removed in the finally block; left on, they
        // would hear unlocks from later tests.
        GlobalBuildingManager.onBuildingUnlocked += Plain;
        GlobalBuildingManager.onBuildingUnlockedInThisBank += InBank;
        try
        {
            GlobalBuildingManager.HandleBuildingUnlocked(BuildingType.Atm2);
        }
        finally
        {
            GlobalBuildingManager.onBuildingUnlocked -= Plain;
            GlobalBuildingManager.onBuildingUnlockedInThisBank -= InBank;
        }
        // One list takes both events, so this also fixes their order: the plain announcement
        // first, then the one with the bank.
        Assert.Equal(["Atm2", "Bank3 Atm2"], heard);
    }

    [Fact]
    public void The_note_drop_durations_come_from_the_remote_value_else_the_local_settings()
    {
        var dir = TestGame.NewDataFolder();
        using (TestGame.StartInBank(dir))
        {
            var local = BankManager.BuildingMoneyDropDurationsContainer;
            Assert.Equal(0.3f, local.checkoutTotalMoneyDropDuration);
            Assert.Equal(0.8f, local.atmTotalMoneyDropDuration);
            Assert.Equal(1.5f, local.privateBankTotalMoneyDropDuration);
        }
        // Written between the two games because the value is picked up when a game starts. It
        // leaves out the private bank's duration on purpose.
        File.WriteAllText(Path.Combine(dir, RemoteConfigService.FileName),
            "{\"building_money_drop_durations\": {\"checkout_total_money_drop_duration\": 2, \"atm_total_money_drop_duration\": 3}}");
        using (TestGame.StartInBank(dir))
        {
            // The remote value replaces the local container whole and is not merged into it, which
            // is why the private bank reads 0 and not the local 1.5.
            var remote = BankManager.BuildingMoneyDropDurationsContainer;
            Assert.Equal(2f, remote.checkoutTotalMoneyDropDuration);
            Assert.Equal(3f, remote.atmTotalMoneyDropDuration);
            Assert.Equal(0f, remote.privateBankTotalMoneyDropDuration); // a member the value lacks
        }
    }

    [Fact]
    public void All_money_stacks_are_the_checkouts_then_the_atms_then_the_private_bank()
    {
        using var game = TestGame.StartInBank();
        // The callbacks below store their stacks here for the comparison. They place the private
        // bank first and the checkouts after a cash machine, so the expected order cannot come
        // from scene order.
        var vip = new List<MoneyStack>();
        var atm = new List<MoneyStack>();
        ReplaceRegistry(new BuildingOpeningRequestDatas(),
            p =>
            {
                var bank = Building<PrivateBank>(BuildingType.PrivateBank, parent: p);
                bank.moneyStack = Stack(7, bank.Transform);
                vip.Add(bank.moneyStack);
                return bank;
            },
            p =>
            {
                var machine = Building<AtmBuilding>(BuildingType.Atm2, parent: p);
                machine.moneyStack = Stack(5, machine.Transform);
                atm.Add(machine.moneyStack);
                return machine;
            },
            p => Desk(BuildingType.Checkout2, 3, p),
            p => Desk(BuildingType.Checkout1, 1, p),
            p => Building<AtmBuilding>(BuildingType.Atm1, parent: p)); // no stack wired

        var stacks = BankManager.GetAllMoneyStacks();
        // Within the checkouts scene order holds, so Checkout2's stack comes before Checkout1's.
        // Atm1 has no stack and must add no null entry.
        var desks = BuildingManager.Instance!.GetBuildings<CheckOut>(BuildingType.Checkout1).Select(d => d.moneyStack!);
        Assert.Equal(desks.Concat(atm).Concat(vip), stacks);
        // 7 in the private bank, 5 in the cash machine, 3 and 1 at the checkouts.
        Assert.Equal(16, BankManager.GetStackedMoneyCount());
    }

    /// <summary>
    /// On a tie the earlier stack wins, so 4, 12, 12 gives index 1. An inactive stack is passed
    /// over even with 30 notes, and empty ones do not count: with 9 inactive and the others at 0,
    /// nothing is found, written as -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4, 12, 12 }, new[] { true, true, true }, 1)]
    [InlineData(new[] { 30, 12, 12 }, new[] { false, true, true }, 1)] // the full stack's checkout is off
    [InlineData(new[] { 0, 0, 5 }, new[] { true, true, true }, 2)]
    [InlineData(new[] { 9, 0, 0 }, new[] { false, true, true }, -1)]
    public void Carrier_workers_take_the_fullest_active_checkout_stack(int[] notes, bool[] active, int expected)
    {
        RemoteConfigService.Reset();
        List<MoneyStack> stacks = new();
        using var w = new SceneWorld(("Bank", _ =>
        {
            // Assigned to the outer variable so the test can compare by index; it stays empty
            // until the scene is loaded.
            stacks = notes.Select((n, i) => Stack(n, active: active[i])).ToList();
            new GameObject("WorkerManager").AddComponent(new WorkerManager { checkoutMoneyStacks = stacks });
        }));
        w.Load(0);

        bool found = WorkerManager.TryGetAvailableCheckoutMoneyStacks(out var stack);
        Assert.Equal(expected >= 0, found);
        // Compares references, since two stacks may hold the same number of notes. When nothing is
        // found the out value must be null.
        Assert.Same(expected >= 0 ? stacks[expected] : null, stack);
    }

    [Fact]
    public void Every_bank_scene_holds_its_managers_and_its_local_unlock_rules()
    {
        // Uses the game's own scene for the default bank, not hand-made objects, so this fails
        // when a manager or a reference is not wired there.
        using var game = TestGame.StartInBank();
        Assert.NotNull(BuildingManager.Instance);
        Assert.NotNull(BankManager.Instance);
        Assert.NotNull(FrustumManager.Instance!.activatorParent);
        Assert.NotNull(BankUIManager.Instance);
        var workers = WorkerManager.Instance!;
        // The two kinds of carrier need separate places to stand, so equal positions count as a
        // mistake in the scene.
        Assert.NotEqual(workers.carrierWorkerPos!.Position, workers.superCarrierWorkerPos!.Position);

        var registry = BuildingManager.Instance!;
        Assert.True(registry.GetDropZoneOpeningRequirements(BuildingType.Vault).isDefaultUnlocked);
        // The price tells the scene's rule from the fallback: a missing rule would ask for 3 gold
        // bars, not 40 Money.
        var first = registry.GetDropZoneOpeningRequirements(BuildingType.Atm1);
        Assert.False(first.isDefaultUnlocked);
        Assert.Equal([new DropZoneOpeningRequirement(CurrencyType.Money, 40)], first.dropZoneOpeningRequirements);
        Assert.Equal("Checkout", registry.GetBuildingName(BuildingType.Checkout3));
    }
}
