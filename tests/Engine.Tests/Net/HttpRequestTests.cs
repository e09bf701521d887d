using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using tevro.engine;
using tevro.testkit;

// The loopback test blocks on its server task on purpose: the main thread is ours and steps the frames.
#pragma warning disable xUnit1031

namespace tevro.tests.Net;

public class HttpRequestTests
{
    [Theory]
    [InlineData(200, HttpRequestResult.Success, null)]
    [InlineData(404, HttpRequestResult.ProtocolError, "HTTP/1.1 404 Not Found")]
    [InlineData(503, HttpRequestResult.ProtocolError, "HTTP/1.1 503 Service Unavailable")]
    public void TheAnswerArrivesOnTheMainThreadInALaterFrame(int status, HttpRequestResult result, string? error)
    {
        using var t = TestGame.Create();
        using var request = HttpRequest.Get("https://service.test/x");
        request.Transport = FakeHttpTransport.Status(status, "body").Invoker;
        var op = request.SendWebRequest();
        int? completedOn = null;
        op.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        Assert.False(op.IsDone);

        t.Step();
        Assert.True(op.IsDone);
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
        Assert.Equal((result, status, error, "body"), (request.Result, (int)request.ResponseCode, request.Error, request.Text));
    }

    [Theory]
    [InlineData(100, true, false)]
    [InlineData(101, true, true)]
    [InlineData(101, false, true)]   // no declared length: counted while reading
    [InlineData(100_000, true, true)]
    public void ABodyOverTheLimitIsADataProcessingError(int size, bool declared, bool refused)
    {
        using var t = TestGame.Create();
        var transport = new FakeHttpTransport((_, _) =>
        {
            HttpContent content = declared ? new ByteArrayContent(new byte[size]) : new StreamContent(new MemoryStream(new byte[size]));
            if (!declared) content.Headers.ContentLength = null;
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = content });
        });
        // through a client, whose default would buffer the whole body before the limit is looked at
        using var client = new HttpClient(transport, disposeHandler: false);
        using var request = HttpRequest.Get("https://service.test/big");
        request.Transport = client;
        request.MaxResponseBytes = 100;
        request.SendWebRequest();
        t.StepUntil(() => request.IsDone, maxFrames: 20);
        Assert.Equal(refused ? HttpRequestResult.DataProcessingError : HttpRequestResult.Success, request.Result);
        Assert.Equal(refused ? 0 : size, request.Data.Length);
        if (refused) Assert.Contains("limit of 100", request.Error);
    }

    [Fact]
    public void ATransportFailureOrABadAddressIsAConnectionError()
    {
        using var t = TestGame.Create();
        using var refused = HttpRequest.Get("https://service.test/");
        refused.Transport = FakeHttpTransport.Unreachable("no route").Invoker;
        using var malformed = HttpRequest.Get("::not an address::");
        malformed.Transport = refused.Transport;
        refused.SendWebRequest();
        malformed.SendWebRequest();
        t.Step();
        Assert.Equal((HttpRequestResult.ConnectionError, 0L, "no route"), (refused.Result, refused.ResponseCode, refused.Error));
        Assert.Equal(HttpRequestResult.ConnectionError, malformed.Result);
    }

    [Fact]
    public void TimeoutCountsRealEngineTimeAndCancelsTheTransfer()
    {
        using var t = TestGame.Create();
        var transport = FakeHttpTransport.Never();
        using var request = HttpRequest.Get("https://slow.test/");
        request.Transport = transport.Invoker;
        request.Timeout = 2;
        var op = request.SendWebRequest();

        t.Step(19, 0.1); // 1.9 s
        Assert.False(op.IsDone);
        t.Step(2, 0.1);
        Assert.True(op.IsDone);
        Assert.Equal((HttpRequestResult.ConnectionError, "Request timeout"), (request.Result, request.Error));
        Assert.Equal(1, transport.Cancels);
        t.Step(); // the cancelled transfer must not deliver a second outcome
        Assert.Equal("Request timeout", request.Error);
    }

    [Fact]
    public void AbortOnTheMainThreadCompletesAtOnceAndASecondSendIsRefused()
    {
        using var t = TestGame.Create();
        using var request = HttpRequest.Get("https://slow.test/");
        request.Transport = FakeHttpTransport.Never().Invoker;
        var op = request.SendWebRequest();
        request.Abort();
        Assert.True(op.IsDone);
        Assert.Equal((HttpRequestResult.ConnectionError, "Request aborted"), (request.Result, request.Error));
        Assert.Throws<InvalidOperationException>(() => request.SendWebRequest());
    }

    [Fact]
    public void RealHttpOverLoopbackSendsMethodHeadersAndBody()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var seen = new TaskCompletionSource<string>();
        var server = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            using var stream = client.GetStream();
            var buffer = new byte[4096];
            var text = new StringBuilder();
            while (!text.ToString().Contains("ping=1"))
            {
                var n = await stream.ReadAsync(buffer);
                if (n == 0) break;
                text.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            seen.SetResult(text.ToString());
            var reply = Encoding.ASCII.GetBytes("HTTP/1.1 201 Created\r\nContent-Length: 4\r\nConnection: close\r\n\r\npong");
            await stream.WriteAsync(reply);
        });

        using var t = TestGame.Create();
        using var request = HttpRequest.Post($"http://127.0.0.1:{port}/form", new StringContent("ping=1", Encoding.UTF8, "application/x-www-form-urlencoded"));
        request.SetRequestHeader("X-Probe", "yes");
        var op = request.SendWebRequest();
        var watch = Stopwatch.StartNew();
        while (!op.IsDone && watch.Elapsed < TimeSpan.FromSeconds(20)) t.Step(); // no timeout is set, so frames only deliver

        Assert.True(op.IsDone);
        Assert.Equal((HttpRequestResult.Success, 201L, "pong"), (request.Result, request.ResponseCode, request.Text));
        var head = seen.Task.Result;
        Assert.StartsWith("POST /form HTTP/1.1", head);
        Assert.Contains("X-Probe: yes", head);
        server.Wait(TimeSpan.FromSeconds(5));
    }
}
