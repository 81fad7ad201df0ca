namespace Drovane.Engine;

/// <summary>
/// A one-line text field: a press on it takes the keyboard, typed characters are appended, Backspace removes
/// the last one, and Enter or a press elsewhere lets the keyboard go. <see cref="TextComponent"/> shows the text
/// (with a caret while it has the keyboard), or <see cref="Placeholder"/> while the text is empty.
/// </summary>
public sealed class UIInputField : Component, IPointerClickHandler
{
    private string _text = "";
    private bool _shown;

    public UIText? TextComponent { get; set; }
    public string Placeholder { get; set; } = "";
    public int MaxLength { get; set; } = 64;
    public bool Interactable { get; set; } = true;
    public bool IsFocused { get; private set; }

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            if (_text.Length > MaxLength) _text = _text[..MaxLength];
            _shown = false;
        }
    }

    /// <summary>Raised when the text changes by typing.</summary>
    public event Action<string>? onValueChanged;

    public void OnPointerClick(PointerEvent e)
    {
        if (!Interactable) return;
        IsFocused = true;
        _shown = false;
    }

    protected override void OnDeactivate() => IsFocused = false;

    protected override void Tick()
    {
        var input = World.Input;
        if (IsFocused)
        {
            // A press that lands anywhere else takes the keyboard away.
            if (input.PointerDown && World.GetSystem<UIEventSystem>()?.PointerHit is var hit && (hit is null || !hit.Transform.IsChildOf(Transform)))
                Unfocus();
            else if (input.WasPressed(Key.Enter)) Unfocus();
            else Type(input);
        }
        if (!_shown) Show();
    }

    private void Type(InputState input)
    {
        var typed = input.TypedText;
        string text = _text;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (!char.IsControl(c) && text.Length < MaxLength) text += c;
        }
        if (input.WasPressed(Key.Backspace) && text.Length > 0) text = text[..^1];
        if (ReferenceEquals(text, _text)) return;
        _text = text;
        _shown = false;
        onValueChanged?.Invoke(_text);
    }

    private void Unfocus()
    {
        IsFocused = false;
        _shown = false;
    }

    private void Show()
    {
        _shown = true;
        if (TextComponent is null) return;
        TextComponent.Text = IsFocused ? _text + "|" : _text.Length == 0 ? Placeholder : _text;
    }
}
