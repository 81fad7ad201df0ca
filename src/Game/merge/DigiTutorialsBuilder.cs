using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Merge;

/// <summary>Builds the merge game's two tutorials: the hand hint in the merge scene and the way out to the quest.</summary>
public static class DigiTutorialsBuilder
{
    // Over the board and the carried number.
    public const int HintSortOrder = MergeSceneBuilder.CarrierSortOrder + 1;
    public static readonly Vector2 HandSize = new(84f, 84f);
    private static readonly Rgba HandColor = Rgba.FromHex("#FFF4DC");

    /// <summary>The hand that travels between the targets, the press ring at its fingertip and the marker kept on the ball slot.</summary>
    public static DigiMergeTutorial MergeTutorial(Transform root)
    {
        var canvas = UiBuild.Canvas("DigiTutorialCanvas", HintSortOrder, root);
        var follower = UiBuild.Rect("BallSlotMarker", canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(104f), UiBuild.Center);
        var marker = UiBuild.Image(follower, Palette.Gold.WithAlpha(0.35f), 52f);
        marker.RaycastTarget = false;
        var point = UiBuild.Rect("TutorialLerpTarget", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, UiBuild.Center);
        var hand = UiBuild.Rect("Hand", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, UiBuild.Center);
        var animate = UiBuild.Rect("Press", hand.Transform, UiBuild.Center, Vector2.Zero, Vector2.Zero);
        var pointy = UiBuild.Rect("PressRing", animate.Transform, UiBuild.Center, Vector2.Zero, new Vector2(40f));
        var ring = UiBuild.Image(pointy, Palette.Gold.WithAlpha(0.8f), 20f);
        ring.RaycastTarget = false;
        var group = pointy.AddComponent(new CanvasGroup { Alpha = 0f, BlocksRaycasts = false, Interactable = false });
        // The fingertip sits on the point: the picture hangs below and a little right of it.
        var picture = UiBuild.Rect("HandImage", animate.Transform, UiBuild.Center, new Vector2(HandSize.X * 0.1f, -HandSize.Y * 0.42f), HandSize);
        var image = UiBuild.Image(picture, HandColor.WithAlpha(0f));
        image.Icon = "hand";
        image.RaycastTarget = false;
        var go = new GameObject("DigiMergeTutorial", root);
        return go.AddComponent(new DigiMergeTutorial
        {
            tutorialLerpTarget = point.GetComponent<UIRect>()!,
            lerpToLerpTarget = hand.GetComponent<UIRect>()!,
            animateObject = animate.Transform,
            handImage = image,
            pointyObject = group,
            followerFromUI = follower.GetComponent<UIRect>()!,
        });
    }

    /// <summary>The tutorial that leads out of the merge scene to the quest, with a guide arrow of its own; lives with the global screens.</summary>
    public static CloseDigiSceneTutorial CloseSceneTutorial()
    {
        var root = new GameObject("CloseDigiSceneTutorial");
        var guide = TutorialArrowBuilder.Create<UIArrowOnboarding>("CloseDigiSceneArrow", root.Transform, TutorialArrowBuilder.SortOrder);
        return root.AddComponent(new CloseDigiSceneTutorial { uiArrowOnboarding = guide });
    }
}
