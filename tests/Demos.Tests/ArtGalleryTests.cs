using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.demos;

/// <summary>The game's art set as shipped: every file reads and draws, and the gallery shows each one by name.</summary>
public class ArtGalleryTests
{
    /// <summary>What the game asks for by name.</summary>
    private static readonly string[] Expected =
    [
        .. new[] { "bottle", "case", "eyeglass", "purse", "wallet", "watch" }.SelectMany(k => new[] { "shapes/" + k, "bosses/" + k }),
        .. Enumerable.Range(1, 8).Select(i => $"cars/car-{i}"),
        .. Enumerable.Range(1, 4).Select(i => $"trucks/truck-{i}"),
        .. new[] { "coin", "cash", "gem", "xp", "lock", "star", "arrow", "close", "settings", "quest", "daily", "check", "dot" }.Select(i => "icons/" + i),
        "boosters/tap", "boosters/attack", "boosters/coin", "boosters/speed",
        "chest/closed", "chest/open", "tutorial/hand",
        "ui/panel", "ui/button", "ui/button-pressed", "ui/button-disabled", "ui/tab", "ui/tab-selected",
        "ui/bar-frame", "ui/bar-fill", "ui/popup-frame", "ui/ribbon",
        .. new[] { "sky", "cherry", "tangerine", "sun", "grape", "cream" }.Select(h => "ui/button-" + h),
        .. new[] { "cherry", "tangerine", "sun", "mint", "grape", "pink", "night", "ocean" }.Select(h => "ui/popup-frame-" + h),
    ];

    [Fact]
    public void EveryArtFileLoadsAndRasterisesAtItsOwnSizeAndAtAnother()
    {
        using var t = TestGame.Create();
        Assert.Empty(Expected.Except(Pictures.ArtNames));

        Pictures.PreloadArt();
        foreach (var name in Pictures.ArtNames)
        {
            var own = Pictures.Get(name);
            Assert.True(own is { IsPlaceholder: false }, $"{name} did not load");
            // Drawn art covers a good part of its box and leaves some of it clear.
            var covered = Coverage(own!);
            Assert.True(covered is > 0.2 and < 0.98, $"{name} covers {covered:P0} of its box");
            var half = Pictures.Load(name, Math.Max(1, own!.Width / 2), Math.Max(1, own.Height / 2));
            Assert.NotSame(own, half);
            Assert.InRange(Coverage(half), covered - 0.1, covered + 0.1);
        }
        Assert.Empty(t.Log.Errors);
    }

    [Fact]
    public void FramesHaveSliceBordersThatKeepTheirCorners()
    {
        using var t = TestGame.Create();
        foreach (var name in Expected.Where(n => n.StartsWith("ui/", StringComparison.Ordinal) && n != "ui/bar-fill"))
        {
            var p = Pictures.Load(name);
            Assert.True(p.Border.X > 0 && p.Border.Z > 0, $"{name} has no side borders");
            Assert.True(p.Border.X + p.Border.Z < p.Width && p.Border.Y + p.Border.W <= p.Height, $"{name} borders {p.Border} leave no middle");
        }
        Assert.Equal(new Vector4(60, 0, 60, 0), Pictures.Load("ui/ribbon").Border);
        Assert.Empty(t.Log.Errors);
    }

    [Fact]
    public void TheGalleryShowsEveryPictureWithItsName()
    {
        using var t = TestGame.Create();
        ArtGalleryScene.Register();
        t.Game.Scenes.Load(ArtGalleryScene.Name);
        t.Step(2);

        var images = t.Game.FindAll<Image>().Where(i => i.Picture is not null).ToList();
        var labels = string.Join("\n", t.Game.FindAll<Label>().Select(l => l.Text));
        foreach (var name in Pictures.ArtNames)
        {
            Assert.Contains(images, i => i.Picture!.Name == name && !i.Picture.IsPlaceholder);
            var leaf = name[(name.LastIndexOf('/') + 1)..];
            Assert.Contains(leaf, labels);
        }
        // Every picture shown sits inside the screen.
        var screen = new Rect(0, 0, t.Game.Screen.Width, t.Game.Screen.Height);
        foreach (var image in images)
        {
            var r = image.Rect.WorldRect;
            Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= screen.xMax + 0.5f && r.yMax <= screen.yMax + 0.5f, $"{image.SceneObject.Name} at {r}");
        }
        Assert.Empty(t.Log.Errors);
    }

    private static double Coverage(Picture p)
    {
        var seen = 0;
        for (var i = 3; i < p.Pixels.Length; i += 4) if (p.Pixels[i] > 127) seen++;
        return seen / (double)(p.Width * p.Height);
    }
}
