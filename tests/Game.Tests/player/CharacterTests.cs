/*
 * Tests the player and the components that make up a character: the handing over of references,
 * animation states, range checks, placement per bank and held objects. Most player tests start
 * from PlayerAlone, which builds one scene with a real player and a fake money tool, and then read
 * animator flags or the tool's locks. Range and placement use small subclasses that record calls
 * in a scene of their own. Several features count keys instead of keeping one flag, so the tests
 * release holders one by one and look at the state in between.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Player;
using Drovane.Game.Scenes;
using Drovane.Game.Tests.Support;
using PlayerCharacter = Drovane.Game.Player.Player;

namespace Drovane.Game.Tests;

public class CharacterTests
{
    /// <summary>Stands in for the money tool: records the keys that keep it put away.</summary>
    private sealed class FakeMoneyTool : Component, IMoneyTransporter, ICharacterSetter
    {
        /// <summary>
        /// The tool may come out only while this is empty; a set ignores a key that is added twice.
        /// </summary>
        public readonly HashSet<int> Locks = new();
        public PlayerCharacter? Player;
        public bool HeldPlayerAtCreation;
        public bool ModelHandlerHadPlayer;
        public bool PlacementHadPlayer;

        public bool IsInteracting => false;
        public bool IsInVault => false;

        /// <summary>
        /// The flag means "allowed", so true releases the key and false takes it.
        /// </summary>
        public void SetTransporter(bool state, int key)
        {
            if (state) Locks.Remove(key);
            else Locks.Add(key);
        }

        /// <summary>
        /// Records, at the moment the tool receives the player, which other parts already have it.
        /// That snapshot is what makes the order of the handover visible.
        /// </summary>
        public void SetCharacterRef(Character character)
        {
            Player = (PlayerCharacter)character;
            ModelHandlerHadPlayer = Player.playerSpecificModelHandler!.Player == Player;
            PlacementHadPlayer = Player.playerTransformHandlerForBankType!.Player is not null;
        }

        /// <summary>
        /// Runs after the handover if the player keeps its promise, so a part may use its player
        /// reference in OnCreate.
        /// </summary>
        protected override void OnCreate() => HeldPlayerAtCreation = Player is not null;
    }

    /// <summary>
    /// Logs the frame of each check in place of a real range test. The empty SetCharacterRef lets
    /// it run without a character.
    /// </summary>
    private sealed class CountingRange : RangeController
    {
        public readonly List<int> Frames = new();
        public override void SetCharacterRef(Character character) { }
        public override void CheckRange() => Frames.Add(World.Clock.FrameCount);
    }

    /// <summary>
    /// Writes the pose straight to its own transform and counts how often it was asked to. The
    /// subscription is made in SetCharacterRef, so nothing is placed on scene loads before that
    /// call.
    /// </summary>
    private sealed class FixedPlacement : TransformHandlerForBankType
    {
        public int Placements;
        public override void SetCharacterRef(Character character) => SubscribeSceneLoad();

        public override void HandleTransformForBank()
        {
            Placements++;
            // The lookup goes by the current bank, and a bank missing from the list gives a zero
            // position and rotation.
            var c = GetBankTransformContainer(BankTransitionManager.GetCurrentBank());
            Transform.Position = c.position;
            Transform.EulerAngles = c.rotation;
        }
    }

    /// <summary>
    /// Builds the scene, loads it and runs one frame, so the parts are created when the tuple
    /// returns. The caller disposes the world. With bankPurchases a bank transition is added, which
    /// purchase tests need.
    /// </summary>
    private static (SceneWorld World, PlayerCharacter Player, FakeMoneyTool Tool) PlayerAlone(bool bankPurchases = false)
    {
        PlayerCharacter player = null!;
        FakeMoneyTool tool = null!;
        var w = new SceneWorld(("Player", _ =>
        {
            player = PlayerBuilder.CreatePlayer();
            tool = player.GameObject.AddComponent<FakeMoneyTool>();
            // The tool is attached inside the build callback because the player must already know
            // it when handing itself out.
            player.moneyTransporterHandler = tool;
            if (bankPurchases) BankKit.AddTransition();
        }));
        w.Load(0);
        w.StepFrames(1);
        return (w, player, tool);
    }

    [Fact]
    public void The_player_hands_itself_to_every_part_in_order_before_their_own_creation()
    {
        var (w, player, tool) = PlayerAlone();
        using var _ = w;
        Assert.Same(player, player.PlayerMovement!.Player);
        Assert.Same(player, player.PlayerAnimatorController!.Player);
        Assert.Same(player, player.playerSpecificModelHandler!.Player);
        Assert.Same(player, player.playerTransformHandlerForBankType!.Player);
        Assert.Same(player, tool.Player);
        Assert.True(tool.HeldPlayerAtCreation);
        Assert.True(tool.ModelHandlerHadPlayer);
        // Together with the checks above this fixes the order: the model handler before the tool,
        // and the placement handler, which does hold the player by now, after it.
        Assert.False(tool.PlacementHadPlayer);
    }

    [Fact]
    public void A_building_pose_shows_in_the_frame_it_is_set()
    {
        var controller = new AnimatorController("Worker").AddFloat("Speed").AddFloat("BuildingAnimationType").AddBool("IsScared");
        var layer = controller.AddLayer("Base");
        var idle = layer.AddState("Idle", new AnimationClip("Idle", 1f));
        var seated = layer.AddState("Checkout", new AnimationClip("Checkout", 1f));
        // The checkout pose is written as 3, which passes the threshold of 2.5. The transition
        // lasts 0 s, so no blend can hide the new state.
        layer.AddTransition(idle, seated, 0f).When("BuildingAnimationType", ConditionMode.Greater, 2.5f);
        CharacterAnimatorController animatorController = null!;
        using var w = new SceneWorld(("Worker", _ =>
        {
            var go = new GameObject("Worker");
            var animator = go.AddComponent(new Animator { Controller = controller });
            animatorController = go.AddComponent(new CharacterAnimatorController { animator = animator });
            go.AddComponent(new Character { characterAnimatorController = animatorController });
        }));
        w.Load(0);
        w.StepFrames(2);

        animatorController.SetBuildingAnimationType(BuildingAnimationType.Checkout);
        // No frame runs between the call and this check, so the setter itself must bring the
        // animator up to date.
        Assert.Equal(seated.Id, animatorController.animator!.GetCurrentState(0).NameHash);
        Assert.Equal(3f, animatorController.animator.GetFloat("BuildingAnimationType"));
    }

    [Theory]
    [InlineData(false, false, 4)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    [InlineData(true, true, 0)]
    public void The_range_check_runs_every_fifth_frame_unless_a_lock_is_held(bool lock1, bool lock2, int checks)
    {
        CountingRange range = null!;
        using var w = new SceneWorld(("Range", _ => range = new GameObject("Range").AddComponent<CountingRange>()));
        w.Load(0);
        // The two switches have opposite senses: the first takes "may run", hence the negation,
        // and the second takes "is locked".
        range.SetRangeController(!lock1);
        range.SetCheckLock2(lock2);
        // Any 20 frames in a row contain four multiples of five, whatever count the world starts
        // from.
        w.StepFrames(20);
        Assert.Equal(checks, range.Frames.Count);
        Assert.All(range.Frames, f => Assert.Equal(0, f % 5));

        // Released: the checks resume at the next frame whose count is a multiple of five.
        range.SetRangeController(true);
        range.SetCheckLock2(false);
        range.Frames.Clear();
        while (w.World.Clock.FrameCount % 5 != 1) w.StepFrames(1);
        // Starting one past a multiple, say at 21, four frames end at 25. The one check must fall
        // on that last frame, so the rhythm follows the global count and not the moment of
        // release.
        w.StepFrames(4);
        Assert.Single(range.Frames);
        Assert.Equal(w.World.Clock.FrameCount, range.Frames[0]);
    }

    [Fact]
    public void Placement_follows_playable_scene_loads_only_and_a_bank_without_a_pose_stands_at_the_origin()
    {
        FixedPlacement placement = null!;
        using var w = new SceneWorld(
            ("Managers", _ =>
            {
                // The numbers are positions in the scene list of this world, where 0 is
                // "Managers"; the two lists must be kept in step.
                new GameObject("GameSceneManager").AddComponent(new GameSceneManager
                {
                    sceneContainers = [new(SceneType.Bank1, 1), new(SceneType.Bank2, 2), new(SceneType.Bank3, 3), new(SceneType.MapSelection, 4)],
                });
                new GameObject("BankTransitionManager").AddComponent<BankTransitionManager>();
                var go = new GameObject("Walker");
                placement = go.AddComponent(new FixedPlacement
                {
                    bankTypePlayerTransformMatcher =
                    [
                        new() { bankType = BankType.Bank1, bankTypePlayerTransformContainer = new() { position = new(1, 0, 2), rotation = new(0, 90, 0) } },
                        new() { bankType = BankType.Bank2, bankTypePlayerTransformContainer = new() { position = new(-3, 0, 4), rotation = new(0, 180, 0) } },
                    ],
                });
            }),
            ("Bank1", _ => new GameObject("Floor1")),
            ("Bank2", _ => new GameObject("Floor2")),
            ("Bank3", _ => new GameObject("Floor3")),
            ("Map", _ => new GameObject("Map")));
        w.Load(0);
        // FixedPlacement ignores its argument, so null will do. The call subscribes to scene
        // loads, and the pose of the first bank is in place when it returns.
        placement.SetCharacterRef(null!);
        Assert.Equal(new Vector3(1, 0, 2), placement.Transform.Position);

        // A purchase and the loading of its scene end at different times, so both are awaited;
        // five more frames give a late placement time to show.
        void Buy(BankType bank)
        {
            BankKit.BuyUntilBought(bank, c => w.RunUntil(c));
            Assert.True(w.RunUntil(() => GameSceneManager.IsSceneLoaded(bank.GetSceneType())));
            w.StepFrames(5);
        }

        Buy(BankType.Bank2);
        Assert.Equal(new Vector3(-3, 0, 4), placement.Transform.Position);
        Assert.Equal(180f, placement.Transform.EulerAngles.Y, 3);

        // Moving the walker off its pose makes an unwanted placement by the map scene visible.
        placement.Transform.Position = new Vector3(9, 0, 9);
        GameSceneManager.LoadScene(SceneType.MapSelection);
        Assert.True(w.RunUntil(() => GameSceneManager.IsSceneLoaded(SceneType.MapSelection)));
        w.StepFrames(5);
        Assert.Equal(new Vector3(9, 0, 9), placement.Transform.Position);

        Buy(BankType.Bank3);
        // No pose is listed for the third bank, so the walker goes to the origin and does not keep
        // the pose of the bank before.
        Assert.Equal(Vector3.Zero, placement.Transform.Position);
        Assert.Equal(Vector3.Zero, placement.Transform.EulerAngles);
        // The three are the start, the second bank and the third; the map added none.
        Assert.Equal(3, placement.Placements);
    }

    [Fact]
    public void The_third_banks_first_entrance_waits_for_its_scene_when_the_game_starts_there()
    {
        PlayerCharacter player = null!;
        using var w = new SceneWorld(
            ("Managers", _ =>
            {
                new GameObject("GameSceneManager").AddComponent(new GameSceneManager { sceneContainers = [new(SceneType.Bank3, 1)] });
                // Presetting the current bank imitates a game that begins in the third bank, with
                // no purchase to trigger the entrance.
                new GameObject("BankTransitionManager").AddComponent(new BankTransitionManager { currentBank = BankType.Bank3 });
                player = PlayerBuilder.CreatePlayer();
            }),
            ("Bank3", _ => BankFloorBuilder.Build(BankLayouts.Bank3)));
        w.Load(0);
        // With the managers loaded but not the bank, the player stands at the ordinary spawn and
        // the flag still reads true, so the first entrance has not been used up too early.
        Assert.Equal(BankLayouts.Bank3.PlayerSpawn, player.Transform.Position);
        Assert.True(w.World.Saves.Load(FirstUnlockPositionSetter.SaveKey, true));

        GameSceneManager.LoadScene(SceneType.Bank3);
        w.StepFrames(5);
        // Once the bank scene is in, the player is moved to the entrance and the flag turns false,
        // which marks the first entrance as spent.
        Assert.Equal(FirstUnlockPositionSetter.FirstEntrancePosition, player.Transform.Position);
        Assert.False(w.World.Saves.Load(FirstUnlockPositionSetter.SaveKey, true));
    }

    [Fact]
    public void Hand_poses_hold_the_money_tool_under_their_own_keys()
    {
        var (w, player, tool) = PlayerAlone();
        using var _ = w;
        var animator = player.PlayerAnimatorController!;
        // The keys are built from the animator's instance id, so three poses can hold the tool at
        // once without sharing a key.
        int id = animator.InstanceId;

        animator.CarryObject(true);
        animator.SetBuildingAnimationType(BuildingAnimationType.Atm);
        animator.SetThrowing(true);
        // Order() sorts the keys, as a HashSet promises no order.
        Assert.Equal(new[] { id, id + 1, id + 2 }, tool.Locks.Order());
        Assert.True(animator.animator!.GetBool("IsCarrying"));
        Assert.True(animator.animator.GetBool("IsThrowing"));

        animator.SetBuildingAnimationType(BuildingAnimationType.None);
        // Leaving the building pose gives back id + 1 alone; the tool stays away because the other
        // two keys are still held.
        Assert.Equal(new[] { id, id + 2 }, tool.Locks.Order());
        animator.CarryObject(false);
        animator.SetThrowing(false);
        Assert.Empty(tool.Locks);
    }

    [Fact]
    public void Holding_hands_lasts_until_the_last_key_is_released()
    {
        var (w, player, _) = PlayerAlone();
        using var __ = w;
        var controller = player.PlayerAnimatorController!;
        var animator = controller.animator!;

        controller.SetHoldingHands(true, 1);
        controller.SetHoldingHands(true, 2);
        controller.SetHoldingHands(false, 1);
        // Key 2 still asks for the pose, so releasing key 1 must not lower the hands.
        Assert.True(animator.GetBool("IsHoldingHands"));
        controller.SetHoldingHands(false, 3); // never held
        Assert.True(animator.GetBool("IsHoldingHands"));
        controller.SetHoldingHands(false, 2);
        Assert.False(animator.GetBool("IsHoldingHands"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_tool_counts_as_held_open_only_once_the_open_pose_has_fully_blended_in(bool hasMoneyGun, bool hasCase)
    {
        var (w, player, _) = PlayerAlone();
        using var __ = w;
        var controller = player.PlayerAnimatorController!;
        controller.SetHasMoneyGun(hasMoneyGun);
        controller.SetHasTransporter(hasCase);

        controller.SetTransporterOpened(true);
        w.StepFrames(3); // the blend into the open pose is under way
        Assert.False(controller.isMoneyTransporterAnimCompletelyOpened);
        w.StepFrames(30);
        // The flag waits for the animation, not for the request, so code that depends on an open
        // tool does not run during the blend.
        Assert.True(controller.isMoneyTransporterAnimCompletelyOpened);

        controller.SetTransporterOpened(false);
        // Closing works the other way round: the flag falls within the call, before the closing
        // animation has had a frame.
        Assert.False(controller.isMoneyTransporterAnimCompletelyOpened);
    }

    [Fact]
    public void Calling_can_be_locked_on()
    {
        var (w, player, _) = PlayerAlone();
        using var __ = w;
        var controller = player.PlayerAnimatorController!;
        var phone = player.playerSpecificModelHandler!.phone!;

        controller.SetCalling(true, setPhoneModel: true);
        Assert.True(phone.ActiveSelf);
        controller.SetCalling(false, setPhoneModel: true);
        Assert.False(phone.ActiveSelf);
        Assert.False(controller.animator!.GetBool("IsCalling"));

        // After this call an ordinary request to stop calling no longer clears the animator's
        // flag.
        controller.CallAndLock();
        controller.SetCalling(false, setPhoneModel: true);
        Assert.True(controller.animator.GetBool("IsCalling"));
    }

    [Fact]
    public void A_bank_purchase_hides_the_stamp_and_every_held_object()
    {
        var (w, player, _) = PlayerAlone(bankPurchases: true);
        using var __ = w;
        var controller = player.PlayerAnimatorController!;
        var held = player.playerSpecificModelHandler!;
        controller.SetStamp(true);
        held.SetSpecificObject(SpecificPlayerObjectType.Phone, true);
        held.SetSpecificObject(SpecificPlayerObjectType.Saxophone, true);
        // Half a second lets the stamp grow to full size, so the checks after the purchase start
        // from a stamp that is really showing.
        w.StepFrames(30);
        Assert.True(controller.stampObject!.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, controller.stampObject.LocalScale);

        BankKit.BuyUntilBought(BankType.Bank2, c => w.RunUntil(c));
        // These are read without further frames of their own: the objects must be hidden by the
        // time the purchase counts as made.
        Assert.False(controller.stampObject.GameObject.ActiveSelf);
        Assert.False(held.phone!.ActiveSelf);
        Assert.False(held.saxophone!.ActiveSelf);
    }
}
