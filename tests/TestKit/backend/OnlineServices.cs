using tevro.platform;

namespace tevro.testkit;

/// <summary>
/// A test game's cloud, documents and server time on a test backend, as the online profile has them, and frames
/// stepped only once the backend has answered what was asked of it: the fake clock moves by frames, never while a
/// request is out.
/// Game code runs with the game's main-thread context (a test runner puts its own on the test's thread), so every
/// await in it resumes in a later frame, as in the program.
/// </summary>
public sealed class OnlineServices : IDisposable
{
    private static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(20);
    private readonly TestGame _t;

    private OnlineServices(TestGame t, BackendConnection connection)
    {
        _t = t;
        Connection = connection;
        Cloud = new BackendCloud(connection, t.DataFolder);
        t.Services.Set<ICloudBackend>(Cloud);
        t.Services.Set<IDocumentDatabase>(new BackendDocumentDatabase(connection));
        t.Services.Set<ISyncDateClient>(new CloudSyncDate());
    }

    public BackendConnection Connection { get; }
    public BackendCloud Cloud { get; }

    /// <summary>The backend's services on the game; the sign-in is kept in the game's data folder.</summary>
    /// <param name="transport">What carries the requests; none for the network.</param>
    public static OnlineServices Use(TestGame t, TestBackend backend, HttpMessageHandler? transport = null) =>
        new(t, new BackendConnection(backend.BaseUrl, transport));

    /// <summary>One frame, once every request on its way has been answered.</summary>
    public void Step()
    {
        if (!Connection.WaitIdle(AnswerWait)) throw new TimeoutException($"the backend did not answer within {AnswerWait.TotalSeconds:0} s");
        Start(() => _t.Step());
    }

    /// <summary>Runs game code on the game's main-thread context.</summary>
    public void Start(Action action)
    {
        var before = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_t.Game.MainThread);
        try { action(); }
        finally { SynchronizationContext.SetSynchronizationContext(before); }
    }

    public void StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Step();
        }
        if (!condition()) throw new TimeoutException($"condition not met within {maxFrames} frames");
    }

    /// <summary>Starts game code that gives a task, steps until the task ends and gives it back.</summary>
    public Task<T> Run<T>(Func<Task<T>> start)
    {
        Task<T> task = null!;
        Start(() => task = start());
        StepUntil(() => task.IsCompleted);
        return task;
    }

    public Task Run(Func<Task> start)
    {
        Task task = null!;
        Start(() => task = start());
        StepUntil(() => task.IsCompleted);
        return task;
    }

    public void Dispose() => Connection.Dispose();
}
