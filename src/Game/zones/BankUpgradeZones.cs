using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.UI;

namespace Drovane.Game.Zones;

/// <summary>
/// The upgrade pad of every upgradable building on a bank floor: a green disc with an upward arrow beside
/// the building, behind it where its customers do not stand. Each pad lies under the part of the building
/// that its drop zone shows, so it appears once the building is bought. Runs after every building stands.
/// </summary>
public static class BankUpgradeZones
{
    public const float ZoneRadius = 0.6f;
    public const float FillSeconds = 1f;

    /// <summary>Free floor kept between a pad's edge and whatever stands or waits near it.</summary>
    public const float Gap = 0.2f;

    public static readonly Rgba PadColor = Rgba.FromHex("#43A047");
    public static readonly Rgba ArrowColor = Rgba.FromHex("#FFF6E5");

    // Spots in the building's own frame: its front (+z) faces its customers, so the pads go behind or
    // beside it. Tried in order; the first one clear of everything near it wins.
    private static readonly Vector3[] Spots =
    [
        new(1.45f, 0f, -1.2f), new(-1.45f, 0f, -1.2f), new(1.7f, 0f, 0f), new(-1.7f, 0f, 0f), new(0f, 0f, -2.3f),
    ];

    // The vault's drop area spans its middle: its pads stand at its sides.
    private static readonly Vector3[] VaultSpots = [new(2.5f, 0f, -0.3f), new(-2.5f, 0f, -0.3f), new(0f, 0f, -1.9f)];

    private readonly record struct Keep(Vector3 At, float Clearance);

    public static void Build(Scene scene)
    {
        if (BankDropZones.FindRegistry(scene) is not { } registry) return;
        var surface = BankDropZones.Find<NavSurface>(scene);
        var keep = KeepClear(scene, registry.bankBuildings);
        foreach (var building in registry.bankBuildings)
        {
            if (building is not UpgradeAbleBuilding upgradable || upgradable.upgradePopupZone is not null) continue;
            var parent = building.Transform.Find("Model") ?? building.Transform;
            var at = Choose(building, surface, keep);
            upgradable.upgradePopupZone = Create(parent, at);
            keep.Add(new Keep(at, 2f * ZoneRadius + Gap));
        }
    }

    /// <summary>A pad at the world point <paramref name="at"/> under <paramref name="parent"/>.</summary>
    public static BuildingUpgradeZone Create(Transform parent, Vector3 at)
    {
        var go = new GameObject("UpgradeZone", parent) { Layer = Layers.Zone };
        go.Transform.Position = at with { Y = parent.Position.Y };
        // Drawn at full size under a model shown at the zone's open scale.
        float r = ZoneRadius / CloseAbleZone.OpenScale;
        var model = new GameObject("Model", go.Transform);
        // The arrow points up the screen whichever way the building turns.
        model.Transform.Rotation = Quaternion.Identity;
        ShapeRenderer.Add(model, ShapeKind.Cylinder, OverLappedZone.RimColor, new Vector3(2f * r, 0.03f, 2f * r), new Vector3(0f, 0.015f, 0f));
        ShapeRenderer.Add(model, ShapeKind.Cylinder, PadColor, new Vector3(1.7f * r, 0.04f, 1.7f * r), new Vector3(0f, 0.02f, 0f));
        var fill = new GameObject("Fill", model.Transform);
        ShapeRenderer.Add(fill, ShapeKind.Cylinder, FillingZone.FillColor, new Vector3(1.7f * r, 0.05f, 1.7f * r), new Vector3(0f, 0.025f, 0f));
        Arrow(model.Transform, r);
        PriceLabel(model.Transform);
        model.Transform.LocalScale = new Vector3(CloseAbleZone.OpenScale);
        return go.AddComponent(new BuildingUpgradeZone
        {
            zoneRadius = ZoneRadius,
            zoneCompleteDuration = FillSeconds,
            visual = model.Transform,
            model = model.Transform,
            fillImage = fill.Transform,
        });
    }

    /// <summary>The price of the pad's cheapest upgrade over its standing arrow, and what the wallet lacks of it.</summary>
    private static void PriceLabel(Transform model)
    {
        var canvasGo = new GameObject("PriceCanvas", model);
        canvasGo.Transform.LocalPosition = new Vector3(0f, 2.1f, 0f);
        // Drawn at full size under a model shown at the zone's open scale.
        canvasGo.AddComponent(new Canvas
        {
            RenderMode = CanvasRenderMode.WorldSpace, ReferenceResolution = new Vector2(180f, 100f), WorldUnitsPerCanvasUnit = 0.01f / CloseAbleZone.OpenScale,
        });
        canvasGo.AddComponent<UIRect>().SizeDelta = new Vector2(180f, 100f);
        // One pill: the price, and under it what is missing while the wallet is short.
        var pill = UiBuild.Rect("Price", canvasGo.Transform, UiBuild.Bottom, Vector2.Zero, new Vector2(160f, UpgradeZonePrice.ShortHeight), UiBuild.Bottom);
        UiBuild.Image(pill, Palette.Ink.WithAlpha(0.8f), cornerRadius: 12f);
        var price = UiBuild.Text(UiBuild.Rect("Text", pill.Transform, UiBuild.Top, Vector2.Zero, new Vector2(150f, 46f), UiBuild.Top), "", 34f, Palette.Cream);
        var missing = UiBuild.Text(UiBuild.Rect("Missing", pill.Transform, UiBuild.Bottom, new Vector2(0f, 4f), new Vector2(150f, 34f), UiBuild.Bottom),
            "", 26f, Palette.Cream);
        canvasGo.AddComponent(new UpgradeZonePrice { pill = pill.GetComponent<UIRect>()!, price = price, missing = missing });
    }

    /// <summary>A flat arrow on the disc and a small one standing over it.</summary>
    private static void Arrow(Transform model, float r)
    {
        var flat = new GameObject("Arrow", model);
        ShapeRenderer.Add(flat, ShapeKind.Cube, ArrowColor, new Vector3(0.22f * r, 0.06f, 1f * r), new Vector3(0f, 0.03f, -0.05f * r));
        // Two wings meeting at the tip.
        for (int side = -1; side <= 1; side += 2)
        {
            var wing = new GameObject("Wing", flat.Transform);
            wing.Transform.LocalPosition = new Vector3(side * 0.2f * r, 0f, 0.26f * r);
            wing.Transform.LocalRotation = Angles.Euler(new Vector3(0f, -side * 45f, 0f));
            ShapeRenderer.Add(wing, ShapeKind.Cube, ArrowColor, new Vector3(0.22f * r, 0.06f, 0.62f * r), new Vector3(0f, 0.03f, 0f));
        }
        var standing = new GameObject("StandingArrow", model);
        standing.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        ShapeRenderer.Add(standing, ShapeKind.Cone, PadColor, new Vector3(0.45f, 0.35f, 0.45f), new Vector3(0f, 0.3f, 0f));
        ShapeRenderer.Add(standing, ShapeKind.Cylinder, PadColor, new Vector3(0.18f, 0.3f, 0.18f), new Vector3(0f, -0.02f, 0f));
    }

    private static Vector3 Choose(BankBuilding building, NavSurface? surface, List<Keep> keep)
    {
        var spots = building is Vault ? VaultSpots : Spots;
        float ownBody = building is Vault ? 2f : 1.1f;
        var best = Vector3.Zero;
        float bestMargin = float.MinValue;
        foreach (var local in spots)
        {
            var at = building.Transform.TransformPoint(local);
            float margin = (at - building.Transform.Position).Length() - ownBody;
            foreach (var k in keep)
                if (Vector3.DistanceSquared(k.At, building.Transform.Position) > 1e-4f) margin = MathF.Min(margin, Flat(at, k.At) - k.Clearance);
            if (surface is not null && !IsFloor(surface, at)) margin = MathF.Min(margin, -1f);
            if (margin >= 0f) return at;
            if (margin > bestMargin) (best, bestMargin) = (at, margin);
        }
        return best;
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// The pad and a little around it can be walked on: no wall cuts into it. It keeps off the VIP carpet too,
    /// so an escort along the carpet never stops on a pad.
    /// </summary>
    private static bool IsFloor(NavSurface surface, Vector3 at)
    {
        if (!surface.IsWalkable(at with { Y = 0f }) || surface.IsWalkable(at with { Y = 0f }, PlayerGroundChecker.CarpetArea)) return false;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var edge = at + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (ZoneRadius + 0.1f);
            if (!surface.IsWalkable(edge with { Y = 0f }) || surface.IsWalkable(edge with { Y = 0f }, PlayerGroundChecker.CarpetArea)) return false;
        }
        return true;
    }

    /// <summary>What a pad keeps away from: buildings, seats and other zones, piles, queues, carts and resting workers.</summary>
    private static List<Keep> KeepClear(Scene scene, List<BankBuilding> buildings)
    {
        var keep = new List<Keep>();
        foreach (var b in buildings) keep.Add(new Keep(b.Transform.Position, BankDropZones.PadSize / 2f + ZoneRadius + Gap));
        foreach (var zone in All<CircleZone>(scene)) keep.Add(new Keep(zone.Transform.Position, zone.zoneRadius + ZoneRadius + Gap));
        foreach (var pile in All<MoneyStack>(scene)) keep.Add(new Keep(pile.Transform.Position, 0.6f + ZoneRadius + Gap));
        foreach (var dot in All<CustomerRoadDot>(scene)) keep.Add(new Keep(dot.Transform.Position, 0.4f + ZoneRadius + Gap));
        foreach (var cart in All<MoneyCarrierHandler>(scene)) keep.Add(new Keep(cart.Transform.Position, 0.6f + ZoneRadius + Gap));
        foreach (var can in All<TrashCan>(scene)) keep.Add(new Keep(can.Transform.Position, 0.4f + ZoneRadius + Gap));
        foreach (var worker in All<Worker>(scene)) keep.Add(new Keep(worker.Transform.Position, 0.4f + ZoneRadius + Gap));
        return keep;
    }

    private static List<T> All<T>(Scene scene) where T : class
    {
        var all = new List<T>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(all, includeInactive: true);
        return all;
    }
}
