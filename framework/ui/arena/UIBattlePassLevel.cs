using System.Globalization;
using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>A row's entrance: it grows in from a little smaller and fades in, on real time; played again, it starts over.</summary>
public class UIShowAnimation : Component
{
    public float duration = 0.3f;
    public float fromScale = 0.85f;
    private Tween? _tween;

    public bool Playing => _tween is { IsActive: true };

    public virtual void Play()
    {
        _tween?.Kill();
        var group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        var t = 0f;
        void Apply(float v)
        {
            t = v;
            group.Alpha = v;
            SceneObject.Transform.LocalScale = new Vector2(fromScale + (1 - fromScale) * v);
        }
        Apply(0);
        _tween = Tweens.To(() => t, Apply, 1f, duration).SetEase(Ease.OutBack).SetUnscaled().SetTarget(this);
    }

    protected override void OnDisable()
    {
        // A row put away mid-entrance comes back whole.
        _tween?.Kill();
        _tween = null;
        SceneObject.Transform.LocalScale = Vector2.One;
        if (GetComponent<CanvasGroup>() is { } group) group.Alpha = 1;
    }
}

/// <summary>A cell of the recycling battle-pass scroller.</summary>
public interface IBattlePassCell
{
    BattlePassLevel? BattlePassLevel { get; set; }
    void SetData(BattlePassLevel level);
    void PlayShowAnimation();
}

/// <summary>
/// What the two kinds of level row share: the level number, the free and premium nodes (unlocked once passed,
/// premium only with the pass; claimable while in the record's lists; claimed once passed and no longer
/// claimable), the mark of the passed levels and of the level passed last, and the claims.
/// </summary>
internal sealed class BattlePassRow : ICopyOnInstantiate
{
    // A copied row shows its own level and wires its own nodes.
    public object CopyForInstance(Func<object, object> remap) => new BattlePassRow();

    public BattlePassLevel? level;
    private UIBattlePassReward? _free, _premium;

    public void Wire(UIBattlePassReward? free, UIBattlePassReward? premium, Action onFree, Action onPremium)
    {
        Unwire(onFree, onPremium);
        (_free, _premium) = (free, premium);
        if (free is not null) free.onClaimClicked += onFree;
        if (premium is not null) premium.onClaimClicked += onPremium;
    }

    public void Unwire(Action onFree, Action onPremium)
    {
        if (_free is not null) _free.onClaimClicked = (_free.onClaimClicked - onFree) ?? NoClaim;
        if (_premium is not null) _premium.onClaimClicked = (_premium.onClaimClicked - onPremium) ?? NoClaim;
        (_free, _premium) = (null, null);
    }

    private static void NoClaim() { }

    public void Refresh(Label? levelText, UIBattlePassReward? free, UIBattlePassReward? premium, SceneObject? unlockNode, SceneObject? lastestUnlockNode)
    {
        if (level is null || UserArena.Ins is not { } arena) return;
        var number = level.level;
        var unlocked = number < arena.Level;
        if (levelText is not null) levelText.Text = number.ToString(CultureInfo.InvariantCulture);
        unlockNode?.SetActive(unlocked);
        lastestUnlockNode?.SetActive(arena.Level == number + 1);
        Node(free, arena, number, unlocked, false);
        Node(premium, arena, number, unlocked && arena.PaidPremium, true);
    }

    private void Node(UIBattlePassReward? node, UserArena arena, int number, bool unlocked, bool premium)
    {
        if (node is null) return;
        if (arena.GetReward(level, premium) is { } reward) node.SetReward(reward);
        var claimable = unlocked && arena.CanClaimReward(number, premium);
        node.Unlocked = unlocked;
        node.CanClaim = claimable;
        node.Claimed = unlocked && !claimable;
    }

    public void Claim(bool premium)
    {
        if (level is not null) UserArena.Ins?.ClaimReward(level.level, premium);
    }

    public static void Play(IEnumerable<UIShowAnimation> animations)
    {
        foreach (var animation in animations) animation?.Play();
    }
}

/// <summary>
/// A level row of either battle-pass list: the level number, the free and premium nodes, the marks of the passed
/// levels and of the level passed last, and the row's entrance. Hooks: Start wires the nodes' claim clicks;
/// OnDestroy unwires them.
/// </summary>
public abstract class UIBattlePassRow : Component
{
    public Label? levelText;
    public UIBattlePassReward? reward;
    public UIBattlePassReward? premiumReward;
    public SceneObject? unlockNode;
    public SceneObject? lastestUnlockNode;
    public List<UIShowAnimation> showAnimations = new();
    private readonly BattlePassRow _row = new();

    public BattlePassLevel? BattlePassLevel { get => _row.level; set => _row.level = value; }

    public RectLayout Rect => SceneObject.UseTransform<RectLayout>();

    protected override void Start() => _row.Wire(reward, premiumReward, OnClaimedReward, OnClaimedPremiumReward);

    protected override void OnDestroy() => _row.Unwire(OnClaimedReward, OnClaimedPremiumReward);

    public virtual void SetData(BattlePassLevel level)
    {
        _row.level = level;
        Refresh();
    }

    public void Refresh() => _row.Refresh(levelText, reward, premiumReward, unlockNode, lastestUnlockNode);

    public virtual void OnClaimedReward()
    {
        _row.Claim(false);
        Refresh();
    }

    public virtual void OnClaimedPremiumReward()
    {
        _row.Claim(true);
        Refresh();
    }

    public virtual void PlayShowAnimation() => BattlePassRow.Play(showAnimations);
}

/// <summary>A level row of the virtualized battle-pass list.</summary>
public class UIBattlePassLevel : UIBattlePassRow { }

/// <summary>A level cell of the recycling battle-pass scroller.</summary>
public class UIBattlePassCell : UIBattlePassRow, IBattlePassCell { }

/// <summary>
/// Follows the experience stat while enabled and tells whether the final reward is due. Shared by the final
/// reward node and the final cell.
/// </summary>
internal sealed class FinalRewardWatch : ICopyOnInstantiate
{
    public object CopyForInstance(Func<object, object> remap) => new FinalRewardWatch();

    private (UserData Profile, string Scope)? _watched;

    public void Start(Action<BaseUserData> handler)
    {
        if (_watched is not null || UserData.Ins is not { } profile || ArenaAsset.Ins is not { } asset) return;
        _watched = (profile, asset.requireStatId.ToString(CultureInfo.InvariantCulture));
        profile.Subscribe(_watched.Value.Scope, handler);
    }

    public void Stop(Action<BaseUserData> handler)
    {
        if (_watched is var (profile, scope)) profile.Unsubscribe(scope, handler);
        _watched = null;
    }

    public static bool Due(SceneObject? highlightNode)
    {
        var due = UserArena.Ins is { CanClaimFinalReward: true };
        highlightNode?.SetActive(due);
        return due;
    }
}

/// <summary>
/// The final reward of the battle pass, highlighted while it is due; its claim raises <see cref="UIBaseRewardNode.onClaimClicked"/>
/// and claims it. Hooks: OnEnable follows the experience stat (told at once); OnDisable stops.
/// </summary>
public class UIBattlePassFinalReward : UIBaseRewardNode
{
    public SceneObject? highlightNode;
    private readonly FinalRewardWatch _watch = new();

    public bool CanClaimed { get; private set; }

    protected override void OnEnable() => _watch.Start(OnStat);

    protected override void OnDisable() => _watch.Stop(OnStat);

    private void OnStat(BaseUserData _) => Refresh();

    /// <summary>The due state, and the claim button with it.</summary>
    public void Refresh()
    {
        CanClaimed = FinalRewardWatch.Due(highlightNode);
        CanClaim = CanClaimed;
    }

    public override void OnClaimClicked()
    {
        base.OnClaimClicked();
        UserArena.Ins?.ClaimFinalReward();
        Refresh();
    }
}

/// <summary>
/// The final cell of the recycling scroller: the final level's reward, highlighted while it is due. It claims
/// nothing itself. Hooks: OnEnable follows the experience stat (told at once); OnDisable stops.
/// </summary>
public class UIBattlePassFinalCell : Component, IBattlePassCell
{
    public UIBattlePassReward? reward;
    public SceneObject? highlightNode;
    public List<UIShowAnimation> showAnimations = new();
    private readonly FinalRewardWatch _watch = new();

    public BattlePassLevel? BattlePassLevel { get; set; }

    public bool CanClaimed { get; private set; }

    public RectLayout Rect => SceneObject.UseTransform<RectLayout>();

    protected override void OnEnable() => _watch.Start(OnStat);

    protected override void OnDisable() => _watch.Stop(OnStat);

    private void OnStat(BaseUserData _) => CanClaimed = FinalRewardWatch.Due(highlightNode);

    public virtual void SetData(BattlePassLevel level)
    {
        BattlePassLevel = level;
        if (reward is not null && level.reward is { } bundle) reward.SetReward(bundle);
        CanClaimed = FinalRewardWatch.Due(highlightNode);
    }

    public virtual void PlayShowAnimation() => BattlePassRow.Play(showAnimations);
}
