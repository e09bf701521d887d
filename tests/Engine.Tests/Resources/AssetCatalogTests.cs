/*
 * Tests loading assets by key through AssetCatalog, which hands back an operation at once and
 * completes it when the next frame is stepped. Keys are found among the catalog's own
 * registrations, templates, pictures and config assets. Each test starts its loads, steps the game
 * and then reads the result or the failure from the operation.
 */
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.Resources;

public class AssetCatalogTests
{
    private sealed class Tuning : ConfigAsset
    {
        public int speed = 1;
    }

    [Fact]
    public void LoadsFinishInTheNextFrameFromRegistrationsTemplatesPicturesAndConfigAssets()
    {
        using var t = TestGame.Create();
        var made = 0;
        // Counts its runs, to show that the factory waits for the frame and then runs once for one
        // load.
        AssetCatalog.Register("catalog/number", () => { made++; return "forty-two"; });
        Templates.Register("catalog/Hero", () => SceneObject.CreateTemplate("Hero"));
        Pictures.Register(new Picture("catalog/dot", 1, 1));
        Assets.Override("catalog/Tuning", new Tuning { speed = 9 });

        var text = AssetCatalog.LoadAsync<string>("catalog/number");
        var template = AssetCatalog.LoadAsync<SceneObject>("catalog/Hero");
        var picture = AssetCatalog.LoadAsync<Picture>("catalog/dot");
        var config = AssetCatalog.LoadAsync<Tuning>("catalog/Tuning");
        // Asking must not finish anything, even for assets already in memory, so callers can rely
        // on the result arriving in a later step.
        Assert.False(text.IsDone || template.IsDone || picture.IsDone || config.IsDone);
        Assert.Equal(0, made);

        t.Step();
        Assert.Equal("forty-two", text.Result);
        Assert.Equal("Hero", template.Result!.Name);
        Assert.Equal("catalog/dot", picture.Result!.Name);
        Assert.Equal(9, config.Result!.speed);
        Assert.Equal(1, made);
        AssetCatalog.Unregister("catalog/number");
    }

    [Fact]
    public void AMissingKeyOrAnAssetOfAnotherKindFails()
    {
        using var t = TestGame.Create();
        AssetCatalog.Register("catalog/word", "text");
        var missing = AssetCatalog.LoadAsync<SceneObject>("catalog/none");
        // The key exists but holds a string, so this fails with a cast error and not as a missing
        // key.
        var wrong = AssetCatalog.LoadAsync<Picture>("catalog/word");
        var escaping = AssetCatalog.LoadAsync<Picture>("../outside");
        t.Step();
        Assert.Equal(AssetLoadStatus.Failed, missing.Status);
        Assert.IsType<KeyNotFoundException>(missing.OperationException);
        Assert.IsType<InvalidCastException>(wrong.OperationException);
        Assert.Equal(AssetLoadStatus.Failed, escaping.Status);
        // Failures are carried by the operation alone; nothing goes to the error log.
        Assert.Empty(t.Log.Errors);

        var reference = new AssetReference("catalog/word");
        Assert.False(reference.IsValid());
        reference.LoadAssetAsync<string>();
        // A reference becomes valid as soon as its load starts, while its asset stays null until
        // the step finishes it.
        Assert.True(reference.IsValid());
        Assert.Null(reference.Asset);
        t.Step();
        Assert.Equal("text", reference.Asset);
        AssetCatalog.Unregister("catalog/word");
    }
}
