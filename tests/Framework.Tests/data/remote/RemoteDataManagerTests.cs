/*
 * Checks how RemoteDataManager finds or creates one user document and hands it to the records
 * bound to it, using an in-memory database and a game advanced frame by frame. A record registers
 * through CreateRemoteUpdater; GetOrCreate then reads the document, writes a new one if none is
 * stored, and calls the record's sync or created callback. A record must therefore register before
 * the bind to get its callback. The callbacks are noted in the static RemoteLog.Calls, while the
 * fixture's database lists its reads and writes and can be told to fail them.
 */
using tevro.platform;
using tevro.remotedata;

// Tasks are read only after the stepped frames that completed them: nothing blocks.
#pragma warning disable xUnit1031

namespace tevro.tests.data.remote;

public sealed class RemoteDataManagerTests : IDisposable
{
    private readonly RemoteFixture f = new();

    /// <summary>
    /// The log is static and outlives the instance xUnit builds for each test, so calls noted by an
    /// earlier test would otherwise upset the exact comparisons here.
    /// </summary>
    public RemoteDataManagerTests() => RemoteLog.Calls.Clear();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Registers in the order Wallet, Profile, Tutorials, which is the callback order the tests
    /// expect. Call it before the bind; records[0] is the Wallet.
    /// </summary>
    private static NotingRecord[] BindThree()
    {
        NotingRecord[] records = [new Wallet(), new Profile(), new Tutorials()];
        foreach (var r in records) r.CreateRemoteUpdater();
        return records;
    }

    [Theory]
    [InlineData(false, "created")]
    [InlineData(true, "sync")]
    public void EveryBoundRecordGetsOneCallbackInBindingOrder(bool stored, string callback)
    {
        if (stored) f.Put("""{"ProfileId":"KEPT"}""");
        var records = BindThree();

        var first = RemoteDataManager.GetOrCreate<FirestoreUserData>("Users", RemoteFixture.UserId);
        // Requested before any frame is stepped, so both requests are open together and must share
        // one read and one resulting object.
        var second = RemoteDataManager.GetOrCreate<FirestoreUserData>("Users", RemoteFixture.UserId);
        f.Game.StepUntil(() => first.IsCompleted && second.IsCompleted);

        Assert.Equal(new[] { "Wallet." + callback, "Profile." + callback, "Tutorials." + callback }, RemoteLog.Calls);
        Assert.Same(first.Result, second.Result);
        Assert.Single(f.Db.CallsOf(DocumentCallKind.Read));
        // A stored document is only read, so binding writes nothing; a missing one costs exactly
        // the one write that creates it.
        Assert.Equal(stored ? 0 : 1, f.Db.CallsOf(DocumentCallKind.Write).Count());
        // The document is named only after the records have had it.
        Assert.All(records, r => Assert.Equal("/", r.SeenKey));
        Assert.Equal(("Users", RemoteFixture.UserId), (first.Result.key, first.Result.id));
        Assert.Equal(stored ? "KEPT" : "", first.Result.ProfileId);
        Assert.All(records, r => Assert.Same(first.Result, r.RemoteData));

        // Once registered, the document is answered at once and nobody is called again.
        var again = f.BindOk();
        Assert.Same(first.Result, again);
        Assert.Equal(3, RemoteLog.Calls.Count);
        Assert.Single(f.Db.CallsOf(DocumentCallKind.Read));
    }

    [Fact]
    public void AFailedReadCreatesNothingAndALaterTryFindsTheStoredDocument()
    {
        const string kept = """{"ProfileId":"KEPT","Currencies":{"1":250}}""";
        f.Put(kept);
        var wallet = new Wallet();
        wallet.CreateRemoteUpdater();
        // One read fails, so the first bind faults and the second, further down, gets through.
        f.Db.FailReads = 1;

        var failed = f.Bind();

        Assert.True(failed.IsFaulted);
        Assert.Equal(kept, f.Stored);
        // A failed read must not be taken for a missing document: creating one here would
        // overwrite the player's stored data.
        Assert.Empty(f.Db.CallsOf(DocumentCallKind.Write));
        Assert.Empty(RemoteLog.Calls);
        Assert.Contains(f.Game.Log.Errors, e => e.Contains("Read of Users/USER failed"));
        Assert.Null(wallet.RemoteData);

        var data = f.BindOk();
        // The wallet did not register again, so its registration outlived the failed bind. The
        // callback is sync, not created, because the stored document was found.
        Assert.Equal(new[] { "Wallet.sync" }, RemoteLog.Calls);
        Assert.Equal(250, data.Currencies![1]);
    }

    [Fact]
    public void AnUnreadableStoredDocumentIsAFailedReadNotAMissingOne()
    {
        // Valid JSON whose LoginDay is text where the document wants an int, so the failure comes
        // from mapping the fields and not from the database.
        const string odd = """{"LoginDay":"three"}""";
        f.Put(odd);
        new Wallet().CreateRemoteUpdater();

        var failed = f.Bind();

        Assert.True(failed.IsFaulted);
        Assert.IsType<DocumentMappingException>(failed.Exception!.InnerException);
        Assert.Contains(f.Game.Log.Errors, e => e == "LoginDay: expected an int, found text 'three'");
        Assert.Equal(odd, f.Stored);
        Assert.Empty(RemoteLog.Calls);
    }

    [Fact]
    public void AFailedCreateLeavesNothingRegisteredAndTheRecordUnbound()
    {
        var wallet = new Wallet();
        wallet.CreateRemoteUpdater();
        f.Db.FailWrites = 1;

        var failed = f.Bind();

        Assert.True(failed.IsFaulted);
        // The records fill a new document before its first write, so they have had it.
        Assert.Equal(new[] { "Wallet.created" }, RemoteLog.Calls);
        Assert.Null(f.Stored);
        // Get throws for a type that is not registered, which shows that the half-created document
        // was not kept.
        var ex = Assert.Throws<ArgumentException>(() => RemoteDataManager.Get<FirestoreUserData>());
        Assert.Equal("RemoteData with type tevro.remotedata.FirestoreUserData does not exist!", ex.Message);
        Assert.Null(wallet.RemoteData);

        var data = f.BindOk();
        Assert.Same(data, wallet.RemoteData);
    }

    [Fact]
    public void MissingFactoryAndWrongDocumentTypeFailTheTask()
    {
        var noFactory = RemoteDataManager.GetOrCreate<UnstoredData>("Users", "u");
        // No frame is stepped before Exception is read, so the task must already be faulted when
        // GetOrCreate returns.
        Assert.Equal("Can not find Factory with tevro.tests.data.remote.UnstoredData", noFactory.Exception!.InnerException!.Message);

        // SetFactory accepts the pair; the mismatch shows up only in the request, because
        // UnstoredData derives directly from BaseRemoteData and not from BaseFirestoreData.
        RemoteDataManager.SetFactory<UnstoredData>(new Firestore());
        var wrongType = RemoteDataManager.GetOrCreate<UnstoredData>("Users", "u");
        f.Game.StepUntil(() => wrongType.IsCompleted);
        Assert.Equal("Can not create tevro.tests.data.remote.UnstoredData. tevro.tests.data.remote.UnstoredData must be sub class of tevro.remotedata.BaseFirestoreData",
            wrongType.Exception!.InnerException!.Message);
    }

    [Fact]
    public void FirstFactoryStaysAndARecordIsBoundOnce()
    {
        var other = new MemoryDocumentDatabase();
        // The fixture has already registered a Firestore factory for this type, so this second one
        // must be ignored. Had it won, its Create would have left a write in the other database's
        // calls.
        RemoteDataManager.SetFactory<FirestoreUserData>(new ElsewhereFactory(other));

        var wallet = new Wallet();
        wallet.CreateRemoteUpdater();
        wallet.CreateRemoteUpdater();
        var handler = wallet.handler!;
        // Third registration of the same handler, this time directly with the manager; the list
        // must still hold it once.
        RemoteDataManager.RegisterUpdater<FirestoreUserData>(handler);
        // With saveLocally off, CreateRemoteUpdater makes no handler, so this record gets no
        // callback from the bind.
        var unsaved = new Profile { saveLocally = false };
        unsaved.CreateRemoteUpdater();

        f.BindOk();

        Assert.Null(unsaved.handler);
        Assert.Same(handler, Assert.Single(RemoteDataManager.GetUpdaters<FirestoreUserData>()));
        Assert.Equal(new[] { "Wallet.created" }, RemoteLog.Calls);
        Assert.NotNull(f.Stored);
        Assert.Empty(other.Calls);
    }

    [Fact]
    public void RemoteDataIsNoneUntilBoundWithOneWarningAndNothingAfterThat()
    {
        var unbound = new Wallet();
        // A record that never called CreateRemoteUpdater gets null silently; the warning is kept
        // for records that registered and then read too early.
        Assert.Null(unbound.RemoteData);
        Assert.Empty(f.Game.Log.Warnings);

        var early = new Profile();
        early.CreateRemoteUpdater();
        Assert.Null(early.RemoteData);
        // The second read checks that the warning is given once and not on each access.
        Assert.Null(early.RemoteData);
        var warning = Assert.Single(f.Game.Log.Warnings);
        Assert.StartsWith("RemoteDataManager: RemoteData with type tevro.remotedata.FirestoreUserData does not exist! Profile", warning);

        var data = f.BindOk();
        Assert.Same(data, early.RemoteData);

        // Bound too late: never called back, but the document is there to write to.
        var late = new Tutorials();
        late.CreateRemoteUpdater();
        // A few frames give a wrongly queued callback time to arrive before the log is compared.
        f.Game.Step(3);
        Assert.Equal(new[] { "Profile.created" }, RemoteLog.Calls);
        Assert.Same(data, late.RemoteData);
    }

    [Fact]
    public void ARecordWhoseCallbackThrowsDoesNotCostTheOthersTheirs()
    {
        var records = BindThree();
        // Also runs after the call is noted, so Wallet.created is still logged although the
        // callback then throws.
        records[0].Also = _ => throw new InvalidOperationException("broken merge");

        f.BindOk();

        Assert.Equal(new[] { "Wallet.created", "Profile.created", "Tutorials.created" }, RemoteLog.Calls);
        Assert.Contains("RemoteDataManager: OnRemoteDataCreated of Wallet failed: broken merge", f.Game.Log.Errors);
    }

    [Fact]
    public void DeleteAllRemovesTheStoredDocumentAndKeepsItRegistered()
    {
        var data = f.BindOk();
        var delete = RemoteDataManager.DeleteAll();
        f.Game.StepUntil(() => delete.IsCompleted);

        Assert.Null(f.Stored);
        // Only the stored copy goes: Get still answers with the same object instead of throwing.
        Assert.Same(data, RemoteDataManager.Get<FirestoreUserData>());
    }
}

public sealed class UnstoredData : BaseRemoteData
{
    public override void UploadData() { }
}

/// <summary>A factory over a database of its own, to tell which factory was used.</summary>
public sealed class ElsewhereFactory(IDocumentDatabase db) : BaseRemoteDataFactory
{
    public override async Task<T> Create<T>(string key, string userId)
    {
        // The write leaves a trace in this factory's own database, which is what tells a test that
        // the factory was used.
        await db.Write(key, userId, new Dictionary<string, object?>());
        return new T();
    }

    /// <summary>
    /// Reports that nothing is stored, so a manager using this factory would go on to Create. The
    /// constraint is repeated because an override needs it for T? to mean a nullable reference.
    /// </summary>
    public override Task<T?> Get<T>(string key, string userId) where T : class => Task.FromResult<T?>(null);

    public override Task Delete(BaseRemoteData data) => Task.CompletedTask;
}
