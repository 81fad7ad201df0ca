using System.Numerics;
using Drovane.Engine;
using Drovane.Game.UI;

namespace Drovane.Game.Player;

/// <summary>A screen effect that frames a cinematic moment; opening or closing it twice does nothing.</summary>
public abstract class CinematicEffect : Component, IOpenable
{
    public float openingDuration = 1f;

    public bool IsOpened { get; set; }

    public virtual void Open()
    {
        if (IsOpened) return;
        IsOpened = true;
        HandleOpening();
    }

    public virtual void Close()
    {
        if (!IsOpened) return;
        IsOpened = false;
        HandleClosing();
    }

    protected abstract void HandleOpening();
    protected abstract void HandleClosing();
}

/// <summary>The letterbox: two black bars slide in from the top and the bottom while the rest of the UI hides.</summary>
public sealed class MovieEffect : CinematicEffect
{
    public const int UIKey = 4123;

    public UIImage top = null!;
    public UIImage bottom = null!;

    protected override void HandleOpening()
    {
        UIManager.SetUIPart(UIPartType.AllCanvases, false, UIKey);
        Slide(opening: true);
    }

    protected override void HandleClosing()
    {
        UIManager.SetUIPart(UIPartType.AllCanvases, true, UIKey);
        Slide(opening: false);
    }

    private void Slide(bool opening)
    {
        int id = GameObject.InstanceId;
        Tween.Kill(id);
        SlideBar(bottom, opening ? 0f : -Height(bottom), opening, id);
        SlideBar(top, opening ? 0f : Height(top), opening, id);
    }

    private void SlideBar(UIImage bar, float y, bool opening, int id)
    {
        var rect = bar.GetComponent<UIRect>();
        if (rect is null) return;
        var go = bar.GameObject;
        Tween.Sequence()
            .AppendCallback(() => go.SetActive(true))
            .Append(rect.DoAnchoredPosition(new Vector2(rect.AnchoredPosition.X, y), openingDuration).SetEase(Ease.OutQuad))
            .AppendCallback(() => go.SetActive(opening))
            .SetId(id)
            .SetLink(GameObject);
    }

    private static float Height(UIImage bar) => bar.GetComponent<UIRect>()?.SizeDelta.Y ?? 0f;
}

/// <summary>Where the UI manager keeps the cinematic effects.</summary>
public sealed class CinematicEffectHandler : Component
{
    public MovieEffect movieEffect = null!;
}
