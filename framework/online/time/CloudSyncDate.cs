namespace tevro;

/// <summary>
/// The deadlines' server-time service over <see cref="SyncDate"/>: the one the program registers on a game that talks
/// to the game's backend. Its load of every target fails rather than answering none, so that a deadline whose
/// load failed is asked for again, not taken for passed.
/// </summary>
public sealed class CloudSyncDate : ISyncDateClient
{
    public Task<double> PushSeconds(string key, int id, int seconds) => SyncDate.PushSeconds(key, id, seconds);
    public Task<double> PushDays(string key, int id, int days) => SyncDate.PushDays(key, id, days);
    public Task<double> PushWeek(string key, int id, int week) => SyncDate.PushWeek(key, id, week);
    public Task<double> PushMonth(string key, int id, int month) => SyncDate.PushMonth(key, id, month);
    public Task<double> Get(string key, int id) => SyncDate.Get(key, id);
    public Task<Dictionary<int, double>> Gets(string key) => SyncDate.LoadTargets(key);
}
