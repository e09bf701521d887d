using tevro.engine;

namespace tevro;

/// <summary>Where both battle-pass lists put the player: the current level's item, the final one past the last level.</summary>
internal static class BattlePassFocus
{
    public static int Index(int levelCount) => Math.Clamp((UserArena.Ins?.Level ?? 1) - 1, 0, levelCount);

    /// <summary>The inset that puts an item's leading edge at the middle of the view.</summary>
    public static float Inset(float viewSize) => viewSize / 2;

    public static List<BattlePassLevel> Levels => ArenaAsset.Ins?.levels ?? new();
}

/// <summary>
/// The battle pass as a recycling scroller that is its own data source: one cell per level, then the final cell.
/// Each level's cell plays its show animation the first time this scroller shows it. Hooks: Start makes itself the
/// source, follows the cells' visibility and the record's unscoped channel (told at once); OnDestroy stops following.
/// </summary>
public class UIBattlePassScroller : Component, IObserver, IRecycledScrollerSource
{
    public UIBattlePassCell? cellTemplate;
    public UIBattlePassFinalCell? finalCell;
    public List<BattlePassLevel> levels = new();
    public readonly HashSet<int> animateds = new();
    private RecycledScroller? _scroller;
    private UserArena? _record;

    public RecycledScroller Scroller => _scroller ??= GetComponent<RecycledScroller>() ?? AddComponent<RecycledScroller>();

    protected override void Start()
    {
        Scroller.Source = this;
        Scroller.CellVisibilityChanged += OnCellVisibility;
        if (UserArena.Ins is not { } record) return;
        _record = record;
        record.Subscribe(this);
    }

    protected override void OnDestroy()
    {
        _record?.Unsubscribe(this);
        _record = null;
        if (_scroller is { IsAlive: true }) _scroller.CellVisibilityChanged -= OnCellVisibility;
    }

    public virtual void OnNotify(IObservable data, string[] scopes)
    {
        levels = BattlePassFocus.Levels;
        Scroller.ReloadData();
        Scroller.ScrollTo(BattlePassFocus.Index(levels.Count), BattlePassFocus.Inset(Scroller.List.ViewSize));
    }

    public int Count => levels.Count + 1;

    public float SizeOf(int index) => index < levels.Count ? cellTemplate?.Rect.SizeDelta.Y ?? 0 : finalCell?.Rect.SizeDelta.Y ?? 0;

    public SceneObject TemplateOf(int index) =>
        (index < levels.Count ? cellTemplate?.SceneObject : finalCell?.SceneObject)
        ?? throw new InvalidOperationException($"UIBattlePassScroller on {SceneObject.Name} has no cell template for item {index}");

    public void Fill(int index, SceneObject cell)
    {
        cell.SetActive(true);
        IBattlePassCell? view = index < levels.Count ? cell.GetComponent<UIBattlePassCell>() : cell.GetComponent<UIBattlePassFinalCell>();
        var level = index < levels.Count ? levels[index] : ArenaAsset.Ins?.finalLevel;
        if (view is null || level is null) return;
        view.BattlePassLevel = level;
        view.SetData(level);
    }

    private void OnCellVisibility(int index, SceneObject cell, bool visible)
    {
        if (!visible) return;
        IBattlePassCell? view = cell.GetComponent<UIBattlePassCell>() ?? (IBattlePassCell?)cell.GetComponent<UIBattlePassFinalCell>();
        if (view?.BattlePassLevel is { } level && animateds.Add(level.level)) view.PlayShowAnimation();
    }
}

/// <summary>
/// One recycled item of the virtualized battle-pass list: its level row, made once, or the final reward view in
/// its place, with the size the list gives the item.
/// </summary>
public class BattlePassViewHolder : Component
{
    /// <summary>Level numbers already animated, for the whole run.</summary>
    internal static HashSet<int> animateds => GameServices.Current.GetOrAdd(static _ => new AnimatedLevels()).Levels;

    private sealed class AnimatedLevels
    {
        public readonly HashSet<int> Levels = new();
    }

    public UIBattlePassList? list;
    public UIBattlePassLevel? UIBattlePassLevel { get; private set; }
    public UIBattlePassFinalReward? FinalReward { get; private set; }
    public bool RequestUpdateSize { get; private set; }
    public System.Numerics.Vector2 SizeDelta { get; private set; }

    /// <summary>Makes the level row once, under the holder.</summary>
    public void CollectViews()
    {
        if (UIBattlePassLevel is not null || list?.battlePassLevel is not { } template) return;
        var row = SceneObject.Instantiate(template.SceneObject, SceneObject);
        row.SetActive(true);
        UIBattlePassLevel = row.GetComponent<UIBattlePassLevel>();
    }

    public void SetData(BattlePassLevel level)
    {
        CollectViews();
        if (UIBattlePassLevel is not { } row) return;
        row.SceneObject.SetActive(true);
        row.SetData(level);
        if (FinalReward is not null)
        {
            SceneObject.Destroy(FinalReward.SceneObject);
            FinalReward = null;
            Request(row.Rect.SizeDelta);
        }
        if (animateds.Add(level.level)) row.PlayShowAnimation();
    }

    public void SetFinalReward(RewardDetail reward)
    {
        UIBattlePassLevel?.SceneObject.SetActive(false);
        if (FinalReward is not null || list?.finalReward is not { } template) return;
        var view = SceneObject.Instantiate(template.SceneObject, SceneObject);
        view.SetActive(true);
        view.UseTransform<RectLayout>().AnchoredPosition = System.Numerics.Vector2.Zero;
        FinalReward = view.GetComponent<UIBattlePassFinalReward>();
        FinalReward?.SetReward(reward);
        FinalReward?.Refresh();
        Request(view.UseTransform<RectLayout>().SizeDelta);
    }

    private void Request(System.Numerics.Vector2 size)
    {
        SizeDelta = size;
        RequestUpdateSize = true;
    }

    /// <summary>Before the holder is laid out again: the size asked for goes to its root.</summary>
    public void ApplySize()
    {
        if (!RequestUpdateSize) return;
        var rect = SceneObject.UseTransform<RectLayout>();
        rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, SizeDelta.Y);
        RequestUpdateSize = false;
    }
}

/// <summary>
/// The battle pass as a virtualized list of <see cref="BattlePassViewHolder"/> items: one per level, then the
/// final reward. Hooks: Start hides the templates, follows the record's unscoped channel (told at once) and
/// focuses the current level; each later enabling focuses again; OnDestroy stops following.
/// </summary>
public class UIBattlePassList : RecycledListBase<RecycledListParams, BattlePassViewHolder>, IObserver
{
    public UIBattlePassLevel? battlePassLevel;
    public UIBattlePassFinalReward? finalReward;
    private UserArena? _record;
    private bool _started;

    protected override void Start()
    {
        battlePassLevel?.SceneObject.SetActive(false);
        finalReward?.SceneObject.SetActive(false);
        if (UserArena.Ins is { } record)
        {
            _record = record;
            record.Subscribe(this);
        }
        Focus(0);
        _started = true;
    }

    protected override void OnEnable()
    {
        if (_started) Focus(0);
    }

    protected override void OnDestroy()
    {
        _record?.Unsubscribe(this);
        _record = null;
    }

    public virtual void OnNotify(IObservable data, string[] scopes) => ResetToCount(BattlePassFocus.Levels.Count + 1);

    /// <summary>Scrolls the current level's item to the middle of the view.</summary>
    public void Focus(float seconds) => ScrollTo(BattlePassFocus.Index(BattlePassFocus.Levels.Count), BattlePassFocus.Inset(List.ViewSize), seconds);

    protected override float ItemSize(int index) =>
        index < BattlePassFocus.Levels.Count ? battlePassLevel?.Rect.SizeDelta.Y ?? Parameters.itemSize
        : finalReward?.SceneObject.UseTransform<RectLayout>().SizeDelta.Y ?? Parameters.itemSize;

    protected override void OnHolderCreated(BattlePassViewHolder holder)
    {
        holder.list = this;
        holder.CollectViews();
    }

    protected override void UpdateHolder(BattlePassViewHolder holder, int index)
    {
        holder.list = this;
        var levels = BattlePassFocus.Levels;
        if (index < levels.Count) holder.SetData(levels[index]);
        else if (ArenaAsset.Ins?.finalLevel?.reward is { } reward) holder.SetFinalReward(reward);
        holder.ApplySize();
    }
}
