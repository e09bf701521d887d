namespace tevro.engine;

/// <summary>
/// Shows a term on the label of its object in the current language, with parameters filled in; it
/// relabels itself whenever the language changes while it is enabled.
/// </summary>
public sealed class LocalizedLabel : Component
{
    private string _term = "";
    private object?[] _parameters = Array.Empty<object?>();
    private UIKit? _kit;

    public string Term { get => _term; set { _term = value ?? ""; Refresh(); } }
    public object?[] Parameters { get => _parameters; set { _parameters = value ?? Array.Empty<object?>(); Refresh(); } }
    /// <summary>Shows the text in bold (through the label's markup).</summary>
    public bool Bold { get => _bold; set { _bold = value; Refresh(); } }
    private bool _bold;

    public void Set(string term, params object?[] parameters)
    {
        _term = term ?? "";
        _parameters = parameters ?? Array.Empty<object?>();
        Refresh();
    }

    public void Refresh()
    {
        if (SceneObject is null || GetComponent<Label>() is not { } label) return;
        var localizer = (_kit ?? (SceneObject.Game is { } g ? UIKit.For(g) : null))?.Localizer;
        var text = localizer?.Get(_term, _parameters) ?? Localizer.Format(_term, _parameters, _term);
        label.Text = _bold ? "<b>" + text + "</b>" : text;
    }

    protected override void OnEnable()
    {
        _kit = UIKit.For(SceneObject.Game!);
        _kit.LanguageChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_kit is not null) _kit.LanguageChanged -= Refresh;
        _kit = null;
    }
}
