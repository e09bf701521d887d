using System.Reflection;
using tevro.engine;

namespace tevro;

/// <summary>Base of configuration assets read as singletons from "GameAssets/" plus the type name, initialised through their "Init" method.</summary>
public abstract class SingletonScriptObject<T> : ConfigAsset where T : ConfigAsset
{
    private static T? _instance;

    static SingletonScriptObject() => Game.Created += _ => _instance = null;

    /// <summary>The asset, loaded and initialised on first use; none while it is missing (every read tries again).</summary>
    public static T? Ins => _instance ?? Load();

    /// <summary>Loads the asset again and initialises it again; none when it has gone.</summary>
    public static void Reload() => Load();

    private static T? Load()
    {
        _instance = Assets.Load("GameAssets/" + typeof(T).Name, typeof(T)) as T;
        if (_instance is null) return null;
        try { CallInitMethod(); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // An asset its own set-up cannot use is as broken as one that cannot be read.
            Log.Error($"Assets: 'GameAssets/{typeof(T).Name}' could not be set up: {ex.Message}");
            _instance = null;
        }
        return _instance;
    }

    private static void CallInitMethod()
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var type = _instance!.GetType(); type is not null; type = type.BaseType)
        {
            if (type.GetMethod("Init", flags, Type.EmptyTypes) is not { } init) continue;
            init.Invoke(_instance, BindingFlags.DoNotWrapExceptions, null, null, null);
            return;
        }
    }
}
