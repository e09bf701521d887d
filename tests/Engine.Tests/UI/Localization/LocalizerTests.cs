using tevro.engine;
using tevro.testkit;

namespace tevro.tests.UI.Localization;

public sealed class LocalizerTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();
    private readonly Localizer _localizer = new(new LocalizationTable
    {
        languages = { "English", "French" },
        terms =
        {
            new LocalizedTerm { key = "TXT_PLAY", texts = { "Play", "Jouer" } },
            new LocalizedTerm { key = "TXT_LEVEL", texts = { "Level {0}", "Niveau {0}" } },
            new LocalizedTerm { key = "TXT_NEW", texts = { "New" } },
            new LocalizedTerm { key = "TXT_PLAY", texts = { "Twice", "Deux fois" } },
        },
    });

    private Label MakeLabel(string term, params object?[] args)
    {
        var o = new SceneObject(term, RectLayout.Create("Canvas").SceneObject);
        var label = o.AddComponent<Label>();
        o.AddComponent<LocalizedLabel>().Set(term, args);
        return label;
    }

    [Fact]
    public void ALanguageSwitchRelabelsLiveLabelsAndAnEnabledLabelCatchesUp()
    {
        UIKit.For(_t.Game).Localizer = _localizer;
        var play = MakeLabel("TXT_PLAY");
        var level = MakeLabel("TXT_LEVEL", 12);
        var away = MakeLabel("TXT_PLAY");
        away.SceneObject.SetActive(false);
        Assert.Equal(("Play", "Level 12"), (play.Text, level.Text));

        Assert.True(_localizer.SetLanguage("French"));

        Assert.Equal(("Jouer", "Niveau 12"), (play.Text, level.Text));
        Assert.Equal("Play", away.Text);
        away.SceneObject.SetActive(true);
        Assert.Equal("Jouer", away.Text);
    }

    [Theory]
    [InlineData("TXT_PLAY", "English", "Play")]
    [InlineData("TXT_PLAY", "French", "Jouer")]
    [InlineData("TXT_NEW", "French", null)]
    [InlineData("TXT_MISSING", "English", null)]
    [InlineData("TXT_PLAY", "German", null)]
    public void TranslationsComeByTermAndLanguageAndTheFirstOfTwinTermsWins(string term, string language, string? expected) =>
        Assert.Equal(expected, _localizer.Translate(term, language));

    [Fact]
    public void BadRequestsChangeNothingAndSayWhy()
    {
        Assert.False(_localizer.SetLanguage("German"));
        Assert.Equal("English", _localizer.Language);
        Assert.Equal("TXT_MISSING", _localizer.Get("TXT_MISSING"));
        Assert.Equal("Play", _localizer.Get("TXT_PLAY", 1, 2));
        Assert.Equal("Level {0}", _localizer.Get("TXT_LEVEL", Array.Empty<object>()));

        var broken = new Localizer(new LocalizationTable { terms = { new LocalizedTerm { key = "TXT_X", texts = { "{0} of {1}" } } } });
        Assert.Equal("{0} of {1}", broken.Get("TXT_X", 1));
        Assert.Contains(_t.Log.Errors, e => e.Contains("TXT_X", StringComparison.Ordinal));
        Assert.Contains(_t.Log.Warnings, w => w.Contains("German", StringComparison.Ordinal));
        Assert.Contains(_t.Log.Warnings, w => w.Contains("TXT_PLAY", StringComparison.Ordinal));
    }

    [Fact]
    public void TheShippedTableIsEnglishFirstAndHoldsEveryKeyTheScreensUse()
    {
        var shipped = Localizer.Load();
        Assert.Equal("English", shipped.Languages[0]);
        foreach (var key in new[] { "TXT_PLAY", "TXT_FREE", "TXT_EMAIL_INVALID", "TXT_PASSWORD_EMPTY" })
            foreach (var language in shipped.Languages)
                Assert.False(string.IsNullOrEmpty(shipped.Translate(key, language)), $"{key} in {language}");
    }

    public void Dispose() => _t.Dispose();
}
