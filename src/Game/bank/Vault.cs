/*
 * Shows the bank's stored money and gold as piles on shelves and raises the currency capacity with
 * the vault's upgrade. OnCreate hides the piles and gathers the gold and default money ones into
 * two ordered lists. The inherited first frame then calls InitUpgrades, which sets the capacity,
 * reveals the shelf groups already bought and refreshes both displays. After that, currency events
 * refresh the matching display, and each capacity upgrade reveals one more group. Both displays
 * share one flag that detects when the vault becomes full.
 */
using Drovane.Engine;

namespace Drovane.Game.Bank;

/// <summary>One shelf of the vault: its piles in fill order and the objects shown when it is revealed.</summary>
public sealed class VaultShelf : Component
{
    public List<GameObject> currencyModelsByOrder = new();
    public List<GameObject> openingObjects = new();
}

public sealed class VaultShelfGroup
{
    public List<VaultShelf> vaultSheves = new();
}

/// <summary>Where carried notes and gold bars become wallet currency.</summary>
public class Vault : UpgradeAbleBuilding
{
    private readonly List<GameObject> _goldBarModels = new();
    private readonly List<GameObject> _moneyModels = new();
    public VaultShelf? goldShelf;
    public List<VaultShelfGroup> defaultMoneyVaultShelfGroup = new();
    /// <summary>
    /// Groups not yet revealed, in the order they will be. RevealNextGroup removes from the front,
    /// so this list shrinks during play and index 0 is the next group.
    /// </summary>
    public List<VaultShelfGroup> moneyVaultShelfGroupsPerUpgrade = new();
    public Collider? moneyStackCollider;
    public Transform? workerStackPosition;
    public GameObject? moneyMaxText;
    public GameObject? goldMaxText;
    public Transform? wideLookPoint;
    public Transform? palettePoint;
    /// <summary>
    /// The result of the last fullness check, shared by the money and gold refreshes, so whichever
    /// runs second does not count the same filling again.
    /// </summary>
    private bool _wasVaultFull;

    public IReadOnlyList<GameObject> MoneyModels => _moneyModels;
    public IReadOnlyList<GameObject> GoldBarModels => _goldBarModels;

    /// <summary>Where paid notes fly to.</summary>
    public Transform PalettePoint => palettePoint ?? Transform;

    protected override void OnCreate()
    {
        buildingType = BuildingType.Vault;
        if (goldShelf is not null) TakePiles(goldShelf, _goldBarModels);
        foreach (var group in defaultMoneyVaultShelfGroup)
            foreach (var shelf in group.vaultSheves) TakePiles(shelf, _moneyModels);
        // These piles are hidden but not added to the money list, so they take no share of the
        // amount until their group is revealed.
        foreach (var group in moneyVaultShelfGroupsPerUpgrade)
            foreach (var shelf in group.vaultSheves)
            {
                foreach (var o in shelf.openingObjects) o.SetActive(false);
                foreach (var p in shelf.currencyModelsByOrder) p.SetActive(false);
            }
        moneyMaxText?.SetActive(false);
        goldMaxText?.SetActive(false);
        base.OnCreate();
    }

    private static void TakePiles(VaultShelf shelf, List<GameObject> into)
    {
        foreach (var p in shelf.currencyModelsByOrder)
        {
            p.SetActive(false);
            into.Add(p);
        }
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        // The base call above registers the upgrade event; these two keep the piles in step with
        // both earning and spending.
        SubscribeWhileActive(CurrencyManager.CurrencyEarned, OnCurrencyChanged);
        SubscribeWhileActive(CurrencyManager.CurrencySpend, OnCurrencyChanged);
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
    }

    private void OnCurrencyChanged(CurrencyType type, int amount)
    {
        if (type == CurrencyType.Money) RefreshMoney();
        else if (type == CurrencyType.GoldBar) RefreshGold();
    }

    public override void InitUpgrades()
    {
        CurrencyManager.Instance?.ChangeCapacity(BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(BuildingType.Vault, BuildingUpgradeType.BankCapacity));
        int level = BuildingUpgradeManager.GetCurrentLevelOfAnUpgrade(BuildingType.Vault, BuildingUpgradeType.BankCapacity);
        // The count is taken before the loop because each reveal shortens the list. With four
        // groups at level 4, testing the live count would stop after two reveals, when i is 2 and
        // two groups remain.
        int pending = moneyVaultShelfGroupsPerUpgrade.Count;
        for (int i = 0; i < level && i < pending; i++) RevealNextGroup();
        RefreshMoney();
        RefreshGold();
    }

    public override void HandleUpgrades(BuildingUpgradeType type, float value)
    {
        if (type != BuildingUpgradeType.BankCapacity) return;
        CurrencyManager.Instance?.ChangeCapacity(value);
        // One upgrade reveals one group; once the groups run out, further upgrades still change
        // the capacity. The refresh must follow, since more piles and a new maximum change how
        // many are shown.
        if (moneyVaultShelfGroupsPerUpgrade.Count > 0) RevealNextGroup();
        RefreshMoney();
        RefreshGold();
    }

    private void RevealNextGroup()
    {
        var group = moneyVaultShelfGroupsPerUpgrade[0];
        moneyVaultShelfGroupsPerUpgrade.RemoveAt(0);
        foreach (var shelf in group.vaultSheves)
        {
            // Appended at the end, so the new shelves fill after the earlier ones. The piles stay
            // hidden until the next RefreshMoney, while the opening objects appear at once.
            _moneyModels.AddRange(shelf.currencyModelsByOrder);
            foreach (var o in shelf.openingObjects) o.SetActive(true);
        }
    }

    public void RefreshMoney() => HandleCurrencyModels(CurrencyType.Money, _moneyModels, moneyMaxText);
    public void RefreshGold() => HandleCurrencyModels(CurrencyType.GoldBar, _goldBarModels, goldMaxText);

    /// <summary>The index of the last pile shown for an amount; any positive amount shows pile 0.</summary>
    public static float LastShownPile(int amount, int max, int piles) =>
        max >= piles ? MathF.Floor(amount / ((float)max / piles)) : MathF.Floor((float)piles / max * amount);

    private void HandleCurrencyModels(CurrencyType currency, List<GameObject> piles, GameObject? fullLabel)
    {
        int a = CurrencyManager.GetCurrentCurrencyAmount(currency);
        if (a <= 0)
        {
            foreach (var p in piles) p.SetActive(false);
            fullLabel?.SetActive(false);
        }
        else
        {
            // With a maximum of 100 and 10 piles, 35 gives 3, so piles 0 to 3 show. With a maximum
            // of 5 and 10 piles, 2 gives 4, so five piles show.
            float k = LastShownPile(a, CurrencyManager.GetMaxCapacityAmount(currency), piles.Count);
            // A maximum of zero divides by zero and gives an infinite index, which the finite
            // check turns into no piles shown. A full amount gives an index equal to the pile
            // count, which simply shows them all.
            for (int i = 0; i < piles.Count; i++) piles[i].SetActive(float.IsFinite(k) && i <= k);
            fullLabel?.SetActive(CurrencyManager.IsMaxed(currency));
        }
        // Counted once each time both become full, not on every refresh while they stay full.
        bool full = CurrencyManager.IsMaxed(currency) && CurrencyManager.IsMaxed(currency.GetOppositeVaultCurrencyType());
        if (full && !_wasVaultFull) QuestManager.ProgressQuest(QuestType.FillTheVault, 1);
        _wasVaultFull = full;
    }
}
