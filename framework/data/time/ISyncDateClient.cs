namespace tevro;

/// <summary>
/// The server-time service as deadlines use it: each call answers the seconds remaining until the
/// target time the server fixed for a deadline id under the player's key. A call that cannot be answered fails.
/// </summary>
public interface ISyncDateClient
{
    Task<double> PushSeconds(string key, int id, int seconds);
    Task<double> PushDays(string key, int id, int days);
    Task<double> PushWeek(string key, int id, int week);
    Task<double> PushMonth(string key, int id, int month);
    /// <summary>-1 when no target is stored.</summary>
    Task<double> Get(string key, int id);
    /// <summary>Every stored target of the key; fails when they cannot be read.</summary>
    Task<Dictionary<int, double>> Gets(string key);
}
