using System.Globalization;
using tevro;
using tevro.engine;

/// <summary>
/// The game's own player-data record, saved locally only: the game profile JSON, the gold pots, the
/// daily-login days, the tutorial count, the truck and stat levels and a few switches. Hooks: OnInit
/// takes over the profile of earlier versions (the "Profile" preference) and gives every truck and
/// stat its key; OnLoad does the same for a stored record, gives configuration entries added since
/// the save their keys with 0, and brings values the game cannot reach into range (logged).
/// </summary>
public class UserSaveData : BaseUserData
{
    /// <summary>The preference the profile was kept under before this record existed.</summary>
    public const string kLegacyProfileKey = "Profile";

    public string strProfile = "";
    /// <summary>When the game last lost focus or paused, as invariant round-trip text (UTC).</summary>
    public string lastOfflineTime = "";
    public bool isVibration = true;
    public bool doneRating;
    public int dayClaimLoginReward;
    public int nextdayClaimLoginReward = 1;
    /// <summary>Game tutorials finished.</summary>
    public int tutorialStep;
    /// <summary>The level whose gift was offered and not yet picked (0: none); offered again at the next start.</summary>
    public int levelGiftPending;
    /// <summary>The level won whose level-up popup has not led on to the next level yet (0: none); shown again at the next start.</summary>
    public int levelWonPending;
    public string playerGoldCollect = "0";
    public string playerBossGoldCollect = "0";
    public DateTime loginDate;
    public DateTime beginDate;
    /// <summary>Read by the level-end skip rule; nothing advances it.</summary>
    public float timeOnline;
    /// <summary>Level of each truck (and of the dragon with that id) by truck index.</summary>
    public Dictionary<int, int> truckLevel = new();
    /// <summary>Level of each gameplay stat by stat id.</summary>
    public Dictionary<int, int> statLevels = new();

    public static UserSaveData? Ins => LocalData.Get<UserSaveData>();

    /// <summary>Beside the record, the start of the name under which a profile text that could not be read whole is kept.</summary>
    public const string kUnreadableProfileName = "strProfile";

    // Car levels of the stored profile beyond the configuration's cars, written back with every profile.
    private IReadOnlyList<int> _extraCars = [];

    public override void OnInit()
    {
        base.OnInit();
        var legacy = LegacyProfile();
        if (legacy.Length > 0) strProfile = legacy;
        var now = Time.UtcNow;
        lastOfflineTime = FormatTime(now);
        loginDate = now;
        beginDate = now;
        AddMissingKeys();
    }

    public override void OnLoad()
    {
        strProfile ??= "";
        lastOfflineTime ??= "";
        playerGoldCollect ??= "0";
        playerBossGoldCollect ??= "0";
        truckLevel ??= new();
        statLevels ??= new();
        if (strProfile.Length == 0)
        {
            var legacy = LegacyProfile();
            if (legacy.Length > 0)
            {
                strProfile = legacy;
                dirty = true;
            }
        }
        if (beginDate.Year < 100)
        {
            beginDate = Time.UtcNow;
            dirty = true;
        }
        AddMissingKeys();
        BringIntoRange();
    }

    // What the game itself can reach: pots at or above 0 in decimal text, login days of the seven-day round,
    // at most every tutorial finished, levels up to the profile's bound.
    private void BringIntoRange()
    {
        var notes = new SaveReadNotes();
        playerGoldCollect = Amount(playerGoldCollect, nameof(playerGoldCollect), notes);
        playerBossGoldCollect = Amount(playerBossGoldCollect, nameof(playerBossGoldCollect), notes);
        dayClaimLoginReward = GameProfile.Clamp(dayClaimLoginReward, 0, GameConfigValidator.LoginDays, nameof(dayClaimLoginReward), notes);
        nextdayClaimLoginReward = GameProfile.Clamp(nextdayClaimLoginReward, 1, GameConfigValidator.LoginDays, nameof(nextdayClaimLoginReward), notes);
        // Without the tutorial asset there is no count to hold the step to.
        var tutorials = TutorialAsset.Ins is null ? int.MaxValue : TutorialAsset.TutorialCount;
        tutorialStep = GameProfile.Clamp(tutorialStep, 0, tutorials, nameof(tutorialStep), notes);
        ClampLevels(truckLevel, nameof(truckLevel), notes);
        ClampLevels(statLevels, nameof(statLevels), notes);
        if (notes.Unreadable.Count + notes.Adjusted.Count == 0) return;
        dirty = true;
        Log.Warning($"UserSaveData - values the game cannot reach were brought into range: {string.Join("; ", notes.Unreadable.Concat(notes.Adjusted))}");
    }

    private static string Amount(string text, string what, SaveReadNotes notes)
    {
        var before = notes.Unreadable.Count + notes.Adjusted.Count;
        var value = GameProfile.ReadAmount(text, what, notes);
        // A readable amount keeps its text as it was written.
        return notes.Unreadable.Count + notes.Adjusted.Count == before ? text : value.ToString();
    }

    private static void ClampLevels(Dictionary<int, int> levels, string what, SaveReadNotes notes)
    {
        foreach (var (key, level) in levels.ToArray())
            levels[key] = GameProfile.Clamp(level, 0, GameProfile.MaxLevel, $"{what}[{key}]", notes);
    }

    /// <summary>
    /// The stored profile for a configuration of <paramref name="carCount"/> cars, read as far as it can be (see
    /// <see cref="GameProfile.Read"/>); none when there is none or it is no JSON object. What was not taken as it
    /// stood is logged; a text of which a part could not be read is first kept in a file beside the record, since
    /// the next write of the profile replaces it.
    /// </summary>
    public GameProfile? ReadProfile(int carCount)
    {
        var notes = new SaveReadNotes();
        var profile = GameProfile.Read(strProfile, carCount, notes);
        _extraCars = profile?.ExtraCars ?? [];
        if (notes.Unreadable.Count > 0)
            Log.Warning($"UserSaveData - the stored profile could not be read whole ({string.Join("; ", notes.Unreadable)}); {(profile is null ? "a new profile starts" : "the rest of it is kept")}; {KeepProfileAside()}");
        if (notes.Adjusted.Count > 0)
            Log.Warning($"UserSaveData - the stored profile was not played as it stood: {string.Join("; ", notes.Adjusted)}");
        return profile;
    }

    /// <summary>Car levels the stored profile held beyond the configuration's cars; every profile written keeps them after the others.</summary>
    public IReadOnlyList<int> ExtraCars => _extraCars;

    private string KeepProfileAside()
    {
        if (Game.Current is { CanSave: false }) return "the data folder cannot be written, so nothing replaces the text either";
        try
        {
            var path = Path.Combine(Application.PersistentDataPath, kUnreadableProfileName);
            return "the text was kept as " + AtomicFile.WriteAside(path, "unreadable", strProfile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"the text could not be kept aside ({ex.Message}) and is lost at the next write";
        }
    }

    private static string LegacyProfile() => Preferences.GetString(kLegacyProfileKey, "") ?? "";

    // Trucks 0 .. count − 1 and stats 1 .. count; keys already there keep their levels.
    private void AddMissingKeys()
    {
        if (GameConfig.Ins is not { } config) return;
        for (var i = 0; i < config.lsTruckConfig.Count; i++)
            if (truckLevel.TryAdd(i, 0)) dirty = true;
        for (var i = 1; i <= config.lsStatConfig.Count; i++)
            if (statLevels.TryAdd(i, 0)) dirty = true;
    }

    /// <summary>A new daily-login day: the next claimable day moves on (back to 1 after 7); saved at once.</summary>
    public void NewDayLogin()
    {
        loginDate = Time.UtcNow;
        nextdayClaimLoginReward = nextdayClaimLoginReward >= 7 ? 1 : nextdayClaimLoginReward + 1;
        if (dayClaimLoginReward > 6) dayClaimLoginReward = 0;
        Save();
    }

    /// <summary>How many of the trucks 0, 1, … (as many as the map holds keys) are owned.</summary>
    public int CountTruckBought()
    {
        var count = 0;
        for (var i = 0; i < truckLevel.Count; i++)
            if (truckLevel.TryGetValue(i, out var level) && level > 0) count++;
        return count;
    }

    /// <summary>Every stat back to level 1 and both pots emptied; saved at once.</summary>
    public void ResetSaveData()
    {
        statLevels.Clear();
        var count = GameConfig.Ins?.lsStatConfig.Count ?? 0;
        for (var i = 1; i <= count; i++) statLevels[i] = 1;
        playerGoldCollect = "0";
        playerBossGoldCollect = "0";
        Save();
    }

    /// <summary>Keeps the profile JSON and both pots (in exponent text) and saves the record now.</summary>
    public void StoreProfile(string profileJson, BigNumber goldPot, BigNumber bossGoldPot)
    {
        // A profile written on a worker since is older than this one: it lands first.
        BeforeSave();
        strProfile = profileJson ?? "";
        playerGoldCollect = goldPot.ToString();
        playerBossGoldCollect = bossGoldPot.ToString();
        Save();
    }

    /// <summary>The profile write running on a worker, if one has been started.</summary>
    internal ProfileWriter? ProfileWrites { get; set; }

    public override void BeforeSave() => ProfileWrites?.Finish();

    /// <summary>Copies every saved member into <paramref name="other"/>, the maps entry by entry, making no garbage once the maps have grown.</summary>
    public void CopyTo(UserSaveData other)
    {
        ArgumentNullException.ThrowIfNull(other);
        other.strProfile = strProfile;
        other.lastOfflineTime = lastOfflineTime;
        other.isVibration = isVibration;
        other.doneRating = doneRating;
        other.dayClaimLoginReward = dayClaimLoginReward;
        other.nextdayClaimLoginReward = nextdayClaimLoginReward;
        other.tutorialStep = tutorialStep;
        other.levelGiftPending = levelGiftPending;
        other.levelWonPending = levelWonPending;
        other.playerGoldCollect = playerGoldCollect;
        other.playerBossGoldCollect = playerBossGoldCollect;
        other.loginDate = loginDate;
        other.beginDate = beginDate;
        other.timeOnline = timeOnline;
        Copy(truckLevel, other.truckLevel ??= new());
        Copy(statLevels, other.statLevels ??= new());
    }

    private static void Copy(Dictionary<int, int>? from, Dictionary<int, int> to)
    {
        to.Clear();
        if (from is null) return;
        foreach (var (key, value) in from) to[key] = value;
    }

    /// <summary>The level of a truck, 0 when the key is missing.</summary>
    public int TruckLevelOf(int truckId) => truckLevel.TryGetValue(truckId, out var level) ? level : 0;

    /// <summary>The level of a stat, 0 when the key is missing.</summary>
    public int StatLevelOf(int statId) => statLevels.TryGetValue(statId, out var level) ? level : 0;

    /// <summary>Stores the focus-loss time.</summary>
    public void SetLastOfflineTime(DateTime utc) => lastOfflineTime = FormatTime(utc);

    /// <summary>The stored focus-loss time; none when it is empty or unreadable.</summary>
    public DateTime? LastOfflineTime => ParseTime(lastOfflineTime);

    /// <summary>The text form of every time the game keeps as text: invariant round-trip, in UTC.</summary>
    public static string FormatTime(DateTime utc) =>
        DateTime.SpecifyKind(utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : utc, DateTimeKind.Utc).ToString("O", CultureInfo.InvariantCulture);

    /// <summary>A time written by <see cref="FormatTime"/>, in UTC; none for an empty or unreadable text.</summary>
    public static DateTime? ParseTime(string? text) =>
        !string.IsNullOrWhiteSpace(text)
        && DateTime.TryParseExact(text.Trim(), "O", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time)
            ? DateTime.SpecifyKind(time, DateTimeKind.Utc) : null;
}
