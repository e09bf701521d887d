using tevro.engine;

namespace tevro;

public static class HttpRequestExt
{
    /// <summary>Makes a sent request awaitable: <c>await request.SendWebRequest();</c></summary>
    public static HttpRequestAwaiter GetAwaiter(this HttpRequestOperation operation) => new(operation);
}
