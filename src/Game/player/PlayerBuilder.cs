/*
 * Assembles the player as an outer object, which holds movement, collider, zone and carrying
 * parts, and a "Model" child, which holds the rig, animator and hand props. Build creates the
 * holder and skin data first, then calls CreatePlayer and registers the result with the holder.
 * CreatePlayer works in dependency order: each part is made before the component that takes a
 * reference to it. The animator graph is built once by CreateAnimatorController into a static
 * field, so it is shared by each player made here, while SpawnPoints and CreateSkinData return new
 * data on each call.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.UI;
using PlayerCharacter = Drovane.Game.Player.Player;

namespace Drovane.Game.Player;

/// <summary>
/// Builds the player: a banker on the walkable area with its movement, animator and attachments,
/// the object that holds it, and the skin service that dresses it.
/// </summary>
public static class PlayerBuilder
{
    public const string PlayerTag = "Player";
    /// <summary>
    /// CreatePlayer raises the sphere's centre by 0.5, so with this radius it spans heights 0.1 to
    /// 0.9 above the player's origin.
    /// </summary>
    public const float ColliderRadius = 0.4f;

    /// <summary>
    /// CreatePlayer and the Bank entry in CreateSkinData both read Suit and SuitTrousers, so the
    /// built look and that skin stay alike when a colour changes.
    /// </summary>
    public static readonly Rgba Suit = Rgba.FromHex("#2B3440");
    public static readonly Rgba SuitTrousers = Rgba.FromHex("#1F242C");
    public static readonly Rgba Hair = Rgba.FromHex("#3A2618");

    /// <summary>The player's animator: idle, walk and run by "Speed" in the base layer; what the hands do in a second.</summary>
    public static readonly AnimatorController AnimatorController = CreateAnimatorController();

    /// <summary>The holder, the skin service and the player, inactive until a bank scene shows it.</summary>
    public static PlayerCharacter Build()
    {
        var root = new GameObject("GlobalObjectManager");
        var manager = root.AddComponent<GlobalObjectManager>();
        new GameObject("SkinManager", root.Transform).AddComponent(new SkinManager { skinData = CreateSkinData() });
        var player = CreatePlayer(root.Transform);
        manager.player = player;
        // The opener takes the player's game object, so it can only be filled in after
        // CreatePlayer has returned.
        root.AddComponent(new NonGlobalSceneDependedObjectsOpener { objectsToOpen = [player.GameObject] });
        return player;
    }

    /// <summary>
    /// Called without a parent, it gives a player with no holder, skin service or scene opener;
    /// those come only from Build.
    /// </summary>
    public static PlayerCharacter CreatePlayer(Transform? parent = null)
    {
        var go = new GameObject("Player", parent) { Tag = PlayerTag, Layer = Layers.Player };
        var model = new GameObject("Model", go.Transform) { Tag = PlayerTag, Layer = Layers.Player };
        var rig = model.AddComponent(new CharacterRig { ShirtColor = Suit, TrouserColor = SuitTrousers, HairColor = Hair });
        var tie = ShapeRenderer.Add(new GameObject("Tie", model.Transform), ShapeKind.Cube, Palette.Gold,
            new Vector3(0.07f, 0.32f, 0.02f), new Vector3(0f, 1.28f, 0.12f));
        var animator = model.AddComponent(new Animator { Controller = AnimatorController });
        model.AddComponent<AnimatorStateEnterNotifier>();
        model.AddComponent<HoldingHandsAnimatorBehaviour>();
        var stamp = Prop(model.Transform, "Stamp", ShapeKind.Cylinder, Rgba.FromHex("#B23A48"), new Vector3(0.1f, 0.12f, 0.1f), new Vector3(0.25f, 1.0f, 0.3f));
        // PlayerAnimatorController.SetStamp activates the stamp and tweens its scale to 1, so
        // starting from zero lets the first showing grow in as later ones do.
        stamp.Transform.LocalScale = Vector3.Zero;
        var animatorController = model.AddComponent(new PlayerAnimatorController { animator = animator, stampObject = stamp.Transform });
        model.AddComponent(new PlayerSkinChanger { playerSkin = rig, tie = tie });

        // Whatever stands between the camera and the player fades.
        go.AddComponent<SeeThroughTarget>();
        var agent = go.AddComponent<NavAgent>();
        go.AddComponent(new SphereCollider { Radius = ColliderRadius, Center = new Vector3(0f, 0.5f, 0f) });
        // The agent moves the outer object while steering turns only dynamicObject, so props
        // parented to the model turn with it and the collider's object does not.
        var movement = go.AddComponent(new PlayerMovement { agent = agent, dynamicObject = model.Transform });
        // The thrower is added while the initializer runs, so it is on the object before the
        // controller that uses it. The mask is a single bit, which limits the overlap query to the
        // zone layer.
        go.AddComponent(new PlayerDropZoneRangeController { thrower = go.AddComponent<CurrencyItemThrower>(), radius = OverLappedZone.FeetReach, targetMask = 1 << Layers.Zone });
        go.AddComponent<ZoneInteractor>();
        var models = go.AddComponent(new PlayerSpecificModelHandler
        {
            phone = Prop(model.Transform, "Phone", ShapeKind.Cube, Palette.Ink, new Vector3(0.05f, 0.11f, 0.02f), new Vector3(0.19f, 1.62f, 0.04f)),
            saxophone = Prop(model.Transform, "Saxophone", ShapeKind.Cylinder, Palette.Gold, new Vector3(0.08f, 0.45f, 0.08f), new Vector3(0f, 1.1f, 0.3f)),
        });
        var placement = go.AddComponent(new PlayerTransformHandlerForBankType { bankTypePlayerTransformMatcher = SpawnPoints() });
        // The returned tool must reach moneyTransporterHandler below: PlayerAnimatorController
        // puts it away through that field while the player carries, throws or works at a building.
        var moneyGun = MoneyGunBuilder.Build(go, model.Transform);
        PlayerCarryBuilder.Build(go, model.Transform);
        PlayerMining.Build(go, model.Transform);
        BankCallCenter.BuildPlayerParts(go, model.Transform, animatorController);
        Vip.VipRoomBuilder.BuildPlayerParts(go, model.Transform);
        // Player comes last because its initializer needs the finished parts, and
        // SetAttachmentRefs later hands the player to the attachments stored in these fields.
        return go.AddComponent(new PlayerCharacter
        {
            moneyTransporterHandler = moneyGun,
            characterMovement = movement,
            characterAnimatorController = animatorController,
            playerSpecificModelHandler = models,
            playerTransformHandlerForBankType = placement,
        });
    }

    /// <summary>Each bank's spawn pose; the fourth bank plays in the first bank's scene.</summary>
    public static List<BankTypePlayerTransformMatcher> SpawnPoints() =>
    [
        Spawn(BankType.Bank1, BankLayouts.Bank1),
        Spawn(BankType.Bank2, BankLayouts.Bank2),
        Spawn(BankType.Bank3, BankLayouts.Bank3),
        Spawn(BankType.Bank4, BankLayouts.Bank1),
    ];

    /// <summary>
    /// One entry per skin type. The Bank entry repeats the suit colours and gold that CreatePlayer
    /// gives the rig and the tie, so change both places together.
    /// </summary>
    public static SkinData CreateSkinData() => new()
    {
        skinDatas =
        [
            new() { skinType = SkinType.Bank, mesh = new SkinLook(Suit, SuitTrousers, null, Palette.Gold) },
            new() { skinType = SkinType.Mine, mesh = new SkinLook(Rgba.FromHex("#E8862A"), Rgba.FromHex("#3B5A7A"), Rgba.FromHex("#F5C518"), null) },
            new() { skinType = SkinType.PrivateRoom, mesh = new SkinLook(Rgba.FromHex("#15161A"), Rgba.FromHex("#15161A"), Rgba.FromHex("#101010"), Palette.VipCarpet) },
        ],
    };

    public static AnimatorController CreateAnimatorController()
    {
        var c = new AnimatorController("Player");
        // PlayerAnimatorController looks its parameters up by these same names, so a rename has to
        // be made in both classes. MachineSpeed is declared with a start value of 1.
        c.AddFloat("Speed").AddFloat("BuildingAnimationType").AddBool("IsScared").AddTrigger("HitMelee")
            .AddBool("IsThrowing").AddBool("IsCarrying").AddBool("IsMining").AddBool("IsEscorting")
            .AddInteger("PrivateBankTaskType").AddBool("IsCaseOpened").AddBool("HasCase").AddFloat("MachineSpeed", 1f)
            .AddBool("IsHoldingHands").AddTrigger("Stamp").AddBool("IsCalling").AddBool("HasMoneyGun");

        var body = c.AddLayer("Base");
        var idle = body.AddState("Idle", new AnimationClip("Idle", 3.4f));
        var walk = body.AddState("Walk", new AnimationClip("Walk", 1f));
        var run = body.AddState("Run", new AnimationClip("Run", 0.7f));
        // A speed of 0.9 meets this condition and the next one, so the run transition is listed
        // ahead of the walk transition.
        body.AddTransition(idle, run, 0.15f).When("Speed", ConditionMode.Greater, 0.7f);
        body.AddTransition(idle, walk, 0.15f).When("Speed", ConditionMode.Greater, 0.05f);
        body.AddTransition(walk, idle, 0.15f).When("Speed", ConditionMode.Less, 0.05f);
        // Running starts above 0.7 but ends only below 0.65, so a stick hovering around 0.68 keeps
        // the current gait instead of flickering between the two.
        body.AddTransition(walk, run, 0.2f).When("Speed", ConditionMode.Greater, 0.7f);
        // PlayerMovement reports a speed of 0 inside the stick's dead zone. That also satisfies
        // the run-to-walk condition, so the way to idle is listed first.
        body.AddTransition(run, idle, 0.15f).When("Speed", ConditionMode.Less, 0.05f);
        body.AddTransition(run, walk, 0.2f).When("Speed", ConditionMode.Less, 0.65f);

        // Each pose here is entered from Free and left to Free. A change from carrying to holding
        // hands therefore passes through Free, and a new pose needs a transition both ways.
        var hands = c.AddLayer("Hands");
        var free = hands.AddState("Free", new AnimationClip("HandsFree", 1f));
        var carry = hands.AddState("Carry", new AnimationClip("Carry", 1f));
        var holding = hands.AddState("HoldingHands", new AnimationClip("HoldingHands", 1f));
        // The names come from the constants whose hashes OnStateEnter compares. With a different
        // name, the money tool would not be marked as completely opened on entering the state.
        var caseOpened = hands.AddState(PlayerAnimatorController.CaseOpenedState, new AnimationClip("CaseOpened", 1f));
        var gunOpened = hands.AddState(PlayerAnimatorController.MoneyGunOpenedState, new AnimationClip("MoneyGunOpened", 1f));
        hands.AddTransition(free, carry, 0.2f).WhenTrue("IsCarrying");
        hands.AddTransition(carry, free, 0.2f).WhenFalse("IsCarrying");
        hands.AddTransition(free, holding, 0.2f).WhenTrue("IsHoldingHands");
        hands.AddTransition(holding, free, 0.2f).WhenFalse("IsHoldingHands");
        // Opening needs IsCaseOpened plus the flag of the tool owned; with neither tool flag set
        // the hands stay free. The money gun is listed before the case for when both flags are
        // true.
        hands.AddTransition(free, gunOpened, 0.2f).WhenTrue("IsCaseOpened").WhenTrue("HasMoneyGun");
        hands.AddTransition(free, caseOpened, 0.2f).WhenTrue("IsCaseOpened").WhenTrue("HasCase");
        // Closing depends on IsCaseOpened alone, so changing a tool flag while the tool is open
        // does not end the pose.
        hands.AddTransition(gunOpened, free, 0.2f).WhenFalse("IsCaseOpened");
        hands.AddTransition(caseOpened, free, 0.2f).WhenFalse("IsCaseOpened");
        // Both calls extend this same controller, after the parameters above have been declared.
        MineWorkerBuilder.AddSwing(c);
        BankCallCenter.AddDeskLayer(c);
        return c;
    }

    /// <summary>
    /// Only the yaw is taken from the layout; pitch and roll stay zero, so the player spawns
    /// upright.
    /// </summary>
    private static BankTypePlayerTransformMatcher Spawn(BankType bank, BankLayout layout) => new()
    {
        bankType = bank,
        bankTypePlayerTransformContainer = new BankTypePlayerTransformContainer
        {
            position = layout.PlayerSpawn,
            rotation = new Vector3(0f, layout.PlayerSpawnYaw, 0f),
        },
    };

    /// <summary>
    /// Props start inactive, so each stays hidden until its handler activates it: SetStamp for the
    /// stamp, SetSpecificObject for the phone and saxophone.
    /// </summary>
    private static GameObject Prop(Transform parent, string name, ShapeKind shape, Rgba color, Vector3 size, Vector3 at)
    {
        var go = new GameObject(name, at, parent, active: false);
        ShapeRenderer.Add(go, shape, color, size);
        return go;
    }
}
