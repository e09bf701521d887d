using System.Collections;
using tevro.engine;

namespace tevro;

/// <summary>
/// The store of player-data records: one per class, loaded from its save file or created on the
/// first <see cref="Get{T}"/>, written when dirty at the end of a frame every 20 s of real time, on
/// pause, and all of them at quit. The order of first requests is the order of hooks and writes.
/// Hooks: OnEnable starts the end-of-frame save check; pause and quit run the records' hooks, then save; a resume runs their resume hooks.
/// A write takes the record's JSON on the main thread and leaves the rest (key, cipher, file) to one
/// worker, in order; a record stays dirty until its write has landed, and quit waits for the
/// writes at most <see cref="QuitWriteSeconds"/>.
/// </summary>
public sealed partial class LocalData : SingletonComponent<LocalData>
{
    /// <summary>Seconds between periodic saves.</summary>
    public float SaveDataFrequency = 20;
    /// <summary>Real seconds since start at which the next periodic save is due.</summary>
    public float LastSaveTime;
    /// <summary>Real seconds quit waits for unfinished writes before it gives up on them.</summary>
    public float QuitWriteSeconds = 5;

    /// <summary>Switch for the periodic, pause and quit saves; an explicit <see cref="Save"/> still writes.</summary>
    public static bool s_allowSave
    {
        get => Switch.AllowSave;
        set => Switch.AllowSave = value;
    }

    private sealed class SaveSwitch { public bool AllowSave = true; }
    private static SaveSwitch Switch => GameServices.Current.GetOrAdd(static _ => new SaveSwitch());

    private readonly OrderedDictionary<string, BaseUserData> userDatas = new(StringComparer.Ordinal);
    // Records whose unreadable file could not be moved aside: nothing is written over it.
    private readonly HashSet<string> _blockedFiles = new(StringComparer.Ordinal);
    private readonly SaveWriter _writer = new();
    // The last snapshot handed to the writer, per record.
    private readonly Dictionary<string, string> _queuedJson = new(StringComparer.Ordinal);
    // Set when the quit wait ran out, so closing does not wait the whole bound a second time.
    private bool _quitGaveUp;
    private string? password;
    private bool _passwordLooked;

    /// <summary>Why saving stopped in this run, in words a player can be told: the first reason found; none while saves land.</summary>
    public string? SavingStopped { get; private set; }
    private bool _stopTold;

    /// <summary>
    /// The reason saving stopped, the first time it is asked for once saving has stopped; none before and after,
    /// so the player is told once a run (the log has every failure).
    /// </summary>
    public static string? TakeSavingStoppedNotice()
    {
        if (Ins is not { SavingStopped: { } reason, _stopTold: false } store) return null;
        store._stopTold = true;
        return reason;
    }

    private void Stopped(string reason) => SavingStopped ??= reason;

    /// <summary>The record of class T: registered, else read from its file, else created; none once the store is gone.</summary>
    public static T? Get<T>() where T : BaseUserData, new() => Ins?.GetOrCreate<T>();

    /// <summary>Puts <paramref name="record"/> in place of the record of class T for the rest of the run; tests stand in records so.</summary>
    internal static void Put<T>(T record) where T : BaseUserData
    {
        if (Ins is { } store) store.userDatas[typeof(T).Name] = record;
    }

    /// <summary>Writes the record now.</summary>
    public static void Save(BaseUserData data) => Ins?._Save(data);

    /// <summary>Deletes every record and its file except those with <see cref="BaseUserData.preventDelete"/>.</summary>
    public static void DeleteAll() => Ins?._DeleteAll();

    /// <summary>Where the save file of a record class lives.</summary>
    public static string PathOf(Type recordType) => Path.Combine(Application.PersistentDataPath, SaveFile.FileName(recordType));

    protected override void Awake()
    {
        AdoptForWholeRun();
        // Writes cut short (a full disk, a killed process) leave their temporary files behind.
        if (Game.Current is { CanSave: true })
        {
            AtomicFile.RemoveLeftovers(Application.PersistentDataPath, SaveFile.IsFileName);
            ReplayJournal();
        }
        else if (Game.Current is { } game) Stopped(game.SaveProblem ?? "the data folder cannot be written");
        StartReadAhead();
    }

    // The save files there are, read and decoded on workers from the moment the store wakes: the key derivation is
    // most of a read, and the start asks for a dozen records one after another. A record asked for before a worker
    // reached its file is read by the one asking, as is one whose file changed after it was read ahead.
    private Dictionary<string, ReadAhead>? _readAhead;

    private sealed class ReadAhead
    {
        public int Taken;   // 1 once a worker or the one asking has it
        public readonly TaskCompletionSource<(string Json, DateTime Written, long Length)?> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private const int ReadAheadWorkers = 4;
    private Task? _readingAhead;

    /// <summary>Waits until every file there was when the store woke has been read ahead.</summary>
    internal static void WaitForReadAhead() => Ins?._readingAhead?.GetAwaiter().GetResult();

    private void StartReadAhead()
    {
        var folder = Application.PersistentDataPath;
        string[] files;
        try { files = Directory.Exists(folder) ? Directory.GetFiles(folder) : []; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return; }
        var names = files.Where(f => SaveFile.IsFileName(Path.GetFileName(f))).ToArray();
        if (names.Length == 0 || Password() is not { } pw) return;
        var ahead = names.ToDictionary(f => f, _ => new ReadAhead(), StringComparer.Ordinal);
        _readAhead = ahead;
        _readingAhead = Task.Run(() => Parallel.ForEach(names, new ParallelOptions { MaxDegreeOfParallelism = ReadAheadWorkers }, path =>
        {
            var entry = ahead[path];
            if (Interlocked.Exchange(ref entry.Taken, 1) == 0) entry.Done.SetResult(ReadAheadOf(path, pw));
        }));
    }

    private static (string Json, DateTime Written, long Length)? ReadAheadOf(string path, string pw)
    {
        try
        {
            var before = new FileInfo(path);
            var json = SaveFile.Decode(File.ReadAllBytes(path), pw);
            var after = new FileInfo(path);
            return after.LastWriteTimeUtc == before.LastWriteTimeUtc && after.Length == before.Length ? (json, after.LastWriteTimeUtc, after.Length) : null;
        }
        // The one asking reads the file again and reports what is wrong with it.
        catch (Exception) { return null; }
    }

    /// <summary>The JSON of a file read ahead and unchanged since; null when it was not (or could not be) read ahead.</summary>
    private string? TakeReadAhead(string path)
    {
        if (_readAhead is null || !_readAhead.Remove(path, out var entry)) return null;
        if (Interlocked.Exchange(ref entry.Taken, 1) == 0) return null;
        if (entry.Done.Task.GetAwaiter().GetResult() is not { } read) return null;
        var now = new FileInfo(path);
        return now.Exists && now.LastWriteTimeUtc == read.Written && now.Length == read.Length ? read.Json : null;
    }

    protected override void OnEnable() => StartRoutine(PeriodicSave());

    private IEnumerator PeriodicSave()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            TakeLanded();
            var now = Time.RealTime;
            if (LastSaveTime < now)
            {
                SaveAll(false);
                LastSaveTime = now + SaveDataFrequency;
            }
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            foreach (var data in userDatas.Values.ToArray()) Hook(data, d => d.OnResume(), nameof(BaseUserData.OnResume));
            return;
        }
        foreach (var data in userDatas.Values.ToArray()) Hook(data, d => d.OnPause(), nameof(BaseUserData.OnPause));
        SaveAll(false);
        LastSaveTime = Time.RealTime + SaveDataFrequency;
    }

    protected override void OnApplicationQuit()
    {
        foreach (var data in userDatas.Values.ToArray()) Hook(data, d => d.OnQuit(), nameof(BaseUserData.OnQuit));
        SaveAll(true);
        _quitGaveUp = !FinishWrites("quit");
    }

    protected override void OnDestroy()
    {
        // Other components' quit hooks run after this one and may still save: their writes are waited for too.
        if (!_quitGaveUp) FinishWrites("the store closed");
        _writer.Dispose();
        base.OnDestroy();
    }

    /// <summary>Waits for the queued writes (at most <see cref="QuitWriteSeconds"/>) and takes in what landed.</summary>
    /// <returns>Whether every write landed.</returns>
    internal bool FinishWrites(string why)
    {
        foreach (var data in userDatas.Values) Hook(data, static d => d.BeforeSave(), nameof(BaseUserData.BeforeSave));
        if (_writer.PendingCount == 0)
        {
            TakeLanded();
            return true;
        }
        var left = _writer.WaitIdle(TimeSpan.FromSeconds(Math.Max(0, QuitWriteSeconds)));
        TakeLanded();
        if (left.Length == 0) return true;
        Log.Error($"LocalData: {why} before {left.Length} write(s) had finished, which may be lost: {string.Join(", ", left)}");
        return false;
    }

    /// <summary>Waits (at most <see cref="QuitWriteSeconds"/>) until the writes asked for so far have landed, for code that reads the files.</summary>
    /// <returns>Whether every write landed.</returns>
    public static bool WaitForWrites() => Ins?.FinishWrites("waiting gave up") ?? true;

    // Runs on the main thread: a landed write lowers the flag unless the record changed since its snapshot.
    private void TakeLanded()
    {
        while (_writer.TryTakeLanded(out var landed))
        {
            var job = landed.Job;
            if (landed.KeptAs is { } kept) Log.Warning($"LocalData: the unreadable file of {job.Name} was kept as {kept}");
            JournalLanded(job, landed.Error is not null);
            if (landed.Error is { } ex)
            {
                // Still dirty, so the next round tries again; the previous file is untouched.
                job.Record.dirty = true;
                Log.Error($"LocalData: could not write {job.Name}: {ex.Message}");
                Stopped($"a save file could not be written ({ex.Message})");
            }
            else if (job.Record.dirty && !_writer.IsPending(job.Record) && RecordJson.Serialize(job.Record) == job.Json)
                job.Record.dirty = false;
        }
    }

    /// <summary>Writes every record when forced, else every dirty one; nothing while saves are off.</summary>
    internal void SaveAll(bool forced)
    {
        if (!s_allowSave) return;
        var due = _due;
        due.Clear();
        foreach (var data in userDatas.Values)
            if ((forced || data.dirty) && data.saveLocally) due.Add(data);
        // A few records, a folder that cannot be written or no password: each record is dealt with on its own here.
        if (due.Count < ParallelSnapshotsFrom || Game.Current is { CanSave: false } || Password() is null)
        {
            foreach (var data in due) _Save(data);
            return;
        }
        foreach (var data in due) Hook(data, static d => d.BeforeSave(), nameof(BaseUserData.BeforeSave));
        // The main thread waits while the snapshots are taken, so each is the state of this frame; the JSON of a
        // round is most of what a save costs the frame, and the records are read side by side.
        if (_snapshots.Length < due.Count) _snapshots = new (string?, Exception?)[due.Count];
        var snapshots = _snapshots;
        Parallel.For(0, due.Count, new ParallelOptions { MaxDegreeOfParallelism = SaveWriter.Workers }, i =>
        {
            try { snapshots[i] = (RecordJson.Serialize(due[i]), null); }
            catch (Exception ex) { snapshots[i] = (null, ex); }
        });
        for (var i = 0; i < due.Count; i++)
        {
            _Save(due[i], snapshots[i]);
            snapshots[i] = default;
        }
        due.Clear();
    }

    // A round of fewer records is snapshotted on the main thread alone: waking workers would cost more.
    private const int ParallelSnapshotsFrom = 4;
    private readonly List<BaseUserData> _due = new();
    private (string? Json, Exception? Error)[] _snapshots = [];

    private T GetOrCreate<T>() where T : BaseUserData, new()
    {
        var key = typeof(T).Name;
        if (userDatas.TryGetValue(key, out var found)) return (T)found;
        var path = PathOf(typeof(T));
        if (File.Exists(path) && Password() is { } pw)
        {
            T? loaded = null;
            try { loaded = Read<T>(path, pw, TakeReadAhead(path)); }
            catch (Exception ex)
            {
                Log.Warning("LocalData failed to " + key + " data with Exeception: " + ex.Message + KeepAside(key, path));
            }
            if (loaded is not null)
            {
                userDatas[key] = loaded;
                try { loaded.OnLoad(); }
                catch (Exception ex)
                {
                    // The stored state is readable; keep a copy before any later write replaces it.
                    string kept;
                    try { kept = "the file was copied to " + AtomicFile.CopyAside(path, "onload-failed"); }
                    catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException) { kept = "the file could not be copied: " + copyError.Message; }
                    Log.Error($"LocalData: {key}.OnLoad failed after loading: {ex.Message}; {kept}");
                }
                return loaded;
            }
        }
        var data = new T();
        userDatas[key] = data;
        data.OnInit();
        data.OnLoad();
        _Save(data);
        return data;
    }

    private static T Read<T>(string path, string pw, string? readAhead) where T : BaseUserData
    {
        var json = readAhead ?? SaveFile.Decode(File.ReadAllBytes(path), pw);
        var data = (T)RecordJson.Deserialize(typeof(T), json, out var skipped);
        if (skipped.Count > 0)
            Log.Warning($"LocalData: {typeof(T).Name} was read without {skipped.Count} unreadable member(s), which keep their first values: {string.Join("; ", skipped)}");
        return data;
    }

    // Moves the unreadable file out of the way so the new record's write cannot replace it.
    private string KeepAside(string key, string path)
    {
        if (Game.Current is { CanSave: false })
        {
            _blockedFiles.Add(key);
            return "; the data folder cannot be written, so the file is left as it is";
        }
        try { return "; the unreadable file was kept as " + AtomicFile.KeepAside(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _blockedFiles.Add(key);
            return $"; the unreadable file could not be moved aside ({ex.Message}) and is not written over";
        }
    }

    private void _Save(BaseUserData data) => _Save(data, null);

    /// <summary>Writes a record from the snapshot taken of it this frame, or from one taken now.</summary>
    private void _Save(BaseUserData data, (string? Json, Exception? Error)? snapshot)
    {
        // A data folder that cannot be written was reported once when the game started.
        if (!data.saveLocally || Game.Current is { CanSave: false }) return;
        if (_group is { } group)
        {
            group.Add(data);
            return;
        }
        if (InJournal(data))
        {
            Commit([data]);
            return;
        }
        var name = data.GetType().Name;
        var pw = Password();
        if (pw is null)
        {
            data.dirty = true;
            Log.Error($"LocalData: could not write {name}: no save password is configured");
            return;
        }
        string json;
        try { json = snapshot is { } taken ? taken.Json ?? throw taken.Error! : Snapshot(data); }
        catch (Exception ex)
        {
            data.dirty = true;
            Log.Error($"LocalData: could not write {name}: {ex.Message}");
            Stopped($"a save file could not be written ({ex.Message})");
            return;
        }
        // The same snapshot already on its way needs no second write.
        if (_writer.IsPending(data) && _queuedJson.TryGetValue(name, out var queued) && queued == json) return;
        _queuedJson[name] = json;
        _writer.Enqueue(new SaveWriter.Job(data, name, PathOf(data.GetType()), json, pw, _blockedFiles.Remove(name)));
    }

    // A record's JSON taken now, once any snapshot of it made elsewhere has been handed over.
    private static string Snapshot(BaseUserData data)
    {
        data.BeforeSave();
        return RecordJson.Serialize(data);
    }

    private readonly Dictionary<string, OffThreadSave> _offThread = new(StringComparer.Ordinal);

    /// <summary>
    /// Where a snapshot of the record made on another thread is written, so the main thread makes neither its JSON nor
    /// its garbage; none while that cannot be (saves off, a folder that cannot be written, no password, a record not
    /// saved locally, one held by a group or the journal of records saved together, a file to be moved aside first):
    /// the caller then saves on the main thread as usual. Asked on the main thread, each time; the record's
    /// <see cref="BaseUserData.BeforeSave"/> must wait for a write it has started.
    /// </summary>
    public static OffThreadSave? OffThreadSaveOf(BaseUserData record) => Ins?._OffThreadSaveOf(record);

    private OffThreadSave? _OffThreadSaveOf(BaseUserData record)
    {
        if (!record.saveLocally || Game.Current is { CanSave: false } || _group is not null || InJournal(record)) return null;
        var name = record.GetType().Name;
        if (_blockedFiles.Contains(name) || Password() is not { } pw) return null;
        if (_offThread.TryGetValue(name, out var target) && target.Record == record) return target;
        target = new OffThreadSave(this, record, name, PathOf(record.GetType()), pw);
        _offThread[name] = target;
        return target;
    }

    /// <summary>A record's file written from a snapshot made on another thread; see <see cref="OffThreadSaveOf"/>.</summary>
    public sealed class OffThreadSave
    {
        private readonly LocalData _store;
        private readonly string _name, _path, _password;

        internal OffThreadSave(LocalData store, BaseUserData record, string name, string path, string password) =>
            (_store, Record, _name, _path, _password) = (store, record, name, path, password);

        public BaseUserData Record { get; }

        /// <summary>Queues the write of the record's JSON; from any thread. False once the store has closed.</summary>
        public bool Write(string json)
        {
            try
            {
                _store._writer.Enqueue(new SaveWriter.Job(Record, _name, _path, json, _password, false));
                return true;
            }
            catch (ObjectDisposedException) { return false; }
        }

        /// <summary>On the main thread, once <see cref="Write"/> has returned: the store takes the JSON as the record's last snapshot.</summary>
        public void Written(string json) => _store._queuedJson[_name] = json;
    }

    private void _DeleteAll()
    {
        // A write still on its way would bring a deleted file back.
        FinishWrites("deleting the records");
        // A journal left now would bring deleted records back at the next start.
        if (_journal is not null || File.Exists(JournalPath))
        {
            _journal = null;
            DeleteJournal();
        }
        foreach (var (key, data) in userDatas.ToArray())
        {
            if (data.preventDelete) continue;
            data.OnWillDeleted();
            try { File.Delete(PathOf(data.GetType())); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"LocalData: could not delete the file of {key}: {ex.Message}");
            }
            userDatas.Remove(key);
        }
    }

    private string? Password()
    {
        if (_passwordLooked) return password;
        _passwordLooked = true;
        password = LocalDataConfig.FindPassword();
        if (password is null)
        {
            Log.Error($"LocalData: no save password is configured ({LocalDataConfig.PasswordVariable} or {LocalDataConfig.AssetPath}); save files are neither read nor written");
            Stopped("no save password is configured");
        }
        return password;
    }

    // One record's failing hook must not cost the others their hooks or the save.
    private static void Hook(BaseUserData data, Action<BaseUserData> hook, string name)
    {
        try { hook(data); }
        catch (Exception ex) { Log.Error($"LocalData: {data.GetType().Name}.{name} failed: {ex.Message}"); }
    }
}
