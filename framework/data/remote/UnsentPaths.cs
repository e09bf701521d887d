namespace tevro.remotedata;

/// <summary>The saved list of a record's unconfirmed document paths, and the binding that clears them as the document confirms them.</summary>
internal static class UnsentPaths
{
    /// <summary>An updater that hands the document to the record's callback, then follows what the document confirms.</summary>
    public static RemoteDataUpdater<T> Bind<T>(string owner, Action<T> created, Action<T> sync, Func<List<string>?> paths, Action changed) where T : BaseFirestoreData
    {
        void Confirm(T data)
        {
            if (UnsentPaths.Confirm(paths(), data)) changed();
        }
        void Follow(T data)
        {
            data.Landed += () => Confirm(data);
            Confirm(data);
        }
        return new RemoteDataUpdater<T>(owner)
        {
            onRemoteDataCreated = data =>
            {
                created(data);
                Follow(data);
            },
            onRemoteDataSync = data =>
            {
                sync(data);
                Follow(data);
            },
        };
    }

    /// <summary>True once, and only when remote storage is on: when a record attaches its cloud handlers.</summary>
    public static bool HookOnce(ref bool hooked)
    {
        if (hooked || GlobalConfig.Ins is not { StoreRemoteData: true }) return false;
        return hooked = true;
    }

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
