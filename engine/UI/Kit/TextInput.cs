namespace tevro.engine;

/// <summary>
/// A one-line text field: a tap focuses it, typed characters go in while focused (backspace deletes, enter
/// ends the edit), a tap elsewhere ends it too. Shows <see cref="Placeholder"/> while empty and masks a
/// password with dots.
/// </summary>
public sealed class TextInput : Component, IPointerClickHandler
{
    private string _text = "";
    private bool _focused;

    private int _focusFrame = -1;

    private Label? _label;
    private string _placeholder = "";
    private bool _password;

    public Label? TextLabel { get => _label; set { _label = value; Refresh(); } }
    public string Placeholder { get => _placeholder; set { _placeholder = value ?? ""; Refresh(); } }
    public Color TextColor { get; set; } = Color.Black;
    public Color PlaceholderColor { get; set; } = Color.FromBytes(150, 150, 150);
    public bool Password { get => _password; set { _password = value; Refresh(); } }
    /// <summary>Most characters held; 0 or less is no limit.</summary>
    public int CharacterLimit { get; set; }
    public bool Interactable { get; set; } = true;

    public string Text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            if (v == _text) return;
            _text = v;
            Refresh();
            OnValueChanged.Invoke(_text);
        }
    }

    public bool IsFocused => _focused;

    public UIEvent<string> OnValueChanged { get; private set; } = new();
    public UIEvent<string> OnEndEdit { get; private set; } = new();

    public void Focus()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        _focused = true;
        _focusFrame = SceneObject.Game?.Time.FrameCount ?? -1;
        Refresh();
    }

    public void EndEdit()
    {
        if (!_focused) return;
        _focused = false;
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData eventData) => Focus();

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => EndEdit();

    protected override void Update()
    {
        if (!_focused || SceneObject.Game is not { } game) return;
        var input = game.Input;
        foreach (var c in input.TypedChars)
        {
            if (c == '\n' || c == '\r') { EndEdit(); return; }
            if (c == '\b') { if (_text.Length > 0) Text = _text[..^1]; }
            else if (!char.IsControl(c)) Text = _text + c;
        }
        // A press anywhere else ends the edit; the press that focused it does not.
        if (input.WentDown && game.Time.FrameCount != _focusFrame && !Contains(input.PointerPosition)) EndEdit();
    }

    private bool Contains(System.Numerics.Vector2 screen) => SceneObject.UseTransform<RectLayout>().ContainsScreenPoint(screen);

    private void Refresh()
    {
        if (TextLabel is not { IsAlive: true } label) return;
        var empty = _text.Length == 0;
        var shown = empty ? Placeholder : Password ? new string('•', _text.Length) : _text;
        label.RichText = false;
        label.Text = _focused ? shown + "|" : shown;
        if (empty && !_focused) label.Color = PlaceholderColor;
        else label.Color = TextColor;
    }
}
