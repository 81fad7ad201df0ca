using System.Collections;
using Drovane.Engine;
using Drovane.Game.Map;
using Drovane.Game.Scenes;
using Drovane.Game.UI;
using TalpexSdk;
using TalpexSdk.Platform;

namespace Drovane.Game.Run;

/// <summary>
/// Starts the service SDK behind the splash screen, then loads the global scenes and the
/// current bank one after another, and finally removes the boot scene with itself while the
/// splash screen fades out over the bank.
/// </summary>
public sealed class GameInitializer : Component
{
    public SplashScreen splashScreen = null!;

    protected override void OnActivate()
    {
        TalpexCallbacks.OnSDKInitialized += OnSdkInitialized;
        TalpexCallbacks.OnLoadingProgress += OnLoadingProgress;
    }

    protected override void OnDeactivate()
    {
        TalpexCallbacks.OnSDKInitialized -= OnSdkInitialized;
        TalpexCallbacks.OnLoadingProgress -= OnLoadingProgress;
    }

    protected override void OnFirstFrame()
    {
        Talpex.FirebaseAdapter?.SetRemoteConfigClass(typeof(DrovaneRemoteConfig));
        GameAnalyticsSdk.Initialize();
        Talpex.Initialize();
    }

    // The SDK's own progress fills the first half of the bar.
    private void OnLoadingProgress(Tag tag, float progress, float totalProgress) =>
        splashScreen.SetFill(Math.Clamp(totalProgress * 0.5f, 0f, 0.5f));

    private void OnSdkInitialized() => StartRoutine(LoadGame());

    private IEnumerator LoadGame()
    {
        TalpexCallbacks.OnLoadingProgress -= OnLoadingProgress;
        splashScreen.SetFill(0.5f);

        var managers = World.LoadSceneAsync(BuildList.GlobalManagersIndex);
        if (managers is null) yield break;
        splashScreen.SetFill(0.6f);
        yield return managers;

        splashScreen.SetFill(0.7f);
        var sceneManager = GameSceneManager.Instance;
        if (sceneManager is null) yield break;
        sceneManager.TryToInit();
        yield return LoadOnManager(sceneManager, SceneType.GlobalObjects);

        splashScreen.SetFill(0.8f);
        yield return LoadOnManager(sceneManager, SceneType.GlobalUIs);

        splashScreen.SetFill(0.9f);
        sceneManager.isUISceneLoaded = true;
        var bankScene = BankTransitionManager.GetCurrentBank().GetSceneType();
        yield return LoadOnManager(sceneManager, bankScene);

        splashScreen.SetFill(1f);
        // The loading screen stays until the SDK's splash above it has gone, then fades out over the
        // bank, which is the player's from that frame: the splash's minimum is all the wait there is.
        yield return Wait.Until(() => !TalpexUI.IsSplashShowing);
        splashScreen.CloseAndLeave();

        World.UnloadSceneAsync(BuildList.BootIndex);
    }

    // Loads run on the manager, which outlives the boot scene.
    private static Routine LoadOnManager(GameSceneManager manager, SceneType scene) =>
        manager.StartRoutine(manager.LoadSceneCor(scene, showLoadingScreen: false, loadingScreenAlreadyOpened: false, onBeforeLoad: null));
}
