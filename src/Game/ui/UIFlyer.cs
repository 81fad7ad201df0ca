using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>
/// A UI item moved through its transform (the curved move): its rectangle is drawn where its
/// transform's world position is, read as canvas units. Its parent must span the whole canvas,
/// unscaled, so that canvas units and anchored positions agree.
/// </summary>
public sealed class UIFlyer : Component
{
    private UIRect? _rect;

    private UIRect Rect => _rect ??= GetComponent<UIRect>()!;

    /// <summary>Centres the item on <paramref name="canvasPosition"/> with an unscaled <paramref name="size"/> and a world scale.</summary>
    public void Place(Vector3 canvasPosition, Vector2 size, Vector3 worldScale)
    {
        var rect = Rect;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        Transform.SetLossyScale(worldScale);
        Transform.Position = canvasPosition;
        Follow();
    }

    protected override void LateTick() => Follow();

    private void Follow()
    {
        var p = Transform.Position;
        Rect.AnchoredPosition = new Vector2(p.X, p.Y);
    }

    /// <summary>The centre of a rectangle on its canvas, every scale applied: where UI items fly from and to.</summary>
    public static Vector3 CanvasCentre(UIRect rect)
    {
        var (min, max) = rect.CanvasRect(CanvasSizeOf(rect));
        var centre = (min + max) * 0.5f;
        return new Vector3(centre.X, centre.Y, 0f);
    }

    /// <summary>The rectangle's own size, before any scale.</summary>
    public static Vector2 UnscaledSize(UIRect rect)
    {
        var (min, max) = rect.LocalRect(CanvasSizeOf(rect));
        return max - min;
    }

    public static Vector2 CanvasSizeOf(UIRect rect)
    {
        var screen = rect.World.Input.ScreenSize;
        return rect.Canvas?.CanvasSize(screen) ?? screen;
    }
}

/// <summary>Visual copies of UI objects: rectangles, images, texts and canvas groups, children included.</summary>
public static class UICopy
{
    /// <summary>
    /// A copy of <paramref name="source"/> under <paramref name="parent"/> (a rectangle over the whole
    /// canvas), drawn where and as large as the source is; it copies looks, not behaviour.
    /// </summary>
    public static GameObject CopyOver(GameObject source, Transform parent)
    {
        var copy = Copy(source, parent);
        var rect = source.GetComponent<UIRect>();
        if (rect is null) return copy;
        copy.AddComponent(new UIFlyer()).Place(UIFlyer.CanvasCentre(rect), UIFlyer.UnscaledSize(rect), source.Transform.LossyScale);
        copy.Transform.Rotation = source.Transform.Rotation;
        return copy;
    }

    private static GameObject Copy(GameObject source, Transform parent)
    {
        var copy = new GameObject(source.Name, parent, source.ActiveSelf);
        var t = copy.Transform;
        t.LocalPosition = source.Transform.LocalPosition;
        t.LocalRotation = source.Transform.LocalRotation;
        t.LocalScale = source.Transform.LocalScale;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var made = CopyOf(c);
            if (made is null) continue;
            made.Enabled = c.Enabled;
            copy.AddComponent(made);
        }
        foreach (var child in source.Transform.Children) Copy(child.GameObject, t);
        return copy;
    }

    private static Component? CopyOf(Component c) => c switch
    {
        UIRect r => new UIRect
        {
            AnchorMin = r.AnchorMin, AnchorMax = r.AnchorMax, Pivot = r.Pivot,
            AnchoredPosition = r.AnchoredPosition, SizeDelta = r.SizeDelta,
        },
        UIImage i => new UIImage
        {
            Color = i.Color, Icon = i.Icon, Fill = i.Fill, FillAmount = i.FillAmount,
            CornerRadius = i.CornerRadius, RaycastTarget = i.RaycastTarget,
        },
        UIText x => new UIText
        {
            Text = x.Text, FontSize = x.FontSize, Color = x.Color, Align = x.Align, RaycastTarget = x.RaycastTarget,
            RichText = x.RichText, AutoSize = x.AutoSize, MinFontSize = x.MinFontSize, MaxFontSize = x.MaxFontSize,
            SpriteAsset = x.SpriteAsset,
        },
        CanvasGroup g => new CanvasGroup { Alpha = g.Alpha, Interactable = g.Interactable, BlocksRaycasts = g.BlocksRaycasts },
        _ => null,
    };
}
