namespace tevro.remotedata;

/// <summary>A record's binding to a document. Hooks: exactly one of OnSync (the document existed) or OnCreated (it was just made) runs, once the document is registered.</summary>
public abstract class BaseRemoteDataUpdater
{
    public abstract void OnSync();

    public abstract void OnCreated();

    /// <summary>The document handed over was taken back (its first write failed): forget it.</summary>
    internal virtual void Unbind() { }
}
