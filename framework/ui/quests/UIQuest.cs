using System.Globalization;
using tevro.engine;

namespace tevro;

/// <summary>
/// A quest row: name, description, progress, points, reward and the claim and go buttons, bound to one
/// quest (a fixed <see cref="questId"/>, or the one given by <see cref="SetData"/>) and refreshed on every
/// change of it. Hooks: Start wires the buttons; OnEnable binds and subscribes; OnDisable unsubscribes.
/// </summary>
public class UIQuest : BaseUIData<Quest>, IObserver
{
    public QuestId questId = new();
    public Label? nameText;
    public Label? descriptionText;
    public Label? pointRewardText;
    public ProgressIndicator? progressIndicator;
    public UIRewardDetail? rewardsContainer;
    public KitButton? claimButton;
    public KitButton? navigationButton;
    public bool hideClaimButtonWhenInProgress;
    public bool hideClaimButtonWhenClaimed;
    public SceneObject? claimedNode;
    public SceneObject? inProgressNode;
    public UIProgress? progress;
    public bool AutoConsumeReward = true;
    public Action<UIQuest>? onQuestClaimed;

    public Quest? Quest { get; private set; }

    public QuestGroup? QuestGroup => Quest?.QuestGroup ?? (Quest is { } q ? UserQuest.Ins?.FindGroup(q.GroupId) : null);

    /// <summary>Binds another quest; the row fills at once.</summary>
    public override void SetData(Quest quest)
    {
        if (Quest is not null) Quest.Unsubcribe(this);
        Quest = quest;
        Quest?.Subscibe(this);
    }

    public virtual void OnNotify(IObservable data, string[] scopes) => UpdateUI();

    protected override void Start()
    {
        // A row copied from a started one brings its listeners along: each is wired once.
        claimButton?.OnClick.RemoveListener(DoClaim);
        claimButton?.OnClick.AddListener(DoClaim);
        navigationButton?.OnClick.RemoveListener(DoNavigation);
        if (Quest?.Detail is { isNavigation: true }) navigationButton?.OnClick.AddListener(DoNavigation);
        else if (navigationButton is not null) navigationButton.SceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (questId.id != -1 && UserQuest.Ins?.Find(questId.id) is { } fixedQuest) Quest = fixedQuest;
        Quest?.Subscibe(this);
    }

    protected override void OnDisable() => Quest?.Unsubcribe(this);

    public virtual void UpdateUI()
    {
        if (Quest?.Detail is not { } detail) return;
        ShowTerm(nameText, detail.displayName ?? detail.name);
        ShowTerm(descriptionText, detail.description ?? "");
        var target = Quest.RequireValue;
        var value = Quest.Progress.value;
        if (progressIndicator is not null) progressIndicator.Value = target <= 0 ? 1 : (float)Math.Clamp((double)value / target, 0, 1);
        progress?.SetProgress(value, target, 0);
        if (pointRewardText is not null && detail.pointEnabled) pointRewardText.Text = detail.point.ToString(CultureInfo.InvariantCulture);
        rewardsContainer?.SetData(Quest.Reward);
        var canClaim = Quest.CanClaim;
        var claimed = Quest.Claimed;
        if (claimButton is not null)
        {
            claimButton.Interactable = canClaim && !claimed;
            var shown = !hideClaimButtonWhenInProgress || canClaim;
            if (claimed && hideClaimButtonWhenClaimed) shown = false;
            claimButton.SceneObject.SetActive(shown);
        }
        claimedNode?.SetActive(claimed);
        inProgressNode?.SetActive(!canClaim);
        if (detail.isNavigation && navigationButton is not null) navigationButton.SceneObject.SetActive(!canClaim);
    }

    /// <summary>A label with a localisation component shows the text as its term, a plain one as it is.</summary>
    public static void ShowTerm(Label? label, string text)
    {
        if (label is null) return;
        if (label.GetComponent<LocalizedLabel>() is { } localized) localized.Set(text);
        else label.Text = text;
    }

    /// <summary>Raises <see cref="onQuestClaimed"/> and, with <see cref="AutoConsumeReward"/>, claims the quest.</summary>
    public virtual void DoClaim()
    {
        if (Quest is not { CanClaim: true, Claimed: false } quest) return;
        onQuestClaimed?.Invoke(this);
        if (AutoConsumeReward) UserQuest.DoClaim(quest);
    }

    public virtual void DoNavigation()
    {
        if (Quest?.Detail is { isNavigation: true } detail) NavigationHandler.Ins?.DoNavigate(detail.navigationId);
    }
}
