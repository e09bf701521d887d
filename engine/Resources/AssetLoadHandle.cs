namespace tevro.engine;

/// <summary>A by-value handle on an asset load; the default handle is invalid and never completes.</summary>
public readonly struct AssetLoadHandle<T> : IEquatable<AssetLoadHandle<T>>
{
    private readonly AssetLoadOperation<T>? _operation;

    public AssetLoadHandle(AssetLoadOperation<T> operation) => _operation = operation;

    public bool IsValid => _operation is not null;
    public bool IsDone => _operation?.IsDone ?? false;
    public AssetLoadStatus Status => _operation?.Status ?? AssetLoadStatus.None;
    public T? Result => _operation is null ? default : _operation.Result;
    public Exception? OperationException => _operation?.Error;
    public object? Key => _operation?.Key;

    /// <summary>Calls the handler once when the load ends, at once when it already has; an invalid handle never calls it.</summary>
    public void WhenDone(Action<AssetLoadHandle<T>> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (_operation is null) return;
        var handle = this;
        _operation.Completed += _ => handler(handle);
    }

    public bool Equals(AssetLoadHandle<T> other) => ReferenceEquals(_operation, other._operation);
    public override bool Equals(object? obj) => obj is AssetLoadHandle<T> other && Equals(other);
    public override int GetHashCode() => _operation?.GetHashCode() ?? 0;
    public static bool operator ==(AssetLoadHandle<T> a, AssetLoadHandle<T> b) => a.Equals(b);
    public static bool operator !=(AssetLoadHandle<T> a, AssetLoadHandle<T> b) => !a.Equals(b);
}
