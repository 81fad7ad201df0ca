/*
 * Names the kinds of currency and pairs one with a whole-number amount. A serializer that honours
 * EnumMember uses the text names, so renaming a member in code leaves such data readable, while
 * changing its text does not.
 */
using System.Runtime.Serialization;

namespace Drovane.Game.Run;

public enum CurrencyType
{
    [EnumMember(Value = "gold_ore")] GoldOre = 0,
    [EnumMember(Value = "gold_bar")] GoldBar = 1,
    [EnumMember(Value = "money")] Money = 2,
    [EnumMember(Value = "diamond")] Diamond = 3,
    [EnumMember(Value = "rewarded")] Rewarded = 4,
    [EnumMember(Value = "ticket")] Ticket = 5,
    [EnumMember(Value = "mafia_dirty")] MafiaDirtyMoney = 6,
    [EnumMember(Value = "mafia_clean")] MafiaCleanMoney = 7,
    [EnumMember(Value = "digi_money")] DigiMoney = 8,
}

/// <summary>A currency and an amount: the unit of every cost, price and reward.</summary>
public sealed class CurrencyGroup
{
    /// <summary>
    /// Starts at GoldOre and 0, the field defaults, until the caller fills in both fields.
    /// </summary>
    public CurrencyGroup()
    {
    }

    public CurrencyGroup(CurrencyType currencyType, int value)
    {
        this.currencyType = currencyType;
        this.value = value;
    }

    public CurrencyType currencyType;
    public int value;

    public override string ToString() => $"{value} {currencyType}";
}
