using System.Net;

namespace tevro.testkit;

/// <summary>An HTTP transport that answers from a function, without any network.</summary>
public sealed class FakeHttpTransport : HttpMessageHandler
{
    private readonly Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> _answer;

    public FakeHttpTransport(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) => _answer = answer;

    /// <summary>Every request answers this status, with an optional body.</summary>
    public static FakeHttpTransport Status(int status, string body = "") =>
        new((_, _) => Task.FromResult(new HttpResponseMessage((HttpStatusCode)status) { Content = new StringContent(body) }));

    /// <summary>Every request fails as an unreachable host does.</summary>
    public static FakeHttpTransport Unreachable(string message = "no route to host") =>
        new((_, _) => throw new HttpRequestException(message));

    /// <summary>No request is ever answered; each ends only when cancelled.</summary>
    public static FakeHttpTransport Never()
    {
        FakeHttpTransport? self = null;
        self = new FakeHttpTransport((_, token) =>
        {
            var pending = new TaskCompletionSource<HttpResponseMessage>();
            token.Register(() =>
            {
                Interlocked.Increment(ref self!._cancels);
                pending.TrySetCanceled(token);
            });
            return pending.Task;
        });
        return self;
    }

    private int _calls;
    private int _cancels;

    public int Calls => Volatile.Read(ref _calls);
    public int Cancels => Volatile.Read(ref _cancels);
    public HttpMessageInvoker Invoker => new(this, disposeHandler: false);

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
    {
        Interlocked.Increment(ref _calls);
        return _answer(request, token);
    }
}
