namespace tevro.backend;

/// <summary>
/// The remote configuration's values in the store: every game that fetches reads them all; a developer sets and
/// removes them (scripts/backend remote-config). Names and values are texts, checked here before they are kept.
/// </summary>
public sealed class RemoteConfigStore(IStore store, TimeProvider clock)
{
    public const int MaxNameLength = 256;
    public const int MaxValueLength = 64 * 1024;

    public Task<SortedDictionary<string, string>> ListAsync(CancellationToken token = default) => store.ReadAsync(async s =>
    {
        var rows = await s.QueryAsync("SELECT name, value FROM remote_config_values", r => (r.GetString(0), r.GetString(1)));
        var values = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, value) in rows) values[name] = value;
        return values;
    }, token);

    /// <exception cref="ArgumentException">The name or the value cannot be kept.</exception>
    public Task SetAsync(string name, string value, CancellationToken token = default)
    {
        Check(name);
        if (value.Length > MaxValueLength) throw new ArgumentException($"a value holds at most {MaxValueLength} characters", nameof(value));
        return store.WriteAsync(s => s.ExecuteAsync("""
            INSERT INTO remote_config_values (name, value, updated_at) VALUES (@name, @value, @at)
            ON CONFLICT (name) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at
            """, ("name", name), ("value", value), ("at", clock.GetUtcNow().ToUnixTimeMilliseconds())), token);
    }

    /// <returns>Whether there was a value of that name.</returns>
    public async Task<bool> RemoveAsync(string name, CancellationToken token = default)
    {
        Check(name);
        return await store.WriteAsync(s => s.ExecuteAsync("DELETE FROM remote_config_values WHERE name = @name", ("name", name)), token) > 0;
    }

    private static void Check(string name)
    {
        if (name.Length is 0 or > MaxNameLength || name.Any(char.IsControl))
            throw new ArgumentException($"a name is 1 to {MaxNameLength} characters without control characters", nameof(name));
    }
}
