using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>A bank's first-entry reveal: a sweep from the street over the hall through the back rooms to the player's spot.</summary>
public static class BankRevealBuilder
{
    /// <summary>World units a second the followed point travels at on average.</summary>
    public const float Speed = 9f;

    /// <summary>Over the letterbox and the HUD, which the reveal hides.</summary>
    public const int CaptionSortOrder = 45;

    public const string SkipHint = "Click or press any key to skip";

    public static readonly Rgba CaptionBack = Rgba.FromHex("#15161A").WithAlpha(0.78f);

    public static BankRevealer Build(BankLayout layout)
    {
        var root = new GameObject("BankRevealer");
        var path = RevealPath(layout);
        var rider = new GameObject("RevealPath", path.PositionAt(0f), root.Transform);
        var animator = rider.AddComponent(new SplineAnimator { Path = path, Duration = path.Length / Speed, Ease = Ease.InOutSine });
        var (caption, title, line) = Caption(layout);
        return root.AddComponent(new BankRevealer
        {
            revealPathAnimator = animator,
            caption = caption,
            captionTitle = title,
            captionLine = line,
            stops = Stops(layout),
        });
    }

    /// <summary>Street, hall, vault, gold mine, mafia room, private bank, then the player's spawn, where the gameplay framing takes over.</summary>
    public static SplinePath RevealPath(BankLayout layout) => new(Stops(layout).Select(s => s.position).ToList());

    /// <summary>Where the path passes and what the caption says there.</summary>
    public static List<RevealStop> Stops(BankLayout layout) =>
    [
        new(new Vector3(0f, 0f, layout.Street.Center.Z), "The street: customers come in here"),
        Room(layout, "Bank Hall", "The hall: serve customers, buy machines on the blue pads"),
        Room(layout, "Vault", "The vault: carry the notes here"),
        Room(layout, "Gold Mine", "The gold mine: break rocks for gold"),
        Room(layout, "Mafia Room", "The mafia room: still closed"),
        Room(layout, "Private Bank", "The private bank: still closed"),
        new(layout.PlayerSpawn, "Your banker: walk with the mouse or W A S D"),
    ];

    private static RevealStop Room(BankLayout layout, string name, string text) => new(layout.Rooms.First(r => r.Name == name).Area.Center, text);

    /// <summary>A band at the bottom of the screen: the bank's name, what the camera passes, and how to skip.</summary>
    private static (GameObject Root, UIText Title, UIText Line) Caption(BankLayout layout)
    {
        var canvas = UiBuild.Canvas("RevealCaption", CaptionSortOrder);
        canvas.SetActive(false);
        var panel = UiBuild.Rect("Panel", canvas.Transform, UiBuild.Bottom, new Vector2(0f, 24f), new Vector2(760f, 118f), UiBuild.Bottom);
        UiBuild.Image(panel, CaptionBack, cornerRadius: 14f);
        var title = UiBuild.Text(UiBuild.Rect("Title", panel.Transform, UiBuild.Top, new Vector2(0f, -10f), new Vector2(720f, 36f), UiBuild.Top),
            layout.Name, 30f, Palette.Gold);
        var line = UiBuild.Text(UiBuild.Rect("Line", panel.Transform, UiBuild.Center, new Vector2(0f, -6f), new Vector2(720f, 30f)),
            "", 22f, Palette.Cream);
        UiBuild.Text(UiBuild.Rect("Skip", panel.Transform, UiBuild.Bottom, new Vector2(0f, 8f), new Vector2(720f, 22f), UiBuild.Bottom),
            SkipHint, 16f, Palette.Cream.WithAlpha(0.7f));
        return (canvas, title, line);
    }
}
