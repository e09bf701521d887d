using System.Globalization;
using System.Text;
using tevro.engine;

namespace tevro;

/// <summary>
/// The desktop's server-time service: it fixes each deadline by the device clock, as a deadline on
/// the device clock would be placed, and keeps the targets in the preference store per player key,
/// so they outlive the run as a server's would.
/// </summary>
public sealed class DeviceSyncDate : ISyncDateClient
{
    private const string Prefix = "DeviceSyncDate/";

    public Task<double> PushSeconds(string key, int id, int seconds) => Fix(key, id, Time.LocalNow.AddSeconds(seconds));

    public Task<double> PushDays(string key, int id, int days) => Fix(key, id, Time.LocalNow.Date.AddDays(days));

    public Task<double> PushWeek(string key, int id, int week) => Fix(key, id, Time.LocalNow.Date.AddDays(7 * week));

    public Task<double> PushMonth(string key, int id, int month) => Fix(key, id, Time.LocalNow.Date.AddMonths(month));

    public Task<double> Get(string key, int id) =>
        Task.FromResult(Targets(key).TryGetValue(id, out var target) ? Remaining(target) : -1);

    public Task<Dictionary<int, double>> Gets(string key) =>
        Task.FromResult(Targets(key).ToDictionary(p => p.Key, p => Remaining(p.Value)));

    private static Task<double> Fix(string key, int id, DateTime localTarget)
    {
        var targets = Targets(key);
        targets[id] = localTarget.ToUniversalTime();
        var text = new StringBuilder();
        foreach (var (deadline, utc) in targets)
            text.Append(deadline.ToString(CultureInfo.InvariantCulture)).Append('=').Append(utc.Ticks.ToString(CultureInfo.InvariantCulture)).Append(';');
        Preferences.SetString(Prefix + key, text.ToString());
        return Task.FromResult(Remaining(targets[id]));
    }

    private static double Remaining(DateTime utcTarget) => (utcTarget - Time.UtcNow).TotalSeconds;

    // Entries that do not read are dropped; the next push writes the rest back.
    private static Dictionary<int, DateTime> Targets(string key)
    {
        var targets = new Dictionary<int, DateTime>();
        foreach (var entry in Preferences.GetString(Prefix + key).Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split('=');
            if (parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)
                && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)
                && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks)
                targets[id] = new DateTime(ticks, DateTimeKind.Utc);
        }
        return targets;
    }
}
