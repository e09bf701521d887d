/*
 * Checks how the player document and its nested records turn into stored fields and back. Most
 * tests need no database: Read decodes document text and maps it to a FirestoreUserData, and
 * RoundTrip writes an object to text before reading it. The tests for a new document and for
 * nested paths go through RemoteFixture, because they depend on what the database holds
 * afterwards. A missing field keeps its first value, a stored null reads as null, some numbers are
 * clamped into range, and a value of the wrong type fails the entire read.
 */
using tevro.engine;
using tevro.platform;
using tevro.remotedata;

namespace tevro.tests.data.remote;

public sealed class FirestoreUserDataTests : IDisposable
{
    private readonly RemoteFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Uses the same two stages as a stored document, text to fields and fields to object, so type
    /// errors surface as DocumentMappingException.
    /// </summary>
    private static FirestoreUserData Read(string json) =>
        DocumentMapper.FromDocument<FirestoreUserData>(DocumentJson.Decode(json))!;

    /// <summary>
    /// Goes through text on purpose: the result shares no lists or maps with the input, so a value
    /// can only match if it was really written and read.
    /// </summary>
    private static FirestoreUserData RoundTrip(FirestoreUserData data) => Read(DocumentJson.Encode(DocumentMapper.ToDocumentFields(data)));

    /// <summary>
    /// Binding with nothing stored creates the document. Both the order of the fields and their
    /// first values are fixed here, so adding, renaming or moving a property on FirestoreUserData
    /// breaks this test.
    /// </summary>
    [Fact]
    public void ANewDocumentHoldsEveryFieldWithItsFirstValue()
    {
        f.BindOk();

        var stored = f.Db.Stored(FirestoreUserData.Collection, RemoteFixture.UserId)!;
        Assert.Equal(
            new[] { "ProfileId", "LoginDay", "TutorialPlayeds", "Currencies", "Stats", "Attributes", "Progresses", "QuestGroups", "Stores",
                    "Shops", "Items", "ChestKeys", "OnlineReward", "Arena", "TotalPurchase", "InviteLink", "InviteCount", "InviteRewardIds" },
            stored.Keys);
        // The exact text shows which fields start empty and which start as null: maps of plain
        // values begin as {}, while the maps of nested records begin as null.
        Assert.Equal("""
            {"ProfileId":"","LoginDay":0,"TutorialPlayeds":[],"Currencies":{},"Stats":{},"Attributes":{},"Progresses":null,"QuestGroups":null,"Stores":null,"Shops":null,"Items":null,"ChestKeys":null,"OnlineReward":null,"Arena":null,"TotalPurchase":0,"InviteLink":null,"InviteCount":0,"InviteRewardIds":[]}
            """, f.Stored);
    }

    /// <summary>
    /// Fills each nested record with values that differ from its defaults where it matters, so that
    /// a property the mapper skips is noticed.
    /// </summary>
    [Fact]
    public void EveryNestedRecordReadsBackAsWritten()
    {
        // Whole seconds in local time. The kind is checked as well, since a time that came back as
        // UTC would be shifted for the player.
        var refresh = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local);
        // Some values sit at the edges: a quest progress of 5,000,000,000 does not fit an int, a
        // quantity of -1 is the lowest the mapper lets through for a shop item, and item 1005
        // shares DetailId 5 with item 5, which shows that the map key follows Id and not DetailId.
        var data = new FirestoreUserData
        {
            ProfileId = "AB12CD", LoginDay = 3, TutorialPlayeds = [2, 5], TotalPurchase = 2, InviteLink = "x", InviteCount = 1, InviteRewardIds = [10],
            Currencies = new() { [1] = 12.5, [2] = 3 },
            Stats = new() { [12] = 4 },
            Attributes = new() { [7] = "Bo" },
            Progresses = new() { ["3"] = new() { Id = 3, PremiumUnlocked = true, CanClaims = [2], Claimeds = [1], PremiumCanClaims = [], PremiumClaimeds = [1] } },
            QuestGroups = new()
            {
                ["4"] = new()
                {
                    Id = 4, Completed = true, Point = 30, LayerId = 2, NextRefreshTime = refresh, PointClaimeds = [10], RemovedQuests = [9], Removed = false,
                    Quests = new() { ["41"] = new() { Id = 41, Claimed = true, Progress = 5_000_000_000 } },
                },
            },
            Stores = new() { ["6"] = new() { Id = 6, LayerId = 1, NextRefreshTime = refresh, Packages = new() { ["61"] = new() { Id = 61, Active = true, Quantity = -1, PurchaseCount = 2, PromotionEndTime = refresh } } } },
            Shops = new() { ["4"] = new() { Id = 4, NextRefreshTime = refresh, LayerId = -1, ShopItems = new() { ["17"] = new() { Id = 17, Quantity = 3, ContentId = 8 } } } },
            Items = new()
            {
                ["5"] = new() { Id = 5, DetailId = 5, Amount = 9, Locked = false, Stats = new() { [1] = 2 } },
                ["1005"] = new() { Id = 1005, DetailId = 5, Amount = 1, Locked = true },
            },
            ChestKeys = new() { ["2"] = new() { ChestId = 2, Amount = 4 } },
            OnlineReward = new() { LayerId = 1, NextRefreshTime = refresh, DurationTime = 90, Datas = new() { ["1"] = new() { Id = 1, RewardId = 3, Claimed = true } } },
            Arena = new() { Season = 2, LeagueClaim = -1, Premium = true, Level = 4, Exp = 50, NextRefreshTime = refresh, Claims = [1, 2], PremiumClaims = [1] },
        };

        var back = RoundTrip(data);

        // ToString covers only the scalars and the maps of plain values, so the nested records
        // have to be checked one by one below.
        Assert.Equal(data.ToString(), back.ToString());
        Assert.Equal([2, 5], back.TutorialPlayeds!);
        Assert.Equal(data.Progresses["3"].PremiumClaimeds, back.Progresses!["3"].PremiumClaimeds);
        var group = back.QuestGroups!["4"];
        Assert.Equal((true, 30, 2, refresh, DateTimeKind.Local), (group.Completed, group.Point, group.LayerId, group.NextRefreshTime, group.NextRefreshTime.Kind));
        Assert.Equal(5_000_000_000, group.Quests!["41"].Progress);
        Assert.Equal((-1, 2, refresh), (back.Stores!["6"].Packages!["61"].Quantity, back.Stores["6"].Packages!["61"].PurchaseCount, back.Stores["6"].Packages!["61"].PromotionEndTime));
        Assert.Equal((3, 8), (back.Shops!["4"].ShopItems!["17"].Quantity, back.Shops["4"].ShopItems!["17"].ContentId));
        Assert.Equal((5, 5, 1005, true), (back.Items!["5"].DetailId, back.Items["1005"].DetailId, back.Items["1005"].Id, back.Items["1005"].Locked));
        Assert.Equal(2, back.Items["5"].Stats![1]);
        Assert.Equal(4, back.ChestKeys!["2"].Amount);
        Assert.Equal((90, true, refresh), (back.OnlineReward!.DurationTime, back.OnlineReward.Datas!["1"].Claimed, back.OnlineReward.NextRefreshTime));
        Assert.Equal((2, -1, true, 4, 50, refresh), (back.Arena!.Season, back.Arena.LeagueClaim, back.Arena.Premium, back.Arena.Level, back.Arena.Exp, back.Arena.NextRefreshTime));
        Assert.Equal([1, 2], back.Arena.Claims!);
    }

    /// <summary>
    /// Separates three cases. Currencies is stored as null and reads as null although it starts as
    /// an empty map, Stats is missing and keeps its empty map, and Items is missing and keeps its
    /// first value, null. The unknown field is skipped without an error.
    /// </summary>
    [Fact]
    public void FieldsMissingFromAStoredDocumentKeepTheirFirstValuesAndNullsReadAsNone()
    {
        var back = Read("""{"ProfileId":"P","Currencies":null,"Arena":null,"Unknown":5}""");

        Assert.Equal("P", back.ProfileId);
        Assert.Null(back.Currencies);
        Assert.Null(back.Arena);
        Assert.NotNull(back.Stats);
        Assert.Empty(back.TutorialPlayeds!);
        Assert.Null(back.Items);
        // A new online reward record starts at today's local midnight, which has already come,
        // instead of at the lowest date.
        Assert.Equal(Time.LocalNow.Date, new RemoteOnlineReward().NextRefreshTime);
        Assert.Equal((-1, -1, -1), (new RemoteStore().LayerId, new RemoteShop().LayerId, new RemoteArena().LeagueClaim));
    }

    /// <summary>
    /// Each row holds document text, a function that picks one value out of the result, and the
    /// expected value. A double map takes whole numbers and numbers written as text, an int takes
    /// 2.0 because nothing is lost, and negative keys are allowed. Amounts and counters below zero
    /// become 0, while a shop item's quantity stops at -1, so -9 reads as -1.
    /// </summary>
    public static TheoryData<string, Func<FirestoreUserData, object>, object> Fitting => new()
    {
        { """{"Currencies":{"3":250}}""", d => d.Currencies![3], 250.0 },
        { """{"Currencies":{"3":2.5}}""", d => d.Currencies![3], 2.5 },
        { """{"Stats":{"-1":"1.5"}}""", d => d.Stats![-1], 1.5 },
        { """{"Items":{"5":{"Stats":{"1":2.0}}}}""", d => d.Items!["5"].Stats![1], 2 },
        { """{"Items":{"5":{"Amount":-4}}}""", d => d.Items!["5"].Amount, 0L },
        { """{"ChestKeys":{"2":{"Amount":-1}}}""", d => d.ChestKeys!["2"].Amount, 0 },
        { """{"Shops":{"4":{"ShopItems":{"17":{"Quantity":-9}}}}}""", d => d.Shops!["4"].ShopItems!["17"].Quantity, -1 },
        { """{"TotalPurchase":-3,"LoginDay":-2}""", d => (d.TotalPurchase, d.LoginDay), (0, 0) },
    };

    /// <summary>
    /// The values are compared as objects, so the rows spell out the property's own type: 0L for an
    /// item's Amount, which is a long, and 0 for a chest key's, which is an int.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fitting))]
    public void StoredValuesThatFitAreTakenAndAmountsAreClamped(string json, Func<FirestoreUserData, object> read, object expected) =>
        Assert.Equal(expected, read(Read(json)));

    /// <summary>
    /// The message gives the path to the value and then the reason. Nested records are joined with
    /// dots, and an id inside a map of plain values follows after a colon, as in "Items.5.Stats:
    /// 1:". The rows mark the limits of what is accepted: 1.5 does not fit an int though 2.0 does,
    /// "1,5" is not a number though "1.5" is, a list of ints takes no text, and 3000000000 is above
    /// the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("""{"Items":{"5":{"Stats":{"1":1.5}}}}""", "Items.5.Stats: 1: expected an int, found 1.5")]
    [InlineData("""{"Attributes":{"7":5}}""", "Attributes: 7: expected text, found 5")]
    [InlineData("""{"Stats":{"twelve":1}}""", "Stats: the key 'twelve' is not a whole number")]
    [InlineData("""{"Stats":{"1":NaN}}""", "Stats: 1: expected a finite number, found NaN")]
    [InlineData("""{"Currencies":{"1":"1,5"}}""", "Currencies: 1: expected a finite number, found text '1,5'")]
    [InlineData("""{"LoginDay":3000000000}""", "LoginDay: expected an int, found 3000000000")]
    [InlineData("""{"Items":{"5":{"Amount":1e300}}}""", "Items.5.Amount: expected a long, found 1E+300")]
    [InlineData("""{"TutorialPlayeds":[1,"2"]}""", "TutorialPlayeds.1: expected an int, found text '2'")]
    [InlineData("""{"Arena":{"Premium":1}}""", "Arena.Premium: expected true or false, found 1")]
    [InlineData("""{"QuestGroups":{"4":{"NextRefreshTime":"2026-01-01"}}}""", "QuestGroups.4.NextRefreshTime: expected a timestamp, found text '2026-01-01'")]
    public void AStoredValueThatDoesNotFitFailsTheWholeRead(string json, string message)
    {
        // One bad value gives no partly filled object. The caller gets an exception, so it cannot
        // go on with a document that is missing data.
        var ex = Assert.Throws<DocumentMappingException>(() => Read(json));
        Assert.Equal(message, ex.Message);
    }

    /// <summary>
    /// Covers three depths of missing parents: shop item 17 exists and is replaced, quest group 9
    /// does not exist inside an empty map, and Items is not in the document at all. The update has
    /// to create the maps on the way.
    /// </summary>
    [Fact]
    public void NestedPathsReachTheirEntriesInTheStoredDocument()
    {
        f.Put("""{"Shops":{"4":{"Id":4,"ShopItems":{"17":{"Id":17,"Quantity":5}}}},"QuestGroups":{}}""");
        var data = f.BindOk();

        // The path ends at the single entry, so only item 17 is replaced. The shop's own Id must
        // still be 4 afterwards.
        data.AddRequest("Shops.4.ShopItems", 17, new RemoteShopItem { Id = 17, Quantity = 2, ContentId = 3 });
        data.AddRequest("QuestGroups.9.Quests", 90, new RemoteQuest { Id = 90, Progress = 7 });
        data.AddRequest("Items", 1005, new RemoteItem { Id = 1005, DetailId = 5, Amount = 1, Stats = new() { [2] = 3 } });
        f.Flush();

        // Reading through the mapper proves more than comparing text: entries created by path must
        // have a shape that the next start can load.
        var back = Read(f.Stored!);
        Assert.Equal((2, 3), (back.Shops!["4"].ShopItems!["17"].Quantity, back.Shops["4"].ShopItems!["17"].ContentId));
        Assert.Equal(4, back.Shops["4"].Id);
        // Group 9 was created with nothing but its Quests, and it still reads, because its other
        // fields fall back to their first values.
        Assert.Equal(7, back.QuestGroups!["9"].Quests!["90"].Progress);
        Assert.Equal(3, back.Items!["1005"].Stats![2]);
    }

    /// <summary>
    /// Fixes the format that the round trip test relies on for its comparison: three scalars, then
    /// the three maps, separated by bars, with each entry as [id,value]. A change that drops a part
    /// here weakens that test as well.
    /// </summary>
    [Fact]
    public void TheDebugLineJoinsTheScalarsAndTheIdMaps()
    {
        var data = new FirestoreUserData
        {
            ProfileId = "AB12CD", LoginDay = 3, TotalPurchase = 1,
            Currencies = new() { [1] = 2.5, [2] = 10 },
            Stats = new() { [4] = 1 },
            Attributes = new() { [7] = "Bo" },
        };

        Assert.Equal("AB12CD|3|1|[1,2.5][2,10]|[4,1]|[7,Bo]", data.ToString());
    }
}
