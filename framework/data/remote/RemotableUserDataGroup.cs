using tevro.engine;

namespace tevro.remotedata;

/// <summary>
/// A grouped player-data record mirrored into a cloud document of type T. Hooks: those of
/// <see cref="BaseUserDataGroup{Data, DataDetail, Group, GroupDetail}"/>, then, once bound, exactly
/// one of OnRemoteDataSync or OnRemoteDataCreated when the document is registered.
/// </summary>
public abstract class RemotableUserDataGroup<T, Data, DataDetail, Group, GroupDetail> : BaseUserDataGroup<Data, DataDetail, Group, GroupDetail>
    where T : BaseFirestoreData
    where Data : DataObject<DataDetail>
    where DataDetail : BaseData
    where Group : GroupObject<GroupDetail>
    where GroupDetail : BaseData
{
    [NonSerialized] public RemoteDataUpdater<T>? handler;
    [NonSerialized] private bool _cloudHooked;

    // Document paths changed here that the stored document has not confirmed yet; saved, so that
    // the next sync pushes them from the record instead of taking the document's older values.
    [Saved] private List<string> unsentPaths = new();

    /// <summary>Binds the record to the document, whether or not it is saved locally; a bound one stays as it is.</summary>
    public void CreateRemoteUpdater()
    {
        if (handler is not null) return;
        handler = UnsentPaths.Bind<T>(GetType().Name, OnRemoteDataCreated, OnRemoteDataSync, () => unsentPaths, () => dirty = true);
    }

    /// <summary>The bound document; none while not bound or not yet registered.</summary>
    public T? RemoteData => handler?.RemoteData;

    /// <summary>The document to write a change of <paramref name="path"/> to, or none; either way the path counts as unsent until confirmed.</summary>
    protected T? Mirror(string path)
    {
        if (UnsentPaths.Add(ref unsentPaths, path)) dirty = true;
        return RemoteData;
    }

    /// <summary>Whether the record changed the path, a field holding it or a path inside it since the stored document last confirmed it.</summary>
    protected bool IsUnsentUnder(string path) => UnsentPaths.Overlaps(unsentPaths, path);

    /// <summary>True once per record, and only when remote storage is on: when to attach its cloud handlers.</summary>
    protected bool HookCloudOnce() => UnsentPaths.HookOnce(ref _cloudHooked);

    public abstract void OnRemoteDataSync(T data);

    public abstract void OnRemoteDataCreated(T data);
}
