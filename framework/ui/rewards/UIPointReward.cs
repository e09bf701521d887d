using System.Globalization;
using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>
/// A milestone of a point bar: its points, and locked, claimable or claimed, with a button that is interactable
/// only while it can be claimed. The point bars of quest groups and wheels build on it.
/// </summary>
public abstract class UIPointReward : BaseUIData<PointReward>
{
    public Label? pointText;
    public SceneObject? lockNode;
    public SceneObject? canClaimNode;
    public SceneObject? claimedNode;
    public KitButton? button;
    protected bool unlocked;
    protected bool canClaimed;

    public PointReward? Reward { get; private set; }

    public bool Unlocked
    {
        get => unlocked;
        set
        {
            unlocked = value;
            Refresh();
        }
    }

    public virtual bool CanClaim
    {
        get => canClaimed;
        set
        {
            canClaimed = value;
            Refresh();
        }
    }

    public override void SetData(PointReward reward)
    {
        Reward = reward;
        if (pointText is not null) pointText.Text = reward.point.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Anchors the row at its milestone's share of the bar, so it keeps its place whatever width the bar takes.</summary>
    public void PlaceAlong(int maxRequired, float y = 0.5f)
    {
        if (Reward is not { } reward || SceneObject.Transform is not RectLayout rect) return;
        var share = maxRequired <= 0 ? 0 : Math.Clamp(reward.point / (float)maxRequired, 0, 1);
        rect.AnchorMin = rect.AnchorMax = new Vector2(share, y);
        rect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>A point bar's "points/largest milestone" and its fill, eased while the bar is on screen.</summary>
    public static void ShowProgress(Label? text, ProgressIndicator? bar, int point, int maxRequired)
    {
        if (text is not null) text.Text = point.ToString(CultureInfo.InvariantCulture) + "/" + maxRequired.ToString(CultureInfo.InvariantCulture);
        if (bar is null) return;
        var ratio = maxRequired <= 0 ? 0 : Math.Clamp(point / (float)maxRequired, 0, 1);
        if (bar.SceneObject.ActiveInHierarchy) bar.AnimateTo(ratio, 0.3f);
        else bar.Value = ratio;
    }

    protected void Refresh()
    {
        lockNode?.SetActive(!unlocked);
        canClaimNode?.SetActive(unlocked && canClaimed);
        claimedNode?.SetActive(unlocked && !canClaimed);
        if (button is not null) button.Interactable = unlocked && canClaimed;
    }
}
