using tevro.engine;

namespace tevro;

/// <summary>
/// The framework's application-wide settings: the launch profile in use and the switches derived from
/// it, ads and update switches, screen settings, outside identifiers, languages and mixer names.
/// The boot selects the profile once (<see cref="SelectProfile"/>); everything else reads the switches.
/// </summary>
public class GlobalConfig : SingletonScriptObject<GlobalConfig>
{
    /// <summary>The id of the launch profile to use.</summary>
    public int selectedProfileId;
    /// <summary>Master switch of the ads facade.</summary>
    public bool adsEnabled = true;
    public bool autoUpdate;
    public AppUpdateType updateType = AppUpdateType.Flexible;
    public int stalenessDays = 1;
    public bool simulateAutoUpdate;
    /// <summary>The screen sleep time-out given to the engine at boot; -1 never sleeps.</summary>
    public int screenSleepMode = -1;
    public string gameId = "";
    public string trackingServer = "https://tracking.tevro.invalid";
    public string iosAppId = "";
    public bool useGameCenter;
    public bool useSignInWithApple;
    /// <summary>Lower the resolution at boot so that the density does not exceed <see cref="targetDPI"/>.</summary>
    public bool resolutionScaling;
    public int targetDPI = 360;
    public string googleWebClientId = "WEB_CLIENTID";
    public List<Language> languages = new();
    /// <summary>Name of the audio mixer group whose exposed parameters hold the volumes; none when null.</summary>
    public string? mainMixer;
    public string musicParam = "music";
    public string sfxParam = "sfx";
    public string ingameSfxParam = "ingame-sfx";

    /// <summary>The launch profile in use; none until the boot selects it or when no profile has the id.</summary>
    public ProfileConfig? SelectedProfile { get; set; }

    private bool Dev => SelectedProfile is { IsDevelopment: true };

    // Debug aids are on only in a selected development profile: a build that selected nothing, or a
    // live or staging profile, never shows cheats or logs traces.
    public bool VerboseLog => Dev && SelectedProfile!.verboseLog;
    public bool DebugLog => Dev && SelectedProfile!.debugLog;
    public bool CheatEnabled => Dev && SelectedProfile!.cheatEnabled;
    public bool CheatNewDay => Dev && SelectedProfile!.cheatNewDay;
    public bool LogRestApi => Dev && SelectedProfile!.logRestApi;
    public string FakeUserId => Dev ? SelectedProfile!.fakeUserId ?? "" : "";

    public bool AuthenticateUser => SelectedProfile?.authenticateUser ?? false;
    public bool StoreRemoteData => SelectedProfile is { storeRemoteData: true, authenticateUser: true };
    public bool SyncDate => SelectedProfile?.syncDate ?? false;
    public bool SyncArena => SelectedProfile?.syncArena ?? false;

    /// <summary>The game's own service; empty without a profile (its clients expect one to be selected).</summary>
    public string LeaderboardURL => SelectedProfile?.leaderboardUrl ?? "";
    public string GameServiceURL => SelectedProfile?.leaderboardUrl ?? "";
    public LaunchEnvironment Environment => SelectedProfile?.environment ?? LaunchEnvironment.Live;

    /// <summary>
    /// Selects the first profile of <paramref name="profiles"/> (default: the <see cref="Profiles"/> asset)
    /// whose id is <see cref="selectedProfileId"/>, or none.
    /// </summary>
    public ProfileConfig? SelectProfile(Profiles? profiles = null)
    {
        var list = (profiles ?? Profiles.Ins)?.profiles;
        SelectedProfile = list?.Find(p => p.id == selectedProfileId);
        if (SelectedProfile is null)
            Log.Error($"GlobalConfig: no launch profile has the id {selectedProfileId}; cheats and debug logs stay off, the game runs offline");
        else if (!SelectedProfile.IsDevelopment && HasDebugSwitches(SelectedProfile))
            Log.Warning($"GlobalConfig: profile '{SelectedProfile.name}' is not a development profile; its cheat and debug switches are ignored");
        return SelectedProfile;
    }

    private static bool HasDebugSwitches(ProfileConfig p) =>
        p.verboseLog || p.debugLog || p.cheatEnabled || p.cheatNewDay || p.logRestApi || !string.IsNullOrEmpty(p.fakeUserId);

    /// <summary>The display text of the language with that code, localised; "English" when none matches.</summary>
    public string FindLanguageText(string currentLanguage)
    {
        var language = languages.Find(l => l.code == currentLanguage);
        return language is null ? "English" : StringExt.ToLocalized(language.text, true);
    }
}
