using tevro.engine;
using tevro.platform;

namespace tevro.remotedata;

/// <summary>The factory of documents kept in the document database: creates, reads and deletes them.</summary>
public class Firestore : BaseRemoteDataFactory
{
    /// <summary>The document database's default instance, registered on the game.</summary>
    public static IDocumentDatabase DB => DocumentDatabase.DefaultInstance;

    public override async Task<T> Create<T>(string key, string userId)
    {
        Check<T>();
        var reference = DB.Document(key, userId);
        var data = new T();
        ((BaseFirestoreData)(BaseRemoteData)data).Document = reference;
        await reference.SetAsync(data);
        return data;
    }

    /// <summary>
    /// The first write carries what the records put in: a run that ends before its first flush must
    /// not leave an empty document that the next start would take as the player's.
    /// </summary>
    public override async Task<T> Create<T>(string key, string userId, Action<T> fill)
    {
        Check<T>();
        var reference = DB.Document(key, userId);
        var data = new T();
        var document = (BaseFirestoreData)(BaseRemoteData)data;
        fill(data);
        var written = document.QueuedSoFar;
        await reference.SetAsync(data);
        // Updates wait for the stored document; those the write already carried are not sent again.
        document.Document = reference;
        document.Forget(written);
        return data;
    }

    public override async Task<T?> Get<T>(string key, string userId) where T : class
    {
        Check<T>();
        var reference = DB.Document(key, userId);
        try
        {
            var snapshot = await reference.GetSnapshotAsync();
            if (!snapshot.Exists) return null;
            var data = snapshot.ConvertTo<T>();
            if (data is BaseFirestoreData firestoreData) firestoreData.Document = reference;
            return data;
        }
        catch (Exception ex)
        {
            // Failed is not missing: the caller must not create a document over what may be stored.
            Log.Error(ex.Message);
            throw;
        }
    }

    public override Task Delete(BaseRemoteData data) => DB.Document(data.key, data.id).DeleteAsync();

    private static void Check<T>()
    {
        if (!typeof(BaseFirestoreData).IsAssignableFrom(typeof(T)))
            throw new ArgumentException($"Can not create {typeof(T).FullName}. {typeof(T).FullName} must be sub class of {typeof(BaseFirestoreData).FullName}");
    }
}
