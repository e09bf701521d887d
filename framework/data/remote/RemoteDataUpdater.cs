using tevro.engine;

namespace tevro.remotedata;

/// <summary>Hands the registered document of type T to its record; registers itself with the registry when made.</summary>
public class RemoteDataUpdater<T> : BaseRemoteDataUpdater where T : BaseRemoteData
{
    public delegate void RemoteDataEvent(T data);

    public RemoteDataEvent onRemoteDataCreated = _ => { };
    public RemoteDataEvent onRemoteDataSync = _ => { };

    private T? _remoteData;
    private readonly string _owner;
    private bool _warned;

    /// <param name="owner">Who the binding is for, named in its warning.</param>
    public RemoteDataUpdater(string? owner = null)
    {
        _owner = owner ?? "A record";
        RemoteDataManager.RegisterUpdater<T>(this);
    }

    /// <summary>
    /// The registered document; none, with one warning, while the binding has not finished, so
    /// that changes made before it stay local instead of failing.
    /// </summary>
    public T? RemoteData
    {
        get
        {
            if (_remoteData is not null) return _remoteData;
            if (RemoteDataManager.TryGet<T>(out var data)) return _remoteData = data;
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"RemoteDataManager: RemoteData with type {typeof(T).FullName} does not exist! {_owner} keeps its changes local until its document is bound");
            }
            return null;
        }
    }

    internal override void Unbind() => _remoteData = null;

    public override void OnSync() => onRemoteDataSync(RemoteData!);

    public override void OnCreated() => onRemoteDataCreated(RemoteData!);

    public override string ToString() => _owner;
}
