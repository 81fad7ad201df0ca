/*
 * Maps the game's enums to the fixed texts that analytics events carry. AnalyticsManager calls the
 * overloads while it builds an event; the enum's static type picks the table, and the result
 * becomes one segment or part of one. No text holds ":" or "_", the two characters that join
 * segments, so a joined id can still be split back into its parts. The tables keep no state, and
 * an unlisted value yields a fallback instead of an exception, so a new enum member needs its own
 * arm to be told apart in reports. ConvertToCamelCase stands apart and works on any string.
 */
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Merge;

namespace Drovane.Game.Rewards;

/// <summary>The short texts that enum values take in design events; a value outside a table takes its fallback.</summary>
public static class AnalyticExtensions
{
    /// <summary>
    /// This text is usually the first segment of an event, so the fallback "none" would file the
    /// whole event under no bank.
    /// </summary>
    public static string ConvertToEventString(this BankType value) => value switch
    {
        BankType.Bank1 => "bank1",
        BankType.Bank2 => "bank2",
        BankType.Bank3 => "bank3",
        _ => "none",
    };

    /// <summary>
    /// Each CallDesk shares its text with the NewCallDesk of the same number, so both report as one
    /// building: CallDesk2 and NewCallDesk2 both give "call2". Several texts differ from the member
    /// name, such as "kiosk1" for TicketMachine1, so renaming a member leaves the reported text as
    /// it was.
    /// </summary>
    public static string ConvertToEventString(this BuildingType value) => value switch
    {
        BuildingType.TicketMachine1 => "kiosk1",
        BuildingType.TicketMachine2 => "kiosk2",
        BuildingType.Checkout1 => "desk1",
        BuildingType.Checkout2 => "desk2",
        BuildingType.CallDesk1 or BuildingType.NewCallDesk1 => "call1",
        BuildingType.CallDesk2 or BuildingType.NewCallDesk2 => "call2",
        BuildingType.CallDesk3 or BuildingType.NewCallDesk3 => "call3",
        BuildingType.CallDesk4 or BuildingType.NewCallDesk4 => "call4",
        BuildingType.WorkerBuilding => "carrier",
        BuildingType.Vault => "vault",
        BuildingType.Checkout3 => "desk3",
        BuildingType.Checkout4 => "desk4",
        BuildingType.Atm1 => "atm1",
        BuildingType.Atm2 => "atm2",
        BuildingType.Atm3 => "atm3",
        BuildingType.Any => "any",
        BuildingType.PrivateBank => "vipRoom",
        BuildingType.CoffeeMachine => "coffee",
        BuildingType.XRay1 => "xray1",
        BuildingType.XRay2 => "xray2",
        BuildingType.Escalator => "escalator",
        BuildingType.LaundryMachine => "laundry",
        BuildingType.GoldCrafter => "craft",
        BuildingType.FolderMachine => "folder",
        _ => "none",
    };

    /// <summary>
    /// These texts start with a capital because they are appended to a building text: Checkout1
    /// with MachineSpeed gives "desk1Speed". Upgrades of one kind are merged on purpose of the
    /// table, so WorkerCapacity and BankCapacity both end in "Capacity" and only the building in
    /// front separates them. The None member gives "None", while an unlisted value gives "none".
    /// </summary>
    public static string ConvertToEventString(this BuildingUpgradeType value) => value switch
    {
        BuildingUpgradeType.BuyWorker => "Worker",
        BuildingUpgradeType.WorkerWorkDuration or BuildingUpgradeType.WorkerMovementSpeed or BuildingUpgradeType.Duration
            or BuildingUpgradeType.MachineSpeed or BuildingUpgradeType.MachineSpeedMultiplier => "Speed",
        BuildingUpgradeType.Income => "Income",
        BuildingUpgradeType.SuccessRatePercentage => "Success",
        BuildingUpgradeType.WorkerCapacity or BuildingUpgradeType.BankCapacity or BuildingUpgradeType.Capacity
            or BuildingUpgradeType.GoldCrafterCapacity or BuildingUpgradeType.FolderCapacity => "Capacity",
        BuildingUpgradeType.None => "None",
        BuildingUpgradeType.VaultSecurity => "Security",
        BuildingUpgradeType.WorkerEnergy => "Energy",
        BuildingUpgradeType.BuyMachine => "Buy",
        BuildingUpgradeType.NeedingMaterialCount => "Ore",
        _ => "none",
    };

    /// <summary>
    /// Farm events carry "map" as their first segment instead of a bank, so the bank number sits
    /// inside the text: Hospital gives "b2Hospital".
    /// </summary>
    public static string ConvertToEventString(this FarmType value) => value switch
    {
        FarmType.Market => "b1Market",
        FarmType.Restaurant => "b1Restoran",
        FarmType.HairSalon => "b2Hair",
        FarmType.Boutique => "b2Boutique",
        FarmType.Hospital => "b2Hospital",
        FarmType.Any => "Any",
        FarmType.Mall => "b3Mall",
        FarmType.Hotel => "b3Hotel",
        FarmType.Office => "b3Office",
        _ => "none",
    };

    /// <summary>
    /// Appended to the farm text, hence the capital: Hotel with Income gives "b3HotelIncome".
    /// </summary>
    public static string ConvertToEventString(this FarmUpgradeType value) => value switch
    {
        FarmUpgradeType.Capacity => "Capacity",
        FarmUpgradeType.Income => "Income",
        _ => "none",
    };

    /// <summary>
    /// The fallback "none" means a currency the table does not list; an event without a currency
    /// writes "null" instead, which its sender supplies.
    /// </summary>
    public static string ConvertToEventString(this CurrencyType value) => value switch
    {
        CurrencyType.GoldOre => "goldOre",
        CurrencyType.GoldBar => "gold",
        CurrencyType.Money => "mny",
        CurrencyType.Diamond => "dmd",
        CurrencyType.Rewarded => "rwr",
        CurrencyType.Ticket => "tkt",
        CurrencyType.DigiMoney => "dmny",
        _ => "none",
    };

    /// <summary>
    /// The outcome closes the event in the senders that take one. An unlisted value gives "null",
    /// the same text senders use for an empty segment.
    /// </summary>
    public static string ConvertToEventString(this BasicEventType value) => value switch
    {
        BasicEventType.Show => "show",
        BasicEventType.Complete => "complete",
        BasicEventType.Fail => "fail",
        BasicEventType.Buy => "buy",
        BasicEventType.Skip => "skip",
        BasicEventType.Pass => "pass",
        BasicEventType.Taken => "taken",
        BasicEventType.Start => "start",
        BasicEventType.Success => "success",
        _ => "null",
    };

    public static string ConvertToEventString(this StockType value) => value switch
    {
        StockType.TipTop => "stock1",
        StockType.Fruit => "stock2",
        StockType.Ooogle => "stock3",
        StockType.Merciles => "stock4",
        StockType.Chabel => "stock5",
        _ => "null",
    };

    /// <summary>
    /// The three booster texts equal what SendDigiBoosterEvent builds from "digi" and the
    /// DigiBoosterType text, for example "digixMoney", so a change on one side has to be repeated
    /// on the other to keep them matching.
    /// </summary>
    public static string ConvertToEventString(this RewardedType value) => value switch
    {
        RewardedType.Investor => "investor",
        RewardedType.GoldCase => "goldPile",
        RewardedType.Magnet => "magnet",
        RewardedType.Jetpack => "jetPack",
        RewardedType.MoneyBag => "moneyBag",
        RewardedType.CrafterButton => "craft",
        RewardedType.AddDigiNumber => "digiNewNumber",
        RewardedType.DigiBoosterEarnMoney => "digixMoney",
        RewardedType.DigiBoosterSpeed => "digixSpeed",
        RewardedType.DigiBoosterStartingMoney => "digixAmount",
        _ => "null",
    };

    public static string ConvertToEventString(this RewardedPlaceType value) => value switch
    {
        RewardedPlaceType.Offer => "offer",
        RewardedPlaceType.Booster => "booster",
        RewardedPlaceType.MergeDigi => "digiNewMrg",
        RewardedPlaceType.BuyDigi => "digiAddClick",
        RewardedPlaceType.PlaceDigi => "digiPutBall",
        RewardedPlaceType.DigiPopup => "digiPopup",
        _ => "none",
    };

    /// <summary>
    /// Follows the prefix "digi" in SendAddDigiRewardedEvent, so Increase is reported as
    /// "digiAddend".
    /// </summary>
    public static string ConvertToEventString(this DigiType value) => value switch
    {
        DigiType.Increase => "Addend",
        DigiType.Multiplier => "Multiplier",
        _ => "none",
    };

    /// <summary>
    /// Carries no "digi" of its own because SendDigiBoosterEvent puts it in front: SpeedMult
    /// becomes "digixSpeed".
    /// </summary>
    public static string ConvertToEventString(this DigiBoosterType value) => value switch
    {
        DigiBoosterType.EarnMoneyMult => "xMoney",
        DigiBoosterType.SpeedMult => "xSpeed",
        DigiBoosterType.StartingMoneyMult => "xAmount",
        _ => "none",
    };

    /// <summary>
    /// Unlike the booster texts, these already contain "digi" and are sent as a whole segment.
    /// </summary>
    public static string ConvertToEventString(this DigiUpgradeType value) => value switch
    {
        DigiUpgradeType.StartValue => "digiAmount",
        DigiUpgradeType.DropInterval => "digiTime",
        DigiUpgradeType.DropSpeed => "digiSpeed",
        _ => "NaN",
    };

    /// <summary>snake_case to camelCase: each "_" goes and the next character that is not "_" is upper-cased.</summary>
    public static string ConvertToCamelCase(string text)
    {
        // Null, empty and underscore-free input comes back as the same reference, with nothing
        // allocated.
        if (string.IsNullOrEmpty(text) || !text.Contains('_')) return text;
        var sb = new System.Text.StringBuilder(text.Length);
        bool upper = false;
        foreach (char c in text)
        {
            // Only the flag is set here, so a run of underscores counts as one ("a__b" gives
            // "aB"), a leading one capitalizes the first letter ("_ab" gives "Ab") and a trailing
            // one simply disappears.
            if (c == '_') { upper = true; continue; }
            // The invariant form keeps the result independent of the device language; under
            // Turkish rules "i" would become a dotted capital.
            sb.Append(upper ? char.ToUpperInvariant(c) : c);
            // Whatever character follows uses up the flag, even one without an upper case: "a_1b"
            // gives "a1b", not "a1B".
            upper = false;
        }
        return sb.ToString();
    }
}
