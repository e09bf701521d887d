namespace tevro;

/// <summary>
/// The JSON form of player-data records in their save files: compact, members by field name,
/// "$type" naming the record's class. Reading starts from the class's parameterless constructor and
/// takes what it can: an unknown member is ignored, an unreadable one is skipped and listed.
/// Not Newtonsoft: the stored files put "$type" after the members, where its reader does not look for it,
/// and use the \a and \0 escapes, which its reader refuses and its writer never produces.
/// </summary>
public static class RecordJson
{
    public static string Serialize(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return RecordJsonWriter.Write(record);
    }

    /// <summary>The record of <paramref name="type"/> that the text holds; a text that is no JSON object or names another class fails with a <see cref="FormatException"/>.</summary>
    public static object Deserialize(Type type, string json, out IReadOnlyList<string> skipped) =>
        RecordJsonReader.Read(type, json, out skipped);

    public static T Deserialize<T>(string json) where T : class => (T)RecordJsonReader.Read(typeof(T), json, out _);
}
