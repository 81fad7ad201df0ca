using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Tutorial;

/// <summary>Builds a guide arrow on a screen canvas of its own.</summary>
public static class TutorialArrowBuilder
{
    public const float ArrowHeight = 110f;
    // Above the HUD; an arrow on a screen element takes that element's canvas order plus two.
    public const int SortOrder = 40;

    // The arrow drawn as dots in its own frame, pointing up: a shaft and a head of two wings.
    private static readonly (Vector2 At, float Size)[] Dots =
    [
        (new Vector2(0f, -44f), 16f), (new Vector2(0f, -24f), 18f), (new Vector2(0f, -4f), 20f),
        (new Vector2(-18f, 12f), 20f), (new Vector2(18f, 12f), 20f), (new Vector2(-34f, 0f), 18f), (new Vector2(34f, 0f), 18f),
        (new Vector2(0f, 18f), 24f), (new Vector2(0f, 40f), 28f),
    ];

    public static T Create<T>(string name, Transform? parent, int sortOrder) where T : UIArrowOnboarding, new()
    {
        var canvasGo = UiBuild.Canvas(name, sortOrder, parent);
        var canvas = canvasGo.GetComponent<Canvas>()!;
        var player = UiBuild.Rect("PlayerFollower", canvasGo.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var target = UiBuild.Rect("TargetFollower", canvasGo.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var main = UiBuild.Rect("Arrow", target.Transform, UiBuild.Center, Vector2.Zero, new Vector2(ArrowHeight, ArrowHeight));
        var scale = UiBuild.Rect("Scale", main.Transform, UiBuild.Center, Vector2.Zero, Vector2.Zero);
        var bob = UiBuild.Rect("Bob", scale.Transform, UiBuild.Center, Vector2.Zero, new Vector2(ArrowHeight, ArrowHeight));
        var hand = UiBuild.Rect("Hand", bob.Transform, UiBuild.Center, Vector2.Zero, Vector2.Zero);
        var handImage = UiBuild.Image(hand, Palette.Gold.WithAlpha(0f));
        handImage.RaycastTarget = false;
        var shape = new UIRect[Dots.Length * 2];
        var points = new Vector2[Dots.Length * 2];
        // An outline under every dot keeps the arrow readable on the bright floor.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < Dots.Length; i++)
            {
                var (at, size) = Dots[i];
                float s = pass == 0 ? size + 8f : size;
                var dot = UiBuild.Rect((pass == 0 ? "Edge" : "Dot") + i, hand.Transform, UiBuild.Center, at, new Vector2(s, s));
                UiBuild.Image(dot, pass == 0 ? Palette.Night : Palette.Gold, s * 0.5f).RaycastTarget = false;
                shape[pass * Dots.Length + i] = dot.GetComponent<UIRect>()!;
                points[pass * Dots.Length + i] = at;
            }
        }
        return canvasGo.AddComponent(new T
        {
            canvas = canvas,
            playerFollower = player.GetComponent<UIRect>()!,
            targetFollower = target.GetComponent<UIRect>()!,
            mainFollower = main.GetComponent<UIRect>()!,
            scaleObject = scale.Transform,
            animatingObject = bob.GetComponent<UIRect>()!,
            handImage = handImage,
            shape = shape,
            shapePoints = points,
        });
    }
}
