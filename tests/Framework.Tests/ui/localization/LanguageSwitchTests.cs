/*
 * Checks that switching the language updates live labels and key lookups and stores the player's
 * choice, and that an unknown language changes nothing. The constructor installs the kit's
 * translations both for string lookups and for the game's localizer, because the two are read
 * separately.
 */
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.ui.localization;

public sealed class LanguageSwitchTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();
    /// <summary>
    /// The lookup table is static and outlives a test, so the earlier one is kept here and put back
    /// in Dispose.
    /// </summary>
    private readonly ILocalizationTable _previous = StringExt.LocalizationTable;

    public LanguageSwitchTests()
    {
        StringExt.LocalizationTable = KitTranslations.Instance;
        UIKit.For(_t.Game).Localizer = Localizer.Load();
    }

    [Fact]
    public void TheSwitchRelabelsLiveLabelsTranslatesKeysAndRemembersThePlayersChoice()
    {
        var label = new SceneObject("Play").AddComponent<Label>();
        label.AddComponent<LocalizedLabel>().Term = "TXT_PLAY";
        Assert.Equal(("Play", "Free"), (label.Text, "TXT_FREE".ToLocalized()));

        Assert.True(LanguageSwitch.SetLanguage("French"));

        Assert.Equal(("Jouer", "Gratuit", "French"), (label.Text, "TXT_FREE".ToLocalized(), UserData.Language));
        Assert.Equal("Free", "TXT_FREE".ToLocalized(true, "English"));
        Assert.False(LanguageSwitch.SetLanguage("Klingon"));
        Assert.Equal("French", UserData.Language);
    }

    [Fact]
    public void ThePlayersEarlierChoiceIsAppliedWhenTheTableHasIt()
    {
        UserData.Language = "French";
        LanguageSwitch.ApplyPlayerLanguage();
        Assert.Equal("French", UIKit.For(_t.Game).Localizer!.Language);

        // The stored choice is absent from the table, so the localizer keeps French from the step
        // before.
        UserData.Language = "Klingon";
        LanguageSwitch.ApplyPlayerLanguage();
        Assert.Equal("French", UIKit.For(_t.Game).Localizer!.Language);
    }

    public void Dispose()
    {
        StringExt.LocalizationTable = _previous;
        _t.Dispose();
    }
}
