using System.Globalization;
using tevro.engine;
using tevro.remotedata;

namespace tevro;

/// <summary>
/// The player's profile: public profile id, the music, sound and haptic switches, the linked flag,
/// the next login-day deadline with this run's login-day counters, and the player's stats,
/// attributes and feature locks. Stats and attributes are announced under their id in decimal,
/// features under their name, the profile id under "Profile". Most operations are static and act
/// on the one record. Hooks: OnInit switches the sounds and haptics on; OnLoad reconciles the
/// entries with the user schema and the feature definitions and rebuilds the name maps.
/// </summary>
public partial class UserData : RemotableUserData<FirestoreUserData>
{
    public const string kProfile = "Profile";
    /// <summary>Id of the next-login-day deadline.</summary>
    public const int kNextDayId = 1;
    private const string NotAvailable = "N/A";

    /// <summary>Raised by every login update; true on a new login day.</summary>
    public event Action<bool> onLogin = delegate { };
    public event Action<StatData> onStatUpdated = delegate { };
    public event Action<SafeStatData> onSafeStatUpdated = delegate { };
    public event Action<AttributeData> onAttributeUpdated = delegate { };

    [Saved] internal string profileId = "";
    [Saved] internal bool musicOn;
    [Saved] internal bool sfxOn;
    [Saved] internal bool hapticOn;
    [Saved] internal bool linked;
    [Saved] internal SynchronizableTime nextDay = new(kNextDayId);
    [Saved] internal Dictionary<int, StatData> stats = new();
    [Saved] internal Dictionary<int, SafeStatData> safeStats = new();
    [Saved] internal Dictionary<int, AttributeData> attrs = new();
    [Saved] internal List<Feature> features = new();

    // This run only.
    private bool firstLoginDay;
    private int offDay;
    private int loginDay;
    private UserPropertyDefinition? propertyDefs;
    private readonly Dictionary<string, StatData> nameStatMap = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SafeStatData> nameSafeStatMap = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AttributeData> nameAttrMap = new(StringComparer.Ordinal);

    public static UserData? Ins => LocalData.Get<UserData>();

    public static string ProfileId
    {
        get => Ins?.profileId ?? "";
        set
        {
            if (Ins is not { } me) return;
            me.profileId = value ?? "";
            me.DirtyAndNotify(kProfile);
        }
    }

    /// <summary>The text of the attribute "UserId"; none without such an attribute. Deadlines use it as their key.</summary>
    public static string? UserId { get => Attr(UserPropertyDefinition.kUserId).ToText(); set => SetAttr(UserPropertyDefinition.kUserId, value); }
    public static string? UserName { get => Attr(UserPropertyDefinition.kName).ToText(); set => SetAttr(UserPropertyDefinition.kName, value); }
    public static string? Language { get => Attr(UserPropertyDefinition.kLanguage).ToText(); set => SetAttr(UserPropertyDefinition.kLanguage, value); }

    public static bool Linked { get => Ins?.linked ?? false; set => Switch(value, static (me, v) => me.linked = v); }
    public static bool MusicOn { get => Ins?.musicOn ?? false; set => Switch(value, static (me, v) => me.musicOn = v); }
    public static bool SfxOn { get => Ins?.sfxOn ?? false; set => Switch(value, static (me, v) => me.sfxOn = v); }
    /// <summary>The haptic switch the haptic components read.</summary>
    public static bool HapticOn { get => Ins?.hapticOn ?? false; set => Switch(value, static (me, v) => me.hapticOn = v); }

    public static bool FirstLoginDay => Ins?.firstLoginDay ?? false;
    /// <summary>Whole days skipped before this run's new login day.</summary>
    public static int OfflineDay => Ins?.offDay ?? 0;
    public static int LoginDay => Ins?.loginDay ?? 0;

    public static DateTime NextDay => Ins?.nextDay.LocalTime ?? DateTime.MinValue;

    /// <summary>Seconds until the stored next-day deadline, negative once passed; the server is not asked.</summary>
    public static float SecondsForNextDay => Ins is { } me ? (float)me.nextDay.DiffSeconds : 0;

    public IReadOnlyList<Feature> Features => features;

    public Feature? FindFeature(int featureId) => features.Find(f => f.id == featureId);

    // Switches only mark the record dirty; nobody shows them under a scope.
    private static void Switch(bool value, Action<UserData, bool> set)
    {
        if (Ins is not { } me) return;
        set(me, value);
        me.dirty = true;
    }

    public override void OnInit()
    {
        base.OnInit();
        hapticOn = true;
        musicOn = true;
        sfxOn = true;
    }

    public override void OnLoad()
    {
        propertyDefs = UserPropertyAsset.Ins?.properties;
        AddMissingProperties();
        ReconcileFeatures();
        BuildNameMaps();
        SubscribeCloud();
    }

    private void AddMissingProperties()
    {
        if (propertyDefs is null) return;
        foreach (var def in propertyDefs.stats)
        {
            if (def.safe) safeStats.TryAdd(def.id, new SafeStatData(def.initValue));
            else stats.TryAdd(def.id, new StatData(def.initValue));
        }
        foreach (var def in propertyDefs.attributes)
        {
            if (def.type == AttributeType.Template || attrs.ContainsKey(def.id)) continue;
            attrs[def.id] = new AttributeData(def.initValue);
        }
    }

    private void ReconcileFeatures()
    {
        features.RemoveAll(f => f is null || f.Config is null);
        if (GameDefinitionAsset.Ins is not { } game) return;
        foreach (var config in game.features)
            if (FindFeature(config.id) is null) features.Add(new Feature(config));
    }

    private void BuildNameMaps()
    {
        nameStatMap.Clear();
        nameSafeStatMap.Clear();
        nameAttrMap.Clear();
        var orphans = new List<string>();
        foreach (var (statId, data) in stats)
        {
            if (propertyDefs?.FindStat(statId) is not { } def) { orphans.Add("stat " + Scope(statId)); continue; }
            if (def.safe) continue;
            (data.name, data.id, data.sync) = (def.name, def.id, def.sync);
            nameStatMap[def.name] = data;
        }
        foreach (var (statId, data) in safeStats)
        {
            if (propertyDefs?.FindStat(statId) is not { } def) { orphans.Add("masked stat " + Scope(statId)); continue; }
            if (!def.safe) continue;
            (data.name, data.id, data.sync) = (def.name, def.id, def.sync);
            nameSafeStatMap[def.name] = data;
        }
        foreach (var (attrId, data) in attrs)
        {
            if (propertyDefs?.FindAttribute(attrId) is not { } def) { orphans.Add("attribute " + Scope(attrId)); continue; }
            (data.name, data.id, data.sync) = (def.name, def.id, def.sync);
            nameAttrMap[def.name] = data;
        }
        if (orphans.Count > 0)
            Log.Warning($"UserData: kept without a name, their definitions are gone from the user schema: {string.Join(", ", orphans)}");
    }

    private static string Scope(int id) => id.ToString(CultureInfo.InvariantCulture);

    // ---- stats

    /// <summary>The plain stat's value, else the masked stat's as an Int, else Int 0.</summary>
    public static StatValue Stat(int statId)
    {
        if (Ins is not { } me) return new StatValue(0);
        if (me.stats.TryGetValue(statId, out var plain)) return plain.value;
        if (me.safeStats.TryGetValue(statId, out var masked)) return new StatValue(masked.value.Value);
        return new StatValue(0);
    }

    public static StatValue Stat(string statName)
    {
        if (Ins is not { } me) return new StatValue(0);
        if (me.nameStatMap.TryGetValue(statName, out var plain)) return plain.value;
        if (me.nameSafeStatMap.TryGetValue(statName, out var masked)) return new StatValue(masked.value.Value);
        return new StatValue(0);
    }

    /// <summary>The name of the plain or masked stat of that id, else "N/A".</summary>
    public static string GetStatName(int statId)
    {
        if (Ins is not { } me) return NotAvailable;
        var name = me.stats.TryGetValue(statId, out var plain) ? plain.name
            : me.safeStats.TryGetValue(statId, out var masked) ? masked.name : "";
        return name.Length > 0 ? name : NotAvailable;
    }

    /// <summary>Sets the plain stat, else the masked one (which takes only Int values); false when the player has neither.</summary>
    public static bool SetStat(int statId, StatValue value)
    {
        if (Ins is not { } me) return false;
        if (me.stats.TryGetValue(statId, out var plain)) me.Set(statId, plain, value);
        else if (me.safeStats.TryGetValue(statId, out var masked)) me.Set(statId, masked, value);
        else return false;
        return true;
    }

    public static bool SetStat(string statName, StatValue value)
    {
        if (Ins is not { } me) return false;
        if (me.nameStatMap.TryGetValue(statName, out var plain)) me.Set(plain.id, plain, value);
        else if (me.nameSafeStatMap.TryGetValue(statName, out var masked)) me.Set(masked.id, masked, value);
        else return false;
        return true;
    }

    public static bool AddStat(int statId, StatValue value)
    {
        if (Ins is not { } me) return false;
        if (me.stats.TryGetValue(statId, out var plain)) me.Set(statId, plain, plain.value + value);
        else if (me.safeStats.TryGetValue(statId, out var masked)) me.Set(statId, masked, new StatValue(masked.value.Value) + value);
        else return false;
        return true;
    }

    public static bool AddStat(string statName, StatValue value)
    {
        if (Ins is not { } me) return false;
        if (me.nameStatMap.TryGetValue(statName, out var plain)) me.Set(plain.id, plain, plain.value + value);
        else if (me.nameSafeStatMap.TryGetValue(statName, out var masked)) me.Set(masked.id, masked, new StatValue(masked.value.Value) + value);
        else return false;
        return true;
    }

    private void Set(int statId, StatData data, StatValue value)
    {
        data.value = value;
        Notify(Scope(statId));
        dirty = true;
        onStatUpdated(data);
    }

    private void Set(int statId, SafeStatData data, StatValue value)
    {
        data.value.Value = (int)value;
        Notify(Scope(statId));
        dirty = true;
        onSafeStatUpdated(data);
    }

    // ---- attributes

    /// <summary>The player's value, else a template attribute's initial value, else an empty text.</summary>
    public static AttributeValue Attr(int attrId)
    {
        if (Ins is not { } me) return default;
        if (me.attrs.TryGetValue(attrId, out var data)) return data;
        return me.propertyDefs?.FindAttribute(attrId) is { type: AttributeType.Template } def ? def.initValue : default;
    }

    public static AttributeValue Attr(string name)
    {
        if (Ins is not { } me) return default;
        if (me.nameAttrMap.TryGetValue(name, out var data)) return data;
        return me.propertyDefs?.FindAttribute(name) is { type: AttributeType.Template } def ? def.initValue : default;
    }

    /// <summary>Sets the text of an attribute the player has (failing on a picture attribute); otherwise nothing.</summary>
    public static void SetAttr(int attrId, string? text)
    {
        if (Ins is { } me && me.attrs.TryGetValue(attrId, out var data)) me.Set(attrId, data, d => d.SetValue(text));
    }

    public static void SetAttr(string name, string? text)
    {
        if (Ins is { } me && me.nameAttrMap.TryGetValue(name, out var data)) me.Set(data.id, data, d => d.SetValue(text));
    }

    public static void SetAttr(int attrId, Picture? picture)
    {
        if (Ins is { } me && me.attrs.TryGetValue(attrId, out var data)) me.Set(attrId, data, d => d.SetValue(picture));
    }

    public static void SetAttr(string name, Picture? picture)
    {
        if (Ins is { } me && me.nameAttrMap.TryGetValue(name, out var data)) me.Set(data.id, data, d => d.SetValue(picture));
    }

    private void Set(int attrId, AttributeData data, Action<AttributeData> change)
    {
        change(data);
        Notify(Scope(attrId));
        dirty = true;
        onAttributeUpdated(data);
    }

    // ---- login

    /// <summary>
    /// The daily-login check: when the next-day deadline has come, counts a new login day, raises
    /// onLogin(true) and moves the deadline to the next midnight; otherwise raises onLogin(false).
    /// </summary>
    public async Task<bool> UpdateLogin()
    {
        var key = UserId ?? "";
        var deadline = await nextDay.GetTime(key);
        var now = Time.LocalNow;
        if (deadline > now)
        {
            onLogin(false);
            return false;
        }
        offDay = Math.Max(0, (int)(now.Date - deadline).TotalDays);
        firstLoginDay = true;
        loginDay++;
        dirty = true;
        onLogin(true);
        await nextDay.UpdateTimeByDay(key, 1);
        return true;
    }
}
