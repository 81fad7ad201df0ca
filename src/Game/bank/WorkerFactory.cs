using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>Builds the bank's staff: carriers that walk the floor and the workers hired at machines.</summary>
public static class WorkerFactory
{
    public static readonly Rgba CarrierShirt = Rgba.FromHex("#2E8B57");
    public static readonly Rgba SuperCarrierShirt = Rgba.FromHex("#7D3C98");
    public static readonly Rgba SeatedShirt = Rgba.FromHex("#1F7A8C");
    public static readonly Rgba CoffeeShirt = Rgba.FromHex("#A0522D");
    public static readonly Rgba StaffTrousers = Rgba.FromHex("#263238");
    public static readonly Rgba StaffHair = Rgba.FromHex("#4E342E");
    public static readonly Rgba Tray = Rgba.FromHex("#5D4037");

    public const int TraySlots = 2;
    public const float CupHeight = 0.22f;
    public const float NoteLayerHeight = 0.05f;
    public const float StoppingDistance = 0.05f;

    /// <summary>Idle and walk by "Speed"; arms out while "IsCarrying" or "IsHoldingHands"; "IsTired" and "IsInit" for the poses of hired and special workers.</summary>
    public static readonly AnimatorController AnimatorController = CreateAnimatorController();

    public static AnimatorController CreateAnimatorController()
    {
        var c = new AnimatorController("Worker");
        c.AddFloat("Speed").AddFloat("BuildingAnimationType").AddBool("IsScared").AddBool("IsCarrying")
            .AddBool("IsTired").AddBool("IsHoldingHands").AddBool("IsInit");
        var body = c.AddLayer("Base");
        var idle = body.AddState("Idle", new AnimationClip("Idle", 3.4f));
        var walk = body.AddState("Walk", new AnimationClip("Walk", 1f));
        body.AddTransition(idle, walk, 0.15f).When("Speed", ConditionMode.Greater, 0.05f);
        body.AddTransition(walk, idle, 0.15f).When("Speed", ConditionMode.Less, 0.05f);
        var hands = c.AddLayer("Hands");
        var free = hands.AddState("Free", new AnimationClip("HandsFree", 1f));
        var carry = hands.AddState("Carry", new AnimationClip("Carry", 1f));
        var holding = hands.AddState(HoldingHandsAnimatorBehaviour.StateName, new AnimationClip("HoldingHands", 1f));
        hands.AddTransition(free, carry, 0.2f).WhenTrue("IsCarrying");
        hands.AddTransition(carry, free, 0.2f).WhenFalse("IsCarrying");
        hands.AddTransition(free, holding, 0.2f).WhenTrue("IsHoldingHands");
        hands.AddTransition(holding, free, 0.2f).WhenFalse("IsHoldingHands");
        return c;
    }

    /// <summary>The carrier worker at <paramref name="at"/>, hidden until its building or handler starts it.</summary>
    public static CarrierWorker CreateCarrierWorker(Transform? parent, Vector3 at) =>
        CreateCarrier<CarrierWorker, CarrierWorkerBrain, WorkerMoneyCarrier>("CarrierWorker", parent, at, CarrierShirt, Palette.Gold);

    public static SuperCarrierWorker CreateSuperCarrierWorker(Transform? parent, Vector3 at) =>
        CreateCarrier<SuperCarrierWorker, SuperCarrierWorkerBrain, SuperWorkerMoneyCarrier>("SuperCarrierWorker", parent, at, SuperCarrierShirt, Palette.Gold);

    private static TWorker CreateCarrier<TWorker, TBrain, TCarrier>(string name, Transform? parent, Vector3 at, Rgba shirt, Rgba hat)
        where TWorker : CarrierWorker, new()
        where TBrain : CarrierWorkerBrain, new()
        where TCarrier : WorkerMoneyCarrier, new()
    {
        var go = new GameObject(name, at, parent, active: false);
        var model = Body(go, shirt, hat);
        var animator = model.GetComponent<Animator>()!;
        var animatorController = model.AddComponent(new CarrierWorkerAnimatorController { animator = animator });

        // The notes ride on a tray held out in front.
        var tray = new GameObject("Tray", model.Transform);
        tray.Transform.LocalPosition = new Vector3(0f, 1.05f, 0.45f);
        ShapeRenderer.Add(tray, ShapeKind.Cube, Tray, new Vector3(0.5f, 0.04f, 0.36f));
        var load = tray.AddComponent(new AnimatedLayoutedStack<WorldMoney> { itemYOffset = NoteLayerHeight, addDuration = 0.3f });
        for (int i = 0; i < TraySlots; i++)
        {
            var slot = new GameObject($"Slot{i}", tray.Transform);
            slot.Transform.LocalPosition = new Vector3(-0.12f + 0.24f * i, 0.03f, 0f);
            load.itemPositions.Add(slot.Transform);
        }

        var movement = Movement(go, model);
        var brain = go.AddComponent(new TBrain());
        var carrier = go.AddComponent(new TCarrier { moneys = load });
        var worker = new TWorker
        {
            characterMovement = movement,
            characterAnimatorController = animatorController,
            carrierWorkerBrain = brain,
            workerMoneyCarrier = carrier,
        };
        return go.AddComponent(worker);
    }

    /// <summary>The coffee worker at <paramref name="at"/>, hidden until its handler starts it; cups ride on its held-out hands.</summary>
    public static CoffeeWorker CreateCoffeeWorker(Transform? parent, Vector3 at)
    {
        var go = new GameObject("CoffeeWorker", at, parent, active: false);
        var model = Body(go, CoffeeShirt, Palette.Cream);
        model.AddComponent<HoldingHandsAnimatorBehaviour>();
        var animatorController = model.AddComponent(new CoffeeWorkerAnimatorController { animator = model.GetComponent<Animator>() });

        var pile = new GameObject("Cups", model.Transform);
        pile.Transform.LocalPosition = new Vector3(0f, 1.05f, 0.45f);
        var cups = pile.AddComponent(new AnimatedLayoutedStack<WorldCoffee> { itemYOffset = CupHeight, addDuration = 0.3f });
        cups.itemPositions.Add(pile.Transform);

        var movement = Movement(go, model);
        var brain = go.AddComponent<CoffeeWorkerBrain>();
        var stacker = go.AddComponent(new CoffeeWorkerCoffeeStacker { stack = cups, parentOfItems = pile.Transform });
        return go.AddComponent(new CoffeeWorker
        {
            characterMovement = movement,
            characterAnimatorController = animatorController,
            coffeeWorkerBrain = brain,
            stacker = stacker,
        });
    }

    /// <summary>
    /// The worker hired at <paramref name="building"/>: standing at the machine's seat, facing it,
    /// hidden until the building hires it.
    /// </summary>
    public static GameObject CreateSeatedWorker(AutomatableBuilding building)
    {
        var seat = building.animatedObjectParent ?? building.Transform;
        var go = new GameObject("HiredWorker", seat, active: false);
        // The seat lies behind the machine; the worker faces the machine's front.
        go.Transform.LocalRotation = Quaternion.Identity;
        var model = Body(go, SeatedShirt, hat: null);
        var animatorController = model.AddComponent(new AutomatableMachineWorkerAnimatorController { animator = model.GetComponent<Animator>() });
        building.workerModel = go;
        building.automatableMachineWorkerAnimatorController = animatorController;
        return go;
    }

    /// <summary>The visible person: a rig with its animator on a child that the movement turns.</summary>
    public static GameObject Body(GameObject go, Rgba shirt, Rgba? hat)
    {
        var model = new GameObject("Model", go.Transform);
        model.AddComponent(new CharacterRig { ShirtColor = shirt, TrouserColor = StaffTrousers, HairColor = StaffHair, HatColor = hat });
        model.AddComponent(new Animator { Controller = AnimatorController });
        return model;
    }

    /// <summary>Behind a checkout's pile, on the staff side, where a carrier stands to collect.</summary>
    public static readonly Vector3 PileWorkerOffset = new(0f, 0f, -0.85f);

    /// <summary>Gives the pile the spot a carrier collects from, when it has none.</summary>
    public static void EnsureWorkerStackPosition(MoneyStack stack)
    {
        if (stack.workerStackPosition is not null) return;
        var point = new GameObject("WorkerStackPosition", stack.Transform);
        point.Transform.LocalPosition = PileWorkerOffset;
        stack.workerStackPosition = point.Transform;
    }

    /// <summary>A navigation agent and the worker movement that drives it.</summary>
    public static WorkerMovement Movement(GameObject go, GameObject model)
    {
        var agent = go.AddComponent(new NavAgent { StoppingDistance = StoppingDistance });
        return go.AddComponent(new WorkerMovement { agent = agent, dynamicObject = model.Transform });
    }
}
