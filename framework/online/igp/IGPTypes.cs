using tevro.engine;

namespace tevro;

/// <summary>The game service's reply to "/igp/game-selections".</summary>
public sealed class IGPGameInfos
{
    /// <summary>The service's result code; not interpreted.</summary>
    public int result;
    public List<IGPGameInfo>? data;
}

/// <summary>One promoted game as the game service lists it.</summary>
public sealed class IGPGameInfo
{
    public string Id = "";
    public string Name = "";
    public string Excludes = "";
    public bool Show;
    /// <summary>The Android package name: the store page's id.</summary>
    public string Identifier = "";
    public string IosAppId = "";
    public string IconUrl = "";
    public string ImageUrl = "";
    public float IosRankPoint;
    public float AndroidRankPoint;
    public string PolicyLink = "";

    public override string ToString() => $"{Id} ({Name})";
}

/// <summary>A pair of promoted games.</summary>
public sealed record IGPGameSelection(IGPGameInfo Game1, IGPGameInfo Game2);

/// <summary>One picture in the file cache: its raw pixels and when the entry stops being valid.</summary>
public sealed class TextureData
{
    public string base64 = "";
    public DateTime expiredTime;
    public int width;
    public int height;
    public TextureFormat format = TextureFormat.RGBA32;
}
