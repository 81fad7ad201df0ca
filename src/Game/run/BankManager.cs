using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.UI;
using Drovane.Game.Vip;

namespace Drovane.Game.Run;

/// <summary>Total times, in seconds, over which a building drops one customer's notes onto its money stack.</summary>
public sealed class BuildingMoneyDropDurationsContainer
{
    public float checkoutTotalMoneyDropDuration;
    public float atmTotalMoneyDropDuration;
    public float privateBankTotalMoneyDropDuration;

    public static string? FindProblem(BuildingMoneyDropDurationsContainer d) =>
        RemoteRecordChecks.Delay.Check(d.checkoutTotalMoneyDropDuration, "checkout_total_money_drop_duration")
        ?? RemoteRecordChecks.Delay.Check(d.atmTotalMoneyDropDuration, "atm_total_money_drop_duration")
        ?? RemoteRecordChecks.Delay.Check(d.privateBankTotalMoneyDropDuration, "private_bank_total_money_drop_duration");
}

/// <summary>The current bank's note-drop durations, its free floor spots and its money stacks.</summary>
public sealed class BankManager : Component, IGameService, IRemoteSettable
{
    public static BankManager? Instance => World.Service<BankManager>();

    public const string RemoteKey = "building_money_drop_durations";

    public WorldAvailablePointsHandler? worldAvailablePointsHandler;

    /// <summary>The durations in force; each bank scene's manager reads them again.</summary>
    private sealed class RunState
    {
        public BuildingMoneyDropDurationsContainer Durations = new();
    }

    public static BuildingMoneyDropDurationsContainer BuildingMoneyDropDurationsContainer
    {
        get => RunServices.Current.Get<RunState>().Durations;
        private set => RunServices.Current.Get<RunState>().Durations = value;
    }

    public string RemoteDataKey => RemoteKey;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        LoadRemoteData();
    }

    public void LoadRemoteData() =>
        BuildingMoneyDropDurationsContainer =
            RemoteManager.TryGetRemoteObject<BuildingMoneyDropDurationsContainer>(RemoteKey, out var remote, BuildingMoneyDropDurationsContainer.FindProblem)
                ? remote
                : GameManager.Instance?.allSettings.otherSettings.buildingMoneyDropDurationsContainer ?? new BuildingMoneyDropDurationsContainer();

    /// <summary>The stacks of the checkouts, then the ATMs, then the private bank, each group in scene-list order.</summary>
    public static List<MoneyStack> GetAllMoneyStacks()
    {
        var stacks = new List<MoneyStack>();
        var buildings = BuildingManager.Instance;
        if (buildings is null) return stacks;
        foreach (var c in buildings.GetBuildings<CheckOut>(BuildingType.Checkout1)) Add(c.moneyStack);
        foreach (var a in buildings.GetBuildings<AtmBuilding>(BuildingType.Atm1)) Add(a.moneyStack);
        foreach (var p in buildings.GetBuildings<PrivateBank>(BuildingType.PrivateBank)) Add(p.moneyStack);
        return stacks;

        void Add(MoneyStack? stack)
        {
            if (stack.Exists()) stacks.Add(stack);
        }
    }

    /// <summary>The notes on every stack of <see cref="GetAllMoneyStacks"/>; polled, so it builds no list.</summary>
    public static int GetStackedMoneyCount()
    {
        var buildings = BuildingManager.Instance;
        if (buildings is null) return 0;
        int count = 0;
        foreach (var b in buildings.bankBuildings)
        {
            var stack = b switch
            {
                CheckOut c => c.moneyStack,
                AtmBuilding a => a.moneyStack,
                PrivateBank p => p.moneyStack,
                _ => null,
            };
            if (b.Exists() && stack.Exists()) count += stack.NoteCount;
        }
        return count;
    }
}
