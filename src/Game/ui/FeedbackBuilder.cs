/*
 * Builds the feedback canvas with its two parents and returns the UITextFeedBacker wired to them.
 * The texts themselves are not made here: the component receives two functions that each call
 * MakeText with their own size and colour when run. The one-shot parent is a plain anchor point,
 * whereas the dynamic parent lays out its children in a column.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.UI;

namespace Drovane.Game.UI;

/// <summary>The canvas of the player's feedback texts: one-shot texts mid-screen, keyed texts stacked above the joystick area.</summary>
public static class FeedbackBuilder
{
    public const int SortOrder = 80;

    public static UITextFeedBacker Build()
    {
        var canvas = UiBuild.Canvas("FeedbackCanvas", SortOrder);
        var oneShotParent = UiBuild.Rect("FeedbackParent", canvas.Transform, UiBuild.Center, new Vector2(0, 120), new Vector2(10, 10));
        var dynamicParent = UiBuild.Rect("DynamicFeedbackParent", canvas.Transform, UiBuild.Bottom, new Vector2(0, 200), new Vector2(700, 200), new Vector2(0.5f, 0f));
        dynamicParent.AddComponent(new VerticalLayoutGroup { Spacing = 8f });

        return canvas.AddComponent(new UITextFeedBacker
        {
            feedbackText = parent => MakeText(parent, "Feedback", new Vector2(520, 64), Palette.Cream, background: false),
            dynamicFeedbackText = parent => MakeText(parent, "DynamicFeedback", new Vector2(620, 56), Palette.Gold, background: true),
            feedBackParent = oneShotParent,
            dynamicTextParent = dynamicParent.Transform,
        });
    }

    /// <summary>
    /// Both the text and the optional backing have raycasts turned off, so feedback does not block
    /// presses meant for what lies beneath.
    /// </summary>
    private static UIText MakeText(Transform parent, string name, Vector2 size, Rgba color, bool background)
    {
        var go = UiBuild.Rect(name, parent, UiBuild.Center, Vector2.Zero, size);
        if (background) UiBuild.Image(go, Palette.Ink.WithAlpha(0.75f), cornerRadius: 18).RaycastTarget = false;
        var text = UiBuild.Text(go, "", 40, color);
        text.RaycastTarget = false;
        text.AutoSize = true;
        text.MaxFontSize = 40;
        return text;
    }
}
