/*
 * Exercises the player's saved profile, UserData, in a simulated game: defaults, login days,
 * change announcements, saving, and definitions that change between runs. A test that needs a
 * profile first opens a game at a fixed local time with At, then calls Install, and only then
 * reads UserData.Ins. The static members of UserData and the instance behind Ins act on the same
 * record, so tests change through one and check through the other. Tests that span two runs pass
 * the same folder to both At calls, so the second run loads what the first one saved.
 */
using tevro.engine;
using static tevro.tests.data.records.RecordFixtures;

namespace tevro.tests.data.records;

public sealed class UserDataTests : IDisposable
{
    /// <summary>
    /// Shared by the two runs inside one test. xUnit builds a new instance of the class for each
    /// test, so one test's saved profile does not reach another.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        _folder.Dispose();
    }

    /// <summary>
    /// Covers a profile with nothing saved. The defaults come from the installed definitions, and
    /// the first UpdateLogin counts day one at once instead of waiting for a midnight.
    /// </summary>
    [Fact]
    public async Task AFirstRunHasTheDefaultsAndItsFirstLoginCountsDayOne()
    {
        using var t = At("2026-03-10 15:00");
        Install();
        var profile = UserData.Ins!;

        Assert.Equal((true, true, true, false, ""), (UserData.MusicOn, UserData.SfxOn, UserData.HapticOn, UserData.Linked, UserData.ProfileId));
        // Plain and masked stats live in separate maps, so Vip must be missing from stats and
        // present only in safeStats.
        Assert.Equal(new[] { LevelId, SpeedId }, profile.stats.Keys);
        Assert.Equal(new[] { VipId }, profile.safeStats.Keys);
        // Stats can be reached by name or by id, whichever map holds them, and a StatValue keeps
        // its number kind: Level is an int, Speed a float.
        Assert.Equal((new StatValue(1), new StatValue(0), new StatValue(1.5f)), (UserData.Stat("Level"), UserData.Stat(VipId), UserData.Stat("Speed")));
        Assert.Equal(new[] { UserIdId, NameId, AvatarId }, profile.attrs.Keys);
        Assert.Equal(("guest", "avatar_0"), (UserData.UserId, UserData.Attr("Avatar").ToSprite()));
        Assert.Equal(AttributeValue.FromTemplate("frame_t"), UserData.Attr(FrameId));
        Assert.Equal(new[] { (ArenaId, true), (ShopFeatureId, false) }, profile.Features.Select(f => (f.Id, f.Locked)));

        var seen = new List<(bool newDay, DateTime deadline)>();
        // The handler reads NextDay while the event is running, which pins the order: onLogin
        // fires before the deadline moves. On the first login it still sees 15:00 on 10 March, and
        // only afterwards is the deadline midnight.
        profile.onLogin += newDay => seen.Add((newDay, UserData.NextDay));
        Assert.True(await profile.UpdateLogin());
        Assert.Equal((1, 0, true), (UserData.LoginDay, UserData.OfflineDay, UserData.FirstLoginDay));
        Assert.Equal(Local("2026-03-11 00:00"), UserData.NextDay);
        // From 15:00 to midnight is nine hours, 32400 seconds. The tolerance allows for rounding
        // in the time arithmetic.
        Assert.Equal(9 * 3600, UserData.SecondsForNextDay, 0.01);

        // One hour later it is 16:00, still before the deadline. UpdateLogin returns false and
        // leaves the day count at 1, yet onLogin is raised again, this time with false.
        t.Clock.Advance(3600);
        Assert.False(await profile.UpdateLogin());
        Assert.Equal(1, UserData.LoginDay);
        Assert.Equal(new[] { (true, Local("2026-03-10 15:00")), (false, Local("2026-03-11 00:00")) }, seen);
    }

    /// <summary>
    /// The clock stands at 09:00 on 10 March in each case. A deadline equal to the present has
    /// come, while one a minute ahead has not. Offline days are whole days elapsed, not calendar
    /// dates crossed: from 7 March 00:00 it is 3 days and 9 hours, giving 3, and from 9 March 23:00
    /// it is 10 hours, giving 0.
    /// </summary>
    [Theory]
    [InlineData("2026-03-07 00:00", true, 3, 1)]
    [InlineData("2026-03-09 23:00", true, 0, 1)]
    [InlineData("2026-03-10 09:00", true, 0, 1)]
    [InlineData("2026-03-10 09:01", false, 0, 0)]
    public async Task ADeadlineThatHasComeStartsANewLoginDayUntilTheNextMidnight(string deadline, bool newDay, int offDays, int loginDays)
    {
        using var t = At("2026-03-10 09:00");
        Install();
        var profile = UserData.Ins!;
        profile.nextDay.SetLocalTime(Local(deadline));
        // Cleared so that the check below sees only what UpdateLogin does: the record is marked
        // for saving when a new day starts and is left unmarked otherwise.
        profile.dirty = false;

        Assert.Equal(newDay, await profile.UpdateLogin());
        Assert.Equal((offDays, loginDays, newDay, newDay), (UserData.OfflineDay, UserData.LoginDay, UserData.FirstLoginDay, profile.dirty));
        // The new deadline is the midnight after the present time, not the old deadline plus a
        // day, so a long absence leaves no backlog of login days.
        Assert.Equal(newDay ? Local("2026-03-11 00:00") : Local(deadline), UserData.NextDay);
    }

    /// <summary>
    /// A change is announced in two ways: to subscribed screens under a scope string, which is the
    /// id as text or kProfile for the profile id, and through the event for its kind. Both records
    /// are collected and compared in order.
    /// </summary>
    [Fact]
    public void StatsAttributesAndTheProfileIdAreAnnouncedUnderTheirScopes()
    {
        using var t = At("2026-03-10 09:00");
        Install();
        var profile = UserData.Ins!;
        var screen = new Screen();
        profile.Subscribe(screen, $"{LevelId}", $"{VipId}", $"{NameId}", $"{AvatarId}", UserData.kProfile);
        // Subscribing calls the screen once for its scopes already. Those entries are dropped so
        // that only the later changes are counted.
        screen.Seen.Clear();
        var plain = new List<string>();
        var masked = new List<string>();
        var attributes = new List<string>();
        profile.onStatUpdated += s => plain.Add($"{s.name}={s.value}");
        // A masked stat carries a wrapper, so the number is read through the extra Value.
        profile.onSafeStatUpdated += s => masked.Add($"{s.name}={s.value.Value}");
        profile.onAttributeUpdated += a => attributes.Add(a.name);

        Assert.True(UserData.SetStat(LevelId, 5));
        // Adds to the value just set: 5 + 2 gives 7. Setting by id and adding by name reach the
        // same stat.
        Assert.True(UserData.AddStat("Level", 2));
        Assert.True(UserData.SetStat("Vip", 3));
        Assert.True(UserData.AddStat(VipId, 4));
        // Vip holds an int, so a float is refused by an exception. Nothing is announced for it:
        // the masked list below has just the two entries for 3 and 7.
        Assert.Throws<InvalidCastException>(() => UserData.SetStat(VipId, 1.5f));
        UserData.UserName = "Ann";
        UserData.SetAttr("Avatar", new Picture("avatar_9", 1, 1));
        UserData.ProfileId = "K2P9QZ";
        // The message names the setter that was called: the text setter refuses Avatar because
        // that attribute holds a sprite.
        var wrongKind = Assert.Throws<ArgumentException>(() => UserData.SetAttr(AvatarId, "text"));

        Assert.Equal("SetValue for string type only", wrongKind.Message);
        Assert.Equal((new StatValue(7), new StatValue(7)), (UserData.Stat(LevelId), UserData.Stat("Vip")));
        Assert.Equal(("Ann", "avatar_9", "K2P9QZ"), (UserData.UserName, UserData.Attr(AvatarId).ToSprite(), UserData.ProfileId));
        // Seven announcements in call order, two each for Level and Vip, then one each for the
        // name, the avatar and the profile id. The two refused calls add none.
        Assert.Equal(new[] { $"{LevelId}", $"{LevelId}", $"{VipId}", $"{VipId}", $"{NameId}", $"{AvatarId}", "Profile" }, screen.Seen);
        Assert.Equal(new[] { "Level=5", "Level=7" }, plain);
        Assert.Equal(new[] { "Vip=3", "Vip=7" }, masked);
        Assert.Equal(new[] { "Name", "Avatar" }, attributes);
        Assert.True(profile.dirty);

        // What the player does not have changes nothing and fails nothing.
        Assert.False(UserData.SetStat(999, 1) || UserData.AddStat("Nope", 1));
        // Unlike the stat setters, which report an unknown id by returning false, SetAttr returns
        // nothing, so for an unknown id the absence of an exception is the check.
        UserData.SetAttr(999, "x");
        Assert.Equal((new StatValue(0), "N/A", "Level"), (UserData.Stat(999), UserData.GetStatName(999), UserData.GetStatName(LevelId)));
        Assert.Equal(AttributeValue.FromText(null), UserData.Attr("Nope"));

        // Switches mark the record but announce nothing.
        profile.dirty = false;
        UserData.HapticOn = false;
        Assert.Equal((false, true), (UserData.HapticOn, profile.dirty));
        Assert.Equal(7, screen.Seen.Count);
    }

    /// <summary>
    /// Checks the type guards on AttributeData without a game or a profile. An attribute keeps the
    /// kind it was created with, either text or sprite.
    /// </summary>
    [Fact]
    public void AttributesOfTheWrongKindFailWithTheirMessages()
    {
        var picture = new AttributeData(AttributeValue.FromSprite("a"));
        var text = new AttributeData("t");
        Assert.Equal("Cannot cast this AttributeValue instance into a string, because it contains a Sprite value.", Assert.Throws<InvalidCastException>(() => (string?)picture).Message);
        Assert.Equal("Cannot cast this AttributeValue instance into a sprite, because it contains a String value.", Assert.Throws<InvalidCastException>(() => text.ToSprite()).Message);
        // The cast picks the sprite overload, since a bare null would not say which one is meant.
        // The kind is checked even when the value is null.
        Assert.Equal("SetValue for Sprite type only", Assert.Throws<ArgumentException>(() => text.SetValue((Picture?)null)).Message);
        // A template is a valid AttributeValue but not a valid starting value for AttributeData.
        Assert.Equal("initValue only Sprite and String type", Assert.Throws<ArgumentException>(() => new AttributeData(AttributeValue.FromTemplate("x"))).Message);
        // The refused calls above have left both values as they were.
        Assert.Equal((AttributeValue.FromSprite("a"), AttributeValue.FromText("t")), ((AttributeValue)picture, (AttributeValue)text));
    }

    /// <summary>
    /// Unlock does not check whether the feature is open already, as far as listeners can tell: a
    /// second call announces again.
    /// </summary>
    [Fact]
    public void AFeatureUnlockIsAnnouncedUnderItsNameEveryTime()
    {
        using var t = At("2026-03-10 09:00");
        Install();
        var profile = UserData.Ins!;
        var screen = new Screen();
        profile.Subscribe(screen, "Arena");
        var arena = profile.FindFeature(ArenaId)!;

        arena.Unlock();
        arena.Unlock();

        Assert.True(arena.Unlocked);
        Assert.Equal("Arena", arena.ToString());
        // Three entries from two unlocks: the first comes from subscribing, the others from the
        // two Unlock calls.
        Assert.Equal(new[] { "Arena", "Arena", "Arena" }, screen.Seen);
        Assert.Null(profile.FindFeature(999));
    }

    /// <summary>
    /// The first run changes each switch, stat and attribute away from its default before saving,
    /// so a field that was not stored would show its default in the second run and fail.
    /// </summary>
    [Fact]
    public async Task ASavedProfileReadsBackWithEveryFieldAndMaskedValues()
    {
        using (var t = At("2026-03-10 09:00", _folder))
        {
            Install();
            var profile = UserData.Ins!;
            UserData.ProfileId = "K2P9QZ";
            (UserData.MusicOn, UserData.SfxOn, UserData.HapticOn, UserData.Linked) = (false, false, false, true);
            UserData.SetStat("Level", 12);
            UserData.SetStat("Speed", 2.25f);
            UserData.SetStat("Vip", 4);
            UserData.UserId = "u-1";
            UserData.SetAttr(AvatarId, new Picture("avatar_9", 1, 1));
            profile.FindFeature(ArenaId)!.Unlock();
            // Called before Save so that the deadline of 11 March is in the file. The second run
            // depends on it to know that the day has been counted.
            Assert.True(await profile.UpdateLogin());
            profile.Save();

            // Looks at the raw text for what a round trip cannot show: masked stats are written as
            // bytes, the deadline as a local time, and the login day count is left out.
            var json = SavedJson<UserData>();
            Assert.Contains("\"safeStats\":[{\"Key\":102,\"Value\":{\"value\":{\"bytes\":[", json);
            Assert.Contains("\"nextDay\":{\"id\":1,\"localTime\":\"2026-03-11T00:00:00.0000000", json);
            Assert.DoesNotContain("loginDay", json);
        }
        using (var t = At("2026-03-10 10:00", _folder))
        {
            Install();
            var profile = UserData.Ins!;
            Assert.Equal(("K2P9QZ", false, false, false, true), (UserData.ProfileId, UserData.MusicOn, UserData.SfxOn, UserData.HapticOn, UserData.Linked));
            Assert.Equal((new StatValue(12), new StatValue(2.25f), new StatValue(4)), (UserData.Stat("Level"), UserData.Stat("Speed"), UserData.Stat("Vip")));
            Assert.Equal(("u-1", "avatar_9"), (UserData.UserId, UserData.Attr("Avatar").ToSprite()));
            Assert.True(profile.FindFeature(ArenaId)!.Unlocked);
            Assert.Equal(Local("2026-03-11 00:00"), UserData.NextDay);
            // The count was not saved, so it starts again at 0, while the saved deadline still
            // lies ahead at 10:00. UpdateLogin therefore returns false.
            Assert.Equal((0, false), (UserData.LoginDay, UserData.FirstLoginDay));
            Assert.False(await profile.UpdateLogin());
        }
    }

    /// <summary>
    /// Saves under one set of definitions and loads under another. New definitions gain entries
    /// with their defaults, while saved entries whose definition is gone stay in the data but can
    /// no longer be found by name.
    /// </summary>
    [Fact]
    public void DefinitionsChangedBetweenRunsAddNewEntriesAndKeepOrphansOutOfTheNameMaps()
    {
        using (var t = At("2026-03-10 09:00", _folder))
        {
            Install();
            UserData.SetStat("Level", 8);
            UserData.SetStat("Speed", 3f);
            UserData.Ins!.Save();
        }
        using (var t = At("2026-03-10 10:00", _folder))
        {
            var schema = Schema();
            schema.stats.RemoveAll(s => s.id == SpeedId);
            schema.stats.Add(Stat("Gems", GemsId, 25));
            // UserId is removed as well as Avatar, to show that the fixed UserData properties also
            // survive a missing definition.
            schema.attributes.RemoveAll(a => a.id is AvatarId or UserIdId);
            var game = Game();
            game.features.RemoveAll(f => f.id == ShopFeatureId);
            game.features.Add(new FeatureConfig("Quests") { id = QuestsId, locked = true });
            Install(schema, game);

            var profile = UserData.Ins!;
            Assert.Equal((new StatValue(8), new StatValue(25)), (UserData.Stat("Level"), UserData.Stat(GemsId)));
            // The orphaned Speed stat still gives its saved 3 by id. By name it reads as 0, and
            // its name is reported as N/A, because the name maps are built from the current
            // definitions.
            Assert.Equal((new StatValue(3f), new StatValue(0), "N/A"), (UserData.Stat(SpeedId), UserData.Stat("Speed"), UserData.GetStatName(SpeedId)));
            Assert.True(profile.attrs.ContainsKey(AvatarId));
            Assert.Equal(AttributeValue.FromText(null), UserData.Attr("Avatar"));
            // UserId has lost its definition too, so the property gives null instead of throwing.
            Assert.Null(UserData.UserId);
            // Features follow the definitions strictly: the shop feature disappears from the list
            // and Quests joins it, locked as configured.
            Assert.Equal(new[] { (ArenaId, true), (QuestsId, true) }, profile.Features.Select(f => (f.Id, f.Locked)));
            // The orphans are gathered into a single warning instead of one line each, and they do
            // not count as errors.
            var warning = Assert.Single(t.Log.Warnings, w => w.StartsWith("UserData:", StringComparison.Ordinal));
            Assert.Contains($"stat {SpeedId}", warning);
            Assert.Contains($"attribute {AvatarId}", warning);
            Assert.Empty(t.Log.Errors);
        }
    }
}
