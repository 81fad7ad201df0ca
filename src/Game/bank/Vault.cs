namespace Drovane.Game.Bank;

/// <summary>Where carried notes and gold bars become wallet currency.</summary>
public class Vault : BankBuilding
{
}
