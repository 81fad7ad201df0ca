using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Rewards;
using Drovane.Game.UI;

namespace Drovane.Game.Extensions;

/// <summary>The game's shared small rules: building families and kinds, display names, quest-key parts, conversions and the support mail.</summary>
public static partial class DrovaneExtensions
{
    public const string ContactUsMailRemoteKey = "contact_us_mail";
    public const string DefaultContactUsMail = "support@drovane.example";

    // ---- buildings -----------------------------------------------------------------------------

    /// <summary>A new list of the types that count as the same kind as <paramref name="type"/>, in family order.</summary>
    public static List<BuildingType> GetSimilarBuildingTypeList(this BuildingType type) => type switch
    {
        BuildingType.TicketMachine1 or BuildingType.TicketMachine2 => [BuildingType.TicketMachine1, BuildingType.TicketMachine2],
        BuildingType.Checkout1 or BuildingType.Checkout2 or BuildingType.Checkout3 or BuildingType.Checkout4 =>
            [BuildingType.Checkout1, BuildingType.Checkout2, BuildingType.Checkout3, BuildingType.Checkout4],
        BuildingType.CallDesk1 or BuildingType.CallDesk2 or BuildingType.CallDesk3 or BuildingType.CallDesk4 =>
            [BuildingType.CallDesk1, BuildingType.CallDesk2, BuildingType.CallDesk3, BuildingType.CallDesk4],
        BuildingType.Atm1 or BuildingType.Atm2 or BuildingType.Atm3 => [BuildingType.Atm1, BuildingType.Atm2, BuildingType.Atm3],
        BuildingType.XRay1 or BuildingType.XRay2 => [BuildingType.XRay1, BuildingType.XRay2],
        BuildingType.NewCallDesk1 or BuildingType.NewCallDesk2 or BuildingType.NewCallDesk3 or BuildingType.NewCallDesk4 =>
            [BuildingType.NewCallDesk1, BuildingType.NewCallDesk2, BuildingType.NewCallDesk3, BuildingType.NewCallDesk4],
        BuildingType.WorkerBuilding or BuildingType.Vault or BuildingType.PrivateBank or BuildingType.CoffeeMachine or BuildingType.FolderMachine => [type],
        _ => [],
    };

    public static bool IsTicketMachine(this BuildingType type) => type is BuildingType.TicketMachine1 or BuildingType.TicketMachine2;

    public static bool IsCheckout(this BuildingType type) =>
        type is BuildingType.Checkout1 or BuildingType.Checkout2 or BuildingType.Checkout3 or BuildingType.Checkout4;

    /// <summary>The old and the new call desks.</summary>
    public static bool IsCallDesk(this BuildingType type) =>
        type is >= BuildingType.CallDesk1 and <= BuildingType.CallDesk4 or >= BuildingType.NewCallDesk1 and <= BuildingType.NewCallDesk4;

    public static bool IsAtm(this BuildingType type) => type is >= BuildingType.Atm1 and <= BuildingType.Atm3;

    public static bool IsXray(this BuildingType type) => type is BuildingType.XRay1 or BuildingType.XRay2;

    /// <summary>Buildings whose hired worker has upgrades of its own.</summary>
    public static bool HasWorkerUpgrade(this BuildingType type) =>
        type is >= BuildingType.TicketMachine1 and <= BuildingType.CallDesk4
            or BuildingType.Checkout3 or BuildingType.Checkout4
            or >= BuildingType.NewCallDesk1 and <= BuildingType.NewCallDesk4;

    public static bool IsWorkerUpgrade(this BuildingUpgradeType type) =>
        type is BuildingUpgradeType.WorkerWorkDuration or BuildingUpgradeType.SuccessRatePercentage or BuildingUpgradeType.WorkerCapacity
            or BuildingUpgradeType.WorkerMovementSpeed or BuildingUpgradeType.Capacity or BuildingUpgradeType.Duration
            or BuildingUpgradeType.WorkerEnergy;

    /// <summary>The old call desk and the new one of the same number are twins; every other type is its own.</summary>
    public static BuildingType GetMirroredBuilding(this BuildingType type) => type switch
    {
        >= BuildingType.CallDesk1 and <= BuildingType.CallDesk4 => type - BuildingType.CallDesk1 + BuildingType.NewCallDesk1,
        >= BuildingType.NewCallDesk1 and <= BuildingType.NewCallDesk4 => type - BuildingType.NewCallDesk1 + BuildingType.CallDesk1,
        _ => type,
    };

    /// <summary>The lower-case name used in texts about a building; empty for types without one.</summary>
    public static string GetUIName(this BuildingType type) => type switch
    {
        BuildingType.TicketMachine1 => "first ticket machine",
        BuildingType.TicketMachine2 => "second ticket machine",
        BuildingType.Checkout1 => "first checkout",
        BuildingType.Checkout2 => "second checkout",
        BuildingType.Checkout3 => "third checkout",
        BuildingType.Checkout4 => "fourth checkout",
        BuildingType.CallDesk1 or BuildingType.NewCallDesk1 => "first call desk",
        BuildingType.CallDesk2 or BuildingType.NewCallDesk2 => "second call desk",
        BuildingType.CallDesk3 or BuildingType.NewCallDesk3 => "third call desk",
        BuildingType.CallDesk4 or BuildingType.NewCallDesk4 => "fourth call desk",
        BuildingType.Atm1 => "first atm",
        BuildingType.Atm2 => "second atm",
        BuildingType.Atm3 => "third atm",
        BuildingType.Any => "any building",
        BuildingType.PrivateBank => "private banking",
        BuildingType.CoffeeMachine => "coffee machine",
        BuildingType.XRay1 => "first xray",
        BuildingType.XRay2 => "second xray",
        BuildingType.WorkerBuilding => "worker building",
        BuildingType.Vault => "vault",
        _ => "",
    };

    /// <summary>The camera zoom while the building-upgrade panel shows the building.</summary>
    public static float GetBuildingZoomValue(this BuildingType type) => type == BuildingType.Vault ? 1.5f : 0.5f;

    // ---- quest keys ----------------------------------------------------------------------------

    public static bool HasBuildingType(this QuestType type) => type is QuestType.Unlock or QuestType.ServeCustomer or QuestType.MakeBuildingUpgrade;
    public static bool HasBuildingUpgradeType(this QuestType type) => type is QuestType.MakeBuildingUpgrade;
    public static bool HasFarmType(this QuestType type) => type is QuestType.EarnCurrencyFromFarm or QuestType.BuyFarm or QuestType.UpgradeFarm;
    public static bool HasFarmUpgradeType(this QuestType type) => type is QuestType.UpgradeFarm;
    public static bool HasStockType(this QuestType type) => type is QuestType.BuyStock or QuestType.EarnMoneyFromSpecificStock;
    public static bool HasBankType(this QuestType type) => type is QuestType.BuyBank;
    public static bool HasCurrencyType(this QuestType type) => type is QuestType.EarnCurrency;

    // ---- global upgrade display kinds ------------------------------------------------------------

    public static bool IsPercentageUpgrade(this GlobalUpgradeType type) =>
        type is GlobalUpgradeType.PlayerWorkDuration or GlobalUpgradeType.PlayerMoneyCapacity;

    public static bool IsSinglePercentageUpgrade(this GlobalUpgradeType type) =>
        type is GlobalUpgradeType.GlobalMoneyIncomePercentage or GlobalUpgradeType.WorkerWorkDurationPercentage;

    // ---- customer roads -----------------------------------------------------------------------------

    public static bool IsServeBuildingRoadType(this CustomerRoadType type) =>
        type is CustomerRoadType.TicketMachine or CustomerRoadType.Checkout or CustomerRoadType.XRay;

    /// <summary>Where a customer in the idle area goes next: after a ticket machine to a checkout, otherwise to a ticket machine.</summary>
    public static CustomerRoadType GetIdleNextRoadType(this CustomerRoadType previous) =>
        previous == CustomerRoadType.TicketMachine ? CustomerRoadType.Checkout : CustomerRoadType.TicketMachine;

    // ---- other conversions --------------------------------------------------------------------------

    /// <summary>The world label of a rewarded offer; null (and an error) for an offer that has none.</summary>
    public static WorldUIObjectType? GetWorldUIType(this RewardedType type)
    {
        switch (type)
        {
            case RewardedType.Investor: return WorldUIObjectType.MoneyInvestor;
            case RewardedType.GoldCase: return WorldUIObjectType.GoldSafe;
            case RewardedType.Magnet: return WorldUIObjectType.Magnet;
            case RewardedType.Jetpack: return WorldUIObjectType.JetPack;
            case RewardedType.MoneyBag: return WorldUIObjectType.MoneyBag;
            case RewardedType.AddDigiNumber: return WorldUIObjectType.AddDigiNumber;
            case RewardedType.DigiBoosterEarnMoney: return WorldUIObjectType.DigiBoosterEarnMoney;
            case RewardedType.DigiBoosterSpeed: return WorldUIObjectType.DigiBoosterSpeed;
            case RewardedType.DigiBoosterStartingMoney: return WorldUIObjectType.DigiBoosterStartingMoney;
            default:
                Log.Error("wtf");
                return null;
        }
    }

    /// <summary>The other currency that shares the vault's shelves.</summary>
    public static CurrencyType GetOppositeVaultCurrencyType(this CurrencyType type) =>
        type == CurrencyType.Money ? CurrencyType.GoldBar : CurrencyType.Money;

    public static CurrencyGroup DoubleIt(this CurrencyGroup group) => new(group.currencyType, group.value * 2);

    /// <summary>The UI regions of the feature tutorials, in order.</summary>
    public static List<UIPartType> GetAllBankOnboardingUITypes() =>
    [
        UIPartType.StarterTutorialOnBoardingCanvas,
        UIPartType.CallCenterTutorialOnBoardingCanvas,
        UIPartType.CoffeeTutorialOnBoardingCanvas,
        UIPartType.MafiaTutorialOnBoardingCanvas,
        UIPartType.XRayTutorialOnBoardingCanvas,
    ];

    /// <summary>Shapes have no shared material: the colour is the renderer's own.</summary>
    public static void SetBaseColor(this ShapeRenderer renderer, Rgba color) => renderer.Color = color;

    // ---- support mail ------------------------------------------------------------------------------------

    /// <summary>The text URL-escaped with blanks written as "%20", so that mail programs do not show "+".</summary>
    public static string EscapeUrl(string text) => WebUtility.UrlEncode(text).Replace("+", "%20", StringComparison.Ordinal);

    /// <summary>One address, nothing more: no second recipient, no link parameters.</summary>
    public static bool IsPlainEmailAddress(string? address) =>
        !string.IsNullOrEmpty(address) && address.Length <= 254 && PlainEmailAddress().IsMatch(address);

    [GeneratedRegex(@"^[A-Za-z0-9._%+\-]{1,64}@[A-Za-z0-9](?:[A-Za-z0-9\-]{0,61}[A-Za-z0-9])?(?:\.[A-Za-z0-9](?:[A-Za-z0-9\-]{0,61}[A-Za-z0-9])?)+$")]
    private static partial Regex PlainEmailAddress();

    /// <summary>The support address: the remote "contact_us_mail" when it is a plain address, else the built-in one.</summary>
    public static string GetContactUsMail()
    {
        if (!RemoteManager.TryGetRemoteObject<string>(ContactUsMailRemoteKey, out var remote)) return DefaultContactUsMail;
        if (IsPlainEmailAddress(remote)) return remote;
        Log.Warning("The remote support address is not a plain e-mail address; the built-in one is used.");
        return DefaultContactUsMail;
    }

    /// <summary>
    /// The "mailto:" link of a support mail; opening it is the host's business. An address that is not a
    /// plain e-mail address is replaced by the built-in one, and every part is escaped, so no text can add
    /// recipients or link parameters.
    /// </summary>
    public static string SendEmail(string address, string subject, string body)
    {
        if (!IsPlainEmailAddress(address)) address = DefaultContactUsMail;
        int at = address.IndexOf('@');
        return "mailto:" + EscapeUrl(address[..at]) + "@" + EscapeUrl(address[(at + 1)..])
            + "?subject=" + EscapeUrl(subject) + "&body=" + EscapeUrl(body);
    }

    /// <summary>The prefilled body of a support mail: room for the message, then the app's and the player's ids.</summary>
    public static string GetAppBulkInfo(AppBulkInfo app)
    {
        var body = new StringBuilder();
        body.Append("Enter your message here.").Append('\n', 6).Append('\n'); // six blank lines, then the line's end
        body.Append('\n', 2).Append("---DO NOT CHANGE INFO BELOW---").Append('\n');
        body.Append("Game Name: ").Append(app.ProductName).Append('\n');
        body.Append("Game Version: ").Append(app.Version).Append('(').Append(app.BuildNumber).Append(')').Append('\n');
        body.Append("Talpex ID: ").Append(app.TalpexId).Append('\n');
        body.Append("IDFV: ").Append(app.VendorId).Append('\n');
        return body.ToString();
    }

    /// <summary>The support mail to <see cref="GetContactUsMail"/>, with the product name as subject.</summary>
    public static string GetSupportMailLink(AppBulkInfo app) => SendEmail(GetContactUsMail(), app.ProductName, GetAppBulkInfo(app));
}

/// <summary>What the support mail tells about the app and the player.</summary>
public readonly record struct AppBulkInfo(string ProductName, string Version, string BuildNumber, string TalpexId, string VendorId);
