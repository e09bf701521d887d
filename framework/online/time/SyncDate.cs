using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tevro.engine;
using tevro.platform;

namespace tevro;

/// <summary>One deadline of a batched push: its id, the seconds or days asked for, and who waits for the answer.</summary>
internal sealed class PushRequest(int id, int value)
{
    public readonly int id = id;
    public readonly int value = value;
    public readonly TaskCompletionSource<double> completion = new();
}

/// <summary>One entry of a batched reply: a deadline id and the seconds from now to its target.</summary>
public sealed class RequestResponse
{
    [JsonProperty(Required = Required.Always)] public int id;
    [JsonProperty(Required = Required.Always)] public double seconds;
}

/// <summary>
/// The client of the server-time functions: the server fixes a target time per (key, deadline id) and answers the
/// seconds from now until it. Pushes of seconds and of days wait 0.05 s of real time and go out as one call per
/// period kind and key; the other calls go out at once. A reply that cannot be read fails the calls it answers,
/// so a deadline never counts as due because a reply was garbled; only a read of a deadline the server does not
/// hold answers -1. Main thread only; the replies resume there.
/// </summary>
public static class SyncDate
{
    public const double BatchSeconds = 0.05;

    /// <summary>The furthest from now a deadline the server answers may lie, either way: about a hundred years.</summary>
    public const double MaxSeconds = 100 * 366 * 86400.0;

    private static readonly Dictionary<PeriodType, string> pushFunctions = new()
    {
        [PeriodType.Day] = "syncdate-pushdays",
        [PeriodType.Second] = "syncdate-pushseconds",
    };

    // The queue and the function service belong to one game.
    private sealed class State
    {
        public ICloudFunctions? functions;
        public readonly Dictionary<PeriodType, Dictionary<string, List<PushRequest>>> pushRequests = new();
        public DelayedCall? sender;
    }

    private static State Run => GameServices.Current.GetOrAdd(static _ => new State());
    private static ICloudFunctions Functions => Run.functions ??= FirebaseManager.Backend.Functions;
    private static bool Verbose => GlobalConfig.Ins is { VerboseLog: true };

    public static Task<double> PushSeconds(string key, int id, int seconds) => PushRequest(PeriodType.Second, key, id, seconds);

    public static Task<double> PushDays(string key, int id, int day) => PushRequest(PeriodType.Day, key, id, day);

    /// <summary>Fails when the reply has no seconds.</summary>
    public static Task<double> PushWeek(string key, int id, int week) =>
        Single("PushWeek", "syncdate-pushweek", new() { ["key"] = key, ["id"] = (long)id, ["week"] = (long)week }, whenMissing: null);

    /// <summary>Fails when the reply has no seconds.</summary>
    public static Task<double> PushMonth(string key, int id, int month) =>
        Single("PushMonth", "syncdate-pushmonth", new() { ["key"] = key, ["id"] = (long)id, ["month"] = (long)month }, whenMissing: null);

    /// <summary>-1 when the server holds no target for the id.</summary>
    public static Task<double> Get(string key, int id) =>
        Single("Get", "syncdate-get", new() { ["key"] = key, ["id"] = (long)id }, whenMissing: -1);

    /// <summary>Every target the server holds for the key, by id; empty (and an error line) on any failure.</summary>
    public static async Task<Dictionary<int, double>> Gets(string key)
    {
        try { return await LoadTargets(key); }
        catch (Exception ex)
        {
            Log.Error(ex is InvalidDataException ? ex.Message : "SyncDate - Gets failed: " + ex.Message);
            return new Dictionary<int, double>();
        }
    }

    /// <summary>As <see cref="Gets"/>, failing instead, so that a caller can tell a failure from a key without targets.</summary>
    internal static async Task<Dictionary<int, double>> LoadTargets(string key)
    {
        if (Verbose) Log.Info("SyncDate - Gets");
        var reply = await Functions.CallAsync("syncdate-gets", new Dictionary<string, object?> { ["key"] = key });
        var text = reply as string ?? throw Unreadable("syncdate-gets", "it is not a text");
        // Its values stay tokens: a dictionary over a value type would be one more for the native program to keep.
        Dictionary<string, JToken?>? members;
        try { members = SerializeHelper.Deserialize<Dictionary<string, JToken?>>(text); }
        catch (JsonException ex) { throw Unreadable("syncdate-gets", ex.Message); }
        if (members is null) throw Unreadable("syncdate-gets", "it is not an object");
        var targets = new Dictionary<int, double>(members.Count);
        foreach (var (name, value) in members)
        {
            if (!int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
                throw Unreadable("syncdate-gets", $"'{name}' is not a deadline id");
            if (value is not JValue { Type: JTokenType.Integer or JTokenType.Float } number)
                throw Unreadable("syncdate-gets", $"the seconds of deadline {name} are not a number");
            targets[id] = Checked((double)number, "syncdate-gets");
        }
        return targets;
    }

    /// <summary>Asks the server to forget every target of the key.</summary>
    public static async Task Delete(string key)
    {
        if (Verbose) Log.Info("SyncDate - Delete");
        await Functions.CallAsync("syncdate-delete", new Dictionary<string, object?> { ["key"] = key });
    }

    // ---- batched pushes

    private static Task<double> PushRequest(PeriodType type, string key, int id, int value)
    {
        var run = Run;
        run.sender ??= Game.Current!.Scheduler.After(BatchSeconds, SendRequests, owner: null, realTime: true);
        if (!run.pushRequests.TryGetValue(type, out var keys)) run.pushRequests[type] = keys = new Dictionary<string, List<PushRequest>>();
        if (!keys.TryGetValue(key, out var requests)) keys[key] = requests = new List<PushRequest>();
        var request = new PushRequest(id, value);
        requests.Add(request);
        return request.completion.Task;
    }

    private static void SendRequests()
    {
        var run = Run;
        run.sender = null;
        foreach (var type in run.pushRequests.Keys.ToList())
        {
            if (!pushFunctions.TryGetValue(type, out var function)) continue;
            foreach (var (key, requests) in run.pushRequests[type])
                if (requests.Count > 0) _ = SendRequests(function, key, requests);
            // The calls under way keep their lists; the next push starts new ones.
            run.pushRequests[type] = new Dictionary<string, List<PushRequest>>();
        }
    }

    private static async Task SendRequests(string function, string key, List<PushRequest> requests)
    {
        if (Verbose) Log.Info("SyncDate - " + function);
        object? reply;
        try
        {
            reply = await Functions.CallAsync(function, new Dictionary<string, object?>
            {
                ["key"] = key,
                ["ids"] = requests.Select(r => (object?)(long)r.id).ToList(),
                ["values"] = requests.Select(r => (object?)(long)r.value).ToList(),
            });
        }
        catch (Exception ex)
        {
            foreach (var r in requests) r.completion.TrySetException(ex);
            return;
        }
        List<RequestResponse> answers;
        try { answers = ReadBatch(function, reply); }
        catch (InvalidDataException ex)
        {
            Log.Error(ex.Message);
            foreach (var r in requests) r.completion.TrySetException(ex);
            return;
        }
        foreach (var r in requests)
        {
            if (answers.Find(a => a.id == r.id) is { } answer) r.completion.TrySetResult(answer.seconds);
            else r.completion.TrySetException(new InvalidDataException($"SyncDate - the reply of {function} has no entry for deadline {r.id}"));
        }
    }

    private static List<RequestResponse> ReadBatch(string function, object? reply)
    {
        var text = reply as string ?? throw Unreadable(function, "it is not a text");
        List<RequestResponse?>? answers;
        try { answers = SerializeHelper.Deserialize<List<RequestResponse?>>(text); }
        catch (JsonException ex) { throw Unreadable(function, ex.Message); }
        if (answers is null || answers.Contains(null)) throw Unreadable(function, "it is not a list of {\"id\", \"seconds\"}");
        foreach (var a in answers) Checked(a!.seconds, function);
        return answers!;
    }

    // ---- single calls

    private static async Task<double> Single(string operation, string function, Dictionary<string, object?> data, double? whenMissing)
    {
        if (Verbose) Log.Info("SyncDate - " + operation);
        var reply = ReadObject(function, await Functions.CallAsync(function, data));
        if (!reply.TryGetValue("seconds", out var seconds))
            return whenMissing ?? throw Unreadable(function, "it has no \"seconds\"");
        return Checked(Number(function, "seconds", seconds), function);
    }

    /// <summary>A reply read with the small untyped reader: it must be a JSON object text.</summary>
    internal static Dictionary<string, object?> ReadObject(string function, object? reply) =>
        JsonHelper.Deserialize(reply as string ?? throw Unreadable(function, "it is not a text")) as Dictionary<string, object?>
        ?? throw Unreadable(function, "it is not a JSON object");

    internal static double Number(string function, string name, object? value) => value switch
    {
        long l => l,
        double d => d,
        _ => throw Unreadable(function, $"\"{name}\" is not a number"),
    };

    internal static double Checked(double seconds, string function) =>
        double.IsFinite(seconds) && Math.Abs(seconds) <= MaxSeconds
            ? seconds
            : throw Unreadable(function, $"{seconds.ToString(CultureInfo.InvariantCulture)} s is no deadline");

    internal static InvalidDataException Unreadable(string function, string why) => new($"SyncDate - the reply of {function} could not be read: {why}");
}
