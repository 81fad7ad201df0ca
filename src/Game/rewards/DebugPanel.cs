using System.Globalization;
using System.Numerics;
using System.Reflection;
using Drovane.Engine;
using Drovane.Game.Scenes;

namespace Drovane.Game.Rewards;

/// <summary>Where the debug panel may exist: a debug build, or a build the settings mark as a tester's.</summary>
public static class DebugPanelGate
{
#if DEBUG
    public const bool IsDebugBuild = true;
#else
    public const bool IsDebugBuild = false;
#endif

    public static bool IsAllowed(bool debugBuild, bool testerBuild) => debugBuild || testerBuild;

    /// <summary>This run: the build kind and the SDK's tester check.</summary>
    public static bool IsAllowedHere => IsAllowed(IsDebugBuild, TalpexSdk.RemoteDebugger.Instance.IsPremiumUser);
}

/// <summary>One option as the panel shows it: a value, a setting or an action, read from the options object.</summary>
public sealed class DebugOption
{
    public enum OptionKind { Value, Setting, Action }

    private DebugOption(string name, string category, int sort, int order, OptionKind kind, PropertyInfo? property, MethodInfo? method)
    {
        Name = name;
        Category = category;
        Sort = sort;
        Order = order;
        Kind = kind;
        Property = property;
        Method = method;
        var range = (MemberInfo?)property is { } p ? p.GetCustomAttribute<NumberRangeAttribute>() : null;
        Min = range?.Min;
        Max = range?.Max;
        Step = property?.GetCustomAttribute<IncrementAttribute>()?.Step ?? 1d;
    }

    public string Name { get; }
    public string Category { get; }
    public int Sort { get; }
    public int Order { get; }
    public OptionKind Kind { get; }
    public PropertyInfo? Property { get; }
    public MethodInfo? Method { get; }
    public double? Min { get; }
    public double? Max { get; }
    public double Step { get; }
    public Type? ValueType => Property?.PropertyType;

    /// <summary>Every option of the object, sorted by category in order of first appearance, then sort order, then declaration.</summary>
    public static List<DebugOption> Read(Type type)
    {
        var found = new List<DebugOption>();
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.GetCustomAttribute<CategoryAttribute>() is not { } c) continue;
            var kind = p.CanWrite && p.SetMethod!.IsPublic ? OptionKind.Setting : OptionKind.Value;
            // The getter's token: methods and accessors are numbered in declaration order, properties in a table of their own.
            found.Add(new DebugOption(p.Name, c.Name, p.GetCustomAttribute<SortAttribute>()?.Order ?? 0, p.GetMethod!.MetadataToken, kind, p, null));
        }
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
        {
            if (m.GetCustomAttribute<CategoryAttribute>() is not { } c || m.GetParameters().Length > 0) continue;
            found.Add(new DebugOption(m.Name, c.Name, m.GetCustomAttribute<SortAttribute>()?.Order ?? 0, m.MetadataToken, OptionKind.Action, null, m));
        }
        found.Sort((a, b) => a.Order.CompareTo(b.Order));
        var categories = new List<string>();
        foreach (var o in found) if (!categories.Contains(o.Category)) categories.Add(o.Category);
        return found.OrderBy(o => categories.IndexOf(o.Category)).ThenBy(o => o.Sort).ThenBy(o => o.Order).ToList();
    }

    public object? Get(object target) => Property?.GetValue(target);

    public string Text(object target)
    {
        try
        {
            return Format(Get(target));
        }
        catch (TargetInvocationException)
        {
            // A value whose manager is not there (no bank loaded, no SDK) shows as absent.
            return "-";
        }
    }

    private static string Format(object? value) => value switch
    {
        null => "",
        bool b => b ? "ON" : "OFF",
        float f => f.ToString("0.##", CultureInfo.InvariantCulture),
        IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
        var v => v.ToString() ?? "",
    };

    /// <summary>A setting moved by one step (numbers, within the range; enums, to the next or previous value; switches, flipped).</summary>
    public void Nudge(object target, int direction)
    {
        if (Kind != OptionKind.Setting || Property is null) return;
        var t = Property.PropertyType;
        var now = Property.GetValue(target);
        object? next = now switch
        {
            bool b => !b,
            int i => (int)Clamp(i + direction * Step),
            float f => (float)Clamp(f + direction * Step),
            Enum e => NextEnum(t, e, direction),
            _ => null,
        };
        if (next is not null) Property.SetValue(target, next);
    }

    private double Clamp(double v) => Math.Clamp(v, Min ?? double.MinValue, Max ?? double.MaxValue);

    private static object NextEnum(Type t, Enum e, int direction)
    {
        var values = Enum.GetValues(t);
        int at = Array.IndexOf(values, e);
        return values.GetValue(((at + direction) % values.Length + values.Length) % values.Length)!;
    }

    public void Run(object target) => Method?.Invoke(target, null);
}

/// <summary>
/// The in-game debug panel: the options' categories down the left, the chosen category's options on the right
/// (values, settings with their step buttons, actions as buttons), read again when an option says it changed.
/// It opens and closes with F1 and pauses the game while shown. It exists only where
/// <see cref="DebugPanelGate"/> allows it.
/// </summary>
public sealed class DebugPanel : Component
{
    public const Key ToggleKey = Key.F1;
    public const int SortOrder = 95;

    private static readonly Rgba Back = Rgba.FromHex("#101820").WithAlpha(0.92f);
    private static readonly Rgba Tab = Rgba.FromHex("#2B3A4A");
    private static readonly Rgba TabOn = Rgba.FromHex("#F2C14E");
    private static readonly Rgba Row = Rgba.FromHex("#1E2B38");
    private static readonly Rgba ButtonColor = Rgba.FromHex("#3F7FBF");
    private static readonly Rgba Light = Rgba.FromHex("#F5F0E6");

    private SROptions _options = null!;
    private List<DebugOption> _all = new();
    private readonly List<string> _categories = new();
    private readonly Dictionary<string, UIText> _valueTexts = new();
    private readonly List<UIImage> _tabImages = new();
    private GameObject _root = null!;
    private GameObject _rows = null!;

    public bool IsShown { get; private set; }
    public string CurrentCategory { get; private set; } = "";
    public SROptions Options => _options;
    public IReadOnlyList<string> Categories => _categories;
    public IReadOnlyList<DebugOption> AllOptions => _all;

    /// <summary>The shown option rows' value texts, by option name.</summary>
    public IReadOnlyDictionary<string, UIText> ValueTexts => _valueTexts;

    protected override void OnCreate()
    {
        _options = new SROptions(this);
        _options.PropertyChanged += Refresh;
        _options.HideRequested += Hide;
        _all = DebugOption.Read(typeof(SROptions));
        foreach (var o in _all) if (!_categories.Contains(o.Category)) _categories.Add(o.Category);
        BuildFrame();
        _root.SetActive(false);
    }

    protected override void Tick()
    {
        if (World.Input.WasPressed(ToggleKey)) Toggle();
    }

    protected override void OnDestroyed()
    {
        if (IsShown) GameManager.ResumeGame(GameManager.DebugPanelPauseKey);
    }

    public void Toggle()
    {
        if (IsShown) Hide();
        else Show();
    }

    public void Show()
    {
        if (IsShown) return;
        IsShown = true;
        _root.SetActive(true);
        GameManager.PauseGame(GameManager.DebugPanelPauseKey);
        SelectCategory(CurrentCategory.Length > 0 ? CurrentCategory : _categories[0]);
    }

    public void Hide()
    {
        if (!IsShown) return;
        IsShown = false;
        _root.SetActive(false);
        GameManager.ResumeGame(GameManager.DebugPanelPauseKey);
    }

    /// <summary>Reads the named value again when its row is shown.</summary>
    public void Refresh(string name)
    {
        if (!_valueTexts.TryGetValue(name, out var text)) return;
        foreach (var o in _all)
            if (o.Name == name) { text.Text = o.Text(_options); return; }
    }

    private void RefreshAll()
    {
        foreach (var name in _valueTexts.Keys) Refresh(name);
    }

    // ---- layout ------------------------------------------------------------------------------------

    private void BuildFrame()
    {
        var canvas = UiBuild.Canvas("DebugPanelCanvas", SortOrder, Transform);
        _root = UiBuild.Stretch("DebugPanel", canvas.Transform);
        UiBuild.Image(UiBuild.Stretch("Dim", _root.Transform), Rgba.Black.WithAlpha(0.35f));
        var frame = UiBuild.Rect("Frame", _root.Transform, UiBuild.Center, Vector2.Zero, new Vector2(1040f, 680f));
        UiBuild.Image(frame, Back, 18f);
        var title = UiBuild.Rect("Title", frame.Transform, UiBuild.Top, new Vector2(0f, -8f), new Vector2(1000f, 40f), UiBuild.Top);
        UiBuild.Text(title, "DEBUG  (F1 closes)", 26, TabOn).RaycastTarget = false;

        for (int i = 0; i < _categories.Count; i++)
        {
            var name = _categories[i];
            var tab = UiBuild.Rect("Tab" + name, frame.Transform, new Vector2(0f, 1f), new Vector2(16f, -56f - i * 50f), new Vector2(220f, 44f), new Vector2(0f, 1f));
            var image = UiBuild.Image(tab, Tab, 10f);
            _tabImages.Add(image);
            UiBuild.Text(UiBuild.Stretch("Text", tab.Transform), name, 22, Light).RaycastTarget = false;
            tab.AddComponent(new UIButton()).onClick += () => SelectCategory(name);
        }
        _rows = UiBuild.Rect("Rows", frame.Transform, new Vector2(0f, 1f), new Vector2(252f, -56f), new Vector2(772f, 610f), new Vector2(0f, 1f));
    }

    public void SelectCategory(string category)
    {
        CurrentCategory = category;
        for (int i = 0; i < _categories.Count; i++) _tabImages[i].Color = _categories[i] == category ? TabOn : Tab;
        foreach (var child in _rows.Transform.Children.ToList()) child.GameObject.Destroy();
        _valueTexts.Clear();
        int row = 0;
        foreach (var o in _all)
        {
            if (o.Category != category) continue;
            AddRow(o, row++);
        }
        RefreshAll();
    }

    private void AddRow(DebugOption option, int index)
    {
        bool tall = option.Kind == DebugOption.OptionKind.Value && option.ValueType == typeof(string) && option.Name == nameof(SROptions.CurrencyAmounts);
        float height = tall ? 150f : 44f;
        float y = -RowTop(index);
        var row = UiBuild.Rect("Row" + option.Name, _rows.Transform, new Vector2(0f, 1f), new Vector2(0f, y), new Vector2(772f, height), new Vector2(0f, 1f));
        UiBuild.Image(row, Row, 8f).RaycastTarget = false;
        var label = UiBuild.Rect("Label", row.Transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(300f, 36f), new Vector2(0f, 0.5f));
        UiBuild.Text(label, option.Name, 20, Light, TextAlign.Left).RaycastTarget = false;

        if (option.Kind == DebugOption.OptionKind.Action)
        {
            Button(row.Transform, "Run", new Vector2(-14f, 0f), new Vector2(120f, 34f), () =>
            {
                option.Run(_options);
                RefreshAll();
            });
            return;
        }
        var valueRect = UiBuild.Rect("Value", row.Transform, new Vector2(1f, 0.5f), new Vector2(option.Kind == DebugOption.OptionKind.Setting ? -110f : -14f, 0f),
            new Vector2(330f, height - 6f), new Vector2(1f, 0.5f));
        var value = UiBuild.Text(valueRect, "", 20, TabOn, TextAlign.Right);
        value.RaycastTarget = false;
        _valueTexts[option.Name] = value;
        if (option.Kind != DebugOption.OptionKind.Setting) return;
        if (option.ValueType == typeof(bool))
        {
            Button(row.Transform, "Flip", new Vector2(-14f, 0f), new Vector2(86f, 34f), () => Nudge(option, 1));
            return;
        }
        Button(row.Transform, "-", new Vector2(-60f, 0f), new Vector2(40f, 34f), () => Nudge(option, -1));
        Button(row.Transform, "+", new Vector2(-14f, 0f), new Vector2(40f, 34f), () => Nudge(option, 1));
    }

    // The currency row is taller; every row after it moves down.
    private float RowTop(int index)
    {
        float top = 0f;
        int i = 0;
        foreach (var o in _all)
        {
            if (o.Category != CurrentCategory) continue;
            if (i++ == index) break;
            top += (o.Name == nameof(SROptions.CurrencyAmounts) ? 150f : 44f) + 6f;
        }
        return top;
    }

    private void Nudge(DebugOption option, int direction)
    {
        option.Nudge(_options, direction);
        RefreshAll();
    }

    private static void Button(Transform row, string caption, Vector2 position, Vector2 size, Action onClick)
    {
        var go = UiBuild.Rect("Button" + caption, row, new Vector2(1f, 0.5f), position, size, new Vector2(1f, 0.5f));
        UiBuild.Image(go, ButtonColor, 8f);
        UiBuild.Text(UiBuild.Stretch("Text", go.Transform), caption, 20, Light).RaycastTarget = false;
        go.AddComponent(new UIButton()).onClick += onClick;
    }
}
