/*
 * Assembles a complete customer under a given parent and defines the animator states it uses.
 * Create puts the rig and animators on a child model and the navigation, behaviour, road and money
 * components on the root, then hands references to them to the Customer component, which is added
 * last because it needs them. Looks are drawn from the world's random generator, while one
 * AnimatorController, made when the class is initialised, is shared by the customers built here.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>Builds walk-in customers of random looks.</summary>
public static class CustomerFactory
{
    private static readonly Rgba[] Skins = [Rgba.FromHex("#F1C27D"), Rgba.FromHex("#E0AC69"), Rgba.FromHex("#C68642"), Rgba.FromHex("#8D5524"), Rgba.FromHex("#FFDBAC")];
    private static readonly Rgba[] Shirts = [Rgba.FromHex("#C0392B"), Rgba.FromHex("#27AE60"), Rgba.FromHex("#2980B9"), Rgba.FromHex("#8E44AD"), Rgba.FromHex("#F39C12"), Rgba.FromHex("#16A085"), Rgba.FromHex("#ECF0F1")];
    private static readonly Rgba[] Trousers = [Rgba.FromHex("#2C3E50"), Rgba.FromHex("#4A4A4A"), Rgba.FromHex("#5D4037"), Rgba.FromHex("#34495E"), Rgba.FromHex("#1B2631")];
    private static readonly Rgba[] Hairs = [Rgba.FromHex("#2C1B10"), Rgba.FromHex("#6B4423"), Rgba.FromHex("#D4A017"), Rgba.FromHex("#A0A0A0"), Rgba.FromHex("#111111")];

    public static readonly AnimatorController AnimatorController = CreateAnimatorController();

    public static Customer Create(Transform parent)
    {
        var go = new GameObject("Customer", parent);
        var model = new GameObject("Model", go.Transform);
        // These draws advance the world's own generator, so adding or reordering them changes what
        // later users of it receive.
        var rng = go.World.Random;
        // Range has to exclude its upper bound, since array lengths are passed for it. For hair
        // the first draw gives 0 to 5, and 0, one case in six, leaves HairColor null; otherwise a
        // second draw picks the colour.
        model.AddComponent(new CharacterRig
        {
            SkinColor = Skins[rng.Range(0, Skins.Length)],
            ShirtColor = Shirts[rng.Range(0, Shirts.Length)],
            TrouserColor = Trousers[rng.Range(0, Trousers.Length)],
            HairColor = rng.Range(0, 6) == 0 ? null : Hairs[rng.Range(0, Hairs.Length)],
        });
        var animator = model.AddComponent(new Animator { Controller = AnimatorController });
        var animatorController = model.AddComponent(new CustomerAnimatorController { animator = animator });
        var agent = go.AddComponent(new NavAgent { StoppingDistance = 0.05f });
        var movement = go.AddComponent(new CustomerMovement { agent = agent, dynamicObject = model.Transform });
        var brain = go.AddComponent<CustomerBrain>();
        var line = go.AddComponent<CustomerRoadController>();
        // The throw point hangs from the root, not from Model, so moving or turning the model
        // alone doesn't carry it along.
        var hand = new GameObject("ThrowStart", go.Transform);
        hand.Transform.LocalPosition = new Vector3(0.3f, 1.1f, 0.3f);
        var bag = go.AddComponent(new CustomerMoneyBag { throwStartTrans = hand.Transform });
        return go.AddComponent(new Customer
        {
            characterMovement = movement,
            characterAnimatorController = animatorController,
            customerBrain = brain,
            customerLineController = line,
            customerMoneyBag = bag,
        });
    }

    /// <summary>Idle and walk by "Speed", as the player's; "Sit" while "IsSitting".</summary>
    public static AnimatorController CreateAnimatorController()
    {
        var c = new AnimatorController("Customer");
        c.AddFloat("Speed").AddFloat("BuildingAnimationType").AddBool("IsScared").AddBool("IsMoving")
            .AddFloat("IdleAnimRandomValue").AddBool("IsSitting").AddFloat("MachineSpeed", 1f);
        var body = c.AddLayer("Base");
        var idle = body.AddState("Idle", new AnimationClip("Idle", 3.4f));
        var walk = body.AddState("Walk", new AnimationClip("Walk", 1f));
        var sit = body.AddState("Sit", new AnimationClip("Sit", 1f));
        // A Speed of exactly 0.05 meets neither comparison, so the current state holds: 0.06
        // starts walking, 0.04 returns to idle.
        body.AddTransition(idle, walk, 0.15f).When("Speed", ConditionMode.Greater, 0.05f);
        body.AddTransition(walk, idle, 0.15f).When("Speed", ConditionMode.Less, 0.05f);
        body.AddTransition(idle, sit, 0.2f).WhenTrue("IsSitting");
        body.AddTransition(walk, sit, 0.2f).WhenTrue("IsSitting");
        // Sit leads only back to Idle, so a customer that gets up already moving passes through
        // Idle before Speed takes it to Walk.
        body.AddTransition(sit, idle, 0.2f).WhenFalse("IsSitting");
        return c;
    }
}
