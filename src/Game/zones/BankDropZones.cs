/*
 * Lays out the purchase pads of a bank floor while its scene is being built, and links them in
 * buying order. Build makes a pad and a hidden placeholder for each spot of the plan, enters the
 * placeholder in the scene's BuildingManager, then chains the pads through nextDropZones. Replace
 * needs Build to have run: it finds the placeholder in that registry and swaps in the real
 * building, which takes over the same zone. XRayStationBuilder calls CreateZone directly and does
 * its own chaining and registering.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;

namespace Drovane.Game.Zones;

/// <summary>
/// The drop zones of a bank's buildings and their chain. Each zone unlocks a placeholder box named
/// after its building until the real building takes its place.
/// </summary>
public static class BankDropZones
{
    /// <summary>
    /// Side of the square pad, shared by the trigger and the drawn rim so that both stay the same
    /// size. BankUpgradeZones also takes half of it as a building's clearance: 1.1 + 0.6 + 0.2 =
    /// 1.9 from a building's centre.
    /// </summary>
    public const float PadSize = 2.2f;
    public static readonly Rgba PadColor = Rgba.FromHex("#2E86C1");
    public static readonly Rgba PadRim = Rgba.FromHex("#FFF6E5");
    public static readonly Rgba LockColor = Rgba.FromHex("#E74C3C");
    public static readonly Rgba BuildingColor = Rgba.FromHex("#5D6D7E");

    /// <summary>Builds the zones and placeholders and registers the buildings with the scene's building registry.</summary>
    public static Dictionary<BuildingType, DropZone> Build(Scene scene, BankFloorPlan plan)
    {
        // Must hold at least one entry when the plan has spots, because chain[0] is read for each
        // of them.
        var chain = plan.Chain;
        var root = new GameObject("DropZones");
        var registry = FindRegistry(scene);
        var zones = new Dictionary<BuildingType, DropZone>();
        foreach (var (type, at) in plan.Spots)
        {
            // The first zones stand outside the chain and are there from the start.
            var zone = CreateZone(root.Transform, type, at, isDefaultEnabled: type == chain[0] || !chain.Contains(type));
            // Zones later in the chain wait inactive until the zone before them opens them.
            zone.GameObject.SetActive(type == chain[0] || !chain.Contains(type));
            var building = CreatePlaceholder(root.Transform, type, at);
            building.dropZone = zone;
            // Replace takes this same object out of the list again, so the two must stay in step.
            zone.openingSceneObjects.Add(building.GameObject);
            registry?.bankBuildings.Add(building);
            zones[type] = zone;
        }
        // A second pass, since both ends of a link must exist first. A chain of A, B, C gives A to
        // B and B to C; a single entry links nothing. A chained type without a spot in the plan
        // makes the lookup throw.
        for (int i = 0; i + 1 < chain.Count; i++) zones[chain[i]].nextDropZones.Add(zones[chain[i + 1]]);
        return zones;
    }

    /// <summary>
    /// Puts the building made by <paramref name="create"/> (from the placeholder's parent, spot and zone) in
    /// the placeholder's place in the registry and drops the placeholder. The new building adds what its
    /// zone must show to the zone itself.
    /// </summary>
    public static T? Replace<T>(Scene scene, BuildingType type, Func<Transform?, Vector3, DropZone?, T> create) where T : BankBuilding
    {
        var registry = FindRegistry(scene);
        // Becomes -1 both without a registry and without a building of this type; either way the
        // method returns null and create is never called.
        int index = registry?.bankBuildings.FindIndex(b => b.buildingType == type) ?? -1;
        if (registry is null || index < 0) return null;
        var placeholder = registry.bankBuildings[index];
        var zone = placeholder.dropZone;
        // Removed before create runs, so the zone does not keep a reference to an object that is
        // destroyed below.
        zone?.openingSceneObjects.Remove(placeholder.GameObject);
        var building = create(placeholder.Transform.Parent, placeholder.Transform.Position, zone);
        // Reusing the index keeps the registry's order, which BankUpgradeZones follows when each
        // pad it places narrows the room left for the next.
        registry.bankBuildings[index] = building;
        placeholder.GameObject.Destroy();
        return building;
    }

    public static BuildingManager? FindRegistry(Scene scene) => Find<BuildingManager>(scene);

    /// <summary>The first component of the type anywhere in the scene being built, active or not.</summary>
    public static T? Find<T>(Scene scene) where T : Component
    {
        // Roots are searched in scene order and the first match wins; null means that no root
        // holds one.
        foreach (var r in scene.Roots)
            if (r.GetComponentInChildren<T>(includeInactive: true) is { } m) return m;
        return null;
    }

    public static BankBuilding CreatePlaceholder(Transform parent, BuildingType type, Vector3 at)
    {
        var go = new GameObject(type + "Building", parent);
        go.Transform.Position = at;
        ShapeRenderer.Add(go, ShapeKind.Cube, BuildingColor, new Vector3(1.6f, 1.4f, 1.2f), new Vector3(0, 0.7f, 0));
        ShapeRenderer.Add(go, ShapeKind.Cube, Palette.Gold, new Vector3(1.7f, 0.1f, 1.3f), new Vector3(0, 1.45f, 0));
        go.AddComponent(new WorldLabel { Text = SignText.NameOf(type), FontSize = 14, Color = Palette.Cream, Offset = new Vector3(0, 2f, 0) });
        // Hidden until its zone reports it bought.
        go.SetActive(false);
        return go.AddComponent(new BankBuilding { buildingType = type });
    }

    /// <summary>
    /// Only stores isDefaultEnabled in the zone. The new object is left active, so the caller must
    /// also call SetActive for a zone that has to wait.
    /// </summary>
    public static DropZone CreateZone(Transform parent, BuildingType type, Vector3 at, bool isDefaultEnabled)
    {
        var go = new GameObject(type + "DropZone", parent) { Layer = Layers.Zone };
        go.Transform.Position = at;
        go.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(PadSize, 1f, PadSize), Center = new Vector3(0, 0.5f, 0) });

        var model = new GameObject("Model", go.Transform);
        ShapeRenderer.Add(model, ShapeKind.Cube, PadRim, new Vector3(PadSize, 0.03f, PadSize), new Vector3(0, 0.015f, 0));
        // 0.3 narrower than the rim, which leaves a 0.15 border on each side, and slightly taller
        // so that it shows above the rim.
        ShapeRenderer.Add(model, ShapeKind.Cube, PadColor, new Vector3(PadSize - 0.3f, 0.04f, PadSize - 0.3f), new Vector3(0, 0.02f, 0));
        // Dashes along the rim read the pad as a place to stand.
        for (int i = 0; i < 4; i++)
        {
            // Spreads four dashes evenly along a side: with a pad of 2.2 they sit at -0.75, -0.25,
            // 0.25 and 0.75. Their other coordinate, 1.1 - 0.07 = 1.03, puts them on the rim's
            // border.
            float o = -PadSize / 2f + 0.35f + i * (PadSize - 0.7f) / 3f;
            ShapeRenderer.Add(model, ShapeKind.Cube, PadColor, new Vector3(0.25f, 0.05f, 0.06f), new Vector3(o, 0.03f, PadSize / 2f - 0.07f));
            ShapeRenderer.Add(model, ShapeKind.Cube, PadColor, new Vector3(0.25f, 0.05f, 0.06f), new Vector3(o, 0.03f, -PadSize / 2f + 0.07f));
            ShapeRenderer.Add(model, ShapeKind.Cube, PadColor, new Vector3(0.06f, 0.05f, 0.25f), new Vector3(PadSize / 2f - 0.07f, 0.03f, o));
            ShapeRenderer.Add(model, ShapeKind.Cube, PadColor, new Vector3(0.06f, 0.05f, 0.25f), new Vector3(-PadSize / 2f + 0.07f, 0.03f, o));
        }
        // Gets only the pad's model; the lock, price canvas and jump point are its siblings, so
        // scaling or moving the model leaves them alone.
        var animator = go.AddComponent(new DropZoneAnimator { model = model.Transform });

        var lockSign = new GameObject("Lock", go.Transform);
        lockSign.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        ShapeRenderer.Add(lockSign, ShapeKind.Cube, LockColor, new Vector3(0.5f, 0.4f, 0.15f));
        ShapeRenderer.Add(lockSign, ShapeKind.Cylinder, Palette.Steel, new Vector3(0.3f, 0.25f, 0.08f), new Vector3(0, 0.3f, 0));
        lockSign.SetActive(false);

        var ui = CreateDisplay(go.Transform, out var preparation, out var fill);
        var jump = new GameObject("JumpPoint", go.Transform);
        jump.Transform.LocalPosition = new Vector3(0, 0.1f, 0);

        // The initializer is evaluated first, so the lock feedbacker is already on the object when
        // the DropZone itself is added.
        return go.AddComponent(new DropZone
        {
            key = type,
            isDefaultEnabled = isDefaultEnabled,
            dropzoneAnimator = animator,
            dropZoneUI = ui,
            dropZoneLockFeedBacker = go.AddComponent<DropZoneLockFeedBacker>(),
            dropZoneJumpPoint = jump.Transform,
            lockedObject = lockSign,
            preparationImage = preparation,
            fillImage = fill,
        });
    }

    private static DropZoneUI CreateDisplay(Transform zone, out UIImage preparation, out UIImage fill)
    {
        var canvasGo = new GameObject("PriceCanvas", zone);
        canvasGo.Transform.LocalPosition = new Vector3(0, 1.8f, 0);
        // 220 by 150 canvas units at 0.01 make a sign of 2.2 by 1.5 world units, as wide as the
        // pad.
        canvasGo.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, ReferenceResolution = new Vector2(220, 150), WorldUnitsPerCanvasUnit = 0.01f });
        canvasGo.AddComponent<UIRect>().SizeDelta = new Vector2(220, 150);
        // The overall paid share as a bar under the price, and the stand-still ring beside it.
        var track = UiBuild.Rect("FillTrack", canvasGo.Transform, UiBuild.Bottom, new Vector2(-14, 10), new Vector2(170, 14), UiBuild.Bottom);
        UiBuild.Image(track, Palette.BarTrack.WithAlpha(0.8f), cornerRadius: 6f);
        fill = UiBuild.Image(UiBuild.Stretch("Fill", track.Transform, 2f), Rgba.FromHex("#2ECC71"), cornerRadius: 5f);
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        // The bar reaches from -99 to 71 and the ring from 80 to 104, so they do not touch and
        // both fit within the canvas's half width of 110.
        var ring = UiBuild.Rect("Preparation", canvasGo.Transform, UiBuild.Bottom, new Vector2(92, 6), new Vector2(24, 24), UiBuild.Bottom);
        preparation = UiBuild.Image(ring, Palette.Gold, cornerRadius: 12f);
        preparation.Fill = FillMethod.Radial360;
        preparation.FillAmount = 0f;
        // Takes the top 120 of the canvas's 150 units; the 30 left below hold the bar and the
        // ring, whose top is at 6 + 24 = 30.
        var parent = UiBuild.Rect("Lines", canvasGo.Transform, UiBuild.Top, Vector2.Zero, new Vector2(220, 120), UiBuild.Top);
        parent.AddComponent(new VerticalLayoutGroup { ChildAlignment = ChildAlignment.MiddleCenter, ControlChildWidth = true, Spacing = 4 });
        // CreateLine is handed over as a delegate, not called here, so the canvas starts without
        // any price line.
        return canvasGo.AddComponent(new DropZoneUI { parent = parent.Transform, lootContainer = CreateLine, callCenterCustomerTextTemplate = CallCenterHud.CustomerLine, isSingleLine = true });
    }

    private static DropZoneUIContainer CreateLine(Transform parent)
    {
        // Text starts empty and the tick hidden; the returned container carries both so that its
        // user can set them.
        var go = UiBuild.Rect("PriceLine", parent, UiBuild.Center, Vector2.Zero, new Vector2(220, 56));
        UiBuild.Image(go, Palette.Ink.WithAlpha(0.75f), cornerRadius: 12f);
        var textGo = UiBuild.Stretch("Text", go.Transform, 4f);
        var text = UiBuild.Text(textGo, "", 40f, Palette.Cream);
        var tick = UiBuild.Rect("Tick", go.Transform, new Vector2(1f, 0.5f), new Vector2(-22, 0), new Vector2(36, 36));
        UiBuild.Text(tick, "✓", 36f, Rgba.FromHex("#2ECC71"));
        tick.SetActive(false);
        return go.AddComponent(new DropZoneUIContainer { text = text, tick = tick });
    }
}
