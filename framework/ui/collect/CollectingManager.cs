using tevro.engine;

namespace tevro;

/// <summary>
/// Turns every gain the player's records report into a pending collect request, kept by kind until a
/// <see cref="CollectHandler"/> of that kind takes it out and flies it to its counter. Gains of one currency
/// merge while they wait. Handlers hear of new requests through the scope named after their kind. One
/// instance for the run; <see cref="Init"/> (called by the core handler) joins the records' gain events.
/// </summary>
public class CollectingManager : SingletonComponent<CollectingManager>, IObservable
{
    private static readonly string[] Scopes = Enum.GetNames<CollectType>();

    private readonly Dictionary<CollectType, List<CollectRequest>> requests = new();
    private readonly Stack<bool> allowFlags = new();
    private readonly List<int> ignoreCurrencies = new();
    private readonly ObserverProvider<CollectingManager> provider = new();
    private bool initialized;

    /// <summary>Master switch the handlers read before they play.</summary>
    public bool AllowCollect { get; set; } = true;

    /// <summary>True while a screen lets requests play over queued popups.</summary>
    public bool AllowPopupCollect => allowFlags.Count > 0 && allowFlags.Peek();

    /// <summary>True once <see cref="Init"/> has joined the records' gain events.</summary>
    public bool IsListening => initialized;

    protected override void Awake()
    {
        base.Awake();
        AdoptForWholeRun();
    }

    /// <summary>Joins the wallet's and the inventory's gain events; once per run.</summary>
    public static void Init() => Ins?.Listen();

    private void Listen()
    {
        if (initialized) return;
        initialized = true;
        if (UserCurrency.Ins is { } wallet) wallet.OnCurrencyAdded += OnCurrencyAdded;
        if (UserInventory.Ins is { } inventory)
        {
            inventory.onItemAdded += OnItemAdded;
            inventory.onChestKeyAdded += OnChestKeyAdded;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!initialized) return;
        if (UserCurrency.Ins is { } wallet) wallet.OnCurrencyAdded -= OnCurrencyAdded;
        if (UserInventory.Ins is { } inventory)
        {
            inventory.onItemAdded -= OnItemAdded;
            inventory.onChestKeyAdded -= OnChestKeyAdded;
        }
    }

    // ---- gains

    /// <summary>The whole units a currency's last change would fly: 0 for a loss, an ignored currency or a gain below 1.</summary>
    public long CollectAmount(Currency currency)
    {
        if (ignoreCurrencies.Contains(currency.Id)) return 0;
        var gain = currency.Modifier;
        if (!(gain >= 1)) return 0;
        return gain >= long.MaxValue ? long.MaxValue : (long)Math.Truncate(gain);
    }

    private void OnCurrencyAdded(Currency currency, UnitApplyType applyType)
    {
        var amount = CollectAmount(currency);
        if (amount > 0) AddRequest(new CollectCurrency(currency, amount), true);
    }

    private void OnItemAdded(Item item, int change, UnitApplyType applyType)
    {
        if (item.Definition is not { } kind) return;
        AddRequest(new CollectItem(kind.id, change, item.Detail?.icon, item.Detail?.UITemplate), true);
    }

    private void OnChestKeyAdded(ChestKey key, int change, UnitApplyType applyType) =>
        AddRequest(new CollectRequest(CollectType.ChestKey, change, key.ChestDetail?.keyIcon), true);

    // ---- requests

    public void AddRequest(CollectRequest request, bool notify)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request is CollectCurrency currency)
        {
            AddRequest(currency, notify);
            return;
        }
        List(request.type).Add(request);
        if (notify) Notify(request.type);
    }

    /// <summary>Adds to the pending request of the same currency, or appends a new one.</summary>
    public void AddRequest(CollectCurrency request, bool notify)
    {
        ArgumentNullException.ThrowIfNull(request);
        var list = List(CollectType.Currency);
        if (list.Find(r => r is CollectCurrency c && c.currencyId == request.currencyId) is { } pending)
            pending.amount = SaturatingAdd(pending.amount, request.amount);
        else list.Add(request);
        if (notify) Notify(CollectType.Currency);
    }

    /// <summary>A granted chest becomes a chest-key request; other rewards are left to their own records' events.</summary>
    public void AddRequest(ConsumedReward reward)
    {
        if (reward.Type != RewardType.Chest) return;
        AddRequest(new CollectRequest(CollectType.ChestKey, reward.Amount, reward.Icon), false);
    }

    /// <summary>The pending list of a kind (taken out of the manager when <paramref name="andRemove"/>), or none.</summary>
    public List<CollectRequest>? Find(CollectType type, bool andRemove)
    {
        if (!requests.TryGetValue(type, out var list)) return null;
        if (andRemove) requests.Remove(type);
        return list;
    }

    public CollectCurrency? FindCurrency(int currencyId, bool andRemove) =>
        (CollectCurrency?)TakeFirst(CollectType.Currency, r => ((CollectCurrency)r).currencyId == currencyId, andRemove);

    /// <summary>A new list of the pending requests of that item kind; none when no item request is pending at all.</summary>
    public List<CollectItem>? FindItems(int definitionId, bool andRemove)
    {
        if (!requests.TryGetValue(CollectType.Item, out var list)) return null;
        var found = list.OfType<CollectItem>().Where(r => r.definitionId == definitionId).ToList();
        if (andRemove) list.RemoveAll(r => r is CollectItem i && i.definitionId == definitionId);
        return found;
    }

    public CollectStat? FindStat(int statId, bool andRemove) =>
        (CollectStat?)TakeFirst(CollectType.Stat, r => ((CollectStat)r).statId == statId, andRemove);

    public void RemoveCurrency(int currencyId) => FindCurrency(currencyId, true);

    public void RemoveItems(int definitionId) => FindItems(definitionId, true);

    public void RemoveStat(int statId)
    {
        if (requests.TryGetValue(CollectType.Stat, out var list)) list.RemoveAll(r => r is CollectStat s && s.statId == statId);
    }

    public void AddIgnoredCurrency(int currencyId)
    {
        if (!ignoreCurrencies.Contains(currencyId)) ignoreCurrencies.Add(currencyId);
    }

    public void RemoveIgnoredCurrency(int currencyId) => ignoreCurrencies.Remove(currencyId);

    // ---- popups

    /// <summary>Lets requests play over queued popups until the matching <see cref="PopAllowPopup"/>.</summary>
    public static void PushAllowPopup() => Ins?.allowFlags.Push(true);

    /// <summary>Undoes the last <see cref="PushAllowPopup"/>; without one it logs and changes nothing.</summary>
    public static void PopAllowPopup()
    {
        if (Ins is not { } me) return;
        if (me.allowFlags.Count == 0)
        {
            Log.Warning("CollectingManager - PopAllowPopup without a matching PushAllowPopup");
            return;
        }
        me.allowFlags.Pop();
    }

    // ---- observers

    /// <summary>Registers the observer under the kind's scope and tells it at once.</summary>
    public void Subcribe(IObserver observer, CollectType type)
    {
        var scope = Scopes[(int)type];
        provider.Subscribe(observer, scope);
        observer.OnNotify(this, new[] { scope });
    }

    public void Unsubcribe(IObserver observer) => provider.Unsubscribe(observer);

    public void Notify(CollectType type) => provider.Notify(this, Scopes[(int)type]);

    public void NotifyAll()
    {
        foreach (var type in Enum.GetValues<CollectType>()) Notify(type);
    }

    private List<CollectRequest> List(CollectType type) => requests.GetOrCreate(type, static () => new List<CollectRequest>());

    private CollectRequest? TakeFirst(CollectType type, Predicate<CollectRequest> match, bool andRemove)
    {
        if (!requests.TryGetValue(type, out var list)) return null;
        var at = list.FindIndex(match);
        if (at < 0) return null;
        var found = list[at];
        if (andRemove) list.RemoveAt(at);
        return found;
    }

    private static long SaturatingAdd(long a, long b) => b > 0 && a > long.MaxValue - b ? long.MaxValue : a + b;
}
