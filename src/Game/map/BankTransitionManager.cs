using Drovane.Game.Bank;
using Drovane.Game.Foundation;

namespace Drovane.Game.Map;

/// <summary>Which bank is being played.</summary>
public sealed class BankTransitionManager : Singleton<BankTransitionManager>
{
    public BankType currentBank = BankType.Bank1;

    public static BankType GetCurrentBank() => Instance?.currentBank ?? BankType.Bank1;
}
