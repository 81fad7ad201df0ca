/*
 * Builds the global screens and ties them together through one UIManager. The loading screen comes
 * first because the UIManager takes it in its initializer; the builders that follow get the
 * UIManager as an argument or have their results stored on it. Order counts: the quest screens
 * read generalCanvas and the joystick hoster reads questScreenButton, which this class does not
 * assign, so earlier builder calls must have set them.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.UI;

namespace Drovane.Game.Scenes;

/// <summary>Build position 3: the global screens.</summary>
public sealed class GlobalUIsScene : SceneBuilder
{
    public override string Name => "GlobalUIs";

    /// <summary>Under the HUD and every screen, so the stick only gets presses that hit nothing else.</summary>
    private const int JoystickSortOrder = -10;

    public override void Build(Scene scene)
    {
        var canvas = UiBuild.Canvas("LoadingCanvas", sortOrder: 90);
        var screenGo = UiBuild.Stretch("LoadingScreen", canvas.Transform);
        var group = screenGo.AddComponent<CanvasGroup>();
        var content = UiBuild.Stretch("Content", screenGo.Transform);
        UiBuild.Image(content, Palette.Night);
        var text = UiBuild.Rect("Text", content.Transform, UiBuild.Center, Vector2.Zero, new Vector2(800, 80));
        UiBuild.Text(text, "Loading...", 48, Palette.Gold);
        var loading = screenGo.AddComponent(new LoadingScreen { content = content, canvasGroup = group, actionDuration = 0.4f });

        var uiManager = new GameObject("UIManager").AddComponent(new UIManager { loadingScreen = loading });
        var worldUIObjects = WorldUIObjectsBuilder.Build(uiManager);
        // The bar sits in the loading screen's content but needs worldUIObjects, which in turn
        // needs the UIManager, so it is added here and not with the rest of that screen.
        var barView = UiBuild.Rect("LoadingBar", content.Transform, UiBuild.Center, new Vector2(0f, -110f), new Vector2(640f, 200f));
        WorldUIObjectsBuilder.View(barView, worldUIObjects);
        uiManager.uiTextFeedBacker = FeedbackBuilder.Build();
        uiManager.uiTextFeedBacker.GameObject.AddComponent<UnsavedProgressNotice>();
        uiManager.floaterTextCreator = FloaterTextsBuilder.Build();
        HudBuilder.Build(uiManager);
        uiManager.buildingUpgradePanel = BuildingUpgradePanelBuilder.Build();
        // The null-forgiving mark is a promise to the compiler: if this call moved above the one
        // that fills generalCanvas, it would fail on a null reference.
        QuestScreensBuilder.Build(uiManager, uiManager.generalCanvas!.Transform);
        Stocks.StockScreensBuilder.Build(uiManager);
        uiManager.generalTutorialOnboarding = TutorialArrowBuilder.Create<Tutorial.UIArrowOnboarding>("StarterTutorialArrow", null, TutorialArrowBuilder.SortOrder);
        DigiTutorialsBuilder.CloseSceneTutorial();
        CurrencyBarsBuilder.Build(uiManager);
        SpotlightBuilder.Build(uiManager);
        LetterboxBuilder.Build(uiManager);
        RewardedPopupsBuilder.Build(uiManager);
        TimeBasedRewardsBuilder.Build(uiManager);
        PromptsAndDebugBuilder.Screens();

        var stickCanvas = UiBuild.Canvas("JoystickCanvas", sortOrder: JoystickSortOrder);
        var stick = Joystick.Create(stickCanvas.Transform);
        // The adapter goes on the stick's own object and holds a reference to it.
        stick.GameObject.AddComponent(new JoystickAdapter { joystick = stick });
        JoystickPointerEventsHoster.Attach(stick, uiManager.questScreenButton!);
        uiManager.joyStickHelper = new GameObject("JoyStickHelper").AddComponent<JoyStickHelper>();
    }
}
