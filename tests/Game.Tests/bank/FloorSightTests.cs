/*
 * Checks by geometry, not by comparing pictures, what can be seen of a bank: the player, seats,
 * doorways and labels. Most tests start a game, step frames until the camera has settled, often
 * after warping the player, and only then read the eye and collect shapes or labels. Sight checks
 * hand each shape to SeeThrough.Blocks with the eye and a point of interest; FadedInTheWay holds
 * that rule for the player. Label checks go through PlaceAll, which lays the labels out again and
 * compares the rectangles. The door test builds just a floor in its own scene and needs no running
 * game.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.Scenes;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

/// <summary>What the default camera shows of the first bank: the player, the doorways and the labels.</summary>
public class FloorSightTests
{
    /// <summary>Spots where something tall stands between the camera and the player.</summary>
    public static TheoryData<string, float, float> HiddenSpots => new()
    {
        { "behind the entrance arch", 0f, -7.3f },
        { "just inside the entrance", 1.5f, -6.5f },
        { "in the vault behind its wall to the staff room", 11.5f, 0.9f },
    };

    [Theory]
    [MemberData(nameof(HiddenSpots))]
    public void Whatever_stands_between_the_default_camera_and_the_player_fades(string where, float x, float z)
    {
        var (game, player, _) = PlayerKit.StartInBank();
        // A variable from a deconstructed tuple cannot be declared with using, so this second name
        // disposes the game when the test ends, even after a failed assertion.
        using var _g = game;
        ((PlayerMovement)player.characterMovement!).agent!.Warp(new Vector3(x, 0f, z));
        // The camera blends over to follow the player where it now stands.
        game.StepFrames(180);
        // Read after the frames above; before them the camera would still be on its way from the
        // spawn, and the sight lines would be wrong.
        var eye = CameraManager.MainCamera!.Transform.Position;
        int faded = FadedInTheWay(game, player, eye, where);
        // Without a shape in the way, the checks inside FadedInTheWay never run and the spot would
        // pass while proving nothing.
        Assert.True(faded > 0, $"{where}: nothing stood in the way of {eye} to {player.Transform.Position}, so the spot shows nothing");
    }

    /// <summary>
    /// These windows are over three times as wide as high (1280 / 400 = 3.2), which makes the
    /// camera look from further back than its transform says. The sight lines must therefore start
    /// at EyePosition, and walls that were behind the normal eye may now be in front of it.
    /// </summary>
    [Theory]
    [InlineData(1280, 400)]
    [InlineData(2560, 720)]
    public void On_a_wide_window_whatever_stands_between_the_stepped_back_eye_and_the_player_fades(int width, int height)
    {
        var (game, player, _) = PlayerKit.StartInBank();
        using var _g = game;
        var screen = new Vector2(width, height);
        game.World.Input.ScreenSize = screen;
        var camera = CameraManager.MainCamera!;
        // The spawn position is copied here, before the first warp moves the player away from it.
        var spots = new List<(string, Vector3)> { ("at the spawn", player.Transform.Position) };
        // The theory rows enumerate as untyped cells in the order label, x, z, hence the casts;
        // the height is always the floor's zero.
        foreach (var row in HiddenSpots) spots.Add(((string)row[0], new Vector3((float)row[1], 0f, (float)row[2])));
        foreach (var (where, at) in spots)
        {
            ((PlayerMovement)player.characterMovement!).agent!.Warp(at);
            game.StepFrames(180);
            var eye = camera.EyePosition(Camera.AspectOf(screen));
            // If the eye stayed at the transform, this test would only repeat the one for the
            // normal window, so a step back of more than one unit is required first.
            Assert.True(Vector3.Distance(eye, camera.Transform.Position) > 1f, $"the eye at {eye} did not step back on a {width}x{height} window");
            // The returned count is ignored: the spawn may have a free view, so zero is accepted
            // here, while any shape that does block must still fade.
            FadedInTheWay(game, player, eye, where);
        }
    }

    /// <summary>Checks that every shape between <paramref name="eye"/> and the player fades; returns how many do.</summary>
    private static int FadedInTheWay(TestGame game, Player.Player player, Vector3 eye, string where)
    {
        // The fading works from a SeeThroughTarget. It has to sit on the player's own object, or
        // the heights and alphas below would describe something else.
        var target = SeeThroughTarget.First(game.World);
        Assert.NotNull(target);
        Assert.Same(player.GameObject, target.GameObject);

        var shapes = new List<ShapeRenderer>();
        game.World.FindAll(shapes);
        int faded = 0;
        foreach (var shape in shapes)
        {
            // The player's own shapes would count as blocking the player, and a shape with zero
            // alpha hides nothing.
            if (shape.GameObject.Layer == Layers.Player || shape.Color.A <= 0f) continue;
            var at = player.Transform.Position;
            // Two sight lines are tried, one to the lower body at 0.35 and one to the target's
            // full height. Blocking either is enough, so a low counter that covers just the legs
            // has to fade as well.
            bool hides = SeeThrough.Blocks(shape, eye, at + new Vector3(0f, 0.35f, 0f)) || SeeThrough.Blocks(shape, eye, at + new Vector3(0f, target.Height, 0f));
            if (!hides) continue;
            Assert.True(shape.FadesWhenBlocking, $"{where}: {Path(shape.GameObject)} hides the player from {eye} and stays solid");
            // The flag only says that the shape may fade; this asks for the alpha worked out for
            // this very eye, which must fall below one half.
            Assert.True(SeeThrough.AlphaOf(shape, eye, target) < 0.5f);
            faded++;
        }
        return faded;
    }

    /// <summary>
    /// Stricter than the fading tests: a counter shape that blocks the seat fails here even if it
    /// would fade.
    /// </summary>
    [Fact]
    public void The_counters_seat_and_whoever_sits_there_are_in_plain_view()
    {
        var (game, player, _) = PlayerKit.StartInBank();
        using var _g = game;
        var checkout = BuildingManager.Instance!.GetBuilding<CheckOut>(BuildingType.Checkout1)!;
        var seat = checkout.snapZone!.Transform.Position;
        ((PlayerMovement)player.characterMovement!).agent!.Warp(seat);
        // Gives the camera time to follow, and the player time to settle at the seat, before
        // either position is used.
        game.StepFrames(180);
        var eye = CameraManager.MainCamera!.Transform.Position;
        var shapes = new List<ShapeRenderer>();
        checkout.GameObject.GetComponentsInChildren(shapes);
        // An empty list would let the loop below pass without a single check.
        Assert.NotEmpty(shapes);
        // The seat's centre on the floor and the sitter's lower body: no part of the counter hides them from the camera.
        foreach (var shape in shapes)
        {
            // Money stacks and zones hang below the checkout in the hierarchy but are not parts of
            // the counter itself, so their shapes are left out.
            if (shape.GameObject.GetComponentInParent<MoneyStack>() is not null || shape.GameObject.GetComponentInParent<Zone>() is not null) continue;
            // The with expression copies the seat position and changes only its height, to a point
            // just above the floor.
            Assert.False(SeeThrough.Blocks(shape, eye, seat with { Y = 0.02f }), $"{Path(shape.GameObject)} hides the seat");
            Assert.False(SeeThrough.Blocks(shape, eye, player.Transform.Position + new Vector3(0f, 0.35f, 0f)), $"{Path(shape.GameObject)} hides the player at the seat");
        }
    }

    /// <summary>
    /// The player is not warped here: the view under test is the one a new game settles into, with
    /// the player still at the spawn.
    /// </summary>
    [Fact]
    public void From_the_spawn_the_default_camera_sees_every_seat_and_pad_of_the_first_minute()
    {
        var (game, _, _) = PlayerKit.StartInBank();
        using var _g = game;
        game.StepFrames(180);
        var eye = CameraManager.MainCamera!.Transform.Position;
        var buildings = BuildingManager.Instance!;
        // The first two points are the snap zones of buildings; the third is a drop zone. The
        // names serve only the failure messages.
        var spots = new List<(string What, Vector3 At)>
        {
            ("the ticket machine's seat", buildings.GetBuilding<TicketBuilding>(BuildingType.TicketMachine1)!.snapZone!.Transform.Position),
            ("the counter's seat", buildings.GetBuilding<CheckOut>(BuildingType.Checkout1)!.snapZone!.Transform.Position),
            ("the cash machine's pad", DropZoneKit.Zone(BuildingType.Atm1).Transform.Position),
        };
        // The whole world is searched, not just one building, since a wall or a neighbouring
        // machine can hide a spot too. Each spot is then tested against each shape.
        var shapes = new List<ShapeRenderer>();
        game.World.FindAll(shapes);
        foreach (var (what, at) in spots)
            foreach (var shape in shapes)
            {
                // The spot's own ring and the floor under it are not in its way.
                if (shape.Color.A <= 0f || shape.GameObject.GetComponentInParent<Zone>() is not null || shape.GameObject.GetComponentInParent<DropZone>() is not null) continue;
                // The player stands at the spawn and may cross a sight line, which says nothing
                // about the layout.
                if (shape.GameObject.Layer == Layers.Player) continue;
                // The point is lifted to 0.05 so that it lies just above the floor's surface
                // rather than in it.
                Assert.False(SeeThrough.Blocks(shape, eye, at with { Y = 0.05f }), $"{Path(shape.GameObject)} hides {what} at {at} from the camera at {eye}");
            }
    }

    [Fact]
    public void Every_door_from_the_hall_has_a_threshold_posts_and_the_name_of_the_room_beyond_over_it()
    {
        var layout = BankLayouts.Bank1;
        // One scene made by the floor builder alone is enough: signs, thresholds and posts must
        // come from it and not from later game code.
        using var w = new SceneWorld(("Floor", _ => BankFloorBuilder.Build(layout)));
        w.Load(0);
        // The test relies on the layout listing the hall first; the loop skips that entry and
        // takes the rest as possible neighbours.
        var hall = layout.Rooms[0];
        var labels = new List<WorldLabel>();
        w.World.FindAll(labels);
        var shapes = new List<ShapeRenderer>();
        w.World.FindAll(shapes);
        int doors = 0;
        foreach (var room in layout.Rooms.Skip(1))
        {
            // Rooms that do not open onto the hall give null and are passed over; the count after
            // the loop keeps this from skipping them all.
            if (BankFloorBuilder.DoorBetween(layout, hall, room) is not { } door) continue;
            doors++;
            float mid = (door.From + door.To) / 2f;
            // For a door along Z, At is the fixed x and From to To runs in z; otherwise the axes
            // swap. With At 10, From 2 and To 4 the centre is (10, 0, 3) or (3, 0, 10).
            var center = door.AlongZ ? new Vector3(door.At, 0f, mid) : new Vector3(mid, 0f, door.At);
            // The text must match the room's name exactly, and a second sign with that name fails
            // as surely as a missing one.
            var signs = labels.Where(l => l.Text == room.Name).ToList();
            Assert.True(signs.Count == 1, $"{room.Name} is named {signs.Count} times");
            var sign = signs[0].WorldPosition;
            // Only x and z are compared; the sign's height has its own check, against the top of
            // the wall.
            Assert.True(Vector2.Distance(new Vector2(sign.X, sign.Z), new Vector2(center.X, center.Z)) < 0.5f, $"{room.Name}'s sign at {sign} is not over its door at {center}");
            Assert.True(sign.Y > BankFloorBuilder.WallHeight, $"{room.Name}'s sign is hidden in the wall");
            // The gap reads from above: a threshold across it and a post at each end.
            Assert.Contains(shapes, s => Near(s, center, 0.2f) && s.Transform.Position.Y + s.Offset.Y < 0.1f);
            foreach (float end in new[] { door.From, door.To })
            {
                var post = door.AlongZ ? new Vector3(door.At, 0f, end) : new Vector3(end, 0f, door.At);
                // The post must be taller than the wall, or it would not stand out from it when
                // seen from above.
                Assert.Contains(shapes, s => Near(s, post, 0.1f) && s.Size.Y > BankFloorBuilder.WallHeight);
            }
        }
        // Guards against a layout or a door lookup that yields too few doors for the loop to mean
        // anything.
        Assert.True(doors >= 5);
    }

    /// <summary>
    /// Compares the shape's drawn centre, which is its transform plus its offset, with a point on
    /// the floor plane. Height is ignored, so callers that care about it test it themselves.
    /// </summary>
    private static bool Near(ShapeRenderer s, Vector3 at, float tolerance)
    {
        var p = s.Transform.Position + s.Offset;
        return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(at.X, at.Z)) < tolerance;
    }

    /// <summary>
    /// Pins three forms of one name: the plain one for running text, the sign's form, and the plain
    /// one inside a sentence, as in "Unlock first atm!". The sign's form is more than a capital per
    /// word, since "atm" becomes "ATM".
    /// </summary>
    [Theory]
    [InlineData(BuildingType.Atm1, "first atm", "First ATM")]
    [InlineData(BuildingType.Atm2, "second atm", "Second ATM")]
    [InlineData(BuildingType.TicketMachine2, "second ticket machine", "Second Ticket Machine")]
    [InlineData(BuildingType.WorkerBuilding, "worker building", "Worker Building")]
    public void Signs_carry_the_display_name_written_as_a_name_and_texts_keep_it_as_it_is(BuildingType type, string inText, string onSign)
    {
        Assert.Equal(inText, type.GetUIName());
        Assert.Equal(onSign, SignText.NameOf(type));
        Assert.Equal("Unlock " + inText + "!", DropZone.BuildingText(type));
    }

    [Fact]
    public void The_bought_cash_machines_are_labelled_by_name()
    {
        var dir = TestGame.NewDataFolder();
        try
        {
            // The folder has to be filled before the game starts on it.
            Hosting.BusyBank.Prepare(dir);
            // Declared inside the try so that the game is disposed before the finally block
            // deletes the folder it runs on.
            using var game = TestGame.StartInBank(dir);
            game.StepFrames(5);
            var labels = new List<WorldLabel>();
            game.World.FindAll(labels);
            Assert.Contains(labels, l => l.Text == "First ATM");
            Assert.Contains(labels, l => l.Text == "Second ATM");
            // The length is tested first because the first character of an empty label cannot be
            // read.
            Assert.DoesNotContain(labels, l => l.Text.Length > 0 && char.IsLower(l.Text[0]));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(480, 640)]
    [InlineData(1920, 600)]
    public void Labels_keep_inside_the_window_clear_of_the_hud_bars_of_each_other_and_of_the_world_panels(int width, int height)
    {
        var (game, player, _) = PlayerKit.StartInBank();
        using var _g = game;
        var screen = new Vector2(width, height);
        game.World.Input.ScreenSize = screen;
        game.StepFrames(240);
        var layout = new LabelLayout();
        var camera = CameraManager.MainCamera!;
        layout.Gather(game.World, screen, camera);
        // Gather has to run before the count is read. With no bars found, the HUD checks in
        // PlaceAll would loop over nothing.
        Assert.True(layout.PanelCount >= 3, $"the HUD's bars were not found: {layout.PanelCount}");
        var labels = new List<WorldLabel>();
        // Collected once and used for all four corners; PlaceAll asks again each time which labels
        // are active.
        game.World.FindAll(labels);
        int placed = 0;
        // Walk the hall's corners so that labels come near every edge.
        foreach (var spot in new[] { new Vector3(-1.5f, 0f, -6f), new Vector3(8f, 0f, 8.5f), new Vector3(-8.5f, 0f, 8.5f), new Vector3(8.5f, 0f, -7f) })
        {
            ((PlayerMovement)player.characterMovement!).agent!.Warp(spot);
            game.StepFrames(180);
            placed += PlaceAll(game, layout, labels, screen, camera);
        }
        // The sum over all four corners. Labels that find no place are not failures, so a layout
        // that refused everything is caught only here.
        Assert.True(placed > 5, $"only {placed} labels placed");
    }

    /// <summary>
    /// Places every shown label as the renderer does and checks each plate: inside the window, off the HUD's bars,
    /// off the world panels' contents and off every plate placed before it. Returns how many were placed.
    /// </summary>
    private static int PlaceAll(TestGame game, LabelLayout layout, List<WorldLabel> labels, Vector2 screen, Camera camera)
    {
        int placed = 0;
        float width = screen.X, height = screen.Y;
        // Gathered anew because the camera has moved since the last call. TakenCount is read
        // before the first TryPlace, so the indexes below it stand for what the world's panels
        // occupy and not for plates.
        layout.Gather(game.World, screen, camera);
        // What the world's own panels show (prices, counters): plates keep off them and off each other.
        int panels = layout.TakenCount;
        var plates = new List<(string Text, Vector2 Min, Vector2 Max)>();
        foreach (var label in labels)
        {
            if (!label.IsActiveAndEnabled || label.Text.Length == 0) continue;
            var p = camera.WorldToScreenPoint(label.WorldPosition, screen);
            // A point nearer than the near plane, or behind the camera, has no usable place on the
            // screen.
            if (p.Z < camera.Near) continue;
            // The plate is estimated from the text's length. "First ATM" has nine characters, so
            // at font size 20 it is 108 + 18 = 126 wide and 30 high.
            var size = new Vector2(label.Text.Length * label.FontSize * 0.6f + label.FontSize * 0.9f, label.FontSize * 1.5f);
            // A label without a free place is dropped and not counted. The corner is the plate's
            // minimum; adding the size gives its maximum.
            if (!layout.TryPlace(new Vector2(p.X, p.Y), size, out var corner)) continue;
            placed++;
            // Two rectangles overlap only if their ranges cross on both axes. The comparisons are
            // strict, so plates that just touch are allowed.
            foreach (var other in plates)
                Assert.False(corner.X < other.Max.X && corner.X + size.X > other.Min.X && corner.Y < other.Max.Y && corner.Y + size.Y > other.Min.Y,
                    $"'{label.Text}' at {corner} covers '{other.Text}' in a {width}x{height} window");
            for (int i = 0; i < panels; i++)
            {
                var (lo, hi) = layout.Taken(i);
                Assert.False(corner.X < hi.X && corner.X + size.X > lo.X && corner.Y < hi.Y && corner.Y + size.Y > lo.Y,
                    $"'{label.Text}' at {corner} covers a world panel at {lo}-{hi} in a {width}x{height} window");
            }
            // Added only after the comparisons, or the plate would be found to cover itself.
            plates.Add((label.Text, corner, corner + size));
            // Bounds the corner so that the far edge fits too: a plate 126 wide in a window of
            // 1280 may start anywhere from 0 to 1154.
            Assert.InRange(corner.X, 0f, width - size.X);
            Assert.InRange(corner.Y, 0f, height - size.Y);
            for (int i = 0; i < layout.PanelCount; i++)
            {
                var (lo, hi) = layout.Panel(i);
                bool overlaps = corner.X < hi.X && corner.X + size.X > lo.X && corner.Y < hi.Y && corner.Y + size.Y > lo.Y;
                Assert.False(overlaps, $"'{label.Text}' at {corner} lies under the HUD panel {lo}-{hi} in a {width}x{height} window");
            }
        }
        return placed;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_new_call_center_s_desk_labels_keep_off_each_other(int width, int height)
    {
        using var game = CallCenterKit.StartWithBought(CallCenterKit.NewCallCenter,
            Bank.BuildingType.NewCallDesk1, Bank.BuildingType.NewCallDesk2, Bank.BuildingType.NewCallDesk3);
        var screen = new Vector2(width, height);
        game.World.Input.ScreenSize = screen;
        // The middle one of the three desks; standing 2.5 units from it brings the labels of its
        // neighbours into view together.
        var desk = BuildingManager.Instance!.GetBuilding(Bank.BuildingType.NewCallDesk2)!;
        ((PlayerMovement)GlobalObjectManager.Player!.characterMovement!).agent!.Warp(desk.Transform.Position + new Vector3(0f, 0f, -2.5f));
        game.StepFrames(240);
        var labels = new List<WorldLabel>();
        game.World.FindAll(labels);
        // A fresh layout will do, because PlaceAll gathers before it places anything.
        int placed = PlaceAll(game, new LabelLayout(), labels, screen, CameraManager.MainCamera!);
        Assert.True(placed > 5, $"only {placed} labels placed");
    }

    /// <summary>
    /// Names an object by its ancestors for failure messages. The walk goes from the object up to
    /// the root, so the names are reversed: lamp, room, bank becomes "bank/room/lamp".
    /// </summary>
    private static string Path(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
