namespace tevro.platform;

/// <summary>Custom mapping of one member's value to a document value and back; a stored value that does not fit throws.</summary>
public interface IDocumentConverter
{
    object? ToDocument(object? value);

    object? FromDocument(object? stored);
}
