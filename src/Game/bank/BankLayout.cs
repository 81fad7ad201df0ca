/*
 * Describes each bank as plain data: named room rectangles, door openings, a street strip, and the
 * player's spawn and facing. World x runs across the bank, z runs from the street towards the back
 * rooms, and floor height is ignored. Three fixed layouts hold the numbers, while the lookups
 * derive the overall extent and the room under a point from the room list. The reveal builder
 * reads the same data, taking its camera stops from the street, the named rooms and the spawn, so
 * moving a room also moves its stop.
 */
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Bank;

/// <summary>A rectangle of floor on the x/z plane.</summary>
public readonly record struct FloorRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    /// <summary>
    /// Midpoint at floor height, with y set to 0; the first bank's vault, x 10 to 18 and z 0 to 10,
    /// gives (14, 0, 5).
    /// </summary>
    public Vector3 Center => new((MinX + MaxX) / 2f, 0f, (MinZ + MaxZ) / 2f);
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;

    /// <summary>
    /// All four edges count as inside, so a point on a wall shared by two rooms is in both. Height
    /// is not tested.
    /// </summary>
    public bool Contains(Vector3 p) => p.X >= MinX && p.X <= MaxX && p.Z >= MinZ && p.Z <= MaxZ;
}

/// <summary>
/// The name is also a lookup key: the reveal builder finds its stops by exact name and throws if
/// one is missing, so a rename here must be matched there.
/// </summary>
public sealed record RoomLayout(string Name, RoomType Room, FloorRect Area, Rgba Floor);

/// <summary>An opening in a wall: on the line x = <see cref="At"/> (vertical) or z = <see cref="At"/>, from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed record DoorLayout(bool AlongZ, float At, float From, float To);

/// <summary>Where a bank's rooms, doors and spawn sit; the bank scenes are built from it.</summary>
public sealed record BankLayout(
    string Name,
    IReadOnlyList<RoomLayout> Rooms,
    IReadOnlyList<DoorLayout> Doors,
    FloorRect Street,
    Vector3 PlayerSpawn,
    float PlayerSpawnYaw)
{
    /// <summary>
    /// Recomputed from the rooms on each read and leaves the street out; the first bank gives x -18
    /// to 18 and z -8 to 22.
    /// </summary>
    public FloorRect Bounds
    {
        get
        {
            // The extremes start reversed so the first room replaces them all. With no rooms they
            // stay reversed, giving a rectangle that contains no point.
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            foreach (var r in Rooms)
            {
                minX = MathF.Min(minX, r.Area.MinX); minZ = MathF.Min(minZ, r.Area.MinZ);
                maxX = MathF.Max(maxX, r.Area.MaxX); maxZ = MathF.Max(maxZ, r.Area.MaxZ);
            }
            return new FloorRect(minX, minZ, maxX, maxZ);
        }
    }

    /// <summary>
    /// The first match in list order wins, so on a shared edge the earlier room is returned: (10,
    /// 0, 5) in the first bank is the hall, not the vault. A point outside the rooms, such as the
    /// middle of the street, gives null.
    /// </summary>
    public RoomLayout? RoomAt(Vector3 p)
    {
        foreach (var r in Rooms) if (r.Area.Contains(p)) return r;
        return null;
    }
}

/// <summary>The floors of the three banks.</summary>
public static class BankLayouts
{
    /// <summary>
    /// Neighbouring rooms repeat the same edge coordinate, and a door's position must equal that
    /// edge, with its span inside the stretch both rooms share. Moving a wall therefore means
    /// changing both rooms and the doors on it.
    /// </summary>
    public static readonly BankLayout Bank1 = new(
        "First Bank",
        [
            new("Bank Hall", RoomType.Bank, new(-10, -8, 10, 10), Palette.Marble),
            new("Vault", RoomType.Bank, new(10, 0, 18, 10), Palette.Steel),
            new("Staff Room", RoomType.Bank, new(10, -8, 18, 0), Palette.Wood),
            new("Private Bank", RoomType.PrivateBank, new(-18, 2, -10, 10), Palette.VipCarpet),
            new("Call Center", RoomType.CallCenter, new(-18, -8, -10, 2), Palette.CallCarpet),
            new("Gold Mine", RoomType.Mine, new(-4, 10, 18, 22), Palette.Rock),
            new("Mafia Room", RoomType.Mafia, new(-18, 10, -4, 22), Palette.MafiaFloor),
        ],
        [
            new(AlongZ: false, At: -8, From: -2.5f, To: 2.5f),  // street entrance
            new(AlongZ: true, At: 10, From: 3, To: 6),          // hall - vault
            new(AlongZ: true, At: 10, From: -5.5f, To: -2.5f),  // hall - staff room
            new(AlongZ: false, At: 0, From: 13, To: 15),        // staff room - vault
            new(AlongZ: true, At: -10, From: 4, To: 7),         // hall - private bank
            new(AlongZ: true, At: -10, From: -5.5f, To: -2.5f), // hall - call center
            new(AlongZ: false, At: 10, From: 3, To: 6),         // hall - gold mine
            new(AlongZ: false, At: 10, From: -8.5f, To: -5.5f), // hall - mafia escalator
        ],
        Street: new(-24, -16, 24, -8),
        // Off the first ticket machine's queue, a few steps from its seat.
        PlayerSpawn: new Vector3(-1.5f, 0, -6f),
        PlayerSpawnYaw: 0);

    /// <summary>
    /// Door arguments follow the order AlongZ, At, From, To: (true, 12, 5, 8) opens the wall x = 12
    /// from z 5 to 8, between hall and vault. Unlike the first bank, there is no door between staff
    /// room and vault.
    /// </summary>
    public static readonly BankLayout Bank2 = new(
        "Second Bank",
        [
            new("Bank Hall", RoomType.Bank, new(-12, -8, 12, 12), Palette.Marble),
            new("Vault", RoomType.Bank, new(12, 2, 20, 12), Palette.Steel),
            new("Staff Room", RoomType.Bank, new(12, -8, 20, 2), Palette.Wood),
            new("Private Bank", RoomType.PrivateBank, new(-20, 2, -12, 12), Palette.VipCarpet),
            new("Call Center", RoomType.CallCenter, new(-20, -8, -12, 2), Palette.CallCarpet),
            new("Gold Mine", RoomType.Mine, new(-4, 12, 20, 24), Palette.Rock),
            new("Mafia Room", RoomType.Mafia, new(-20, 12, -4, 24), Palette.MafiaFloor),
        ],
        [
            new(false, -8, -2.5f, 2.5f),
            new(true, 12, 5, 8),
            new(true, 12, -5.5f, -2.5f),
            new(true, -12, 5, 8),
            new(true, -12, -5.5f, -2.5f),
            new(false, 12, 4, 7),
            new(false, 12, -9.5f, -6.5f),
        ],
        Street: new(-26, -16, 26, -8),
        PlayerSpawn: new Vector3(0, 0, -5),
        PlayerSpawnYaw: 0);

    public static readonly BankLayout Bank3 = new(
        "Third Bank",
        [
            new("Bank Hall", RoomType.Bank, new(-14, -8, 14, 14), Palette.Marble),
            new("Vault", RoomType.Bank, new(14, 4, 22, 14), Palette.Steel),
            new("Staff Room", RoomType.Bank, new(14, -8, 22, 4), Palette.Wood),
            new("Private Bank", RoomType.PrivateBank, new(-22, 4, -14, 14), Palette.VipCarpet),
            new("Call Center", RoomType.CallCenter, new(-22, -8, -14, 4), Palette.CallCarpet),
            new("Gold Mine", RoomType.Mine, new(-4, 14, 22, 26), Palette.Rock),
            new("Mafia Room", RoomType.Mafia, new(-22, 14, -4, 26), Palette.MafiaFloor),
        ],
        [
            new(false, -8, -3f, 3f),
            new(true, 14, 7, 10),
            new(true, 14, -5.5f, -2.5f),
            new(true, -14, 7, 10),
            new(true, -14, -5.5f, -2.5f),
            new(false, 14, 5, 8),
            new(false, 14, -11.5f, -8.5f),
        ],
        Street: new(-28, -16, 28, -8),
        PlayerSpawn: new Vector3(0, 0, -5),
        PlayerSpawnYaw: 0);
}
