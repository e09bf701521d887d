using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace tevro.backend;

/// <summary>
/// The document store over the backend's store: each document is its fields as JSON text, changed only inside a write,
/// so an update by field paths reads, changes and stores the document in one transaction. Values are kept as they came
/// (an integer stays an integer, a float a float), whatever they hold.
/// </summary>
public sealed class Documents(IStore store, TimeProvider clock)
{
    /// <summary>The most one document may hold, as UTF-8 JSON.</summary>
    public const int MaxDocumentBytes = 1 << 20;
    public const int MaxBatch = 500;
    /// <summary>How deep a field path may reach; with the depth of a request's value, a stored document stays readable.</summary>
    public const int MaxFieldDepth = 16;
    private const int StoredDepth = Api.MaxDepth + MaxFieldDepth + 8;

    private const string IdAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The document's fields as JSON text, or none when nothing is stored there.</summary>
    public Task<string?> GetAsync(DocumentPath path) => store.ReadAsync(s => LoadAsync(s, path));

    public Task SetAsync(DocumentPath path, JsonObject data)
    {
        var json = Checked(data);
        return store.WriteAsync(s => SaveAsync(s, path, json));
    }

    /// <summary>Sets each dot-separated field path, in order, in one step; a missing or non-object step on the way becomes an object.</summary>
    public Task UpdateAsync(DocumentPath path, IReadOnlyList<KeyValuePair<string, JsonNode?>> changes)
    {
        foreach (var (field, _) in changes)
            if (field.Split('.') is var names && (names.Length > MaxFieldDepth || names.Any(n => n.Length == 0)))
                throw ApiError.BadRequest($"'{field}' is not a field path");
        return store.WriteAsync(async s =>
        {
            var stored = await LoadAsync(s, path) ?? throw ApiError.NotFound($"no document {path} to update");
            var fields = (JsonObject)JsonNode.Parse(stored, documentOptions: new JsonDocumentOptions { MaxDepth = StoredDepth })!;
            foreach (var (field, value) in changes)
            {
                var names = field.Split('.');
                var map = fields;
                for (var i = 0; i < names.Length - 1; i++)
                {
                    if (map[names[i]] is JsonObject inner) map = inner;
                    else map[names[i]] = map = new JsonObject();
                }
                map[names[^1]] = value?.DeepClone();
            }
            return await SaveAsync(s, path, Checked(fields));
        });
    }

    public Task DeleteAsync(DocumentPath path) => DeleteManyAsync([path]);

    /// <summary>Deletes every document named, all or none.</summary>
    public Task DeleteManyAsync(IReadOnlyList<DocumentPath> paths)
    {
        if (paths.Count > MaxBatch) throw ApiError.BadRequest($"a batch holds at most {MaxBatch} documents");
        return store.WriteAsync(async s =>
        {
            var n = 0;
            foreach (var p in paths)
                n += await s.ExecuteAsync("DELETE FROM documents WHERE collection = @c AND id = @id", ("c", p.Collection), ("id", p.Id));
            return n;
        });
    }

    /// <summary>Stores a new document under a new id in the collection; the id.</summary>
    public async Task<string> AddAsync(DocumentPath collection, JsonObject data)
    {
        var json = Checked(data);
        var id = RandomNumberGenerator.GetString(IdAlphabet, 20);
        await store.WriteAsync(s => SaveAsync(s, collection.Child(id), json));
        return id;
    }

    /// <summary>The collection's documents by id, each with its fields as JSON text.</summary>
    public Task<List<(string id, string data)>> ListAsync(DocumentPath collection) =>
        store.ReadAsync(s => s.QueryAsync("SELECT id, data FROM documents WHERE collection = @c ORDER BY id",
            r => (r.GetString(0), r.GetString(1)), ("c", collection.Collection)));

    private static async Task<string?> LoadAsync(IStoreSession s, DocumentPath path) =>
        (await s.QueryAsync("SELECT data FROM documents WHERE collection = @c AND id = @id", r => r.GetString(0),
            ("c", path.Collection), ("id", path.Id))) is [var data] ? data : null;

    private Task<int> SaveAsync(IStoreSession s, DocumentPath path, string json) =>
        s.ExecuteAsync("INSERT INTO documents (collection, id, data, updated_at) VALUES (@c, @id, @data, @at) " +
                       "ON CONFLICT (collection, id) DO UPDATE SET data = excluded.data, updated_at = excluded.updated_at",
            ("c", path.Collection), ("id", path.Id), ("data", json), ("at", Now));

    private static string Checked(JsonObject fields)
    {
        var json = fields.ToJsonString();
        if (Encoding.UTF8.GetByteCount(json) > MaxDocumentBytes)
            throw new ApiError(StatusCodes.Status413PayloadTooLarge, "invalid-argument", $"a document may hold at most {MaxDocumentBytes} bytes");
        return json;
    }
}
