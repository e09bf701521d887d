using System.Globalization;
using tevro.engine;

namespace tevro;

/// <summary>One leaderboard row: writes the row's fields into whichever of its labels are set.</summary>
public class UILeaderboardRecord : BaseUIData<LeaderboardScore>
{
    public Label? userIdText;
    public Label? nameText;
    /// <summary>The name without rich text.</summary>
    public Label? nameNormalText;
    public Label? scoreText;
    public Label? rankText;
    /// <summary>Marks a friend's row; the scene drives it.</summary>
    public SceneObject? friendNode;

    private RectLayout? _rect;

    /// <summary>The row's own layout rectangle, looked up once.</summary>
    public RectLayout RectTransform => _rect ??= SceneObject.UseTransform<RectLayout>();

    /// <summary>The row last shown.</summary>
    public LeaderboardScore? LeaderboardScore { get; private set; }

    public override void SetData(LeaderboardScore data)
    {
        LeaderboardScore = data;
        if (userIdText is not null) userIdText.Text = data.userId;
        if (nameText is not null) nameText.Text = data.userName;
        if (nameNormalText is not null) nameNormalText.Text = data.userName;
        if (scoreText is not null) scoreText.Text = data.value.ToString(CultureInfo.InvariantCulture);
        if (rankText is not null) rankText.Text = data.rank.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The player's own row on a board: shown only while the player has one, reloaded whenever it is shown.</summary>
public class UIMyLeaderboardRecord : UILeaderboardRecord
{
    public string leaderboardId = "";
    public LeaderboardTimespan timeSpan = LeaderboardTimespan.AllTime;
    public LeaderboardTimeForm timeForm = LeaderboardTimeForm.Current;

    protected override void OnEnable() => LeaderboardAsync.Run(ReloadScore(), "UIMyLeaderboardRecord");

    public void SetTimeSpan(LeaderboardTimespan span)
    {
        timeSpan = span;
        LeaderboardAsync.Run(ReloadScore(), "UIMyLeaderboardRecord");
    }

    public void SetTimeForm(LeaderboardTimeForm form)
    {
        timeForm = form;
        LeaderboardAsync.Run(ReloadScore(), "UIMyLeaderboardRecord");
    }

    public async Task ReloadScore()
    {
        var last = timeForm == LeaderboardTimeForm.Last;
        SceneObject.SetActive(last ? Leaderboard.HaveMyLastScore(leaderboardId, timeSpan) : Leaderboard.HaveMyScore(leaderboardId, timeSpan));
        var mine = await (last ? Leaderboard.LoadMyLastScore(leaderboardId, timeSpan) : Leaderboard.LoadMyScore(leaderboardId, timeSpan));
        if (!IsAlive) return;
        // Showing the object again is an enable, whose reload the cache answers.
        SceneObject.SetActive(mine is not null);
        if (mine is not null) SetData(mine);
    }
}

/// <summary>A short list of the rows around the player, one <see cref="UILeaderboardRecord"/> a row, reloaded whenever it is shown.</summary>
public class UICenterLeaderboard : UIBaseListContainer<LeaderboardScore, UILeaderboardRecord>
{
    public string leaderboardId = "";
    public LeaderboardTimespan timeSpan = LeaderboardTimespan.AllTime;
    public LeaderboardTimeForm timeForm = LeaderboardTimeForm.Current;
    public int maxRow = 5;

    public event Action OnScoresPreLoad = static () => { };
    public event Action OnScoresLoaded = static () => { };

    protected override void OnEnable() => LeaderboardAsync.Run(Reload(), "UICenterLeaderboard");

    public void SetTimeSpan(LeaderboardTimespan span)
    {
        timeSpan = span;
        if (SceneObject.ActiveInHierarchy) LeaderboardAsync.Run(Reload(), "UICenterLeaderboard");
    }

    public async Task Reload()
    {
        OnScoresPreLoad();
        var rows = await (timeForm == LeaderboardTimeForm.Last
            ? Leaderboard.LoadLastCenterScores(leaderboardId, timeSpan, maxRow)
            : Leaderboard.LoadCenterScores(leaderboardId, timeSpan, maxRow));
        if (!IsAlive) return;
        OnScoresLoaded();
        if (rows is not null) SetList(rows, null);
    }
}

/// <summary>
/// The row holder of the leaderboard lists: the row's <see cref="UILeaderboardRecord"/> and, when the row has one,
/// its opacity group, which shows a row empty.
/// </summary>
public class LeaderboardViewHolder : Component
{
    public UILeaderboardRecord? UI;
    public CanvasGroup? canvasGroup;

    /// <summary>Finds the row's parts on its root.</summary>
    public virtual void CollectViews()
    {
        UI = GetComponent<UILeaderboardRecord>();
        canvasGroup = GetComponent<CanvasGroup>();
    }

    public virtual void SetData(LeaderboardScore score)
    {
        if (canvasGroup is not null) canvasGroup.Alpha = 1;
        UI?.SetData(score);
    }

    public void SetEmpty()
    {
        if (canvasGroup is null)
        {
            Log.Error("CanvasGroup is missing. Add CanvasGroup to SetEmpty for UILeaderboardRecord");
            return;
        }
        canvasGroup.Alpha = 0;
    }
}

/// <summary>The settings of the top and range lists: the kit's list settings with their row template.</summary>
public class TopLeaderboardParams : RecycledListParams { }

/// <summary>
/// A recycled list of leaderboard rows that pages: binding its last loaded row asks for the next page, one request
/// at a time, until the board is complete. The rows are a copy, since the cache's own list grows with every page.
/// </summary>
public abstract class UIPagedLeaderboardList<TParams> : RecycledListBase<TParams, LeaderboardViewHolder> where TParams : RecycledListParams, new()
{
    /// <summary>A page request is running.</summary>
    public bool loadingNewScores;
    protected readonly List<LeaderboardScore> items = new();
    private bool _initialized;

    public event Action OnScoresPreLoad = static () => { };
    public event Action OnScoresLoaded = static () => { };

    /// <summary>The rows loaded so far.</summary>
    public IReadOnlyList<LeaderboardScore> Items => items;
    public bool IsInitialized => _initialized;

    protected override void Start()
    {
        _initialized = true;
        ResetToCount(items.Count);
        Reload();
    }

    protected override void OnEnable()
    {
        if (_initialized) Reload();
    }

    public void ReloadScores() => Reload();

    protected abstract Task<List<LeaderboardScore>> FirstPage();
    protected abstract Task<List<LeaderboardScore>> NextPage();
    protected abstract bool HasAll();
    /// <summary>False skips a reload altogether.</summary>
    protected virtual bool CanReload => true;

    protected void Reload()
    {
        if (CanReload) LeaderboardAsync.Run(ReloadAsync(), GetType().Name);
    }

    private async Task ReloadAsync()
    {
        OnScoresPreLoad();
        var rows = await FirstPage();
        if (!IsAlive) return;
        OnScoresLoaded();
        items.Clear();
        items.AddRange(rows);
        ResetToCount(items.Count);
        List.Position = 0;
    }

    protected override LeaderboardViewHolder? CreateHolder(SceneObject row) => row.AddComponent<LeaderboardViewHolder>();
    protected override void OnHolderCreated(LeaderboardViewHolder holder) => holder.CollectViews();

    protected override void UpdateHolder(LeaderboardViewHolder holder, int index)
    {
        if (index >= items.Count) return;
        holder.SetData(items[index]);
        Bound(holder);
        if (index == items.Count - 1 && !HasAll() && !loadingNewScores) LeaderboardAsync.Run(LoadPage(), GetType().Name);
    }

    protected virtual void Bound(LeaderboardViewHolder holder) { }

    private async Task LoadPage()
    {
        loadingNewScores = true;
        // Cleared whatever happens: one failed page must not stop paging for good.
        try
        {
            var page = await NextPage();
            if (!IsAlive || page.Count == 0) return;
            items.AddRange(page);
            ResetToCount(items.Count);
        }
        finally { loadingNewScores = false; }
    }
}

/// <summary>The top rows of a board, paged 25 at a time as the player scrolls down.</summary>
public class UITopLeaderboardList : UIPagedLeaderboardList<TopLeaderboardParams>
{
    public string leaderboardId = "";
    public LeaderboardTimespan timeSpan = LeaderboardTimespan.AllTime;
    public LeaderboardTimeForm timeForm = LeaderboardTimeForm.Current;

    /// <summary>Raised with each holder just bound.</summary>
    public event Action<LeaderboardViewHolder> OnViewUpdated = static _ => { };

    public void SetTimeSpan(LeaderboardTimespan span)
    {
        timeSpan = span;
        if (SceneObject.ActiveInHierarchy) Reload();
    }

    public void SetTimeForm(LeaderboardTimeForm form)
    {
        timeForm = form;
        if (SceneObject.ActiveInHierarchy) Reload();
    }

    /// <summary>The next page of the list's period.</summary>
    public Task<List<LeaderboardScore>> LoadMoreScores() => timeForm == LeaderboardTimeForm.Last
        ? Leaderboard.LoadMoreLastScores(leaderboardId, timeSpan)
        : Leaderboard.LoadMoreScores(leaderboardId, timeSpan);

    protected override Task<List<LeaderboardScore>> FirstPage() => timeForm == LeaderboardTimeForm.Last
        ? Leaderboard.LoadLastTopScores(leaderboardId, timeSpan)
        : Leaderboard.LoadTopScores(leaderboardId, timeSpan);

    protected override Task<List<LeaderboardScore>> NextPage() => LoadMoreScores();
    protected override bool HasAll() => Leaderboard.HasAllScores(leaderboardId, timeSpan, timeForm);
    protected override void Bound(LeaderboardViewHolder holder) => OnViewUpdated(holder);
}

/// <summary>The all-time rows whose score lies in a range, paged as the player scrolls down; empty while both bounds are 0.</summary>
public class UIRangeLeaderboardList : UIPagedLeaderboardList<TopLeaderboardParams>
{
    public string leaderboardId = "";
    public ulong minScore;
    public ulong maxScore;

    /// <summary>Stores the range; reloads only when asked to and the list has started.</summary>
    public void SetScoreRange(ulong minScore, ulong maxScore, bool reloadIfPossible)
    {
        (this.minScore, this.maxScore) = (minScore, maxScore);
        if (reloadIfPossible && IsInitialized) Reload();
    }

    protected override bool CanReload => minScore != 0 || maxScore != 0;
    protected override Task<List<LeaderboardScore>> FirstPage() => Leaderboard.LoadScoresByRange(leaderboardId, minScore, maxScore);
    protected override Task<List<LeaderboardScore>> NextPage() => Leaderboard.LoadMoreScoresByRange(leaderboardId, minScore, maxScore);
    protected override bool HasAll() => Leaderboard.HasAllScoresByRange(leaderboardId, minScore, maxScore);
}

/// <summary>Runs the leaderboard views' loads without waiting for them; a load that throws is logged, not lost.</summary>
internal static class LeaderboardAsync
{
    public static async void Run(Task running, string owner)
    {
        try { await running; }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Exception(ex, $"{owner} - a load failed");
        }
    }
}
