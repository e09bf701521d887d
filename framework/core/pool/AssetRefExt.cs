using tevro.engine;

namespace tevro;

public static class AssetRefExt
{
    /// <summary>What the reference has already loaded, else a new load's result; a load in progress is not joined.</summary>
    public static async Task<T?> GetOrLoadAsync<T>(this AssetReference reference) where T : class
    {
        ArgumentNullException.ThrowIfNull(reference);
        if (reference.IsValid() && reference.Asset is { } loaded) return loaded as T;
        return await reference.LoadAssetAsync<T>();
    }

    /// <summary>The referenced scene-object template, loaded when it has not been.</summary>
    public static async Task<SceneObject?> GetOrLoadAsync(this AssetReference reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        if (reference.IsValid() && reference.Asset is { } loaded) return loaded as SceneObject;
        var handle = reference.LoadAssetAsync<SceneObject>();
        await handle;
        return handle.Result;
    }
}
