namespace tevro.platform;

/// <summary>
/// The cloud platform's callable functions by name. The data and the reply are plain values (null, bool, long, double,
/// text, lists and text-keyed maps); a call that fails fails its task with the reason.
/// </summary>
public interface ICloudFunctions
{
    Task<object?> CallAsync(string name, IReadOnlyDictionary<string, object?> data);
}
