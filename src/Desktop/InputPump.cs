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
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.F1, Key.F1),
    ];

    // Polls in a row in which the window and the server's button stream disagree before the window wins.
    private const int SettlePolls = 3;

    private static readonly bool[] Tapped = new bool[Keys.Length];
    private static float _scroll;

    private static bool _buttonsOpened;
    private static X11PointerButtons? _buttons;
    private static readonly X11PointerButtons.EdgeHandler OnButtonEdge = OnEdge;
    private static InputState? _edgeTarget;
    private static Vector2 _edgePosition;
    private static bool _streamHeld;
    private static int _disagreeing;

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

    /// <summary>Lets go of the window system's connection, if one was opened.</summary>
    public static void Close()
    {
        _buttons?.Dispose();
        _buttons = null;
    }

    /// <summary>Passes on what the last poll saw; call once after each poll (ending a drawing polls too).</summary>
    public static void Sample(InputState input)
    {
        SamplePointer(input);
        _scroll += Raylib.GetMouseWheelMove();

        // The queue of presses keeps a key that went down and up again within one poll.
        Array.Clear(Tapped);
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            for (int i = 0; i < Keys.Length; i++)
                if (Keys[i].From == k) Tapped[i] = true;
        }
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c <= char.MaxValue) input.TypeChar((char)c);
        for (int i = 0; i < Keys.Length; i++)
        {
            var (from, to) = Keys[i];
            input.SetKey(to, Raylib.IsKeyDown(from), Tapped[i] || Raylib.IsKeyPressed(from));
        }
    }

    private static void SamplePointer(InputState input)
    {
        var position = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (!_buttonsOpened)
        {
            _buttonsOpened = true;
            _buttons = X11PointerButtons.TryOpen();
        }
        if (_buttons is null)
        {
            input.SetPointer(position, down, Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left));
            return;
        }

        _edgeTarget = input;
        _edgePosition = position;
        _buttons.Drain(OnButtonEdge);
        _edgeTarget = null;
        // What the server's stream does not carry (a device it leaves out), the window's state settles.
        if (down == _streamHeld) _disagreeing = 0;
        else if (++_disagreeing >= SettlePolls)
        {
            _disagreeing = 0;
            _streamHeld = down;
        }
        input.SetPointer(position, _streamHeld);
    }

    private static void OnEdge(bool press)
    {
        if (press == _streamHeld) return;
        // A press counts over the window only; the release of one that did counts anywhere.
        if (press && !Raylib.IsCursorOnScreen()) return;
        _streamHeld = press;
        _disagreeing = 0;
        _edgeTarget?.SetPointer(_edgePosition, press);
    }
}
