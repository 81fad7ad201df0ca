/*
 * Pins down how a quest key behaves as a value, as text and as JSON, then checks the local quest
 * list and the icon lookup that are built on such keys. Static tables feed the theories, and two
 * shared keys recur in them, so one key is held to the same identity in each form. The quest list
 * test collects its keys in a hash set, so it depends on the equality and hashing checked first.
 * No game is started here; the tests work on plain data.
 */
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Newtonsoft.Json;

namespace Drovane.Game.Tests;

public class QuestKeyTests
{
    /// <summary>
    /// Shared by the equality, text and JSON tables and by the quest list test. It fills three
    /// parts of the key, so losing or swapping any of them shows.
    /// </summary>
    private static readonly QuestKey VaultSecurity = new(QuestType.MakeBuildingUpgrade, BuildingType.Vault, BuildingUpgradeType.VaultSecurity);
    private static readonly QuestKey DigiMoney = new(QuestType.EarnCurrency, CurrencyType: CurrencyType.DigiMoney);

    /// <summary>(one key, another, whether they are equal).</summary>
    public static TheoryData<QuestKey, QuestKey, bool> Pairs => new()
    {
        { new QuestKey(QuestType.Unlock, BuildingType.Checkout1), new QuestKey(QuestType.Unlock, BuildingType.Checkout1), true },
        { new QuestKey(QuestType.Unlock, BuildingType.Checkout1), new QuestKey(QuestType.Unlock, BuildingType.Checkout2), false },
        // An absent part is not the part's first value.
        { new QuestKey(QuestType.Unlock), new QuestKey(QuestType.Unlock, BuildingType.TicketMachine1), false },
        { new QuestKey(QuestType.EarnMoney), new QuestKey(QuestType.EarnMoney, CurrencyType: CurrencyType.GoldOre), false },
        { new QuestKey(QuestType.EarnCurrency, CurrencyType: CurrencyType.Money), new QuestKey(QuestType.EarnMoney, CurrencyType: CurrencyType.Money), false },
        { VaultSecurity, new QuestKey(QuestType.MakeBuildingUpgrade, BuildingType.Vault, BuildingUpgradeType.BankCapacity), false },
        { new QuestKey(QuestType.BuyFarm, FarmType: FarmType.Market), new QuestKey(QuestType.BuyFarm, FarmType: FarmType.Market), true },
    };

    /// <summary>
    /// The pairs include keys that differ only in whether a part is present, so a comparison that
    /// reads an absent part as zero fails here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pairs))]
    public void Keys_are_equal_part_by_part_with_presence_and_equal_keys_hash_alike(QuestKey a, QuestKey b, bool equal)
    {
        // The operator and Equals can be implemented apart, so both are tried.
        Assert.Equal(equal, a == b);
        Assert.Equal(equal, a.Equals(b));
        // Unequal keys may share a hash by chance, so only equal pairs are held to the same one.
        if (equal) Assert.Equal(a.GetHashCode(), b.GetHashCode());
        // A hash set finds the second key only when hash and equality agree, which is what lookups
        // by key rely on.
        var set = new HashSet<QuestKey> { a };
        Assert.Equal(equal, set.Contains(b));
    }

    /// <summary>(key, its text, its hash): the hash starts from the type and folds in each part by 397.</summary>
    public static TheoryData<QuestKey, string, int> Texts => new()
    {
        { VaultSecurity, "MakeBuildingUpgrade-Vault-VaultSecurity-null-null-null-null-null", -868161376 },
        { DigiMoney, "EarnCurrency-null-null-null-null-null-null-DigiMoney", -111274516 },
        { new QuestKey(QuestType.Unlock), "Unlock-null-null-null-null-null-null-null", 0 },
        { new QuestKey(QuestType.BuyBank, BankType: BankType.Bank2), "BuyBank-null-null-null-null-null-Bank2-null", 1651222601 },
    };

    /// <summary>
    /// The text has eight parts at fixed positions joined by dashes, with null for an absent one.
    /// Building is second, building upgrade third, bank seventh and currency last, so BuyBank of
    /// Bank2 has five nulls between its type and its bank.
    /// </summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void A_key_is_written_with_identifier_names_and_read_back(QuestKey key, string text, int hash)
    {
        Assert.Equal(text, key.ToUniqueString());
        // Compared as a key, not as text: a null that came back as the part's first value would
        // make the two unequal.
        Assert.Equal(key, QuestKey.FromUniqueString(text));
        // The exact number is pinned, so a change in the folding order, or in the number behind an
        // enum name used here, is noticed.
        Assert.Equal(hash, key.GetHashCode());
    }

    /// <summary>
    /// The number of parts must match exactly. Two parts are too few, and Unlock followed by eight
    /// nulls makes nine, which is refused although the extra part is empty.
    /// </summary>
    [Theory]
    [InlineData("Unlock-null")]
    [InlineData("Unlock-null-null-null-null-null-null-null-null")]
    [InlineData("")]
    public void A_text_without_eight_parts_is_refused_with_its_message(string text)
    {
        var error = Assert.Throws<ArgumentException>(() => QuestKey.FromUniqueString(text));
        Assert.Equal("Invalid QuestKey string: " + text, error.Message);
        // The Try form reports the same refusal as false and does not throw.
        Assert.False(QuestKey.TryFromUniqueString(text, out _));
    }

    /// <summary>
    /// These have the right eight parts but an unknown name or number. The 99 needs its own case
    /// because enum parsing in .NET accepts any number that fits, defined or not.
    /// </summary>
    [Theory]
    [InlineData("Unlock-NoSuchBuilding-null-null-null-null-null-null")]
    [InlineData("NoSuchType-null-null-null-null-null-null-null")]
    [InlineData("Unlock-99-null-null-null-null-null-null")]
    public void A_text_naming_what_the_game_does_not_have_does_not_read(string text) => Assert.False(QuestKey.TryFromUniqueString(text, out _));

    /// <summary>(the key as a list writes it, the key the engine keeps).</summary>
    public static TheoryData<string, QuestKey> ListKeys => new()
    {
        { "{\"quest_type\": \"serve_customer\", \"building_type\": \"checkout_2\", \"farm_type\": \"restaurant\"}", new QuestKey(QuestType.ServeCustomer, BuildingType.Checkout2) },
        // Missing parts read as their first value, when the type uses them.
        { "{\"quest_type\": \"unlock\"}", new QuestKey(QuestType.Unlock, BuildingType.TicketMachine1) },
        { "{\"quest_type\": \"earn_money\", \"currency_type\": \"gold_bar\", \"bank_type\": \"bank_2\"}", new QuestKey(QuestType.EarnMoney) },
        { "{\"quest_type\": \"make_building_upgrade\", \"building_type\": \"vault\", \"building_upgrade_type\": \"vault_security\", \"stock_type\": \"fruit\"}", VaultSecurity },
        { "{\"quest_type\": \"upgrade_farm\", \"farm_type\": \"market\", \"farm_upgrade_type\": \"income\", \"building_type\": \"vault\"}", new QuestKey(QuestType.UpgradeFarm, FarmType: FarmType.Market, FarmUpgradeType: FarmUpgradeType.Income) },
        { "{\"quest_type\": \"earn_currency\", \"currency_type\": \"digi_money\"}", DigiMoney },
    };

    /// <summary>
    /// The type decides which parts survive the conversion. For earn_money both the gold_bar
    /// currency and bank_2 are dropped, leaving the bare type, while earn_currency keeps its
    /// currency. Without this, a stray field in the list would make a key that no report matches.
    /// </summary>
    [Theory]
    [MemberData(nameof(ListKeys))]
    public void A_list_key_keeps_only_the_parts_its_type_uses(string json, QuestKey expected) =>
        Assert.Equal(expected, JsonConvert.DeserializeObject<SerializableQuestKey>(json, Drovane.Engine.JsonConventions.Create())!.ConvertToQuestKey());

    /// <summary>
    /// Loads the defaults, checks them with the list's own problem finder, then checks where the
    /// bank purchases stand and which quests are present.
    /// </summary>
    [Fact]
    public void The_local_quest_list_reads_cleanly_and_closes_each_banks_section_with_the_next_bank_but_the_last()
    {
        var list = LocalQuestList.LoadDefaults().quests;
        Assert.Null(LocalQuestList.FindProblem(list));
        // Finds the main quests that hold a bank purchase. Their order is the order of the list,
        // so the next assertion also fixes Bank2 before Bank3 and exactly two purchases.
        var closing = list.FindAll(m => m.miniQuests.Exists(q => q.questKey.questType == QuestType.BuyBank));
        Assert.Equal([BankType.Bank2, BankType.Bank3],
            closing.Select(m => m.miniQuests.First(q => q.questKey.questType == QuestType.BuyBank).questKey.bankType));
        // The third bank is the last one with a scene: its section ends with quests it holds, not with a purchase.
        Assert.NotEqual(closing[^1], list[^1]);
        // The tutorials guide through these.
        var keys = list.SelectMany(m => m.miniQuests).Select(q => q.questKey.ConvertToQuestKey()).ToHashSet();
        // An earn_money quest is looked up without a currency, because the conversion drops that
        // part for its type.
        Assert.Contains(new QuestKey(QuestType.EarnMoney), keys);
        Assert.Contains(new QuestKey(QuestType.MakeBuildingUpgrade, BuildingType.TicketMachine1, BuildingUpgradeType.BuyWorker), keys);
        Assert.Contains(new QuestKey(QuestType.CraftGoldBar), keys);
        Assert.Contains(VaultSecurity, keys);
        // The merge game is not built: its quest waits for it.
        Assert.DoesNotContain(DigiMoney, keys);
    }

    /// <summary>
    /// Builds the key from JSON with the engine's conventions, so names such as atm_2 are read the
    /// way a list writes them.
    /// </summary>
    private static QuestIconKeyEntry Icon(string json, string sprite) => new()
    {
        serializableQuestKey = JsonConvert.DeserializeObject<SerializableQuestKey>(json, Drovane.Engine.JsonConventions.Create())!,
        sprite = sprite,
    };

    /// <summary>
    /// The order of the entries matters. The atm_2 entry comes first and takes the whole cash
    /// machine family; the atm_1 entry finds that family taken and becomes the icon of the Unlock
    /// type instead.
    /// </summary>
    [Fact]
    public void An_icon_for_one_building_serves_its_whole_family_and_a_later_entry_it_cannot_add_goes_to_the_quest_type()
    {
        var icons = new QuestIconHandler(new QuestIconKeyData
        {
            defaultSprite = "quest",
            questIconQuestKeyData =
            [
                Icon("{\"quest_type\": \"unlock\", \"building_type\": \"atm_2\"}", "atm"),
                Icon("{\"quest_type\": \"unlock\", \"building_type\": \"atm_1\"}", "padlock"),
                Icon("{\"quest_type\": \"earn_currency\", \"currency_type\": \"digi_money\"}", "digi"),
            ],
        });
        icons.Init();
        // Neither the quest type nor the exact building has an entry, yet the family's icon is
        // found.
        Assert.Equal("atm", icons.GetSprite(new QuestKey(QuestType.ServeCustomer, BuildingType.Atm1)));
        // Both the family and the Unlock type have an icon here, and the family wins.
        Assert.Equal("atm", icons.GetSprite(new QuestKey(QuestType.Unlock, BuildingType.Atm3)));
        // The vault has no icon of its own, so the lookup falls back to the one for Unlock.
        Assert.Equal("padlock", icons.GetSprite(new QuestKey(QuestType.Unlock, BuildingType.Vault)));
        Assert.Equal("digi", icons.GetSprite(DigiMoney));
        // The digi entry belongs to its currency alone. It does not become the icon of
        // EarnCurrency, so tickets get the default sprite.
        Assert.Equal("quest", icons.GetSprite(new QuestKey(QuestType.EarnCurrency, CurrencyType: CurrencyType.Ticket)));
    }
}
