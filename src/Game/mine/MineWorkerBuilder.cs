/*
 * Assembles the mine workers and the player's mining kit from plain game objects, shapes and
 * components. MineWorkerBuilder.Build adds the manager first; CreateWorker then puts walking and
 * job logic on a root object and the body, tools and cart spot on a child model, and ends with the
 * MineWorker that refers to those parts. The workers share one static animator controller, whose
 * parameter names must match those in MineWorkerAnimatorController. PlayerMining makes the pickaxe
 * for workers and player alike, and its Build hangs the rock trigger, ore bag and label on an
 * existing player.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Mine;
using Drovane.Game.Player;

namespace Drovane.Game.Mine;

/// <summary>The mine's tuning manager and its two workers, in miners' orange with a pickaxe and an ore bag.</summary>
public static class MineWorkerBuilder
{
    public static readonly Rgba MinerShirt = Rgba.FromHex("#E67E22");
    public static readonly Rgba Helmet = Rgba.FromHex("#F1C40F");
    public static readonly Rgba Bag = Rgba.FromHex("#8E6E53");
    public const float SwingSeconds = 0.8f;
    public const float SwingImpact = 0.55f;

    /// <summary>
    /// Built once, when the class is initialised, and given to each worker's Animator, so a change
    /// to this object reaches both workers.
    /// </summary>
    public static readonly AnimatorController AnimatorController = CreateAnimatorController();

    /// <summary>
    /// The manager goes in before the workers because MineWorkerStack.SetCharacterRef and the
    /// brain's StartLogic copy values out of its record. The second worker stands 1.2 units along x
    /// from the first, and both share one rest point.
    /// </summary>
    public static List<MineWorker> Build(Transform parent, Transform rest, Vector3 at)
    {
        new GameObject("MineWorkerManager", parent).AddComponent<MineWorkerManager>();
        return
        [
            CreateWorker(parent, "MineWorker1", at, rest),
            CreateWorker(parent, "MineWorker2", at + new Vector3(1.2f, 0f, 0f), rest),
        ];
    }

    public static AnimatorController CreateAnimatorController()
    {
        var c = new AnimatorController("MineWorker");
        c.AddFloat("Speed").AddBool("IsMining").AddTrigger("HitMelee").AddBool("IsCarrying");
        var body = c.AddLayer("Base");
        var idle = body.AddState("Idle", new AnimationClip("Idle", 3.4f));
        var walk = body.AddState("Walk", new AnimationClip("Walk", 1f));
        // MineWorkerMovement.Tick reports speed as a fraction of the agent's own, so 0.05 means 5
        // percent: 0.075 units a second at the default 1.5. Exactly 0.05 meets neither condition
        // and leaves the current state playing.
        body.AddTransition(idle, walk, 0.15f).When("Speed", ConditionMode.Greater, 0.05f);
        body.AddTransition(walk, idle, 0.15f).When("Speed", ConditionMode.Less, 0.05f);
        // Carrying has its own layer, so it can switch on and off while Base goes on choosing
        // between idle and walk.
        var hands = c.AddLayer("Hands");
        var free = hands.AddState("Free", new AnimationClip("HandsFree", 1f));
        var carry = hands.AddState("Carry", new AnimationClip("Carry", 1f));
        hands.AddTransition(free, carry, 0.2f).WhenTrue("IsCarrying");
        hands.AddTransition(carry, free, 0.2f).WhenFalse("IsCarrying");
        AddSwing(c);
        return c;
    }

    /// <summary>A swing layer: "HitMelee" plays one stroke whose impact event hits the rock.</summary>
    public static void AddSwing(AnimatorController c)
    {
        // Only the layer is added here; the caller has to declare the "HitMelee" trigger on the
        // controller, as CreateAnimatorController does.
        var melee = c.AddLayer("Melee");
        var rest = melee.AddState("NoSwing", new AnimationClip("NoSwing", 1f));
        var swing = melee.AddState("Swing", new AnimationClip("Swing", SwingSeconds, loop: false).AddEvent(SwingImpact, MineWorkerAnimatorController.MeleeHitEvent));
        melee.AddTransition(rest, swing, 0f).WhenTrue("HitMelee");
        // The clip does not loop, and an exit time of 1 lets the whole stroke play before the
        // layer rests again. At 0.8 seconds it ends well within the default 2 seconds between
        // swings.
        melee.AddTransition(swing, rest, 0f).AfterExitTime(1f);
    }

    public static MineWorker CreateWorker(Transform parent, string name, Vector3 at, Transform rest)
    {
        var go = new GameObject(name, parent) { Layer = Layers.Worker };
        go.Transform.Position = at;
        var model = new GameObject("Model", go.Transform);
        model.AddComponent(new CharacterRig { ShirtColor = MinerShirt, TrouserColor = WorkerFactory.StaffTrousers, HairColor = WorkerFactory.StaffHair, HatColor = Helmet });
        var animator = model.AddComponent(new Animator { Controller = AnimatorController });
        var animatorController = model.AddComponent(new MineWorkerAnimatorController { animator = animator });
        var agent = go.AddComponent(new NavAgent { StoppingDistance = WorkerFactory.StoppingDistance });
        var movement = go.AddComponent(new MineWorkerMovement { agent = agent, dynamicObject = model.Transform });

        // One bag transform serves two owners: the stack measures its collecting range from it and
        // flies ores to it, while WorkerBackpack scales it as the count changes.
        var bag = new GameObject("OreBag", model.Transform);
        bag.Transform.LocalPosition = new Vector3(0f, 1.1f, -0.28f);
        ShapeRenderer.Add(bag, ShapeKind.Sphere, Bag, new Vector3(0.45f, 0.5f, 0.3f));
        // The label starts hidden; the brain's StartLogic turns it on through
        // WorkerBackpack.SetActive.
        var label = go.AddComponent(new WorldLabel { FontSize = 14, Color = Palette.Cream, Offset = new Vector3(0f, 2.3f, 0f), Enabled = false });
        var pickAxe = PlayerMining.CreatePickAxe(model.Transform, new Vector3(2.4f, 2f, 2.4f), Vector3.Zero);
        var cartPark = new GameObject("CartPark", model.Transform);
        cartPark.Transform.LocalPosition = new Vector3(0f, 0f, 0.9f);
        var carrier = go.AddComponent(new MineWorkerCarrierHandler { snappedCarrierParent = cartPark.Transform });
        var brain = go.AddComponent(new MineWorkerBrain { restPoint = rest });
        return go.AddComponent(new MineWorker
        {
            characterMovement = movement,
            characterAnimatorController = animatorController,
            mineWorkerBrain = brain,
            pickAxe = pickAxe,
            mineWorkerCarrierHandler = carrier,
            mineWorkerStack = new MineWorkerStack { backpackTransform = bag.Transform },
            workerBackpack = new WorkerBackpack { skinnedMeshRenderer = bag.Transform, oreText = label },
        });
    }
}

/// <summary>The player's mining kit: the rock trigger, the pickaxe and the ore bag with its count.</summary>
public static class PlayerMining
{
    public const float SearchRadius = 1.1f;
    public static readonly Rgba Handle = Rgba.FromHex("#8B5A2B");

    /// <summary>A pickaxe in the right hand; its hit box is a sibling on the model, so it does not shrink with the tool.</summary>
    public static PickAxe CreatePickAxe(Transform model, Vector3 boxSize, Vector3 boxCentre)
    {
        var go = new GameObject("PickAxe", model);
        go.Transform.LocalPosition = new Vector3(0.35f, 1.0f, 0.25f);
        ShapeRenderer.Add(go, ShapeKind.Cube, Handle, new Vector3(0.06f, 0.7f, 0.06f), new Vector3(0f, 0.2f, 0f));
        ShapeRenderer.Add(go, ShapeKind.Cube, Palette.Steel, new Vector3(0.5f, 0.08f, 0.08f), new Vector3(0f, 0.55f, 0f));
        var box = new GameObject("HitBox", model);
        // The 0.6 lift is added to the caller's centre: a worker's zero becomes (0, 0.6, 0),
        // around its own body, and the player's (0, 0, 0.9) becomes (0, 0.6, 0.9), out in front.
        box.Transform.LocalPosition = boxCentre + new Vector3(0f, 0.6f, 0f);
        box.Transform.LocalScale = boxSize;
        var slash = new GameObject("SlashFx", go.Transform, active: false);
        return go.AddComponent(new PickAxe { boxCast = box.Transform, slashFx = slash });
    }

    public static void Build(GameObject player, Transform model)
    {
        var pickAxe = CreatePickAxe(model, new Vector3(1.4f, 1.4f, 1.6f), new Vector3(0f, 0f, 0.9f));
        var searcherGo = new GameObject("MineSearcher", player.Transform);
        searcherGo.AddComponent(new SphereCollider { IsTrigger = true, Radius = SearchRadius, Center = new Vector3(0f, 0.6f, 0.4f) });
        searcherGo.AddComponent(new MineSearcher { pickAxe = pickAxe });
        var bag = new GameObject("OreBag", model);
        bag.Transform.LocalPosition = new Vector3(0f, 1.15f, -0.3f);
        ShapeRenderer.Add(bag, ShapeKind.Sphere, MineWorkerBuilder.Bag, new Vector3(0.42f, 0.48f, 0.28f));
        var jump = new GameObject("OreJumpPoint", bag.Transform);
        var label = player.AddComponent(new WorldLabel { FontSize = 16, Color = Palette.Cream, Offset = new Vector3(0f, 2.5f, 0f), Enabled = false });
        player.AddComponent(new BackPack { jumpPoint = jump.Transform, oreText = label, backPackMesh = bag.Transform, radius = 2.5f });
        // The link is made only if the model already carries a PlayerAnimatorController, so add
        // that component before calling Build; without it the kit is still built, but no animator
        // receives the pickaxe.
        if (model.GameObject.GetComponent<PlayerAnimatorController>() is { } anim) anim.pickAxe = pickAxe;
    }
}
