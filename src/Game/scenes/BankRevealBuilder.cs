using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Player;

namespace Drovane.Game.Scenes;

/// <summary>A bank's first-entry reveal: a sweep from the street over the hall through the back rooms to the player's spot.</summary>
public static class BankRevealBuilder
{
    /// <summary>World units a second the followed point travels at on average.</summary>
    public const float Speed = 9f;

    public static BankRevealer Build(BankLayout layout)
    {
        var root = new GameObject("BankRevealer");
        var path = RevealPath(layout);
        var rider = new GameObject("RevealPath", path.PositionAt(0f), root.Transform);
        var animator = rider.AddComponent(new SplineAnimator { Path = path, Duration = path.Length / Speed, Ease = Ease.InOutSine });
        return root.AddComponent(new BankRevealer { revealPathAnimator = animator });
    }

    /// <summary>Street, hall, vault, gold mine, mafia room, private bank, then the player's spawn, where the gameplay framing takes over.</summary>
    public static SplinePath RevealPath(BankLayout layout) => new(
    [
        new Vector3(0f, 0f, layout.Street.Center.Z),
        Room(layout, "Bank Hall"),
        Room(layout, "Vault"),
        Room(layout, "Gold Mine"),
        Room(layout, "Mafia Room"),
        Room(layout, "Private Bank"),
        layout.PlayerSpawn,
    ]);

    private static Vector3 Room(BankLayout layout, string name) => layout.Rooms.First(r => r.Name == name).Area.Center;
}
