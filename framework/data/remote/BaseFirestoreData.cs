using System.Globalization;
using tevro.engine;
using tevro.platform;

namespace tevro.remotedata;

/// <summary>
/// Base of a cloud document with its queue of field-path updates. Writers queue paths; each flush
/// (<see cref="UploadData"/>) sends everything pending as one update. An update that fails is
/// queued again, path by path, unless a newer value for that path or a field holding it was
/// queued since; newer values queued deeper inside a re-sent field are sent with it again.
/// </summary>
public abstract class BaseFirestoreData : BaseRemoteData
{
    /// <summary>Pending updates by field path; a later value for a path replaces the earlier one.</summary>
    public OrderedDictionary<string, object?> requests = new(StringComparer.Ordinal);

    // The last value queued for every path and when, to tell a retry from a superseded value.
    private readonly Dictionary<string, (long order, object? value)> _queued = new(StringComparer.Ordinal);
    private long order;
    private bool _failing;
    // Updates sent and not yet answered.
    private readonly List<List<Pending>> _inFlight = new();

    /// <summary>Raised on the main thread each time stored values were confirmed: an update went through, or a whole write carried the queue.</summary>
    public event Action Landed = delegate { };

    /// <summary>The stored document this object mirrors; set by the factory.</summary>
    public DocumentReference? Document { get; set; }

    public void AddRequest(string field, object? value)
    {
        // The field's new value holds what was queued inside it before; those older paths would overwrite it.
        if (requests.Count > 0) DropInside(field);
        requests[field] = value;
        _queued[field] = (++order, value);
    }

    private void DropInside(string field)
    {
        List<string>? inside = null;
        foreach (var path in requests.Keys)
            if (path.Length > field.Length && path[field.Length] == '.' && path.StartsWith(field, StringComparison.Ordinal))
                (inside ??= new()).Add(path);
        if (inside is null) return;
        foreach (var path in inside) requests.Remove(path);
    }

    public void AddRequest(string field, string key, object? value) => AddRequest(field + "." + key, value);

    public void AddRequest(string field, int key, object? value) => AddRequest(field, key.ToString(CultureInfo.InvariantCulture), value);

    public void AddRequests(string field, IEnumerable<KeyValuePair<int, double>> values)
    {
        foreach (var (key, value) in values) AddRequest(field, key, value);
    }

    public void AddRequests(string field, IEnumerable<KeyValuePair<int, string>> values)
    {
        foreach (var (key, value) in values) AddRequest(field, key, value);
    }

    public void AddRequests(IEnumerable<KeyValuePair<string, object?>> values)
    {
        foreach (var (path, value) in values) AddRequest(path, value);
    }

    /// <summary>How many values have been queued so far; see <see cref="Forget"/>.</summary>
    internal long QueuedSoFar => order;

    /// <summary>Drops the pending values queued up to that count, once a whole write has carried them.</summary>
    internal void Forget(long upTo)
    {
        foreach (var path in requests.Keys.ToArray())
            if (_queued.TryGetValue(path, out var q) && q.order <= upTo) requests.Remove(path);
        Landed();
    }

    /// <summary>
    /// Whether a value for the path, for a field holding it or for a path inside it is still queued
    /// or on its way: the stored document may not have it yet.
    /// </summary>
    public bool IsPending(string path)
    {
        foreach (var pending in requests.Keys)
            if (Overlaps(pending, path)) return true;
        foreach (var batch in _inFlight)
            foreach (var p in batch)
                if (Overlaps(p.Path, path)) return true;
        return false;
    }

    private static bool Overlaps(string a, string b) =>
        a.Length == b.Length ? a == b
        : a.Length < b.Length ? b.StartsWith(a, StringComparison.Ordinal) && b[a.Length] == '.'
        : a.StartsWith(b, StringComparison.Ordinal) && a[b.Length] == '.';

    /// <summary>Sends every pending path in one update, without waiting for it, and empties the queue.</summary>
    public override void UploadData()
    {
        if (requests.Count == 0) return;
        if (Document is not { } document)
        {
            Log.Warning($"BaseFirestoreData: {GetType().Name} has no stored document yet; {requests.Count} update(s) wait");
            return;
        }
        var batch = new List<Pending>(requests.Count);
        foreach (var (path, value) in requests)
        {
            // Converted now, so what a queued object holds at the flush is what is sent.
            object? mapped;
            try { mapped = DocumentMapper.ToDocument(value); }
            catch (DocumentMappingException ex)
            {
                Log.Error($"BaseFirestoreData: {path} is not sent: {ex.Message}");
                continue;
            }
            batch.Add(new Pending(path, value, mapped, _queued.TryGetValue(path, out var q) ? q.order : order));
        }
        requests.Clear();
        if (batch.Count == 0) return;
        // A field is set before the paths inside it, so the finer values win.
        batch.Sort((a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order));
        _ = Send(document, batch);
    }

    /// <summary>Writes the whole object as the document, replacing what is stored; not awaited.</summary>
    public void UploadAll()
    {
        if (Document is not { } document) return;
        _ = Report(document.SetAsync(this), $"the write of {document}");
    }

    private async Task Send(DocumentReference document, List<Pending> batch)
    {
        _inFlight.Add(batch);
        try
        {
            await document.UpdateAsync(batch.Select(p => new KeyValuePair<string, object?>(p.Path, p.Mapped)));
            _inFlight.Remove(batch);
            if (_failing)
            {
                _failing = false;
                Log.Info($"BaseFirestoreData: updates of {document} go through again");
            }
        }
        catch (Exception ex)
        {
            if (!_failing)
            {
                _failing = true;
                Log.Warning($"BaseFirestoreData: an update of {batch.Count} path(s) of {document} failed ({ex.Message}); they are sent again with the next flush");
            }
            Requeue(batch);
            _inFlight.Remove(batch);
            return;
        }
        Landed();
    }

    private void Requeue(List<Pending> batch)
    {
        foreach (var p in batch)
        {
            if (Superseded(p)) continue;
            if (!requests.ContainsKey(p.Path)) requests[p.Path] = p.Value;
            // Newer values inside this field were set before it comes back; send them after it again.
            var inside = p.Path + ".";
            foreach (var (path, (at, value)) in _queued)
                if (at > p.Order && path.StartsWith(inside, StringComparison.Ordinal) && !requests.ContainsKey(path))
                    requests[path] = value;
        }
    }

    // A newer value for the path itself, or for a field that holds it, replaces what failed.
    private bool Superseded(Pending p)
    {
        if (_queued.TryGetValue(p.Path, out var q) && q.order > p.Order) return true;
        for (var dot = p.Path.IndexOf('.'); dot > 0; dot = p.Path.IndexOf('.', dot + 1))
            if (_queued.TryGetValue(p.Path[..dot], out var outer) && outer.order > p.Order) return true;
        return false;
    }

    private static async Task Report(Task write, string what)
    {
        try { await write; }
        catch (Exception ex) { Log.Error($"BaseFirestoreData: {what} failed: {ex.Message}"); }
    }

    private sealed record Pending(string Path, object? Value, object? Mapped, long Order)
    {
        public int Depth { get; } = Path.Count(c => c == '.');
    }
}
