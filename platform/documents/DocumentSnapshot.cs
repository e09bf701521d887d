namespace tevro.platform;

/// <summary>What a read found: whether the document exists and, when it does, its fields.</summary>
public sealed class DocumentSnapshot
{
    public DocumentSnapshot(DocumentReference reference, Dictionary<string, object?>? fields)
    {
        Reference = reference;
        Fields = fields;
    }

    public DocumentReference Reference { get; }
    public bool Exists => Fields is not null;
    public Dictionary<string, object?>? Fields { get; }

    /// <summary>The document as a mapped class, none when it does not exist; throws <see cref="DocumentMappingException"/> when a stored value does not fit.</summary>
    public T? ConvertTo<T>() where T : class => Fields is null ? null : DocumentMapper.FromDocument<T>(Fields);
}
