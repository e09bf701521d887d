using tevro.app;

namespace tevro.tests;

public class AppOptionsTests
{
    public static TheoryData<string, string?> Refused => new()
    {
        { "--bogus", "unknown option '--bogus'" },
        { "--frames", "--frames needs a whole number from 0 to 2147483647" },
        { "--frames -1", "--frames needs a whole number from 0 to 2147483647" },
        { "--frames 2147483648", "--frames needs a whole number from 0 to 2147483647" },
        { "--seed 2147483648", "--seed needs a whole number from -2147483648 to 2147483647" },
        { "--seed x", "--seed needs a whole number from -2147483648 to 2147483647" },
        { "--data-dir", "--data-dir needs a folder" },
        { "--screenshot", "--screenshot needs a file path" },
        { "--scene", "--scene needs a name" },
        { "--profile", "--profile needs a name" },
        { "--headless --screenshot shot.png", "--screenshot needs a window; it cannot be used with --headless" },
        { "--screenshot shot.png --headless", "--screenshot needs a window; it cannot be used with --headless" },
        { "--backend", "--backend needs the backend's base address, http://HOST:PORT/SECRET" },
        { "--backend 127.0.0.1:8080", "--backend needs the backend's base address, http://HOST:PORT/SECRET" },
        { "--backend ftp://127.0.0.1/s", "--backend needs the backend's base address, http://HOST:PORT/SECRET" },
        { "--backend http://127.0.0.1:8080/s?x=1", "--backend needs the backend's base address, http://HOST:PORT/SECRET" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ABadOptionGivesOneClearMessage(string line, string? message)
    {
        Assert.Null(AppOptions.Parse(line.Split(' '), out var error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        var o = AppOptions.Parse("--frames 3 --headless --data-dir d --seed -2147483648 --scene demo --profile Development".Split(' '), out var error);
        Assert.Null(error);
        Assert.Equal((3, true, "d", int.MinValue, "demo", "Development"), (o!.Frames, o.Headless, o.DataDir, o.Seed, o.Scene, o.Profile));
        Assert.Equal("shot.png", AppOptions.Parse(["--screenshot", "shot.png"], out _)!.ScreenshotPath);
        Assert.Equal("http://127.0.0.1:8080/s3cret", AppOptions.Parse(["--backend", "http://127.0.0.1:8080/s3cret/"], out _)!.Backend);
    }
}
