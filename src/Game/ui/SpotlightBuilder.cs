/*
 * Builds one canvas holding two separate spotlight trees and hands each tree's component to the
 * given UIManager. The objects carrying the components are not deactivated here, while the visuals
 * and touch blockers beneath them are, so both spotlights start hidden.
 */
using Drovane.Engine;
using Drovane.Game.UI;

namespace Drovane.Game.UI;

/// <summary>The two spotlights of tutorials and unlock moments, above the HUD and the currency bars.</summary>
public static class SpotlightBuilder
{
    public const int SortOrder = 60;

    public static void Build(UIManager uiManager)
    {
        var canvas = UiBuild.Canvas("SpotlightCanvas", SortOrder);

        var lighterGo = UiBuild.Stretch("UISpotLighter", canvas.Transform);
        var container = UiBuild.Stretch("Overlay", lighterGo.Transform);
        var parts = new List<UIImage>();
        foreach (var side in Sides) parts.Add(Area(container.Transform, side, raycast: false));
        container.SetActive(false);
        var blockers = new List<UIRect>();
        // Blockers hang beside Overlay, not inside it, so switching the container leaves them as
        // they are.
        foreach (var side in Sides) blockers.Add(Area(lighterGo.Transform, side + "Blocker", raycast: true).GetComponent<UIRect>()!);
        uiManager.uiSpotLighter = lighterGo.AddComponent(new UISpotLighter
        {
            container = container,
            overlayParts = parts,
            leftArea = blockers[0],
            rightArea = blockers[1],
            topArea = blockers[2],
            bottomArea = blockers[3],
        });

        var panelGo = UiBuild.Stretch("UIObjectSpotLighter", canvas.Transform);
        // Activating the content alone is not enough to show it: the group still has alpha 0.
        var group = panelGo.AddComponent(new CanvasGroup { Alpha = 0f, Interactable = false });
        var content = UiBuild.Stretch("Content", panelGo.Transform);
        UiBuild.Image(UiBuild.Stretch("Dark", content.Transform), Rgba.Black.WithAlpha(0.8f));
        content.SetActive(false);
        uiManager.uiObjectSpotLighter = panelGo.AddComponent(new UIObjectSpotLighter { content = content, canvasGroup = group, actionDuration = 0.3f });
    }

    /// <summary>
    /// Build assigns blockers by index, so this order must match: entry 2, "Top", becomes
    /// blockers[2] and then topArea.
    /// </summary>
    private static readonly string[] Sides = ["Left", "Right", "Top", "Bottom"];

    // The overlay parts draw the darkness; the blockers, clear, catch the touches outside the hole.
    private static UIImage Area(Transform parent, string name, bool raycast)
    {
        var go = UiBuild.Stretch(name, parent);
        var image = UiBuild.Image(go, Rgba.Clear);
        image.RaycastTarget = raycast;
        // Each blocker is switched off by itself; overlay parts stay active and follow their
        // container.
        if (raycast) go.SetActive(false);
        return image;
    }
}
