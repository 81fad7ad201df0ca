using System.Runtime.Serialization;

namespace Drovane.Game.Bank;

public enum BankType
{
    [EnumMember(Value = "bank_1")] Bank1,
    [EnumMember(Value = "bank_2")] Bank2,
    [EnumMember(Value = "bank_3")] Bank3,
    [EnumMember(Value = "bank_4")] Bank4,
}
