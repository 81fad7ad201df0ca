using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>
/// A dark panel that shows a copy of one object above the darkness while the object itself is
/// hidden (a freshly unlocked HUD button). The scene provides it closed.
/// </summary>
public sealed class UIObjectSpotLighter : UIPanel
{
    private GameObject? copyObject;
    private CanvasGroup? _canvasGroup;
    private GameObject? _spotlightObject;

    public GameObject? CopyObject => copyObject.OrNull();
    public GameObject? SpotlightObject => _spotlightObject.OrNull();

    protected override void HandleCreation() { }

    public void SetSpotLight(bool state, GameObject? spotlightObject)
    {
        if (state == IsOpened) return;
        if (!state)
        {
            Close();
            return;
        }
        _spotlightObject = spotlightObject;
        Open();
    }

    public override void HandleOpening()
    {
        if (_spotlightObject.Exists())
        {
            copyObject = UICopy.CopyOver(_spotlightObject, content.Transform);
            // An object that already fades through its own group stays visible.
            if (_spotlightObject.GetComponent<CanvasGroup>() is null)
                _canvasGroup = _spotlightObject.AddComponent(new CanvasGroup { Alpha = 0f });
        }
        base.HandleOpening();
    }

    public override void HandleClosing()
    {
        base.HandleClosing();
        _spotlightObject = null;
        if (_canvasGroup.Exists()) _canvasGroup.Destroy();
        _canvasGroup = null;
    }

    public override void OnCompletelyClosed()
    {
        base.OnCompletelyClosed();
        if (copyObject.Exists()) copyObject.Destroy();
        copyObject = null;
    }
}
