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
    [NonSerialized] private bool cloudHooked;

    /// <summary>Binds the record to the document; a record that is not saved locally is not bound, and a bound one stays as it is.</summary>
    public void CreateRemoteUpdater()
    {
        if (!saveLocally || handler is not null) return;
        handler = new RemoteDataUpdater<T>(GetType().Name)
        {
            onRemoteDataCreated = OnRemoteDataCreated,
            onRemoteDataSync = OnRemoteDataSync,
        };
    }

    /// <summary>The bound document; none while the record is not bound or its document not yet registered.</summary>
    public T? RemoteData => handler?.RemoteData;

    /// <summary>True once per record, and only when remote storage is on: when to attach its cloud handlers.</summary>
    protected bool HookCloudOnce()
    {
        if (cloudHooked || GlobalConfig.Ins is not { StoreRemoteData: true }) return false;
        return cloudHooked = true;
    }

    public abstract void OnRemoteDataSync(T data);

    public abstract void OnRemoteDataCreated(T data);
}
