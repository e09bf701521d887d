using System.Globalization;
using System.Runtime.CompilerServices;
using tevro;
using tevro.engine;
using tevro.platform;
using tevro.remotedata;
using tevro.testkit;

// Tasks are read only after the stepped frames that completed them: nothing blocks.
#pragma warning disable xUnit1031

namespace tevro.tests.demos;

/// <summary>
/// The features tour played through with the pointer on a fake clock: every feature opened from the menu, one thing
/// claimed or bought in each, then the program started again on the same data folder, with and without the cloud
/// document (whose database is kept while the local files go).
/// </summary>
public sealed class FeaturesSceneTests : IDisposable
{
    private const string User = "U1";
    private const int Gold = 1821685427, Cash = 374439154, DailyGiftId = 908112233;
    internal static readonly DateTime Start = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);
    private readonly TempDir _folder = new();

    public void Dispose() => _folder.Dispose();

    private sealed class TempDir : IDisposable
    {
        public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tevro-features-" + Guid.NewGuid().ToString("N"));
        public void Dispose()
        {
            try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>A start of the program on the folder: the tour's road in place before any record is read, and with the cloud the player's document bound.</summary>
    internal static TestGame Run(string folder, bool cloud, DateTime utc)
    {
        var t = TestGame.Create(utc, folder);
        UIKit.For(t.Game).Localizer = Localizer.Load();
        RuntimeHelpers.RunClassConstructor(typeof(Trinket).TypeHandle);
        DemoScenes.Register();
        RoadDemoScene.InstallForTour(t.Game);
        if (!cloud) return t;
        GlobalConfig.Ins!.SelectedProfile = new ProfileConfig { storeRemoteData = true, authenticateUser = true };
        UserData.UserId = User;
        var done = false;
        t.Object("Boot").AddComponent<SyncRemoteData>().StepIn(() => done = true, () => { });
        t.StepUntil(() => done, maxFrames: 1_000_000);
        return t;
    }

    // The document holds what was sent once a read queued behind the sends has answered.
    private static void Flush(TestGame t)
    {
        RemoteDataManager.Update();
        var read = DocumentDatabase.DefaultInstance.Read(FirestoreUserData.Collection, User);
        t.StepUntil(() => read.IsCompleted, maxFrames: 1_000_000);
        t.Step(2);
    }

    internal static void OpenTile(TestGame t, string term)
    {
        t.Tap(t.Game.FindObject(term)!);
        t.Step(3);
    }

    private static void Back(TestGame t)
    {
        t.Tap(t.Game.FindFirst<FeaturesScene.BackButton>()!.Button!);
        t.Step(2);
        Assert.NotNull(t.Game.FindObject("Tiles"));
    }

    private static void TapFirst<T>(TestGame t, Func<T, KitButton?> button) where T : Component
    {
        var target = t.Game.FindAll<T>().Select(button).FirstOrDefault(b => b is { IsActiveAndEnabled: true, Interactable: true });
        Assert.True(target is not null, "nothing to tap of " + typeof(T).Name);
        t.Tap(target.SceneObject);
    }

    /// <summary>Each feature opened from the menu and one thing claimed or bought in it, back to the menu each time.</summary>
    private static void Tour(TestGame t)
    {
        t.Game.Scenes.Load(FeaturesScene.Name);
        t.Step(3);

        OpenTile(t, "TXT_SHOP");
        TapFirst<UIShopItem>(t, r => r.ShopItem?.DetailId == ShopDemoScene.WatchEntryId ? r.button : null);
        Back(t);

        OpenTile(t, "TXT_PACKS");
        TapFirst<UIIAPPackage>(t, r => r.InStorePackage?.DetailId == DailyGiftId ? r.purchaseButton : null);
        Back(t);

        OpenTile(t, "TXT_LUCKY_SPIN");
        TapFirst<UISpin>(t, w => w.spinButton);
        t.StepSeconds(12);
        Back(t);

        // The wheel's period ends as the boxes' screen opens: a board takes its turn.
        OpenTile(t, "TXT_LUCKY_BOXES");
        TapFirst<UILuckyBox>(t, b => b.openButton);
        Back(t);

        OpenTile(t, "TXT_ONLINE_REWARDS");
        t.Step(61, 1);
        TapFirst<UIOnlineReward>(t, r => r.button);
        Back(t);

        OpenTile(t, "TXT_BATTLE_PASS");
        t.StepSeconds(0.5);
        TapFirst<UIBattlePassLevel>(t, r => r.reward?.claimButton);
        Back(t);

        OpenTile(t, "TXT_ROAD");
        TapFirst<UIProgressReward>(t, n => n.claimButton);
        Back(t);

        // The quests screen claims the day's login as it opens; achievements are at its foot.
        OpenTile(t, "TXT_ACHIEVEMENTS");
        t.Tap(t.Game.FindObject("Level Plus")!);
        TapFirst<UIAchievement>(t, a => a.claimButton);
        Back(t);
        Assert.Empty(t.Log.Errors);
    }

    private static string Text(IEnumerable<int> values) => string.Join(",", values.Order().Select(v => v.ToString(CultureInfo.InvariantCulture)));

    private static string When(DateTime time) => time.ToString("u", CultureInfo.InvariantCulture);

    /// <summary>What the features hold: every claim, quantity, deadline and point, by name; the gacha's and the achievements' only where they are kept on the machine.</summary>
    internal static SortedDictionary<string, string> Held(bool localOnly)
    {
        var held = new SortedDictionary<string, string>(StringComparer.Ordinal)
        {
            ["gold"] = UserCurrency.Get(Gold)!.Value.ToString(CultureInfo.InvariantCulture),
            ["cash"] = UserCurrency.Get(Cash)!.Value.ToString(CultureInfo.InvariantCulture),
        };
        foreach (var shop in UserShop.Shops.OrderBy(s => s.Id))
        {
            held["shop " + shop.Id + " deadline"] = When(shop.RefreshTime);
            foreach (var item in shop.ShopItems) held["shop " + shop.Id + " item " + item.DetailId] = item.Quantity.ToString(CultureInfo.InvariantCulture);
        }
        var watch = UserShop.Find(ShopDemoScene.MarketId)!.FindShopItem(ShopDemoScene.WatchEntryId)!;
        held["watches owned"] = (UserInventory.Find<Item>(watch.Detail!.contentId)?.Amount ?? 0).ToString(CultureInfo.InvariantCulture);
        var store = UserStore.Ins!;
        held["packs bought"] = string.Join(",", store.Packages.Where(p => p.PurchaseCount > 0).Select(p => p.DetailId + " x" + p.PurchaseCount).Order());
        held["total purchase"] = store.TotalBuy.ToString(CultureInfo.InvariantCulture);
        var online = UserOnlineReward.Ins!;
        held["online claimed"] = string.Join(",", online.Rewards.Where(r => r.claimed).Select(r => r.Minutes));
        held["online deadline"] = When(online.RefreshTime);
        var road = UserProgress.Ins!.FindGroup(RoadDemoScene.XpStat);
        held["road claimed"] = road is null ? "" : Text(road.Claimeds);
        held["road points"] = UserData.Stat(RoadDemoScene.XpStat).AsInt.ToString(CultureInfo.InvariantCulture);
        var arena = UserArena.Ins!;
        held["battle pass to claim"] = Text(arena.Claims) + " premium " + Text(arena.PremiumClaims);
        var quests = UserQuest.Ins!;
        held["quests claimed"] = Text(quests.Quests.Where(q => q.Claimed).Select(q => q.DetailId));
        if (quests.FindGroup(FeaturesScene.DailyQuests) is { } daily)
        {
            held["quest points"] = daily.Point.ToString(CultureInfo.InvariantCulture);
            held["quest milestones claimed"] = Text(daily.ClaimedKeys());
            held["quest deadline"] = When(daily.RefreshTime);
        }
        if (!localOnly) return held;
        var gacha = UserGatcha.Ins!;
        held["wheel points"] = (gacha.Spin?.point ?? -1).ToString(CultureInfo.InvariantCulture);
        held["boxes opened"] = Text(gacha.LuckyBoxes?.openedBoxIds ?? []);
        // A claimed achievement of the level group is removed.
        held["achievements to claim"] = Text(UserAchievement.Ins!.FindByGroup(FeaturesScene.LevelAchievements).Where(a => !a.Claimed).Select(a => a.DetailId));
        return held;
    }

    [Fact]
    public void EveryFeatureOpenedAndUsedFromTheMenuIsFoundAfterARestart()
    {
        SortedDictionary<string, string> played;
        using (var t = Run(_folder.Path, cloud: false, Start))
        {
            Tour(t);
            played = Held(localOnly: true);
        }
        // Something happened in each.
        Assert.NotEqual("0", played["watches owned"]);
        Assert.Contains(DailyGiftId + " x1", played["packs bought"]);
        Assert.Equal("1", played["online claimed"]);
        Assert.NotEqual("", played["boxes opened"]);
        Assert.NotEqual("", played["quests claimed"]);
        Assert.DoesNotContain("1645450454", played["achievements to claim"]);

        using (var t = Run(_folder.Path, cloud: false, Start.AddMinutes(10)))
        {
            Assert.Equal(played, Held(localOnly: true));
            t.Game.Scenes.Load(FeaturesScene.Name);
            t.Step(3);
            Assert.Empty(t.Log.Errors);
        }
    }

    [Fact]
    public void EveryFeatureRecordTheCloudBindsComesBackFromTheDocumentWithTheLocalFilesGone()
    {
        SortedDictionary<string, string> played;
        using (var t = Run(_folder.Path, cloud: true, Start))
        {
            Tour(t);
            Flush(t);
            played = Held(localOnly: false);
        }
        foreach (var file in Directory.GetFiles(_folder.Path).Where(f => !Path.GetFileName(f).StartsWith(SqliteDocumentDatabase.FileName, StringComparison.Ordinal)))
            File.Delete(file);
        using (var t = Run(_folder.Path, cloud: true, Start.AddMinutes(10)))
        {
            Assert.Equal(played, Held(localOnly: false));
            Flush(t);
        }
        // The second start has the files the first one wrote from the document, and the document.
        using (var t = Run(_folder.Path, cloud: true, Start.AddMinutes(20)))
        {
            Assert.Equal(played, Held(localOnly: false));
            Assert.Empty(t.Log.Errors);
        }
    }
}
