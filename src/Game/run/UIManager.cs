using Drovane.Engine;
using Drovane.Game.UI;

namespace Drovane.Game.Run;

/// <summary>The UI regions switched as a whole under keys.</summary>
public enum UIPartType
{
    BottomButtons = 0,
    LeftBottomButtons = 1,
    CurrentQuestUI = 2,
    AllCanvases = 3,
    StarterTutorialOnBoardingCanvas = 4,
    CallCenterTutorialOnBoardingCanvas = 5,
    CoffeeTutorialOnBoardingCanvas = 6,
    MafiaTutorialOnBoardingCanvas = 7,
    XRayTutorialOnBoardingCanvas = 8,
    BankSpecificUI = 9,
}

/// <summary>References to the global screens, and the keyed switches of whole UI regions.</summary>
[ExecutionOrder(-335)]
public sealed class UIManager : Component, IGameService
{
    public static UIManager? Instance => World.Service<UIManager>();

    public const int MapModeKey = 5123;

    public LoadingScreen loadingScreen = null!;
    public WorldUIObjectsHandler? worldUIObjectsHandler;
    public UITextFeedBacker? uiTextFeedBacker;
    public Mine.FloaterTextCreator? floaterTextCreator;
    public JoyStickHelper? joyStickHelper;
    public UIToUIObjectMover? uiToUIObjectMover;
    public UIObjectSpotLighter? uiObjectSpotLighter;
    public UISpotLighter? uiSpotLighter;
    public Player.CinematicEffectHandler? cinematicEffectHandler;
    public List<CurrencyBar> defaultCurrencyBars = new();
    private readonly Dictionary<CurrencyType, CurrencyBar> _defaultCurrencyBarsMap = new();
    public SettingsPopup? settingsPopup;
    public BuildingUpgradePanel? buildingUpgradePanel;
    public QuestPanel? questPanel;
    public QuestScreenButton? questScreenButton;
    /// <summary>The starter tutorial's guide arrow.</summary>
    public Tutorial.UIArrowOnboarding? generalTutorialOnboarding;
    public LevelBar? levelBar;
    public LevelUpPanel? levelUpPanel;
    public GlobalUpgradesPanel? globalUpgradesPanel;
    public BottomScreenButtonsHandler? bottomScreenButtonsHandler;
    public CallCenter.CallCenterCustomerUI? callCenterCustomerUI;
    public MachineSpeedUpButton? machineSpeedUpButton;
    public Canvas? generalCanvas;
    public UIRect? globalRecTransform;
    public UIRect? exampleRectTransform;
    public GameObject? mapTouchController;
    public List<UIContent> nonConflictAbleContents = new();
    public Map.FarmingUIElementsHelper farmingUIElementsHelper = new(Map.FarmingUIData.LoadDefaults());

    /// <summary>(region, state, key): show switch of a UI region.</summary>
    public static event Action<UIPartType, bool, int>? OnUIPartSet { add => UIPartSet.Add(value); remove => UIPartSet.Remove(value); }
    public static readonly EventSlot<Action<UIPartType, bool, int>> UIPartSet = new(nameof(OnUIPartSet));

    /// <summary>(region, state, key): interactability switch of a UI region.</summary>
    public static event Action<UIPartType, bool, int>? OnUIPartInteractAbilitySet { add => UIPartInteractAbilitySet.Add(value); remove => UIPartInteractAbilitySet.Remove(value); }
    public static readonly EventSlot<Action<UIPartType, bool, int>> UIPartInteractAbilitySet = new(nameof(OnUIPartInteractAbilitySet));

    public static UIRect? GlobalRecTransform => Instance?.globalRecTransform;

    /// <summary>
    /// A world point as the main camera sees it, as a local point of the reference rectangle
    /// (canvas units from its pivot); the screen centre when there is no camera or rectangle.
    /// </summary>
    public static System.Numerics.Vector2 GetUIPositionFromWorld(System.Numerics.Vector3 worldPosition)
    {
        var rect = Instance?.exampleRectTransform;
        var camera = Player.CameraManager.MainCamera;
        if (rect is null || camera is null || !World.HasCurrent) return System.Numerics.Vector2.Zero;
        return ScreenToLocal(rect, camera.WorldToScreenPoint(worldPosition, World.Current.Input.ScreenSize));
    }

    /// <summary>A screen point (pixels, origin top left) as a local point of <paramref name="rect"/>.</summary>
    public static System.Numerics.Vector2 ScreenToLocal(UIRect rect, System.Numerics.Vector3 screenPoint)
    {
        var screen = World.Current.Input.ScreenSize;
        var canvas = rect.Canvas;
        float k = canvas?.ScaleFactor(screen) ?? 1f;
        var canvasSize = canvas?.CanvasSize(screen) ?? screen;
        var canvasPoint = new System.Numerics.Vector2(screenPoint.X / k, (screen.Y - screenPoint.Y) / k);
        return canvasPoint - rect.PivotPoint(canvasSize);
    }

    /// <summary>The game's default bar of <paramref name="currencyType"/>, or null.</summary>
    public static CurrencyBar? GetActiveCurrencyBar(CurrencyType currencyType) =>
        Instance is { } m && m._defaultCurrencyBarsMap.TryGetValue(currencyType, out var bar) ? bar.OrNull() : null;

    /// <summary>The icon of that bar, where flying icons land; null without a bar.</summary>
    public static UIImage? GetActiveCurrencyBarIcon(CurrencyType currencyType) => GetActiveCurrencyBar(currencyType)?.icon.OrNull();

    public static bool IsAnyNonConflictAbleContentsOpened
    {
        get
        {
            var m = Instance;
            if (m is null) return false;
            foreach (var c in m.nonConflictAbleContents)
                if (c.Exists() && c.IsOpened) return true;
            return false;
        }
    }

    public Rewards.RewardedPopupController? rewardedPopupController;
    public Rewards.TimeBasedRewardedSystem? timeBasedRewardedSystem;

    /// <summary>The popup registered for <paramref name="type"/>, when it is of class <typeparamref name="T"/>.</summary>
    public static T? GetRewardedPopUp<T>(Rewards.RewardedType type) where T : Rewards.RewardedPopUp =>
        Instance?.rewardedPopupController?.GetRewardedPopup<T>(type);

    public static bool IsScreenEmptyWithoutButtons => !IsAnyNonConflictAbleContentsOpened;

    public static void SetUIPart(UIPartType uiPartType, bool state, int key) => UIPartSet.Handlers?.Invoke(uiPartType, state, key);

    public static void SetUIPartInteractAbility(UIPartType uiPartType, bool state, int key) =>
        UIPartInteractAbilitySet.Handlers?.Invoke(uiPartType, state, key);

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        foreach (var bar in defaultCurrencyBars) _defaultCurrencyBarsMap[bar.currencyType] = bar;
    }

    protected override void OnActivate() => SubscribeWhileActive(GameSceneManager.SceneSet, OnSceneSet);
    protected override void OnFirstFrame() => SetMapMode(false);

    private void OnSceneSet(SceneType scene, bool isSet)
    {
        if (scene == SceneType.MapSelection) SetMapMode(isSet);
    }

    private void SetMapMode(bool on)
    {
        if (mapTouchController.Exists()) mapTouchController.SetActive(on);
        SetUIPart(UIPartType.BottomButtons, !on, MapModeKey);
    }
}
