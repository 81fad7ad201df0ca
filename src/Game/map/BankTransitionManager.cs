using Drovane.Game.Bank;
using Drovane.Game.Foundation;

namespace Drovane.Game.Map;

/// <summary>Which bank is being played, and the notifications of a bank purchase.</summary>
public sealed class BankTransitionManager : Singleton<BankTransitionManager>
{
    public BankType currentBank = BankType.Bank1;

    public static event Action<BankType>? OnBuyBankClicked;
    public static event Action<BankType>? OnBeforeBankBought;
    public static event Action<BankType>? OnBankBought;
    public static event Action<BankType>? OnNewBankLoaded;

    public static BankType GetCurrentBank() => Instance?.currentBank ?? BankType.Bank1;

    internal static void RaiseBuyBankClicked(BankType bank) => OnBuyBankClicked?.Invoke(bank);
    internal static void RaiseBeforeBankBought(BankType bank) => OnBeforeBankBought?.Invoke(bank);

    /// <summary>Marks the bank current and tells the listeners, as the purchase does halfway.</summary>
    internal static void RaiseBankBought(BankType bank)
    {
        if (Instance is { } m) m.currentBank = bank;
        OnBankBought?.Invoke(bank);
    }

    internal static void RaiseNewBankLoaded(BankType bank) => OnNewBankLoaded?.Invoke(bank);
}
