using System.Collections;
using System.Numerics;
using Drovane.Engine;

namespace TalpexSdk;

/// <summary>
/// The SDK's screen overlay: a canvas drawn above everything else, holding the SDK's splash and the
/// modal dialogs of the native plugin's desktop stand-in.
/// </summary>
public sealed class TalpexUI : Component, IRunService
{
    public const string ObjectName = "TalpexUI";
    public const int SortingOrder = 1000;

    private TalpexSplashView? _splashView;

    public Canvas Canvas { get; private set; } = null!;

    /// <summary>The splash view among the overlay's children; none once it has hidden for good.</summary>
    public TalpexSplashView? SplashView => _splashView.Exists() ? _splashView : null;

    /// <summary>The overlay of this run: the one held, else the first in the loaded scenes, else a new one built from its template.</summary>
    public static TalpexUI Instance => World.Current.Services.Find<TalpexUI>() ?? BuildTemplate();

    // The overlay made in this run, without looking for or making one.
    private static TalpexUI? Made => World.CurrentOrNull?.Services is { } run && run.Has<TalpexUI>() ? run.Find<TalpexUI>() : null;

    bool IRunService.KeepAcrossScenes => true;
    bool IRunService.WarnOnDuplicate => true;

    /// <summary>Start-up is past its wait: the splash goes once it has had its time. Nothing when there is no overlay or splash.</summary>
    public static void HideSplash() => Made?.SplashView?.Hide();

    /// <summary>Whether the SDK's splash covers the screen now.</summary>
    public static bool IsSplashShowing => Made?.SplashView is { IsShowing: true };

    protected override void OnCreate()
    {
        Canvas = GameObject.GetComponentInChildren<Canvas>(includeInactive: true)
            ?? new GameObject("Canvas", Transform).AddComponent(new Canvas());
        Canvas.RenderMode = CanvasRenderMode.ScreenSpace;
        Canvas.SortOrder = SortingOrder;
        _splashView = GameObject.GetComponentInChildren<TalpexSplashView>(includeInactive: true);
    }

    /// <summary>Draws the dialog above everything; <paramref name="answered"/> hears its one answer.</summary>
    public TalpexDialogView ShowDialog(DialogRequest dialog, Action<PopupCallbackResult> answered) =>
        TalpexDialogView.Build(Canvas.Transform, dialog, answered);

    // The overlay as the SDK ships it: its canvas and the splash, hidden until shown.
    private static TalpexUI BuildTemplate()
    {
        var root = new GameObject(ObjectName);
        var canvas = new GameObject("Canvas", root.Transform);
        canvas.AddComponent(new Canvas { SortOrder = SortingOrder });
        TalpexSplashView.Build(canvas.Transform);
        return root.AddComponent<TalpexUI>();
    }

    internal static readonly Rgba Indigo = Rgba.FromHex("#2B2D6E");
    internal static readonly Rgba Mint = Rgba.FromHex("#5FE0B7");
    internal static readonly Rgba Paper = Rgba.FromHex("#F7F7FB");
    internal static readonly Rgba InkText = Rgba.FromHex("#1E2033");
    internal static readonly Rgba Mist = Rgba.FromHex("#DCDEEC");

    internal static GameObject Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, bool active = true)
    {
        var go = new GameObject(name, parent, active);
        go.AddComponent(new UIRect()).Anchor(anchor, position, size);
        return go;
    }

    internal static GameObject Stretch(string name, Transform parent, bool active = true)
    {
        var go = new GameObject(name, parent, active);
        go.AddComponent(new UIRect()).Stretch();
        return go;
    }

    internal static UIText Text(GameObject go, string text, float size, Rgba color) =>
        go.AddComponent(new UIText { Text = text, FontSize = size, MaxFontSize = size, AutoSize = true, Color = color, RaycastTarget = false, RichText = false });
}

/// <summary>
/// The SDK's splash: shown before the first scene loads, hidden once start-up asks, but never before it
/// has been on the screen for <see cref="minShowDuration"/> seconds. Counted in real time from the first
/// frame that shows it: game time takes at most a third of a second of a slow frame, and the first frames
/// of a launch are the slow ones.
/// </summary>
public sealed class TalpexSplashView : Component
{
    public const float DefaultMinShowDuration = 1.5f;

    public GameObject panel = null!;
    public float minShowDuration = DefaultMinShowDuration;

    // Real time of the first frame that showed the splash; NaN until that frame has come.
    private double _shownAt = double.NaN;
    private bool _hideRequested;
    private Routine? _pendingHide;
    private Routine? _noting;

    public bool IsShowing => panel.Exists() && panel.ActiveSelf && !IsDestroyed;

    protected override void OnCreate() => World.Clock.TargetFrameRate = 60;

    public void Show()
    {
        _hideRequested = false;
        _shownAt = double.NaN;
        StopPendingHide();
        panel.SetActive(true);
        if (_noting is not null) StopRoutine(_noting);
        _noting = StartRoutine(NoteFirstFrame());
    }

    // Shown now, the splash is first on the screen in the coming frame.
    private IEnumerator NoteFirstFrame()
    {
        yield return null;
        _shownAt = World.Clock.RealTimeAsDouble;
        _noting = null;
    }

    /// <summary>Real seconds the splash has been on the screen; 0 before its first frame.</summary>
    private float Elapsed => double.IsNaN(_shownAt) ? 0f : (float)(World.Clock.RealTimeAsDouble - _shownAt);

    public void Hide()
    {
        _hideRequested = true;
        float elapsed = Elapsed;
        float remaining = MathF.Max(0f, minShowDuration - elapsed);
        TalpexLogger.Log($"elapsedTime: {elapsed}, remainingTime: {remaining}");
        if (remaining > 0f)
        {
            StopPendingHide();
            _pendingHide = StartRoutine(HideWhenDue());
        }
        else HideImmediately();
    }

    public void HideImmediately()
    {
        if (panel.Exists()) panel.SetActive(false);
        _hideRequested = false;
        GameObject.Destroy();
    }

    private IEnumerator HideWhenDue()
    {
        while (double.IsNaN(_shownAt) || Elapsed < minShowDuration) yield return null;
        _pendingHide = null;
        if (_hideRequested) HideImmediately();
    }

    private void StopPendingHide()
    {
        if (_pendingHide is null) return;
        StopRoutine(_pendingHide);
        _pendingHide = null;
    }

    internal static TalpexSplashView Build(Transform canvas)
    {
        var view = TalpexUI.Stretch("SplashView", canvas);
        var panel = TalpexUI.Stretch("Panel", view.Transform, active: false);
        panel.AddComponent(new UIImage { Color = TalpexUI.Indigo });

        var mark = TalpexUI.Rect("Mark", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(120, 120));
        mark.AddComponent(new UIImage { Color = TalpexUI.Mint, CornerRadius = 60, RaycastTarget = false });
        var letter = TalpexUI.Stretch("Letter", mark.Transform);
        TalpexUI.Text(letter, "T", 78, TalpexUI.Indigo);

        var name = TalpexUI.Rect("Name", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(700, 70));
        TalpexUI.Text(name, "TALPEX", 60, TalpexUI.Paper);
        var line = TalpexUI.Rect("Line", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -95), new Vector2(700, 34));
        TalpexUI.Text(line, "game services", 26, TalpexUI.Mint);

        return view.AddComponent(new TalpexSplashView { panel = panel });
    }
}

/// <summary>
/// A modal dialog of the desktop plugin: a dimmed screen, a title, a message and one or two buttons. It
/// answers exactly once: with the button pressed, with cancel when a dismissible one is dismissed, and with
/// cancel when it goes away unanswered, so that nobody waits on it for ever.
/// </summary>
public sealed class TalpexDialogView : Component
{
    private Action<PopupCallbackResult>? _answered;

    public DialogRequest Request { get; private set; } = null!;
    public UIButton? OkButton { get; private set; }
    public UIButton? CancelButton { get; private set; }

    /// <summary>The dimmed backdrop; a dismissible dialog is dismissed by a press on it.</summary>
    public UIButton? Backdrop { get; private set; }

    public void Answer(PopupCallbackResult result)
    {
        var answered = _answered;
        _answered = null;
        if (answered is null) return;
        if (!GameObject.IsDestroyed) GameObject.Destroy();
        answered(result);
    }

    protected override void OnDestroyed() => Answer(PopupCallbackResult.Cancel);

    private static readonly Vector2 PanelSize = new(620, 330);
    private static readonly Vector2 ButtonSize = new(220, 64);

    internal static TalpexDialogView Build(Transform canvas, DialogRequest dialog, Action<PopupCallbackResult> answered)
    {
        var center = new Vector2(0.5f, 0.5f);
        var root = TalpexUI.Stretch("Dialog", canvas);
        var view = root.AddComponent(new TalpexDialogView { Request = dialog, _answered = answered });

        var dim = TalpexUI.Stretch("Backdrop", root.Transform);
        dim.AddComponent(new UIImage { Color = new Rgba(0f, 0f, 0f, 0.6f) });
        if (dialog.Dismissible)
        {
            view.Backdrop = dim.AddComponent<UIButton>();
            view.Backdrop.onClick += () => view.Answer(PopupCallbackResult.Cancel);
        }

        var panel = TalpexUI.Rect("Panel", root.Transform, center, Vector2.Zero, PanelSize);
        panel.AddComponent(new UIImage { Color = TalpexUI.Paper, CornerRadius = 18 });
        var title = TalpexUI.Rect("Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(560, 50));
        TalpexUI.Text(title, dialog.Title, 34, TalpexUI.InkText);
        var message = TalpexUI.Rect("Message", panel.Transform, center, new Vector2(0, 20), new Vector2(560, 120));
        TalpexUI.Text(message, dialog.Message, 24, TalpexUI.InkText.WithAlpha(0.8f));

        bool hasOk = !string.IsNullOrEmpty(dialog.OkText);
        bool hasCancel = !string.IsNullOrEmpty(dialog.CancelText);
        float okX = hasCancel ? 130 : 0;
        if (hasCancel) view.CancelButton = Button(panel.Transform, "Cancel", dialog.CancelText!, -okX, TalpexUI.Mist, TalpexUI.Indigo, view, PopupCallbackResult.Cancel);
        if (hasOk) view.OkButton = Button(panel.Transform, "Ok", dialog.OkText, okX, TalpexUI.Indigo, TalpexUI.Paper, view, PopupCallbackResult.Ok);
        return view;
    }

    private static UIButton Button(Transform panel, string name, string text, float x, Rgba face, Rgba ink, TalpexDialogView view, PopupCallbackResult result)
    {
        var go = TalpexUI.Rect(name + "Button", panel, new Vector2(0.5f, 0f), new Vector2(x, 56), ButtonSize);
        go.AddComponent(new UIImage { Color = face, CornerRadius = 14 });
        var label = TalpexUI.Stretch("Label", go.Transform);
        TalpexUI.Text(label, text, 28, ink);
        var button = go.AddComponent<UIButton>();
        button.onClick += () => view.Answer(result);
        return button;
    }
}
