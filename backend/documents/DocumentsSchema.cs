namespace tevro.backend;

/// <summary>The document store: one row per document, its fields as JSON text, keyed by the collection's path and the id.</summary>
public static class DocumentsSchema
{
    public static readonly Migration Documents = new(2, "documents", """
        CREATE TABLE documents (
            collection TEXT NOT NULL,
            id TEXT NOT NULL,
            data TEXT NOT NULL,
            updated_at BIGINT NOT NULL,
            PRIMARY KEY (collection, id)
        )
        """);
}
