/*
 * Tests the coffee loop: staffed buildings tire after a number of services, the machine brews
 * cups, the player carries them, and a cup delivered rests the worker. Most tests use a Kit, a
 * small floor on which buildings, handlers and, on request, the player and the tutorial are wired
 * by hand. They serve customers or place the player on a spot, step frames, and read the resulting
 * state, analytics events and saves. The last tests start the whole game through
 * StartCoffeeLesson, because they need its screens, letterbox and camera. Several checks count
 * entries in static logs, which the Kit clears before it builds its world.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.Rewards;
using Drovane.Game.Scenes;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;
using PlayerCharacter = Drovane.Game.Player.Player;

namespace Drovane.Game.Tests;

public class CoffeeTests
{
    /// <summary>
    /// The least a serving building needs as a customer. Each call makes a new note, so it does not
    /// run out of money however much is asked.
    /// </summary>
    private sealed class Walker : Component, IServable
    {
        public WorldMoney GetOneMoney() => CustomerMoneyBag.NewNote(Transform);
    }

    /// <summary>
    /// A bank floor with the coffee manager, the scene's coffee machine and trash can, staffed-or-not
    /// serving machines with their tiredness handlers, and the player.
    /// </summary>
    private sealed class Kit : IDisposable
    {
        public const float ServeSeconds = 0.5f;
        public static readonly Vector3 MachineAt = new(7f, 0f, 7f);
        /// <summary>
        /// Mirrored with CheckoutAt across x = 0, so the point halfway between them is equally far
        /// from both, which the tie test relies on.
        /// </summary>
        public static readonly Vector3 TicketAt = new(-6f, 0f, -5f);
        public static readonly Vector3 CheckoutAt = new(6f, 0f, -5f);

        /// <summary>
        /// Builds the scene in the callback, loads it, and then shows the machine and sets the
        /// circle times. The player and the tutorial exist only when asked for, and the tutorial
        /// also gets a camera rig.
        /// </summary>
        public Kit(bool machineBought = true, bool withPlayer = false, bool withTutorial = false, bool withMachine = true)
        {
            // These logs are static and outlive a world, so entries left by an earlier test would
            // spoil the exact counts asserted later.
            AnalyticsManager.ClearSentEvents();
            QuestManager.ClearReports();
            W = new SceneWorld(("Bank", _ =>
            {
                var registry = new GameObject("BuildingManager").AddComponent(new BuildingManager
                {
                    buildingOpeningRequestDatas = ZoneKit.Rules((BuildingType.CoffeeMachine, machineBought), (BuildingType.TicketMachine1, true), (BuildingType.Checkout1, true)),
                });
                new GameObject("CoffeeManager").AddComponent<CoffeeManager>();
                var root = new GameObject("Buildings").Transform;
                MachineZone = new GameObject("CoffeeZone").AddComponent(new DropZone { key = BuildingType.CoffeeMachine });
                Machine = BankCoffee.CreateMachine(root, MachineAt, MachineZone);
                Trash = BankCoffee.CreateTrashCan(root, MachineAt + BankCoffee.TrashCanOffset);
                Ticket = Serving<TicketBuilding>(root, BuildingType.TicketMachine1, TicketAt);
                Checkout = Serving<CheckOut>(root, BuildingType.Checkout1, CheckoutAt);
                registry.bankBuildings.AddRange([Ticket, Checkout]);
                // Without this entry the machine still stands on the floor, but the registry does
                // not list it, and the bank counts as one that has no coffee machine.
                if (withMachine) registry.bankBuildings.Add(Machine);
                Handler = BankCoffee.AddHandler(Ticket);
                CheckoutHandler = BankCoffee.AddHandler(Checkout);
                if (withPlayer)
                {
                    BankFloorBuilder.BuildWalkableArea(new GameObject("Floor").Transform, BankLayouts.Bank1);
                    Player = PlayerBuilder.CreatePlayer();
                    new GameObject("GlobalObjectManager").AddComponent(new GlobalObjectManager { player = Player });
                }
                if (withTutorial)
                {
                    CameraRigBuilder.Build(new Vector3(0f, 20f, -20f), Vector3.Zero, Rgba.Black);
                    Tutorial = BankCoffee.CreateTutorial();
                }
            }));
            W.Load(0);
            W.StepFrames(1);
            // The holder hides the player outside a bank scene; this floor stands in for one.
            Player?.GameObject.SetActive(true);
            if (machineBought) ShowMachine();
            W.StepFrames(1);
            // Set after the frames above, so a duration applied while the scene starts is replaced
            // by the short one.
            foreach (var b in new ServeBuilding[] { Ticket, Checkout }) b.SetCircleFillerDuration(ServeSeconds);
        }

        public SceneWorld W { get; }
        public DropZone MachineZone { get; private set; } = null!;
        public CoffeeMachine Machine { get; private set; } = null!;
        public TrashCan Trash { get; private set; } = null!;
        public TicketBuilding Ticket { get; private set; } = null!;
        public CheckOut Checkout { get; private set; } = null!;
        public CoffeeNeedingBuildingHandler Handler { get; private set; } = null!;
        public CoffeeNeedingBuildingHandler CheckoutHandler { get; private set; } = null!;
        /// <summary>
        /// Stays null unless the kit was made with withPlayer, and Stacker then fails on it.
        /// Tutorial and Arrow depend on withTutorial in the same way.
        /// </summary>
        public PlayerCharacter Player { get; private set; } = null!;
        public CoffeeTutorial Tutorial { get; private set; } = null!;
        public UIArrowOnboarding Arrow => Tutorial.uiArrowOnboarding!;
        public PlayerCoffeeStacker Stacker => Player.GetComponent<PlayerCoffeeStacker>()!;

        /// <summary>
        /// Makes a serving building with just its circle, seat, worker and zone. The worker model
        /// starts hidden, as nobody is hired yet, and the building is added last so that it joins
        /// with its parts set.
        /// </summary>
        private static T Serving<T>(Transform parent, BuildingType type, Vector3 at) where T : ServeBuilding, new()
        {
            var root = new GameObject(type.ToString(), parent);
            root.Transform.Position = at;
            var ring = RingKit.NewRing(root.Transform);
            var seat = new GameObject("Seat", root.Transform).AddComponent(new SnapZone());
            var worker = new GameObject("Worker", root.Transform);
            worker.SetActive(false);
            var zone = new GameObject("Zone", root.Transform).AddComponent(new DropZone { key = type });
            return root.AddComponent(new T { buildingType = type, dropZone = zone, circleFiller = ring, snapZone = seat, workerModel = worker });
        }

        /// <summary>What the machine's zone shows once it is bought.</summary>
        public void ShowMachine()
        {
            foreach (var o in MachineZone.openingSceneObjects) o.SetActive(true);
        }

        public static void Hire(ServeBuilding building) => building.HandleUpgrades(BuildingUpgradeType.BuyWorker, 1f);

        /// <summary>Serves one customer and runs until the building reports it.</summary>
        public void Serve(ServeBuilding building)
        {
            int served = 0;
            void Count() => served++;
            // Subscribed before the customer arrives, so that even a service finished at once is
            // counted. The finally block removes the handler when the assertion fails too.
            building.onServed += Count;
            try
            {
                building.OnCustomerReached(new GameObject("Customer").AddComponent(new Walker()));
                Assert.True(RunUntil(() => served > 0, 10f));
            }
            finally { building.onServed -= Count; }
        }

        public bool RunUntil(Func<bool> condition, float maxSeconds = 10f) => W.RunUntil(condition, maxSeconds);

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// An analytics event is read by position: entry 1 is the category and entry 4 the outcome.
    /// Entry 4 is looked at only for coffee events, so shorter events of other kinds do no harm.
    /// </summary>
    private static int CoffeeEvents(string outcome) => AnalyticsManager.SentEvents.Count(e => e[1] == "coffee" && e[4] == outcome);

    /// <summary>
    /// The cup hangs on a new object of its own, so it belongs to no stack or machine when a test
    /// hands it over.
    /// </summary>
    private static WorldCoffee Cup() => PlayerCarryBuilder.NewCup(new GameObject("Hand").Transform);

    [Fact]
    public void A_staffed_building_tires_after_its_energy_and_one_cup_rests_it()
    {
        using var kit = new Kit();
        Kit.Hire(kit.Ticket);
        kit.Handler.SetTirednessCount(3);
        var ring = kit.Ticket.circleFiller!;

        kit.Serve(kit.Ticket);
        kit.Serve(kit.Ticket);
        Assert.False(kit.Ticket.IsTired);
        // The energy is 3, so two services leave the worker fit and this third one tires it,
        // halves the circle's speed and sends a single "wanted" event.
        kit.Serve(kit.Ticket);
        Assert.True(kit.Ticket.IsTired);
        Assert.Equal(1, CoffeeEvents("wanted"));
        Assert.Equal(0.5f, ring.FillSpeedMultiplier);
        Assert.True(kit.Handler.uiPopup!.IsOpened);
        Assert.True(kit.Handler.tirednessFx!.ActiveSelf);
        Assert.Equal(kit.Handler.coffeeNeedingCircleFillerBlueSprite, ring.circleFillerColors.blueSprite);

        kit.Serve(kit.Ticket);
        kit.Serve(kit.Ticket);
        Assert.True(kit.Ticket.IsTired);
        // The count goes on rising while tired, 3 + 2 = 5, but the event is not sent again.
        Assert.Equal(5, kit.Handler.CurrentTirednessCount);
        Assert.Equal(1, CoffeeEvents("wanted"));

        Assert.True(kit.Handler.CanReceiveItem());
        kit.Handler.ReceiveItem(Cup());
        // The cup does not act within ReceiveItem. The worker rests some frames later, so the test
        // has to run on.
        Assert.True(kit.RunUntil(() => !kit.Ticket.IsTired, 2f));
        Assert.Equal(0, kit.Handler.CurrentTirednessCount);
        Assert.Equal(1, CoffeeEvents("given"));
        Assert.Equal(1f, ring.FillSpeedMultiplier);
        Assert.False(kit.Handler.uiPopup.IsOpened);
        Assert.Equal(kit.Handler.defaultCircleFillerBlueSprite, ring.circleFillerColors.blueSprite);
        Assert.Contains(QuestManager.ReceivedReports, r => r.Key.QuestType == QuestType.GiveCoffee && r.Amount == 1);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_a_worker_or_a_bought_machine_nobody_tires(bool hired, bool machineBought)
    {
        using var kit = new Kit(machineBought);
        // Without a worker the machine is started by hand, so that the services below still finish
        // and the zero count means no tiring rather than no work.
        if (hired) Kit.Hire(kit.Ticket);
        else kit.Ticket.StartMachine();
        kit.Handler.SetTirednessCount(2);
        // Four services are twice the energy of 2, enough to tire a worker if tiring applied here.
        for (int i = 0; i < 4; i++) kit.Serve(kit.Ticket);
        Assert.False(kit.Ticket.IsTired);
        Assert.Equal(0, kit.Handler.CurrentTirednessCount);
        Assert.Equal(0, CoffeeEvents("wanted"));
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(12f, 12)]
    public void The_worker_energy_value_is_rounded_halves_to_even(float energy, int services)
    {
        // No worker is hired and no customer served: HandleTiredness is called directly, once for
        // each service. The limit of 50 keeps the loop from hanging if the handler does not tire,
        // and the final comparison then fails.
        using var kit = new Kit();
        kit.Handler.SetTirednessCount(energy);
        int count = 0;
        while (!kit.Handler.IsTired && count < 50)
        {
            kit.Handler.HandleTiredness();
            count++;
        }
        Assert.Equal(services, count);
    }

    [Fact]
    public void A_tired_building_takes_one_cup_at_a_time_and_none_once_rested()
    {
        using var kit = new Kit();
        kit.Ticket.MakeTiredManually();
        Assert.True(kit.Handler.CanReceiveItem());
        Assert.Equal(0, CoffeeEvents("wanted"));
        kit.Handler.ReceiveItem(Cup());
        // The building is still tired, but a cup is already on its way, so a second one is refused
        // instead of being wasted.
        Assert.False(kit.Handler.CanReceiveItem());
        Assert.True(kit.Ticket.IsTired);
        Assert.True(kit.RunUntil(() => !kit.Ticket.IsTired, 2f));
        Assert.False(kit.Handler.CanReceiveItem());
    }

    [Fact]
    public void The_queries_find_the_nearest_staffed_building_and_prefer_the_ticket_machine_on_a_tie()
    {
        using var kit = new Kit();
        var coffee = CoffeeManager.Instance!;
        // Nobody is hired yet, and even the looser query takes staffed buildings only.
        Assert.False(coffee.TryGetClosestTiredCoffeeNeedingBuildingOrAny(Vector3.Zero, out _));

        Kit.Hire(kit.Ticket);
        Kit.Hire(kit.Checkout);
        // Halfway between the two, they are equally near.
        var middle = (Kit.TicketAt + Kit.CheckoutAt) / 2f;
        // Both buildings are staffed but rested, so the strict query finds nothing while the
        // "OrAny" one falls back to a rested building.
        Assert.False(coffee.TryGetClosestTiredCoffeeNeedingBuilding(middle, out _));
        Assert.True(coffee.TryGetClosestTiredCoffeeNeedingBuildingOrAny(middle, out var any));
        Assert.Same(kit.Ticket, any);

        kit.Checkout.MakeTiredManually();
        // Asked from the ticket machine's own position, yet the checkout twelve units away is the
        // answer, because being tired comes before being near.
        Assert.True(coffee.TryGetClosestTiredCoffeeNeedingBuilding(Kit.TicketAt, out var tired));
        Assert.Same(kit.Checkout, tired);
        Assert.True(coffee.TryGetClosestTiredCoffeeNeedingBuildingHandler(Kit.TicketAt, out var handler));
        Assert.Same(kit.CheckoutHandler, handler);
        kit.Ticket.MakeTiredManually();
        Assert.True(coffee.TryGetClosestTiredCoffeeNeedingBuilding(middle, out var first));
        Assert.Same(kit.Ticket, first);
    }

    [Fact]
    public void The_machine_brews_one_cup_a_second_until_full_and_again_once_one_is_taken()
    {
        using var kit = new Kit();
        var stack = kit.Machine.stack;
        // Stops just short of the first second, so no cup may be ready.
        kit.W.StepFrames((int)(0.9f / TestGame.Frame));
        Assert.Equal(0, stack.BarCount);
        // By now 0.9 seconds more than the brewing of all slots has passed. The count must stop at
        // the slot number and the machine must have gone idle.
        kit.W.StepFrames((int)(BankCoffee.CupSlots * 1f / TestGame.Frame));
        Assert.Equal(BankCoffee.CupSlots, stack.BarCount);
        Assert.False(kit.Machine.IsSpawning);

        // DropItem takes the cup off the machine's stack. The test has nowhere to put it and
        // destroys it.
        kit.Machine.DropItem().GameObject.Destroy();
        kit.Machine.DropItem().GameObject.Destroy();
        Assert.True(kit.Machine.IsSpawning);
        // Two cups at one a second need two seconds, and the other 0.2 is slack.
        Assert.True(kit.RunUntil(() => stack.BarCount == BankCoffee.CupSlots, 2.2f));
    }

    [Fact]
    public void A_machine_bought_later_starts_brewing_and_shows_the_trash_can()
    {
        // The objects are all built, but the zone is unpaid: neither brewing nor the trash can may
        // start until it is paid and its objects are shown.
        using var kit = new Kit(machineBought: false);
        kit.W.StepFrames(120);
        Assert.Equal(0, kit.Machine.stack.BarCount);
        Assert.False(kit.Trash.IsShown);
        Assert.False(kit.Trash.model!.GameObject.ActiveSelf);
        Assert.False(CoffeeManager.Instance!.IsCoffeeSystemActive);

        ZoneKit.Pay(kit.MachineZone, kit.W);
        kit.ShowMachine();
        Assert.True(CoffeeManager.Instance.IsCoffeeSystemActive);
        Assert.True(kit.Trash.IsShown);
        Assert.True(kit.RunUntil(() => kit.Machine.stack.BarCount == 1, 1.2f));
        Assert.True(kit.Trash.model!.GameObject.ActiveSelf);
        Assert.True(kit.Trash.snapZone!.GameObject.ActiveSelf);
        // By the time the first cup is ready, the can's appearing must have ended at full size,
        // within 0.01.
        Assert.Equal(1f, kit.Trash.model.LocalScale.X, 0.01f);
    }

    [Fact]
    public void The_player_collects_cups_at_the_machine_and_cures_a_tired_building_by_walking_in()
    {
        using var kit = new Kit(withPlayer: true);
        int firsts = 0;
        void First() => firsts++;
        // A static event, so the finally block has to unsubscribe or this handler would go on
        // counting in later tests.
        CoffeeManager.OnFirstCoffeeServed += First;
        try
        {
            var stacker = kit.Stacker;
            var gun = kit.Player.GetComponent<PlayerMoneyTransporterHandler>()!.moneyGun!;
            Assert.False(stacker.IsEnabled);
            // The stacker's id is a key on the money gun. It is there while cups are carried and
            // gone when the hands are empty, which is how carrying cups puts the gun away.
            Assert.False(gun.HoldsKey(stacker.InstanceId));
            // Room for two cups: one goes to the worker, and the other shows below that no more
            // than one is taken.
            stacker.OnUpgraded(GlobalUpgradeType.PlayerCoffeeCapacity, 2f);

            Assert.True(kit.RunUntil(() => kit.Machine.stack.BarCount >= 2, 3f));
            kit.Player.Transform.Position = kit.Machine.snapZone!.Transform.Position;
            Assert.True(kit.RunUntil(() => stacker.stack.BarCount >= 2, 5f));
            Assert.True(stacker.IsEnabled);
            Assert.True(gun.HoldsKey(stacker.InstanceId));

            Kit.Hire(kit.Ticket);
            kit.Ticket.MakeTiredManually();
            kit.Player.Transform.Position = Kit.TicketAt + new Vector3(0f, 0f, 1f);
            Assert.True(kit.RunUntil(() => !kit.Ticket.IsTired, 5f));
            // The player stays beside the rested building for another 60 frames, and the second
            // cup must remain in its hands.
            kit.W.StepFrames(60);
            Assert.Equal(1, stacker.stack.BarCount);
            Assert.Equal(1, firsts);
            Assert.True(CoffeeManager.IsFirstCoffeeServed);
            Assert.True(kit.W.World.Saves.Load(CoffeeManager.SaveKey, false));

            // The last cup goes into the trash: the pile hides and the gun comes back, with no further first-coffee notice.
            kit.Player.Transform.Position = kit.Trash.snapZone!.Transform.Position;
            Assert.True(kit.RunUntil(() => !stacker.HasItem, 5f));
            kit.W.StepFrames(30);
            Assert.False(stacker.IsEnabled);
            Assert.False(gun.HoldsKey(stacker.InstanceId));
            Assert.Equal(1, firsts);
        }
        finally { CoffeeManager.OnFirstCoffeeServed -= First; }
    }

    /// <summary>
    /// 2.5 gives 2 and 3.5 gives 4, while 0.4 rounds to zero and is raised to one, so the player
    /// can hold at least one cup.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 1)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    public void The_coffee_capacity_is_rounded_halves_to_even_and_never_below_one(float value, int capacity)
    {
        using var kit = new Kit(withPlayer: true);
        kit.Stacker.OnUpgraded(GlobalUpgradeType.PlayerCoffeeCapacity, value);
        Assert.Equal(capacity, kit.Stacker.stack.GetCapacity());
        // An upgrade of another type reaches the same handler and must leave the cup capacity as
        // it was.
        kit.Stacker.OnUpgraded(GlobalUpgradeType.PlayerMoneyCapacity, 9f);
        Assert.Equal(capacity, kit.Stacker.stack.GetCapacity());
    }

    [Fact]
    public void Cups_hide_outside_the_bank_room_and_show_again_on_return()
    {
        using var kit = new Kit(withPlayer: true);
        var stacker = kit.Stacker;
        Assert.True(kit.RunUntil(() => kit.Machine.stack.BarCount >= 1, 3f));
        kit.Player.Transform.Position = kit.Machine.snapZone!.Transform.Position;
        Assert.True(kit.RunUntil(() => stacker.HasItem, 5f));
        // Moved away from the machine first, so that picking up more cups cannot disturb the
        // visibility checks.
        kit.Player.Transform.Position = Vector3.Zero;
        kit.W.StepFrames(30);
        Assert.True(stacker.IsEnabled);

        var game = new GameObject("GameManager").AddComponent<GameManager>();
        GameManager.ChangeRoomType(RoomType.Mine);
        Assert.False(stacker.IsEnabled);
        // The room is put back to the bank before the manager goes, which both tests the return
        // and leaves the room type as a bank for what runs next.
        GameManager.ChangeRoomType(RoomType.Bank);
        Assert.True(stacker.IsEnabled);
        game.GameObject.Destroy();
    }

    [Fact]
    public void The_tutorial_points_at_the_machine_then_at_the_worker_it_tires_and_ends_once_the_cup_arrives()
    {
        using var kit = new Kit(withPlayer: true, withTutorial: true);
        Kit.Hire(kit.Ticket);
        Assert.True(kit.RunUntil(() => kit.Arrow.IsShown, 2f));
        // The first target is the machine, and the worker is still fit: it is tired only once the
        // player holds a cup.
        Assert.Same(kit.Machine.snapZone!.Transform, kit.Arrow.Target);
        Assert.False(kit.Ticket.IsTired);

        kit.Player.Transform.Position = kit.Machine.snapZone.Transform.Position;
        Assert.True(kit.RunUntil(() => kit.Arrow.Target == kit.Ticket.GetWorkerTrans(), 5f));
        // Made tired for the lesson, without a "wanted" event.
        Assert.True(kit.Ticket.IsTired);
        Assert.Equal(0, CoffeeEvents("wanted"));
        Assert.False(kit.Tutorial.IsTutorialCompleted);

        kit.Player.Transform.Position = Kit.TicketAt + new Vector3(0f, 0f, 1f);
        Assert.True(kit.RunUntil(() => kit.Tutorial.IsTutorialCompleted, 5f));
        Assert.False(kit.Ticket.IsTired);
        Assert.False(kit.Arrow.IsShown);
        Assert.True(kit.W.World.Saves.Load(CoffeeTutorial.SaveKey, false));
    }

    [Fact]
    public void A_cup_already_in_hand_skips_the_machine_arrow()
    {
        // The machine is not bought yet, so the arrow must stay hidden for the 60 frames below
        // even with a cup in hand.
        using var kit = new Kit(machineBought: false, withPlayer: true, withTutorial: true);
        Kit.Hire(kit.Checkout);
        kit.Stacker.stack.TryAddItem(Cup());
        kit.W.StepFrames(60);
        Assert.False(kit.Arrow.IsShown);

        ZoneKit.Pay(kit.MachineZone, kit.W);
        kit.ShowMachine();
        Assert.True(kit.RunUntil(() => kit.Arrow.IsShown, 2f));
        // The cup is already there, so the first target is the worker. The checkout is the one
        // staffed building and is therefore chosen.
        Assert.Same(kit.Checkout.GetWorkerTrans(), kit.Arrow.Target);
        Assert.True(kit.Checkout.IsTired);
    }

    [Fact]
    public void With_no_staffed_building_the_tutorial_completes_at_once_and_is_saved()
    {
        using var kit = new Kit(withPlayer: true, withTutorial: true);
        // The cup takes the tutorial past the machine step. With no worker to send the player to,
        // it has to finish instead of waiting.
        kit.Stacker.stack.TryAddItem(Cup());
        Assert.True(kit.RunUntil(() => kit.Tutorial.IsTutorialCompleted, 2f));
        Assert.False(kit.Arrow.IsShown);
        Assert.True(kit.W.World.Saves.Load(CoffeeTutorial.SaveKey, false));

        // A later scene with the flag saved starts no sequence.
        var again = BankCoffee.CreateTutorial();
        kit.W.StepFrames(2);
        Assert.True(again.IsTutorialCompleted);
        Assert.False(again.IsRunning);
    }

    [Fact]
    public void A_bank_without_a_coffee_machine_never_starts_the_tutorial()
    {
        using var kit = new Kit(withPlayer: true, withTutorial: true, withMachine: false);
        Kit.Hire(kit.Ticket);
        kit.W.StepFrames(240);
        Assert.False(kit.Tutorial.IsRunning);
        // The tutorial is not marked as completed either, so the lesson is still to be had in a
        // bank that does have a machine.
        Assert.False(kit.Tutorial.IsTutorialCompleted);
        Assert.False(kit.Arrow.IsShown);
        Assert.False(CoffeeManager.Instance!.IsCoffeeSystemActive);
    }

    /// <summary>The first bank with its coffee machine bought, a worker at its first ticket machine and a cup in the player's hand.</summary>
    private static TestGame StartCoffeeLesson()
    {
        // The rule that makes the coffee machine unlocked by default has to be in the data folder
        // before the game starts from it. The worker and the cup are added afterwards, which
        // leaves the tutorial ready to go to its look at the worker. The caller disposes the game.
        var dir = TestGame.NewDataFolder();
        var bought = (Dictionary<string, object>)DropZoneKit.Rule(money: 1);
        bought["is_default_unlocked"] = true;
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object> { ["bank_1x" + BuildingType.CoffeeMachine.GetEnumMemberValue()] = bought });
        var game = TestGame.StartInBank(dir);
        BuildingUpgradeManager.MakeUpgrade(BuildingType.TicketMachine1, BuildingUpgradeType.BuyWorker);
        PlayerCoffeeStacker.OfPlayer()!.stack.TryAddItem(Cup());
        return game;
    }

    [Theory]
    [InlineData("played")]
    [InlineData("stopped")]
    [InlineData("cancelled")]
    [InlineData("dropped")]
    public void The_tutorial_shows_the_worker_and_gives_the_screens_back_however_its_camera_look_ends(string how)
    {
        using var game = StartCoffeeLesson();
        var tutorial = game.World.FindFirst<CoffeeTutorial>()!;
        var ticket = BuildingManager.Instance!.GetBuilding<TicketBuilding>(BuildingType.TicketMachine1)!;
        var letterbox = UIManager.Instance!.cinematicEffectHandler!.movieEffect;
        var screens = new List<UIPartDisappearer>();
        game.World.FindAll(screens);
        // Only the parts that hide all canvases matter here. The check for a non-empty list is
        // needed because Assert.All passes on an empty one.
        screens.RemoveAll(s => s.uiPartType != UIPartType.AllCanvases);
        Assert.NotEmpty(screens);
        // A separate LookData on the same transform as the tutorial's look, used to cancel that
        // look by its target.
        var ownLook = new LookData(ticket.Transform);
        if (how == "dropped")
        {
            // A long look elsewhere keeps the tutorial's one waiting in the queue.
            CameraManager.LookTarget(new LookData(ticket.dropZone!.Transform.Parent ?? ticket.Transform.Parent!), 10f, 0.5f);
            // The letterbox opens as the tutorial asks for its look, which waits behind the long one.
            Assert.True(game.RunUntil(() => letterbox.IsOpened && CameraManager.IsCameraLooking, maxFrames: 300));
            // The look on screen has another target, so this removes the tutorial's look from the
            // queue without its ever having been shown.
            CameraManager.CancelCameraLook(ownLook);
        }
        else
        {
            Assert.True(game.RunUntil(() => letterbox.IsOpened && CameraManager.IsCameraLooking, maxFrames: 300));
            Assert.All(screens, s => Assert.False(s.IsShown));
            game.RunFor(0.3f);
            Assert.False(tutorial.uiArrowOnboarding!.IsShown);
            // "played" does neither and lets the look run to its end.
            if (how == "stopped") CameraManager.StopCurrentLooking();
            else if (how == "cancelled") CameraManager.CancelCameraLook(ownLook);
        }

        // From here the four endings must agree: letterbox closed, screens back, arrow on the
        // worker, and the tutorial still open.
        Assert.True(game.RunUntil(() => !letterbox.IsOpened, maxFrames: 300));
        Assert.All(screens, s => Assert.True(s.IsShown));
        Assert.Same(ticket.GetWorkerTrans(), tutorial.uiArrowOnboarding!.Target);
        Assert.True(ticket.IsTired);
        Assert.False(tutorial.IsTutorialCompleted);

        // Four seconds without a delivery must change nothing. The worker rests and the tutorial
        // ends only after the player is placed at the handler with the cup.
        game.RunFor(4f);
        Assert.True(ticket.IsTired);
        GlobalObjectManager.Player!.Transform.Position = ticket.coffeeNeedingBuildingHandler!.Transform.Position;
        Assert.True(game.RunUntil(() => tutorial.IsTutorialCompleted, maxFrames: 600));
        Assert.False(ticket.IsTired);
        Assert.False(tutorial.uiArrowOnboarding.IsShown);
        Assert.True(game.World.Saves.Load(CoffeeTutorial.SaveKey, false));
    }

    [Fact]
    public void Leaving_the_bank_during_the_tutorials_look_gives_the_screens_back()
    {
        using var game = StartCoffeeLesson();
        // The letterbox is taken before the move and the same object is checked after it, so it
        // has to close although the scene whose tutorial opened it is gone.
        var letterbox = UIManager.Instance!.cinematicEffectHandler!.movieEffect;
        Assert.True(game.RunUntil(() => letterbox.IsOpened && CameraManager.IsCameraLooking, maxFrames: 300));
        PlayerKit.GoToBank(game, BankType.Bank2);
        Assert.True(game.RunUntil(() => !letterbox.IsOpened, maxFrames: 300));
        // Collected after the move, so the check covers the screens present in the second bank.
        var screens = new List<UIPartDisappearer>();
        game.World.FindAll(screens);
        Assert.All(screens.Where(s => s.uiPartType == UIPartType.AllCanvases), s => Assert.True(s.IsShown));
    }
}
