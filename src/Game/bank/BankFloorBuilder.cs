/*
 * Turns a BankLayout into the scene objects of one bank: ground, street, floors, walls, doorways,
 * decoration, walkable surface, room gates and a spawn marker, under one root. Build is the entry,
 * and the helpers it runs share no state; they read the layout and work out what they need from
 * it. WallSegments feeds both the drawn walls and the obstacles of BuildWalkableArea, so what is
 * seen and what blocks a walker come from the same edges. The layout must list the hall as its
 * first room and the street entrance as its first door, with the street on the bank's low-Z side.
 */
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Bank;

/// <summary>Builds a bank's ground, floors, walls with their doors, and room signs from its layout.</summary>
public static class BankFloorBuilder
{
    public const float WallHeight = 2.2f;
    public const float FrontWallHeight = 0.6f;
    /// <summary>
    /// Centred on the room edge, so 0.15 stands in the room on either side. The walkable area's
    /// padding and the threshold depth are derived from it.
    /// </summary>
    public const float WallThickness = 0.3f;

    public static GameObject Build(BankLayout layout)
    {
        var root = new GameObject(layout.Name);
        var bounds = layout.Bounds;

        // The flat layers are stacked by their top faces so that none share a height: grass at
        // -0.07, road at -0.06, sidewalk at -0.03, room floors at 0.
        var ground = new GameObject("Ground", root.Transform);
        // Only where no floor or street lies over it: what they hide would still cost the renderer its pixels.
        foreach (var piece in GroundPieces(layout))
            ShapeRenderer.Add(ground, ShapeKind.Cube, Palette.Grass, new Vector3(piece.Width, 0.1f, piece.Depth),
                new Vector3(piece.Center.X, -0.12f, piece.Center.Z));
        // The sidewalk is the last 2.5 units of the street on the bank's side. StreetMarkings and
        // BuildWalkableArea use the same 2.5, so the three have to change together.
        var sidewalk = new FloorRect(layout.Street.MinX, layout.Street.MaxZ - 2.5f, layout.Street.MaxX, layout.Street.MaxZ);
        // The road stops where the sidewalk starts, rather than running on under it.
        Slab(root.Transform, "Street", layout.Street with { MaxZ = sidewalk.MinZ }, Palette.Asphalt, -0.06f);
        Slab(root.Transform, "Sidewalk", sidewalk, Palette.Sidewalk, -0.03f);
        StreetMarkings(root.Transform, layout.Street);

        var floors = new GameObject("Floors", root.Transform);
        var hall = layout.Rooms[0];
        foreach (var room in layout.Rooms)
        {
            var floor = Slab(floors.Transform, room.Name, room.Area, room.Floor, 0f);
            // A room off the hall is named over its door from the hall, where the player looks for the way in.
            if (room != hall && DoorBetween(layout, hall, room) is not null) continue;
            // Reached by the hall itself and by rooms with no door straight from the hall, whose
            // names no door sign shows.
            var label = new GameObject("Sign", floor.Transform);
            // Set through Position, since the floor it hangs from has already been moved to the
            // room's centre. The label lies 1.2 inside the high-Z edge: in a room 10 deep, 3.8
            // beyond the centre.
            label.Transform.Position = room.Area.Center + new Vector3(0, 0.1f, room.Area.Depth * 0.5f - 1.2f);
            label.AddComponent(new WorldLabel { Text = room.Name, FontSize = 16, Color = Palette.Cream, Background = Palette.Ink.WithAlpha(0.6f) });
        }

        var walls = new GameObject("Walls", root.Transform);
        foreach (var wall in WallSegments(layout))
        {
            float height = wall.IsFront ? FrontWallHeight : WallHeight;
            var seg = new GameObject("Wall", walls.Transform);
            float length = wall.To - wall.From;
            var center = wall.AlongZ
                ? new Vector3(wall.At, height / 2f, (wall.From + wall.To) / 2f)
                : new Vector3((wall.From + wall.To) / 2f, height / 2f, wall.At);
            // Half a thickness is added at both ends so that walls meeting at a corner fill it: a
            // wall from 0 to 10 is drawn from -0.15 to 10.15. At a door this reaches 0.15 into the
            // gap, where the posts cover it.
            var size = wall.AlongZ
                ? new Vector3(WallThickness, height, length + WallThickness)
                : new Vector3(length + WallThickness, height, WallThickness);
            seg.Transform.LocalPosition = center;
            // Its top is under the cap.
            ShapeRenderer.AddFading(seg, ShapeKind.Cube, Palette.Wall, size).HiddenFaces = BoxFaces.Top;
            // A darker cap reads the wall's line from above.
            ShapeRenderer.AddFading(seg, ShapeKind.Cube, Palette.WallTrim, new Vector3(size.X + 0.02f, 0.08f, size.Z + 0.02f), new Vector3(0, height / 2f, 0));
        }

        Doorways(root.Transform, layout);
        Decorate(root.Transform, layout);
        BuildWalkableArea(root.Transform, layout);
        BuildRoomGates(root.Transform, layout);

        var spawn = new GameObject("PlayerSpawn", root.Transform);
        spawn.Transform.LocalPosition = layout.PlayerSpawn;
        spawn.Transform.LocalEulerAngles = new Vector3(0, layout.PlayerSpawnYaw, 0);
        return root;
    }

    /// <summary>The grass round the bank, forty units wider and deeper than it, less the rooms' floors and the street.</summary>
    public static List<FloorRect> GroundPieces(BankLayout layout)
    {
        var b = layout.Bounds;
        // One rectangle with a margin of 20 on each side, from which the holes are cut in turn.
        // The pieces never overlap, because a cut only replaces a piece with separate parts of
        // itself.
        var pieces = new List<FloorRect> { new(b.MinX - 20f, b.MinZ - 20f, b.MaxX + 20f, b.MaxZ + 20f) };
        var next = new List<FloorRect>();
        foreach (var room in layout.Rooms) Cut(room.Area);
        Cut(layout.Street);
        return pieces;

        void Cut(FloorRect hole)
        {
            // The result goes into a second list because the first is being enumerated. The two
            // are swapped at the end, so pieces holds the latest result and the old list is
            // cleared for the next cut.
            next.Clear();
            foreach (var p in pieces)
            {
                // A hole that only touches the piece's edge counts as outside, which keeps pieces
                // of no width from arising.
                if (hole.MinX >= p.MaxX || hole.MaxX <= p.MinX || hole.MinZ >= p.MaxZ || hole.MaxZ <= p.MinZ)
                {
                    next.Add(p);
                    continue;
                }
                // Full-width strips before and behind the hole, then what is left either side of it.
                float minZ = MathF.Max(p.MinZ, hole.MinZ), maxZ = MathF.Min(p.MaxZ, hole.MaxZ);
                // A hole from 4 to 6 both ways in a piece from 0 to 10 leaves strips at Z 0 to 4
                // and 6 to 10, then sides at X 0 to 4 and 6 to 10 between them: 40 + 40 + 8 + 8,
                // the full 100 less the hole's 4.
                if (p.MinZ < minZ) next.Add(p with { MaxZ = minZ });
                if (maxZ < p.MaxZ) next.Add(p with { MinZ = maxZ });
                if (p.MinX < hole.MinX) next.Add(new FloorRect(p.MinX, minZ, hole.MinX, maxZ));
                if (hole.MaxX < p.MaxX) next.Add(new FloorRect(hole.MaxX, minZ, p.MaxX, maxZ));
            }
            (pieces, next) = (next, pieces);
        }
    }

    public static readonly Rgba Threshold = Rgba.FromHex("#C8A24A");
    /// <summary>
    /// Comes to 2.75, clear of the door posts, which end at 2.4.
    /// </summary>
    public const float DoorSignHeight = WallHeight + 0.55f;

    /// <summary>
    /// Every inner doorway reads as one from above: a threshold across the gap, a post at each side and,
    /// on a door from the hall, the name of the room it leads to over it.
    /// </summary>
    private static void Doorways(Transform parent, BankLayout layout)
    {
        var root = new GameObject("Doorways", parent);
        var hall = layout.Rooms[0];
        float frontZ = layout.Bounds.MinZ;
        foreach (var door in layout.Doors)
        {
            // The street entrance has its arch.
            if (!door.AlongZ && MathF.Abs(door.At - frontZ) < 0.01f) continue;
            float mid = (door.From + door.To) / 2f, width = door.To - door.From;
            var go = new GameObject("Doorway", root.Transform);
            go.Transform.LocalPosition = door.AlongZ ? new Vector3(door.At, 0f, mid) : new Vector3(mid, 0f, door.At);
            // The threshold is 0.8 deep against a wall of 0.3, so it shows 0.25 on either side.
            var across = door.AlongZ ? new Vector3(WallThickness + 0.5f, 0.03f, width) : new Vector3(width, 0.03f, WallThickness + 0.5f);
            ShapeRenderer.Add(go, ShapeKind.Cube, Threshold, across, new Vector3(0f, 0.015f, 0f));
            foreach (float end in new[] { door.From, door.To })
            {
                // Offsets are from the doorway's middle: a door from 4 to 6 has its posts at -1
                // and +1. At 0.42 wide they reach 0.21 into the gap, enough to hide the wall ends.
                var post = door.AlongZ ? new Vector3(0f, (WallHeight + 0.2f) / 2f, end - mid) : new Vector3(end - mid, (WallHeight + 0.2f) / 2f, 0f);
                ShapeRenderer.AddFading(go, ShapeKind.Cube, Palette.Wood, new Vector3(0.42f, WallHeight + 0.2f, 0.42f), post);
            }

            var center = go.Transform.LocalPosition;
            var forward = door.AlongZ ? Vector3.UnitX : Vector3.UnitZ;
            var a = layout.RoomAt(center + forward * 0.6f);
            var b = layout.RoomAt(center - forward * 0.6f);
            // Null when neither side is the hall, or when no room lies opposite it. Such a doorway
            // keeps its threshold and posts but gets no sign.
            var beyond = a == hall ? b : b == hall ? a : null;
            if (beyond is null) continue;
            var sign = new GameObject("DoorSign", go.Transform);
            sign.Transform.LocalPosition = new Vector3(0f, DoorSignHeight, 0f);
            sign.AddComponent(new WorldLabel { Text = beyond.Name, FontSize = 18, Color = Palette.Ink, Background = Palette.Gold });
        }
    }

    /// <summary>The door in the wall between two rooms, if any.</summary>
    public static DoorLayout? DoorBetween(BankLayout layout, RoomLayout a, RoomLayout b)
    {
        foreach (var door in layout.Doors)
        {
            // The rooms may be given in either order. A door to the outside has no room on one
            // side and so matches no pair; if several doors match, the first in the layout wins.
            var (_, _, front, back) = Sides(layout, door, 0f);
            if ((front == a && back == b) || (front == b && back == a)) return door;
        }
        return null;
    }

    /// <summary>A doorway's middle at <paramref name="height"/>, the way through it, and the rooms in front and behind.</summary>
    private static (Vector3 Center, Vector3 Forward, RoomLayout? Front, RoomLayout? Back) Sides(BankLayout layout, DoorLayout door, float height)
    {
        float mid = (door.From + door.To) / 2f;
        var forward = door.AlongZ ? Vector3.UnitX : Vector3.UnitZ;
        var center = door.AlongZ ? new Vector3(door.At, height, mid) : new Vector3(mid, height, door.At);
        // Front is the side of higher X or Z. For a door in the wall x = 10 the rooms are looked
        // up at x = 10.6 and x = 9.4, so a room must reach at least that far from the wall to be
        // found.
        return (center, forward, layout.RoomAt(center + forward * 0.6f), layout.RoomAt(center - forward * 0.6f));
    }

    /// <summary>A gate in every doorway between rooms of different kinds: leaving it sets the player's room.</summary>
    public static void BuildRoomGates(Transform parent, BankLayout layout)
    {
        var gates = new GameObject("RoomGates", parent);
        foreach (var door in layout.Doors)
        {
            var (center, forward, front, back) = Sides(layout, door, 1f);
            // Skips the street entrance, which has a room on one side only, and doors between
            // rooms of the same kind, where the player's room would not change.
            if (front is null || back is null || front.Room == back.Room) continue;
            var gate = new GameObject($"Gate {back.Name} - {front.Name}", gates.Transform);
            gate.Transform.Position = center;
            // Turning the gate to face through the door puts the door's width on its own X axis,
            // so one collider size serves walls of both directions. It also makes the gate's
            // forward side the one passed as frontRoom.
            gate.Transform.LookAt(center + forward);
            // Centred at height 1 and 2 high, the trigger stands on the floor and reaches 0.6 into
            // the room on either side.
            gate.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(door.To - door.From, 2f, 1.2f) });
            gate.AddComponent(new Zones.RoomGate { frontRoom = front.Room, backRoom = back.Room });
        }
    }

    /// <summary>Half the width a walker keeps from a wall.</summary>
    public const float WalkerRadius = 0.35f;

    /// <summary>The bank's walkable area: every room and the sidewalk, minus the walls; doors stay open.</summary>
    public static NavSurface BuildWalkableArea(Transform parent, BankLayout layout)
    {
        var go = new GameObject("WalkableArea", parent);
        var surface = go.AddComponent<NavSurface>();
        var b = layout.Bounds;
        var street = layout.Street;
        // The surface has to span the bank and the street together, and is allocated before
        // anything is marked on it.
        surface.Allocate(MathF.Min(b.MinX, street.MinX), MathF.Min(b.MinZ, street.MinZ), MathF.Max(b.MaxX, street.MaxX), MathF.Max(b.MaxZ, street.MaxZ));
        foreach (var room in layout.Rooms) surface.AddWalkable(room.Area.MinX, room.Area.MinZ, room.Area.MaxX, room.Area.MaxZ);
        surface.AddWalkable(street.MinX, street.MaxZ - 2.5f, street.MaxX, street.MaxZ);
        // Comes to 0.15 + 0.35 = 0.5. It is also added at the wall ends, so a door loses 0.5 at
        // each side: one 2 wide leaves 1 to walk through, and one of 1 or less would be closed.
        float pad = WallThickness / 2f + WalkerRadius;
        foreach (var wall in WallSegments(layout))
        {
            if (wall.AlongZ) surface.AddObstacle(wall.At - pad, wall.From - pad, wall.At + pad, wall.To + pad);
            else surface.AddObstacle(wall.From - pad, wall.At - pad, wall.To + pad, wall.At + pad);
        }
        // The outer edge of the sidewalk is the kerb.
        surface.AddObstacle(street.MinX, street.MaxZ - 2.5f, street.MaxX, street.MaxZ - 2.5f + WalkerRadius);
        return surface;
    }

    /// <summary>
    /// Lays a 0.1 thick slab whose upper face is at height top, which is why its centre sits 0.05
    /// lower. The object stands at the area's centre, so children placed locally count from there.
    /// </summary>
    private static GameObject Slab(Transform parent, string name, FloorRect area, Rgba color, float top)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(area.Center.X, top - 0.05f, area.Center.Z);
        ShapeRenderer.Add(go, ShapeKind.Cube, color, new Vector3(area.Width, 0.1f, area.Depth));
        return go;
    }

    private static void StreetMarkings(Transform parent, FloorRect street)
    {
        // The middle of the road without the sidewalk: a street from -20 to -8 has its road end at
        // -10.5 and its dashes at -15.25.
        float z = (street.MinZ + street.MaxZ - 2.5f) / 2f;
        for (float x = street.MinX + 2; x < street.MaxX - 2; x += 5)
        {
            var dash = new GameObject("Marking", parent);
            dash.Transform.LocalPosition = new Vector3(x, -0.005f, z);
            ShapeRenderer.Add(dash, ShapeKind.Cube, Palette.Cream, new Vector3(2.2f, 0.02f, 0.25f));
        }
    }

    /// <summary>
    /// Adds visuals only; BuildWalkableArea does not take them into account.
    /// </summary>
    private static void Decorate(Transform parent, BankLayout layout)
    {
        var decor = new GameObject("Decor", parent);
        var hall = layout.Rooms[0].Area;
        // From and To are used as X positions below, so the first door must lie in a wall that
        // runs along X, the hall's front.
        var entrance = layout.Doors[0];

        // Entrance: two columns, a rug and the bank's sign.
        foreach (float x in new[] { entrance.From - 0.6f, entrance.To + 0.6f })
        {
            var col = new GameObject("Column", decor.Transform);
            col.Transform.LocalPosition = new Vector3(x, 1.5f, hall.MinZ - 0.6f);
            ShapeRenderer.AddFading(col, ShapeKind.Cylinder, Palette.Column, new Vector3(0.7f, 3f, 0.7f));
            ShapeRenderer.AddFading(col, ShapeKind.Cube, Palette.WallTrim, new Vector3(0.9f, 0.2f, 0.9f), new Vector3(0, 1.5f, 0));
        }
        var rug = new GameObject("Rug", decor.Transform);
        // At 6 deep and centred 3 inside, the rug starts exactly at the hall's front edge.
        rug.Transform.LocalPosition = new Vector3((entrance.From + entrance.To) / 2f, 0.01f, hall.MinZ + 3f);
        ShapeRenderer.Add(rug, ShapeKind.Cube, Palette.Rug, new Vector3(entrance.To - entrance.From, 0.02f, 6f));
        var sign = new GameObject("BankSign", decor.Transform);
        sign.Transform.LocalPosition = new Vector3((entrance.From + entrance.To) / 2f, 3.4f, hall.MinZ - 0.6f);
        // The extra 2.2 makes the board just wider than the two column caps, which span the door's
        // width plus 2.1.
        ShapeRenderer.AddFading(sign, ShapeKind.Cube, Palette.Ink, new Vector3(entrance.To - entrance.From + 2.2f, 0.9f, 0.25f));
        sign.AddComponent(new WorldLabel { Text = "BANK", FontSize = 26, Color = Palette.Gold, Background = Rgba.Clear });

        // Plants in the hall's corners.
        foreach (var (x, z) in new[] { (hall.MinX + 1, hall.MinZ + 1), (hall.MaxX - 1, hall.MinZ + 1), (hall.MinX + 1, hall.MaxZ - 1), (hall.MaxX - 1, hall.MaxZ - 1) })
        {
            var plant = new GameObject("Plant", decor.Transform);
            plant.Transform.LocalPosition = new Vector3(x, 0, z);
            ShapeRenderer.AddFading(plant, ShapeKind.Cylinder, Palette.Pot, new Vector3(0.6f, 0.6f, 0.6f), new Vector3(0, 0.3f, 0));
            ShapeRenderer.AddFading(plant, ShapeKind.Sphere, Palette.Leaf, new Vector3(1f, 1.2f, 1f), new Vector3(0, 1.1f, 0));
        }

        // Street trees along the sidewalk.
        for (float x = layout.Street.MinX + 3; x < layout.Street.MaxX; x += 8)
        {
            // Keeps trees from standing in front of the entrance or within 3 units of its sides.
            if (x > entrance.From - 3 && x < entrance.To + 3) continue;
            var tree = new GameObject("Tree", decor.Transform);
            tree.Transform.LocalPosition = new Vector3(x, 0, layout.Street.MaxZ - 1.2f);
            ShapeRenderer.AddFading(tree, ShapeKind.Cylinder, Palette.Pot, new Vector3(0.3f, 1.6f, 0.3f), new Vector3(0, 0.8f, 0));
            ShapeRenderer.AddFading(tree, ShapeKind.Sphere, Palette.Leaf, new Vector3(1.8f, 1.8f, 1.8f), new Vector3(0, 2.2f, 0));
        }
    }

    /// <summary>A wall on the line x = At (AlongZ) or z = At, from From to To.</summary>
    public readonly record struct WallSegment(bool AlongZ, float At, float From, float To, bool IsFront);

    /// <summary>Every room edge, shared edges merged, with the doors cut out.</summary>
    public static List<WallSegment> WallSegments(BankLayout layout)
    {
        // Edges are grouped by their exact coordinate. Two rooms share one wall only if both give
        // the same value; a slight difference would yield two walls, one over the other.
        var lines = new Dictionary<(bool, float), List<(float From, float To)>>();
        void AddEdge(bool alongZ, float at, float from, float to)
        {
            if (!lines.TryGetValue((alongZ, at), out var list)) lines[(alongZ, at)] = list = new();
            list.Add((MathF.Min(from, to), MathF.Max(from, to)));
        }
        foreach (var room in layout.Rooms)
        {
            var a = room.Area;
            AddEdge(false, a.MinZ, a.MinX, a.MaxX);
            AddEdge(false, a.MaxZ, a.MinX, a.MaxX);
            AddEdge(true, a.MinX, a.MinZ, a.MaxZ);
            AddEdge(true, a.MaxX, a.MinZ, a.MaxZ);
        }

        float frontZ = layout.Bounds.MinZ;
        var result = new List<WallSegment>();
        // Sorted so that the segments come out in the same order for the same layout, whatever
        // order the dictionary gives.
        foreach (var ((alongZ, at), spans) in lines.OrderBy(l => l.Key.Item1).ThenBy(l => l.Key.Item2))
        {
            // Merging comes before cutting, so a door opens the wall of both rooms at once. Edges
            // 0 to 20 and 5 to 15 merge to 0 to 20, and a door from 8 to 10 leaves 0 to 8 and 10
            // to 20.
            var merged = Merge(spans);
            foreach (var door in layout.Doors)
                if (door.AlongZ == alongZ && MathF.Abs(door.At - at) < 0.01f)
                    merged = Cut(merged, door.From, door.To);
            bool front = !alongZ && MathF.Abs(at - frontZ) < 0.01f;
            // Remnants of 0.05 or less are dropped; with the thickness added at their ends they
            // would show as stubs up to 0.35 long.
            foreach (var (from, to) in merged)
                if (to - from > 0.05f) result.Add(new WallSegment(alongZ, at, from, to, front));
        }
        return result;
    }

    /// <summary>
    /// Joins spans that overlap or lie within 0.01 of each other. It sorts the caller's list in
    /// place, and needs that order because a span is compared only with the last merged one.
    /// </summary>
    private static List<(float From, float To)> Merge(List<(float From, float To)> spans)
    {
        spans.Sort((x, y) => x.From.CompareTo(y.From));
        var merged = new List<(float From, float To)>();
        foreach (var s in spans)
        {
            if (merged.Count > 0 && s.From <= merged[^1].To + 0.01f)
                merged[^1] = (merged[^1].From, MathF.Max(merged[^1].To, s.To));
            else merged.Add(s);
        }
        return merged;
    }

    /// <summary>
    /// Removes one stretch from the spans. A span it misses or only touches is kept whole, one it
    /// falls inside becomes two, and one it covers disappears.
    /// </summary>
    private static List<(float From, float To)> Cut(List<(float From, float To)> spans, float from, float to)
    {
        var result = new List<(float From, float To)>();
        foreach (var s in spans)
        {
            if (to <= s.From || from >= s.To) { result.Add(s); continue; }
            if (from > s.From) result.Add((s.From, from));
            if (to < s.To) result.Add((to, s.To));
        }
        return result;
    }
}
