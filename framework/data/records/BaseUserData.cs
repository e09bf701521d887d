namespace tevro;

/// <summary>
/// Base of player-data records, one per class, owned by <see cref="LocalData"/>. Hooks: OnInit once
/// when the record is created for want of a readable file, OnLoad after every creation or load,
/// OnPause and OnQuit before the pause and quit saves, OnResume when the game comes back from a pause,
/// OnWillDeleted before its file is deleted.
/// </summary>
public abstract class BaseUserData : IObservable
{
    /// <summary>Changed since last written.</summary>
    [NonSerialized] public bool dirty;
    /// <summary>Written to its file at all.</summary>
    [NonSerialized] public bool saveLocally;
    /// <summary>Kept by <see cref="LocalData.DeleteAll"/>.</summary>
    [NonSerialized] public bool preventDelete;
    [NonSerialized] private readonly ObserverProvider<BaseUserData> provider;

    /// <summary>Raised just before the record's file is deleted.</summary>
    public event Action OnDelete = delegate { };

    protected BaseUserData()
    {
        saveLocally = true;
        provider = new ObserverProvider<BaseUserData>();
    }

    /// <summary>First creation: subclasses set their first-run defaults, then call the base.</summary>
    public virtual void OnInit() => dirty = true;

    /// <summary>After creation and after every load: reconcile stored state with the current definitions.</summary>
    public virtual void OnLoad() { }

    public virtual void OnPause() { }

    public virtual void OnResume() { }

    public virtual void OnQuit() { }

    public virtual void OnWillDeleted() => OnDelete();

    /// <summary>
    /// Runs on the main thread before the store takes the record's snapshot or waits for its writes. A record whose
    /// snapshot is being made on another thread (see <see cref="LocalData.OffThreadSaveOf"/>) finishes it here, so
    /// its writes land in the order they were asked for.
    /// </summary>
    public virtual void BeforeSave() { }

    /// <summary>Writes the record now; a record whose <see cref="saveLocally"/> is off is not written.</summary>
    public void Save()
    {
        dirty = false;
        LocalData.Save(this);
    }

    /// <summary>Subscribes the observer to the scopes and tells it at once.</summary>
    public void Subscribe(IObserver observer, params string[] scopes) => Subscribe(observer, false, scopes);

    public void Subscribe(IObserver observer, bool first, params string[] scopes)
    {
        provider.Subscribe(observer, first, scopes);
        observer.OnNotify(this, scopes);
    }

    /// <summary>Adds the handler under one scope and, when <paramref name="notify"/> is set, calls it at once.</summary>
    public void Subscribe(string scope, Action<BaseUserData> handler, bool notify = true)
    {
        provider.Subcribe(scope, handler);
        if (notify) handler(this);
    }

    public void Unsubscribe(IObserver observer) => provider.Unsubscribe(observer);

    public void Unsubscribe(string scope, Action<BaseUserData> handler) => provider.Unsubscribe(scope, handler);

    public void Notify(params string[] scopes) => provider.Notify(this, scopes);

    public void SaveAndNotify(params string[] scopes)
    {
        Save();
        Notify(scopes);
    }

    public void DirtyAndNotify(params string[] scopes)
    {
        dirty = true;
        Notify(scopes);
    }
}
