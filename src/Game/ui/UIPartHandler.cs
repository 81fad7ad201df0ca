using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>
/// A listener on one UI region: hidden while any caller's key is held on the show switch,
/// unclickable while any is held on the clickability switch.
/// </summary>
public abstract class UIPartHandler : Component
{
    public UIPartType uiPartType;
    private readonly KeyedLockSet _keys = new();
    private readonly KeyedLockSet _keys2 = new();

    public bool IsShown => _keys.IsOn;
    public bool IsClickable => _keys2.IsOn;

    protected override void OnActivate()
    {
        SubscribeWhileActive(UIManager.UIPartSet, OnPartSet);
        SubscribeWhileActive(UIManager.UIPartInteractAbilitySet, OnPartInteractAbilitySet);
    }

    public abstract void SetPart(bool state);
    public abstract void SetPartInteractAbility(bool state);

    private void OnPartSet(UIPartType type, bool state, int key)
    {
        if (type != uiPartType || !_keys.Set(state, key)) return;
        // Every new hiding key hides again; showing waits for the last key.
        if (!state || _keys.IsOn) SetPart(state);
    }

    private void OnPartInteractAbilitySet(UIPartType type, bool state, int key)
    {
        if (type != uiPartType || !_keys2.Set(state, key)) return;
        if (!state || _keys2.IsOn) SetPartInteractAbility(state);
    }
}

/// <summary>Fades a region's canvas group out and in.</summary>
public sealed class UIPartDisappearer : UIPartHandler
{
    public const float FadeDuration = 0.35f;

    public CanvasGroup canvasGroup = null!;

    public bool IsOpened { get; set; }

    public override void SetPart(bool state)
    {
        var group = canvasGroup;
        if (!state) group.Interactable = false;
        Tween.KillTarget(group);
        group.DoFade(state ? 1f : 0f, FadeDuration).SetLink(GameObject).OnComplete(() =>
        {
            group.Interactable = state;
            group.BlocksRaycasts = state;
        });
    }

    public override void SetPartInteractAbility(bool state) => canvasGroup.BlocksRaycasts = state;
}

/// <summary>Opens and closes a screen as its region is shown and hidden.</summary>
public sealed class OpenAblePartHandler : UIPartHandler
{
    public Component? openableComponent;
    private IOpenable? _openable;

    protected override void OnCreate() => _openable = openableComponent as IOpenable;

    public override void SetPart(bool state)
    {
        if (state) _openable?.Open();
        else _openable?.Close();
    }

    public override void SetPartInteractAbility(bool state) { }
}
