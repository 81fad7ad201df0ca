/*
 * Pins the numbers and data names of the bank enums and the keys and JSON built from them.
 * GetEnumMemberValue supplies each name, BankKeys joins names with "x", and JsonConventions makes
 * the serializer write the same names. A changed name therefore fails in the table and, where it
 * is used, in the key and JSON tests too. The tests run without a game and in any order.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Newtonsoft.Json;

namespace Drovane.Game.Tests;

/// <summary>The values and data names of the bank identifiers, and the keys joined from them.</summary>
public class IdentifierTests
{
    /// <summary>
    /// The number starts at zero and the name at one, so Bank1 is 0 but "bank_1"; neither can be
    /// worked out from the other without the shift.
    /// </summary>
    [Theory]
    [InlineData(BankType.Bank1, 0, "bank_1")]
    [InlineData(BankType.Bank2, 1, "bank_2")]
    [InlineData(BankType.Bank3, 2, "bank_3")]
    [InlineData(BankType.Bank4, 3, "bank_4")]
    public void BankType_values_and_data_names(BankType bank, int value, string dataName)
    {
        Assert.Equal(value, (int)bank);
        Assert.Equal(dataName, bank.GetEnumMemberValue());
    }

    /// <summary>
    /// The table above checks only the banks it lists; the count makes an added one fail until it
    /// is listed too.
    /// </summary>
    [Fact]
    public void BankType_has_exactly_the_four_banks() => Assert.Equal(4, Enum.GetValues<BankType>().Length);

    /// <summary>
    /// The data name is not always the member's name in lower case: LaundryMachine is "laundry" and
    /// XRay1 is "xray_1". Names have to be looked up, not derived.
    /// </summary>
    public static TheoryData<BuildingType, int, string> Buildings => new()
    {
        { BuildingType.TicketMachine1, 0, "ticket_machine_1" },
        { BuildingType.TicketMachine2, 1, "ticket_machine_2" },
        { BuildingType.Checkout1, 2, "checkout_1" },
        { BuildingType.Checkout2, 3, "checkout_2" },
        { BuildingType.CallDesk1, 4, "call_desk_1" },
        { BuildingType.CallDesk2, 5, "call_desk_2" },
        { BuildingType.CallDesk3, 6, "call_desk_3" },
        { BuildingType.CallDesk4, 7, "call_desk_4" },
        { BuildingType.WorkerBuilding, 8, "worker_building" },
        { BuildingType.Vault, 9, "vault" },
        { BuildingType.Checkout3, 10, "checkout_3" },
        { BuildingType.Checkout4, 11, "checkout_4" },
        { BuildingType.Atm1, 12, "atm_1" },
        { BuildingType.Atm2, 13, "atm_2" },
        { BuildingType.Atm3, 14, "atm_3" },
        { BuildingType.Any, 15, "any" },
        { BuildingType.PrivateBank, 16, "private_bank" },
        { BuildingType.None, 17, "none" },
        { BuildingType.CoffeeMachine, 18, "coffee_machine" },
        { BuildingType.XRay1, 19, "xray_1" },
        { BuildingType.XRay2, 20, "xray_2" },
        { BuildingType.Escalator, 21, "escalator" },
        { BuildingType.LaundryMachine, 22, "laundry" },
        { BuildingType.GoldCrafter, 23, "gold_crafter" },
        { BuildingType.FolderMachine, 24, "folder_machine" },
        { BuildingType.NewCallDesk1, 25, "new_call_desk_1" },
        { BuildingType.NewCallDesk2, 26, "new_call_desk_2" },
        { BuildingType.NewCallDesk3, 27, "new_call_desk_3" },
        { BuildingType.NewCallDesk4, 28, "new_call_desk_4" },
    };

    [Theory]
    [MemberData(nameof(Buildings))]
    public void BuildingType_values_and_data_names(BuildingType building, int value, string dataName)
    {
        Assert.Equal(value, (int)building);
        Assert.Equal(dataName, building.GetEnumMemberValue());
        // The JSON holds the quoted data name, not the number, so both ways of getting a name have
        // to agree.
        Assert.Equal("\"" + dataName + "\"", JsonConvert.SerializeObject(building, JsonConventions.Create()));
    }

    [Fact]
    public void BuildingType_has_exactly_the_listed_members()
    {
        Assert.Equal(29, Enum.GetValues<BuildingType>().Length);
        // GetValues returns the numbers in ascending order, so comparing them with 0 to 28 finds a
        // gap as well as two members with one number.
        Assert.Equal(Enumerable.Range(0, 29), Enum.GetValues<BuildingType>().Select(b => (int)b));
        Assert.Equal(10, (int)BuildingType.Checkout3);   // not 4: the numbering is not grouped by kind
    }

    [Theory]
    [InlineData(CustomerRoadType.TicketMachine, 0)]
    [InlineData(CustomerRoadType.Checkout, 1)]
    [InlineData(CustomerRoadType.Idle, 2)]
    [InlineData(CustomerRoadType.Atm, 3)]
    [InlineData(CustomerRoadType.XRay, 4)]
    [InlineData(CustomerRoadType.None, 5)]
    public void CustomerRoadType_values(CustomerRoadType road, int value)
    {
        Assert.Equal(value, (int)road);
        // For a member without a data name the lookup falls back to the member's own name.
        Assert.Equal(road.ToString(), road.GetEnumMemberValue());   // no data names
    }

    /// <summary>
    /// The separator is a bare "x", which can meet a name that begins with one: bank_2, x and
    /// xray_2 give "bank_2xxray_2". Splitting a key at each "x" would therefore break it.
    /// </summary>
    [Theory]
    [InlineData(BankType.Bank1, BuildingType.Checkout1, "bank_1xcheckout_1")]
    [InlineData(BankType.Bank3, BuildingType.LaundryMachine, "bank_3xlaundry")]
    [InlineData(BankType.Bank2, BuildingType.XRay2, "bank_2xxray_2")]
    [InlineData(BankType.Bank4, BuildingType.NewCallDesk1, "bank_4xnew_call_desk_1")]
    public void Bank_and_building_key(BankType bank, BuildingType building, string key)
    {
        // Three routes to one key, the static helper, the pair's own method and joining by hand,
        // must give the same text.
        Assert.Equal(key, BankKeys.Of(bank, building));
        Assert.Equal(key, new BankAndBuildingType(bank, building).ToKey());
        Assert.Equal(key, bank.GetEnumMemberValue() + "x" + building.GetEnumMemberValue());
    }

    [Fact]
    public void Per_bank_keys_join_with_x_only()
    {
        Assert.Equal("bank_4xcustomer_settings", BankKeys.CustomerSettings(BankType.Bank4));
        // Longer keys repeat the separator between all parts, with the building's data name in the
        // middle, as "laundry" shows below.
        Assert.Equal("bank_1xcheckout_1xbuilding_upgrades", BankKeys.BuildingUpgrades(BankType.Bank1, BuildingType.Checkout1));
        Assert.Equal("bank_2xlaundryxbuilding_upgrades", BankKeys.BuildingUpgrades(BankType.Bank2, BuildingType.LaundryMachine));
        Assert.Equal("bank_1xstock", BankKeys.Stock(BankType.Bank1));
        Assert.Equal("farmxmarket", BankKeys.Join("farm", "market"));
    }

    [Fact]
    public void BankAndBuildingType_in_json()
    {
        var settings = JsonConventions.Create();
        var pair = new BankAndBuildingType(BankType.Bank1, BuildingType.TicketMachine2);
        string json = JsonConvert.SerializeObject(pair, settings);
        Assert.Equal("{\"bank_type\":\"bank_1\",\"building_type\":\"ticket_machine_2\"}", json);
        // Reading back what was written must give an equal pair, so the property names and both
        // enum names work in each direction.
        Assert.Equal(pair, JsonConvert.DeserializeObject<BankAndBuildingType>(json, settings));

        Assert.True("{\"bank_type\":\"bank_3\",\"building_type\":\"laundry\"}".FetchFromJson(out BankAndBuildingType read));
        Assert.Equal(new BankAndBuildingType(BankType.Bank3, BuildingType.LaundryMachine), read);
        // "laundry_machine" resembles the member's name but is not its data name, so reading fails
        // with false instead of an exception.
        Assert.False("{\"bank_type\":\"bank_3\",\"building_type\":\"laundry_machine\"}".FetchFromJson(out read));
        // The variable still held the pair from the successful read; a failed read must overwrite
        // it with the default.
        Assert.Equal(default, read);
    }

    [Fact]
    public void BankAndBuildingType_is_a_value()
    {
        var a = new BankAndBuildingType(BankType.Bank2, BuildingType.Vault);
        Assert.Equal(a, new BankAndBuildingType(BankType.Bank2, BuildingType.Vault));
        Assert.NotEqual(a, new BankAndBuildingType(BankType.Bank3, BuildingType.Vault));
        // Both enums start at zero, so the default pair equals the first bank's first ticket
        // machine. It cannot serve as a sign for "no value"; after a read, only the returned bool
        // tells the two apart.
        Assert.Equal(new BankAndBuildingType(BankType.Bank1, BuildingType.TicketMachine1), default);
    }
}
