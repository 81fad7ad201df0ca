/*
 * Builds a bank's money cart and the two spots where it can park. Build puts a hall spot and a
 * vault spot under one root, joins them with a twinner that is also given the cart maker, and
 * parks a first cart in the hall. Each spot is a fill zone with a parking point, and each cart is
 * a set of simple shapes with a trigger and a stack for notes.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>
/// A bank's money cart and its two mirrored parking spots, one in the hall by the vault door and
/// one inside the vault room: the cart parked at either shows at both.
/// </summary>
public static class BankCarts
{
    public const float SpotRadius = 0.7f;
    public const float SpotFillSeconds = 0.8f;
    public const int NoteColumns = 2;
    public const int NoteRows = 3;
    public const float NoteLayerHeight = 0.05f;

    public static readonly Vector3 CartTriggerSize = new(1.1f, 1.4f, 1.1f);
    public static readonly Rgba Basket = Rgba.FromHex("#2E86C1");
    public static readonly Rgba Wheel = Rgba.FromHex("#22313F");

    public static MoneyCarrierHandlerTwinner Build(BankFloorPlan plan)
    {
        var root = new GameObject("MoneyCarts");
        var hall = CreateSpot(root.Transform, "HallCartSpot", plan.Staff.CartHallSpot);
        var vault = CreateSpot(root.Transform, "VaultCartSpot", plan.Staff.CartVaultSpot);
        var twinner = root.AddComponent(new MoneyCarrierHandlerTwinner { carrierHandler1 = hall, carrierHandler2 = vault, carrierTemplate = CreateMoneyCart });
        // Only the hall spot is given a cart here; the twinner holds CreateMoneyCart as its
        // template.
        hall.AddCarrier(CreateMoneyCart(hall.Transform));
        return twinner;
    }

    public static MoneyCarrierHandler CreateSpot(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name, parent) { Layer = Layers.Zone };
        go.Transform.Position = at;
        var zone = go.AddComponent(new FillingZone { zoneRadius = SpotRadius, zoneCompleteDuration = SpotFillSeconds });
        var park = new GameObject("Park", go.Transform);
        // The cart parks 0.9 from the spot's centre, beyond the 0.7 radius of the fill zone.
        park.Transform.LocalPosition = new Vector3(0f, 0f, 0.9f);
        return go.AddComponent(new MoneyCarrierHandler { zone = zone, snappedCarrierParent = park.Transform });
    }

    /// <summary>An empty cart: a basket on wheels whose trigger finds money stacks and the vault.</summary>
    public static MoneyCarrier CreateMoneyCart(Transform parent)
    {
        var go = new GameObject("MoneyCart", parent);
        ShapeRenderer.Add(go, ShapeKind.Cube, Basket, new Vector3(0.8f, 0.45f, 0.6f), new Vector3(0f, 0.5f, 0f));
        ShapeRenderer.Add(go, ShapeKind.Cube, Palette.Steel, new Vector3(0.85f, 0.05f, 0.65f), new Vector3(0f, 0.74f, 0f));
        // i % 2 picks the side and i < 2 the end, so the four wheels reach the four corners: 0 is
        // at x -0.32, z -0.22 and 3 at x 0.32, z 0.22.
        for (int i = 0; i < 4; i++)
            ShapeRenderer.Add(go, ShapeKind.Cylinder, Wheel, new Vector3(0.16f, 0.06f, 0.16f),
                new Vector3(i % 2 == 0 ? -0.32f : 0.32f, 0.1f, i < 2 ? -0.22f : 0.22f));
        // Centred at 0.7 and 1.4 high, the trigger reaches from the floor to 1.4, and at 1.1 wide
        // it sticks out past the 0.8 wide basket.
        var col = go.AddComponent(new BoxCollider { IsTrigger = true, Size = CartTriggerSize, Center = new Vector3(0f, 0.7f, 0f) });
        var load = new GameObject("Load", go.Transform);
        // Just above the rim, whose top lies at 0.74 + 0.025 = 0.765.
        load.Transform.LocalPosition = new Vector3(0f, 0.77f, 0f);
        var moneys = load.AddComponent(new AnimatedLayoutedStack<WorldMoney> { itemYOffset = NoteLayerHeight });
        for (int r = 0; r < NoteRows; r++)
            for (int c = 0; c < NoteColumns; c++)
            {
                // Slots are numbered and added row by row, six in all: Slot3 is row 1, column 1,
                // at x 0.17 and z 0.
                var slot = new GameObject($"Slot{r * NoteColumns + c}", load.Transform);
                slot.Transform.LocalPosition = new Vector3(-0.17f + 0.34f * c, 0f, -0.18f + 0.18f * r);
                moneys.itemPositions.Add(slot.Transform);
            }
        return go.AddComponent(new PlayerMoneyCarrier { moneys = moneys, col = col });
    }
}
