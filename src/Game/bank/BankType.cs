using System.Runtime.Serialization;

namespace Drovane.Game.Bank;

/// <summary>
/// The banks. Values and data names are part of the stored and remote formats:
/// every per-bank key and JSON document uses the data name.
/// </summary>
public enum BankType
{
    [EnumMember(Value = "bank_1")] Bank1 = 0,
    [EnumMember(Value = "bank_2")] Bank2 = 1,
    [EnumMember(Value = "bank_3")] Bank3 = 2,
    /// <summary>Has no scene of its own: it plays in the first bank's scene.</summary>
    [EnumMember(Value = "bank_4")] Bank4 = 3,
}
