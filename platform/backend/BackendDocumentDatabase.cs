using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tevro.platform;

/// <summary>
/// The document database of the game's own backend, for the signed-in player: documents travel as the same JSON the
/// local databases keep, an update by field paths is applied by the backend in one step. The backend decides who may
/// read or write what; a refusal, a missing document to update or an unreachable backend fails the call.
/// </summary>
public sealed class BackendDocumentDatabase(BackendConnection connection) : IDocumentDatabase
{
    public Task Write(string collection, string id, IReadOnlyDictionary<string, object?> fields) =>
        Send(HttpMethod.Put, DocumentPath(collection, id), "{\"data\":" + DocumentJson.Encode(fields) + "}");

    public Task Update(string collection, string id, IReadOnlyList<KeyValuePair<string, object?>> changes)
    {
        var body = new StringBuilder("{\"changes\":[");
        for (var i = 0; i < changes.Count; i++)
        {
            if (i > 0) body.Append(',');
            body.Append("{\"path\":").Append(JsonConvert.ToString(changes[i].Key)).Append(",\"value\":").Append(DocumentJson.EncodeValue(changes[i].Value)).Append('}');
        }
        return Send(HttpMethod.Patch, DocumentPath(collection, id), body.Append("]}").ToString());
    }

    public async Task<Dictionary<string, object?>?> Read(string collection, string id)
    {
        var reply = await Send(HttpMethod.Get, DocumentPath(collection, id), null).ConfigureAwait(false);
        if (reply?["exists"]?.Value<bool>() != true) return null;
        return reply["data"] is JObject data ? DocumentJson.Decode(data.ToString(Formatting.None)) : throw new DocumentDatabaseException("the backend's document holds no fields");
    }

    public Task Delete(string collection, string id) => Send(HttpMethod.Delete, DocumentPath(collection, id), null);

    /// <summary>Stores a new document under an id the backend makes; the id.</summary>
    public async Task<string> Add(string collection, IReadOnlyDictionary<string, object?> fields)
    {
        var reply = await Send(HttpMethod.Post, "/collections/" + Path(collection), "{\"data\":" + DocumentJson.Encode(fields) + "}").ConfigureAwait(false);
        return (string?)reply?["id"] ?? throw new DocumentDatabaseException("the backend gave the new document no id");
    }

    /// <summary>The documents of a collection by id.</summary>
    public async Task<IReadOnlyList<(string id, Dictionary<string, object?> fields)>> List(string collection)
    {
        var reply = await Send(HttpMethod.Get, "/collections/" + Path(collection), null).ConfigureAwait(false);
        return (reply?["documents"] as JArray ?? []).OfType<JObject>()
            .Select(d => ((string?)d["id"] ?? "", d["data"] is JObject data ? DocumentJson.Decode(data.ToString(Formatting.None)) : new())).ToList();
    }

    /// <summary>Deletes every document named ("collection/id" paths), all or none.</summary>
    public Task DeleteBatch(IEnumerable<string> documentPaths) =>
        Send(HttpMethod.Post, "/batch", new JObject { ["delete"] = new JArray(documentPaths) }.ToString(Formatting.None));

    private static string DocumentPath(string collection, string id) => "/documents/" + Path(collection) + "/" + BackendConnection.Segment(id);

    private static string Path(string collection) => string.Join('/', collection.Split('/').Select(BackendConnection.Segment));

    private Task<JObject?> Send(HttpMethod method, string path, string? json) => connection.Track(async () =>
    {
        try { return await connection.SendAsync(method, path, json, signedIn: true).ConfigureAwait(false); }
        catch (BackendException ex) { throw new DocumentDatabaseException("the document call to the game's backend failed: " + ex.Message, ex); }
    });
}
