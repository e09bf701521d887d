using tevro.testkit;

namespace tevro.tests;

/// <summary>
/// The game's folders are floors: its data and its interface kit at the bottom, the board over them (it owns its
/// rules seam), the core (session, level flow, economy) over the board, the feature folders over the core, and the
/// game's own scenes, which put it all together, on top. A file names only types of its own floor or below, so the
/// core and the feature folders never import each other: the core reaches a feature through an interface it owns.
/// </summary>
public class FloorTests
{
    private static readonly SourceFloors Floors = new(new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["data"] = 0, ["kit"] = 0,
        ["board"] = 1,
        ["core"] = 2,
        ["boot"] = 3, ["effects"] = 3, ["garage"] = 3, ["hud"] = 3, ["main"] = 3, ["popups"] = 3,
        ["scenes"] = 4,
    });

    [Fact]
    public void NoFolderOfTheGameUsesATypeOfAHigherFloor()
    {
        var root = Path.Combine(SourceFloors.RepositoryRoot(), "game");
        var files = SourceFloors.ReadTree(root);
        Assert.True(files.Count > 50, $"only {files.Count} game sources found under {root}");

        var uses = Floors.UpwardUses(files);
        Assert.True(uses.Count == 0, "Uses of a higher floor:\n" + string.Join("\n", uses));
    }

    // The game's rules on small trees: the core and its features, the board and the core.
    [Theory]
    [InlineData("core/Flow.cs", "class Flow { void F() => LosePopup.Show(null); }", "core/Flow.cs uses LosePopup (popups)")]
    [InlineData("board/Shape.cs", "class Shape { void F() => GameManager.Ins.EndLevel(); }", "board/Shape.cs uses GameManager (core)")]
    [InlineData("data/Broker.cs", "class Broker { GameManager? core; }", "data/Broker.cs uses GameManager (core)")]
    [InlineData("popups/LosePopup.cs", "class LosePopup { void F() => GameManager.Ins.ReviseLevel(); }", null)]
    [InlineData("core/Flow.cs", "class Flow { IGamePopups? popups; void F() => popups!.ShowLose(null); }", null)]
    [InlineData("popups/LosePopup.cs", "class LosePopup { void F() => MainView.Show(); }", null)]
    [InlineData("main/Scenes.cs", "class Scenes { void F() => MainScene.Build(); }", "main/Scenes.cs uses MainScene (scenes)")]
    [InlineData("shop/Dealer.cs", "class Dealer { }", "shop/Dealer.cs lies in no floor")]
    public void TheCoreAndItsFeaturesDoNotImportEachOther(string path, string source, string? expected)
    {
        var tree = new List<(string path, string source)>
        {
            ("core/GameManager.cs", "class GameManager { }"),
            ("core/CoreSeams.cs", "interface IGamePopups { }"),
            ("popups/LosePopup.cs", "class LosePopup { }"),
            ("main/MainView.cs", "class MainView { }"),
            ("scenes/MainScene.cs", "class MainScene { }"),
        };
        tree.RemoveAll(f => f.path == path);
        tree.Add((path, source));
        var uses = Floors.UpwardUses(tree);
        if (expected is null) Assert.Empty(uses);
        else Assert.Equal(expected, Assert.Single(uses));
    }
}
