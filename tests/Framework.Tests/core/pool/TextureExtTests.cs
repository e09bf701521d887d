/*
 * Covers the ways a Picture is stored, fetched and converted: PNG files below the data folder,
 * downloads, render target copies and sprites. The download transport and the size limit are
 * static members of TextureExt, so Download installs a FakeHttpTransport and Dispose, which xUnit
 * calls after each test case, puts both members back. Download also steps the game until the task
 * ends, since a download finishes over frames.
 */
using System.Net;
using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.core.pool;

public class TextureExtTests : IDisposable
{
    /// <summary>
    /// Width and height differ, so swapped dimensions would show. The result depends on x and y
    /// alone, so a second call gives the expected pixels.
    /// </summary>
    private static Picture Checker() => Picture.Generate("checker", 3, 2, (x, y) => (x + y) % 2 == 0 ? Color.Red : Color.Blue);

    public void Dispose()
    {
        TextureExt.DownloadTransport = null;
        // One test lowers the limit to 1024 bytes; left that way, it would also apply to later
        // downloads in the same process.
        TextureExt.MaxDownloadBytes = 8 * 1024 * 1024;
    }

    private static Picture? Download(TestGame t, string url, FakeHttpTransport transport)
    {
        TextureExt.DownloadTransport = transport.Invoker;
        var task = TextureExt.CreateFromURL(url);
        t.StepUntil(() => task.IsCompleted, maxFrames: 10);
        // A download that fails must still end normally with a null picture, so a faulted task
        // fails the test here.
        Assert.True(task.IsCompletedSuccessfully);
        return task.Result;
    }

    /// <summary>
    /// The lambda builds a new response for each request, because a response's content may be used
    /// up or disposed after one.
    /// </summary>
    private static FakeHttpTransport Answer(HttpStatusCode status, byte[] body) =>
        new((_, _) => Task.FromResult(new HttpResponseMessage(status) { Content = new ByteArrayContent(body) }));

    [Fact]
    public void APictureWrittenUnderTheDataFolderReadsBackWithItsPixels()
    {
        using var t = TestGame.Create();
        // The leading slash means the data folder, not the root of the disk, and the two missing
        // folders are created on the way.
        Checker().WriteToFile("/shots/today/a.png");
        Assert.True(File.Exists(Path.Combine(t.DataFolder, "shots", "today", "a.png")));

        var back = TextureExt.CreateFromFile("/shots/today/a.png");
        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(Checker().Pixels, back.Pixels);
        Assert.Throws<FileNotFoundException>(() => TextureExt.CreateFromFile("/shots/none.png"));
    }

    /// <summary>
    /// The first three names climb above the data folder, for instance one folder in and two out;
    /// "/" stays inside but names the folder itself, not a file.
    /// </summary>
    [Theory]
    [InlineData("/../outside.png")]
    [InlineData("/shots/../../outside.png")]
    [InlineData("outside/../../x.png")]
    [InlineData("/")]
    [InlineData("")]
    public void NamesThatLeaveTheDataFolderAreRefused(string name)
    {
        using var t = TestGame.Create();
        Assert.Throws<ArgumentException>(() => Checker().WriteToFile(name));
        Assert.Throws<ArgumentException>(() => TextureExt.CreateFromFile(name));
        // An exception alone could come after the write, so the place next to the data folder is
        // checked as well.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(t.DataFolder)!, "outside.png")));
    }

    [Fact]
    public void ADownloadedPngBecomesAPicture()
    {
        using var t = TestGame.Create();
        var picture = Download(t, "https://cdn.test/icon.png", Answer(HttpStatusCode.OK, PngCodec.Encode(Checker())));
        Assert.Equal(Checker().Pixels, picture!.Pixels);
    }

    /// <summary>
    /// The 404 case carries a valid PNG, so the status alone must reject it; the last three have a
    /// valid body and status 200, so the address must.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.test/missing.png", 404, "png")]
    [InlineData("https://cdn.test/garbage.png", 200, "garbage")]
    [InlineData("https://cdn.test/huge.png", 200, "big png")]
    [InlineData("file:///etc/passwd", 200, "png")]
    [InlineData("ftp://cdn.test/icon.png", 200, "png")]
    [InlineData("not an address", 200, "png")]
    public void AFailedRefusedOrOversizedDownloadGivesNone(string url, int status, string body)
    {
        using var t = TestGame.Create();
        TextureExt.MaxDownloadBytes = 1024;
        // A fixed seed keeps the encoded size the same in each run, and noise is used because it
        // hardly compresses.
        var noise = new Random(1);
        var bytes = body switch
        {
            "garbage" => "not a png"u8.ToArray(),
            "big png" => PngCodec.Encode(Picture.Generate("noise", 32, 32, (_, _) => new Color(noise.NextSingle(), noise.NextSingle(), noise.NextSingle()))),
            _ => PngCodec.Encode(Checker()),
        };
        // Guards the sample: were it within the limit, the case would say nothing about the limit.
        if (body == "big png") Assert.True(bytes.Length > 1024);
        var transport = Answer((HttpStatusCode)status, bytes);
        Assert.Null(Download(t, url, transport));
        // Zero calls show that an address that is not https here is refused before any request is
        // sent.
        if (!url.StartsWith("https:")) Assert.Equal(0, transport.Calls);
    }

    [Fact]
    public void ARenderTargetCopyKeepsTheActiveTargetAndASpriteCoversThePictureAroundItsCentre()
    {
        using var t = TestGame.Create();
        var target = new RenderTarget(3, 2);
        Checker().Pixels.CopyTo(target.Picture.Pixels, 0);
        var screenTarget = new RenderTarget(1, 1);
        // A different target is made active first, so a copy that switched targets without
        // switching back would be noticed.
        RenderTarget.Active = screenTarget;

        var copy = target.ToTexture();
        Assert.Equal(Checker().Pixels, copy.Pixels);
        Assert.Same(screenTarget, RenderTarget.Active);
        RenderTarget.Active = null;

        var sprite = copy.CreateSprite();
        // The pivot is a fraction of the size: 0.5 of 3 by 2 is the point (1.5, 1).
        Assert.Equal((new Rect(0, 0, 3, 2), new Vector2(0.5f, 0.5f)), (sprite.Rect, sprite.Pivot));
    }
}
