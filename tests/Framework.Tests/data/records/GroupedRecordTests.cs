using tevro.engine;
using tevro.testkit;

namespace tevro.tests.data.records;

public sealed class TeamDetail : BaseData
{
    public TeamDetail() { }
    public TeamDetail(string name, int id) : base(name) => this.id = id;
}

public sealed class TaskDetail : BaseData
{
    public int teamId;
    public TaskDetail() { }
    public TaskDetail(string name, int id, int teamId) : base(name)
    {
        this.id = id;
        this.teamId = teamId;
    }
}

public sealed class TaskEntry : DataObject<TaskDetail>
{
    public int progress;
    public TaskEntry() { }
    public TaskEntry(TaskDetail detail) : base(detail) { }
    public override TaskDetail? GetDetail() => Board.Tasks.Find(t => t.id == detailId);
}

public sealed class TeamEntry : GroupObject<TeamDetail>
{
    public int points;
    public TeamEntry() { }
    public TeamEntry(TeamDetail detail) : base(detail) { }
    public override TeamDetail? GetDetail() => Board.Teams.Find(t => t.id == Id);
}

/// <summary>A grouped record over definitions the test sets; teams named "manual" are neither made nor filled at load.</summary>
public sealed class Board : BaseUserDataGroup<TaskEntry, TaskDetail, TeamEntry, TeamDetail>
{
    public static List<TeamDetail> Teams = new();
    public static List<TaskDetail> Tasks = new();

    public static Board Ins => LocalData.Get<Board>()!;

    public IReadOnlyDictionary<int, TaskEntry> Entries => datas;

    protected override bool AutoCreateNewGroup(TeamDetail group) => group.name != "manual";
    protected override TaskEntry CreateNew(TaskDetail detail) => new(detail);
    protected override TaskDetail? FindDetail(int detailId) => Tasks.Find(t => t.id == detailId);
    protected override List<TaskDetail> FindDetailsByGroup(int groupId) => Tasks.FindAll(t => t.teamId == groupId);
    protected override TeamEntry CreateNewGroup(TeamDetail groupDetail) => new(groupDetail);
    protected override TeamDetail? FindGroupDetail(int groupId) => Teams.Find(t => t.id == groupId);
    protected override TeamDetail? FindGroupDetail(TaskDetail detail) => FindGroupDetail(detail.teamId);
    protected override List<TeamDetail> GroupDetails() => Teams;

    public void Put(TaskEntry entry) => Add(entry);
    public void Take(TaskEntry entry) => Remove(entry);
}

public sealed class GroupedRecordTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public GroupedRecordTests()
    {
        Board.Teams = new() { new("Daily", 1), new("Weekly", 2), new("manual", 3) };
        Board.Tasks = new() { new("Login", 10, 1), new("Win", 11, 1), new("Spend", 20, 2), new("Hidden", 30, 3) };
    }

    public void Dispose() => _folder.Dispose();

    private static int[] Ids(IEnumerable<TaskEntry> entries) => entries.Select(e => e.DetailId).ToArray();

    [Fact]
    public void ANewRecordHasOneGroupPerGroupDefinitionAndOneEntryPerDefinitionInItsGroup()
    {
        using var t = TestGame.Create(dataFolder: _folder);
        var board = Board.Ins;

        Assert.Equal(new[] { 1, 2 }, board.FindAllGroups().Select(g => g.Id));
        Assert.Equal(new[] { 10, 11 }, Ids(board.FindByGroup(1)));
        Assert.Equal(new[] { 20 }, Ids(board.FindByGroup(2)));
        Assert.False(board.Contains(30)); // its group is not made by itself
        Assert.Equal(11, board.Find(11)!.DetailId);
        Assert.Null(board.FindGroup(3));
    }

    [Fact]
    public void ALoadDropsWhatLostItsDefinitionsAndAddsWhatIsNew()
    {
        using (var t = TestGame.Create(dataFolder: _folder))
        {
            Board.Ins.Find(10)!.progress = 4;
            Board.Ins.FindGroup(2)!.points = 7;
            Board.Ins.Save();
            var json = RecordFixtures.SavedJson<Board>();
            Assert.Contains("\"datas\":[{\"Key\":10,\"Value\":{\"progress\":4,\"id\":", json);
            Assert.Contains("\"groups\":[{\"Key\":1,\"Value\":{\"points\":0,\"id\":1}},{\"Key\":2,\"Value\":{\"points\":7,\"id\":2}}]", json);
        }

        // Weekly is gone with its task; Win moves to a team that does not exist; Quest is new.
        Board.Teams.RemoveAt(1);
        Board.Tasks = new() { new("Login", 10, 1), new("Win", 11, 9), new("Spend", 20, 2), new("Quest", 12, 1) };
        using (var t = TestGame.Create(dataFolder: _folder))
        {
            var board = Board.Ins;
            Assert.Equal(new[] { 1 }, board.FindAllGroups().Select(g => g.Id));
            Assert.Equal(new[] { 10, 12 }, Ids(board.FindByGroup(1)));
            Assert.Equal(new[] { 10, 12 }, board.Entries.Keys.Order());
            Assert.Equal(4, board.Find(10)!.progress);
        }
    }

    [Fact]
    public void GroupListsAreLiveAndMisuseFailsWithoutChangingTheRecord()
    {
        using var t = TestGame.Create(dataFolder: _folder);
        var board = Board.Ins;
        var daily = board.FindByGroup(1);
        var filtered = board.FindByGroup(1, e => e.DetailId == 11);

        Board.Tasks.Add(new TaskDetail("Extra", 13, 1));
        board.Put(new TaskEntry(Board.Tasks[^1]));
        Assert.Equal(new[] { 10, 11, 13 }, Ids(daily));
        Assert.Equal(new[] { 11 }, Ids(filtered));

        Assert.Equal("Group id does not exists", Assert.Throws<NullReferenceException>(() => board.FindByGroup(3)).Message);
        Assert.Equal("GroupDetail is null", Assert.Throws<NullReferenceException>(() => board.Put(new TaskEntry(Board.Tasks[3]))).Message);
        Assert.False(board.Contains(30));

        board.Take(board.Find(10)!);
        Assert.Equal(new[] { 11, 13 }, Ids(daily));
        board.RemoveByGroup(1);
        Assert.Empty(daily);
        Assert.NotNull(board.FindGroup(1));
        board.RemoveGroup(2);
        Assert.Null(board.FindGroup(2));
        Assert.Empty(board.Entries);
    }
}

public sealed class Shelf : BaseGroupData<TaskDetail, TeamDetail>
{
    public override int GetGroupId(TaskDetail data) => data.teamId;
}

public class BaseGroupDataTests
{
    private static Shelf Filled()
    {
        var shelf = new Shelf
        {
            datas = { new("a", 1, 1), new("b", 2, 2), new("c", 3, 1), new("d", 4, 5) },
            groups = { new("one", 1), new("two", 2), new("again", 1) },
        };
        shelf.Init();
        return shelf;
    }

    private static int[] Ids(IEnumerable<TaskDetail> list) => list.Select(d => d.id).ToArray();

    [Fact]
    public void EntriesJoinTheFirstGroupOfTheirIdAndUngroupedOnesAreInNoList()
    {
        var shelf = Filled();
        Assert.Equal(new[] { 1, 3 }, Ids(shelf.FindByGroup(1)));
        Assert.Empty(shelf.FindByGroup(5));
        Assert.Equal(4, shelf.Find(4)!.id);
        Assert.Equal("one", shelf.FindGroup(1)!.name);

        shelf.Add(new TaskDetail("e", 5, 2));
        Assert.Equal(new[] { 2, 5 }, Ids(shelf.FindByGroup(2)));
        shelf.RemoveGroup(1);
        Assert.Equal(new[] { 2, 4, 5 }, Ids(shelf.Datas));
        Assert.Equal(new[] { "two", "again" }, shelf.Groups.Select(g => g.name));
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(3, 1)]
    public void SwappingExchangesTwoEntriesWhereverTheyStand(int first, int second)
    {
        var shelf = Filled();
        shelf.DoSwap(shelf.Find(first)!, shelf.Find(second)!);
        Assert.Equal(new[] { 3, 2, 1, 4 }, Ids(shelf.Datas));
        Assert.Equal(new[] { 3, 1 }, Ids(shelf.FindByGroup(1)));
    }
}
