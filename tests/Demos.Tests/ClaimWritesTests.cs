using tevro;
using tevro.engine;
using tevro.testkit;
using static tevro.tests.demos.FeaturesSceneTests;

namespace tevro.tests.demos;

/// <summary>
/// Every claim of every feature, pressed on its screen, then the save worker killed after the claim's write: with no
/// file of it landed, or with any one of them. A later start finds the claim and its grant both kept or both absent.
/// </summary>
public sealed class ClaimWritesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-claims-" + Guid.NewGuid().ToString("N"));
    private readonly string _killed = Path.Combine(Path.GetTempPath(), "tevro-claims-killed-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        foreach (var folder in new[] { _folder, _killed })
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static KitButton? First<T>(TestGame t, Func<T, KitButton?> button) where T : Component =>
        t.Game.FindAll<T>().Select(button).FirstOrDefault(b => b is { IsActiveAndEnabled: true, Interactable: true });

    private static KitButton? Quest(TestGame t, string name) => First<UIQuest>(t, q => q.Quest?.Detail?.name == name ? q.claimButton : null);

    private static void Tap(TestGame t, string name, int times = 1)
    {
        for (var i = 0; i < times; i++) t.Tap(t.Game.FindObject(name)!);
    }

    /// <summary>Each claim: the tile it is on, what makes it claimable there, and the button that claims.</summary>
    public static TheoryData<string> Claims => new() { "quest", "quest milestone", "achievement", "shop item", "pack", "wheel spin", "lucky box", "online reward", "road step", "battle pass reward" };

    private static KitButton? Prepare(TestGame t, string claim)
    {
        switch (claim)
        {
            case "quest":
                OpenTile(t, "TXT_DAILY_QUESTS");
                return Quest(t, "Watch an ad");
            case "quest milestone":
                // The day's login claimed as the screen opens, an ad and three upgrades: 30 points.
                OpenTile(t, "TXT_DAILY_QUESTS");
                Quest(t, "Watch an ad")!.PerformClick();
                Tap(t, "TXT_UPGRADE", 3);
                Quest(t, "Upgrade a car")!.PerformClick();
                t.Step(3);
                return First<UIQuestPointReward>(t, m => m.Reward?.point == 30 && m.CanClaim && m.Unlocked ? m.button : null);
            case "achievement":
                OpenTile(t, "TXT_ACHIEVEMENTS");
                Tap(t, "Level Plus", 2);
                return First<UIAchievement>(t, a => a.claimButton);
            case "shop item":
                OpenTile(t, "TXT_SHOP");
                return First<UIShopItem>(t, r => r.ShopItem?.DetailId == ShopDemoScene.WatchEntryId ? r.button : null);
            case "pack":
                OpenTile(t, "TXT_PACKS");
                return First<UIIAPPackage>(t, r => r.InStorePackage?.Free == true ? r.purchaseButton : null);
            case "wheel spin":
                OpenTile(t, "TXT_LUCKY_SPIN");
                return First<UISpin>(t, w => w.spinButton);
            case "lucky box":
                OpenTile(t, "TXT_LUCKY_BOXES");
                return First<UILuckyBox>(t, b => b.openButton);
            case "online reward":
                OpenTile(t, "TXT_ONLINE_REWARDS");
                t.Step(61, 1);
                return First<UIOnlineReward>(t, r => r.button);
            case "battle pass reward":
                OpenTile(t, "TXT_BATTLE_PASS");
                t.StepSeconds(0.5);
                return First<UIBattlePassLevel>(t, r => r.reward?.claimButton);
            case "road step":
                OpenTile(t, "TXT_ROAD");
                return First<UIProgressReward>(t, n => n.claimButton);
        }
        throw new ArgumentException(claim);
    }

    private static Dictionary<string, byte[]> Files(string folder) => Directory.GetFiles(folder)
        .Where(f => !f.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal) && Path.GetFileName(f) != LocalData.JournalName)
        .ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    // A save file's name holds its record's name.
    private static string Record(string? file)
    {
        if (file is null) return "none";
        try { return System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(file)); }
        catch (FormatException) { return file; }
    }

    private void Lay(Dictionary<string, byte[]> files, byte[]? journal)
    {
        if (Directory.Exists(_killed)) Directory.Delete(_killed, true);
        Directory.CreateDirectory(_killed);
        foreach (var (name, bytes) in files) File.WriteAllBytes(Path.Combine(_killed, name), bytes);
        if (journal is not null) File.WriteAllBytes(Path.Combine(_killed, LocalData.JournalName), journal);
    }

    private SortedDictionary<string, string> StartOn(Dictionary<string, byte[]> files, byte[]? journal)
    {
        Lay(files, journal);
        using var t = Run(_killed, cloud: false, Start.AddMinutes(1));
        var held = Held(localOnly: true);
        Assert.Empty(t.Log.Errors);
        return held;
    }

    [Theory, MemberData(nameof(Claims))]
    public void AKillAfterTheClaimsWriteKeepsTheClaimAndItsGrantOrNeither(string claim)
    {
        Dictionary<string, byte[]> before, after;
        byte[]? journal;
        using (var t = Run(_folder, cloud: false, Start))
        {
            t.Game.Scenes.Load(FeaturesScene.Name);
            t.Step(3);
            var button = Prepare(t, claim);
            Assert.True(button is not null, "nothing to claim for " + claim);
            // Every change so far on disk, as a pause leaves it.
            t.Game.SetPaused(true);
            t.Game.SetPaused(false);
            Assert.True(LocalData.WaitForWrites());
            before = Files(_folder);

            button.PerformClick();
            // The claim has asked for its writes; nothing has been taken back on the main thread yet.
            journal = File.Exists(LocalData.JournalPath) ? File.ReadAllBytes(LocalData.JournalPath) : null;
            Assert.True(LocalData.WaitForWrites());
            after = Files(_folder);
            Assert.Empty(t.Log.Errors);
        }
        var changed = after.Keys.Where(name => !before.TryGetValue(name, out var old) || !old.AsSpan().SequenceEqual(after[name])).ToList();
        Assert.NotEmpty(changed);

        var unclaimed = StartOn(before, null);
        var claimed = StartOn(after, null);
        Assert.NotEqual(unclaimed, claimed);
        // Killed before any of its files landed, or after any one of them.
        foreach (var landed in changed.Select(name => (string?)name).Prepend(null))
        {
            var files = new Dictionary<string, byte[]>(before);
            if (landed is not null) files[landed] = after[landed];
            var found = StartOn(files, journal);
            Assert.True(found.SequenceEqual(unclaimed) || found.SequenceEqual(claimed),
                $"{claim}, killed with {Record(landed)} of {string.Join(", ", changed.Select(Record))} landed: " +
                string.Join("; ", found.Where(e => claimed.GetValueOrDefault(e.Key) != e.Value).Select(e => $"{e.Key} {e.Value} (claimed {claimed.GetValueOrDefault(e.Key)}, unclaimed {unclaimed.GetValueOrDefault(e.Key)})")));
        }
    }
}
