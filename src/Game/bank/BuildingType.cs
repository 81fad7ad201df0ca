using System.Runtime.Serialization;

namespace Drovane.Game.Bank;

/// <summary>
/// The buildings of a bank. The numbering is not grouped by kind (the third and fourth
/// checkouts come after the vault); values and data names are part of the stored and remote formats.
/// The comment on each member names the building class meant to carry it.
/// </summary>
public enum BuildingType
{
    /// <summary><c>TicketBuilding</c>.</summary>
    [EnumMember(Value = "ticket_machine_1")] TicketMachine1 = 0,
    /// <summary><c>TicketBuilding</c>.</summary>
    [EnumMember(Value = "ticket_machine_2")] TicketMachine2 = 1,
    /// <summary><c>CheckOut</c>.</summary>
    [EnumMember(Value = "checkout_1")] Checkout1 = 2,
    /// <summary><c>CheckOut</c>.</summary>
    [EnumMember(Value = "checkout_2")] Checkout2 = 3,
    /// <summary>Call desk.</summary>
    [EnumMember(Value = "call_desk_1")] CallDesk1 = 4,
    /// <summary>Call desk.</summary>
    [EnumMember(Value = "call_desk_2")] CallDesk2 = 5,
    /// <summary>Call desk.</summary>
    [EnumMember(Value = "call_desk_3")] CallDesk3 = 6,
    /// <summary>Call desk.</summary>
    [EnumMember(Value = "call_desk_4")] CallDesk4 = 7,
    /// <summary><c>WorkerBuilding</c>.</summary>
    [EnumMember(Value = "worker_building")] WorkerBuilding = 8,
    /// <summary><c>Vault</c>.</summary>
    [EnumMember(Value = "vault")] Vault = 9,
    /// <summary><c>CheckOut</c>.</summary>
    [EnumMember(Value = "checkout_3")] Checkout3 = 10,
    /// <summary><c>CheckOut</c>.</summary>
    [EnumMember(Value = "checkout_4")] Checkout4 = 11,
    /// <summary><c>AtmBuilding</c>.</summary>
    [EnumMember(Value = "atm_1")] Atm1 = 12,
    /// <summary><c>AtmBuilding</c>.</summary>
    [EnumMember(Value = "atm_2")] Atm2 = 13,
    /// <summary><c>AtmBuilding</c>.</summary>
    [EnumMember(Value = "atm_3")] Atm3 = 14,
    /// <summary>No building.</summary>
    [EnumMember(Value = "any")] Any = 15,
    /// <summary>Private bank.</summary>
    [EnumMember(Value = "private_bank")] PrivateBank = 16,
    /// <summary>No building: names the absence of a building in remote conditions.</summary>
    [EnumMember(Value = "none")] None = 17,
    /// <summary>Coffee machine.</summary>
    [EnumMember(Value = "coffee_machine")] CoffeeMachine = 18,
    /// <summary>X-ray machine.</summary>
    [EnumMember(Value = "xray_1")] XRay1 = 19,
    /// <summary>X-ray machine.</summary>
    [EnumMember(Value = "xray_2")] XRay2 = 20,
    /// <summary>Escalator.</summary>
    [EnumMember(Value = "escalator")] Escalator = 21,
    /// <summary>Laundry machine; its data name is the short "laundry".</summary>
    [EnumMember(Value = "laundry")] LaundryMachine = 22,
    /// <summary>Gold crafter.</summary>
    [EnumMember(Value = "gold_crafter")] GoldCrafter = 23,
    /// <summary>Folder machine.</summary>
    [EnumMember(Value = "folder_machine")] FolderMachine = 24,
    /// <summary>New call desk.</summary>
    [EnumMember(Value = "new_call_desk_1")] NewCallDesk1 = 25,
    /// <summary>New call desk.</summary>
    [EnumMember(Value = "new_call_desk_2")] NewCallDesk2 = 26,
    /// <summary>New call desk.</summary>
    [EnumMember(Value = "new_call_desk_3")] NewCallDesk3 = 27,
    /// <summary>New call desk.</summary>
    [EnumMember(Value = "new_call_desk_4")] NewCallDesk4 = 28,
}
