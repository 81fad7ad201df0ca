using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;

namespace Drovane.Game.UI;

/// <summary>A HUD button at the screen's edge that slides out of the screen to close and back in to open.</summary>
public abstract class SideButton : ScreenButton
{
    public const float SlideSeconds = 0.35f;

    public UIRect rectTrans = null!;
    protected float _startX;

    protected override void HandleCreation()
    {
        _startX = rectTrans.AnchoredPosition.X;
        base.HandleCreation();
    }

    public override void HandleOpening()
    {
        base.HandleOpening();
        IsOpened = true;
        Slide(_startX, Ease.OutBack)
            .OnStart(() => GameObject.SetActive(true))
            .OnComplete(OnCompletelyOpened);
    }

    /// <summary>Slides out to the mirrored x; the object stays active there, off-screen.</summary>
    public override void HandleClosing()
    {
        base.HandleClosing();
        IsOpened = false;
        Slide(-_startX, Ease.InBack).OnComplete(OnCompletelyClosed);
    }

    private TweenHandle Slide(float x, Ease ease)
    {
        Tween.KillTarget(rectTrans);
        return rectTrans.DoAnchoredPosition(rectTrans.AnchoredPosition with { X = x }, SlideSeconds).SetEase(ease).SetLink(GameObject);
    }

    public override void OpenImmediately()
    {
        IsOpened = true;
        GameObject.SetActive(true);
        SetX(_startX);
    }

    public override void CloseImmediately()
    {
        IsOpened = false;
        GameObject.SetActive(false);
        SetX(-_startX);
    }

    private void SetX(float x) => rectTrans.AnchoredPosition = rectTrans.AnchoredPosition with { X = x };
}

/// <summary>Opens the settings popup.</summary>
public sealed class SettingsButton : SideButton
{
    protected override void HandleButtonClicked() => UIManager.Instance?.settingsPopup?.Open();
}

/// <summary>Closes the map; it hides when the player asks to buy a bank.</summary>
public sealed class MapCloseButton : SideButton
{
    /// <summary>Where a tutorial's guide arrow may point.</summary>
    public Transform? arrowPoint;

    protected override void HandleCreation()
    {
        _startX = rectTrans.AnchoredPosition.X;
        OpenImmediately();
    }

    protected override void OnActivate() => SubscribeWhileActive(BankTransitionManager.BuyBankClicked, OnBuyBankClicked);

    private void OnBuyBankClicked(BankType bank) => Close();

    protected override void HandleButtonClicked() => GameSceneManager.UnLoadScene(SceneType.MapSelection);
}

/// <summary>
/// The machines' speed-up: hidden at first, opened and closed by its feature, out of the way while the map
/// is open and forgotten when a new bank is bought.
/// </summary>
public sealed class MachineSpeedUpButton : SideButton
{
    public static event Action? OnSpeedUpButtonTapped { add => SpeedUpButtonTapped.Add(value); remove => SpeedUpButtonTapped.Remove(value); }
    public static readonly EventSlot<Action> SpeedUpButtonTapped = new(nameof(OnSpeedUpButtonTapped));

    public UIImage? fillImage;
    private bool _wasOpened;

    protected override void HandleCreation()
    {
        _startX = rectTrans.AnchoredPosition.X;
        CloseImmediately();
    }

    protected override void OnActivate()
    {
        SubscribeWhileActive(GameSceneManager.SceneSet, OnSceneSet);
        SubscribeWhileActive(BankTransitionManager.BankBought, OnBankBought);
    }

    private void OnSceneSet(SceneType scene, bool isSet)
    {
        if (scene != SceneType.MapSelection) return;
        if (isSet)
        {
            _wasOpened = IsOpened;
            Close();
        }
        else if (_wasOpened) Open();
    }

    private void OnBankBought(BankType bank)
    {
        _wasOpened = false;
        Close();
    }

    protected override void HandleButtonClicked() => SpeedUpButtonTapped.In(World)?.Invoke();

    public void SetFill(float amount)
    {
        if (fillImage is not null) fillImage.FillAmount = amount;
    }
}
