using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tevro;

/// <summary>One shape of the board as the profile keeps it.</summary>
public sealed class SavedShape
{
    /// <summary>Its position in the profile's list (the shape's name carries it).</summary>
    public int index;
    public BigNumber hp;
    public int gridIdx;
    public int rotation;
    public ShapeType shapeType;

    /// <summary>Writes the shape's JSON object: "hp", "gridIdx", "rotation", "shapeType", in that order.</summary>
    public static void Write(JsonWriter writer, BigNumber hp, int gridIdx, int rotation, ShapeType shapeType)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("hp");
        writer.WriteValue(hp.ToString());
        writer.WritePropertyName("gridIdx");
        writer.WriteValue(gridIdx);
        writer.WritePropertyName("rotation");
        writer.WriteValue(rotation);
        writer.WritePropertyName("shapeType");
        writer.WriteValue(shapeType.ToString());
        writer.WriteEndObject();
    }
}

/// <summary>What a read of saved state did not take as it stood: the parts it could not read, and the values it brought into range.</summary>
public sealed class SaveReadNotes
{
    public List<string> Unreadable { get; } = new();
    public List<string> Adjusted { get; } = new();

    /// <summary>A saved text as a note quotes it: cut short, since a damaged one can be of any length.</summary>
    public static string Quote(string? text) => text is null ? "none" : "\"" + (text.Length <= 40 ? text : text[..40] + "…") + "\"";
}

/// <summary>
/// The game profile that the save record carries as JSON: gold, level, car levels, the board's shapes,
/// the booster arrays and the time it was written. Reading distrusts the text: a text that is no JSON
/// object is no profile; of an object, every part that can be read is taken, the others fall back to
/// a new game's, and values the game cannot reach are brought into range, each noted.
/// </summary>
public sealed class GameProfile
{
    public const int BoosterCount = (int)BoosterType.Count;
    public const int CellCount = 25;
    public const int BossCell = 12;
    public const int CheatStack = 99;
    /// <summary>
    /// The highest level a save is believed for, of the player, a car, a truck or a stat: a level a minute, day and
    /// night, for almost two years. Shape HP at this level is still far inside the number type's range.
    /// </summary>
    public const int MaxLevel = 1_000_000;

    public BigNumber PlayerGold;
    public int Level = 1;
    /// <summary>Level of each car by car index; index 0 is the tap, 0 is not owned.</summary>
    public List<int> OwnCars = new();
    /// <summary>Car levels the profile held beyond the configuration's cars: written back after <see cref="OwnCars"/>, never played.</summary>
    public IReadOnlyList<int> ExtraCars = [];
    /// <summary>The board's shapes, destroyed ones included; none when the profile held no list.</summary>
    public List<SavedShape>? ActiveShapes;
    /// <summary>How many entries the profile's shape list held, skipped ones included.</summary>
    public int ActiveShapeEntries;
    public float[] BoosterCooldowns = new float[BoosterCount];
    public float[] BoosterDurations = new float[BoosterCount];
    public int[] BoosterStack = new int[BoosterCount];
    /// <summary>When the profile was written; none when the text held no readable time.</summary>
    public DateTime? LastTime;

    /// <summary>A new game: level 1, only the tap owned (at level 1), boosters idle with no cool-down.</summary>
    public static GameProfile New(int carCount)
    {
        var profile = new GameProfile();
        profile.ResetCars(carCount);
        Array.Fill(profile.BoosterCooldowns, -1f);
        return profile;
    }

    private void ResetCars(int carCount)
    {
        OwnCars.Clear();
        for (var i = 0; i < Math.Max(carCount, 1); i++) OwnCars.Add(0);
        OwnCars[0] = 1;
    }

    /// <summary>Whole seconds from <see cref="LastTime"/> to now, 0 when the time is missing or ahead, at most the int range.</summary>
    public int OfflineSecondsAt(DateTime utcNow)
    {
        if (LastTime is not { } last) return 0;
        var seconds = (utcNow - last).Ticks / TimeSpan.TicksPerSecond;
        return (int)Math.Clamp(seconds, 0L, int.MaxValue);
    }

    /// <summary>
    /// The profile JSON: "PlayerGold", "Level", "OwnCars", "ActiveShapes" (when given), "BoosterCooldowns",
    /// "BoosterDurations", "BoosterStack" and "LastTime" (now), in that order.
    /// </summary>
    /// <param name="writeShapes">Writes the "ActiveShapes" entries; without it the profile's own list is written.</param>
    public string ToJson(DateTime utcNow, Action<JsonWriter>? writeShapes = null)
    {
        using var text = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        using (var w = new JsonTextWriter(text) { Formatting = Formatting.None, Culture = System.Globalization.CultureInfo.InvariantCulture })
        {
            w.WriteStartObject();
            w.WritePropertyName("PlayerGold");
            w.WriteValue(PlayerGold.ToString());
            w.WritePropertyName("Level");
            w.WriteValue(Level);
            w.WritePropertyName("OwnCars");
            w.WriteStartArray();
            foreach (var level in OwnCars) w.WriteValue(level);
            foreach (var level in ExtraCars) w.WriteValue(level);
            w.WriteEndArray();
            w.WritePropertyName("ActiveShapes");
            w.WriteStartArray();
            if (writeShapes is not null) writeShapes(w);
            else if (ActiveShapes is not null)
                foreach (var s in ActiveShapes) SavedShape.Write(w, s.hp, s.gridIdx, s.rotation, s.shapeType);
            w.WriteEndArray();
            WriteArray(w, "BoosterCooldowns", BoosterCooldowns);
            WriteArray(w, "BoosterDurations", BoosterDurations);
            w.WritePropertyName("BoosterStack");
            w.WriteStartArray();
            foreach (var v in BoosterStack) w.WriteValue(v);
            w.WriteEndArray();
            w.WritePropertyName("LastTime");
            w.WriteValue(UserSaveData.FormatTime(utcNow));
            w.WriteEndObject();
        }
        return text.ToString();
    }

    private static void WriteArray(JsonWriter w, string name, float[] values)
    {
        w.WritePropertyName(name);
        w.WriteStartArray();
        foreach (var v in values) w.WriteValue(float.IsFinite(v) ? v : 0f);
        w.WriteEndArray();
    }

    /// <summary>
    /// The profile a JSON text holds for a configuration of <paramref name="carCount"/> cars; none for an empty
    /// text or one that is no JSON object. A missing or unreadable member takes a new game's value, and one out of
    /// the game's range is brought into it; <paramref name="notes"/> gets each.
    /// </summary>
    public static GameProfile? Read(string? json, int carCount, SaveReadNotes? notes = null)
    {
        notes ??= new SaveReadNotes();
        if (string.IsNullOrWhiteSpace(json)) return null;
        JObject root;
        try
        {
            using var reader = new JsonTextReader(new StringReader(json)) { MaxDepth = 64, DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double };
            if (JToken.ReadFrom(reader) is not JObject o)
            {
                notes.Unreadable.Add($"the profile {SaveReadNotes.Quote(json)} is no JSON object");
                return null;
            }
            root = o;
        }
        catch (JsonException ex)
        {
            notes.Unreadable.Add($"the profile {SaveReadNotes.Quote(json)} is no JSON: {ex.Message}");
            return null;
        }

        var profile = new GameProfile
        {
            PlayerGold = root["PlayerGold"] is null ? BigNumber.Zero : ReadAmount(JsonHelper.GetString(root, "PlayerGold", "0"), "PlayerGold", notes),
            Level = ReadLevel(root["Level"], 1, 1, "Level", notes),
        };
        profile.ResetCars(carCount);
        if (RequiredList(root, "OwnCars", notes) is { } cars) profile.ReadCars(cars, notes);
        if (profile.OwnCars[0] < 1)
        {
            notes.Adjusted.Add($"the tap's level {profile.OwnCars[0]} is below 1: 1");
            profile.OwnCars[0] = 1;
        }

        Array.Fill(profile.BoosterCooldowns, -1f);
        if (RequiredList(root, "BoosterCooldowns", notes) is { } cooldowns && Sized(cooldowns, "BoosterCooldowns", notes)) Copy(cooldowns, profile.BoosterCooldowns, -1f);
        if (RequiredList(root, "BoosterDurations", notes) is { } durations && Sized(durations, "BoosterDurations", notes)) Copy(durations, profile.BoosterDurations, 0f);
        if (root["BoosterStack"] is { } stackMember)
        {
            if (stackMember is JArray stack && Sized(stack, "BoosterStack", notes))
                for (var i = 0; i < BoosterCount; i++) profile.BoosterStack[i] = ReadLevel(stack[i], 0, 0, $"BoosterStack[{i}]", notes, int.MaxValue);
            else if (stackMember is not JArray) notes.Unreadable.Add($"BoosterStack {SaveReadNotes.Quote(stackMember.ToString(Formatting.None))} is no list");
        }
        if (GlobalConfig.Ins is { CheatEnabled: true }) Array.Fill(profile.BoosterStack, CheatStack);

        if (root["ActiveShapes"] is JArray shapes) profile.ReadShapes(shapes, notes);
        else if (root["ActiveShapes"] is { } other) notes.Unreadable.Add($"ActiveShapes {SaveReadNotes.Quote(other.ToString(Formatting.None))} is no list");
        profile.LastTime = UserSaveData.ParseTime(JsonHelper.GetString(root, "LastTime", ""));
        return profile;
    }

    /// <summary>
    /// An amount the game wrote (gold, a pot, HP): decimal or exponent text, at least 0. Hexadecimal and binary
    /// texts, which the game never writes, and unreadable ones are 0; so is a negative amount; each noted.
    /// </summary>
    public static BigNumber ReadAmount(string? text, string what, SaveReadNotes notes)
    {
        if (!BigNumber.TryParseDecimalText(text, out var value))
        {
            notes.Unreadable.Add($"{what} {SaveReadNotes.Quote(text)} is no decimal number: 0");
            return BigNumber.Zero;
        }
        if (!value.IsNegative) return value;
        notes.Adjusted.Add($"{what} {SaveReadNotes.Quote(text)} is below 0: 0");
        return BigNumber.Zero;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; a missing one is <paramref name="fallback"/>, an unreadable one too (noted), one out of range the nearest bound (noted).</summary>
    public static int ReadLevel(JToken? token, int fallback, int min, string what, SaveReadNotes notes, int max = MaxLevel)
    {
        if (token is null) return fallback;
        const int unread = int.MinValue;
        var value = JsonHelper.ToInt(token, unread);
        if (value == unread)
        {
            notes.Unreadable.Add($"{what} {SaveReadNotes.Quote(token.ToString(Formatting.None))} is no whole number: {fallback}");
            return fallback;
        }
        return Clamp(value, min, max, what, notes);
    }

    /// <summary>The value brought into min..max, noted when it was outside.</summary>
    public static int Clamp(int value, int min, int max, string what, SaveReadNotes notes)
    {
        var kept = Math.Clamp(value, min, max);
        if (kept != value) notes.Adjusted.Add($"{what} {value} is out of {min}..{max}: {kept}");
        return kept;
    }

    // A required list: missing or of another kind, noted and none.
    private static JArray? RequiredList(JObject root, string key, SaveReadNotes notes)
    {
        if (root[key] is JArray array) return array;
        notes.Unreadable.Add(root[key] is { } other ? $"{key} {SaveReadNotes.Quote(other.ToString(Formatting.None))} is no list" : $"{key} is missing");
        return null;
    }

    private static bool Sized(JArray array, string key, SaveReadNotes notes)
    {
        if (array.Count == BoosterCount) return true;
        notes.Unreadable.Add($"{key} holds {array.Count} entries, not {BoosterCount}");
        return false;
    }

    private void ReadCars(JArray cars, SaveReadNotes notes)
    {
        var configured = OwnCars.Count;
        for (var i = 0; i < Math.Min(cars.Count, configured); i++) OwnCars[i] = ReadLevel(cars[i], 0, 0, $"OwnCars[{i}]", notes);
        if (cars.Count <= configured) return;
        // Cars of a configuration that had more of them: kept for it, not played by this one.
        var extra = new List<int>(cars.Count - configured);
        for (var i = configured; i < cars.Count; i++) extra.Add(ReadLevel(cars[i], 0, 0, $"OwnCars[{i}]", notes));
        ExtraCars = extra;
        notes.Adjusted.Add($"OwnCars holds {cars.Count} cars, the configuration {configured}: the {extra.Count} beyond it are kept in the profile, not played");
    }

    private static void Copy(JArray from, float[] to, float fallback)
    {
        for (var i = 0; i < to.Length; i++) to[i] = JsonHelper.ToFloat(from[i], fallback);
    }

    private void ReadShapes(JArray entries, SaveReadNotes notes)
    {
        ActiveShapes = new List<SavedShape>(entries.Count);
        ActiveShapeEntries = entries.Count;
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var typeName = JsonHelper.GetString(entry, "shapeType", nameof(ShapeType.Boss));
            if (!TryShapeType(typeName, out var type))
            {
                notes.Unreadable.Add($"ActiveShapes[{i}] has no shape kind of the game ({SaveReadNotes.Quote(typeName)}): left out");
                continue;
            }
            var cell = JsonHelper.GetInt(entry, "gridIdx", 0);
            // A boss always stands in the centre; any other shape needs a cell of the board.
            if (type == ShapeType.Boss) cell = BossCell;
            else if (cell is < 0 or >= CellCount)
            {
                notes.Unreadable.Add($"ActiveShapes[{i}] stands in no cell of the board ({cell}): left out");
                continue;
            }
            ActiveShapes.Add(new SavedShape
            {
                index = i,
                shapeType = type,
                gridIdx = cell,
                rotation = JsonHelper.GetInt(entry, "rotation", 0),
                hp = ReadAmount(JsonHelper.GetString(entry, "hp", "0"), $"ActiveShapes[{i}].hp", notes),
            });
        }
    }

    /// <summary>One of the seven shape names exactly (not COUNT, not a number).</summary>
    public static bool TryShapeType(string name, out ShapeType type)
    {
        type = ShapeType.Boss;
        if (name is not ("Bottle" or "Case" or "Eyeglass" or "Purse" or "Wallet" or "Watch" or "Boss")) return false;
        type = Enum.Parse<ShapeType>(name);
        return true;
    }
}
