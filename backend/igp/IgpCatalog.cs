using System.Reflection;
using System.Text.RegularExpressions;
using tevro.engine;

namespace tevro.backend;

/// <summary>One promoted game as the store keeps it; its pictures are named by file.</summary>
public sealed record IgpGame(string Id, string Name, string Excludes, bool Show, string Identifier, string IosAppId,
    string IconFile, string ImageFile, double IosRankPoint, double AndroidRankPoint, string PolicyLink);

/// <summary>
/// The cross-promotion's games and pictures in the store. An empty store is seeded at start with the studio's three
/// other games, whose art is SVG drawn to PNG here; several backends seeding one database at once keep one copy.
/// </summary>
public sealed partial class IgpCatalog(IStore store)
{
    /// <summary>Picture files are plain names, so an address can never reach past the pictures.</summary>
    [GeneratedRegex("^[a-z0-9][a-z0-9_-]{0,63}\\.png$")]
    public static partial Regex FilePattern();

    public Task<List<IgpGame>> ListAsync(CancellationToken token = default) => store.ReadAsync(s => s.QueryAsync("""
        SELECT id, name, excludes, shown, identifier, ios_app_id, icon_file, image_file, ios_rank, android_rank, policy_link
        FROM igp_games ORDER BY position, id
        """, r => new IgpGame(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3) != 0, r.GetString(4), r.GetString(5),
            r.GetString(6), r.GetString(7), r.GetDouble(8), r.GetDouble(9), r.GetString(10))), token);

    /// <summary>The PNG of a picture file; none for a name that is not one.</summary>
    public async Task<byte[]?> ImageAsync(string file, CancellationToken token = default)
    {
        if (!FilePattern().IsMatch(file)) return null;
        var rows = await store.ReadAsync(s => s.QueryAsync("SELECT png FROM igp_images WHERE file = @file", r => (byte[])r.GetValue(0), ("file", file)), token);
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>Puts the seed games and their pictures in a store that has no games yet.</summary>
    public async Task SeedAsync(CancellationToken token = default)
    {
        var count = await store.ReadAsync(s => s.QueryAsync("SELECT COUNT(*) FROM igp_games", r => r.GetInt64(0)), token);
        if (count[0] > 0) return;
        var pictures = SeedPictures.Value;
        await store.WriteAsync(async s =>
        {
            foreach (var (file, png) in pictures)
                await s.ExecuteAsync("INSERT INTO igp_images (file, png) VALUES (@file, @png) ON CONFLICT (file) DO NOTHING", ("file", file), ("png", png));
            for (var i = 0; i < Seed.Length; i++)
            {
                var g = Seed[i];
                await s.ExecuteAsync("""
                    INSERT INTO igp_games (id, position, name, excludes, shown, identifier, ios_app_id, icon_file, image_file, ios_rank, android_rank, policy_link)
                    VALUES (@id, @position, @name, @excludes, @shown, @identifier, @ios, @icon, @image, @iosRank, @androidRank, @policy)
                    ON CONFLICT (id) DO NOTHING
                    """, ("id", g.Id), ("position", (long)i), ("name", g.Name), ("excludes", g.Excludes), ("shown", g.Show ? 1L : 0L),
                    ("identifier", g.Identifier), ("ios", g.IosAppId), ("icon", g.IconFile), ("image", g.ImageFile),
                    ("iosRank", g.IosRankPoint), ("androidRank", g.AndroidRankPoint), ("policy", g.PolicyLink));
            }
            return 0;
        }, token);
    }

    /// <summary>The studio's other games (made up for this one's promotion).</summary>
    public static readonly IgpGame[] Seed =
    [
        new("harbor_tugs", "Harbor Tugs", "", true, "com.tevro.harbortugs", "6400000001", "harbor_tugs-icon.png", "harbor_tugs-image.png", 4.6, 4.5,
            "https://tevro.example/harbor-tugs/privacy"),
        new("orchard_hop", "Orchard Hop", "", true, "com.tevro.orchardhop", "6400000002", "orchard_hop-icon.png", "orchard_hop-image.png", 4.2, 4.3,
            "https://tevro.example/orchard-hop/privacy"),
        new("comet_couriers", "Comet Couriers", "", true, "com.tevro.cometcouriers", "6400000003", "comet_couriers-icon.png", "comet_couriers-image.png", 3.9, 3.7,
            "https://tevro.example/comet-couriers/privacy"),
    ];

    public const int ImageWidth = 640, ImageHeight = 360, IconSide = 192;

    // Drawn once a process: every backend a test starts seeds from the same pictures.
    private static readonly Lazy<(string File, byte[] Png)[]> SeedPictures = new(() => Seed.SelectMany(g => new[]
    {
        (g.IconFile, Render(g.IconFile, IconSide, IconSide)),
        (g.ImageFile, Render(g.ImageFile, ImageWidth, ImageHeight)),
    }).ToArray());

    private static byte[] Render(string file, int width, int height)
    {
        var name = Path.ChangeExtension(file, ".svg");
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("tevro.backend.igp." + name)
            ?? throw new InvalidOperationException($"IGP: the seed art {name} is not in the backend");
        using var reader = new StreamReader(stream);
        using var art = SvgArt.Parse(name, reader.ReadToEnd());
        return PngCodec.Encode(art.Rasterize(name, width, height));
    }
}
