using tevro.engine;

namespace tevro.remotedata;

/// <summary>
/// A player-data record mirrored into a cloud document of type T. Hooks: those of
/// <see cref="BaseUserData"/>, then, once bound by <see cref="CreateRemoteUpdater"/>, exactly one of
/// OnRemoteDataSync (the document existed) or OnRemoteDataCreated (it was just made) when the
/// document is registered.
/// </summary>
public abstract class RemotableUserData<T> : BaseUserData where T : BaseFirestoreData
{
    [NonSerialized] public RemoteDataUpdater<T>? handler;
    [NonSerialized] private bool _cloudHooked;

    // Document paths changed here that the stored document has not confirmed yet (a run without
    // its document, or one that ended before its flush landed). Saved, so that at the next sync
    // these paths are pushed from the record instead of being taken from the document.
    [Saved] private List<string> unsentPaths = new();

    /// <summary>Binds the record to the document; a record that is not saved locally is not bound, and a bound one stays as it is.</summary>
    public void CreateRemoteUpdater()
    {
        if (!saveLocally || handler is not null) return;
        handler = UnsentPaths.Bind<T>(GetType().Name, OnRemoteDataCreated, OnRemoteDataSync, () => unsentPaths, () => dirty = true);
    }

    /// <summary>The bound document; none while the record is not bound or its document not yet registered.</summary>
    public T? RemoteData => handler?.RemoteData;

    /// <summary>
    /// The document to write a change of <paramref name="path"/> to, or none; either way the path
    /// counts as unsent until the stored document confirms it.
    /// </summary>
    protected T? Mirror(string path)
    {
        if (UnsentPaths.Add(ref unsentPaths, path)) dirty = true;
        return RemoteData;
    }

    /// <summary>Whether the record changed the path since the stored document last confirmed it: then the record wins at sync.</summary>
    protected bool IsUnsent(string path) => unsentPaths?.Contains(path) == true;

    /// <summary>Whether the record changed the path, a path inside it or one holding it since the stored document last confirmed it.</summary>
    protected bool IsUnsentUnder(string path) => UnsentPaths.Overlaps(unsentPaths, path);

    /// <summary>The unsent paths below a field, as their keys (for the field "Items", "7" of "Items.7").</summary>
    protected IEnumerable<string> UnsentKeys(string field) =>
        (unsentPaths ?? []).Where(p => p.Length > field.Length + 1 && p.StartsWith(field, StringComparison.Ordinal) && p[field.Length] == '.')
            .Select(p => p[(field.Length + 1)..]).ToArray();

    /// <summary>True once per record, and only when remote storage is on: when to attach its cloud handlers.</summary>
    protected bool HookCloudOnce() => UnsentPaths.HookOnce(ref _cloudHooked);

    public abstract void OnRemoteDataSync(T data);

    public abstract void OnRemoteDataCreated(T data);
}
