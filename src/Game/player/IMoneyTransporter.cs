namespace Drovane.Game.Player;

/// <summary>What other features use of the player's money tool.</summary>
public interface IMoneyTransporter
{
    /// <summary>The tool is open and moving notes, or finishing its last animations.</summary>
    bool IsInteracting { get; }

    /// <summary>Keyed lock: false adds the caller's key and puts the tool away, true removes it.</summary>
    void SetTransporter(bool state, int key);

    /// <summary>The player stands in a vault's trigger.</summary>
    bool IsInVault { get; }
}

/// <summary>An animator controller that can hold its character's hands out for carrying piles.</summary>
public interface IHandHolderAnimator
{
    /// <summary>Keyed request for the holding-hands pose.</summary>
    void SetHoldingHands(bool state, int key);

    /// <summary>The pose has been reached.</summary>
    bool IsHandsOpened { get; set; }
}
