/*
 * Tests config assets read from JSON files and preferences kept in a game's data folder.
 * Assets.Root is static, so the constructor points it at a fresh temporary folder and Dispose puts
 * the old value back; xUnit makes a new instance for each test case. Asset tests write a file
 * under GameAssets and load it by its path without the extension. Preference tests open a game on
 * a data folder, and closing and reopening a game on the same folder stands for a restart.
 */
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.Resources;

public class AssetAndPreferenceTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tevro-assets-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the root from before the
    /// change. Read any later, it would hold the temporary folder.
    /// </summary>
    private readonly string _previousRoot = Assets.Root;

    public AssetAndPreferenceTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "GameAssets"));
        Assets.Root = _root;
    }

    public void Dispose()
    {
        // The root is restored first, so it does not point at a folder that is already gone.
        Assets.Root = _previousRoot;
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// Has one member of each kind the reader must tell apart: public fields and a private field
    /// marked Saved are read, while an unmarked private field and a property keep their defaults.
    /// </summary>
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

    /// <summary>
    /// Replaces the file if it exists, which lets a test change an asset between two loads.
    /// </summary>
    private void Write(string name, string json) => File.WriteAllText(Path.Combine(_root, "GameAssets", name + ".json"), json);

    [Fact]
    public void ReadsFieldsByNameAndKeepsDefaultsForMissingMembers()
    {
        using var t = TestGame.Create();
        // Leaves out count and adds a member the type lacks: neither may fail the load.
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

    /// <summary>
    /// The numbers are written out because a file may hold either the name or the number.
    /// </summary>
    public enum Shade { Light = 0, Dark = 1 }

    public sealed class HookedAsset : ConfigAsset, ISerializationHooks
    {
        public List<Part> parts = new();
        public Shade shade;
        public int afterReads, beforeWrites;
        public void OnBeforeSerialize() => beforeWrites++;
        public void OnAfterDeserialize() => afterReads++;
    }

    /// <summary>
    /// A plain nested class, to show that the hooks run on objects inside an asset too. The read
    /// flag is kept out of the JSON, so only the hook can set it.
    /// </summary>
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
        // The text is thrown away: only the hook's run matters. A count of exactly one also shows
        // that loading did not call it.
        Newtonsoft.Json.JsonConvert.SerializeObject(a, Assets.ConfigSettings);
        Assert.Equal(1, a.beforeWrites);
    }

    /// <summary>
    /// The three ways to be broken are JSON cut short, a value of the wrong type, and an array
    /// where an object belongs.
    /// </summary>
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
    public async Task AnAssetReadAheadIsTakenByItsFirstLoadWhichSaysWhatTheReadFound()
    {
        Write("SampleAsset", """{ "title": "ahead" }""");
        Write("HookedAsset", "{ not json");
        // This one is read ahead as a HookedAsset but loaded as a SampleAsset below.
        Write("Other", """{ "title": "other" }""");
        // Awaited before the game is made: a game's thread resumes awaits only in its frames.
        await Assets.ReadAhead([("GameAssets/SampleAsset", typeof(SampleAsset)), ("GameAssets/HookedAsset", typeof(HookedAsset)),
            ("GameAssets/Other", typeof(HookedAsset))]);
        using var t = TestGame.Create();
        // Read before the files change, and the broken one is not reported until it is asked for.
        Write("SampleAsset", """{ "title": "later" }""");
        Write("Other", """{ "title": "changed" }""");
        Assert.Empty(t.Log.Errors);

        // The first load takes the copy read ahead and uses it up, so the second goes to the disk
        // and finds the newer text.
        Assert.Equal("ahead", Assets.Load<SampleAsset>("GameAssets/SampleAsset")!.title);
        Assert.Equal("later", Assets.Load<SampleAsset>("GameAssets/SampleAsset")!.title);
        Assert.Null(Assets.Load<HookedAsset>("GameAssets/HookedAsset"));
        Assert.Single(t.Log.Errors, e => e.StartsWith("Assets: 'GameAssets/HookedAsset' could not be read"));
        // Asked for as another type than it was read ahead as, it is read as asked.
        Assert.Equal("changed", Assets.Load<SampleAsset>("GameAssets/Other")!.title);
    }

    [Fact]
    public void MissingAssetIsNoneWithoutError()
    {
        using var t = TestGame.Create();
        Assert.Null(Assets.Load<SampleAsset>("GameAssets/Nothing"));
        // A path that climbs out of the root gives null as well, not an exception.
        Assert.Null(Assets.Load<SampleAsset>("../outside"));
        Assert.DoesNotContain(t.Log.Errors, e => e.Contains("Nothing"));
    }

    [Fact]
    public void PreferencesSurviveARestartAndABrokenFileIsKeptAside()
    {
        var folder = Path.Combine(_root, "data");
        // Each block disposes its game before the next one opens the folder. Save is not called,
        // so a frame and the closing of the game must be enough to write the values.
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
            // When the whole file is unreadable the game starts with no preferences, and the old
            // file is kept under a new name instead of being overwritten.
            Assert.False(Preferences.HasKey("runs"));
            Assert.Single(Directory.GetFiles(folder, "preferences.json.unreadable-*"));
            Assert.Contains(t.Log.Errors, e => e.Contains("kept aside"));
        }
    }

    /// <summary>
    /// The bad entries are a number too large for an int, an array and an object where a number
    /// belongs, and a bare value where an entry object belongs.
    /// </summary>
    [Theory]
    [InlineData("\"runs\": { \"i\": 99999999999 }", "runs")]
    [InlineData("\"volume\": { \"f\": [1] }", "volume")]
    [InlineData("\"name\": { \"f\": { \"x\": 1 } }", "name")]
    [InlineData("\"odd\": 5", "odd")]
    public void AnUnreadableEntryIsDroppedAloneWithAWarningNamingIt(string bad, string key)
    {
        var folder = Path.Combine(_root, "odd");
        Directory.CreateDirectory(folder);
        // The bad entry stands between two good ones, so reading has to go on after it. With two
        // dollar signs only double braces insert a value, and single braces stay JSON.
        File.WriteAllText(Path.Combine(folder, "preferences.json"), $$"""{ "keep": { "i": 4 }, {{bad}}, "also": { "s": "x" } }""");
        using var t = TestGame.Create(dataFolder: folder);
        Assert.Equal((4, "x"), (Preferences.GetInt("keep"), Preferences.GetString("also")));
        Assert.False(Preferences.HasKey(key));
        Assert.Equal([$"Preferences: the entry '{key}' in {Path.Combine(folder, "preferences.json")} could not be read and is dropped"], t.Log.Warnings);
        Assert.Empty(t.Log.Errors);
        // One bad entry does not condemn the file, so no copy is set aside.
        Assert.Empty(Directory.GetFiles(folder, "preferences.json.unreadable-*"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "runs": { "i": 3 } }""")]
    [InlineData(null)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AReadOnlyDataFolderStartsTheGameWithOneErrorAndIsNeverWritten(string? contents)
    {
        // Permissions alone: a folder without write bits counts as read-only even for root.
        var folder = Path.Combine(_root, "locked");
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "preferences.json");
        // Has to come before the folder loses its write bits, or the file could not be made. Null
        // stands for a folder with no preferences yet.
        if (contents is not null) File.WriteAllText(file, contents);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        // The finally block gives the write bits back whatever happens, because Dispose could not
        // delete the folder's contents without them.
        try
        {
            using (var t = TestGame.Create(dataFolder: folder))
            {
                Assert.False(t.Game.CanSave);
                // The value changes, frames run and a save is asked for. None of these may write
                // or add another error.
                Preferences.SetInt("runs", 9);
                t.Step(3);
                Preferences.Save();
                Assert.Single(t.Log.Errors, e => e.StartsWith($"Game: the data folder {folder} cannot be written", StringComparison.Ordinal));
                // Broken contents bring a second error of their own; otherwise the folder's error
                // is the only one.
                Assert.Equal(contents is "{ not json" ? 2 : 1, t.Log.Errors.Count());
            }
            // The exact listing also rules out a temporary file or a copy set aside.
            Assert.Equal(contents is null ? [] : [file], Directory.GetFiles(folder));
            if (contents is not null) Assert.Equal(contents, File.ReadAllText(file));
        }
        finally { File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }

    [Fact]
    public void ADataFolderThatCannotBeMadeStartsTheGameWithoutSaving()
    {
        // Folders cannot be created under /proc, so this path fails even for root.
        using var t = TestGame.Create(dataFolder: "/proc/tevro-none/data");
        Assert.False(t.Game.CanSave);
        Preferences.SetInt("runs", 1);
        t.Step();
        Assert.Single(t.Log.Errors);
    }
}
