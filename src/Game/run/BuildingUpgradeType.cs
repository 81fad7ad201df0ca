/*
 * Lists the kinds of upgrade that, paired with a building type, key the ladders, the saved levels
 * and the upgrade row texts. The explicit numbers keep a member's value unchanged when the list is
 * reordered, and the EnumMember strings are its names for serializers that honour them.
 */
using System.Runtime.Serialization;

namespace Drovane.Game.Run;

public enum BuildingUpgradeType
{
    [EnumMember(Value = "buy_worker")] BuyWorker = 0,
    [EnumMember(Value = "worker_work_duration")] WorkerWorkDuration = 1,
    [EnumMember(Value = "income")] Income = 2,
    [EnumMember(Value = "success_rate_percentage")] SuccessRatePercentage = 3,
    [EnumMember(Value = "worker_capacity")] WorkerCapacity = 4,
    [EnumMember(Value = "worker_movement_speed")] WorkerMovementSpeed = 5,
    [EnumMember(Value = "bank_capacity")] BankCapacity = 6,
    /// <summary>
    /// Not the zero value: a field left unset reads as BuyWorker, so None must be assigned
    /// explicitly.
    /// </summary>
    [EnumMember(Value = "none")] None = 7,
    [EnumMember(Value = "vault_security")] VaultSecurity = 8,
    [EnumMember(Value = "capacity")] Capacity = 9,
    [EnumMember(Value = "duration")] Duration = 10,
    [EnumMember(Value = "worker_energy")] WorkerEnergy = 11,
    [EnumMember(Value = "buy_machine")] BuyMachine = 12,
    [EnumMember(Value = "machine_speed")] MachineSpeed = 13,
    [EnumMember(Value = "needing_material_count")] NeedingMaterialCount = 14,
    [EnumMember(Value = "machine_speed_multiplier")] MachineSpeedMultiplier = 15,
    [EnumMember(Value = "gold_crafter_capacity")] GoldCrafterCapacity = 16,
    [EnumMember(Value = "folder_capacity")] FolderCapacity = 17,
}
