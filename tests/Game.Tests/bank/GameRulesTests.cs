/*
 * Pins the small rules that hang on the game's enums, such as building families, display names and
 * label mappings, and the making of the support mail link. No game is started: the tests call
 * extension and helper methods directly. Tables fix chosen cases, while loops over Enum.GetValues
 * also reach members added later. Two tests touch static state, the log event and the remote
 * settings; the first removes its listener afterwards, the second resets the settings before use.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Rewards;
using Drovane.Game.UI;
using TalpexSdk.Platform;

namespace Drovane.Game.Tests;

public class GameRulesTests
{
    /// <summary>
    /// Taken from the enum itself, so a new building type is checked by the loops below without
    /// being listed.
    /// </summary>
    private static readonly BuildingType[] AllBuildings = Enum.GetValues<BuildingType>();

    /// <summary>
    /// A family contains the type itself and is compared in order. Old and new call desks form
    /// separate families, a lone building such as the vault is its own family, and some types have
    /// an empty one.
    /// </summary>
    [Theory]
    [InlineData(BuildingType.TicketMachine2, new[] { BuildingType.TicketMachine1, BuildingType.TicketMachine2 })]
    [InlineData(BuildingType.Checkout3, new[] { BuildingType.Checkout1, BuildingType.Checkout2, BuildingType.Checkout3, BuildingType.Checkout4 })]
    [InlineData(BuildingType.CallDesk2, new[] { BuildingType.CallDesk1, BuildingType.CallDesk2, BuildingType.CallDesk3, BuildingType.CallDesk4 })]
    [InlineData(BuildingType.NewCallDesk4, new[] { BuildingType.NewCallDesk1, BuildingType.NewCallDesk2, BuildingType.NewCallDesk3, BuildingType.NewCallDesk4 })]
    [InlineData(BuildingType.Atm1, new[] { BuildingType.Atm1, BuildingType.Atm2, BuildingType.Atm3 })]
    [InlineData(BuildingType.XRay2, new[] { BuildingType.XRay1, BuildingType.XRay2 })]
    [InlineData(BuildingType.FolderMachine, new[] { BuildingType.FolderMachine })]
    [InlineData(BuildingType.Vault, new[] { BuildingType.Vault })]
    [InlineData(BuildingType.LaundryMachine, new BuildingType[0])]
    [InlineData(BuildingType.GoldCrafter, new BuildingType[0])]
    [InlineData(BuildingType.Any, new BuildingType[0])]
    public void Building_families(BuildingType type, BuildingType[] family) =>
        Assert.Equal(family, type.GetSimilarBuildingTypeList());

    /// <summary>
    /// Ties each predicate to its family through the family's first member. Checkout3 has Checkout1
    /// in its family, so IsCheckout must be true; LaundryMachine has an empty family, so every kind
    /// must be false.
    /// </summary>
    [Fact]
    public void Kind_predicates_agree_with_the_families_and_the_worker_rows()
    {
        foreach (var t in AllBuildings)
        {
            var family = t.GetSimilarBuildingTypeList();
            Assert.Equal(family.Contains(BuildingType.Checkout1), t.IsCheckout());
            Assert.Equal(family.Contains(BuildingType.TicketMachine1), t.IsTicketMachine());
            Assert.Equal(family.Contains(BuildingType.Atm1), t.IsAtm());
            Assert.Equal(family.Contains(BuildingType.XRay1), t.IsXray());
            // Call desks are the one kind spread over two families, so either first member counts.
            Assert.Equal(family.Contains(BuildingType.CallDesk1) || family.Contains(BuildingType.NewCallDesk1), t.IsCallDesk());
            Assert.Equal(t.IsTicketMachine() || t.IsCheckout() || t.IsCallDesk(), t.HasWorkerUpgrade());
        }
        // Enum.GetValues sorts by number, which makes the expected list ascending. A worker
        // upgrade added to the enum has to be added here too.
        var workerRows = Enum.GetValues<BuildingUpgradeType>().Where(u => u.IsWorkerUpgrade()).Select(u => (int)u);
        Assert.Equal([1, 3, 4, 5, 9, 10, 11], workerRows);
    }

    /// <summary>
    /// The mapping is its own inverse, so each row is checked in both directions: CallDesk4 gives
    /// NewCallDesk4, which gives CallDesk4 again.
    /// </summary>
    [Theory]
    [InlineData(BuildingType.CallDesk1, BuildingType.NewCallDesk1)]
    [InlineData(BuildingType.CallDesk4, BuildingType.NewCallDesk4)]
    [InlineData(BuildingType.NewCallDesk3, BuildingType.CallDesk3)]
    [InlineData(BuildingType.Vault, BuildingType.Vault)]
    [InlineData(BuildingType.WorkerBuilding, BuildingType.WorkerBuilding)]
    public void Call_desks_mirror_their_twin_and_everything_else_itself(BuildingType type, BuildingType twin)
    {
        Assert.Equal(twin, type.GetMirroredBuilding());
        Assert.Equal(type, twin.GetMirroredBuilding());
    }

    /// <summary>
    /// A type without a display name gives an empty string, and so does a number outside the enum
    /// such as 29; neither throws. Old and new desks share their wording, so a name does not
    /// identify a building.
    /// </summary>
    [Theory]
    [InlineData(BuildingType.TicketMachine1, "first ticket machine")]
    [InlineData(BuildingType.Checkout4, "fourth checkout")]
    [InlineData(BuildingType.NewCallDesk2, "second call desk")]
    [InlineData(BuildingType.Atm3, "third atm")]
    [InlineData(BuildingType.PrivateBank, "private banking")]
    [InlineData(BuildingType.XRay1, "first xray")]
    [InlineData(BuildingType.Any, "any building")]
    [InlineData(BuildingType.GoldCrafter, "")]
    [InlineData(BuildingType.FolderMachine, "")]
    [InlineData((BuildingType)29, "")]
    public void Display_names(BuildingType type, string name) => Assert.Equal(name, type.GetUIName());

    [Fact]
    public void Quest_types_name_the_key_parts_they_carry()
    {
        // Runs a predicate over all quest types and returns the numbers of those that pass, in
        // ascending order. A number may appear in several lists: 5 carries both a building and an
        // upgrade type.
        int[] Where(Func<QuestType, bool> p) => Enum.GetValues<QuestType>().Where(p).Select(q => (int)q).ToArray();
        Assert.Equal([0, 1, 5], Where(q => q.HasBuildingType()));
        Assert.Equal([5], Where(q => q.HasBuildingUpgradeType()));
        Assert.Equal([9, 10, 11], Where(q => q.HasFarmType()));
        Assert.Equal([11], Where(q => q.HasFarmUpgradeType()));
        Assert.Equal([13, 19], Where(q => q.HasStockType()));
        Assert.Equal([12], Where(q => q.HasBankType()));
        Assert.Equal([20], Where(q => q.HasCurrencyType()));
    }

    [Fact]
    public void Global_upgrade_display_kinds_and_road_rules()
    {
        var all = Enum.GetValues<GlobalUpgradeType>();
        // The two percentage kinds have no member in common, so an upgrade is shown in one way or
        // the other.
        Assert.Equal([GlobalUpgradeType.PlayerWorkDuration, GlobalUpgradeType.PlayerMoneyCapacity], all.Where(t => t.IsPercentageUpgrade()));
        Assert.Equal([GlobalUpgradeType.GlobalMoneyIncomePercentage, GlobalUpgradeType.WorkerWorkDurationPercentage], all.Where(t => t.IsSinglePercentageUpgrade()));

        var roads = Enum.GetValues<CustomerRoadType>();
        Assert.Equal([CustomerRoadType.TicketMachine, CustomerRoadType.Checkout, CustomerRoadType.XRay], roads.Where(r => r.IsServeBuildingRoadType()));
        // From the ticket machine the next road is the checkout; from every other road, None
        // included, it is the ticket machine.
        Assert.All(roads, r => Assert.Equal(r == CustomerRoadType.TicketMachine ? CustomerRoadType.Checkout : CustomerRoadType.TicketMachine, r.GetIdleNextRoadType()));
    }

    [Theory]
    [InlineData(RewardedType.Investor, WorldUIObjectType.MoneyInvestor)]
    [InlineData(RewardedType.GoldCase, WorldUIObjectType.GoldSafe)]
    [InlineData(RewardedType.Magnet, WorldUIObjectType.Magnet)]
    [InlineData(RewardedType.Jetpack, WorldUIObjectType.JetPack)]
    [InlineData(RewardedType.MoneyBag, WorldUIObjectType.MoneyBag)]
    [InlineData(RewardedType.AddDigiNumber, WorldUIObjectType.AddDigiNumber)]
    [InlineData(RewardedType.DigiBoosterEarnMoney, WorldUIObjectType.DigiBoosterEarnMoney)]
    [InlineData(RewardedType.DigiBoosterSpeed, WorldUIObjectType.DigiBoosterSpeed)]
    [InlineData(RewardedType.DigiBoosterStartingMoney, WorldUIObjectType.DigiBoosterStartingMoney)]
    [InlineData(RewardedType.CrafterButton, null)]
    [InlineData((RewardedType)10, null)]
    public void Rewarded_offers_map_to_their_world_label_or_report_an_error(RewardedType offer, WorldUIObjectType? label)
    {
        // The mapping reports an unknown offer through the static log, not by throwing, so the
        // test listens there and keeps only lines at error level.
        var errors = new List<string>();
        void Listen(LogLevel level, string line)
        {
            if (level == LogLevel.Error) errors.Add(line);
        }
        Log.Written += Listen;
        try
        {
            Assert.Equal(label, offer.GetWorldUIType());
        }
        finally
        {
            // Done in finally because the event is static: after a failed assertion the listener
            // would otherwise go on collecting lines from other tests.
            Log.Written -= Listen;
        }
        // An offer with a label must log no error at all, and one without must log exactly this
        // one line.
        Assert.Equal(label is null ? ["wtf"] : [], errors);
    }

    [Fact]
    public void Small_conversions()
    {
        // Not a true inverse: money gives gold bars, but all other currencies give money, so going
        // there and back from tickets ends at gold bars.
        Assert.Equal(CurrencyType.GoldBar, CurrencyType.Money.GetOppositeVaultCurrencyType());
        Assert.All(Enum.GetValues<CurrencyType>().Where(c => c != CurrencyType.Money),
            c => Assert.Equal(CurrencyType.Money, c.GetOppositeVaultCurrencyType()));
        Assert.All(AllBuildings, b => Assert.Equal(b == BuildingType.Vault ? 1.5f : 0.5f, b.GetBuildingZoomValue()));

        // DoubleIt has to return a new object, so that a shared reward is not changed by doubling
        // it. Zero stays zero and 7 becomes 14.
        var ticket = new CurrencyGroup(CurrencyType.Ticket, 0);
        var doubled = ticket.DoubleIt();
        Assert.NotSame(ticket, doubled);
        Assert.Equal((CurrencyType.Ticket, 0), (doubled.currencyType, doubled.value));
        Assert.Equal(14, new CurrencyGroup(CurrencyType.Money, 7).DoubleIt().value);

        // The numbers 4 to 8, in that order.
        Assert.Equal(Enumerable.Range(4, 5).Select(i => (UIPartType)i), DrovaneExtensions.GetAllBankOnboardingUITypes());
    }

    /// <summary>
    /// A blank must not become a plus sign, which a mail program may show as a plus. A real plus is
    /// written as %2B, so the two cannot be confused.
    /// </summary>
    [Theory]
    [InlineData("a b+c", "a%20b%2Bc")]
    [InlineData("x=1&y=2?", "x%3D1%26y%3D2%3F")]
    [InlineData("line\nbreak", "line%0Abreak")]
    public void Escaping_writes_blanks_as_percent_twenty_and_keeps_plus_signs_escaped(string text, string escaped) =>
        Assert.Equal(escaped, DrovaneExtensions.EscapeUrl(text));

    private static readonly AppBulkInfo App = new("Drovane Bank", "1.2.0", "45", "talpex-7", "vendor-9");

    [Fact]
    public void The_mail_body_leaves_room_for_the_message_and_ends_with_the_app_and_player_ids()
    {
        // The whole text is compared, line feeds included. Seven after the prompt and two before
        // the marker leave eight empty lines for the message, and the build number follows the
        // version in brackets.
        string body = DrovaneExtensions.GetAppBulkInfo(App);
        Assert.Equal(
            "Enter your message here.\n\n\n\n\n\n\n" +
            "\n\n---DO NOT CHANGE INFO BELOW---\n" +
            "Game Name: Drovane Bank\n" +
            "Game Version: 1.2.0(45)\n" +
            "Talpex ID: talpex-7\n" +
            "IDFV: vendor-9\n",
            body);
    }

    /// <summary>
    /// A remote address is used only if it is a plain one; extra fields, a list of addresses or a
    /// domain without a dot lead to the built-in address. A plus in the name part is allowed but
    /// written as %2B.
    /// </summary>
    [Theory]
    [InlineData(null, "support@drovane.example")]
    [InlineData("help@bank.example.com", "help@bank.example.com")]
    [InlineData("first.last+tag@bank.example", "first.last%2Btag@bank.example")]
    [InlineData("a@b.c?cc=x@y.z&body=owned", "support@drovane.example")]
    [InlineData("a@b.c,evil@x.y", "support@drovane.example")]
    [InlineData("a@b.c&subject=hi", "support@drovane.example")]
    [InlineData("not an address", "support@drovane.example")]
    [InlineData("a@b", "support@drovane.example")]
    public void The_support_link_goes_to_a_plain_remote_address_or_the_built_in_one(string? remote, string linkAddress)
    {
        // The settings are static, so a value left by an earlier row would otherwise reach the
        // null row, which needs the key to be unset.
        RemoteConfigService.Reset();
        if (remote is not null) RemoteConfigService.Current.SetDefaults(new Dictionary<string, string> { ["contact_us_mail"] = remote });
        // A product name with an ampersand and a question mark shows that the subject is escaped;
        // left raw, they would split the link.
        var app = App with { ProductName = "Drovane & Co?" };

        string link = DrovaneExtensions.GetSupportMailLink(app);

        string expected = "mailto:" + linkAddress + "?subject=Drovane%20%26%20Co%3F&body=" + DrovaneExtensions.EscapeUrl(DrovaneExtensions.GetAppBulkInfo(app));
        Assert.Equal(expected, link);
        // One question mark and one body part mean that neither address nor subject has added a
        // field of its own.
        Assert.Single(link, '?');
        Assert.Single(link.Split('&'), p => p.StartsWith("body=", StringComparison.Ordinal));
    }

    [Fact]
    public void A_hostile_address_handed_straight_to_the_link_builder_is_replaced_too()
    {
        // Skips the remote settings, so it shows that SendEmail checks the address itself and does
        // not rely on its caller.
        string link = DrovaneExtensions.SendEmail("a@b.c?cc=x@y.z&body=hi", "s", "b");
        Assert.Equal("mailto:support@drovane.example?subject=s&body=b", link);
    }
}
