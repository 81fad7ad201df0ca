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
}
