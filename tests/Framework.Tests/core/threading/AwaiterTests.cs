using tevro.engine;
using tevro.testkit;

namespace tevro.tests.core.threading;

public class AwaiterTests
{
    private sealed class Operation : AsyncOperation
    {
        public void Done() => Finish();
    }

    [Fact]
    public void AwaitingWorkThatIsAlreadyDoneContinuesAtOnce()
    {
        using var t = TestGame.Create();
        var operation = new Operation();
        operation.Done();
        var load = new AssetLoadOperation<string>("key");
        load.Succeed("asset");
        var steps = new List<string>();

        async Task Flow()
        {
            await new AsyncOperationAwaiter(operation);
            steps.Add("operation");
            steps.Add(await load.Handle ?? "none");
        }

        var flow = Flow();
        Assert.True(flow.IsCompletedSuccessfully); // no frame ran
        Assert.Equal(new[] { "operation", "asset" }, steps);
    }

    [Fact]
    public void AwaitsResumeOnTheMainThreadWhenTheEngineReportsCompletion()
    {
        using var t = TestGame.Create();
        var main = Environment.CurrentManagedThreadId;
        using var request = HttpRequest.Get("https://service.test/");
        request.Transport = FakeHttpTransport.Status(200, "ok").Invoker;
        var loaded = new AssetLoadOperation<string>("found");
        var failed = new AssetLoadOperation<string>("missing");
        var steps = new List<string>();

        async Task Flow()
        {
            await request.SendWebRequest();
            steps.Add($"{request.Text} in frame {Time.FrameCount} on main: {Environment.CurrentManagedThreadId == main}");
            steps.Add(await loaded.Handle ?? "none");
            steps.Add(await failed.Handle ?? "none");
        }

        var flow = Flow();
        Assert.Empty(steps);
        t.Step();
        Assert.Equal(new[] { "ok in frame 1 on main: True" }, steps);
        loaded.Succeed("asset");
        failed.Fail(new FileNotFoundException("missing"));
        Assert.True(flow.IsCompletedSuccessfully);
        Assert.Equal(new[] { "asset", "none" }, steps.Skip(1));
        Assert.Equal(AssetLoadStatus.Failed, failed.Handle.Status);
    }
}
