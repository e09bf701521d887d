namespace tevro.platform;

/// <summary>A value that cannot be turned into a document value, or a stored value that does not fit its mapped member.</summary>
public sealed class DocumentMappingException : Exception
{
    public DocumentMappingException(string message, Exception? inner = null) : base(message, inner) { }
}
