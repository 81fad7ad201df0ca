namespace TalpexSdk;

/// <summary>A game-server adapter; none is registered in this game.</summary>
public interface INakamaAdapter : IAdapter;
