namespace tevro.platform;

/// <summary>
/// A database in memory for tests. Documents are kept as the same JSON text the desktop database
/// stores; a call takes effect at once and its task completes at the caller's next main-thread
/// drain (at once without a synchronization context). Chosen calls can be made to fail.
/// </summary>
public sealed class MemoryDocumentDatabase : IDocumentDatabase
{
    private readonly Dictionary<(string, string), string> _documents = new();
    private readonly List<DocumentCall> _calls = new();

    /// <summary>How many of the next calls of each kind fail.</summary>
    public int FailReads, FailWrites, FailUpdates, FailDeletes;

    public IReadOnlyList<DocumentCall> Calls => _calls;

    public IEnumerable<DocumentCall> CallsOf(DocumentCallKind kind) => _calls.Where(c => c.Kind == kind);

    /// <summary>The stored fields, decoded afresh, or none.</summary>
    public Dictionary<string, object?>? Stored(string collection, string id) =>
        _documents.TryGetValue((collection, id), out var json) ? DocumentJson.Decode(json) : null;

    public string? StoredText(string collection, string id) => _documents.GetValueOrDefault((collection, id));

    /// <summary>Puts a document in place as raw text, as another client or an older build might have left it.</summary>
    public void Put(string collection, string id, string json) => _documents[(collection, id)] = json;

    public Task Write(string collection, string id, IReadOnlyDictionary<string, object?> fields) =>
        Run(DocumentCallKind.Write, collection, id, [], ref FailWrites, () =>
        {
            _documents[(collection, id)] = DocumentJson.Encode(fields);
            return true;
        });

    public Task Update(string collection, string id, IReadOnlyList<KeyValuePair<string, object?>> changes) =>
        Run(DocumentCallKind.Update, collection, id, changes.Select(c => c.Key).ToArray(), ref FailUpdates, () =>
        {
            if (!_documents.TryGetValue((collection, id), out var json))
                throw new DocumentDatabaseException($"no document {collection}/{id} to update");
            var fields = DocumentJson.Decode(json);
            DocumentPaths.Apply(fields, changes);
            _documents[(collection, id)] = DocumentJson.Encode(fields);
            return true;
        });

    public Task<Dictionary<string, object?>?> Read(string collection, string id) =>
        Run(DocumentCallKind.Read, collection, id, [], ref FailReads, () => Stored(collection, id));

    public Task Delete(string collection, string id) =>
        Run(DocumentCallKind.Delete, collection, id, [], ref FailDeletes, () => _documents.Remove((collection, id)));

    private Task<T> Run<T>(DocumentCallKind kind, string collection, string id, IReadOnlyList<string> paths, ref int fail, Func<T> work)
    {
        var failing = fail > 0;
        if (failing) fail--;
        _calls.Add(new DocumentCall(kind, collection, id, paths, failing));
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Action complete;
        if (failing) complete = () => done.SetException(new DocumentDatabaseException($"{kind} of {collection}/{id} failed (simulated)"));
        else
        {
            try
            {
                var result = work();
                complete = () => done.SetResult(result);
            }
            catch (Exception ex)
            {
                complete = () => done.SetException(ex);
            }
        }
        if (SynchronizationContext.Current is { } context) context.Post(_ => complete(), null);
        else complete();
        return done.Task;
    }
}
