namespace Drovane.Game.Tutorial;

/// <summary>The steps of the starter tutorial, in their play order.</summary>
public enum TutorialStepType
{
    UnlockFirstTicketMachine = 0,
    CustomerArrivesToFirstTicketMachine = 1,
    FirstTicketMachineServe = 2,
    UnlockFirstCheckout = 3,
    CustomerArrivesToFirstCheckout = 4,
    FirstCheckoutServe = 5,
    CollectMoneys = 6,
    DropMoneys = 7,
    ClaimEarnMoneyQuest = 8,
    FindHireWorkerFirstTicketMachineQuest = 9,
    HireFirstTicketMachineWorker = 10,
    ClaimFirstTicketMachineWorkerQuest = 11,
    FindCraftGoldBars = 12,
    BreakThreeNode = 13,
    GoToCraftMachine = 14,
    ClickRewardedGoldBarButton = 15,
    ClaimCraftBarsQuest = 16,
    DropMineCarrier = 17,
    ShowGoldBars = 18,
    FindUpgradeVaultSecurity = 19,
    UpgradeVaultSecurity = 20,
    ClaimUpgradeVaultSecurityQuest = 21,
}

/// <summary>The order in which the starter tutorial plays its steps.</summary>
public sealed class LocalTutorialList
{
    public List<TutorialStepType> tutorialList = new();

    /// <summary>The game's play order: every step, in the enum's order.</summary>
    public static LocalTutorialList LoadDefaults() => new() { tutorialList = new List<TutorialStepType>(Enum.GetValues<TutorialStepType>()) };
}

/// <summary>A scene singleton: the path laid along the road into the gold mine, ridden by the tutorial's camera.</summary>
public sealed class TutorialHelper : Engine.Component, Run.IGameService
{
    public static TutorialHelper? Instance => Engine.World.Service<TutorialHelper>();

    public Engine.SplineAnimator? mineRoadPathAnimator;
}
