using System.Numerics;
using tevro.host;

namespace tevro.tests;

public class ScreenFitTests
{
    [Theory]
    [InlineData(540, 960, 1, 0, 0)]          // the window the game asks for
    [InlineData(270, 480, 0.5, 0, 0)]        // same shape, smaller
    [InlineData(1080, 960, 1, 270, 0)]       // wider: bars left and right
    [InlineData(540, 1160, 1, 0, 100)]       // taller: bars above and below
    public void TheScreenFillsTheWindowOnOneAxisAndIsCentredOnTheOther(int w, int h, float scale, float offsetX, float offsetY)
    {
        var fit = ScreenFit.Of(w, h, 540, 960);
        Assert.Equal((scale, offsetX, offsetY), (fit.Scale, fit.OffsetX, fit.OffsetY));
    }

    [Fact]
    public void WindowPointsMapToTheGameWithYUp()
    {
        var fit = ScreenFit.Of(1080, 960, 540, 960);
        Assert.Equal(new Vector2(0, 960), fit.WindowToGame(new Vector2(270, 0)));      // top-left of the picture
        Assert.Equal(new Vector2(540, 0), fit.WindowToGame(new Vector2(810, 960)));    // bottom-right
        Assert.Equal(new Vector2(-10, 480), fit.WindowToGame(new Vector2(260, 480)));  // on the bar, just outside
        var half = ScreenFit.Of(270, 480, 540, 960);
        Assert.Equal(new Vector2(100, 760), half.WindowToGame(new Vector2(50, 100)));
    }
}
