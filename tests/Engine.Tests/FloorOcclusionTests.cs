using System.Numerics;
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

public class FloorOcclusionTests
{
    /// <summary>Whether the side of the slab (a 20 x 18 floor, 0.1 thick) the face names is hidden.</summary>
    private static bool Hides(FloorOcclusion floors, BoxFaces face, Vector3 min, Vector3 max) =>
        (floors.HiddenSides(min, max, Eye) & face) != 0;

    // A 20 x 18 floor with its top at y = 0, seen from an eye high in front of it as the bank's camera sits.
    private static readonly GroundRect Floor = new(-10f, -8f, 10f, 10f);
    private static readonly Vector3 Eye = new(0f, 16f, -18f);

    /// <summary>Whether the segment from the eye to the floor point passes through the box.</summary>
    private static bool RayHits(Vector3 eye, Vector3 point, Vector3 min, Vector3 max)
    {
        var d = point - eye;
        float enter = 0f, leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = eye[axis], v = d[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) / v, t2 = (hi - o) / v;
            enter = MathF.Max(enter, MathF.Min(t1, t2));
            leave = MathF.Min(leave, MathF.Max(t1, t2));
        }
        return enter <= leave;
    }

    private static IEnumerable<Vector3> Samples(GroundRect r, float top, int n = 24)
    {
        for (int i = 0; i <= n; i++)
            for (int j = 0; j <= n; j++)
                yield return new Vector3(r.MinX + r.Width * i / n, top, r.MinZ + r.Depth * j / n);
    }

    public static TheoryData<string, Vector3, Vector3, Vector3> Boxes => new()
    {
        // A wall across the view, the eye in front of its middle: hides a strip behind it.
        { "wall ahead", new(-6f, 0f, 2f), new(6f, 2.2f, 2.3f), Eye },
        // The same wall well to one side: the strip behind it slants away from the eye.
        { "wall aside", new(4f, 0f, 2f), new(9f, 2.2f, 2.3f), Eye },
        // A wall along z, beside the eye's line.
        { "wall along z", new(-7.15f, 0f, -6f), new(-6.85f, 2.2f, 9f), Eye },
        // A cap raised off the floor, like the trim on a wall.
        { "raised cap", new(-6f, 2.16f, 1.99f), new(6f, 2.24f, 2.31f), Eye },
        // A flat rug lying on the floor: hides its own footprint.
        { "rug", new(-2.5f, 0f, -8f), new(2.5f, 0.02f, -2f), Eye },
        // An eye behind the wall looking back.
        { "eye behind", new(-6f, 0f, 2f), new(6f, 2.2f, 2.3f), new Vector3(3f, 9f, 20f) },
        // A wall almost as high as the eye hides far more.
        { "tall wall", new(-6f, 0f, 2f), new(6f, 12f, 2.3f), Eye },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Every_point_of_the_hidden_rectangle_is_behind_the_box(string name, Vector3 min, Vector3 max, Vector3 eye)
    {
        var hidden = FloorOcclusion.Hidden(min, max, 0f, eye);
        Assert.False(hidden.IsEmpty, name);
        foreach (var p in Samples(hidden, 0f))
            Assert.True(RayHits(eye, p, min, max), $"{name}: {p} is not hidden");
        // Not merely the footprint: a box that stands up hides floor beyond its foot as well.
        if (max.Y > 1f) Assert.True(hidden.Area > (max.X - min.X) * (max.Z - min.Z) * 1.2f, name);
    }

    [Theory]
    [InlineData(-0.05f, 2.2f)]   // sunk into the floor: its foot is not on top of the floor
    [InlineData(0f, 16f)]        // as high as the eye
    [InlineData(0f, 20f)]        // above the eye
    public void A_box_that_does_not_stand_between_the_floor_and_the_eye_hides_nothing(float bottom, float top)
    {
        Assert.True(FloorOcclusion.Hidden(new Vector3(-6f, bottom, 2f), new Vector3(6f, top, 2.3f), 0f, Eye).IsEmpty);
    }

    [Fact]
    public void The_pieces_cover_every_point_no_box_hides_and_leave_out_what_a_wall_hides()
    {
        var floors = new FloorOcclusion();
        var boxes = new (Vector3 Min, Vector3 Max)[]
        {
            (new(-10.15f, 0f, 9.85f), new(10.15f, 2.2f, 10.15f)),  // back wall
            (new(-10.15f, 0f, -8f), new(-9.85f, 2.2f, 10f)),       // side wall
            (new(-2.5f, 0f, -8f), new(2.5f, 0.02f, -2f)),         // rug
            (new(4f, 0f, 3f), new(5.5f, 1.6f, 4f)),               // a machine
        };
        foreach (var (min, max) in boxes) floors.AddOccluder(min, max);
        var pieces = new List<GroundRect>();

        Assert.True(floors.Cut(Floor, 0f, Eye, 30f, pieces));
        Assert.InRange(pieces.Count, 2, FloorOcclusion.MaxPieces);
        foreach (var piece in pieces) Assert.Equal(piece, piece.Intersect(Floor));
        float drawn = pieces.Sum(p => p.Area);
        // The walls hide only what lies beyond this floor; the rug and the machine hide some of it.
        Assert.True(drawn < Floor.Area - 28f, $"{drawn} of {Floor.Area} drawn");

        foreach (var p in Samples(Floor, 0f, 60))
        {
            bool covered = pieces.Any(r => r.Contains(p.X, p.Z));
            bool hidden = boxes.Any(b => RayHits(Eye, p, b.Min, b.Max));
            Assert.True(covered || hidden, $"{p} is neither drawn nor hidden");
        }
    }

    [Fact]
    public void Pieces_overlap_where_they_meet_so_no_pixel_falls_between_them()
    {
        var floors = new FloorOcclusion();
        floors.AddOccluder(new Vector3(-2.5f, 0f, -2f), new Vector3(2.5f, 0.02f, 4f));
        var pieces = new List<GroundRect>();
        Assert.True(floors.Cut(Floor, 0f, Eye, 30f, pieces));
        // Every point of a seam lies inside two pieces, not on the edge of both.
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
            {
                var o = pieces[i].Intersect(pieces[j]);
                if (o.Width >= -1e-6f && o.Depth >= -1e-6f)
                    Assert.True(MathF.Min(o.Width, o.Depth) >= FloorOcclusion.Overlap, $"{pieces[i]} meets {pieces[j]} edge to edge");
            }
    }

    [Theory]
    [InlineData(30f, false)]   // a small box in the middle of a big floor: the seams round it cost more than it hides
    [InlineData(400f, true)]   // seen up close the same box hides enough pixels to be worth it
    public void A_hole_is_cut_only_where_it_saves_more_than_its_seams_cost(float pixelsPerUnit, bool cut)
    {
        var floors = new FloorOcclusion();
        floors.AddOccluder(new Vector3(0f, 0f, 0f), new Vector3(0.6f, 0.5f, 0.6f));
        var pieces = new List<GroundRect>();
        Assert.Equal(cut, floors.Cut(Floor, 0f, Eye, pixelsPerUnit, pieces));
        Assert.Equal(cut, pieces.Count > 0);
    }

    [Fact]
    public void An_eye_below_the_slab_sees_no_hidden_top()
    {
        var floors = new FloorOcclusion();
        floors.AddOccluder(new Vector3(-6f, 0f, 2f), new Vector3(6f, 2.2f, 2.3f));
        Assert.False(floors.Cut(Floor, 0f, new Vector3(0f, -3f, -18f), 30f, new List<GroundRect>()));
    }

    [Theory]
    [InlineData(0f, 0.6f, -8.15f, true)]     // a low wall standing on the edge
    [InlineData(-0.05f, 0.6f, -8.15f, false)] // a wall sunk into the floor is not above what it would hide
    [InlineData(0f, 0.6f, -7.95f, false)]    // a wall standing just behind the edge
    public void A_side_of_the_slab_is_hidden_only_behind_boxes_standing_on_it(float bottom, float top, float front, bool hidden)
    {
        var floors = new FloorOcclusion();
        floors.AddOccluder(new Vector3(-10.15f, bottom, front), new Vector3(10.15f, top, front + 0.3f));
        Assert.Equal(hidden, Hides(floors, BoxFaces.Back, new(-10f, -0.1f, -8f), new(10f, 0f, 10f)));
    }

    [Theory]
    [InlineData(0.4f, true)]    // two walls meet in the middle: together they hide the edge
    [InlineData(-0.3f, false)]  // a doorway's gap between them shows the edge
    public void Boxes_hide_a_side_together_only_where_they_leave_no_gap(float leftEnd, bool hidden)
    {
        var floors = new FloorOcclusion();
        floors.AddOccluder(new Vector3(-10.15f, 0f, -8.15f), new Vector3(leftEnd, 0.6f, -7.85f));
        floors.AddOccluder(new Vector3(0.3f, 0f, -8.15f), new Vector3(10.15f, 0.6f, -7.85f));
        Assert.Equal(hidden, Hides(floors, BoxFaces.Back, new(-10f, -0.1f, -8f), new(10f, 0f, 10f)));
        // Every point of the edge the verdict covers is behind one of the walls.
        if (!hidden) return;
        for (float x = -10f; x <= 10f; x += 0.05f)
            foreach (float y in new[] { -0.1f, 0f })
                Assert.True(RayHits(Eye, new Vector3(x, y, -8f), new(-10.15f, 0f, -8.15f), new(leftEnd, 0.6f, -7.85f))
                    || RayHits(Eye, new Vector3(x, y, -8f), new(0.3f, 0f, -8.15f), new(10.15f, 0.6f, -7.85f)), $"{x}, {y} shows");
    }

    [Fact]
    public void A_side_under_a_wall_seen_along_it_is_hidden_by_the_wall_foot()
    {
        // The hall's side wall seen from the middle of the room, and the next room's floor edge under its foot.
        var wall = (Min: new Vector3(-10.15f, 0f, -8.15f), Max: new Vector3(-9.85f, 2.2f, -5.35f));
        var floors = new FloorOcclusion();
        floors.AddOccluder(wall.Min, wall.Max);
        Assert.True(Hides(floors, BoxFaces.Right, new(-18f, -0.1f, -8f), new(-10f, 0f, -5.5f)));
        for (float z = -8f; z <= -5.5f; z += 0.05f)
            foreach (float y in new[] { -0.1f, 0f })
                Assert.True(RayHits(Eye, new Vector3(-10f, y, z), wall.Min, wall.Max), $"{z}, {y} shows");
        // Past the wall's end the edge shows.
        Assert.False(Hides(floors, BoxFaces.Right, new(-18f, -0.1f, -8f), new(-10f, 0f, -4f)));
    }

    [Theory]
    [InlineData(-1, true)]   // the room's front edge, the hall's floor in front of it
    [InlineData(1, false)]   // the hall's own back edge, facing the room: the hall does not hide it
    public void A_side_against_the_next_floor_is_hidden_by_that_floor_only_on_the_side_it_faces(int outward, bool hidden)
    {
        // The hall's floor, z up to 10, and a room's floor behind it from z = 10 on; the eye in front of both.
        var floors = new FloorOcclusion();
        var hall = (Min: new Vector3(-10f, -0.1f, -8f), Max: new Vector3(10f, 0f, 10f));
        var room = (Min: new Vector3(-4f, -0.1f, 10f), Max: new Vector3(10f, 0f, 22f));
        floors.AddOccluder(hall.Min, hall.Max);
        floors.AddOccluder(room.Min, room.Max);
        // Facing -z it is the room's edge; facing +z, the hall's.
        Assert.Equal(hidden, outward < 0 ? Hides(floors, BoxFaces.Back, room.Min with { X = -4f }, room.Max) : Hides(floors, BoxFaces.Front, hall.Min with { X = -4f }, hall.Max));
        if (!hidden) return;
        for (float x = -4f; x <= 10f; x += 0.1f)
            Assert.True(RayHits(Eye, new Vector3(x, -0.05f, 10f), hall.Min, hall.Max - new Vector3(0f, 0f, 0.001f)), $"{x} shows");
    }

    public static TheoryData<string, Matrix4x4, bool, Vector3, Vector3> Placements => new()
    {
        { "scaled and moved", Matrix4x4.CreateScale(2f, 0.1f, 4f) * Matrix4x4.CreateTranslation(1f, -0.05f, 3f), true, new(0f, -0.1f, 1f), new(2f, 0f, 5f) },
        { "quarter turn", Matrix4x4.CreateScale(2f, 1f, 4f) * Matrix4x4.CreateRotationY(MathF.PI / 2f), true, new(-2f, -0.5f, -1f), new(2f, 0.5f, 1f) },
        { "turned 30 degrees", Matrix4x4.CreateScale(2f, 1f, 4f) * Matrix4x4.CreateRotationY(MathF.PI / 6f), false, default, default },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Only_a_box_that_stays_axis_aligned_has_bounds_to_hide_with(string name, Matrix4x4 m, bool aligned, Vector3 min, Vector3 max)
    {
        Assert.Equal(aligned, FloorOcclusion.TryAxisAligned(m, out var lo, out var hi));
        if (!aligned) return;
        Assert.True(Vector3.Distance(min, lo) < 1e-4f && Vector3.Distance(max, hi) < 1e-4f, $"{name}: {lo} {hi}");
    }

    /// <summary>The sight line through a screen pixel, found the way the renderer finds it: by undoing the projection.</summary>
    private static SightLine Through(Camera camera, Vector2 screen, float x, float y)
    {
        float aspect = Camera.AspectOf(screen);
        Matrix4x4.Invert(camera.ViewMatrix(aspect) * camera.ProjectionMatrix(aspect), out var unproject);
        float nx = 2f * x / screen.X - 1f, ny = 1f - 2f * y / screen.Y;
        var near = Vector4.Transform(new Vector4(nx, ny, 0f, 1f), unproject);
        var far = Vector4.Transform(new Vector4(nx, ny, 1f, 1f), unproject);
        var from = new Vector3(near.X, near.Y, near.Z) / near.W;
        return new SightLine(from, new Vector3(far.X, far.Y, far.Z) / far.W - from);
    }

    public static TheoryData<string, float, float, float, float, float> Covers => new()
    {
        // A row of buttons along the bottom of the screen, a card in a corner, a bar along the top, a panel
        // half off the floor at the top, and a camera turned to one side.
        { "bottom row", 320f, 575f, 780f, 115f, 0f },
        { "corner card", 22f, 602f, 300f, 100f, 0f },
        { "top bar", 330f, 10f, 620f, 60f, 0f },
        { "turned camera", 400f, 400f, 300f, 200f, 20f },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void Every_point_left_out_under_a_cover_is_seen_through_it(string name, float x, float y, float width, float height, float yaw)
    {
        using var t = TestWorld.Create();
        var go = new GameObject("Camera");
        go.Transform.Position = new Vector3(0f, 16f, -18f);
        go.Transform.LookAt(new Vector3(0f, 0f, 2f));
        go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0f, 0f) * go.Transform.Rotation;
        var camera = go.AddComponent(new Camera { FieldOfView = 45f });
        var screen = new Vector2(1280f, 720f);
        var hole = FloorOcclusion.UnderCover(Through(camera, screen, x, y), Through(camera, screen, x + width, y),
            Through(camera, screen, x + width, y + height), Through(camera, screen, x, y + height), 0f);

        Assert.False(hole.IsEmpty, name);
        foreach (var p in Samples(hole, 0f))
        {
            var at = camera.WorldToScreenPoint(p, screen);
            Assert.True(at.X >= x - 0.01f && at.X <= x + width + 0.01f && at.Y >= y - 0.01f && at.Y <= y + height + 0.01f, $"{name}: {p} shows at {at}");
        }
        // Most of the cover is left out, not a sliver of it: its corners' spots on the screen span much of the cover's.
        var a = camera.WorldToScreenPoint(new Vector3(hole.MinX, 0f, hole.MinZ), screen);
        var b = camera.WorldToScreenPoint(new Vector3(hole.MaxX, 0f, hole.MaxZ), screen);
        Assert.True(MathF.Abs(b.X - a.X) > 0.4f * width && MathF.Abs(b.Y - a.Y) > 0.4f * height, $"{name}: {a} to {b}");
    }

    [Fact]
    public void A_cover_whose_sight_lines_miss_the_floor_leaves_nothing_out()
    {
        // Looking level: the upper sight lines never come down to the floor.
        var up = new SightLine(new Vector3(0f, 2f, 0f), new Vector3(0f, 0.1f, 1f));
        var down = new SightLine(new Vector3(0f, 2f, 0f), new Vector3(0f, -0.5f, 1f));
        Assert.True(FloorOcclusion.UnderCover(up, up with { Direction = new Vector3(0.5f, 0.1f, 1f) }, down with { Direction = new Vector3(0.5f, -0.5f, 1f) }, down, 0f).IsEmpty);
    }

    [Fact]
    public void A_cover_cuts_its_patch_out_of_the_slab_under_it()
    {
        var floors = new FloorOcclusion();
        // Straight down from above the middle of the floor onto a 4 x 4 patch.
        var top = new Vector3(0f, 10f, 0f);
        floors.AddCover(new SightLine(top, new Vector3(-2f, -10f, -2f)), new SightLine(top, new Vector3(2f, -10f, -2f)),
            new SightLine(top, new Vector3(2f, -10f, 2f)), new SightLine(top, new Vector3(-2f, -10f, 2f)));
        var pieces = new List<GroundRect>();

        Assert.True(floors.Cut(Floor, 0f, top, 100f, pieces));
        Assert.All(pieces, p => Assert.True(p.Intersect(new GroundRect(-1.9f, -1.9f, 1.9f, 1.9f)).IsEmpty, $"{p} reaches under the cover"));
        Assert.InRange(pieces.Sum(p => p.Area), Floor.Area - 16f, Floor.Area - 14f);
    }

    public static TheoryData<string, Matrix4x4, bool> Cylinders => new()
    {
        { "post", Matrix4x4.CreateScale(0.6f, 2f, 0.6f) * Matrix4x4.CreateTranslation(3f, 1f, 2f), true },
        { "flat oval disc turned a quarter about its axis", Matrix4x4.CreateScale(2f, 0.05f, 1.2f) * Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.03f, 0f), true },
        { "lying on its side", Matrix4x4.CreateScale(0.6f, 2f, 0.6f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f), false },
        { "tilted", Matrix4x4.CreateScale(0.6f, 2f, 0.6f) * Matrix4x4.CreateRotationX(0.3f), false },
    };

    [Theory]
    [MemberData(nameof(Cylinders))]
    public void The_box_inside_an_upright_cylinder_lies_wholly_within_it(string name, Matrix4x4 m, bool upright)
    {
        bool found = FloorOcclusion.TryInsideUprightCylinder(m, out var min, out var max);
        Assert.Equal(upright, found);
        if (!found) return;
        Matrix4x4.Invert(m, out var toUnit);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var u = Vector3.Transform(corner, toUnit);
            Assert.True(u.X * u.X + u.Z * u.Z <= 0.25f + 1e-4f && MathF.Abs(u.Y) <= 0.5f + 1e-4f, $"{name}: corner {corner} is outside");
        }
        // Half the cylinder's footprint and more: the square inside a circle holds 2/pi of it.
        Assert.True((max.X - min.X) * (max.Z - min.Z) > 0.6f * MathF.PI * 0.25f * MathF.Abs(m.M11 * m.M33 - m.M13 * m.M31), name);
    }
}
