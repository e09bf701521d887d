namespace tevro.remotedata;

/// <summary>The one place that talks to a document store for documents of the cloud layer.</summary>
public abstract class BaseRemoteDataFactory
{
    /// <summary>Writes a new document in place of whatever the store holds under the id.</summary>
    public abstract Task<T> Create<T>(string key, string userId) where T : BaseRemoteData, new();

    /// <summary>The stored document, or none when the store confirms there is none; a read that fails fails the task.</summary>
    public abstract Task<T?> Get<T>(string key, string userId) where T : BaseRemoteData, new();

    public abstract Task Delete(BaseRemoteData data);
}
