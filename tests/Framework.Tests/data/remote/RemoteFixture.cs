using tevro.platform;
using tevro.remotedata;
using tevro.testkit;

namespace tevro.tests.data.remote;

/// <summary>A headless game whose document database is in memory, with the document factory registered.</summary>
public sealed class RemoteFixture : IDisposable
{
    public const string UserId = "USER";

    public RemoteFixture()
    {
        Game = TestGame.Create();
        DocumentDatabase.DefaultInstance = Db;
        RemoteDataManager.SetFactory<FirestoreUserData>(new Firestore());
    }

    public TestGame Game { get; }
    public MemoryDocumentDatabase Db { get; } = new();

    /// <summary>The stored document as JSON text, or none.</summary>
    public string? Stored => Db.StoredText(FirestoreUserData.Collection, UserId);

    public void Put(string json) => Db.Put(FirestoreUserData.Collection, UserId, json);

    /// <summary>Runs get-or-create to its end; its task, completed or failed.</summary>
    public Task<FirestoreUserData> Bind()
    {
        var task = RemoteDataManager.GetOrCreate<FirestoreUserData>(FirestoreUserData.Collection, UserId);
        Game.StepUntil(() => task.IsCompleted);
        return task;
    }

    public FirestoreUserData BindOk()
    {
        var task = Bind();
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString());
        return task.Result;
    }

    /// <summary>Flushes the queue and lets the update's answer arrive.</summary>
    public void Flush()
    {
        RemoteDataManager.Update();
        Game.Step(2);
    }

    public IReadOnlyList<string>[] UpdatePaths() => Db.CallsOf(DocumentCallKind.Update).Select(c => c.Paths).ToArray();

    public void Dispose() => Game.Dispose();
}

/// <summary>Callback calls of the test records, in order, as "Name.sync" or "Name.created".</summary>
public static class RemoteLog
{
    public static readonly List<string> Calls = new();
}

/// <summary>A mirrored record that notes its callbacks and what the document's key and id were during them.</summary>
public class NotingRecord : RemotableUserData<FirestoreUserData>
{
    public string SeenKey = "?";
    public Action<FirestoreUserData>? Also;

    public override void OnRemoteDataSync(FirestoreUserData data) => Note(data, "sync");

    public override void OnRemoteDataCreated(FirestoreUserData data) => Note(data, "created");

    private void Note(FirestoreUserData data, string what)
    {
        RemoteLog.Calls.Add(GetType().Name + "." + what);
        SeenKey = data.key + "/" + data.id;
        Also?.Invoke(data);
    }
}

public sealed class Wallet : NotingRecord { }
public sealed class Profile : NotingRecord { }
public sealed class Tutorials : NotingRecord { }
