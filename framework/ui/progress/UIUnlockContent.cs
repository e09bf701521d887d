using tevro.engine;

namespace tevro;

/// <summary>
/// One thing a milestone unlocks, an item or a feature: its name with a copy of its UI template or, without one, its
/// icon. A copy is made once per template and shown again when that template comes back; the copies of other
/// templates stay hidden under <see cref="templateContainer"/>.
/// </summary>
public class UIUnlockContent : BaseUIData<UnlockContentDetail>
{
    public Label? nameText;
    public Image? icon;
    public SceneObject? templateContainer;
    private LocalizedLabel? _nameLoc;
    /// <summary>The copy shown last.</summary>
    public SceneObject? uiTemplate;
    private readonly Dictionary<SceneObject, SceneObject> _copies = new(ReferenceEqualityComparer.Instance);

    public LocalizedLabel? NameLoc => _nameLoc ??= nameText?.GetComponent<LocalizedLabel>();

    public UnlockContentDetail? Content { get; private set; }

    public override void SetData(UnlockContentDetail unlockContent)
    {
        Content = unlockContent;
        UIStatProgress.ShowName(nameText, NameLoc, unlockContent.DisplayName);
        if (templateContainer is not null && unlockContent.Template is { } template)
        {
            icon?.SceneObject.SetActive(false);
            uiTemplate?.SetActive(false);
            templateContainer.SetActive(true);
            uiTemplate = CopyOf(template);
            uiTemplate.SetActive(true);
        }
        else if (icon is not null && unlockContent.Icon is { Length: > 0 } picture)
        {
            templateContainer?.SetActive(false);
            RewardPictures.Show(icon, picture);
        }
    }

    // Every binding of a scrolling road would otherwise leave one more hidden copy behind.
    private SceneObject CopyOf(SceneObject template)
    {
        if (_copies.TryGetValue(template, out var copy) && !copy.IsDying) return copy;
        copy = RewardPictures.CopyInto(template, templateContainer!);
        _copies[template] = copy;
        return copy;
    }
}

/// <summary>What a milestone unlocks: one <see cref="UIUnlockContent"/> row per content under this node, the first row being their template.</summary>
public class UIUnlockContents : Component
{
    private List<UIUnlockContent>? _ui;
    public UIListContainer<UnlockContentDetail, UIUnlockContent> listContainer = new(nameof(UIUnlockContents));

    public List<UIUnlockContent> UnlockContents => _ui ??= SceneObject.GetComponentsInChildren<UIUnlockContent>(includeInactive: true);

    /// <summary>Binds the contents; an id whose content is gone (none in the list) shows no row.</summary>
    public void SetData(IReadOnlyList<UnlockContentDetail?> list)
    {
        var contents = list.Contains(null) ? list.OfType<UnlockContentDetail>().ToList() : (IReadOnlyList<UnlockContentDetail>)list;
        listContainer.SetList(SceneObject, contents, onUpdated: null);
    }
}
