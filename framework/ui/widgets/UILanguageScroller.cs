using tevro.engine;

namespace tevro;

/// <summary>
/// The language picker: one row per language of the configuration, the player's language marked and moved to the
/// top; a row click marks a new one, <see cref="Confirm"/> switches to it.
/// </summary>
public class UILanguageScroller : Component
{
    public ScrollView? scrollRect;
    public SceneObject? container;
    public UIListContainer<Language, UILanguageButton> listContainer = new(nameof(UILanguageScroller));
    public UILanguageButton? newLanguageButton;
    public UILanguageButton? selectedButton;

    protected override void Start()
    {
        container ??= scrollRect?.Content?.SceneObject;
        var languages = GlobalConfig.Ins?.languages ?? new List<Language>();
        listContainer.SetList(container, languages, row => row.onClick = OnLanguageSelected);
        var current = UserData.Language is { Length: > 0 } chosen ? chosen : UIKit.Current?.Localizer?.Language;
        var selected = listContainer.UIList.Find(r => r.SceneObject.ActiveSelf && r.Language?.code == current);
        if (selected is null)
        {
            // A language the list lacks: nothing is marked, so nothing can be confirmed by mistake.
            Log.Warning($"UILanguageScroller - the player's language '{current}' is not in the list");
            return;
        }
        newLanguageButton = selectedButton = selected;
        selected.Selected = true;
        selected.SceneObject.SetAsFirstSibling();
        if (container?.Transform is RectLayout rows) LayoutRebuilder.MarkLayoutForRebuild(rows);
    }

    public void OnLanguageSelected(UILanguageButton row)
    {
        if (newLanguageButton is not null) newLanguageButton.Selected = false;
        newLanguageButton = row;
        row.Selected = true;
    }

    /// <summary>Switches to the marked language when it differs from the one in use.</summary>
    public void Confirm()
    {
        if (newLanguageButton?.Language is not { } language || newLanguageButton == selectedButton) return;
        if (!LanguageSwitch.SetLanguage(language.code)) return;
        if (selectedButton is not null && selectedButton != newLanguageButton) selectedButton.Selected = false;
        selectedButton = newLanguageButton;
    }
}

/// <summary>A row of the language picker: the language's name and a highlight while it is marked.</summary>
public class UILanguageButton : BaseUIData<Language>
{
    public KitButton? button;
    public Label? nameText;
    public SceneObject? highlightNode;
    public Action<UILanguageButton>? onClick;
    private LocalizedLabel? _nameLoc;
    private bool _selected;

    public Language? Language { get; private set; }

    public bool Selected
    {
        get => _selected;
        set
        {
            _selected = value;
            highlightNode?.SetActive(value);
        }
    }

    public override void SetData(Language data)
    {
        Language = data;
        _nameLoc ??= nameText?.GetComponent<LocalizedLabel>() ?? nameText?.GetComponentInChildren<LocalizedLabel>(includeInactive: true);
        if (_nameLoc is not null) _nameLoc.Term = data.text;
        else if (nameText is not null) nameText.Text = StringExt.ToLocalized(data.text);
    }

    protected override void Start()
    {
        button?.OnClick.AddListener(() => onClick?.Invoke(this));
        highlightNode?.SetActive(_selected);
    }
}
