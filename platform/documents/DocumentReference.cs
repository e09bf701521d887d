namespace tevro.platform;

/// <summary>
/// One document of a database by collection and id. Objects are mapped by <see cref="DocumentMapper"/>
/// when the call is made, so later changes to them do not travel with a call already made.
/// </summary>
public sealed class DocumentReference
{
    public DocumentReference(IDocumentDatabase database, string collection, string id)
    {
        ArgumentException.ThrowIfNullOrEmpty(collection);
        ArgumentException.ThrowIfNullOrEmpty(id);
        Database = database;
        Collection = collection;
        Id = id;
    }

    public IDocumentDatabase Database { get; }
    public string Collection { get; }
    public string Id { get; }

    /// <summary>Writes the object as the whole document, replacing what is stored.</summary>
    public Task SetAsync(object data)
    {
        try { return Database.Write(Collection, Id, DocumentMapper.ToDocumentFields(data)); }
        catch (DocumentMappingException ex) { return Task.FromException(ex); }
    }

    /// <summary>Sets each dot-separated field path to its value in one update.</summary>
    public Task UpdateAsync(IEnumerable<KeyValuePair<string, object?>> changes)
    {
        try
        {
            var mapped = new List<KeyValuePair<string, object?>>();
            foreach (var (path, value) in changes) mapped.Add(new(path, DocumentMapper.ToDocument(value)));
            return Database.Update(Collection, Id, mapped);
        }
        catch (DocumentMappingException ex) { return Task.FromException(ex); }
    }

    public async Task<DocumentSnapshot> GetSnapshotAsync() => new(this, await Database.Read(Collection, Id));

    public Task DeleteAsync() => Database.Delete(Collection, Id);

    public override string ToString() => Collection + "/" + Id;
}
