using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Extensions;

public static class UIExtensions
{
    /// <summary>
    /// Moves the rectangle as little as possible so that its corners lie inside the screen shrunk by
    /// <paramref name="margin"/> canvas units on every side.
    /// </summary>
    public static void ClampToScreen(this UIRect rect, float margin)
    {
        var pixels = rect.World.Input.ScreenSize;
        var screen = rect.Canvas?.CanvasSize(pixels) ?? pixels;
        var (min, max) = rect.CanvasRect(screen);
        var shift = Vector2.Zero;
        ShiftInto(ref shift, min, margin, screen);
        ShiftInto(ref shift, new Vector2(min.X, max.Y), margin, screen);
        ShiftInto(ref shift, max, margin, screen);
        ShiftInto(ref shift, new Vector2(max.X, min.Y), margin, screen);

        // The anchored position moves in the parents' space, which their scales stretch on the canvas.
        var stretch = Vector2.One;
        for (var p = rect.ParentRect; p is not null; p = p.ParentRect)
            stretch *= new Vector2(p.Transform.LocalScale.X, p.Transform.LocalScale.Y);
        rect.AnchoredPosition += new Vector2(Divide(shift.X, stretch.X), Divide(shift.Y, stretch.Y));
    }

    private static void ShiftInto(ref Vector2 shift, Vector2 corner, float margin, Vector2 screen)
    {
        if (corner.X < margin) shift.X = MathF.Max(shift.X, margin - corner.X);
        if (corner.X > screen.X - margin) shift.X = MathF.Min(shift.X, screen.X - margin - corner.X);
        if (corner.Y < margin) shift.Y = MathF.Max(shift.Y, margin - corner.Y);
        if (corner.Y > screen.Y - margin) shift.Y = MathF.Min(shift.Y, screen.Y - margin - corner.Y);
    }

    private static float Divide(float value, float by) => by == 0f ? 0f : value / by;
}
