using System.Numerics;

namespace Drovane.Engine;

/// <summary>Keys the game reads; the host maps its keyboard onto these.</summary>
public enum Key
{
    None,
    Up,
    Down,
    Left,
    Right,
    W,
    A,
    S,
    D,
    Escape,
    Space,
    Enter,
}

/// <summary>
/// This frame's pointer and keyboard, written by the host before the frame runs
/// (tests write it directly). Positions are in screen pixels, origin top left.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _pressedNext = new();
    private bool _pointerDownNext;
    private bool _pointerUpNext;

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public float ScrollDelta { get; set; }
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public bool IsHeld(Key key) => _held.Contains(key);
    public bool WasPressed(Key key) => _pressed.Contains(key);

    public void SetKey(Key key, bool held)
    {
        if (held)
        {
            if (_held.Add(key)) _pressedNext.Add(key);
        }
        else _held.Remove(key);
    }

    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        if (held && !PointerHeld) _pointerDownNext = true;
        if (!held && PointerHeld) _pointerUpNext = true;
        PointerHeld = held;
    }

    /// <summary>Edges written since the last frame become this frame's.</summary>
    internal void BeginFrame()
    {
        _pressed.Clear();
        foreach (var k in _pressedNext) _pressed.Add(k);
        _pressedNext.Clear();
        PointerDown = _pointerDownNext;
        PointerUp = _pointerUpNext;
        _pointerDownNext = _pointerUpNext = false;
    }
}
