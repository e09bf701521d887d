using System.Globalization;
using tevro.engine;

namespace tevro;

/// <summary>
/// Plays the pending collect requests of its kind through its <see cref="AnimConfig"/> as soon as collecting is
/// allowed and no popup is queued (or a screen allows collecting over popups). One play raises one
/// <see cref="OnStart"/>, progress over all its units and one <see cref="OnEnd"/>; requests that arrive while
/// units still fly join the play. Used as is for chest keys. Hooks: Awake finds the animation among the
/// children and points its arrivals here; OnEnable joins the popup queue's changes and the manager (which
/// tells it at once); OnDisable leaves both.
/// </summary>
public class CollectHandler : Component, IObserver
{
    public CollectType type;
    public AnimConfig? animConfig;
    public SoundCuePlayer? startSfx;
    public SoundCuePlayer? collectSfx;

    public event Action OnStart = delegate { };
    public event Action OnEnd = delegate { };
    public event Action<int, float> OnProcess = delegate { };

    private PopupLayer? _popups;
    private bool _playing;
    /// <summary>Sum of the amounts of the current play.</summary>
    protected long playAmount;

    /// <summary>True from a play's start to its end.</summary>
    public bool IsPlaying => _playing;

    protected static CollectingManager? Manager => CollectingManager.Ins;

    public bool CanPlayCollect =>
        Manager is { AllowCollect: true } m && (m.AllowPopupCollect || (_popups?.QueueCount ?? 0) == 0);

    protected override void Awake()
    {
        animConfig ??= GetComponentInChildren<AnimConfig>(includeInactive: true);
        if (animConfig is not null) animConfig.onAnimDone = OnAnimDone;
    }

    protected override void OnEnable()
    {
        if (Game.Current is { } game)
        {
            _popups = UIKit.For(game).Popups;
            _popups.QueueChanged += OnQueueChanged;
        }
        Manager?.Subcribe(this, type);
    }

    protected override void OnDisable()
    {
        if (_popups is not null) _popups.QueueChanged -= OnQueueChanged;
        Manager?.Unsubcribe(this);
    }

    public void OnNotify(IObservable data, string[] scopes) => TryPlay();

    private void OnQueueChanged() => TryPlay();

    private void TryPlay()
    {
        if (CanPlayCollect) PlayAnim();
    }

    /// <summary>Takes every pending request of its kind and plays them.</summary>
    public virtual void PlayAnim()
    {
        if (Manager?.Find(type, true) is { Count: > 0 } list) Play(list);
    }

    /// <summary>Plays the requests as one play, or adds them to the play in flight.</summary>
    protected void Play(IReadOnlyList<CollectRequest> requests)
    {
        long units = 0;
        foreach (var r in requests) units += animConfig?.UnitsFor(r.amount) ?? 0;
        if (_playing && units == 0) return;
        var starting = !_playing;
        foreach (var r in requests) playAmount += Math.Max(0, r.amount);
        if (starting)
        {
            _playing = true;
            startSfx?.Play();
            OnStart();
            if (!_playing) return; // a start listener ended it
        }
        if (units == 0)
        {
            OnAnimDone(0, 1);
            return;
        }
        foreach (var r in requests)
        {
            if (animConfig!.UnitsFor(r.amount) == 0) continue;
            animConfig.Template = r.template;
            animConfig.Icon = r.icon;
            animConfig.Collect(r.amount);
        }
    }

    /// <summary>One arrival: the sound, the progress, and the end at 1.</summary>
    public virtual void OnAnimDone(int count, float percent)
    {
        collectSfx?.Play();
        OnProcess(count, percent);
        if (percent >= 1) HandleCollectingEnd();
    }

    public virtual void HandleCollectingEnd()
    {
        _playing = false;
        playAmount = 0;
        OnEnd();
    }
}

public class CollectChestKeyHandler : CollectHandler
{
    public CollectChestKeyHandler() => type = CollectType.ChestKey;
}

/// <summary>Flies the gains of one currency into its counter, whose number climbs with the arrivals.</summary>
public class CollectCurrencyHandler : CollectHandler
{
    public UICurrency? uiCurrency;

    public CollectCurrencyHandler() => type = CollectType.Currency;

    protected override void OnEnable()
    {
        if (uiCurrency is not null) uiCurrency.CollectHandlerListening = true;
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (uiCurrency is null) return;
        uiCurrency.CollectHandlerListening = false;
        uiCurrency.CollectPlaying = false;
        // A counter left halfway up would stay wrong: it shows the balance again.
        if (uiCurrency.IsAlive) uiCurrency.UpdateUI();
    }

    public override void PlayAnim()
    {
        if (uiCurrency?.Currency is not { } currency || Manager?.FindCurrency(currency.Id, true) is not { } request) return;
        uiCurrency.CollectPlaying = true;
        if (!IsPlaying) uiCurrency.ShowValueBeforeGain(request.amount);
        Play(new CollectRequest[] { request });
    }

    public override void OnAnimDone(int count, float percent)
    {
        collectSfx?.Play();
        if (uiCurrency?.Currency is { } currency)
        {
            uiCurrency.ShowValueBeforeGain(playAmount * (1 - Math.Clamp(percent, 0, 1)));
            currency.NewValueChanged = false;
            if (currency.Wallet is { } wallet) wallet.dirty = true;
        }
        if (percent >= 1) HandleCollectingEnd();
    }

    public override void HandleCollectingEnd()
    {
        if (uiCurrency is not null) uiCurrency.CollectPlaying = false;
        base.HandleCollectingEnd();
    }
}

/// <summary>Flies the gains of one item kind; requests of other kinds stay pending for their own handlers.</summary>
public class CollectItemHandler : CollectHandler
{
    public ItemDefinitionId itemType;

    public CollectItemHandler() => type = CollectType.Item;

    public override void PlayAnim()
    {
        if (Manager?.FindItems(itemType, true) is { Count: > 0 } list) Play(list);
    }
}

/// <summary>
/// Watches one stat of the player's profile and turns each rise into a request of its own, played into the
/// stat's label, which counts up from the old value. Hooks: after the base, OnEnable picks the stat (the
/// label's, else its own) and watches it; OnDisable stops.
/// </summary>
public class CollectStatHandler : CollectHandler
{
    public UIUserStat? uiUserStat;
    public UserStatId statId;
    public int currentValue;
    public int lastValue;
    public int diff;

    private Action<BaseUserData>? _watching;
    private int _watchedId = -1;

    public CollectStatHandler() => type = CollectType.Stat;

    protected override void OnEnable()
    {
        // The stat is known before the base asks for pending requests.
        if (uiUserStat is not null && uiUserStat.stat != -1) statId = uiUserStat.stat;
        base.OnEnable();
        if (statId == -1 || UserData.Ins is not { } profile) return;
        currentValue = lastValue = UserData.Stat(statId).AsInt;
        _watchedId = statId;
        _watching = OnStatChanged;
        profile.Subscribe(Scope(_watchedId), _watching, true);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_watching is not null) UserData.Ins?.Unsubscribe(Scope(_watchedId), _watching);
        _watching = null;
    }

    private void OnStatChanged(BaseUserData _)
    {
        var v = UserData.Stat(_watchedId).AsInt;
        lastValue = currentValue;
        diff = v - currentValue;
        currentValue = v;
        if (diff <= 0 || animConfig is not { IsActiveAndEnabled: true }) return;
        if (Manager?.FindStat(_watchedId, false) is not null) return;
        uiUserStat?.UpdateText(lastValue.ToString(CultureInfo.InvariantCulture));
        var id = _watchedId;
        var amount = diff;
        Game.Current?.Scheduler.AfterFrames(1, () => Manager?.AddRequest(new CollectStat(id, amount), true), this);
    }

    public override void PlayAnim()
    {
        if (statId != -1 && Manager?.FindStat(statId, true) is { } request) Play(new CollectRequest[] { request });
    }

    public override void OnAnimDone(int count, float percent)
    {
        // The label first, so that progress and end listeners read the value it shows. Rounded so that a float
        // share such as 0.2 x 5 reads 1, not 1.0000000149.
        var shown = Math.Round(lastValue + diff * (double)Math.Clamp(percent, 0, 1), 3);
        uiUserStat?.UpdateText(shown.ToString("0.###", CultureInfo.InvariantCulture));
        base.OnAnimDone(count, percent);
    }

    private static string Scope(int id) => id.ToString(CultureInfo.InvariantCulture);
}
