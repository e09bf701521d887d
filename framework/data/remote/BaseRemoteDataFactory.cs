namespace tevro.remotedata;

/// <summary>The one place that talks to a document store for documents of the cloud layer.</summary>
public abstract class BaseRemoteDataFactory
{
    /// <summary>Writes a new document in place of whatever the store holds under the id.</summary>
    public abstract Task<T> Create<T>(string key, string userId) where T : BaseRemoteData, new();

    /// <summary>
    /// A new document that <paramref name="fill"/> fills before it is stored, so that the store never
    /// holds it empty. A factory that cannot do so stores it first and fills it after.
    /// </summary>
    public virtual async Task<T> Create<T>(string key, string userId, Action<T> fill) where T : BaseRemoteData, new()
    {
        var data = await Create<T>(key, userId);
        if (data is not null) fill(data);
        return data!;
    }

    /// <summary>The stored document, or none when the store confirms there is none; a read that fails fails the task.</summary>
    public abstract Task<T?> Get<T>(string key, string userId) where T : BaseRemoteData, new();

    public abstract Task Delete(BaseRemoteData data);
}
