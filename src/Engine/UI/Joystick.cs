using System.Numerics;

namespace Drovane.Engine;

/// <summary>
/// The on-screen stick. A press on its full-screen surface (which lies under the rest of the UI,
/// so only presses that hit nothing else reach it) shows the stick there; the knob follows the
/// pointer within <see cref="Radius"/> and the stick hides on release. While no pointer drives it,
/// WASD or the arrows give the direction. Its circles do not block raycasts.
/// </summary>
[ExecutionOrder(-1000)] // read by movement code in the same frame
public sealed class Joystick : Component, IPointerDownHandler, IPointerUpHandler
{
    public const string BackgroundIcon = "JoystickBase";
    public const string KnobIcon = "JoystickKnob";

    private bool _pointerDriven;
    private Vector2 _centre;

    // Let go of while the pointer was still held (the stick was switched off under it): the drag goes on
    // when the stick comes back with the pointer still down, so a held walk is not lost.
    private bool _resumeDrag;

    /// <summary>The invisible image that takes the presses.</summary>
    public UIImage? Surface { get; set; }
    public UIImage? Background { get; set; }
    public UIImage? Knob { get; set; }

    /// <summary>How far the knob travels from the centre, in canvas units.</summary>
    public float Radius { get; set; } = 90f;

    /// <summary>Below this fraction of the radius the direction reads zero (the stick still has input).</summary>
    public float DeadZone { get; set; } = 0.1f;

    /// <summary>x right and y up, each in [-1, 1], magnitude at most 1.</summary>
    public Vector2 Direction { get; private set; }

    public bool HasInput { get; private set; }

    public bool IsPointerDriven => _pointerDriven;

    /// <summary>The surface stretched over <paramref name="parent"/> with the background and knob circles under it.</summary>
    public static Joystick Create(Transform parent, float radius = 90f)
    {
        var surfaceGo = new GameObject("Joystick", parent);
        surfaceGo.AddComponent(new UIRect()).Stretch();
        var surface = surfaceGo.AddComponent(new UIImage { Color = Rgba.Clear });

        var backgroundGo = new GameObject("Background", surfaceGo.Transform, active: false);
        backgroundGo.AddComponent(new UIRect()).Anchor(Vector2.Zero, Vector2.Zero, new Vector2(2f * radius), new Vector2(0.5f, 0.5f));
        var background = backgroundGo.AddComponent(new UIImage { Icon = BackgroundIcon, Color = Rgba.White.WithAlpha(0.55f), RaycastTarget = false });

        var knobGo = new GameObject("Knob", backgroundGo.Transform);
        knobGo.AddComponent(new UIRect()).Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(radius * 0.95f));
        var knob = knobGo.AddComponent(new UIImage { Icon = KnobIcon, Color = Rgba.White.WithAlpha(0.9f), RaycastTarget = false });

        return surfaceGo.AddComponent(new Joystick { Radius = radius, Surface = surface, Background = background, Knob = knob });
    }

    public void OnPointerDown(PointerEvent e)
    {
        _pointerDriven = true;
        _centre = ToCanvas(e.Position);
        if (Background is not null)
        {
            var surfaceMin = Surface?.GetComponent<UIRect>() is { } s ? s.LocalRect(CanvasSize).Min : Vector2.Zero;
            if (Background.GetComponent<UIRect>() is { } rect) rect.AnchoredPosition = _centre - surfaceMin;
            Background.GameObject.SetActive(true);
        }
        Follow(e.Position);
    }

    public void OnPointerUp(PointerEvent e) => Release();

    /// <summary>Lets go as if the pointer were released; the keys still count.</summary>
    public void Release()
    {
        if (_pointerDriven && World.Input.PointerHeld) _resumeDrag = true;
        _pointerDriven = false;
        Direction = Vector2.Zero;
        HasInput = false;
        Background?.GameObject.SetActive(false);
        if (Knob?.GetComponent<UIRect>() is { } knob) knob.AnchoredPosition = Vector2.Zero;
    }

    protected override void Tick()
    {
        if (_resumeDrag && !World.Input.PointerHeld) _resumeDrag = false;
        if (_pointerDriven)
        {
            if (World.Input.PointerHeld) Follow(World.Input.PointerPosition);
            else Release(); // the release happened where no notice reached us
        }
        if (!_pointerDriven) ReadKeys();
    }

    protected override void OnActivate()
    {
        if (Surface is not null) Surface.RaycastTarget = true;
        if (!_resumeDrag) return;
        _resumeDrag = false;
        if (!World.Input.PointerHeld) return;
        _pointerDriven = true;
        Background?.GameObject.SetActive(true);
        Follow(World.Input.PointerPosition);
    }

    protected override void OnDeactivate()
    {
        Release();
        // A switched-off stick leaves the pointer to whatever lies behind.
        if (Surface is not null) Surface.RaycastTarget = false;
    }

    private void Follow(Vector2 screenPoint)
    {
        var offset = ToCanvas(screenPoint) - _centre;
        var v = Radius > 0f ? offset / Radius : Vector2.Zero;
        float length = v.Length();
        if (length > 1f)
        {
            v /= length;
            length = 1f;
        }
        if (Knob?.GetComponent<UIRect>() is { } knob) knob.AnchoredPosition = v * Radius;
        Direction = length < DeadZone ? Vector2.Zero : v;
        HasInput = true;
    }

    private void ReadKeys()
    {
        var input = World.Input;
        float x = Axis(input, Key.D, Key.Right) - Axis(input, Key.A, Key.Left);
        float y = Axis(input, Key.W, Key.Up) - Axis(input, Key.S, Key.Down);
        var v = new Vector2(x, y);
        HasInput = v != Vector2.Zero;
        Direction = HasInput ? Vector2.Normalize(v) : Vector2.Zero;
    }

    private static float Axis(InputState input, Key a, Key b) => input.IsHeld(a) || input.IsHeld(b) ? 1f : 0f;

    private Vector2 CanvasSize
    {
        get
        {
            var screen = World.Input.ScreenSize;
            return GameObject.GetComponentInParent<Canvas>()?.CanvasSize(screen) ?? screen;
        }
    }

    private Vector2 ToCanvas(Vector2 screenPoint)
    {
        var screen = World.Input.ScreenSize;
        var canvas = GameObject.GetComponentInParent<Canvas>();
        return canvas is null ? new Vector2(screenPoint.X, screen.Y - screenPoint.Y) : CanvasOrder.ScreenToCanvas(canvas, screenPoint, screen);
    }
}
