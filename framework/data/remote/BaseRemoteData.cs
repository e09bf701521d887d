namespace tevro.remotedata;

/// <summary>Base of a document mirrored in the cloud. Hook: UploadData runs on every flush of the registry.</summary>
public abstract class BaseRemoteData
{
    /// <summary>The collection name; set once the document is bound.</summary>
    public string key = "";
    /// <summary>The document id, that is the user id; set once the document is bound.</summary>
    public string id = "";

    public abstract void UploadData();
}
