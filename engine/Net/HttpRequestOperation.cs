namespace tevro.engine;

/// <summary>The send of an <see cref="HttpRequest"/>; completes on the main thread.</summary>
public sealed class HttpRequestOperation : AsyncOperation
{
    internal HttpRequestOperation(HttpRequest request) => Request = request;

    public HttpRequest Request { get; }
}
