using tevro.engine;
using tevro.testkit;

namespace tevro.tests.kit;

public sealed class KitArtTests
{
    [Theory]
    // A fill with art of its hue gets that picture; one without (mint buttons are the plain art) or an unknown colour keeps the plain one.
    [InlineData("ui/button", "sky", "ui/button-sky")]
    [InlineData("ui/button", "paper", "ui/button-cream")]
    [InlineData("ui/button", "grass", "ui/button")]
    [InlineData("ui/button", "red", "ui/button")]
    [InlineData("ui/popup-frame", "coral", "ui/popup-frame-cherry")]
    [InlineData("ui/popup-frame", "sky", "ui/popup-frame")]
    public void AFillPicksTheArtOfItsHue(string picture, string fill, string expected)
    {
        using var t = TestGame.Create();
        var colour = fill switch
        {
            "sky" => KitStyle.Sky,
            "paper" => KitStyle.Paper,
            "grass" => KitStyle.Grass,
            "coral" => KitStyle.Coral,
            _ => Color.Red,
        };
        Assert.Equal(expected, KitStyle.InHue(picture, colour));
    }

    [Fact]
    public void APopupFrameAndItsButtonsKeepTheColoursAskedFor()
    {
        using var t = TestGame.Create();
        var popup = new SceneObject("Popup").AddComponent<Popup>();
        var (frame, title, _, _) = KitArt.PopupFrame(popup, KitStyle.Sun, KitStyle.PopupSize, "");
        Assert.Equal("ui/popup-frame-sun", frame.SceneObject.GetComponent<Image>()!.Picture!.Name);
        // White on the sun band would not read.
        Assert.Equal(KitStyle.Ink, title.GetComponent<Label>()!.Color);

        var secondary = KitArt.Button(frame.SceneObject, "Give up", "", KitStyle.Paper, KitStyle.SmallButtonSize);
        Assert.Equal("ui/button-cream", ((Image)secondary.TargetGraphic!).Picture!.Name);
        Assert.Equal(KitStyle.Ink, secondary.Label!.Color);

        KitArt.Repaint(secondary.TargetGraphic!, KitStyle.DisabledButtonPicture);
        var repainted = ((Image)secondary.TargetGraphic!).Picture!;
        Assert.Equal(KitStyle.DisabledButtonPicture, repainted.Name);
        Assert.Empty(t.Log.Errors);
    }
}
