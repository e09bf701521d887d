using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tevro.engine;

namespace tevro;

// Records saved together: a purchase or a claim changes several records whose files must not part (the payment
// kept and the purchase lost). Their snapshots go first into one enciphered journal, written whole or not at all;
// then each file is written as usual. The journal goes once every file of it has landed, and one found at the start
// (the run ended between the two) is written out again before any record is read.
public sealed partial class LocalData
{
    /// <summary>The file that holds the snapshots of records saved together until all their files have landed.</summary>
    public const string JournalName = "together.journal";

    private SaveGroup? _group;
    private Journal? _journal;

    /// <summary>
    /// Opens a group: until it is disposed, every save of a record is held (<see cref="BaseUserData.Save"/>, a
    /// balance changed with saving forced, a grant's saves), and at its end the held records and those named here
    /// are written as one: after a crash the files hold all of them or none. A group opened inside another joins
    /// it. For work done within one frame.
    /// </summary>
    public static SaveGroup SaveTogether(params BaseUserData?[] records)
    {
        var store = Ins;
        var group = store?._group is { } open ? new SaveGroup(store, open) : new SaveGroup(store, null);
        if (store is not null && store._group is null) store._group = group;
        foreach (var record in records) group.Add(record);
        return group;
    }

    /// <summary>Where the journal of records saved together lives.</summary>
    public static string JournalPath => Path.Combine(Application.PersistentDataPath, JournalName);

    /// <summary>Records held by one save group; see <see cref="SaveTogether"/>.</summary>
    public sealed class SaveGroup : IDisposable
    {
        private readonly LocalData? _store;
        private readonly SaveGroup? _outer;
        private readonly List<BaseUserData> _records = new();
        private bool _done;

        internal SaveGroup(LocalData? store, SaveGroup? outer) => (_store, _outer) = (store, outer);

        /// <summary>Holds the record to be written with the others at the end of the group.</summary>
        public void Add(BaseUserData? record)
        {
            if (record is null) return;
            if (_outer is not null)
            {
                _outer.Add(record);
                return;
            }
            if (!_records.Contains(record)) _records.Add(record);
        }

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (_outer is not null || _store is null) return;
            if (_store._group == this) _store._group = null;
            _store.Commit(_records);
        }
    }

    // The live journal: the latest snapshot handed over of each of its records, and the write each still waits for.
    private sealed class Journal
    {
        public readonly OrderedDictionary<string, string> Snapshots = new(StringComparer.Ordinal);
        public readonly Dictionary<string, long> Waiting = new(StringComparer.Ordinal);
    }

    /// <summary>Writes the records as one; a single record, or a store that cannot write, saves each as usual.</summary>
    private void Commit(List<BaseUserData> records)
    {
        var due = records.Where(r => r.saveLocally && !_blockedFiles.Contains(r.GetType().Name)).ToList();
        var pw = Password();
        var journaled = _journal is not null && due.Exists(r => _journal.Snapshots.ContainsKey(r.GetType().Name));
        if ((due.Count < 2 && !journaled) || Game.Current is { CanSave: false } || pw is null)
        {
            foreach (var record in records) _Save(record, null);
            return;
        }
        var snapshots = new List<(BaseUserData Record, string Json)>();
        foreach (var record in due)
        {
            try { snapshots.Add((record, Snapshot(record))); }
            catch (Exception ex)
            {
                record.dirty = true;
                Log.Error($"LocalData: could not write {record.GetType().Name}: {ex.Message}");
            }
        }
        var journal = _journal ?? new Journal();
        var next = new OrderedDictionary<string, string>(journal.Snapshots, StringComparer.Ordinal);
        foreach (var (record, json) in snapshots) next[record.GetType().Name] = json;
        try { WriteJournal(next, pw); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing of the group is written: it is tried again, together, by the next save of one of its records.
            foreach (var (record, _) in snapshots) record.dirty = true;
            Log.Error($"LocalData: could not write the journal of {string.Join(", ", snapshots.Select(s => s.Record.GetType().Name))}: {ex.Message}; they stay unsaved until their next save");
            Stopped($"a save file could not be written ({ex.Message})");
            return;
        }
        foreach (var (name, json) in next) journal.Snapshots[name] = json;
        _journal = journal;
        foreach (var (record, json) in snapshots)
        {
            var name = record.GetType().Name;
            _queuedJson[name] = json;
            journal.Waiting[name] = _writer.Enqueue(new SaveWriter.Job(record, name, PathOf(record.GetType()), json, pw, false));
        }
        foreach (var record in records.Except(due)) _Save(record, null);
    }

    private static void WriteJournal(OrderedDictionary<string, string> snapshots, string pw)
    {
        var entries = new JArray();
        foreach (var (name, json) in snapshots) entries.Add(new JObject { ["record"] = name, ["json"] = json });
        AtomicFile.WriteAllBytes(JournalPath, SaveFile.Encode(entries.ToString(Formatting.None), pw));
    }

    /// <summary>A landed write of a journal's record; the journal goes once each of its records has landed the snapshot it holds or a later one.</summary>
    private void JournalLanded(SaveWriter.Job job, bool failed)
    {
        if (_journal is not { } journal || failed || !journal.Waiting.TryGetValue(job.Name, out var seq) || job.Seq < seq) return;
        journal.Waiting.Remove(job.Name);
        if (journal.Waiting.Count > 0) return;
        _journal = null;
        DeleteJournal();
    }

    private static void DeleteJournal()
    {
        try
        {
            File.Delete(JournalPath);
            AtomicFile.SyncFolder(Application.PersistentDataPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"LocalData: could not delete the journal {JournalPath}: {ex.Message}");
        }
    }

    // A record of the live journal is saved through it, so the journal never holds an older snapshot than its file.
    private bool InJournal(BaseUserData data) => _journal is { } journal && journal.Snapshots.ContainsKey(data.GetType().Name);

    /// <summary>Writes out the records of a journal that a run left behind, before any record is read; an unreadable one is kept aside.</summary>
    private void ReplayJournal()
    {
        var folder = Application.PersistentDataPath;
        AtomicFile.RemoveLeftovers(folder, static name => name == JournalName);
        var path = JournalPath;
        if (!File.Exists(path) || Password() is not { } pw) return;
        List<(string Name, string Json)> entries;
        try { entries = ReadJournal(File.ReadAllBytes(path), pw); }
        catch (Exception ex)
        {
            string kept;
            try { kept = "it was kept as " + AtomicFile.KeepAside(path); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { kept = "it could not be moved aside: " + moveError.Message; }
            Log.Error($"LocalData: the journal of records saved together could not be read ({ex.Message}); {kept}");
            return;
        }
        try
        {
            foreach (var (name, json) in entries)
                AtomicFile.WriteAllBytes(Path.Combine(folder, SaveFile.FileName(name, OperatingSystem.IsWindows())), SaveFile.Encode(json, pw));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Kept, so the next start tries again; the records read now are those the files hold.
            Log.Error($"LocalData: the records of the journal could not be written out: {ex.Message}");
            return;
        }
        Log.Info($"LocalData: wrote out {entries.Count} record(s) saved together before the last run ended: {string.Join(", ", entries.Select(e => e.Name))}");
        DeleteJournal();
    }

    internal static List<(string Name, string Json)> ReadJournal(byte[] file, string pw)
    {
        var entries = new List<(string, string)>();
        if (JToken.Parse(SaveFile.Decode(file, pw)) is not JArray list) throw new FormatException("the journal is not a list");
        foreach (var entry in list)
        {
            var name = (entry as JObject)?["record"]?.Value<string>();
            var json = (entry as JObject)?["json"]?.Value<string>();
            // A record's short name, nothing that could point elsewhere.
            if (name is not { Length: > 0 } || json is null || !name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
                throw new FormatException("an entry names no record");
            entries.Add((name, json));
        }
        return entries;
    }
}
