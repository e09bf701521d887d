using tevro.engine;
using tevro.testkit;

namespace tevro.tests.Resources;

public class AssetAndPreferenceTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tevro-assets-" + Guid.NewGuid().ToString("N"));
    private readonly string _previousRoot = Assets.Root;

    public AssetAndPreferenceTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "GameAssets"));
        Assets.Root = _root;
    }

    public void Dispose()
    {
        Assets.Root = _previousRoot;
        Directory.Delete(_root, true);
    }

    public sealed class SampleAsset : ConfigAsset
    {
        public int count = 3;
        public string title = "default";
        public List<int> values = new() { 1, 2 };
        [Saved] private float hidden = 0.5f;
        private float ignored = 9f;
        public float Hidden => hidden;
        public float Ignored => ignored;
        public int Property { get; set; } = 11;
    }

    private void Write(string name, string json) => File.WriteAllText(Path.Combine(_root, "GameAssets", name + ".json"), json);

    [Fact]
    public void ReadsFieldsByNameAndKeepsDefaultsForMissingMembers()
    {
        using var t = TestGame.Create();
        Write("SampleAsset", """{ "title": "set", "values": [5], "hidden": 2.5, "ignored": 1, "Property": 99, "unknown": true }""");
        var a = Assets.Load<SampleAsset>("GameAssets/SampleAsset")!;
        Assert.Equal(3, a.count);
        Assert.Equal("set", a.title);
        Assert.Equal(new[] { 5 }, a.values); // replaced, not appended to the default
        Assert.Equal(2.5f, a.Hidden);
        Assert.Equal(9f, a.Ignored);
        Assert.Equal(11, a.Property);
        Assert.Equal("SampleAsset", a.name);
    }

    public enum Shade { Light = 0, Dark = 1 }

    public sealed class HookedAsset : ConfigAsset, ISerializationHooks
    {
        public List<Part> parts = new();
        public Shade shade;
        public int afterReads, beforeWrites;
        public void OnBeforeSerialize() => beforeWrites++;
        public void OnAfterDeserialize() => afterReads++;
    }

    public sealed class Part : ISerializationHooks
    {
        public Shade shade;
        [Newtonsoft.Json.JsonIgnore] public bool read;
        public void OnBeforeSerialize() { }
        public void OnAfterDeserialize() => read = true;
    }

    [Fact]
    public void HooksRunAroundReadsAndWritesAndEnumsReadByNameOrNumber()
    {
        using var t = TestGame.Create();
        Write("HookedAsset", """{ "shade": "Dark", "parts": [ { "shade": 1 }, { "shade": "Light" } ] }""");
        var a = Assets.Load<HookedAsset>("GameAssets/HookedAsset")!;
        Assert.Equal(1, a.afterReads);
        Assert.Equal(Shade.Dark, a.shade);
        Assert.Equal(new[] { Shade.Dark, Shade.Light }, a.parts.Select(p => p.shade));
        Assert.All(a.parts, p => Assert.True(p.read));
        Newtonsoft.Json.JsonConvert.SerializeObject(a, Assets.ConfigSettings);
        Assert.Equal(1, a.beforeWrites);
    }

    [Theory]
    [InlineData("{ \"count\": ")]
    [InlineData("{ \"count\": \"many\" }")]
    [InlineData("[1, 2]")]
    public void BrokenFileIsAClearErrorAndNoAsset(string json)
    {
        using var t = TestGame.Create();
        Write("SampleAsset", json);
        Assert.Null(Assets.Load<SampleAsset>("GameAssets/SampleAsset"));
        Assert.Contains(t.Log.Errors, e => e.StartsWith("Assets: 'GameAssets/SampleAsset' could not be read"));
    }

    [Fact]
    public void MissingAssetIsNoneWithoutError()
    {
        using var t = TestGame.Create();
        Assert.Null(Assets.Load<SampleAsset>("GameAssets/Nothing"));
        Assert.Null(Assets.Load<SampleAsset>("../outside"));
        Assert.DoesNotContain(t.Log.Errors, e => e.Contains("Nothing"));
    }

    [Fact]
    public void PreferencesSurviveARestartAndABrokenFileIsKeptAside()
    {
        var folder = Path.Combine(_root, "data");
        using (var t = TestGame.Create(dataFolder: folder))
        {
            Preferences.SetInt("runs", 3);
            Preferences.SetFloat("volume", 0.25f);
            Preferences.SetString("name", "Ada");
            t.Step();
        }
        using (var t = TestGame.Create(dataFolder: folder))
        {
            Assert.Equal(3, Preferences.GetInt("runs"));
            Assert.Equal(0.25f, Preferences.GetFloat("volume"));
            Assert.Equal("Ada", Preferences.GetString("name"));
            Assert.Equal(7, Preferences.GetInt("missing", 7));
            Assert.Equal(0, Preferences.GetInt("name")); // wrong kind reads the fallback
        }
        File.WriteAllText(Path.Combine(folder, "preferences.json"), "{ not json");
        using (var t = TestGame.Create(dataFolder: folder))
        {
            Assert.False(Preferences.HasKey("runs"));
            Assert.Single(Directory.GetFiles(folder, "preferences.json.unreadable-*"));
            Assert.Contains(t.Log.Errors, e => e.Contains("kept aside"));
        }
    }

    [Theory]
    [InlineData("{ \"runs\": { \"i\": 99999999999 } }")]
    [InlineData("{ \"volume\": { \"f\": [1] } }")]
    [InlineData("{ \"name\": { \"f\": { \"x\": 1 } } }")]
    public void APreferenceFileWithAnUnreadableValueIsKeptAsideNotFatal(string contents)
    {
        var folder = Path.Combine(_root, "odd");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "preferences.json"), contents);
        using var t = TestGame.Create(dataFolder: folder);
        Assert.Single(Directory.GetFiles(folder, "preferences.json.unreadable-*"));
        Assert.Contains(t.Log.Errors, e => e.Contains("kept aside"));
    }
}
