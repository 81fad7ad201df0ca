namespace TalpexSdk;

/// <summary>What the SDK's start-up does with the service adapters besides initialising them.</summary>
public static class ServiceStart
{
    /// <summary>The adapters' loaders, run before the first scene in their fixed order.</summary>
    public static void LoadAdapters()
    {
        FirebaseLoader.Load();
        ApplovinMaxLoader.Load();
        AdjustLoader.Load();
        FacebookLoader.Load();
    }

    /// <summary>An adapter reported success: app events may track, attribution ends its first-session delay.</summary>
    public static void OnAdapterSucceeded(IAdapter adapter)
    {
        if (adapter is IFacebookAdapter facebook) facebook.AllowDataTracking();
        else if (adapter is IAdjustAdapter adjust) adjust.EndFirstSessionDelay();
    }
}

public sealed partial class TalpexCore
{
    partial void StartAdMediation(IApplovinMaxAdapter adapter, RemoteConfigData record) => adapter.StartWith(AdConfig.From(record));
}
