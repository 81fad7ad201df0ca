/*
 * Builds the map and the component that cleans up after it. Build places the ground, then bank and
 * farm models from the Banks and Farms tables, then their indicators, the popup and the tutorial
 * arrow. The lists go to handler components on the Map root, and MapSceneManager gets the handlers
 * and the popup, so it is added after them. World positions are measured from Origin.
 * MapCloseButtonShower links the map to a button that this scene does not create: it finds it,
 * opens it on the first frame and closes it when the map goes.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.UI;

namespace Drovane.Game.Scenes;

/// <summary>
/// The map, loaded over the bank: the three banks with their farms on an island far from the bank floor, the
/// offers that float over them, and the farm popup.
/// </summary>
public sealed class MapSelectionScene : SceneBuilder
{
    /// <summary>
    /// The indicators lie beneath the popup, and the farm tutorial arrow goes above both at 45 + 2
    /// = 47.
    /// </summary>
    public const int IndicatorSortOrder = 35;
    public const int PopupSortOrder = 45;

    /// <summary>The middle of the map: far enough from every bank floor that none of it is in view.</summary>
    public static readonly Vector3 Origin = new(0f, 0f, 504f);

    /// <summary>Where each bank stands on the map.</summary>
    public static readonly (BankType Bank, float X, Rgba Color)[] Banks =
    [
        (BankType.Bank1, -26f, Rgba.FromHex("#3D8BD9")),
        (BankType.Bank2, 0f, Rgba.FromHex("#8E5BD0")),
        (BankType.Bank3, 26f, Rgba.FromHex("#E0884A")),
    ];

    /// <summary>Each farm's bank and its place beside the bank.</summary>
    public static readonly (FarmType Farm, Vector3 Offset, Rgba Color)[] Farms =
    [
        (FarmType.Market, new(-7f, 0f, -7f), Rgba.FromHex("#43A047")),
        (FarmType.Restaurant, new(0f, 0f, -10f), Rgba.FromHex("#E8505B")),
        (FarmType.Any, new(7f, 0f, -7f), Rgba.FromHex("#F2A93B")),
        (FarmType.HairSalon, new(-7f, 0f, -7f), Rgba.FromHex("#D96BA8")),
        (FarmType.Boutique, new(0f, 0f, -10f), Rgba.FromHex("#5B7DB1")),
        (FarmType.Hospital, new(7f, 0f, -7f), Rgba.FromHex("#E9DFCB")),
        (FarmType.Mall, new(-7f, 0f, -7f), Rgba.FromHex("#1FA89C")),
        (FarmType.Hotel, new(0f, 0f, -10f), Rgba.FromHex("#B23A48")),
        (FarmType.Office, new(7f, 0f, -7f), Rgba.FromHex("#9AA3AD")),
    ];

    /// <summary>
    /// Also the colour that BoughtLookOf falls back on for a bank missing from the Banks table.
    /// </summary>
    public static readonly Rgba LockedGrey = Rgba.FromHex("#8A9099");
    public static readonly Rgba DisabledGrey = Rgba.FromHex("#B0B4BA");

    public override string Name => "MapSelection";

    public static MapLook BoughtLookOf(BankType bank)
    {
        foreach (var (b, _, color) in Banks) if (b == bank) return new MapLook(color);
        return new MapLook(LockedGrey);
    }

    /// <summary>
    /// Banks stand in a row along X: Bank3 is at (26, 0, 504). A bank missing from the table gets
    /// Origin, which is also where Bank2 stands.
    /// </summary>
    public static Vector3 BankPosition(BankType bank)
    {
        foreach (var (b, x, _) in Banks) if (b == bank) return Origin + new Vector3(x, 0f, 0f);
        return Origin;
    }

    public override void Build(Scene scene)
    {
        var root = new GameObject("Map");
        Ground(root.Transform);

        // Written as Map.Bank because plain Bank would mean the namespace Drovane.Game.Bank, which
        // is found before the imported class.
        var banks = new List<Map.Bank>();
        foreach (var (bank, _, color) in Banks) banks.Add(BankModel(root.Transform, bank, color));
        var banksHandler = root.AddComponent(new BanksHandler { banks = banks });

        var farms = new List<Farm>();
        // A farm's bank comes from GetBankType, not from the table, and the offset is added to
        // that bank's position: (-7, 0, -7) beside Bank1 gives (-33, 0, 497). The table repeats
        // its three offsets, so farms that share a bank need different ones or they would overlap.
        foreach (var (farm, offset, color) in Farms) farms.Add(FarmModel(root.Transform, farm, BankPosition(farm.GetBankType()) + offset, color));
        var farmHandler = root.AddComponent(new FarmHandler { farms = farms });

        var canvas = UiBuild.Canvas("MapIndicatorCanvas", IndicatorSortOrder);
        var layer = UiBuild.Stretch("Indicators", canvas.Transform);
        // Bank1 is left out, so the map has bank indicators for the other two banks.
        foreach (var (bank, _, _) in Banks)
            if (bank != BankType.Bank1) MapScreens.BankIndicator(layer.Transform, bank);
        var indicators = new List<FarmIndicator>();
        foreach (var (farm, _, _) in Farms) indicators.Add(MapScreens.FarmIndicator(layer.Transform, farm));
        var indicatorHandler = root.AddComponent(new FarmIndicatorHandler { indicators = indicators });

        var popup = MapScreens.FarmPopup();
        var manager = root.AddComponent(new MapSceneManager
        {
            banksHandler = banksHandler,
            farmHandler = farmHandler,
            farmIndicatorHandler = indicatorHandler,
            farmPopUp = popup,
        });
        // The manager is set in the initializer because the shower's OnCreate writes the button it
        // finds into it.
        root.AddComponent(new MapCloseButtonShower { manager = manager });
        // Goes straight on the canvas and not on the Indicators layer, and is made after that
        // layer.
        MapScreens.AutoCollectButton(canvas.Transform);

        var arrow = TutorialArrowBuilder.Create<FarmUIArrowOnboarding>("FarmArrowCanvas", null, PopupSortOrder + 2);
        root.AddComponent(new FarmTutorial { farmArrow = arrow });
    }

    private static void Ground(Transform parent)
    {
        var ground = new GameObject("Ground", parent);
        // A cube 1 high with its middle at -0.5 has its top at y 0, the level on which the models
        // stand.
        ground.Transform.Position = Origin + new Vector3(0f, -0.5f, 0f);
        ShapeRenderer.Add(ground, ShapeKind.Cube, Palette.Grass, new Vector3(170f, 1f, 90f));
        var road = new GameObject("Road", parent);
        // With a height of 0.05 around 0.02, the road's top lies 0.045 above the grass, so the two
        // surfaces do not coincide and flicker.
        road.Transform.Position = Origin + new Vector3(0f, 0.02f, 4.5f);
        ShapeRenderer.Add(road, ShapeKind.Cube, Palette.Asphalt, new Vector3(80f, 0.05f, 2.2f));
        for (int i = -2; i <= 2; i++)
        {
            var tree = new GameObject("Tree", parent);
            tree.Transform.Position = Origin + new Vector3(i * 13f + 6.5f, 0f, 12f);
            ShapeRenderer.Add(tree, ShapeKind.Cylinder, Palette.Pot, new Vector3(0.5f, 1.6f, 0.5f), new Vector3(0f, 0.8f, 0f));
            // The trunk ends at 1.6 and the crown spans 1.2 to 3.6, so they overlap and leave no
            // gap.
            ShapeRenderer.Add(new GameObject("Leaves", tree.Transform), ShapeKind.Sphere, Palette.Leaf, new Vector3(2.4f), new Vector3(0f, 2.4f, 0f));
        }
    }

    private static Map.Bank BankModel(Transform parent, BankType bank, Rgba color)
    {
        var go = new GameObject($"{bank}Model", parent);
        go.Transform.Position = BankPosition(bank);
        // Walls 5 high centred at 2.5 stand on the ground and end at 5; the roof, 0.8 high and
        // centred at 5.4, starts exactly there.
        ShapeRenderer.Add(new GameObject("Walls", go.Transform), ShapeKind.Cube, Palette.Wall, new Vector3(9f, 5f, 7f), new Vector3(0f, 2.5f, 0f));
        // The roof is what the map camera sees: it carries the bank's locked or bought colour.
        var body = ShapeRenderer.Add(new GameObject("Roof", go.Transform), ShapeKind.Cube, color, new Vector3(10f, 0.8f, 8f), new Vector3(0f, 5.4f, 0f));
        // The front wall lies at z -3.5 and the door reaches to -3.65, so it stands out by 0.15
        // instead of being buried in the wall.
        ShapeRenderer.Add(new GameObject("Door", go.Transform), ShapeKind.Cube, Palette.Night, new Vector3(2f, 2.6f, 0.2f), new Vector3(0f, 1.3f, -3.55f));
        // The step of 2 gives -1 and 1: two columns, 2.2 to either side of the door's middle.
        for (int i = -1; i <= 1; i += 2)
            ShapeRenderer.Add(new GameObject("Column", go.Transform), ShapeKind.Cylinder, Palette.Column, new Vector3(0.6f, 5f, 0.6f), new Vector3(i * 2.2f, 2.5f, -3.8f));
        var label = new GameObject("Name", go.Transform);
        // The label is one above the enum value, so a value of 0 reads "Bank 1".
        label.AddComponent(new WorldLabel { Text = "Bank " + ((int)bank + 1), FontSize = 22f, Offset = new Vector3(0f, 7f, 0f) });
        var follow = new GameObject("IndicatorPoint", go.Transform);
        // The indicator point is 9 up, above the roof's top at 5.8 and the name at 7.
        follow.Transform.LocalPosition = new Vector3(0f, 9f, 0f);
        return go.AddComponent(new Map.Bank
        {
            bankType = bank,
            uiFollowPosition = follow.Transform,
            meshFilter = body,
            lockedMesh = new MapLook(LockedGrey),
            boughtMesh = BoughtLookOf(bank),
        });
    }

    private static Farm FarmModel(Transform parent, FarmType farm, Vector3 at, Rgba color)
    {
        // Unlike the bank's, the farm's roof is drawn on the model's own object. It spans 2.4 to
        // 2.9 and so rests on walls 2.4 high.
        var go = new GameObject($"{farm}Farm", parent);
        go.Transform.Position = at;
        // The roof carries the farm's colour: grey until it is bought.
        var body = ShapeRenderer.Add(go, ShapeKind.Cube, color, new Vector3(4f, 0.5f, 3.4f), new Vector3(0f, 2.65f, 0f));
        ShapeRenderer.Add(new GameObject("Walls", go.Transform), ShapeKind.Cube, Palette.Wall, new Vector3(3.6f, 2.4f, 3f), new Vector3(0f, 1.2f, 0f));
        ShapeRenderer.Add(new GameObject("Awning", go.Transform), ShapeKind.Cube, Palette.Cream, new Vector3(4f, 0.3f, 1.2f), new Vector3(0f, 1.9f, -1.9f));
        var label = new GameObject("Name", go.Transform);
        // The name is read once, while the map is built; without a current helper, or without a
        // name from it, the label is empty.
        label.AddComponent(new WorldLabel { Text = FarmingUIElementsHelper.Current?.GetName(farm) ?? "", FontSize = 16f, Offset = new Vector3(0f, 0.3f, -2.6f) });
        var follow = new GameObject("IndicatorPoint", go.Transform);
        follow.Transform.LocalPosition = new Vector3(0f, 5.5f, 1.5f);
        // The adjuster holds the roof and both its looks, while Farm holds the follow point; the
        // two sit on one object and must carry the same farm type.
        go.AddComponent(new FarmModelAdjuster
        {
            farmType = farm,
            meshFilter = body,
            disabledMesh = new MapLook(DisabledGrey),
            enabledMesh = new MapLook(color),
        });
        return go.AddComponent(new Farm { farmType = farm, uiFollowPosition = follow.Transform });
    }
}

/// <summary>Shows the HUD's map close button while the map is loaded, and hides it with the map.</summary>
public sealed class MapCloseButtonShower : Component
{
    /// <summary>
    /// Has to be set before OnCreate runs, since that dereferences it.
    /// </summary>
    public MapSceneManager manager = null!;

    /// <summary>
    /// Inactive objects are searched too, because the button may be switched off at this point. The
    /// first one found is used; with none, the field becomes null and the two methods below do
    /// nothing.
    /// </summary>
    protected override void OnCreate()
    {
        var found = new List<MapCloseButton>();
        World.FindAll(found, includeInactive: true);
        manager.mapCloseButton = found.Count > 0 ? found[0] : null;
    }

    protected override void OnFirstFrame()
    {
        if (manager.mapCloseButton is not { } button) return;
        // The object is activated before it is opened, as it may have been found inactive.
        button.GameObject.SetActive(true);
        button.OpenImmediately();
    }

    protected override void OnDestroyed()
    {
        // The button is not part of the map and can be destroyed first, for instance when the game
        // shuts down. The reference would then still be non-null, so Exists is asked before
        // closing.
        if (manager.mapCloseButton is { } button && button.Exists()) button.CloseImmediately();
    }
}
