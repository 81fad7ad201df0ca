using System.Numerics;
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

/// <summary>
/// What the host reports between two frames reaches the frames in order: "+" a report of the pointer held,
/// "-" of it up, "tap" a press and its release both over by the report, "|" a frame.
/// </summary>
public class InputEdgeTests
{
    private static string Only(List<string> log, params string[] kinds) =>
        string.Join(",", log.Where(e => kinds.Contains(e[(e.IndexOf('.') + 1)..])));

    private static void Report(World world, string script)
    {
        var at = Ui.Screen(50, 50);
        foreach (var token in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (token)
            {
                case "+": world.Input.SetPointer(at, held: true); break;
                case "-": world.Input.SetPointer(at, held: false); break;
                case "tap": world.Input.SetPointer(at, held: false, pressed: true, released: true); break;
                case "retap": world.Input.SetPointer(at, held: true, pressed: true, released: true); break;
                case "|": world.Step(TestWorld.Frame); break;
                default: throw new ArgumentException(token);
            }
        }
    }

    [Theory]
    // A press and its release between two frames are one frame's press and release: a click.
    [InlineData("+ - |", "D+U")]
    [InlineData("tap |", "D+U")]
    [InlineData("+ | - |", "D,U")]
    // A release and a new press before a frame: the held press ends first, the new one starts a frame later.
    [InlineData("+ | - + | | - |", "D,U,D,U")]
    [InlineData("+ | retap | | - |", "D,U,D,U")]
    [InlineData("+ | - + | - |", "D,U,D+U")]
    // Two clicks between two frames are two clicks, one frame each.
    [InlineData("+ - + - | |", "D+U,D+U")]
    [InlineData("tap tap | |", "D+U,D+U")]
    // Reports that repeat the state change nothing.
    [InlineData("+ + | + | - - |", "D,-,U")]
    [InlineData("- | - |", "-,-")]
    public void Every_press_and_release_reported_between_frames_reaches_the_frames_in_order(string script, string frames)
    {
        using var t = TestWorld.Create();
        var seen = new List<string>();
        foreach (var frame in script.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            Report(t.World, frame + " |");
            var input = t.World.Input;
            seen.Add(input.PointerDown && input.PointerUp ? "D+U" : input.PointerDown ? "D" : input.PointerUp ? "U" : "-");
        }
        Assert.Equal(frames, string.Join(",", seen.Take(frames.Split(',').Length)));
    }

    [Theory]
    [InlineData("+ - |", "A.Down,A.Up,A.Click")]
    [InlineData("tap |", "A.Down,A.Up,A.Click")]
    [InlineData("+ - + - | |", "A.Down,A.Up,A.Click,A.Down,A.Up,A.Click")]
    [InlineData("+ | - + | - |", "A.Down,A.Up,A.Click,A.Down,A.Up,A.Click")]
    public void A_click_shorter_than_a_frame_clicks_the_element_under_it(string script, string expected)
    {
        var log = new List<string>();
        using var t = TestWorld.Create();
        var canvas = Ui.Canvas("Canvas");
        Ui.Rect("A", canvas, 0, 0, 100, 100).AddComponent(new Probe { Log = log });

        Report(t.World, script);
        t.StepFrames(2);

        Assert.Equal(expected, Only(log, "Down", "Up", "Click"));
    }

    [Fact]
    public void A_key_tapped_between_two_frames_is_pressed_in_the_next_frame_only()
    {
        using var t = TestWorld.Create();
        var input = t.World.Input;

        input.SetKey(Key.Escape, held: false, pressed: true);
        t.StepFrames(1);
        Assert.True(input.WasPressed(Key.Escape));
        Assert.False(input.IsHeld(Key.Escape));
        input.SetKey(Key.Escape, held: false, pressed: false);
        t.StepFrames(1);
        Assert.False(input.WasPressed(Key.Escape));

        // Held across frames: pressed once, in the frame after it went down.
        input.SetKey(Key.W, held: true);
        t.StepFrames(1);
        Assert.True(input.WasPressed(Key.W) && input.IsHeld(Key.W));
        input.SetKey(Key.W, held: true);
        t.StepFrames(1);
        Assert.False(input.WasPressed(Key.W));
        Assert.True(input.IsHeld(Key.W));
    }
}
