/*
 * Exercises the queue of pending changes that a bound player document keeps between flushes.
 * AddRequest files a value under a dotted path, a flush sends what is queued as one update, and a
 * failed update puts its paths back unless a newer value has overtaken them. Tests that need to
 * look while an update is still out call RemoteDataManager.Update and then step the game
 * themselves, instead of using f.Flush. Results are checked in the requests left on the object, in
 * the paths the database received and in the stored document.
 */
using tevro.platform;
using tevro.remotedata;

namespace tevro.tests.data.remote;

public sealed class BaseFirestoreDataTests : IDisposable
{
    private readonly RemoteFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Asks the database again at each use, so it shows the document as it is at that moment. It
    /// needs a document to exist already.
    /// </summary>
    private Dictionary<string, object?> Stored => f.Db.Stored(FirestoreUserData.Collection, RemoteFixture.UserId)!;

    /// <summary>
    /// Walks one map per path segment: "Currencies.3" looks up Currencies, then "3" inside it. A
    /// missing segment or a value that is not a map throws, which fails the test at that point.
    /// </summary>
    private static object? At(Dictionary<string, object?> fields, string path)
    {
        object? value = fields;
        foreach (var name in path.Split('.')) value = ((Dictionary<string, object?>)value!)[name];
        return value;
    }

    [Fact]
    public void PendingPathsLeaveInOneUpdateWithTheirLastValues()
    {
        var data = f.BindOk();
        // Clears anything the binding itself may have queued, and the next line proves that no
        // update was sent for it.
        f.Flush();
        Assert.Empty(f.UpdatePaths());

        data.AddRequest("Currencies.3", 10.0);
        // The id may be an int, a string or part of the path. All of them build the same path, so
        // this 25 replaces the 10 queued above.
        data.AddRequest("Currencies", 3, 25.0);
        data.AddRequest("Stats", 12, 1.0);
        data.AddRequest("Stats", "12", 2.5);
        data.AddRequests("Attributes", new Dictionary<int, string> { [4] = "Bo", [5] = "red" });
        data.AddRequest("LoginDay", 7);
        f.Flush();
        // The second flush has nothing left to send, so a single update is expected below.
        f.Flush();

        var paths = Assert.Single(f.UpdatePaths());
        // LoginDay was queued last but leaves first: whole fields go ahead of paths inside a
        // field, which keep the order in which they were queued.
        Assert.Equal(new[] { "LoginDay", "Currencies.3", "Stats.12", "Attributes.4", "Attributes.5" }, paths);
        Assert.Empty(data.requests);
        Assert.Equal(25.0, At(Stored, "Currencies.3"));
        Assert.Equal(2.5, At(Stored, "Stats.12"));
        Assert.Equal("red", At(Stored, "Attributes.5"));
        // The document stores whole numbers as long, so the int 7 comes back as 7L.
        Assert.Equal(7L, Stored["LoginDay"]);
    }

    /// <summary>
    /// Queuing all of Currencies drops the earlier Currencies.3, whose 10 would otherwise overwrite
    /// the newer 20. Currencies.4 is queued later, so it stays and is applied after the whole
    /// field, turning 1 into 2.
    /// </summary>
    [Fact]
    public void AFieldQueuedWholeReplacesTheValuesQueuedInsideItBeforeButNotAfter()
    {
        var data = f.BindOk();
        f.Flush();

        data.AddRequest("Currencies.3", 10.0);
        data.AddRequest("Currencies", new Dictionary<string, object?> { ["3"] = 20.0, ["4"] = 1.0 });
        data.AddRequest("Currencies.4", 2.0);
        f.Flush();

        Assert.Equal(new[] { "Currencies", "Currencies.4" }, Assert.Single(f.UpdatePaths()));
        Assert.Equal(20.0, At(Stored, "Currencies.3"));
        Assert.Equal(2.0, At(Stored, "Currencies.4"));
    }

    /// <summary>
    /// Follows one path through queued, sent, failed, queued again and landed. IsPending has to
    /// stay true through the failure, and Landed is raised only for the update that succeeds.
    /// </summary>
    [Fact]
    public void APathStaysPendingUntilAnUpdateCarryingItGoesThrough()
    {
        var data = f.BindOk();
        var landed = 0;
        data.Landed += () => landed++;
        data.AddRequest("Progresses", "12", new RemoteProgressGroup());

        // Queued: the path, what is inside it and what holds it; not its neighbours.
        Assert.Equal((true, true, true, false, false),
            (data.IsPending("Progresses.12"), data.IsPending("Progresses.12.Reset"), data.IsPending("Progresses"),
             data.IsPending("Progresses.1"), data.IsPending("Progresses.123")));
        f.Db.FailUpdates = 1;
        // Sends the update without stepping the game, so its answer is still outstanding at the
        // next check.
        RemoteDataManager.Update();
        Assert.True(data.IsPending("Progresses.12"));
        f.Game.Step(2);
        // Failed, so queued again.
        Assert.True(data.IsPending("Progresses.12"));
        Assert.Equal(0, landed);

        f.Flush();
        Assert.False(data.IsPending("Progresses.12"));
        Assert.Equal(1, landed);
    }

    /// <summary>
    /// The queue holds the list itself, not a copy. The 2 added before the flush is sent, while the
    /// 3 added after it is not, because the value is converted when the update is built.
    /// </summary>
    [Fact]
    public void AQueuedObjectIsSentAsItIsAtTheFlush()
    {
        var data = f.BindOk();
        var finished = new List<int> { 1 };
        data.AddRequest("TutorialPlayeds", finished);
        finished.Add(2);
        f.Flush();
        finished.Add(3);
        f.Game.Step(2);

        Assert.Equal(new List<object?> { 1L, 2L }, Stored["TutorialPlayeds"]);
    }

    /// <summary>
    /// The first update fails with three paths, after two of them were overtaken. Currencies.1 has
    /// a newer value at the same path, and QuestGroups.3 covers the older Point inside it. Only
    /// Currencies.2 may be queued again: restoring the others would put 5 over 9 and 4 over 8.
    /// </summary>
    [Fact]
    public void AFailedUpdateIsSentAgainExceptWhereANewerValueWasQueued()
    {
        var data = f.BindOk();
        f.Db.FailUpdates = 1;
        data.AddRequest("Currencies.1", 5.0);
        data.AddRequest("Currencies.2", 6.0);
        data.AddRequest("QuestGroups.3.Point", 4);
        RemoteDataManager.Update();
        // Queued and sent while the first update is still out.
        data.AddRequest("Currencies.1", 9.0);
        data.AddRequest("QuestGroups.3", new RemoteQuestGroup { Id = 3, Point = 8 });
        RemoteDataManager.Update();
        f.Game.Step(2);

        Assert.Equal(new[] { "Currencies.2" }, data.requests.Keys);
        Assert.Single(f.Game.Log.Warnings, w => w.StartsWith("BaseFirestoreData: an update of 3 path(s) of Users/USER failed"));
        f.Flush();

        Assert.Equal(9.0, At(Stored, "Currencies.1"));
        Assert.Equal(6.0, At(Stored, "Currencies.2"));
        Assert.Equal(8L, At(Stored, "QuestGroups.3.Point"));
        Assert.Empty(data.requests);
        Assert.Contains("BaseFirestoreData: updates of Users/USER go through again", f.Game.Log.Texts);
    }

    /// <summary>
    /// Here the failed path is the wider one. Sending Progresses again would wipe the newer
    /// Claimeds inside it, so that value is sent once more behind it, although it has already left
    /// in an update of its own.
    /// </summary>
    [Fact]
    public void AFieldSentAgainIsFollowedByTheNewerValuesInsideIt()
    {
        var data = f.BindOk();
        var group = new RemoteProgressGroup { Id = 3, Claimeds = [1] };
        f.Db.FailUpdates = 1;
        data.AddRequest("Progresses", new Dictionary<string, RemoteProgressGroup> { ["3"] = new() { Id = 3 } });
        RemoteDataManager.Update();
        data.AddRequest("Progresses.3", "Claimeds", group.Claimeds);
        RemoteDataManager.Update();
        f.Game.Step(2);
        f.Flush();

        Assert.Equal(new[] { "Progresses", "Progresses.3.Claimeds" }, f.UpdatePaths()[^1]);
        Assert.Equal(new List<object?> { 1L }, At(Stored, "Progresses.3.Claimeds"));
    }

    /// <summary>
    /// NaN is refused on its own with an error and leaves the queue. If it stayed, it would fail
    /// again at each flush, and if it failed the whole update, Currencies.2 would be lost with it.
    /// </summary>
    [Fact]
    public void AValueADocumentCannotHoldIsDroppedAndTheRestIsSent()
    {
        var data = f.BindOk();
        data.AddRequest("Currencies.1", double.NaN);
        data.AddRequest("Currencies.2", 3.0);
        f.Flush();

        Assert.Equal(new[] { "Currencies.2" }, Assert.Single(f.UpdatePaths()));
        Assert.Contains(f.Game.Log.Errors, e => e.StartsWith("BaseFirestoreData: Currencies.1 is not sent: "));
        Assert.Empty(data.requests);
    }

    /// <summary>
    /// No flush is called here: pausing or quitting must send the queue by itself. The two steps
    /// afterwards only let the update finish.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PauseAndQuitSendWhatIsPending(bool pause)
    {
        var data = f.BindOk();
        data.AddRequest("LoginDay", 4);

        if (pause) f.Game.Game.SetPaused(true);
        else f.Game.Game.Quit();

        f.Game.Step(2);

        Assert.Equal(new[] { "LoginDay" }, Assert.Single(f.UpdatePaths()));
        Assert.Empty(data.requests);
    }

    /// <summary>
    /// UploadAll writes the whole object instead of single paths. InviteCount survives because the
    /// binding had read its 4 into the object first.
    /// </summary>
    [Fact]
    public void UploadAllReplacesTheStoredDocument()
    {
        f.Put("""{"ProfileId":"OLD","InviteCount":4}""");
        var data = f.BindOk();
        data.ProfileId = "NEW";
        data.UploadAll();
        f.Game.Step(2);

        Assert.Equal("NEW", Stored["ProfileId"]);
        Assert.Equal(4L, Stored["InviteCount"]);
        Assert.Equal(DocumentCallKind.Write, f.Db.Calls[^1].Kind);
    }
}
