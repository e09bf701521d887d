using System.Data.Common;

namespace tevro.backend;

/// <summary>
/// Where the backend keeps its data. Every database behind it has the same schema and runs the same SQL
/// (named parameters written @name); the schema is brought up to date when the store opens, by steps that give
/// PostgreSQL its own SQL only where the two databases cannot build a thing alike. A write runs in one
/// transaction: all its statements land, or none does.
/// </summary>
public interface IStore : IAsyncDisposable
{
    /// <summary>"sqlite" or "postgres".</summary>
    string Kind { get; }

    /// <summary>The schema version the database is at.</summary>
    int SchemaVersion { get; }

    /// <summary>Runs reads that see one consistent state of the data.</summary>
    Task<T> ReadAsync<T>(Func<IStoreSession, Task<T>> read, CancellationToken token = default);

    /// <summary>Runs a write in one transaction, committed when it returns and rolled back when it throws.</summary>
    Task<T> WriteAsync<T>(Func<IStoreSession, Task<T>> write, CancellationToken token = default);
}

/// <summary>The statements of one read or write, on its connection and transaction.</summary>
public interface IStoreSession
{
    /// <returns>How many rows the statement changed.</returns>
    Task<int> ExecuteAsync(string sql, params StoreArg[] args);

    /// <summary>Every row of the query, each read by <paramref name="row"/>.</summary>
    Task<List<T>> QueryAsync<T>(string sql, Func<DbDataReader, T> row, params StoreArg[] args);
}

/// <summary>A named parameter of a statement; a null value is SQL NULL.</summary>
public readonly record struct StoreArg(string Name, object? Value)
{
    public static implicit operator StoreArg((string name, object? value) arg) => new(arg.name, arg.value);
}

/// <summary>The store cannot be opened or brought up to date; the message says why.</summary>
public sealed class StoreException(string message, Exception? inner = null) : Exception(message, inner);
