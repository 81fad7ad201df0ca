/*
 * Builds the vault and puts it where its drop zone's placeholder stood. Build hands Create to the
 * zone replacement as a callback, lists the new vault among the objects the zone opens, and then
 * adds a capacity controller that refers to it. Create assembles the shelves, labels and marker
 * points as children first, because the Vault component takes them all as references. It returns
 * the vault inactive, so the opening list is what ties its appearance to the zone.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>A bank's vault in its room, in place of its zone's placeholder.</summary>
public static class BankVaultBuilder
{
    /// <summary>
    /// Six piles end at height 0.3 + 0.28 * 5 = 1.7, just under the 1.8 high board; a seventh would
    /// sit at 1.98, above it.
    /// </summary>
    public const int PilesPerShelf = 6;
    public const int UpgradeShelves = 3;
    public static readonly Rgba NoteGreen = Rgba.FromHex("#4CAF50");
    public static readonly Vector3 TriggerSize = new(3.2f, 2f, 2.4f);

    public static Vault? Build(Scene scene)
    {
        var vault = BankDropZones.Replace(scene, BuildingType.Vault, (parent, at, zone) =>
        {
            var v = Create(parent, at, zone);
            zone?.openingSceneObjects.Add(v.GameObject);
            return v;
        });
        // The controller is a sibling of the vault, not a child, so hiding the vault does not hide
        // it too. With no vault built there is nothing to control, and Build returns null.
        if (vault is not null)
            new GameObject("BankCapacityController", vault.Transform.Parent).AddComponent(new BankCapacityController { vault = vault });
        return vault;
    }

    public static Vault Create(Transform? parent, Vector3 at, DropZone? zone = null)
    {
        var go = new GameObject("VaultBuilding", parent);
        go.Transform.Position = at;
        // The room's back wall side: the shelves stand behind the zone, facing the door.
        ShapeRenderer.Add(go, ShapeKind.Cube, Palette.Steel, new Vector3(3f, 0.2f, 1f), new Vector3(0, 0.1f, 1.2f));
        go.AddComponent(new BoxCollider { IsTrigger = true, Size = TriggerSize, Center = new Vector3(0, 1f, 0) });

        var gold = Shelf(go.Transform, "GoldShelf", new Vector3(-1.9f, 0f, 1.2f), Palette.Gold, new Vector3(0.3f, 0.12f, 0.15f), 5);
        var defaults = new VaultShelfGroup { vaultSheves = [Shelf(go.Transform, "MoneyShelf0", new Vector3(-0.9f, 0f, 1.2f), NoteGreen, new Vector3(0.3f, 0.12f, 0.18f), PilesPerShelf)] };
        var upgrades = new List<VaultShelfGroup>();
        // Upgrade shelves stand at x -0.2, 0.5 and 1.2, continuing the 0.7 step from the default
        // shelf at -0.9; boards 0.6 wide leave gaps of 0.1. Each shelf is its own group, one per
        // upgrade.
        for (int i = 0; i < UpgradeShelves; i++)
            upgrades.Add(new VaultShelfGroup { vaultSheves = [Shelf(go.Transform, "MoneyShelf" + (i + 1), new Vector3(-0.2f + 0.7f * i, 0f, 1.2f), NoteGreen, new Vector3(0.3f, 0.12f, 0.18f), PilesPerShelf)] });

        var palette = new GameObject("PalettePoint", go.Transform);
        palette.Transform.LocalPosition = new Vector3(0, 0.8f, 1.2f);
        var look = new GameObject("WideLookPoint", go.Transform);
        look.Transform.LocalPosition = new Vector3(0, 1f, 0);
        var moneyFull = Label(go.Transform, "MoneyMax", new Vector3(0.5f, 2.2f, 1.2f));
        var goldFull = Label(go.Transform, "GoldMax", new Vector3(-1.9f, 2.2f, 1.2f));

        // The look point doubles as the worker stack position, so moving it also moves where the
        // carrier worker walks to pay in.
        var vault = go.AddComponent(new Vault
        {
            buildingType = BuildingType.Vault,
            dropZone = zone,
            goldShelf = gold,
            defaultMoneyVaultShelfGroup = [defaults],
            moneyVaultShelfGroupsPerUpgrade = upgrades,
            moneyMaxText = moneyFull,
            goldMaxText = goldFull,
            palettePoint = palette.Transform,
            wideLookPoint = look.Transform,
            workerStackPosition = look.Transform,
        });
        // Hidden until its zone reports it bought.
        go.SetActive(false);
        return vault;
    }

    private static VaultShelf Shelf(Transform parent, string name, Vector3 at, Rgba color, Vector3 pileSize, int piles)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        var board = new GameObject("Board", go.Transform);
        ShapeRenderer.Add(board, ShapeKind.Cube, Palette.Wood, new Vector3(0.6f, 1.8f, 0.5f), new Vector3(0, 0.9f, 0.1f));
        var shelf = go.AddComponent<VaultShelf>();
        shelf.openingObjects.Add(board);
        for (int i = 0; i < piles; i++)
        {
            var pile = new GameObject("Pile" + i, go.Transform);
            pile.Transform.LocalPosition = new Vector3(0, 0.3f + 0.28f * i, -0.2f);
            ShapeRenderer.Add(pile, ShapeKind.Cube, color, pileSize);
            // Added from the bottom up, so list order matches height.
            shelf.currencyModelsByOrder.Add(pile);
        }
        return shelf;
    }

    private static GameObject Label(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        go.AddComponent(new WorldLabel { Text = "FULL", FontSize = 16, Color = Palette.Cream });
        return go;
    }
}
