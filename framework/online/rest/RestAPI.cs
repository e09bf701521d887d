using Newtonsoft.Json;
using tevro.engine;

namespace tevro;

/// <summary>
/// The framework's HTTP client for its web services: GET and POST, the reply as text or read into a record.
/// Started on the main thread, it completes there; it never retries. Any failure, whether the server answered
/// 400 or more, nothing answered, or the answer could not be read, fails the task with a message beginning
/// "HTTP ERROR ", followed by the transport's text and the address without its query.
/// </summary>
public static class RestAPI
{
    private sealed class State { public int TimeOut; }

    private static State Run => GameServices.Current.GetOrAdd(static _ => new State());

    /// <summary>Seconds a request may take; 0 leaves it to the transport.</summary>
    public static int timeOut
    {
        get => Run.TimeOut;
        set => Run.TimeOut = value;
    }

    /// <summary>The typed JSON writer shared by every request.</summary>
    public static JsonSerializer Serializer => RestJson.Writer;

    internal static bool LogRestApi => GlobalConfig.Ins?.LogRestApi ?? false;

    public static Task<string> GET(string requestUrl, params object?[] queries) =>
        Send(WebRequestBuilder.Get(requestUrl, queries), "GET", requestUrl);

    public static async Task<T?> GET<T>(string requestUrl, params object?[] queries) =>
        Deserialize<T>(await GET(requestUrl, queries));

    public static Task<string> POST(string requestUrl, WebForm form)
    {
        // A form that lost fields on the way would reach the server as a different request.
        if (form.Error is { } error) return Task.FromException<string>(new HttpRequestException($"HTTP ERROR the form was not sent ({error}) {requestUrl}"));
        return Send(WebRequestBuilder.Post(requestUrl, form), "POST", requestUrl);
    }

    public static async Task<T?> POST<T>(string requestUrl, WebForm form) => Deserialize<T>(await POST(requestUrl, form));

    /// <summary>A POST of the plain form of the pairs.</summary>
    public static Task<T?> POST<T>(string requestUrl, params object?[] pairs) => POST<T>(requestUrl, WebRequestBuilder.BuilForm(pairs));

    /// <summary>Compact JSON of the value, declared as <typeparamref name="T"/>: a value of exactly that type names no type.</summary>
    public static string Serialize<T>(T value) => RestJson.Text(RestJson.Write(value, typeof(T)));

    /// <summary>The JSON text read into a <typeparamref name="T"/> by member name; empty text or text that is not JSON throws the parser's error.</summary>
    public static T? Deserialize<T>(string text) => RestJson.Read<T>(text);

    public static void LogRequest(string method, string uri) => Log.Info($"RestAPI-{method}: {uri}");

    public static void LogResponse(string method, string uri, string response)
    {
        var slash = uri.LastIndexOf('/');
        Log.Info($"RestAPI-{method}-res: {(slash < 0 ? uri : uri[slash..])}\n{response}");
    }

    private static async Task<string> Send(HttpRequest request, string method, string requestUrl)
    {
        using (request)
        {
            if (LogRestApi) LogRequest(method, request.Url);
            request.Timeout = timeOut;
            await request.SendWebRequest();
            if (request.Result != HttpRequestResult.Success) throw new HttpRequestException($"HTTP ERROR {request.Error} {requestUrl}");
            var body = request.Text;
            if (LogRestApi) LogResponse(method, requestUrl, body);
            return body;
        }
    }
}
