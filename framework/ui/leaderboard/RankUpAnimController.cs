using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>The settings of the rank-up list: the kit's list settings with a row template, and its drag and scroll switches.</summary>
public class RankUpLeaderboardParams : RecycledListParams
{
    internal UILeaderboardRankUpList? list;

    public void SetDragEnable(bool enabled)
    {
        if (list is not null) list.DragEnabled = enabled;
    }

    public void SetScrollEnable(bool enabled)
    {
        if (list is not null) list.ScrollEnabled = enabled;
    }
}

/// <summary>
/// The rank-up panel's list: the rows it is given, two of them shown empty (<see cref="HideIndex1"/>,
/// <see cref="HideIndex2"/>, -1 for none). <see cref="OnReady"/> comes when it first starts and whenever it is shown again.
/// </summary>
public class UILeaderboardRankUpList : RecycledListBase<RankUpLeaderboardParams, LeaderboardViewHolder>
{
    public string leaderboardId = "";
    public LeaderboardTimespan timeSpan = LeaderboardTimespan.AllTime;
    public int HideIndex1 = -1;
    public int HideIndex2 = -1;
    public List<LeaderboardScore> scores = new();
    private RectLayout? _rect;
    private bool _started;

    public event Action OnReady = static () => { };

    public UILeaderboardRankUpList() => Parameters.list = this;

    public RectLayout RectTransform => _rect ??= SceneObject.UseTransform<RectLayout>();

    protected override void Start()
    {
        Parameters.list = this;
        _started = true;
        OnReady();
    }

    protected override void OnEnable()
    {
        if (_started) OnReady();
    }

    /// <summary>Keeps the rows and shows that many items.</summary>
    public void SetScores(List<LeaderboardScore> rows, int count)
    {
        scores = rows;
        ResetToCount(count);
    }

    protected override LeaderboardViewHolder? CreateHolder(SceneObject row) => row.AddComponent<LeaderboardViewHolder>();
    protected override void OnHolderCreated(LeaderboardViewHolder holder) => holder.CollectViews();

    protected override void UpdateHolder(LeaderboardViewHolder holder, int index)
    {
        if ((HideIndex1 != -1 && index == HideIndex1) || (HideIndex2 != -1 && index == HideIndex2)) holder.SetEmpty();
        else if (index < scores.Count) holder.SetData(scores[index]);
    }
}

/// <summary>
/// Shows the player climbing a board after a better score: a short panel of the rows between the new rank and the old
/// one, and a floating copy of the player's row travelling from the old place to the new while its rank counts down.
/// A climb inside the panel moves the passed rows one row down; a longer one scrolls the list to the top. The climb is
/// derived from the rows loaded: at least 17 ranks whenever the board has them. Each showing of the panel prepares a
/// run again: wake hides the list, start turns its dragging off and shows it, and the list's ready starts the run.
/// </summary>
public class RankUpAnimController : Component
{
    public const int kMaxScores = 200;
    public const int padTop = 3;
    public const int minFakeRow = 20;
    /// <summary>The run's trace lines are written whenever logging is on.</summary>
    public const bool enableLog = true;

    public string leaderboardId = "";
    public LeaderboardTimespan timeSpan = LeaderboardTimespan.AllTime;
    public UILeaderboardRankUpList? rankUpList;
    /// <summary>The floating row.</summary>
    public UILeaderboardRecord? myScore;
    public TweenClips? myScoreAnimation;
    public bool manualPlay;
    public float startDelay = 1;
    public float moveDuration = 1;
    public float scrollDuration = 2;
    public int maxVisibleRow = 4;
    public string animationStartKey = "start";
    public string animationEndKey = "end";
    public SoundCuePlayer? startSfx, rankStepSfx, endSfx, scrollEndSfx;
    public ParticleEmitter? scaleInVfx, scaleOutVfx;
    public bool testModeEnabled;
    public int fakeRank = 1;
    public int offset = 20;

    public LeaderboardScore? MyScoreData;
    public bool HaveRankUp;
    public Action? RankUpAnimationCallback;

    public event Action OnStart = static () => { };
    public event Action OnRankStep = static () => { };
    public event Action OnEnded = static () => { };
    public event Action OnReadyDone = static () => { };

    // One run's working values.
    private int lastRank;
    private List<LeaderboardScore> scores = new();
    private int diff;
    private int myScoreIndex = -1;
    private int myLastScoreIndex = -1;
    private LeaderboardScore? floating;
    private float rowSize;
    private float contentSpace;

    public int LastRank => lastRank;
    public int Diff => diff;
    public int MyScoreIndex => myScoreIndex;
    public int MyLastScoreIndex => myLastScoreIndex;
    public IReadOnlyList<LeaderboardScore> Scores => scores;

    /// <summary>Takes the list and the floating row among the children where none is set.</summary>
    public void Reset()
    {
        rankUpList ??= GetComponentInChildren<UILeaderboardRankUpList>(includeInactive: true);
        myScore ??= GetComponentInChildren<UIMyLeaderboardRecord>(includeInactive: true);
        if (rankUpList is not null) (rankUpList.leaderboardId, rankUpList.timeSpan) = (leaderboardId, timeSpan);
    }

    protected override void Awake()
    {
        Reset();
        rankUpList?.SceneObject.SetActive(false);
    }

    protected override void Start()
    {
        if (rankUpList is null) return;
        rankUpList.Parameters.list = rankUpList;
        rankUpList.Parameters.SetDragEnable(false);
        rankUpList.OnReady += Prepare;
        rankUpList.SceneObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        rankUpList?.Parameters.SetScrollEnable(true);
        if (myScore is null) return;
        myScore.SceneObject.SetActive(false);
        myScore.RectTransform.AnchoredPosition = Vector2.Zero;
    }

    protected override void OnDisable() => Tweens.Kill(this);

    protected override void OnDestroy()
    {
        Tweens.Kill(this);
        if (rankUpList is not null) rankUpList.OnReady -= Prepare;
    }

    public void PlayRankUpAnimation()
    {
        if (!manualPlay || RankUpAnimationCallback is not { } start) return;
        RankUpAnimationCallback = null;
        start();
    }

    public void NotifyOnStart()
    {
        startSfx?.Play();
        OnStart();
    }

    public void NotifyOnRankStep()
    {
        rankStepSfx?.Play();
        OnRankStep();
    }

    public void NotifyOnEnded()
    {
        endSfx?.Play();
        OnEnded();
    }

    public void NotifyOnScaleIn() => scaleInVfx?.Play();
    public void NotifyOnScaleOut() => scaleOutVfx?.Play();

    public void EndScroll()
    {
        scrollEndSfx?.Play();
        myScoreAnimation?.Restart(animationEndKey);
    }

    public static int Invert(int count, int index) => count - 1 - index;

    private void Prepare() => LeaderboardAsync.Run(PrepareAsync(), "RankUpAnimController");

    private async Task PrepareAsync()
    {
        if (rankUpList is not { } list) return;
        HaveRankUp = false;
        list.ResetToCount(0);
        lastRank = Leaderboard.GetLastRank(leaderboardId, timeSpan);
        // A newcomer climbs from the bottom of the board.
        if (lastRank == -1) lastRank = (await Leaderboard.GetLeaderboardAsync(leaderboardId, timeSpan)).MaxRange;
        MyScoreData = await Leaderboard.LoadMyScore(leaderboardId, timeSpan);
        if (!IsAlive) return;
        if (testModeEnabled && MyScoreData is { } cached)
        {
            // The cached row is the one the other views show: the pretend rank goes on a copy.
            MyScoreData = Copy(cached, fakeRank);
            lastRank = fakeRank + offset;
        }
        else if (MyScoreData is null || MyScoreData.rank >= lastRank)
        {
            NoClimb();
            return;
        }
        var mine = MyScoreData!;
        var rank = mine.rank;
        Trace($"MyScoreData.Rank: {rank} - lastRank: {lastRank}");

        var fromIndex = Math.Max(rank - padTop, 0);
        var count = Math.Clamp(padTop + lastRank - rank, minFakeRow, kMaxScores);
        scores = await Leaderboard.LoadScores(leaderboardId, timeSpan, fromIndex, count);
        if (!IsAlive) return;
        if (scores.Count == 0)
        {
            NoClimb();
            return;
        }
        diff = scores.Count - padTop;
        lastRank = rank + diff;
        Trace($"diff: {diff} - lastRank: {lastRank}");

        (rowSize, contentSpace) = (list.Parameters.itemSize, list.Parameters.spacing);
        var rect = list.RectTransform;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, (rowSize + contentSpace) * Math.Min(scores.Count, maxVisibleRow) - contentSpace);

        floating = Copy(mine, lastRank);
        myScore?.SetData(floating);
        myScoreIndex = scores.FindIndex(r => r.rank == rank);
        myLastScoreIndex = scores.FindIndex(r => r.rank == lastRank);
        list.HideIndex2 = myLastScoreIndex != -1 ? myLastScoreIndex : scores.Count - 1;
        Trace($"myScoreIndex: {myScoreIndex} - myLastScoreIndex: {myLastScoreIndex}");
        HaveRankUp = myLastScoreIndex != -1;
        OnReadyDone();

        RankUpAnimationCallback = StartAnimation;
        if (!manualPlay) PlayPrepared();
    }

    private void PlayPrepared()
    {
        var start = RankUpAnimationCallback;
        RankUpAnimationCallback = null;
        start?.Invoke();
    }

    private void NoClimb()
    {
        SceneObject.SetActive(false);
        OnReadyDone();
    }

    private void StartAnimation()
    {
        if (rankUpList is not { } list || myScore is not { } row || floating is null || MyScoreData is null) return;
        // The start needs the player's new row and the old one among those loaded; without them there is nothing to show.
        if (myScoreIndex < 0 || myLastScoreIndex < 0)
        {
            Log.Warning($"RankUpAnimController - no climb to show: the rows loaded hold no rank {(myScoreIndex < 0 ? MyScoreData.rank : lastRank)}");
            SceneObject.SetActive(false);
            return;
        }
        row.SceneObject.SetActive(true);
        if (myLastScoreIndex < maxVisibleRow) ShortClimb(list, row);
        else LongClimb(list, row);
    }

    private void ShortClimb(UILeaderboardRankUpList list, UILeaderboardRecord row)
    {
        var rank = MyScoreData!.rank;
        scores.RemoveAt(myScoreIndex);
        scores.Insert(myLastScoreIndex, floating!);
        // The passed players, at the ranks they held before the player overtook them.
        for (var i = myScoreIndex; i < myLastScoreIndex; i++) scores[i].rank = rank + (i - myScoreIndex);
        list.HideIndex1 = -1;
        list.Parameters.SetScrollEnable(false);
        list.SetScores(scores, scores.Count);
        list.List.JumpTo(myLastScoreIndex, 0, 0);

        var step = rowSize + contentSpace;
        var visibleCount = Math.Min(list.List.VisibleItemCount, scores.Count);
        SetHeight(row.RectTransform, step * (visibleCount - 1 - myLastScoreIndex));
        var half = moveDuration * 0.5f;
        After(startDelay, () =>
        {
            for (var i = 0; i < visibleCount; i++)
            {
                if (i < myScoreIndex || i >= myLastScoreIndex || list.List.RowAt(i) is not { } passed) continue;
                var rect = passed.UseTransform<RectLayout>();
                // One row lower: where the row below stands.
                MoveY(rect, -(list.List.OffsetOf(i) + step) - (1 - rect.Pivot.Y) * rowSize);
                var holder = passed.GetComponent<LeaderboardViewHolder>();
                var data = scores[i];
                After(half, () => holder?.SetData(Copy(data, data.rank + 1)));
            }
            MoveY(row.RectTransform, step * (visibleCount - 1 - myScoreIndex));
            myScoreAnimation?.Restart(animationStartKey);
            After(half, () =>
            {
                NotifyOnRankStep();
                row.SetData(Copy(floating!, rank));
            });
            After(moveDuration, () => myScoreAnimation?.Restart(animationEndKey));
        });
    }

    private void LongClimb(UILeaderboardRankUpList list, UILeaderboardRecord row)
    {
        var rank = MyScoreData!.rank;
        list.HideIndex1 = myScoreIndex;
        list.Parameters.SetScrollEnable(true);
        list.SetScores(scores, scores.Count);
        list.List.JumpTo(myLastScoreIndex, 1, 1);
        After(startDelay, () =>
        {
            NotifyOnStart();
            list.List.SmoothScrollTo(0, 0.5f, 0.5f, scrollDuration, t =>
            {
                var shown = (int)Math.Round(rank + (1 - t) * diff, MidpointRounding.ToEven);
                if (shown != row.LeaderboardScore?.rank) NotifyOnRankStep();
                row.SetData(Copy(floating!, shown));
                if (t < 1) return true;
                EndScroll();
                return false;
            });
            MoveY(row.RectTransform, (rowSize + contentSpace) * (maxVisibleRow - 1 - myScoreIndex));
            myScoreAnimation?.Restart(animationStartKey);
        });
    }

    private static LeaderboardScore Copy(LeaderboardScore row, int rank) => new(row.userId, row.userName, row.value, row.metadata) { rank = rank };

    private static void SetHeight(RectLayout rect, float y) => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);

    private void MoveY(RectLayout rect, float y) =>
        Tweens.To(() => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, v), y, moveDuration).SetTarget(this);

    private void After(float seconds, Action action) => Tweens.DelayedCall(seconds, action, unscaled: true).SetTarget(this);

    private static void Trace(string line) => Log.Info(line);
}
