using tevro.engine;

namespace tevro;

/// <summary>
/// An achievement row: name, description, icon, progress toward the stat goal, reward and a claim
/// button that claims it. Hooks: Start wires the button; OnEnable subscribes the bound achievement (the row fills at once); OnDisable unsubscribes.
/// </summary>
public class UIAchievement : Component, IObserver
{
    public Label? titleText;
    public Label? descriptionText;
    public Label? claimedText;
    public Image? icon;
    public UIProgress? progress;
    public UIRewardDetail? rewardContainer;
    public KitButton? claimButton;

    public Achievement? Achievement { get; private set; }

    protected override void Start()
    {
        claimButton?.OnClick.RemoveListener(Claim);
        claimButton?.OnClick.AddListener(Claim);
    }

    protected override void OnEnable() => Achievement?.Subscibe(this);

    protected override void OnDisable() => Achievement?.Unsubcribe(this);

    public void SetData(Achievement achievement)
    {
        Achievement?.Unsubcribe(this);
        Achievement = achievement;
        if (SceneObject.ActiveInHierarchy) achievement.Subscibe(this);
    }

    public void Claim() => UserAchievement.Ins?.Claim(Achievement);

    public virtual void OnNotify(IObservable data, string[] scopes)
    {
        if (Achievement?.Detail is not { } detail) return;
        if (titleText is not null) titleText.Text = detail.name;
        if (descriptionText is not null) descriptionText.Text = detail.description ?? "";
        if (icon is not null && detail.icon is { Length: > 0 } picture && Pictures.Exists(picture)) icon.Picture = Pictures.Load(picture);
        var goal = Achievement.Require.value;
        var value = Achievement.Progress;
        progress?.SetProgress(value, goal, 0);
        rewardContainer?.SetData(detail.reward);
        if (claimedText is not null) claimedText.SceneObject.SetActive(Achievement.Claimed);
        if (claimButton is not null) claimButton.Interactable = Achievement.CanClaim && !Achievement.Claimed;
    }
}

/// <summary>The rows of one achievement group, copied from the first row under this node; built once when it wakes.</summary>
public class UIAchievementGroup : Component
{
    public AchievementGroupId groupId = new();
    public List<UIAchievement> UIAchievements = new();

    protected override void Awake()
    {
        if (UserAchievement.Ins is not { } record || record.FindGroup(groupId.groupId) is null) return;
        UIAchievements = SceneObject.GetComponentsInChildren<UIAchievement>(includeInactive: true);
        var entries = record.FindByGroup(groupId.groupId);
        for (var i = 0; i < entries.Count && UIAchievements.Count > 0; i++)
        {
            if (UIAchievements.Count < i + 1) UIAchievements.Add(SceneObject.Instantiate(UIAchievements[0].SceneObject, SceneObject).GetComponent<UIAchievement>()!);
            UIAchievements[i].SetData(entries[i]);
        }
        for (var i = UIAchievements.Count - 1; i >= entries.Count; i--)
        {
            SceneObject.Destroy(UIAchievements[i].SceneObject);
            UIAchievements.RemoveAt(i);
        }
    }
}
