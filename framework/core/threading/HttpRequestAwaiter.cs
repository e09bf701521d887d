using tevro.engine;

namespace tevro;

/// <summary>Awaits the send of an HTTP request; the awaiting code resumes on the main thread.</summary>
public class HttpRequestAwaiter : AsyncOperationAwaiter
{
    public HttpRequestAwaiter(HttpRequestOperation operation) : base(operation) { }
}
