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
    [NonSerialized] private bool cloudHooked;

    // Document paths changed here that the stored document has not confirmed yet; saved, so that
    // the next sync pushes them from the record instead of taking the document's older values.
    [Saved] private List<string> unsentPaths = new();

    /// <summary>Binds the record to the document, whether or not it is saved locally; a bound one stays as it is.</summary>
    public void CreateRemoteUpdater()
    {
        if (handler is not null) return;
        handler = new RemoteDataUpdater<T>(GetType().Name)
        {
            onRemoteDataCreated = data =>
            {
                OnRemoteDataCreated(data);
                Follow(data);
            },
            onRemoteDataSync = data =>
            {
                OnRemoteDataSync(data);
                Follow(data);
            },
        };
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

    private void Follow(T data)
    {
        data.Landed += () => Confirm(data);
        Confirm(data);
    }

    private void Confirm(T data)
    {
        if (UnsentPaths.Confirm(unsentPaths, data)) dirty = true;
    }

    /// <summary>True once per record, and only when remote storage is on: when to attach its cloud handlers.</summary>
    protected bool HookCloudOnce()
    {
        if (cloudHooked || GlobalConfig.Ins is not { StoreRemoteData: true }) return false;
        return cloudHooked = true;
    }

    public abstract void OnRemoteDataSync(T data);

    public abstract void OnRemoteDataCreated(T data);
}

/// <summary>The saved list of a record's unconfirmed document paths.</summary>
internal static class UnsentPaths
{
    /// <summary>Adds the path once; true when it was new.</summary>
    public static bool Add(ref List<string> paths, string path)
    {
        paths ??= new();
        if (paths.Contains(path)) return false;
        paths.Add(path);
        return true;
    }

    /// <summary>Drops the paths the document no longer has pending; true when any went.</summary>
    public static bool Confirm(List<string>? paths, BaseFirestoreData data) =>
        paths is { Count: > 0 } && paths.RemoveAll(p => !data.IsPending(p)) > 0;

    public static bool Overlaps(List<string>? paths, string path)
    {
        if (paths is null) return false;
        foreach (var p in paths)
            if (p == path
                || (p.Length > path.Length && p.StartsWith(path, StringComparison.Ordinal) && p[path.Length] == '.')
                || (path.Length > p.Length && path.StartsWith(p, StringComparison.Ordinal) && path[p.Length] == '.'))
                return true;
        return false;
    }
}
