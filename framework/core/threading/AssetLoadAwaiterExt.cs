using tevro.engine;

namespace tevro;

public static class AssetLoadAwaiterExt
{
    /// <summary>Makes a load handle awaitable: <c>var asset = await handle;</c></summary>
    public static AssetLoadAwaiter<T> GetAwaiter<T>(this AssetLoadHandle<T> handle) => new(handle);
}
