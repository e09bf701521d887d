namespace tevro.platform;

/// <summary>A database operation that did not happen: missing document, storage failure, unreadable contents.</summary>
public class DocumentDatabaseException : Exception
{
    public DocumentDatabaseException(string message, Exception? inner = null) : base(message, inner) { }
}
