namespace tevro.app;

/// <summary>A start the program turns down: the line it prints and its exit code.</summary>
public sealed record Refusal(int ExitCode, string Message);

/// <summary>
/// What the program checks before it makes anything, so that a refused start prints one line, makes
/// no data folder and runs no frame.
/// </summary>
public static class StartChecks
{
    public const int UsageExitCode = 64;
    public const int NoWindowExitCode = 2;
    /// <summary>The program's own configuration cannot serve (sysexits' EX_CONFIG).</summary>
    public const int ConfigExitCode = 78;

    /// <summary>The choices of a run that the checks resolved: the scene's registered name and the profile, if one was named.</summary>
    public sealed record Choice(string Scene, ProfileConfig? Profile);

    /// <param name="windowProblem">Why no window can open; asked only for a windowed run.</param>
    public static Refusal? Check(AppOptions options, IReadOnlyList<string> scenes, IReadOnlyList<ProfileConfig> profiles,
        Func<string?> windowProblem, out Choice choice)
    {
        choice = new Choice("", null);
        var wanted = options.Scene ?? GameScenes.First;
        if (scenes.FirstOrDefault(n => string.Equals(n, wanted, StringComparison.OrdinalIgnoreCase)) is not { } scene)
            return Usage($"no scene named '{wanted}'; the scenes are: {string.Join(", ", scenes)}");
        ProfileConfig? profile = null;
        if ((options.Profile ?? (options.Backend is null ? null : OnlineBackend.ProfileName)) is { } named)
        {
            profile = profiles.FirstOrDefault(p => string.Equals(p.name, named, StringComparison.OrdinalIgnoreCase));
            if (profile is null)
                return Usage(profiles.Count == 0
                    ? $"no launch profile named '{named}'; there are no launch profiles"
                    : $"no launch profile named '{named}'; the profiles are: {string.Join(", ", profiles.Select(p => p.name))}");
        }
        if (SafeValue.SettingProblem() is { } masking) return new Refusal(ConfigExitCode, masking);
        if (!options.Headless && windowProblem() is { } problem) return new Refusal(NoWindowExitCode, problem);
        if (options.DataDir is { } dir && DataDirProblem(dir) is { } bad) return Usage(bad);
        choice = new Choice(scene, profile);
        return null;
    }

    /// <summary>
    /// Why the game's configuration cannot run a session, as one line: asked once the game is made, which keeps
    /// the configuration it reads. The optional A/B tables do not count: play goes on without a broken one.
    /// </summary>
    public static Refusal? CheckConfiguration() => GameConfig.Unplayable() is { } why ? new Refusal(ConfigExitCode, why) : null;

    /// <summary>The launch profiles the assets hold; none when the asset is missing or broken.</summary>
    public static IReadOnlyList<ProfileConfig> LaunchProfiles() =>
        engine.Assets.Load<Profiles>("GameAssets/" + nameof(Profiles))?.profiles.Where(p => p is not null).ToArray() ?? [];

    /// <summary>Makes the named data folder when it is not there yet.</summary>
    /// <returns>Why it cannot serve, or none.</returns>
    public static string? DataDirProblem(string dir)
    {
        try
        {
            var full = Path.GetFullPath(dir);
            if (File.Exists(full)) return $"--data-dir '{dir}' is a file, not a folder";
            Directory.CreateDirectory(full);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"--data-dir '{dir}' cannot be made: {ex.Message}";
        }
    }

    /// <summary>Makes the named profile the one the boot selects.</summary>
    public static void UseProfile(ProfileConfig profile)
    {
        // Selected at once too: a scene started directly skips the boot that would select it.
        if (GlobalConfig.Ins is { } config) { config.selectedProfileId = profile.id; config.SelectProfile(); }
        else engine.Log.Error($"App - no GlobalConfig asset; the profile '{profile.name}' cannot be selected");
    }

    private static Refusal Usage(string message) => new(UsageExitCode, message);
}
