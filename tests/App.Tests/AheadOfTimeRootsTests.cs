using System.Reflection;
using System.Text;

namespace tevro.tests;

/// <summary>
/// The natively compiled program has no JIT: a generic type over a value type that JSON reading or object
/// cloning makes by reflection (a <c>List&lt;SomeEnum&gt;</c> field) must be compiled ahead, and so must the classes
/// made from their names (the analytics vendors); <c>app/aot-roots.xml</c> lists them. These tests keep that list equal to what the code declares; after
/// changing a field's type, run them with TEVRO_WRITE_AOT_ROOTS=1 to rewrite it.
/// </summary>
public class AheadOfTimeRootsTests
{
    [Fact]
    public void RootsFileListsEveryValueTypeInstantiationTheFieldsDeclare()
    {
        var path = Path.Combine(RepositoryRoot(), "app", "aot-roots.xml");
        var expected = AheadOfTimeRoots.Directives(AheadOfTimeRoots.GameAssemblies());
        if (Environment.GetEnvironmentVariable("TEVRO_WRITE_AOT_ROOTS") == "1") File.WriteAllText(path, expected);
        Assert.True(File.Exists(path), $"{path} is missing; run this test with TEVRO_WRITE_AOT_ROOTS=1");
        Assert.True(expected == File.ReadAllText(path),
            $"{path} is out of date with the code's field types; run this test with TEVRO_WRITE_AOT_ROOTS=1");
    }

    private enum Colour { Red }
    private struct Cell { public int X = 1; public Cell() { } }
    private sealed class Holder
    {
        public List<Colour> Colours = new();
        public Cell[] Cells = [];
        public Dictionary<string, List<int>> Nested = new();
        public Dictionary<string, int> Counts = new();
        public List<string> Names = new();
        public int? Maybe = null;
    }

    [Fact]
    public void FindsNestedArrayAndDictionaryInstantiationsButNotReferenceOnlyOnes()
    {
        var found = AheadOfTimeRoots.Instantiations([typeof(Holder)]).Select(t => t.ToString()).ToHashSet();
        // A JSON array of structs is read into a list first.
        Assert.Contains(typeof(List<Colour>).ToString(), found);
        Assert.Contains(typeof(List<Cell>).ToString(), found);
        Assert.Contains(typeof(List<int>).ToString(), found);
        Assert.Contains(typeof(Dictionary<string, int>).ToString(), found);
        // Shared code serves reference types, and nullables need no list of their own.
        Assert.DoesNotContain(typeof(Dictionary<string, List<int>>).ToString(), found);
        Assert.DoesNotContain(typeof(List<string>).ToString(), found);
        Assert.DoesNotContain(typeof(int?).ToString(), found);
    }

    [Fact]
    public void RootsTheConcreteVendorsTheHubMakesByName()
    {
        var made = AheadOfTimeRoots.MadeByName([typeof(tevro.tracking.TrackingVendor), typeof(tevro.tracking.RecordingTrackingVendor), typeof(tevro.tracking.TrackingManager)]);
        Assert.Equal(new[] { typeof(tevro.tracking.RecordingTrackingVendor) }, made);
    }

    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "tevro.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no tevro.slnx above " + AppContext.BaseDirectory);
    }
}

/// <summary>Works out the generic instantiations the native program must have compiled ahead.</summary>
internal static class AheadOfTimeRoots
{
    public static Assembly[] GameAssemblies() =>
    [
        typeof(tevro.engine.Game).Assembly, typeof(tevro.host.RaylibHost).Assembly,
        typeof(tevro.platform.ICloudBackend).Assembly, typeof(tevro.app.AppOptions).Assembly,
        typeof(global::GameScenes).Assembly, typeof(global::DemoScenes).Assembly, FrameworkAssembly(),
    ];

    private static Assembly FrameworkAssembly() =>
        AppDomain.CurrentDomain.GetAssemblies().FirstOrDefault(a => a.GetName().Name == "tevro.framework")
        ?? Assembly.Load("tevro.framework");

    public static string Directives(IEnumerable<Assembly> assemblies)
    {
        var types = assemblies.Distinct().SelectMany(Loadable).ToList();
        var byAssembly = Instantiations(types).Select(t => (assembly: t.GetGenericTypeDefinition().Assembly, type: t))
            .Concat(MadeByName(types).Select(t => (assembly: t.Assembly, type: t)))
            .GroupBy(p => p.assembly.GetName().Name!, p => p.type)
            .OrderBy(g => g.Key, StringComparer.Ordinal);
        var sb = new StringBuilder();
        sb.Append("<!-- Written by AheadOfTimeRootsTests (TEVRO_WRITE_AOT_ROOTS=1): generic types over value types that\n");
        sb.Append("     reflection makes at run time, and the classes made from their names, compiled ahead for the native\n");
        sb.Append("     program. -->\n");
        sb.Append("<Directives xmlns=\"http://schemas.microsoft.com/netfx/2013/01/metadata\">\n  <Application>\n");
        foreach (var group in byAssembly)
        {
            sb.Append($"    <Assembly Name=\"{group.Key}\">\n");
            foreach (var name in group.Select(Name).Distinct().OrderBy(n => n, StringComparer.Ordinal))
                sb.Append($"      <Type Name=\"{System.Security.SecurityElement.Escape(name)}\" Dynamic=\"Required All\" />\n");
            sb.Append("    </Assembly>\n");
        }
        sb.Append("  </Application>\n</Directives>\n");
        return sb.ToString();
    }

    /// <summary>The analytics vendors, which the hub makes from the class names in its configuration.</summary>
    public static IEnumerable<Type> MadeByName(IEnumerable<Type> types) =>
        types.Where(t => typeof(tevro.tracking.TrackingVendor).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters);

    // The collections JSON reading and cloning make by reflection.
    private static readonly HashSet<Type> Made = [typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>)];

    /// <summary>Closed collection types over at least one value type, reachable from the types' fields and properties.</summary>
    public static IReadOnlyCollection<Type> Instantiations(IEnumerable<Type> types)
    {
        var found = new HashSet<Type>();
        var seen = new HashSet<Type>();
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var f in type.GetFields(all)) Visit(f.FieldType, found, seen);
            foreach (var p in type.GetProperties(all)) Visit(p.PropertyType, found, seen);
        }
        return found;
    }

    private static void Visit(Type type, HashSet<Type> found, HashSet<Type> seen)
    {
        if (type.IsByRef || type.IsPointer || type.ContainsGenericParameters || !seen.Add(type)) return;
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            if (element.IsValueType && Nullable.GetUnderlyingType(element) is null) found.Add(typeof(List<>).MakeGenericType(element));
            Visit(element, found, seen);
            return;
        }
        if (!type.IsGenericType) return;
        var args = type.GetGenericArguments();
        foreach (var a in args) Visit(a, found, seen);
        if (Made.Contains(type.GetGenericTypeDefinition()) && args.Any(a => a.IsValueType)) found.Add(type);
    }

    private static string Name(Type t)
    {
        if (!t.IsGenericType) return t.FullName!;
        var def = t.GetGenericTypeDefinition().FullName!;
        return def + "[" + string.Join(",", t.GetGenericArguments().Select(a => $"[{Name(a)}, {a.Assembly.GetName().Name}]")) + "]";
    }

    private static IEnumerable<Type> Loadable(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }
}
