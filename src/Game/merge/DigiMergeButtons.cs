using Drovane.Engine;

namespace Drovane.Game.Merge;

/// <summary>The bottom-row button that opens the merge scene over the bank.</summary>
public sealed class DigiMergeOpenerButton : BottomScreenButton
{
    protected override void HandleCreation()
    {
        base.HandleCreation();
        SetUnlockingAnimDelay(GlobalDigiManager.GetOpeningAnimDelay());
    }

    public override bool CanClick() => base.CanClick() && !CameraManager.IsCameraLooking && !GameSceneManager.IsAnySideSceneOpened;

    protected override void HandleButtonClicked()
    {
        UIManager.Instance?.uiObjectSpotLighter?.SetSpotLight(false, GameObject);
        if (!GameSceneManager.IsSceneLoaded(SceneType.DigiMerge)) GameSceneManager.LoadScene(SceneType.DigiMerge);
    }

    private bool _lightWhenOpened;

    // A newly available opener stays lit until its first press, once it can be pressed.
    protected override void OnCameBackFromMiddle() => _lightWhenOpened = true;

    public override void OnCompletelyOpened()
    {
        base.OnCompletelyOpened();
        if (!_lightWhenOpened || UIManager.Instance?.uiObjectSpotLighter is not { } spot) return;
        _lightWhenOpened = false;
        spot.SetSpotLight(true, GameObject);
        StartRoutine(RelayPressesOfSpotlitCopy(spot));
    }

    /// <summary>The spotlight shows a copy over its darkness: a press there is a press of the opener.</summary>
    private System.Collections.IEnumerator RelayPressesOfSpotlitCopy(UIObjectSpotLighter spot)
    {
        while (spot.IsOpened && spot.SpotlightObject == GameObject)
        {
            if (spot.CopyObject is { } copy && copy.GetComponent<CallCenter.SpotlightPressRelay>() is null)
                copy.AddComponent(new CallCenter.SpotlightPressRelay { button = this });
            yield return null;
        }
    }
}

/// <summary>Closes the merge scene.</summary>
public sealed class DigiSceneCloseButton : Component
{
    public UIButton button = null!;
    public GameObject? arrowPoint;

    protected override void OnCreate() => button.onClick += OnButtonClicked;

    public void OnButtonClicked() => GameSceneManager.UnLoadScene(SceneType.DigiMerge);
}

/// <summary>Switches an object on or off with the merge game's master switch.</summary>
public sealed class ObjectSetActivatorForDigiSystem : Component
{
    public GameObject openingObject = null!;
    public bool inverse;

    protected override void OnActivate()
    {
        bool wanted = GlobalDigiManager.IsDigiSystemEnabled != inverse;
        if (openingObject.ActiveSelf != wanted) openingObject.SetActive(wanted);
    }
}

/// <summary>The scene-wide references of the merge scene.</summary>
public sealed class DigiUIManager : Component, IRunService
{
    public DigiNumberSlotsController digiNumberSlotsController = null!;
    public DigiBallSlotsController digiBallSlotsController = null!;
    public DigiSceneCloseButton digiSceneCloseButton = null!;
    public DigiNumberInventoryPopup? digiNumberInventoryPopup;
    public DigiInventoryNumberSlotsController? digiInventorySlotsController;
    public DigiUpgradePanel? digiUpgradePanel;

    public static DigiUIManager? Instance => World.Service<DigiUIManager>();
}

/// <summary>Places a granted bumper ball on the board, now or when it arrives while the scene is open.</summary>
[ExecutionOrder(1000)]
public sealed class DigiBallPlacer : Component
{
    protected override void OnActivate()
    {
        PlaceWaiting();
        SubscribeWhileActive(GlobalDigiManager.BumperBought, PlaceWaiting);
    }

    private void PlaceWaiting()
    {
        if (!GlobalDigiManager.HasBumperBall || DigiUIManager.Instance?.digiNumberSlotsController is not { } board) return;
        if (GlobalDigiManager.GetBumperBall() is { } ball) AddNewBall(board, ball);
    }

    /// <summary>A full board gives up its cheapest number first: the kind with fewer merges in it, or the ball's kind on a tie.</summary>
    public static void AddNewBall(DigiNumberSlotsController board, DigiData ball)
    {
        if (board.IsFull())
        {
            bool old = GlobalDigiManager.IsDigiMergeIncrementUsingOldType;
            DigiNumberSlot? plus = null, times = null;
            foreach (var s in board.slots)
            {
                if (s.Shown is not { } d) continue;
                if (d.digiType == DigiType.Increase) { if (plus?.Shown is not { } p || d.value < p.value) plus = s; }
                else if (times?.Shown is not { } t || d.value < t.value) times = s;
            }
            int b = plus?.Shown is { } pd ? DigiRules.GetMergedCount(pd.digiType, pd.value, old) : 9999;
            int c = times?.Shown is { } td ? DigiRules.GetMergedCount(td.digiType, td.value, old) : 9999;
            var removed = b < c ? plus : c < b ? times : ball.digiType == DigiType.Increase ? plus : times;
            removed?.RemoveDigi();
        }
        DigiMergeManager.Instance?.HandleAddNewDigi(ball);
    }
}

/// <summary>Moves its object to one of two heights with the merge game's master switch.</summary>
public sealed class YPositionSetterForDigiSystem : Component
{
    public float disabledPos;
    public float enabledPos;

    protected override void OnActivate()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p with { Y = GlobalDigiManager.IsDigiSystemEnabled ? enabledPos : disabledPos };
    }
}
