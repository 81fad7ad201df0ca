using Drovane.Engine;

namespace Drovane.Game.Bank;

/// <summary>The customer being served at a machine: where it stands and the notes it pays from its bag.</summary>
public interface IServable
{
    Transform Transform { get; }
    /// <summary>One note out of the customer's money bag.</summary>
    WorldMoney GetOneMoney();
}
