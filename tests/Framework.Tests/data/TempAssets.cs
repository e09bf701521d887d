using tevro.engine;

namespace tevro.tests.data;

/// <summary>A throw-away assets folder for asset fixtures; the real folder is restored on dispose.</summary>
public sealed class TempAssets : IDisposable
{
    private readonly string _previous = Assets.Root;

    public TempAssets()
    {
        Root = Path.Combine(Path.GetTempPath(), "tevro-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "GameAssets"));
        Assets.Root = Root;
    }

    public string Root { get; }

    /// <summary>Writes GameAssets/<paramref name="typeName"/>.json.</summary>
    public void Write(string typeName, string json) => File.WriteAllText(Path.Combine(Root, "GameAssets", typeName + ".json"), json);

    public void Dispose()
    {
        Assets.Root = _previous;
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
