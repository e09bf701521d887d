namespace tevro.engine;

/// <summary>
/// A choice among texts: the caption shows the chosen one and a click moves to the next, wrapping at the end.
/// <see cref="Value"/> is the index chosen, 0 with no options.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    private readonly List<string> _options = new();
    private int _value;

    public Label? Caption { get; set; }
    public UIEvent<int> OnValueChanged { get; private set; } = new();
    public IReadOnlyList<string> Options => _options;

    public int Value
    {
        get => _value;
        set
        {
            var next = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
            if (next == _value) return;
            _value = next;
            ShowCaption();
            OnValueChanged.Invoke(next);
        }
    }

    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        ShowCaption();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        _options.AddRange(options);
        ShowCaption();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable() || _options.Count == 0) return;
        Value = (_value + 1) % _options.Count;
    }

    private void ShowCaption()
    {
        if (Caption is { IsAlive: true } caption) caption.Text = _value < _options.Count ? _options[_value] : "";
    }
}
