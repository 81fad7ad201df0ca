/*
 * Assembles the pet in code as three nested objects: a root with the listener, a child with the
 * pet's logic and agent, and a model made of simple shapes. Build creates the components in
 * dependency order, so each initialiser receives references that already exist, and it returns the
 * listener. SpawnPoints supplies the per-bank positions used to place the pet.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Player;

namespace Drovane.Game.Map;

/// <summary>The pet (a small brown dog) and its owner, in the objects every bank shares.</summary>
public static class PetBuilder
{
    public static readonly Rgba Fur = Rgba.FromHex("#A0522D");
    public static readonly Rgba Ears = Rgba.FromHex("#5D3A1A");
    public const float Speed = 4f;

    /// <summary>Beside and a little behind the player's spawn.</summary>
    public static readonly Vector3 SpawnOffset = new(1.5f, 0f, -0.8f);

    /// <summary>The pet's own tuning: a note more per checkout customer and a little more speed for the player.</summary>
    public static AdoptMeConfigs LocalConfigs() => new() { extraMoneyOnCheckout = 1, extraMovementSpeed = 1.1f };

    public static PetPurchaseListener Build()
    {
        var root = new GameObject("PetPurchaseListener");
        // Starts inactive; PurchasedPet.Resolve activates it after loading the record and binding
        // the placement handler.
        var go = new GameObject("Pet", root.Transform, active: false);
        var model = new GameObject("Model", go.Transform);
        ShapeRenderer.Add(model, ShapeKind.Capsule, Fur, new Vector3(0.35f, 0.3f, 0.6f), new Vector3(0f, 0.3f, 0f));
        ShapeRenderer.Add(model, ShapeKind.Sphere, Fur, new Vector3(0.3f, 0.28f, 0.3f), new Vector3(0f, 0.5f, 0.32f));
        ShapeRenderer.Add(model, ShapeKind.Cube, Ears, new Vector3(0.08f, 0.14f, 0.05f), new Vector3(-0.1f, 0.66f, 0.3f));
        ShapeRenderer.Add(model, ShapeKind.Cube, Ears, new Vector3(0.08f, 0.14f, 0.05f), new Vector3(0.1f, 0.66f, 0.3f));
        ShapeRenderer.Add(model, ShapeKind.Cylinder, Fur, new Vector3(0.06f, 0.25f, 0.06f), new Vector3(0f, 0.45f, -0.35f));
        // Four legs: even i goes to x -0.11 and odd to 0.11, while 0 and 1 sit at the tail end (z
        // -0.18) and 2 and 3 at the head end.
        for (int i = 0; i < 4; i++)
            ShapeRenderer.Add(model, ShapeKind.Cylinder, Ears, new Vector3(0.07f, 0.2f, 0.07f),
                new Vector3(i % 2 == 0 ? -0.11f : 0.11f, 0.1f, i < 2 ? -0.18f : 0.18f));
        var animator = model.AddComponent(new Animator { Controller = WorkerFactory.AnimatorController });
        var animatorController = model.AddComponent(new PetCharacterAnimatorController { animator = animator });
        var agent = go.AddComponent(new NavAgent { StoppingDistance = 0.1f });
        // dynamicObject is the model, so placement turns the visible body; HandleSpeed copies
        // moveSpeed to the agent.
        var movement = go.AddComponent(new PetCharacterMovement { agent = agent, dynamicObject = model.Transform, moveSpeed = Speed });
        var placement = go.AddComponent(new PetTransformHandler { bankTypePlayerTransformMatcher = SpawnPoints() });
        // LocalConfigs replaces the class defaults of 50 notes and 1.2 speed with 1 and 1.1.
        // Resolve swaps in the remote record if one can be read.
        var pet = go.AddComponent(new PurchasedPet
        {
            characterMovement = movement,
            characterAnimatorController = animatorController,
            petTransformHandlerForBankType = placement,
            adoptMeConfigs = LocalConfigs(),
        });
        return root.AddComponent(new PetPurchaseListener { purchasedPet = pet });
    }

    /// <summary>
    /// Bank4 uses the Bank1 layout, so moving that layout's player spawn shifts the pet in both
    /// banks.
    /// </summary>
    public static List<BankTypePlayerTransformMatcher> SpawnPoints() =>
    [
        Spawn(BankType.Bank1, BankLayouts.Bank1),
        Spawn(BankType.Bank2, BankLayouts.Bank2),
        Spawn(BankType.Bank3, BankLayouts.Bank3),
        Spawn(BankType.Bank4, BankLayouts.Bank1),
    ];

    /// <summary>
    /// SpawnOffset is added along the layout's axes and is not turned by PlayerSpawnYaw, which
    /// affects just the facing.
    /// </summary>
    private static BankTypePlayerTransformMatcher Spawn(BankType bank, BankLayout layout) => new()
    {
        bankType = bank,
        bankTypePlayerTransformContainer = new BankTypePlayerTransformContainer
        {
            position = layout.PlayerSpawn + SpawnOffset,
            rotation = new Vector3(0f, layout.PlayerSpawnYaw, 0f),
        },
    };
}
