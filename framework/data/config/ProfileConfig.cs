namespace tevro;

/// <summary>One launch profile: the switches that differ between a developer's, a staging and the live build.</summary>
[Serializable]
public class ProfileConfig : BaseData
{
    /// <summary>Detailed traces; also switches the logger on.</summary>
    public bool verboseLog;
    /// <summary>Switches the logger and the frame-rate display on.</summary>
    public bool debugLog;
    public bool logRestApi;
    public bool cheatEnabled;
    public bool cheatNewDay;
    /// <summary>Deadlines follow the server time service.</summary>
    public bool syncDate;
    public bool syncArena;
    /// <summary>Sign in with the cloud backend at boot; otherwise an offline user is made.</summary>
    public bool authenticateUser;
    /// <summary>Mirror player data into the per-user cloud document (only together with <see cref="authenticateUser"/>).</summary>
    public bool storeRemoteData;
    public string fakeUserId = "";
    /// <summary>Base address of the game's own service (leaderboards and game-service requests).</summary>
    public string leaderboardUrl = DefaultServiceUrl;
    public LaunchEnvironment environment = LaunchEnvironment.Local;
    /// <summary>The desktop's rewarded ads report none available, so the paths without an ad can be played.</summary>
    public bool noRewardedAds;

    public const string DefaultServiceUrl = "http://127.0.0.1:8080";

    public ProfileConfig() { }
    public ProfileConfig(string name) : base(name) { }

    /// <summary>Cheats, verbose logs and debug tools are only honoured in a profile meant for development.</summary>
    public bool IsDevelopment => environment is LaunchEnvironment.Local or LaunchEnvironment.Dev or LaunchEnvironment.LocalNetwork;
}
