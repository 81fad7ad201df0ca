namespace Drovane.Game.Run;

/// <summary>The bank scene's UI manager; it has nothing to manage yet.</summary>
public sealed class BankUIManager : Singleton<BankUIManager>;
