using Npgsql;

namespace tevro.testkit;

/// <summary>A schema of its own on the server TEVRO_TEST_POSTGRES names (scripts/test starts one), dropped with all it holds.</summary>
public sealed class PostgresSchema : IAsyncDisposable
{
    public const string Variable = "TEVRO_TEST_POSTGRES";
    private readonly string _name;

    private PostgresSchema(string name, string connectionString) => (_name, ConnectionString) = (name, connectionString);

    /// <summary>A connection string whose search path is this schema.</summary>
    public string ConnectionString { get; }

    public static async Task<PostgresSchema> CreateAsync()
    {
        var server = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(server))
            throw new InvalidOperationException($"The PostgreSQL store tests need a PostgreSQL server: {Variable} is not set. " +
                "scripts/test starts a throwaway one through scripts/with-postgres; run the tests that way.");
        var name = "t_" + Guid.NewGuid().ToString("N");
        await Execute(server, $"CREATE SCHEMA {name}");
        return new PostgresSchema(name, new NpgsqlConnectionStringBuilder(server) { SearchPath = name }.ConnectionString);
    }

    public ValueTask DisposeAsync() => new(Execute(ConnectionString, $"DROP SCHEMA {_name} CASCADE"));

    private static async Task Execute(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
