namespace tevro.remotedata;

/// <summary>A record's binding to a document. Hooks: exactly one of OnSync (the document existed) or OnCreated (it was just made) runs, once the document is registered.</summary>
public abstract class BaseRemoteDataUpdater
{
    public abstract void OnSync();

    public abstract void OnCreated();
}
