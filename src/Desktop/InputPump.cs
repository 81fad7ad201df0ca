using System.Numerics;
using Drovane.Engine;
using Raylib_cs;

namespace Drovane.Desktop;

/// <summary>
/// Copies the window's pointer and keyboard into the game's input. The window's events are read
/// several times a frame (each <see cref="Sample"/> after a poll), so that a click or a tap shorter
/// than a frame still reaches the game as a press and a release.
/// </summary>
internal static class InputPump
{
    // How often the window is asked for its events while a frame waits for its time.
    private const double PollSeconds = 0.002;

    private static readonly (KeyboardKey From, Key To)[] Keys =
    [
        (KeyboardKey.W, Key.W),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter),
    ];

    private static readonly bool[] Tapped = new bool[Keys.Length];
    private static float _scroll;

    /// <summary>The frame's screen and the scrolling gathered since the last frame; call before the frame runs.</summary>
    public static void Write(InputState input)
    {
        input.ScreenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        input.ScrollDelta = _scroll;
        _scroll = 0f;
    }

    /// <summary>Reads the window's events now and passes them on.</summary>
    public static void Poll(InputState input)
    {
        Raylib.PollInputEvents();
        Sample(input);
    }

    /// <summary>Polls until <paramref name="time"/> (the window clock's seconds), passing every event on as it comes.</summary>
    public static void WaitUntil(InputState input, double time)
    {
        for (double left = time - Raylib.GetTime(); left > 0; left = time - Raylib.GetTime())
        {
            Raylib.WaitTime(Math.Min(left, PollSeconds));
            Poll(input);
        }
    }

    /// <summary>Passes on what the last poll saw; call once after each poll (ending a drawing polls too).</summary>
    public static void Sample(InputState input)
    {
        input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left));
        _scroll += Raylib.GetMouseWheelMove();

        // The queue of presses keeps a key that went down and up again within one poll.
        Array.Clear(Tapped);
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            for (int i = 0; i < Keys.Length; i++)
                if (Keys[i].From == k) Tapped[i] = true;
        }
        for (int i = 0; i < Keys.Length; i++)
        {
            var (from, to) = Keys[i];
            input.SetKey(to, Raylib.IsKeyDown(from), Tapped[i] || Raylib.IsKeyPressed(from));
        }
    }
}
