using tevro.engine;
using tevro.platform;
using tevro.remotedata;
using tevro.testkit;
using tevro.tests.data.records;
using static tevro.tests.features.quests.QuestFixtures;

// Tasks are read only after the stepped frames that completed them: nothing blocks.
#pragma warning disable xUnit1031

namespace tevro.tests.features.quests;

/// <summary>The quest groups in the player's cloud document: what each change queues, the merge at sync, and a kill after a claim.</summary>
public sealed class QuestCloudTests : IDisposable
{
    private const string User = "U1";
    private readonly MemoryDocumentDatabase _db = new();
    private readonly TempFolder _folder = new(), _killed = new();

    public void Dispose()
    {
        _folder.Dispose();
        _killed.Dispose();
    }

    private static QuestAsset Points()
    {
        var group = Group(10);
        group.pointEnabled = true;
        var removed = Quest(3, 10);
        removed.removeOnClaimed = true;
        var later = Quest(4, 10);
        later.activeOnLoad = false;
        var first = Quest(1, 10, point: 5);
        first.activeOnCompleteds = [4];
        return Asset([group, Group(20)], [first, Quest(2, 10, count: 9), removed, later, Quest(21, 20)]);
    }

    private TestGame Run(string dataFolder, QuestAsset asset)
    {
        var t = Start(asset, folder: dataFolder, cloud: true);
        RecordFixtures.BindDocument(t, _db, User, () => UserCurrency.Ins!.CreateRemoteUpdater(), Quests.CreateRemoteUpdater);
        return t;
    }

    private static FirestoreUserData Document => RemoteDataManager.Get<FirestoreUserData>()!;

    private void Flush(TestGame t)
    {
        RemoteDataManager.Update();
        t.Step(2);
    }

    private FirestoreUserData Stored => DocumentMapper.FromDocument<FirestoreUserData>(_db.Stored(FirestoreUserData.Collection, User))!;

    private static string[] Queued() => Document.requests.Keys.Where(k => k.StartsWith("QuestGroups", StringComparison.Ordinal)).Order().ToArray();

    [Fact]
    public void ANewDocumentHoldsEveryGroupWithItsQuests()
    {
        using var t = Run(_folder, Points());
        Flush(t);

        var stored = Stored.QuestGroups!;
        Assert.Equal(new[] { "10", "20" }, stored.Keys.Order());
        Assert.Equal(new[] { "1", "2", "3" }, stored["10"].Quests!.Keys.Order());
    }

    public static TheoryData<string, string[]> Writes => new()
    {
        { "progress", ["QuestGroups.10.Quests.1", "QuestGroups.10.Quests.2", "QuestGroups.10.Quests.3", "QuestGroups.20.Quests.21"] },
        { "claim", ["QuestGroups.10.Completed", "QuestGroups.10.Point", "QuestGroups.10.PointClaimeds", "QuestGroups.10.Quests.1", "QuestGroups.10.Quests.4", "QuestGroups.10.RemovedQuests"] },
        { "claim removed", ["QuestGroups.10.Completed", "QuestGroups.10.Point", "QuestGroups.10.PointClaimeds", "QuestGroups.10.Quests", "QuestGroups.10.RemovedQuests"] },
        { "milestone", ["QuestGroups.10.Completed", "QuestGroups.10.Point", "QuestGroups.10.PointClaimeds", "QuestGroups.10.RemovedQuests"] },
        { "complete", ["QuestGroups.20", "QuestGroups.20.Completed", "QuestGroups.20.Point", "QuestGroups.20.PointClaimeds", "QuestGroups.20.RemovedQuests"] },
    };

    [Theory, MemberData(nameof(Writes))]
    public void EachChangeQueuesItsPaths(string change, string[] paths)
    {
        using var t = Run(_folder, Points());
        Flush(t);
        UserQuest.DoAction(new ActionData(Act, -1, -1, -1));
        if (change != "progress") Flush(t);

        switch (change)
        {
            case "claim": UserQuest.DoClaim(Held(1)); break;
            case "claim removed": UserQuest.DoClaim(Held(3)); break;
            case "milestone": Quests.FindGroup(10)!.DoClaim(5); break;
            case "complete":
                // A group with a quest the document does not list yet is written whole.
                Document.QuestGroups!["20"].Quests!.Clear();
                UserQuest.DoClaim(Held(21));
                break;
        }

        Assert.Equal(paths, Queued());
        Flush(t);
        Assert.Empty(Document.requests);
    }

    [Fact]
    public void AStoredGroupWithFewerQuestsWinsAndAGroupWithoutDefinitionLeavesTheDocument()
    {
        using (var t = Run(_folder, Points()))
        {
            UserQuest.DoAction(new ActionData(Act, -1, -1, -1));
            Quests.Save();
            Flush(t);
        }
        var stored = Stored;
        var group = stored.QuestGroups!["10"];
        group.Quests!.Remove("2");
        group.Quests["1"].Progress = 7;
        group.Point = 4;
        stored.QuestGroups["77"] = new RemoteQuestGroup { Id = 77, Quests = new() };
        _db.Put(FirestoreUserData.Collection, User, DocumentJson.Encode(DocumentMapper.ToDocumentFields(stored)));

        using (var t = Run(_folder, Points()))
        {
            Assert.Null(Quests.Find(2));
            Assert.Equal(7, Held(1).Progress.value);
            Assert.Equal(4, Quests.FindGroup(10)!.Point);
            Flush(t);
            Assert.False(Stored.QuestGroups!.ContainsKey("77"));
        }
    }

    [Fact]
    public void AKillRightAfterAClaimNeitherLosesTheRewardNorLetsTheQuestBeClaimedAgain()
    {
        double coins;
        using (var t = Run(_folder, Points()))
        {
            Flush(t);
            UserQuest.DoAction(new ActionData(Act, -1, -1, -1));
            UserQuest.DoClaim(Held(1));
            coins = Coin;
            Assert.True(LocalData.WaitForWrites()); // the claim's own writes, asked for at once, have landed
            CopyFolder(_folder, _killed); // the process dies here: nothing more is saved or sent
        }

        using (var t = Run(_killed, Points()))
        {
            Assert.True(Held(1).Claimed);
            Assert.Equal(coins, Coin);
            UserQuest.DoClaim(Held(1));
            Assert.Equal(coins, Coin);
            Flush(t);
            Assert.True(Stored.QuestGroups!["10"].Quests!["1"].Claimed);
        }
    }

    [Fact]
    public void ARenewedDeadlineIsWrittenWithTheGroupsFullState()
    {
        var asset = Asset([Group(30, QuestRefeshType.OnTime)], [Quest(31, 30, count: 9)]);
        using var t = Run(_folder, asset);
        Quests.UpdateLogin();
        Flush(t);
        UserQuest.DoAction(new ActionData(Act, -1, -1, -1), 3);
        t.Clock.Advance(86400);

        var run = Quests.UpdateNewDayLogin(() => { });
        t.StepUntil(() => run.IsCompleted);
        Flush(t);

        var stored = Stored.QuestGroups!["30"];
        Assert.Equal(Quests.FindGroup(30)!.RefreshTime, stored.NextRefreshTime);
        Assert.Equal(RecordFixtures.Local("2026-03-12 00:00"), stored.NextRefreshTime);
        Assert.Equal(0, stored.Quests!["31"].Progress);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }
}
