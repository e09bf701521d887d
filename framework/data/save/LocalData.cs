using System.Collections;
using tevro.engine;

namespace tevro;

/// <summary>
/// The store of player-data records: one per class, loaded from its save file or created on the
/// first <see cref="Get{T}"/>, written when dirty at the end of a frame every 20 s of real time, on
/// pause, and all of them at quit. The order of first requests is the order of hooks and writes.
/// Hooks: OnEnable starts the end-of-frame save check; pause and quit run the records' hooks, then save.
/// </summary>
public sealed class LocalData : SingletonComponent<LocalData>
{
    /// <summary>Seconds between periodic saves.</summary>
    public float SaveDataFrequency = 20;
    /// <summary>Real seconds since start at which the next periodic save is due.</summary>
    public float LastSaveTime;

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
    private readonly HashSet<string> blockedFiles = new(StringComparer.Ordinal);
    private string? password;
    private bool passwordLooked;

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
        if (Game.Current is { CanSave: true }) AtomicFile.RemoveLeftovers(Application.PersistentDataPath, SaveFile.IsFileName);
    }

    protected override void OnEnable() => StartRoutine(PeriodicSave());

    private IEnumerator PeriodicSave()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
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
        if (!paused) return;
        foreach (var data in userDatas.Values.ToArray()) Hook(data, d => d.OnPause(), nameof(BaseUserData.OnPause));
        SaveAll(false);
        LastSaveTime = Time.RealTime + SaveDataFrequency;
    }

    protected override void OnApplicationQuit()
    {
        foreach (var data in userDatas.Values.ToArray()) Hook(data, d => d.OnQuit(), nameof(BaseUserData.OnQuit));
        SaveAll(true);
    }

    /// <summary>Writes every record when forced, else every dirty one; nothing while saves are off.</summary>
    internal void SaveAll(bool forced)
    {
        if (!s_allowSave) return;
        foreach (var data in userDatas.Values.ToArray())
            if (forced || data.dirty) _Save(data);
    }

    private T GetOrCreate<T>() where T : BaseUserData, new()
    {
        var key = typeof(T).Name;
        if (userDatas.TryGetValue(key, out var found)) return (T)found;
        var path = PathOf(typeof(T));
        if (File.Exists(path) && Password() is { } pw)
        {
            T? loaded = null;
            try { loaded = Read<T>(path, pw); }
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

    private static T Read<T>(string path, string pw) where T : BaseUserData
    {
        var json = SaveFile.Decode(File.ReadAllBytes(path), pw);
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
            blockedFiles.Add(key);
            return "; the data folder cannot be written, so the file is left as it is";
        }
        try { return "; the unreadable file was kept as " + AtomicFile.KeepAside(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            blockedFiles.Add(key);
            return $"; the unreadable file could not be moved aside ({ex.Message}) and is not written over";
        }
    }

    private void _Save(BaseUserData data)
    {
        // A data folder that cannot be written was reported once when the game started.
        if (!data.saveLocally || Game.Current is { CanSave: false }) return;
        data.dirty = false;
        var type = data.GetType();
        var path = PathOf(type);
        try
        {
            if (blockedFiles.Contains(type.Name))
            {
                Log.Warning($"LocalData: the unreadable file of {type.Name} was kept as {AtomicFile.KeepAside(path)}");
                blockedFiles.Remove(type.Name);
            }
            var pw = Password() ?? throw new InvalidOperationException("no save password is configured");
            AtomicFile.WriteAllBytes(path, SaveFile.Encode(RecordJson.Serialize(data), pw));
        }
        catch (Exception ex)
        {
            // Still dirty, so the next round tries again; the previous file is untouched.
            data.dirty = true;
            Log.Error($"LocalData: could not write {type.Name}: {ex.Message}");
        }
    }

    private void _DeleteAll()
    {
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
        if (passwordLooked) return password;
        passwordLooked = true;
        password = LocalDataConfig.FindPassword();
        if (password is null)
            Log.Error($"LocalData: no save password is configured ({LocalDataConfig.PasswordVariable} or {LocalDataConfig.AssetPath}); save files are neither read nor written");
        return password;
    }

    // One record's failing hook must not cost the others their hooks or the save.
    private static void Hook(BaseUserData data, Action<BaseUserData> hook, string name)
    {
        try { hook(data); }
        catch (Exception ex) { Log.Error($"LocalData: {data.GetType().Name}.{name} failed: {ex.Message}"); }
    }
}
