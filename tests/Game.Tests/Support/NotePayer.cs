using Drovane.Engine;
using Drovane.Game.Bank;

namespace Drovane.Game.Tests.Support;

/// <summary>A customer that counts the notes it pays.</summary>
public sealed class NotePayer : Component, IServable
{
    public int Paid;

    public WorldMoney GetOneMoney()
    {
        Paid++;
        return new GameObject("Note").AddComponent(new WorldMoney());
    }
}
