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
    Backspace,

    /// <summary>Opens and closes the debug panel where it exists.</summary>
    F1,
}

/// <summary>
/// This frame's pointer and keyboard, written by the host before the frame runs
/// (tests write it directly). Positions are in screen pixels, origin top left.
/// The host may report several times between two frames; every press and release it reports
/// reaches the game in order, a frame taking a press, a release, or a press and its release (a click).
/// </summary>
public sealed class InputState
{
    // Presses and releases far beyond what a person makes in a few frames are dropped.
    private const int MaxPendingEdges = 16;

    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _pressedNext = new();
    // Pointer edges not yet given to a frame, oldest first: true a press, false a release.
    private readonly bool[] _edges = new bool[MaxPendingEdges];
    private int _edgeCount;
    private bool _reportedHeld;
    // Characters typed since the last frame, and this frame's.
    private readonly char[] _typedNext = new char[MaxTypedPerFrame];
    private readonly char[] _typed = new char[MaxTypedPerFrame];
    private int _typedNextCount;
    private int _typedCount;

    private const int MaxTypedPerFrame = 32;

    /// <summary>The characters typed for this frame, in order.</summary>
    public ReadOnlySpan<char> TypedText => _typed.AsSpan(0, _typedCount);

    /// <summary>A character the keyboard typed; it reaches the next frame.</summary>
    public void TypeChar(char c)
    {
        if (_typedNextCount < _typedNext.Length) _typedNext[_typedNextCount++] = c;
    }

    /// <summary>Where the pointer is; setting it puts a pointer on the screen.</summary>
    public Vector2 PointerPosition
    {
        get => _pointerPosition;
        set
        {
            _pointerPosition = value;
            PointerPresent = true;
        }
    }

    private Vector2 _pointerPosition;

    /// <summary>
    /// Whether a pointer is on the screen: a mouse always is once it has been reported, a finger only until it is
    /// lifted. With none, nothing is under the pointer and the UI is not searched for it.
    /// </summary>
    public bool PointerPresent { get; private set; }

    /// <summary>The finger leaves the screen: once its release is heard, no pointer is anywhere until the next report.</summary>
    public void LiftPointer() => PointerPresent = false;

    /// <summary>Whether the pointer is held as this frame sees it: a press and its release in one frame leave it up.</summary>
    public bool PointerHeld { get; private set; }

    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public float ScrollDelta { get; set; }
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public bool IsHeld(Key key) => _held.Contains(key);
    public bool WasPressed(Key key) => _pressed.Contains(key);

    public void SetKey(Key key, bool held) => SetKey(key, held, pressed: false);

    /// <summary>
    /// The key's state now, and whether it went down since the last report: a tap that is over by
    /// now still counts as a press of the next frame.
    /// </summary>
    public void SetKey(Key key, bool held, bool pressed)
    {
        bool wasHeld = _held.Contains(key);
        if (held) _held.Add(key);
        else _held.Remove(key);
        if (pressed || (held && !wasHeld)) _pressedNext.Add(key);
    }

    public void SetPointer(Vector2 position, bool held) => SetPointer(position, held, pressed: false, released: false);

    /// <summary>
    /// The pointer now, and the edges since the last report. A press and a release both reported
    /// mean a click when the pointer is up now (press, release), and a new press when it is held
    /// (release, press). A change of <paramref name="held"/> alone is its own edge.
    /// </summary>
    public void SetPointer(Vector2 position, bool held, bool pressed, bool released)
    {
        PointerPosition = position;
        bool both = pressed && released;
        if (!_reportedHeld)
        {
            if (held || both) AddEdge(true);
            if (!held && both) AddEdge(false);
        }
        else
        {
            if (!held || both) AddEdge(false);
            if (held && both) AddEdge(true);
        }
        _reportedHeld = held;
    }

    private void AddEdge(bool press)
    {
        if (_edgeCount == _edges.Length) return;
        _edges[_edgeCount++] = press;
    }

    /// <summary>Edges written since the last frame become this frame's.</summary>
    internal void BeginFrame()
    {
        Array.Copy(_typedNext, _typed, _typedNextCount);
        _typedCount = _typedNextCount;
        _typedNextCount = 0;
        _pressed.Clear();
        foreach (var k in _pressedNext) _pressed.Add(k);
        _pressedNext.Clear();

        // A press, a release, or a press and then its release; a press after a release waits a frame,
        // so that the release of the held press is heard first.
        PointerDown = PointerUp = false;
        int taken = 0;
        while (taken < _edgeCount && !PointerUp)
        {
            bool press = _edges[taken];
            if (press == PointerHeld) { taken++; continue; } // a repeat of the state it is in
            if (press) PointerDown = true;
            else PointerUp = true;
            PointerHeld = press;
            taken++;
        }
        Array.Copy(_edges, taken, _edges, 0, _edgeCount - taken);
        _edgeCount -= taken;
    }
}
