namespace tevro.engine;

/// <summary>A serialisable reference to an asset of the <see cref="AssetCatalog"/> by key; it keeps the handle of its last load.</summary>
[Serializable]
public class AssetReference
{
    /// <summary>The catalogue key; empty for none.</summary>
    public string key = "";

    [NonSerialized] private AsyncOperation? _operation;
    [NonSerialized] private Func<object?>? _result;

    public AssetReference() { }

    public AssetReference(string key) => this.key = key ?? "";

    /// <summary>What the catalogue is asked for.</summary>
    public object RuntimeKey => key;

    public bool RuntimeKeyIsValid() => !string.IsNullOrEmpty(key);

    /// <summary>The last load started through this reference, none before the first.</summary>
    public AsyncOperation? OperationHandle => _operation;

    /// <summary>Whether a load has been started through this reference.</summary>
    public bool IsValid() => _operation is not null;

    /// <summary>The result of the last load once it succeeded, else none.</summary>
    public object? Asset => _result?.Invoke();

    /// <summary>Starts a load of the referenced asset; it replaces the handle of an earlier load.</summary>
    public AssetLoadHandle<T> LoadAssetAsync<T>()
    {
        var operation = AssetCatalog.Start<T>(key);
        _operation = operation;
        _result = () => operation.Status == AssetLoadStatus.Succeeded ? operation.Result : null;
        return operation.Handle;
    }

    /// <summary>Forgets the last load.</summary>
    public void ReleaseAsset()
    {
        _operation = null;
        _result = null;
    }

    public override string ToString() => key;
}
