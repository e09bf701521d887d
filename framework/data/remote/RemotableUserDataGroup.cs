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

    /// <summary>Binds the record to the document, whether or not it is saved locally; a bound one stays as it is.</summary>
    public void CreateRemoteUpdater()
    {
        if (handler is not null) return;
        handler = new RemoteDataUpdater<T>(GetType().Name)
        {
            onRemoteDataCreated = OnRemoteDataCreated,
            onRemoteDataSync = OnRemoteDataSync,
        };
    }

    /// <summary>The bound document; none while not bound or not yet registered.</summary>
    public T? RemoteData => handler?.RemoteData;

    public abstract void OnRemoteDataSync(T data);

    public abstract void OnRemoteDataCreated(T data);
}
