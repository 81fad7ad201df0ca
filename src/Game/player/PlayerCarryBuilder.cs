using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.UI;

namespace Drovane.Game.Player;

/// <summary>What the player carries besides the money gun: its pile of coffee cups and its cart slot.</summary>
public static class PlayerCarryBuilder
{
    public const float CupHeight = 0.2f;
    public static readonly Vector3 PileAt = new(0f, 1.0f, 0.42f);
    public static readonly Vector3 CartAt = new(0f, 0f, 0.9f);

    public static void Build(GameObject player, Transform model)
    {
        var pile = new GameObject("CoffeePile", model);
        pile.Transform.LocalPosition = PileAt;
        var stack = pile.AddComponent(new AnimatedLayoutedStack<WorldCoffee> { itemYOffset = CupHeight });
        stack.itemPositions.Add(pile.Transform);
        pile.SetActive(false);
        var pop = new GameObject("CoffeePop", player.Transform);
        var source = pop.AddComponent(new AudioSource());
        player.AddComponent(new PlayerCoffeeStacker
        {
            stack = stack,
            parentOfItems = pile.Transform,
            pitchingAudioHandler = pop.AddComponent(new PitchingAudioHandler { audioSource = source }),
        });

        var cartParent = new GameObject("CartParent", model);
        cartParent.Transform.LocalPosition = CartAt;
        player.AddComponent(new PlayerCarrierHandler { snappedCarrierParent = cartParent.Transform });
    }

    /// <summary>A coffee cup: a white cup with its brown lid.</summary>
    /// <summary>A cup under the parent, from the cups' pool when there is one.</summary>
    public static WorldCoffee NewCup(Transform parent) => WorldCoffee.Get(parent, MakeCup);

    private static WorldCoffee MakeCup(Transform parent)
    {
        var go = new GameObject("Coffee", parent);
        ShapeRenderer.Add(go, ShapeKind.Cylinder, UI.Palette.Cream, new Vector3(0.16f, 0.18f, 0.16f), new Vector3(0f, 0.09f, 0f));
        ShapeRenderer.Add(go, ShapeKind.Cylinder, CoffeeBrown, new Vector3(0.17f, 0.03f, 0.17f), new Vector3(0f, 0.19f, 0f));
        return go.AddComponent(new WorldCoffee());
    }

    public static readonly Rgba CoffeeBrown = Rgba.FromHex("#6F4E37");
}
