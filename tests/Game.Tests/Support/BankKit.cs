using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;

namespace Drovane.Game.Tests.Support;

/// <summary>
/// A bank bought through the real transition, as the debug panel's bank change runs it: the press, the events,
/// the scene change and the save, without the price (the priced purchase has its own tests).
/// </summary>
public static class BankKit
{
    /// <summary>What a small world's scene adds so that a purchase can run in it: the bank transition, and a scene manager unless it has one.</summary>
    public static void AddTransition()
    {
        if (GameSceneManager.Instance is null) new GameObject("GameSceneManager").AddComponent<GameSceneManager>();
        new GameObject("BankTransitionManager").AddComponent<BankTransitionManager>();
    }

    /// <summary>A scene that holds only <see cref="AddTransition"/>'s managers.</summary>
    public static (string Name, Action<Scene> Build) Transition => ("Transition", _ => AddTransition());

    /// <summary>The saved record of a player who bought every bank up to <paramref name="bank"/> and plays it.</summary>
    public static BankTransitionSaveData BoughtUpTo(BankType bank)
    {
        var states = BankTransitionSaveData.CreateDefault();
        for (var b = BankType.Bank1; b <= bank; b++) states.currentBankStates[b] = BankState.Bought;
        states.currentBank = bank;
        return states;
    }

    /// <summary>Buys <paramref name="bank"/> and runs until the purchase has made it the current bank: the old bank's scene is gone by then.</summary>
    public static void BuyUntilBought(BankType bank, Func<Func<bool>, bool> runUntil)
    {
        bool bought = false;
        void OnBought(BankType b) => bought |= b == bank;
        BankTransitionManager.OnBankBought += OnBought;
        try
        {
            if (!BankTransitionManager.Instance!.BuyBankForFree(bank)) throw new InvalidOperationException($"{bank} could not be bought.");
            if (!runUntil(() => bought)) throw new InvalidOperationException($"The purchase of {bank} did not complete.");
        }
        finally { BankTransitionManager.OnBankBought -= OnBought; }
    }

    public static void BuyUntilBought(TestGame game, BankType bank) => BuyUntilBought(bank, c => game.RunUntil(c, maxFrames: 600));

    /// <summary>Buys <paramref name="bank"/> and runs until its scene is in and the player shows in it.</summary>
    public static void BuyAndLoad(TestGame game, BankType bank)
    {
        bool loaded = false;
        void OnLoaded(BankType b) => loaded |= b == bank;
        BankTransitionManager.OnNewBankLoaded += OnLoaded;
        try
        {
            if (!BankTransitionManager.Instance!.BuyBankForFree(bank)) throw new InvalidOperationException($"{bank} could not be bought.");
            if (!game.RunUntil(() => loaded && GlobalObjectManager.Player is { GameObject.ActiveInHierarchy: true }, maxFrames: 1200))
                throw new InvalidOperationException($"{bank} did not load.");
        }
        finally { BankTransitionManager.OnNewBankLoaded -= OnLoaded; }
    }
}
