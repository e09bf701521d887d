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

/// <summary>
/// The game profile that the save record carries as JSON: gold, level, car levels, the board's shapes,
/// the booster arrays and the time it was written. Reading distrusts the text: an unusable profile is
/// none, and every member that is out of range falls back to a safe value.
/// </summary>
public sealed class GameProfile
{
    public const int BoosterCount = (int)BoosterType.Count;
    public const int CellCount = 25;
    public const int BossCell = 12;
    public const int CheatStack = 99;

    public BigNumber PlayerGold;
    public int Level = 1;
    /// <summary>Level of each car by car index; index 0 is the tap, 0 is not owned.</summary>
    public List<int> OwnCars = new();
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
    /// The profile a JSON text holds for a configuration of <paramref name="carCount"/> cars; none for an
    /// empty text, a text that is no JSON object, or one without the arrays "OwnCars", "BoosterCooldowns"
    /// and "BoosterDurations".
    /// </summary>
    public static GameProfile? Read(string? json, int carCount)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        JObject root;
        try
        {
            using var reader = new JsonTextReader(new StringReader(json)) { MaxDepth = 64, DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double };
            if (JToken.ReadFrom(reader) is not JObject o) return null;
            root = o;
        }
        catch (JsonException) { return null; }
        if (root["OwnCars"] is not JArray cars || root["BoosterCooldowns"] is not JArray cooldowns || root["BoosterDurations"] is not JArray durations)
            return null;

        var profile = new GameProfile
        {
            PlayerGold = BigNumber.ParseOrZero(JsonHelper.GetString(root, "PlayerGold", "0")),
            Level = Math.Max(1, JsonHelper.GetInt(root, "Level", 1)),
        };
        profile.ResetCars(carCount);
        // A list longer than the configuration's comes from another game: only the tap stays.
        if (cars.Count <= profile.OwnCars.Count)
            for (var i = 0; i < cars.Count; i++) profile.OwnCars[i] = Math.Max(0, JsonHelper.ToInt(cars[i], 0));
        profile.OwnCars[0] = Math.Max(1, profile.OwnCars[0]);

        if (cooldowns.Count == BoosterCount) Copy(cooldowns, profile.BoosterCooldowns, -1f);
        else Array.Fill(profile.BoosterCooldowns, -1f);
        if (durations.Count == BoosterCount) Copy(durations, profile.BoosterDurations, 0f);
        if (root["BoosterStack"] is JArray { Count: BoosterCount } stack)
            for (var i = 0; i < BoosterCount; i++) profile.BoosterStack[i] = Math.Max(0, JsonHelper.ToInt(stack[i], 0));
        if (GlobalConfig.Ins is { CheatEnabled: true }) Array.Fill(profile.BoosterStack, CheatStack);

        if (root["ActiveShapes"] is JArray shapes) profile.ReadShapes(shapes);
        profile.LastTime = UserSaveData.ParseTime(JsonHelper.GetString(root, "LastTime", ""));
        return profile;
    }

    private static void Copy(JArray from, float[] to, float fallback)
    {
        for (var i = 0; i < to.Length; i++) to[i] = JsonHelper.ToFloat(from[i], fallback);
    }

    private void ReadShapes(JArray entries)
    {
        ActiveShapes = new List<SavedShape>(entries.Count);
        ActiveShapeEntries = entries.Count;
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var typeName = JsonHelper.GetString(entry, "shapeType", nameof(ShapeType.Boss));
            if (!TryShapeType(typeName, out var type)) continue;
            var cell = JsonHelper.GetInt(entry, "gridIdx", 0);
            // A boss always stands in the centre; any other shape needs a cell of the board.
            if (type == ShapeType.Boss) cell = BossCell;
            else if (cell is < 0 or >= CellCount) continue;
            ActiveShapes.Add(new SavedShape
            {
                index = i,
                shapeType = type,
                gridIdx = cell,
                rotation = JsonHelper.GetInt(entry, "rotation", 0),
                hp = BigNumber.ParseOrZero(JsonHelper.GetString(entry, "hp", "0")),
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
