using System.Reflection;
using tevro.engine;

namespace tevro;

/// <summary>Base of configuration assets read as singletons from "GameAssets/" plus the type name, initialised through their "Init" method.</summary>
public abstract class SingletonScriptObject<T> : ConfigAsset where T : ConfigAsset
{
    // The loaded asset belongs to its game: each new game reads it afresh.
    private sealed class Slot { public T? Instance; }

    private static Slot? Current => Game.Current?.Services.GetOrAdd(static _ => new Slot());

    /// <summary>The asset, loaded and initialised on first use; none while it is missing (every read tries again).</summary>
    public static T? Ins => Current?.Instance ?? Load();

    /// <summary>Loads the asset again and initialises it again; none when it has gone.</summary>
    public static void Reload() => Load();

    private static T? Load()
    {
        var loaded = Assets.Load("GameAssets/" + typeof(T).Name, typeof(T)) as T;
        var slot = Current;
        // In place before its set-up, which may read Ins.
        if (slot is not null) slot.Instance = loaded;
        if (loaded is null) return null;
        try { CallInitMethod(loaded); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // An asset its own set-up cannot use is as broken as one that cannot be read.
            Log.Error($"Assets: 'GameAssets/{typeof(T).Name}' could not be set up: {ex.Message}");
            if (slot is not null) slot.Instance = null;
            return null;
        }
        return loaded;
    }

    private static void CallInitMethod(T asset)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var type = asset.GetType(); type is not null; type = type.BaseType)
        {
            if (type.GetMethod("Init", flags, Type.EmptyTypes) is not { } init) continue;
            init.Invoke(asset, BindingFlags.DoNotWrapExceptions, null, null, null);
            return;
        }
    }
}
