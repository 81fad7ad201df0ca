using System.Numerics;
using Drovane.Engine;
using Raylib_cs;

namespace Drovane.Desktop;

/// <summary>Copies the window's pointer and keyboard into the game's input before each frame.</summary>
internal static class InputPump
{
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

    public static void Write(InputState input)
    {
        input.ScreenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        input.ScrollDelta = Raylib.GetMouseWheelMove();
        foreach (var (from, to) in Keys) input.SetKey(to, Raylib.IsKeyDown(from));
    }
}
