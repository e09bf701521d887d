namespace tevro.engine;

/// <summary>A load of one asset by key; the loader completes it on the main thread.</summary>
public sealed class AssetLoadOperation<T> : AsyncOperation
{
    public AssetLoadOperation(object key) => Key = key;

    /// <summary>What the asset was asked for by (an address or a reference's run-time key).</summary>
    public object Key { get; }
    public T? Result { get; private set; }
    public AssetLoadStatus Status { get; private set; }
    public Exception? Error { get; private set; }
    public AssetLoadHandle<T> Handle => new(this);

    public void Succeed(T? result)
    {
        if (IsDone) return;
        Result = result;
        Status = AssetLoadStatus.Succeeded;
        Finish();
    }

    public void Fail(Exception error)
    {
        if (IsDone) return;
        Error = error;
        Status = AssetLoadStatus.Failed;
        Finish();
    }
}
