using Drovane.Engine;
using Drovane.Game.Bank;

namespace Drovane.Game.Run;

/// <summary>Where the bank's carrier workers rest, which checkout stacks they may empty and the vault they deliver to.</summary>
public sealed class WorkerManager : Component, IGameService
{
    public static WorkerManager? Instance => World.Service<WorkerManager>();

    public Transform? carrierWorkerPos;
    public Transform? superCarrierWorkerPos;
    public List<MoneyStack> checkoutMoneyStacks = new();
    public Vault? vault;

    /// <summary>The active, non-empty checkout stack with the most notes; the first listed among equals.</summary>
    public static bool TryGetAvailableCheckoutMoneyStacks(out MoneyStack? stack)
    {
        stack = null;
        var m = Instance;
        if (m is null) return false;
        foreach (var candidate in m.checkoutMoneyStacks)
        {
            if (!candidate.Exists() || !candidate.GameObject.ActiveInHierarchy) continue;
            int count = candidate.NoteCount;
            if (count == 0) continue;
            if (stack is null || count > stack.NoteCount) stack = candidate;
        }
        return stack is not null;
    }
}
