/*
 * Runs the arena record against an in-memory document database. Bind connects a game to the user's
 * document, Queued shows the fields waiting to be written, Flush sends them, and StoredArena reads
 * back what the database holds. The two folders act as two devices with separate local data, while
 * the database is shared by the runs of a test.
 */
using tevro.platform;
using tevro.remotedata;
using tevro.testkit;
using tevro.tests.data.records;
using static tevro.tests.features.arena.ArenaFixtures;

namespace tevro.tests.features.arena;

/// <summary>The arena in the player's cloud document: what each change queues under "Arena", and what a sync takes from it.</summary>
public sealed class ArenaCloudTests : IDisposable
{
    private const string User = "U1";
    private readonly MemoryDocumentDatabase _db = new();
    private readonly TempFolder _folder = new(), _other = new();

    public void Dispose()
    {
        _folder.Dispose();
        _other.Dispose();
    }

    private TestGame Run(string folder, bool server = false)
    {
        var t = Start(folder: folder, cloud: true, server: server);
        return t;
    }

    private void Bind(TestGame t) => RecordFixtures.BindDocument(t, _db, User, () => Arena.CreateRemoteUpdater());

    private static FirestoreUserData Document => RemoteDataManager.Get<FirestoreUserData>()!;

    private static string[] Queued() => Document.requests.Keys.ToArray();

    private static void Flush(TestGame t)
    {
        RemoteDataManager.Update();
        t.Step(2);
    }

    /// <summary>
    /// Mapped from the database on each read, so it shows what was stored and not the live record.
    /// The document and its arena must exist, so flush first.
    /// </summary>
    private RemoteArena StoredArena => DocumentMapper.FromDocument<FirestoreUserData>(_db.Stored(FirestoreUserData.Collection, User))!.Arena!;

    [Fact]
    public void ASeasonIsWrittenWholeAndEachChangeQueuesItsSubFields()
    {
        using var t = Run(_folder, server: true);
        var server = Serve(t);
        Bind(t);
        Assert.Empty(Queued());
        server.Season(7, 86400);
        UpdateSeason(t);
        Assert.Equal(["Arena"], Queued());
        Flush(t);
        Assert.Equal((7, 1, 0, -1), (StoredArena.Season, StoredArena.Level, StoredArena.Exp, StoredArena.LeagueClaim));

        AddExp(120);
        // 120 experience passes level 1, which needs 100, and leaves 20 on level 2 with claim 1
        // open. Only sub-fields are queued, as the whole arena is already stored.
        Assert.Equal(["Arena.Premium", "Arena.Level", "Arena.Exp", "Arena.Claims", "Arena.PremiumClaims"], Queued());
        Flush(t);
        Assert.Equal((2, 20, "1"), (StoredArena.Level, StoredArena.Exp, string.Join(",", StoredArena.Claims!)));

        // League value 30 matches league 3, so the turn to season 8 stores a league claim of 3 and
        // puts the level back to 1.
        UserData.SetStat(LeagueId, new StatValue(30));
        server.Season(8, 86400);
        UpdateSeason(t);
        Flush(t);
        Assert.Equal((8, 3, 1), (StoredArena.Season, StoredArena.LeagueClaim, StoredArena.Level));
        Arena.ClaimLeagueReward();
        Assert.Equal(["Arena.LeagueClaim"], Queued());
        Flush(t);
        Assert.Equal(-1, StoredArena.LeagueClaim);
    }

    [Fact]
    public void ADocumentWithTheArenaReplacesTheSeasonOfAnotherDevice()
    {
        DateTime end;
        using (var t = Run(_folder))
        {
            Bind(t);
            UpdateSeason(t);
            AddExp(120);
            UserData.SetStat(PremiumId, new StatValue(1));
            end = Arena.NextSeasonTime;
            Flush(t);
        }
        using (var t = Run(_other))
        {
            Bind(t);
            // This folder is empty and the premium stat was not set in this run, so season, level
            // and premium can only have come from the document.
            Assert.Equal((1, 2, 20, true), (Arena.Season, Arena.Level, Arena.EXP, Arena.PaidPremium));
            Assert.Equal(("1", "1"), (string.Join(",", Arena.Claims), string.Join(",", Arena.PremiumClaims)));
            Assert.Equal(end, Arena.NextSeasonTime);
            // Experience counts on from the stat's value on this device.
            AddExp(150);
            // The 20 from the document plus 150 gained is 170; level 2 takes 150, which leaves 20
            // on level 3.
            Assert.Equal((3, 20), (Arena.Level, Arena.EXP));
        }
    }

    [Fact]
    public void ADocumentWithoutTheArenaStartsASeasonAtOnce()
    {
        _db.Put(FirestoreUserData.Collection, User, """{"ProfileId":"p"}""");
        using var t = Run(_folder);
        Bind(t);
        t.Step(2);
        Assert.Equal((1, 1), (Arena.Season, Arena.Level));
        // Other fields of the document may be queued too, so only the arena's keys are compared;
        // the single whole key means the new season is written entire.
        Assert.Equal(["Arena"], Queued().Where(q => q.StartsWith("Arena", StringComparison.Ordinal)));
    }
}
