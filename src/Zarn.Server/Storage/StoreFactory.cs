using Zarn.Server.Hosting;

namespace Zarn.Server.Storage;

/// <summary>A store the server opened and closes again when it stops.</summary>
internal interface IOwnedStore : IZarnStore, IAsyncDisposable;

/// <summary>Picks the store a server runs on: PostgreSQL when a connection string is set, else the SQLite file in the data folder.</summary>
internal static class StoreFactory
{
    public static async Task<IOwnedStore> OpenAsync(ServerOptions options, string dataDirectory, CancellationToken cancellationToken) =>
        options.PostgresConnectionString is { Length: > 0 } connection
            ? await PostgresZarnStore.OpenAsync(connection, cancellationToken)
            : OpenSqlite(Path.Combine(dataDirectory, ZarnServer.DatabaseFileName), options.SqliteGroupCommit);

    private static SqliteZarnStore OpenSqlite(string databasePath, bool groupCommit)
    {
        // SQLite gives its -wal and -shm files the mode of the database file, so an owner-only database keeps them so.
        PrivateFiles.File(databasePath);
        PrivateFiles.TightenExisting([databasePath + "-wal", databasePath + "-shm"]);
        return SqliteZarnStore.Open(databasePath, groupCommit);
    }

    /// <summary>
    /// The attempt counters the server uses: the ones set in the options, else the database's when nodes share a
    /// PostgreSQL store, else this process's own.
    /// </summary>
    public static IAttemptLimiter AttemptLimiter(IOwnedStore store, ServerOptions options) =>
        options.AttemptLimiter
        ?? (store as PostgresZarnStore)?.CreateAttemptLimiter(options.TimeProvider)
        ?? new AttemptLimiter(options.TimeProvider);

    /// <summary>Which store the options choose, for the log: never the connection string itself, which may hold a password.</summary>
    public static string Describe(ServerOptions options) =>
        options.PostgresConnectionString is { Length: > 0 } connection
            ? PostgresZarnStore.Describe(connection)
            : "SQLite file " + ZarnServer.DatabaseFileName;
}
