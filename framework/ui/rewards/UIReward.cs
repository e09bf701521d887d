using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>
/// One reward line of a bundle: its icon or a copy of its UI template, its name, its amount and an info control
/// that asks <see cref="Tooltip"/> for the line's tooltip. The info control is interactable only while a screen
/// has registered a tooltip handler for the line's kind.
/// </summary>
public class UIReward : BaseUIData<RewardObject>
{
    public Image? icon;
    public SceneObject? templateContainer;
    public Label? nameText;
    public Label? amountText;
    public KitButton? infoButton;
    public bool prefixX;
    public bool nameTextForStatOnly;
    public SceneObject? uiTemplate;
    // What uiTemplate was copied from: a line showing the same template again reuses the copy.
    private SceneObject? _uiTemplateSource;

    public RewardObject? Reward { get; set; }

    protected override void Awake() => infoButton?.OnClick.AddListener(OnInfoClick);

    public override void SetData(RewardObject data)
    {
        Reward = data;
        if (templateContainer is not null && data.Template is { } template)
        {
            icon?.SceneObject.SetActive(false);
            templateContainer.SetActive(true);
            ShowTemplateCopy(template);
        }
        else if (icon is not null && !string.IsNullOrEmpty(data.Icon))
        {
            templateContainer?.SetActive(false);
            RewardPictures.Show(icon, data.Icon);
        }

        if (nameText is not null)
        {
            var show = !nameTextForStatOnly || data.type == RewardType.Stat;
            nameText.SceneObject.SetActive(show);
            if (show) nameText.Text = StringExt.ToLocalized(data.DisplayName, true);
        }
        if (amountText is not null) amountText.Text = (prefixX ? "x" : "") + data.AmountString;
        if (infoButton is not null && InfoAvailable(data.type) is { } available) infoButton.Interactable = available;
    }

    /// <summary>A currency line on its own: no "x", no template, the info control as it is.</summary>
    public virtual void SetData(CurrencyReward reward)
    {
        Reward = new RewardObject(reward);
        if (icon is not null) RewardPictures.Show(icon, reward.Icon);
        if (nameText is not null) nameText.Text = reward.DisplayName;
        if (amountText is not null) amountText.Text = reward.AmountString;
    }

    /// <summary>An item line on its own; a line that may not be granted shows its range from 0.</summary>
    public virtual void SetData(ItemReward reward)
    {
        Reward = new RewardObject(reward);
        if (icon is not null) RewardPictures.Show(icon, reward.Icon);
        if (nameText is not null) nameText.Text = StringExt.ToLocalized(reward.DisplayName, true);
        if (amountText is not null) amountText.Text = ItemAmountText(reward, prefixX);
    }

    public static string ItemAmountText(ItemReward reward, bool prefixX)
    {
        var x = prefixX ? "x" : "";
        var amount = x + reward.AmountString;
        return reward.probability < 1 ? x + "0 ~ " + amount : amount;
    }

    public void OnInfoClick() => Tooltip.ShowReward(this);

    /// <summary>Whether a tooltip handler serves this kind; none for a kind that has no tooltip.</summary>
    public static bool? InfoAvailable(RewardType type) => type switch
    {
        RewardType.Currency => Tooltip.requestCurrencyTooltip is not null,
        RewardType.Item => Tooltip.requestItemTooltip is not null || Tooltip.requestRandomItemTooltip is not null,
        RewardType.Chest => Tooltip.requestChestTooltip is not null,
        RewardType.Stat => Tooltip.requestStatTooltip is not null,
        _ => null,
    };

    private void ShowTemplateCopy(SceneObject template)
    {
        if (uiTemplate is { IsAlive: true } previous)
        {
            if (_uiTemplateSource == template && !previous.IsDying)
            {
                previous.SetActive(true);
                return;
            }
            SceneObject.Destroy(previous);
        }
        uiTemplate = RewardPictures.CopyInto(template, templateContainer!);
        _uiTemplateSource = template;
    }
}

/// <summary>A whole bundle as reward lines, one <see cref="UIReward"/> row per line under this node.</summary>
public class UIRewardDetail : Component
{
    private List<UIReward>? _uiRewards;
    public UIListContainer<RewardObject, UIReward> listContainer = new(nameof(UIRewardDetail));

    public RewardDetail? RewardDetail { get; private set; }

    public List<UIReward> UIRewards => _uiRewards ??= SceneObject.GetComponentsInChildren<UIReward>(includeInactive: true);

    public virtual void SetData(RewardDetail detail)
    {
        RewardDetail = detail;
        listContainer.SetList(SceneObject, detail.rewards, onUpdated: null);
    }

    public virtual void SetData(List<RewardObject> rewards)
    {
        RewardDetail = new RewardDetail(rewards);
        listContainer.SetList(SceneObject, rewards, onUpdated: null);
    }
}

/// <summary>One granted reward: its name, "x" and its amount in the short form, its icon or a copy of its template.</summary>
public class UIConsumedReward : BaseUIData<ConsumedReward>
{
    public Label? nameText;
    public Label? amountText;
    public Image? icon;
    public SceneObject? templateContainer;

    public SceneObject? RewardTemplate { get; private set; }
    public ConsumedReward? RewardResult { get; private set; }

    public override void SetData(ConsumedReward data)
    {
        RewardResult = data;
        if (nameText is not null) nameText.Text = data.Name ?? "";
        if (amountText is not null) amountText.Text = "x" + ShortNumber.Format(data.Amount, 6, 0);
        if (templateContainer is not null)
            for (var i = templateContainer.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(templateContainer.GetChild(i));
        RewardTemplate = null;
        if (icon is not null) RewardPictures.Show(icon, data.Icon);
        if (templateContainer is not null && data.Template is { } template)
        {
            RewardTemplate = RewardPictures.CopyInto(template, templateContainer);
            RewardTemplate.UseTransform<RectLayout>().AnchoredPosition = Vector2.Zero;
        }
    }
}

/// <summary>What one grant gave, one <see cref="UIConsumedReward"/> row per granted reward under this node.</summary>
public class UIConsumedRewards : Component
{
    private List<UIConsumedReward>? _uiRewards;
    public UIListContainer<ConsumedReward, UIConsumedReward> listContainer = new(nameof(UIConsumedRewards));

    public ConsumedRewards? RewardResults { get; private set; }

    public List<UIConsumedReward> UIRewards => _uiRewards ??= SceneObject.GetComponentsInChildren<UIConsumedReward>(includeInactive: true);

    public void SetData(ConsumedRewards results)
    {
        RewardResults = results;
        listContainer.SetList(SceneObject, results.list, onUpdated: null);
    }
}

/// <summary>A claimable milestone around a bundle: locked, claimable or claimed, with a claim button.</summary>
public class UIBaseRewardNode : Component
{
    public UIRewardDetail? reward;
    public SceneObject? claimNode;
    public SceneObject? lockedNode;
    public SceneObject? claimedNode;
    public KitButton? claimButton;
    public Action onClaimClicked = static () => { };

    public bool Unlocked { set => lockedNode?.SetActive(!value); }

    public bool CanClaim
    {
        set
        {
            claimNode?.SetActive(value);
            if (claimButton is not null) claimButton.Interactable = value;
        }
    }

    public bool Claimed { set => claimedNode?.SetActive(value); }

    protected override void Start() => claimButton?.OnClick.AddListener(OnClaimClicked);

    public virtual void OnClaimClicked() => onClaimClicked?.Invoke();

    public void SetReward(RewardDetail detail) => reward?.SetData(detail);
}

/// <summary>A node of a progress road.</summary>
public class UIProgressReward : UIBaseRewardNode { }

/// <summary>A node of a battle-pass track.</summary>
public class UIBattlePassReward : UIBaseRewardNode { }

/// <summary>Pictures and template copies of reward displays.</summary>
internal static class RewardPictures
{
    /// <summary>Shows a named picture at the image's size; nothing for no name.</summary>
    public static void Show(Image image, string? picture)
    {
        if (string.IsNullOrEmpty(picture)) return;
        image.SceneObject.SetActive(true);
        var size = image.Rect.Rect.size;
        image.Picture = size.X >= 1 && size.Y >= 1
            ? Pictures.Load(picture, (int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y))
            : Pictures.Load(picture);
        image.PreserveAspect = true;
    }

    /// <summary>A copy of the template under the container at its origin, scale one, active.</summary>
    public static SceneObject CopyInto(SceneObject template, SceneObject container)
    {
        var copy = SceneObject.Instantiate(template, container);
        if (copy.Transform is RectLayout rect) rect.AnchoredPosition = Vector2.Zero;
        else copy.Transform.LocalPosition = Vector2.Zero;
        copy.Transform.LocalScale = Vector2.One;
        copy.SetActive(true);
        return copy;
    }
}
