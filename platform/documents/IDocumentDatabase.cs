namespace tevro.platform;

/// <summary>
/// A document database: documents by collection and id, each a map of field names to values
/// (null, bool, long, double, text, UTC <see cref="DateTime"/> instants, lists and nested maps).
/// Every call answers or fails; none waits for ever. Awaits resume on the caller's context.
/// </summary>
public interface IDocumentDatabase
{
    /// <summary>Replaces the whole document, creating it when missing.</summary>
    Task Write(string collection, string id, IReadOnlyDictionary<string, object?> fields);

    /// <summary>
    /// Sets each dot-separated field path to its value, in the given order, in one step; fails
    /// when the document does not exist.
    /// </summary>
    Task Update(string collection, string id, IReadOnlyList<KeyValuePair<string, object?>> changes);

    /// <summary>The document's fields, or none when no document is stored there.</summary>
    Task<Dictionary<string, object?>?> Read(string collection, string id);

    Task Delete(string collection, string id);

    DocumentReference Document(string collection, string id) => new(this, collection, id);
}
