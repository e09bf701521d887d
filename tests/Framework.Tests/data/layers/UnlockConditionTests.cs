/*
 * Checks unlocking: conditions that compare a user stat with a required value, the contents (items
 * or features) that name such a condition, and the progress steps that list those contents.
 * InstallConditions puts the schema, the items and the conditions in place as overridden assets,
 * and the objects under test find each other by id through those static instances. Many of them
 * remember what they looked up, so several tests read a property, change the data and read again.
 * The last test follows UpdateLinkedProgress, which files a content under the step that fits its
 * condition.
 */
using tevro.engine;
using tevro.testkit;
using static tevro.tests.data.records.RecordFixtures;

namespace tevro.tests.data.layers;

public class UnlockConditionTests
{
    private const int Level10 = 510, Level5 = 505, Speed3 = 520;
    private const int CarKind = 1, TruckKind = 2, RedCar = 101, BigTruck = 102;

    /// <summary>The record fixtures' schema and features, two cars and a truck, and conditions on Level and Speed.</summary>
    private static UnlockContentAsset InstallConditions(params UnlockContentDetail[] contents)
    {
        // Comes first because the conditions and features below rely on the schema's stat ids.
        Install();
        // Both items name unlock content 900, but just the car's kind is unlocked by progress.
        // That flag is thus the one thing that separates them in the unlock tests.
        var items = new ItemAsset
        {
            definitions = { new ItemDefinition("Car") { id = CarKind, unlockedByProgress = true, uiTemplate = "CarRow" }, new ItemDefinition("Truck") { id = TruckKind } },
            items =
            {
                new ItemDetail { id = RedCar, name = "Red car", displayName = "Red Car", icon = "car_red", definitionId = CarKind, unlockContentId = 900 },
                new ItemDetail { id = BigTruck, name = "Big truck", definitionId = TruckKind, unlockContentId = 900 },
            },
        };
        Assets.Override("GameAssets/" + nameof(ItemAsset), items);

        var asset = new UnlockContentAsset();
        // Speed is added before Level, and the Level 10 condition before Level 5, so the tests can
        // tell authored order from order by id or by value.
        asset.AddGroup(new UnlockConditionGroup { id = SpeedId, statId = SpeedId });
        asset.AddGroup(new UnlockConditionGroup { id = LevelId, statId = LevelId });
        asset.Add(new UnlockConditionDetail("Level 10") { id = Level10, displayName = "Reach 10", groupId = LevelId, statId = LevelId, requireValue = 10 });
        asset.Add(new UnlockConditionDetail("Speed 3") { id = Speed3, groupId = SpeedId, statId = SpeedId, requireValue = 3 });
        asset.Add(new UnlockConditionDetail("Level 5") { id = Level5, groupId = LevelId, statId = LevelId, requireValue = 5 });
        asset.unlockContents.AddRange(contents);
        Assets.Override("GameAssets/" + nameof(UnlockContentAsset), asset);
        return UnlockContentAsset.Ins!; // loaded, so Init has indexed the contents
    }

    [Theory]
    [InlineData(LevelId, 10, true)]
    [InlineData(LevelId, 11, true)]
    [InlineData(LevelId, 9, false)]
    [InlineData(SpeedId, 9.9f, false)] // a float stat counts by its whole part
    [InlineData(SpeedId, 10f, true)]
    public void AConditionIsMetOnceTheStatReachesItsValue(int statId, object value, bool met)
    {
        using var t = TestGame.Create();
        InstallConditions();
        // The attribute data arrives boxed, as int or float. The type test picks the matching
        // StatValue, since unboxing an int straight to float would throw.
        UserData.SetStat(statId, value is int i ? new StatValue(i) : new StatValue((float)value));
        // This condition is not part of the asset: Satify works from its own statId and
        // requireValue, and reaching the value exactly is enough.
        var condition = new UnlockConditionDetail { statId = statId, requireValue = 10 };
        Assert.Equal(met, condition.Satify());
    }

    [Fact]
    public void ConditionsAndContentsAreFoundByIdAndStat()
    {
        using var t = TestGame.Create();
        var first = new UnlockContentDetail("first") { id = 900 };
        var later = new UnlockContentDetail("later") { id = 900 };
        var asset = InstallConditions(first, later, new UnlockContentDetail("other") { id = 901 });

        Assert.Same(later, asset.FindContent(900)); // a later duplicate replaces an earlier one
        Assert.Null(asset.FindContent(902));
        Assert.Equal("Speed 3", asset.FindCondition(Speed3)!.name);
        Assert.Null(asset.FindCondition(9));
        // 510 comes before 505, the order in which they were added. The list is a fresh one, so
        // clearing it on the next line does not touch the asset.
        Assert.Equal(new[] { Level10, Level5 }, asset.FindConditions(LevelId).Select(c => c.id));
        asset.FindConditions(LevelId).Clear();
        Assert.Equal(2, asset.FindConditions(LevelId).Count);
        // A stat without conditions gives an empty list, not null.
        Assert.Empty(asset.FindConditions(VipId));
        Assert.Equal(new[] { SpeedId, LevelId }, asset.StatIds);
        Assert.Equal("Level", asset.FindGroup(LevelId)!.StatDefinition!.name);

        // After the removal the earlier duplicate does not resurface under id 900. AddContent then
        // makes a content findable at once, with no reload.
        asset.RemoveContent(900);
        Assert.Null(asset.FindContent(900));
        asset.AddContent(first);
        Assert.Same(first, asset.FindContent(900));
    }

    [Fact]
    public void AContentShowsItsItemOrFeatureAndItsCondition()
    {
        using var t = TestGame.Create();
        Templates.Register("CarRow", () => SceneObject.CreateTemplate("CarRow"));
        Templates.Register("ArenaView", () => SceneObject.CreateTemplate("ArenaView"));
        InstallConditions();
        // Fills in the feature's own look, which the arena content below falls back on where it
        // sets nothing itself.
        GameDefinitionAsset.Ins!.FindFeature(ArenaId)!.icon = "arena";
        GameDefinitionAsset.Ins!.FindFeature(ArenaId)!.displayName = "The Arena";
        GameDefinitionAsset.Ins!.FindFeature(ArenaId)!.uiTemplate = "ArenaView";

        // Sets no icon or name, so both come from the item: its icon and its displayName, not its
        // name.
        var car = new UnlockContentDetail { type = UnlockContentType.Item, contentId = RedCar, conditionId = Level10 };
        Assert.Equal(("car_red", "Red Car"), (car.Icon, car.DisplayName));
        // For an item the template is a copy named after it, and repeated reads give the same one.
        // A feature, further down, returns the registered template itself.
        Assert.Equal("Red car", car.Template!.Name);
        Assert.Same(car.Template, car.Template);
        Assert.Equal(("Level 10", "Reach 10"), (car.UnlockConditionName, car.UnlockConditionDisplayName));

        // Its own icon wins over the feature's "arena", while the unset name still comes from the
        // feature.
        var arena = new UnlockContentDetail { type = UnlockContentType.Feature, contentId = ArenaId, icon = "own" };
        Assert.Equal(("own", "The Arena"), (arena.Icon, arena.DisplayName));
        Assert.Same(Templates.Get("ArenaView"), arena.Template);
        Assert.Equal(("No Condition", "No Condition"), (arena.UnlockConditionName, arena.UnlockConditionDisplayName));

        // Assigning a condition replaces the "No Condition" that was read just before, so that
        // answer is not held on to.
        arena.UnlockCondition = UnlockContentAsset.Ins!.FindCondition(Level5);
        Assert.Equal("Level 5", arena.UnlockConditionName);
    }

    [Fact]
    public void AMissingFeatureHasNoIconOrTemplateAndKeepsItsEmptyNameForTheRun()
    {
        using var t = TestGame.Create();
        InstallConditions();
        // Neither feature 999 nor condition 77 exists; both must be tolerated without an
        // exception.
        var content = new UnlockContentDetail { type = UnlockContentType.Feature, contentId = 999, conditionId = 77 };
        // This first read matters: it is the one that gets remembered, so the feature added later
        // changes the icon but not the name.
        Assert.Equal("", content.DisplayName);
        Assert.Null(content.Icon);
        Assert.Null(content.Template);
        Assert.Equal("No Condition", content.UnlockConditionName);

        GameDefinitionAsset.Ins!.features.Add(new FeatureConfig("Late") { id = 999, displayName = "Late", icon = "late" });
        Assert.Equal("", content.DisplayName);
        Assert.Equal("late", content.Icon); // lookups that found nothing are tried again
    }

    [Fact]
    public void ItemsOfKindsUnlockedByProgressNameTheirUnlockContent()
    {
        using var t = TestGame.Create();
        var content = new UnlockContentDetail("car") { id = 900, contentId = RedCar };
        InstallConditions(content);
        var car = ItemAsset.Ins!.Find(RedCar)!;
        var truck = ItemAsset.Ins!.Find(BigTruck)!;
        // Resolved through the car's unlockContentId of 900. The truck has the same id and still
        // answers null because of its kind.
        Assert.Same(content, car.UnlockContent);
        Assert.Null(truck.UnlockContent); // trucks are not unlocked by progress

        // A condition unlocks the items whose unlock content names it.
        content.conditionId = Level10;
        // The truck also points at this content but is left out, as its kind is not unlocked by
        // progress.
        Assert.Equal(new[] { car }, ItemAsset.Ins!.FindByUnlockCondition(UnlockContentAsset.Ins!.FindCondition(Level10)!));
        Assert.Empty(ItemAsset.Ins!.FindByUnlockCondition(UnlockContentAsset.Ins!.FindCondition(Level5)!));

        // Clearing the reference also resets the stored id to -1, which stands for no content.
        car.UnlockContent = null;
        Assert.Equal(-1, car.unlockContentId);
        // Content 905 is not in the asset, so reading it back shows that the setter keeps the
        // object itself. It also shows that an assigned content is returned even for a kind not
        // unlocked by progress.
        var other = new UnlockContentDetail("other") { id = 905 };
        truck.UnlockContent = other;
        Assert.Equal((905, other), (truck.unlockContentId, truck.UnlockContent));
    }

    [Fact]
    public void AProgressStepResolvesItsUnlockContentsAndCondition()
    {
        using var t = TestGame.Create();
        var content = new UnlockContentDetail("car") { id = 900 };
        InstallConditions(content);
        var step = new ProgressDetail { unlockContentIds = { 900, 955 } };
        // Id 955 is unknown and leaves a null in its place, so positions still match the id list;
        // users must expect nulls. The resolved list is kept and returned again.
        Assert.Equal(new[] { content, null }, step.UnlockContents);
        Assert.Same(step.UnlockContents, step.UnlockContents);
        Assert.Equal("No Condition", step.UnlockConditionName);

        // The id is changed directly after "No Condition" was read, and the name follows: a failed
        // lookup does not stick.
        step.unlockConditionId = Level5;
        Assert.Equal("Level 5", step.UnlockConditionName);
        step.UnlockCondition = UnlockContentAsset.Ins!.FindCondition(Level10);
        Assert.Equal((Level10, "Level 10"), (step.unlockConditionId, step.UnlockConditionName));
        // As with items, null is stored as -1.
        step.UnlockCondition = null;
        Assert.Equal(-1, step.unlockConditionId);
    }

    [Fact]
    public void LinkingAContentMovesItToTheStepItsConditionStandsFor()
    {
        using var t = TestGame.Create();
        var asset = InstallConditions();
        // Serves as the stat id of the linked track and as its group id; speed names it in
        // progressId.
        var points = 130;
        // Content 900 starts under the step for level 5, although its condition asks for level 10,
        // so the update has to move it.
        var level = new StatProgressGroupDetail { id = LevelId, statId = LevelId, progresses = { new() { id = 1, statValue = 5, requireValue = 5, unlockContentIds = { 900 } }, new() { id = 2, statValue = 10, requireValue = 10 } } };
        var speed = new StatProgressGroupDetail { id = SpeedId, statId = SpeedId, progressId = points, linkedProgress = true, progresses = { new() { id = 3, statValue = 3, requireValue = 40 } } };
        var linked = new StatProgressGroupDetail { id = points, statId = points, progresses = { new() { id = 4, requireValue = 20 }, new() { id = 5, requireValue = 40 } } };
        Assets.Override("GameAssets/" + nameof(StatProgressAsset), new StatProgressAsset { groups = { level, speed, linked } });

        var content = new UnlockContentDetail("car") { id = 900, conditionId = Level10 };
        // Read before the update so that the step has already resolved its list. Afterwards a
        // different list must come back, or the step would go on showing its old contents.
        var cached = level.progresses[1].UnlockContents;
        asset.UpdateLinkedProgress(content);
        Assert.Empty(level.progresses[0].unlockContentIds);
        Assert.Equal(new[] { 900 }, level.progresses[1].unlockContentIds);
        Assert.NotSame(cached, level.progresses[1].UnlockContents);

        // Through a linked track: the own step of level 3 needs 40 points, so the linked step of 40 takes it.
        var gem = new UnlockContentDetail("gem") { id = 901, conditionId = Speed3 };
        asset.UpdateLinkedProgress(gem);
        Assert.Equal(new[] { 901 }, linked.progresses[1].unlockContentIds);
        // With linkedProgress set, the own step just supplies the 40 points to look for and does
        // not list the content itself.
        Assert.Empty(speed.progresses[0].unlockContentIds);

        // Without a condition there is no step to stand for it, so the update takes the content
        // off the track and files it nowhere else there.
        content.conditionId = -1;
        asset.UpdateLinkedProgress(content);
        Assert.All(level.progresses, p => Assert.Empty(p.unlockContentIds));
    }
}
