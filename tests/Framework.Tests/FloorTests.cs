using tevro.testkit;

namespace tevro.tests;

/// <summary>
/// The framework's folders are floors: core uses nothing else of the framework, data uses core, the
/// subsystems above use those below, and the boot composition sits on top. The framework is one
/// assembly in one namespace, so the floors are checked on the sources: a file may name only types
/// declared on its own floor or below.
/// </summary>
public class FloorTests
{
    private static readonly SourceFloors Floors = new(new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["core"] = 0,
        ["data"] = 1,
        ["ui"] = 2, ["features"] = 2, ["online"] = 2, ["ads"] = 2, ["tracking"] = 2,
        ["boot"] = 3,
    });

    [Fact]
    public void NoFolderOfTheFrameworkUsesATypeOfAHigherFloor()
    {
        var root = Path.Combine(SourceFloors.RepositoryRoot(), "framework");
        var files = SourceFloors.ReadTree(root);
        Assert.True(files.Count > 100, $"only {files.Count} framework sources found under {root}");

        var uses = Floors.UpwardUses(files);
        Assert.True(uses.Count == 0, "Uses of a higher floor:\n" + string.Join("\n", uses));
    }

    // The checker on small trees: what counts as a use and what does not.
    [Theory]
    [InlineData("core/a/A.cs", "class A { void F() => TrackingManager.Send(); }", "core/a/A.cs uses TrackingManager (tracking)")]
    [InlineData("data/a/A.cs", "class A { string F() => $\"sent {TrackingManager.Count} events\"; }", "data/a/A.cs uses TrackingManager (tracking)")]
    [InlineData("data/a/A.cs", "class A : SingletonComponent<Quest> { }", "data/a/A.cs uses Quest (features)")]
    [InlineData("core/a/A.cs", "class A { Quest? q; }", "core/a/A.cs uses Quest (features)")]
    [InlineData("data/a/A.cs", "enum Kind { None = 0, Quest = 4 }", null)]
    [InlineData("data/a/A.cs", "class A { static readonly A Quest = new(); static A[] All() => new[] { Quest }; }", null)]
    [InlineData("core/a/A.cs", "// TrackingManager\nclass A { string s = \"TrackingManager\"; /* Quest */ }", null)]
    [InlineData("core/a/A.cs", "class A { bool TrackingManager => true; int F(Exception ex) => ex.Quest; }", null)]
    [InlineData("core/a/A.cs", "class A { private sealed class Quest { } Quest q = new(); }", null)]
    [InlineData("features/a/A.cs", "class A { void F() { TrackingManager.Send(); Currency.Add(); } }", null)]
    [InlineData("boot/A.cs", "class A { Quest q = new(); }", null)]
    public void TheCheckerFindsTypeUsesOnlyInCode(string path, string source, string? expected)
    {
        var tree = new List<(string, string)>
        {
            ("core/Currency.cs", "namespace tevro; public class Currency { }"),
            ("core/SingletonComponent.cs", "namespace tevro; public class SingletonComponent<T> { }"),
            ("tracking/TrackingManager.cs", "namespace tevro.tracking { public sealed class TrackingManager { } }"),
            ("features/Quest.cs", "namespace tevro; public record Quest(int Id);"),
            (path, "namespace tevro;\n" + source),
        };
        var uses = Floors.UpwardUses(tree);
        if (expected is null) Assert.Empty(uses);
        else Assert.Equal(expected, Assert.Single(uses));
    }
}
