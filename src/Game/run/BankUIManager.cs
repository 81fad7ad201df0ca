using Drovane.Engine;

namespace Drovane.Game.Run;

/// <summary>The bank scene's UI manager; it has nothing to manage yet.</summary>
public sealed class BankUIManager : Component, IGameService
{
    public static BankUIManager? Instance => World.Service<BankUIManager>();
}
