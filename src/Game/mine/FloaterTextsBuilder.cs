using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Mine;
using Drovane.Game.UI;

namespace Drovane.Game.Mine;

/// <summary>The canvas of the floating income texts, under the HUD's buttons and above the world.</summary>
public static class FloaterTextsBuilder
{
    public const int SortOrder = 5;
    public static readonly Vector2 TextSize = new(220f, 70f);

    public static FloaterTextCreator Build()
    {
        var canvas = UiBuild.Canvas("FloaterTextCanvas", SortOrder);
        var area = UiBuild.Stretch("FloaterTexts", canvas.Transform);
        // Just over a rock's top on the screen; the text rises from there.
        return area.AddComponent(new FloaterTextCreator { incomeText = CreateIncomeText, yOffset = 40f });
    }

    public static FloaterIncomeText CreateIncomeText(Transform parent)
    {
        var go = UiBuild.Rect("IncomeText", parent, UiBuild.Center, Vector2.Zero, TextSize);
        var follower = go.AddComponent(new WorldObjectFollowerFromUI { Enabled = false });
        var body = UiBuild.Rect("Body", go.Transform, UiBuild.Center, Vector2.Zero, TextSize);
        var group = body.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var text = UiBuild.Text(body, "", 44, Palette.Cream);
        text.RaycastTarget = false;
        return go.AddComponent(new FloaterIncomeText { followerFromUI = follower, body = body.Transform, text = text, canvasGroup = group });
    }
}
