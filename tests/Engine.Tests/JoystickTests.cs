/*
 * Exercises an on-screen joystick through simulated pointer and key input, checking the direction
 * it reports, whether it claims input, and where its circles are drawn. A press sets the centre,
 * later held positions are measured from it in units of the 100-pixel radius, and lifting the
 * pointer hides the stick. Keys supply a direction when no pointer is driving. The tests depend on
 * the order of reports, since a press, a held move, a release and a switch-off each change what
 * the next report does.
 */
using System.Numerics;
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

public class JoystickTests
{
    private const float Radius = 100f;

    private static Joystick Stick()
    {
        var canvas = Ui.Canvas("StickCanvas", -10);
        return Joystick.Create(canvas.Transform, Radius);
    }

    /// <summary>
    /// Takes the midpoint of the bounds, so the result does not depend on where the rectangle's
    /// pivot lies.
    /// </summary>
    private static Vector2 Centre(Component c)
    {
        var (min, max) = Ui.Bounds(c.GameObject);
        return (min + max) / 2f;
    }

    /// <summary>
    /// Compares to three decimals, which lets 0.70711 stand for one over the square root of two.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    /// <summary>
    /// Offsets are in pixels from the press at (400, 300). Lengths 5 and about 9.5 read as zero,
    /// while 11 reads as 0.11: the value is the plain offset over the radius, not rescaled from the
    /// edge of the dead zone. Past the rim the length is capped, so (300, 400), of length 500,
    /// gives (0.6, 0.8).
    /// </summary>
    [Theory]
    [InlineData(5, 0, 0, 0)] // inside the dead zone: no direction, but input
    [InlineData(-9, 3, 0, 0)]
    [InlineData(11, 0, 0.11, 0)]
    [InlineData(50, 0, 0.5, 0)]
    [InlineData(0, -80, 0, -0.8)]
    [InlineData(300, 400, 0.6, 0.8)] // past the rim: unit length, the knob on the rim
    [InlineData(-1000, 0, -1, 0)]
    public void The_stick_appears_at_the_press_and_reads_the_pointer_within_its_radius(float dx, float dy, float x, float y)
    {
        using var t = TestWorld.Create();
        var stick = Stick();

        Ui.Pointer(t, 400, 300, held: true);
        Assert.True(stick.Background!.GameObject.ActiveInHierarchy);
        AssertNear(new Vector2(400, 300), Centre(stick.Background));
        Assert.True(stick.HasInput);
        Assert.Equal(Vector2.Zero, stick.Direction);

        Ui.Pointer(t, 400 + dx, 300 + dy, held: true);

        Assert.True(stick.HasInput);
        AssertNear(new Vector2(x, y), stick.Direction);
        var offset = new Vector2(dx, dy);
        // The knob follows the raw offset even inside the dead zone: (5, 0) puts it at (405, 300)
        // although the direction stays zero. For (300, 400) it stops at (460, 380).
        var knob = offset.Length() > Radius ? Vector2.Normalize(offset) * Radius : offset;
        AssertNear(new Vector2(400, 300) + knob, Centre(stick.Knob!));

        Ui.Pointer(t, 400 + dx, 300 + dy, held: false);
        Assert.False(stick.HasInput);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.Background.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_drag_held_while_the_stick_is_switched_off_and_on_again_walks_on_from_the_same_centre()
    {
        using var t = TestWorld.Create();
        var stick = Stick();
        Ui.Pointer(t, 400, 300, held: true);
        Ui.Pointer(t, 450, 300, held: true);

        stick.Release();
        stick.Enabled = false;
        // The pointer stays down while the stick is off, and that is what lets the drag resume
        // once it is enabled.
        Ui.Pointer(t, 460, 300, held: true);
        Assert.False(stick.HasInput);
        stick.Enabled = true;
        Ui.Pointer(t, 460, 300, held: true);

        Assert.True(stick.HasInput);
        // 0.6 is (460 - 400) / 100, so the centre is still the first press and not the place where
        // the stick came back on.
        AssertNear(new Vector2(0.6f, 0f), stick.Direction);

        // A drag that ended while the stick was off does not come back.
        stick.Release();
        stick.Enabled = false;
        Ui.Pointer(t, 460, 300, held: false);
        stick.Enabled = true;
        Ui.Pointer(t, 470, 300, held: false);
        Assert.False(stick.HasInput);
    }

    [Fact]
    public void The_circles_do_not_block_raycasts_and_a_press_on_other_ui_leaves_the_stick_alone()
    {
        using var t = TestWorld.Create();
        var stick = Stick();
        var hud = Ui.Canvas("Hud", 0);
        Ui.Rect("Button", hud, 0, 0, 100, 100).AddComponent(new UIButton());

        // This point is outside the button, so the press reaches the stick and its circles are
        // showing when the raycast runs. The only hit is the joystick object itself, not its
        // background or knob.
        Ui.Pointer(t, 400, 300, held: true);
        var hits = new List<GameObject>();
        UIEvents.RaycastAll(Ui.Screen(400, 300), hits);
        Assert.Equal(["Joystick"], hits.Select(h => h.Name));
        Ui.Pointer(t, 400, 300, held: false);

        // Both positions lie within the 100 by 100 button, whose press must not start a drag on
        // the stick.
        Ui.Pointer(t, 50, 50, held: true);
        Ui.Pointer(t, 80, 50, held: true);
        Assert.False(stick.HasInput);
        Assert.False(stick.Background!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Release_lets_go_for_the_rest_of_the_press_and_the_next_press_drives_it_again()
    {
        using var t = TestWorld.Create();
        var stick = Stick();
        Ui.Pointer(t, 400, 300, held: true);
        Ui.Pointer(t, 450, 300, held: true);

        stick.Release();
        Assert.False(stick.HasInput);
        // The stick is still enabled here, so moving the held pointer must not restart it; only
        // lifting and pressing again does.
        Ui.Pointer(t, 480, 300, held: true);
        Assert.False(stick.HasInput);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.Background!.GameObject.ActiveInHierarchy);

        Ui.Pointer(t, 480, 300, held: false);
        Ui.Pointer(t, 400, 300, held: true);
        Ui.Pointer(t, 400, 250, held: true);
        AssertNear(new Vector2(0, -0.5f), stick.Direction);
    }

    /// <summary>
    /// Opposite keys cancel, and two keys for the same side count once: Down, Right and D give
    /// (0.70711, -0.70711), where adding D and Right up would tilt the result towards x.
    /// </summary>
    [Theory]
    [InlineData("W", 0, 1)]
    [InlineData("S", 0, -1)]
    [InlineData("Left", -1, 0)]
    [InlineData("D", 1, 0)]
    [InlineData("W,D", 0.70711, 0.70711)]
    [InlineData("Up,A", -0.70711, 0.70711)]
    [InlineData("Down,Right,D", 0.70711, -0.70711)]
    [InlineData("W,S", 0, 0)]
    [InlineData("", 0, 0)]
    public void Keys_give_a_unit_direction_while_no_pointer_drives_the_stick(string keys, float x, float y)
    {
        using var t = TestWorld.Create();
        var stick = Stick();
        foreach (var k in keys.Split(',', StringSplitOptions.RemoveEmptyEntries)) t.World.Input.SetKey(Enum.Parse<Key>(k), true);

        t.StepFrames(1);
        AssertNear(new Vector2(x, y), stick.Direction);
        // With keys, input means a non-zero direction, so W and S together report none. A pointer
        // resting in the dead zone does report input.
        Assert.Equal(x != 0 || y != 0, stick.HasInput);

        // The keys are still held, yet the result is exactly 30 / 100 upwards: the pointer
        // replaces the key direction instead of adding to it.
        Ui.Pointer(t, 400, 300, held: true);
        Ui.Pointer(t, 400, 330, held: true);
        AssertNear(new Vector2(0, 0.3f), stick.Direction);
    }

    [Fact]
    public void A_disabled_stick_takes_no_press_and_gives_no_direction()
    {
        using var t = TestWorld.Create();
        var stick = Stick();
        Ui.Pointer(t, 400, 300, held: true);
        Ui.Pointer(t, 450, 300, held: true);

        stick.Enabled = false;
        // Switching off drops the input at once, with no frame in between.
        Assert.False(stick.HasInput);
        t.World.Input.SetKey(Key.W, true);
        Ui.Pointer(t, 450, 300, held: false);
        Ui.Pointer(t, 400, 300, held: true);
        Assert.False(stick.HasInput);
        // A disabled stick must not count as UI under the pointer either.
        Assert.False(UIEvents.IsPointerOverUI);
        Assert.False(stick.Background!.GameObject.ActiveInHierarchy);

        // The pointer is lifted before enabling, so that only W, held since the stick was off, can
        // produce the direction checked below.
        Ui.Pointer(t, 400, 300, held: false);
        stick.Enabled = true;
        t.StepFrames(1);
        AssertNear(new Vector2(0, 1), stick.Direction);
    }
}
