/*
 * Builds a canvas holding a black bar for the top edge and one for the bottom, and gives both to a
 * movie effect wrapped by the handler stored on the UI manager. It then adds a disappearer to the
 * general canvas and to the currency bars' canvas. Both are read from the UI manager once, so they
 * must be set before Build runs.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Player;
using Drovane.Game.UI;

namespace Drovane.Game.UI;

/// <summary>The letterbox bars, and the handlers that hide the HUD and the currency bars as "all canvases".</summary>
public static class LetterboxBuilder
{
    /// <summary>Over the HUD, under the popups.</summary>
    public const int SortOrder = 40;

    public const float BarHeight = 90f;

    public static void Build(UIManager uiManager)
    {
        var canvas = UiBuild.Canvas("CinematicCanvas", SortOrder);
        var top = Bar("TopBar", canvas.Transform, UiBuild.Top, BarHeight);
        // The sign points away from the screen: the top bar is parked at +90 and this one at -90,
        // each a full bar height out.
        var bottom = Bar("BottomBar", canvas.Transform, UiBuild.Bottom, -BarHeight);
        var movie = canvas.AddComponent(new MovieEffect { top = top, bottom = bottom });
        uiManager.cinematicEffectHandler = canvas.AddComponent(new CinematicEffectHandler { movieEffect = movie });

        HideWithAllCanvases(uiManager.generalCanvas?.GameObject);
        // Only the first bar is used to find the canvas; an empty list is skipped.
        if (uiManager.defaultCurrencyBars.Count > 0)
            HideWithAllCanvases(uiManager.defaultCurrencyBars[0].GameObject.GetComponentInParent<Canvas>()?.GameObject);
    }

    /// <summary>A full-width black bar at <paramref name="edge"/>, parked <paramref name="hiddenY"/> off screen.</summary>
    private static UIImage Bar(string name, Transform parent, Vector2 edge, float hiddenY)
    {
        var go = new GameObject(name, parent, active: false);
        var rect = go.AddComponent(new UIRect());
        rect.AnchorMin = new Vector2(0f, edge.Y);
        rect.AnchorMax = new Vector2(1f, edge.Y);
        rect.Pivot = edge;
        // The anchors already span the parent's width from 0 to 1, so no extra width is added.
        rect.SizeDelta = new Vector2(0f, BarHeight);
        rect.AnchoredPosition = new Vector2(0f, hiddenY);
        return UiBuild.Image(go, Rgba.Black);
    }

    private static void HideWithAllCanvases(GameObject? canvas)
    {
        if (canvas is null) return;
        var group = canvas.GetComponent<CanvasGroup>() ?? canvas.AddComponent<CanvasGroup>();
        canvas.AddComponent(new UIPartDisappearer { uiPartType = UIPartType.AllCanvases, canvasGroup = group });
    }
}
