using System.Globalization;
using tevro.engine;

namespace tevro;

/// <summary>
/// The HUD button of the online rewards: the next slot's reward with the time still to play for it, or lit once
/// it can be claimed. A ready click claims, except the first one after a daily reset, which only clears the
/// first-time flag and calls <see cref="HandleOnClick"/>, as does a click while the time runs. With every slot
/// claimed the button hides, and comes back with the next ladder. Hooks: Awake wires the click; OnEnable adds
/// up the time played and subscribes (unscoped); OnDisable unsubscribes, unless the button hid itself;
/// LateUpdate lights the button when its countdown ends.
/// </summary>
public class UIOnlineRewardButton : Component, IObserver
{
    public KitButton? button;
    public UICountDownTime? countDownTime;
    public UIReward? reward;
    public SceneObject? highlightNode;
    public int MaxSeconds;
    public OnlineReward? nextOnlineReward;

    private UserOnlineReward? _record;
    // Hidden for want of a slot: still listening, so the next ladder shows it again.
    private bool _hiddenEmpty;

    protected override void Awake()
    {
        button ??= GetComponent<KitButton>();
        countDownTime ??= SceneObject.GetComponentInChildren<UICountDownTime>(includeInactive: true);
        reward ??= SceneObject.GetComponentInChildren<UIReward>(includeInactive: true);
        button?.OnClick.AddListener(OnClick);
    }

    protected override void OnEnable()
    {
        _hiddenEmpty = false;
        if (UserOnlineReward.Ins is not { } record) return;
        record.UpdateOnlineDuration();
        if (_record == record)
        {
            OnNotify(record, []);
            return;
        }
        _record = record;
        record.Subscribe(this);
    }

    protected override void OnDisable()
    {
        if (_hiddenEmpty) return;
        _record?.Unsubscribe(this);
        _record = null;
    }

    protected override void OnDestroy()
    {
        _record?.Unsubscribe(this);
        _record = null;
    }

    public virtual void OnNotify(IObservable data, string[] scopes)
    {
        if (data is not UserOnlineReward record) return;
        nextOnlineReward = record.CurrentReward;
        if (nextOnlineReward is not { } slot)
        {
            _hiddenEmpty = true;
            SceneObject.SetActive(false);
            return;
        }
        if (!SceneObject.ActiveSelf)
        {
            // Its enabling notifies again.
            SceneObject.SetActive(true);
            return;
        }
        MaxSeconds = slot.Seconds;
        if (slot.FirstLine is { } line) reward?.SetData(line);
        var remaining = Math.Max(0, MaxSeconds - record.OnlineDuration);
        var counting = remaining > 0;
        highlightNode?.SetActive(!counting);
        if (countDownTime is null) return;
        countDownTime.SceneObject.SetActive(counting);
        if (counting) countDownTime.StartWithDuration(remaining);
        else (countDownTime.seconds, countDownTime.counting) = (0, false);
    }

    protected override void LateUpdate()
    {
        if (nextOnlineReward is null || countDownTime is not { } countdown || !countdown.SceneObject.ActiveSelf || countdown.Seconds > 0) return;
        countdown.SceneObject.SetActive(false);
        highlightNode?.SetActive(true);
    }

    private void OnClick()
    {
        if (nextOnlineReward is null || _record is not { } record) return;
        if (countDownTime is { Seconds: > 0 })
        {
            HandleOnClick();
            return;
        }
        if (record.FirstTimeReceive)
        {
            record.DisableFirstTime();
            HandleOnClick();
            return;
        }
        // The screen's clock and the record's may part by a hair: a claim refused shows the time that is really left.
        if (!record.ClaimReward()) OnNotify(record, []);
    }

    /// <summary>A click that claims nothing; a screen may open the ladder here. Nothing by default.</summary>
    public virtual void HandleOnClick() { }
}

/// <summary>
/// The ladder of today's online rewards, one <see cref="UIOnlineReward"/> row per slot under this object, shortest
/// first, with the time until the daily reset. The current slot is lit; it counts down the time still to play
/// and is claimable once that is over. A row's click is handed on through <see cref="OnOnlineRewardClicked"/>.
/// Hooks: OnEnable adds up the time played and subscribes (unscoped); OnDisable unhooks the rows and unsubscribes.
/// </summary>
public class UIOnlineRewardController : Component, IObserver
{
    public UICountDownTime? refreshTime;
    public UIListContainer<OnlineReward, UIOnlineReward> onlineRewardContainer = new(nameof(UIOnlineRewardController));

    public event Action<UIOnlineReward> OnOnlineRewardClicked = delegate { };

    private UserOnlineReward? _record;

    public IReadOnlyList<UIOnlineReward> Rows => onlineRewardContainer.UIList;

    protected override void OnEnable()
    {
        if (UserOnlineReward.Ins is not { } record) return;
        record.UpdateOnlineDuration();
        _record = record;
        record.Subscribe(this);
    }

    protected override void OnDisable()
    {
        foreach (var row in onlineRewardContainer.UIList)
            if (row.IsAlive) row.OnClick -= RowClicked;
        _record?.Unsubscribe(this);
        _record = null;
    }

    public virtual void OnNotify(IObservable data, string[] scopes)
    {
        if (data is not UserOnlineReward record) return;
        var current = record.CurrentReward;
        var remaining = Math.Max(0, (current?.Seconds ?? 0) - record.OnlineDuration);
        onlineRewardContainer.SetList(SceneObject, record.Rewards, row =>
        {
            var lit = row.OnlineReward == current;
            row.SetHighlight(lit);
            row.SetCanClaim(lit && remaining <= 0);
            // Only the current slot's time runs: a later one counts from the claim before it.
            row.SetRemainingTime(lit ? remaining : 0);
            row.OnClick -= RowClicked;
            row.OnClick += RowClicked;
        });
        refreshTime?.StartWithDuration((float)record.LastSeconds);
    }

    private void RowClicked(UIOnlineReward row) => OnOnlineRewardClicked(row);
}

/// <summary>
/// One slot of the ladder: its minutes, its reward's first line, a received mark once claimed, a highlight while it
/// is the current slot, its countdown and its claim button. When its countdown ends it becomes claimable.
/// Without a button set it takes the first one under it. Hooks: Start wires the button; OnEnable and
/// OnDisable follow the countdown's end.
/// </summary>
public class UIOnlineReward : BaseUIData<OnlineReward>
{
    public KitButton? button;
    public SceneObject? receivedNode;
    public SceneObject? highlightNode;
    public Label? minuteText;
    public UIReward? reward;
    public UICountDownTime? countDownTime;

    private LocalizedLabel? _minuteLocalized;
    private bool _minuteLooked;

    public OnlineReward? OnlineReward { get; private set; }

    public event Action<UIOnlineReward> OnClick = delegate { };

    // The list may bind a row before it wakes: the button is found on first use.
    private KitButton? Button => button ??= SceneObject.GetComponentInChildren<KitButton>(includeInactive: true);

    protected override void Start()
    {
        // A row copied from a started one brings its listener along: it is wired once.
        Button?.OnClick.RemoveListener(Click);
        Button?.OnClick.AddListener(Click);
    }

    protected override void OnEnable()
    {
        if (countDownTime is not null) countDownTime.OnEndCountdown += CountdownEnded;
    }

    protected override void OnDisable()
    {
        if (countDownTime is not null) countDownTime.OnEndCountdown = (countDownTime.OnEndCountdown - CountdownEnded) ?? NoEnd;
    }

    private static void NoEnd() { }

    private void Click() => OnClick(this);

    public override void SetData(OnlineReward data)
    {
        OnlineReward = data;
        var minutes = data.Minutes.ToString(CultureInfo.InvariantCulture);
        if (minuteText is not null)
        {
            if (!_minuteLooked)
            {
                _minuteLocalized = minuteText.GetComponent<LocalizedLabel>();
                _minuteLooked = true;
            }
            // The term's one parameter is the minute count.
            if (_minuteLocalized is not null) _minuteLocalized.Parameters = [minutes];
            else minuteText.Text = "Minute " + minutes;
        }
        if (data.FirstLine is { } line) reward?.SetData(line);
        receivedNode?.SetActive(data.claimed);
    }

    public void SetHighlight(bool on) => highlightNode?.SetActive(on);

    public void SetCanClaim(bool can)
    {
        if (Button is { } b) b.Interactable = can;
    }

    public void SetRemainingTime(float seconds)
    {
        if (countDownTime is null) return;
        countDownTime.SceneObject.SetActive(seconds > 0);
        countDownTime.StartWithDuration(seconds);
    }

    private void CountdownEnded()
    {
        countDownTime?.SceneObject.SetActive(false);
        if (OnlineReward is { } slot) SetData(slot);
        SetCanClaim(true);
    }
}
