using System.Runtime.Serialization;

namespace Drovane.Game.Run;

/// <summary>The player-wide upgrades. Values and data names are part of the saved and remote formats.</summary>
public enum GlobalUpgradeType
{
    [EnumMember(Value = "mine_hit_income")] MineHitIncome = 0,
    [EnumMember(Value = "mine_bag_capacity")] MineBagCapacity = 1,
    /// <summary>Kept for old saves and tracks: it still gets a level, nothing reads its value.</summary>
    [EnumMember(Value = "mine_carrier_capacity")] Deleted = 2,
    [EnumMember(Value = "global_money_income_percentage")] GlobalMoneyIncomePercentage = 3,
    [EnumMember(Value = "player_work_duration")] PlayerWorkDuration = 4,
    [EnumMember(Value = "worker_work_duration_percentage")] WorkerWorkDurationPercentage = 5,
    [EnumMember(Value = "player_money_capacity")] PlayerMoneyCapacity = 6,
    [EnumMember(Value = "player_coffee_capacity")] PlayerCoffeeCapacity = 7,
    [EnumMember(Value = "player_folder_capacity")] PlayerFolderCapacity = 8,
}
