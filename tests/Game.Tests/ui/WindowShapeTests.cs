using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

/// <summary>The HUD and the bank view on the window shapes a player may give the game.</summary>
public class WindowShapeTests
{
    public static TheoryData<int, int> Shapes => new()
    {
        { 1280, 720 }, { 500, 700 }, { 1280, 400 }, { 480, 480 }, { 800, 600 }, { 720, 1280 }, { 2000, 1381 }, { 1920, 480 },
    };

    /// <summary>The least text size, in canvas units, that the HUD's own labels are drawn at.</summary>
    private const float MinReadableSize = 16f;

    private static TestGame StartAt(int width, int height)
    {
        var game = TestGame.StartInBank();
        game.World.Input.ScreenSize = new Vector2(width, height);
        game.StepFrames(2);
        return game;
    }

    /// <summary>Where an element is drawn, in screen pixels (origin bottom left).</summary>
    private static (Vector2 Min, Vector2 Max) OnScreen(Component element, Vector2 screen)
    {
        var rect = element.GetComponent<UIRect>()!;
        var canvas = rect.Canvas!;
        var (min, max) = rect.CanvasRect(canvas.CanvasSize(screen));
        float k = canvas.ScaleFactor(screen);
        return (min * k, max * k);
    }

    private static List<(string Name, (Vector2 Min, Vector2 Max) Rect)> HudElements(TestGame game, Vector2 screen)
    {
        var ui = UIManager.Instance!;
        var elements = new List<Component>();
        elements.AddRange(ui.defaultCurrencyBars.Where(b => b.GameObject.ActiveInHierarchy));
        elements.AddRange(ui.bottomScreenButtonsHandler!.screenButtons);
        elements.Add(game.World.FindFirst<SettingsButton>()!);
        if (ui.machineSpeedUpButton is { } speedUp) elements.Add(speedUp);
        elements.Add(ui.levelBar!);
        elements.Add(ui.questScreenButton!);
        return elements.Where(e => e.GameObject.ActiveInHierarchy).Select(e => (e.Name, OnScreen(e, screen))).ToList();
    }

    private static bool Inside((Vector2 Min, Vector2 Max) r, Vector2 screen) =>
        r.Min.X >= -0.5f && r.Min.Y >= -0.5f && r.Max.X <= screen.X + 0.5f && r.Max.Y <= screen.Y + 0.5f;

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f;

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_hud_element_and_the_open_settings_lie_inside_the_window_apart_from_each_other(int width, int height)
    {
        using var game = StartAt(width, height);
        var screen = new Vector2(width, height);
        var elements = HudElements(game, screen);
        Assert.True(elements.Count >= 11, $"{elements.Count} HUD elements shown");

        foreach (var (name, rect) in elements)
            Assert.True(Inside(rect, screen), $"{name} at {rect.Min}-{rect.Max} leaves the {width}x{height} window");
        for (int i = 0; i < elements.Count; i++)
            for (int j = i + 1; j < elements.Count; j++)
                Assert.False(Overlap(elements[i].Rect, elements[j].Rect), $"{elements[i].Name} overlaps {elements[j].Name}");

        // The quest card's title reads: a long one breaks into two lines instead of shrinking to a smudge.
        var card = UIManager.Instance!.questScreenButton!;
        card.header.Text = QuestScreenButton.TwoLines("Serve 5 customers at the ticket machine");
        var headerRect = card.header.GetComponent<UIRect>()!;
        var hudCanvas = headerRect.Canvas!;
        var (hMin, hMax) = headerRect.LocalRect(hudCanvas.CanvasSize(screen));
        float size = card.header.ResolvedFontSize(hMax - hMin);
        Assert.True(size >= MinReadableSize, $"the quest title is drawn at {size:0.0} canvas units");

        var popup = UIManager.Instance!.settingsPopup!;
        popup.Open();
        Assert.True(game.RunUntil(() => popup.isCompletelyOpened, maxFrames: 60));
        var content = OnScreen(popup.content.Transform.GameObject.GetComponent<UIRect>()!, screen);
        Assert.True(Inside(content, screen), $"the settings at {content.Min}-{content.Max} leave the {width}x{height} window");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_bank_view_is_not_stretched_and_keeps_its_framed_width_and_height_in_sight(int width, int height)
    {
        using var game = StartAt(width, height);
        var screen = new Vector2(width, height);
        var camera = Camera.Main!;
        var t = camera.Transform;
        const float depth = 12f;
        var centre = t.Position + t.Forward * depth;
        Vector2 At(Vector3 p)
        {
            var s = camera.WorldToScreenPoint(p, screen);
            return new Vector2(s.X, s.Y);
        }

        // A unit square facing the camera stays square on the screen.
        var a = At(centre - t.Right * 0.5f - t.Up * 0.5f);
        var b = At(centre + t.Right * 0.5f + t.Up * 0.5f);
        float across = MathF.Abs(b.X - a.X), up = MathF.Abs(b.Y - a.Y);
        Assert.InRange(across / up, 0.99f, 1.01f);

        // The edges of the view as framed on a 16:9 screen stay on this one.
        float halfHeight = depth * MathF.Tan(camera.FieldOfView * 0.5f * Angles.Deg2Rad) * 0.99f;
        float halfWidth = halfHeight * 16f / 9f;
        foreach (var (x, y) in new[] { (-1f, 0f), (1f, 0f), (0f, -1f), (0f, 1f) })
        {
            var p = At(centre + t.Right * (x * halfWidth) + t.Up * (y * halfHeight));
            Assert.True(p.X >= 0f && p.X <= width && p.Y >= 0f && p.Y <= height, $"the framed edge ({x}, {y}) is drawn at {p} outside {width}x{height}");
        }
    }

    /// <summary>
    /// How much wider a small square facing the eye is drawn at the pixel <paramref name="at"/> than the same square
    /// straight ahead at the same distance: the smear a wide lens gives the sides of the view.
    /// </summary>
    private static float SideSmear(Camera camera, Vector2 screen, Vector2 at)
    {
        float aspect = Camera.AspectOf(screen);
        var t = camera.Transform;
        var eye = camera.EyePosition(aspect);
        // Screen x and y are linear in a sideways and an upward step on a plane facing the camera.
        var ahead = eye + t.Forward * 10f;
        var c = camera.WorldToScreenPoint(ahead, screen);
        float perRight = camera.WorldToScreenPoint(ahead + t.Right, screen).X - c.X;
        float perUp = camera.WorldToScreenPoint(ahead + t.Up, screen).Y - c.Y;
        var side = ahead + t.Right * ((at.X - c.X) / perRight) + t.Up * ((at.Y - c.Y) / perUp);
        float distance = Vector3.Distance(eye, side);
        float Width(Vector3 centre)
        {
            var facing = Vector3.Normalize(centre - eye);
            var across = Vector3.Normalize(Vector3.Cross(t.Up, facing)) * 0.05f;
            return MathF.Abs(camera.WorldToScreenPoint(centre + across, screen).X - camera.WorldToScreenPoint(centre - across, screen).X);
        }
        return Width(side) / Width(eye + t.Forward * distance);
    }

    [Theory]
    [InlineData(1280, 400)]
    [InlineData(1920, 600)]
    [InlineData(2560, 720)]
    public void A_window_wider_than_the_framing_draws_the_sides_no_more_smeared_than_a_16_9_one_and_keeps_the_framed_view(int width, int height)
    {
        float Smear(Vector2 screen) => MathF.Max(
            SideSmear(Camera.Main!, screen, new Vector2(screen.X * 0.02f, screen.Y * 0.5f)),
            SideSmear(Camera.Main!, screen, new Vector2(screen.X * 0.98f, screen.Y * 0.02f)));

        float framed;
        using (var wide16 = StartAt(1280, 720)) framed = Smear(new Vector2(1280, 720));
        using var game = StartAt(width, height);
        var screen = new Vector2(width, height);
        float smear = Smear(screen);
        Assert.True(smear <= framed * 1.01f, $"the sides of a {width}x{height} window are drawn {smear:0.00} times wide, a 16:9 one's {framed:0.00}");

        // The framed view, as a 16:9 screen shows it at the distance of what the camera frames, stays in sight.
        var camera = Camera.Main!;
        var t = camera.Transform;
        Assert.True(camera.FramingDistance > 0f);
        var subject = t.Position + t.Forward * camera.FramingDistance;
        float halfHeight = camera.FramingDistance * MathF.Tan(camera.FieldOfView * 0.5f * Angles.Deg2Rad) * 0.99f;
        float halfWidth = halfHeight * 16f / 9f;
        foreach (var (x, y) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var p = camera.WorldToScreenPoint(subject + t.Right * (x * halfWidth) + t.Up * (y * halfHeight), screen);
            Assert.True(p.Z > camera.Near && p.X >= 0f && p.X <= width && p.Y >= 0f && p.Y <= height, $"the framed corner ({x}, {y}) is drawn at {p} outside {width}x{height}");
        }
    }
}
