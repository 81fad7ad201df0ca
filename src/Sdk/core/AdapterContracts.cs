namespace TalpexSdk;

/// <summary>The ad-mediation adapter.</summary>
public interface IApplovinMaxAdapter : IAdapter;

/// <summary>The attribution adapter; its first session is held back until the core has started it.</summary>
public interface IAdjustAdapter : IAdapter
{
    void EndFirstSessionDelay();
}

/// <summary>The social app-events adapter; it tracks only once the core allows it.</summary>
public interface IFacebookAdapter : IAdapter
{
    void AllowDataTracking();
}

/// <summary>A game-server adapter; none is registered in this game.</summary>
public interface INakamaAdapter : IAdapter;
