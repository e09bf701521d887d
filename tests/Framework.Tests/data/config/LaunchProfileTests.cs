/*
 * Pins how GlobalConfig turns a selected launch profile into its effective switches, and how it
 * finds the display text of a language. The profile tests set selectedProfileId, call
 * SelectProfile with the shared Set and read the result back from the config's properties. The
 * language test swaps the static StringExt.LocalizationTable for a stub and must put the earlier
 * one back, because that table outlives the test.
 */
using tevro.testkit;

namespace tevro.tests.data.config;

public class LaunchProfileTests
{
    /// <summary>
    /// With these switches on in the profile, one that reads false after selection was turned off
    /// by GlobalConfig's own rules.
    /// </summary>
    private static ProfileConfig AllOn(int id, string name, LaunchEnvironment environment) => new()
    {
        id = id, name = name, environment = environment,
        verboseLog = true, debugLog = true, logRestApi = true, cheatEnabled = true, cheatNewDay = true,
        syncDate = true, syncArena = true, authenticateUser = true, storeRemoteData = true,
        fakeUserId = "dev-user", leaderboardUrl = "http://service.test",
    };

    /// <summary>
    /// Id 1 occurs twice, and the second is a Live profile, so choosing the last match would lose
    /// the developer switches. Profile 4 asks for storeRemoteData while leaving authenticateUser at
    /// its default, and its row expects remote storage off.
    /// </summary>
    private static readonly Profiles Set = new()
    {
        profiles =
        {
            AllOn(1, "Development", LaunchEnvironment.Local),
            AllOn(2, "Live", LaunchEnvironment.Live),
            AllOn(3, "Staging", LaunchEnvironment.Staging),
            new ProfileConfig { id = 4, name = "CloudOff", storeRemoteData = true, environment = LaunchEnvironment.Dev },
            AllOn(1, "Second of id 1", LaunchEnvironment.Live),
        },
    };

    // Columns: verbose, debug, cheat, cheatNewDay, logRest, fakeUser | authenticate, storeRemote, syncDate, syncArena.
    [Theory]
    [InlineData(1, true, true, true, true, true, "dev-user", true, true, true, true)]
    [InlineData(2, false, false, false, false, false, "", true, true, true, true)]
    [InlineData(3, false, false, false, false, false, "", true, true, true, true)]
    [InlineData(4, false, false, false, false, false, "", false, false, false, false)]
    [InlineData(77, false, false, false, false, false, "", false, false, false, false)]
    public void SwitchesFollowTheSelectedProfile(int selected, bool verbose, bool debug, bool cheat, bool cheatNewDay,
        bool logRest, string fakeUser, bool authenticate, bool storeRemote, bool syncDate, bool syncArena)
    {
        using var t = TestGame.Create();
        var config = new GlobalConfig { selectedProfileId = selected };
        config.SelectProfile(Set);
        // Both tuples follow the column order above. Live and Staging drop the developer switches
        // but keep the online ones; id 77 matches no profile and leaves all ten off or empty.
        Assert.Equal(
            (verbose, debug, cheat, cheatNewDay, logRest, fakeUser, authenticate, storeRemote, syncDate, syncArena),
            (config.VerboseLog, config.DebugLog, config.CheatEnabled, config.CheatNewDay, config.LogRestApi, config.FakeUserId,
             config.AuthenticateUser, config.StoreRemoteData, config.SyncDate, config.SyncArena));
    }

    [Fact]
    public void TheFirstProfileOfTheIdIsUsedAndAMissingOneIsReported()
    {
        using var t = TestGame.Create();
        var config = new GlobalConfig { selectedProfileId = 1 };
        Assert.Equal("Development", config.SelectProfile(Set)!.name);
        Assert.Equal("http://service.test", config.GameServiceURL);
        Assert.Equal(config.LeaderboardURL, config.GameServiceURL);

        config.selectedProfileId = 2;
        config.SelectProfile(Set);
        Assert.Contains(t.Log.Warnings, w => w.StartsWith("GlobalConfig: profile 'Live' is not a development profile", StringComparison.Ordinal));

        // Profile 2 left a service address behind; selecting an id with no profile must clear it
        // and return null as well as log the error.
        config.selectedProfileId = 77;
        Assert.Null(config.SelectProfile(Set));
        Assert.Contains(t.Log.Errors, e => e.StartsWith("GlobalConfig: no launch profile has the id 77", StringComparison.Ordinal));
        Assert.Equal("", config.GameServiceURL);
        Assert.Equal(LaunchEnvironment.Live, config.Environment);
    }

    /// <summary>
    /// Knows a single key and answers an empty string for the rest, which the lookup has to treat
    /// as no translation.
    /// </summary>
    private sealed class Table : ILocalizationTable
    {
        public string? Translate(string key, bool fixForRTL, string? language) => key == "TXT_LANG_FR" ? "Français" : "";
    }

    [Fact]
    public void LanguageTextIsLocalisedAndFallsBackToEnglish()
    {
        var previous = StringExt.LocalizationTable;
        StringExt.LocalizationTable = new Table();
        try
        {
            var config = new GlobalConfig
            {
                languages = { new Language("Deutsch", "Deutsch"), new Language("French", "TXT_LANG_FR"), new Language("Thai", "TXT_LANG_TH") },
            };
            Assert.Equal("Deutsch", config.FindLanguageText("Deutsch"));
            Assert.Equal("Français", config.FindLanguageText("French"));
            Assert.Equal("TXT_LANG_TH", config.FindLanguageText("Thai")); // an empty translation shows the key
            // Names are matched with case, so this finds none of the entries and gets the default
            // text.
            Assert.Equal("English", config.FindLanguageText("deutsch"));
        }
        finally
        {
            StringExt.LocalizationTable = previous;
        }
    }
}
