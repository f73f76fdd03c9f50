/*
 * Supplies the SQLite and PostgreSQL databases on which the inherited store tests run, and adds
 * tests that make sense for one engine alone. Each class creates an empty database per test, opens
 * any number of stores on it and removes it afterwards. Helpers that look into or alter the
 * database use plain connections of their own, so they see what was really stored and not what the
 * store reports. These connections are opened per use and disposed by whoever asked for them.
 */
using Microsoft.Data.Sqlite;
using Npgsql;
using Zarn.Server.Storage;
using Zarn.Tests.Shared;

namespace Zarn.Server.Tests.Storage;

/// The store's rules on one SQLite file, each node a store of its own on that file.
public sealed class SqliteStoreTests : StoreContract
{
    /// <summary>
    /// Empty until CreateDatabaseAsync fills it; DatabasePath is computed from it at each read, so
    /// the path must not be used earlier.
    /// </summary>
    private string _directory = "";

    private string DatabasePath => Path.Combine(_directory, "zarn.db");

    protected override Task CreateDatabaseAsync()
    {
        _directory = Directory.CreateTempSubdirectory("zarn-store-test-").FullName;
        return Task.CompletedTask;
    }

    /// <summary>
    /// Open works synchronously, so its result is wrapped in a finished task. The explicit type
    /// argument is needed because a Task of the concrete store does not convert to a Task of the
    /// interface.
    /// </summary>
    private protected override Task<IOwnedStore> OpenNodeAsync() => Task.FromResult<IOwnedStore>(SqliteZarnStore.Open(DatabasePath));

    protected override Task DeleteDatabaseAsync()
    {
        // Pooled connections keep the file open after they are disposed, and on Windows an open
        // file cannot be deleted. The call empties the pools of the whole process, not just those
        // for this file.
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_directory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder harms nothing.
        }

        return Task.CompletedTask;
    }

    protected override async Task<IReadOnlyList<byte[]>> LoginTokensOfAsync(string userId)
    {
        await using var connection = Connect();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT token_hash FROM login_tokens WHERE user_id = $id;";
        command.Parameters.AddWithValue("$id", userId);
        var tokens = new List<byte[]>();
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            // SQLite types each value and not the column: the cast holds for a digest stored as a
            // BLOB and throws if one was stored as text.
            tokens.Add((byte[])reader.GetValue(0));
        }

        return tokens;
    }

    protected override async Task PretendNewerSchemaAsync()
    {
        await using var connection = Connect();
        await using var command = connection.CreateCommand();
        // SQLite keeps user_version as an integer in the database file itself, so the mark is
        // there for the next store that opens the file.
        command.CommandText = "PRAGMA user_version=99;";
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Starts from a row inserted by hand, reads it through the store, replaces it through the
    /// store and inspects the raw row again. The accented letter, the heart and the playing card
    /// take two, three and four bytes in UTF-8, so a wrong conversion in either direction would
    /// show.
    /// </summary>
    [Fact]
    public async Task A_room_state_stays_text_in_the_file_both_ways()
    {
        // A room as an earlier server wrote it: the state bound as a string, the name not plain ASCII.
        const string written = "{\"name\":\"Zoë ♥ 🂡\",\"v\":1}";
        await using (var connection = Connect())
        await using (var insert = connection.CreateCommand())
        {
            insert.CommandText = """
                INSERT INTO rooms (room_id, code, kind, seats, phase, open_seats, version, deadline, state)
                VALUES ('old', NULL, 'quick', 2, 'playing', 0, 1, NULL, $state);
                """;
            // A string parameter is bound as TEXT, whereas a byte array would be bound as a BLOB.
            insert.Parameters.AddWithValue("$state", written);
            await insert.ExecuteNonQueryAsync();
        }

        var rooms = (IRoomStore)Store;
        var read = await rooms.ReadRoomAsync("old", default);
        Assert.Equal(written, read!.State);
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(written), read.StateUtf8);

        const string next = "{\"name\":\"Zoë ♥ 🂡\",\"v\":2}";
        // The row was inserted with version 1, which is also the number passed beside the new
        // room, while the new room itself carries version 2. The new state is supplied as bytes.
        Assert.True(await rooms.TryReplaceRoomAsync(read with { Version = 2, StateUtf8 = System.Text.Encoding.UTF8.GetBytes(next) }, 1, [], default));
        await using (var connection = Connect())
        await using (var select = connection.CreateCommand())
        {
            // typeof reports the storage class of this very value. Reading the state alone would
            // not be enough to tell text from a BLOB holding the same bytes.
            select.CommandText = "SELECT typeof(state), state FROM rooms WHERE room_id = 'old';";
            await using var reader = await select.ExecuteReaderAsync();
            Assert.True(await reader.ReadAsync());
            Assert.Equal("text", reader.GetString(0));
            Assert.Equal(next, reader.GetString(1));
        }
    }

    private SqliteConnection Connect()
    {
        // Without pooling, disposing the connection really closes the file, so these side
        // connections do not stand in the way of deleting the folder.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }
}

/// The same rules on a fresh PostgreSQL database, each node a store with its own connection pool.
public sealed class PostgresStoreTests : StoreContract
{
    /// <summary>
    /// Stays null if CreateDatabaseAsync ends before the assignment, for instance when the
    /// requirement check above it throws; DeleteDatabaseAsync tests for that.
    /// </summary>
    private ScratchDatabase? _database;

    protected override async Task CreateDatabaseAsync()
    {
        Requires.Postgres();
        _database = await ScratchEngines.CreateDatabaseAsync();
    }

    /// <summary>
    /// The await is there for the type: a Task of the concrete store cannot be returned as a Task
    /// of IOwnedStore, but the awaited store converts.
    /// </summary>
    private protected override async Task<IOwnedStore> OpenNodeAsync() => await PostgresZarnStore.OpenAsync(_database!.ConnectionString);

    protected override async Task DeleteDatabaseAsync()
    {
        if (_database is not null)
        {
            await _database.DisposeAsync();
        }
    }

    protected override async Task<IReadOnlyList<byte[]>> LoginTokensOfAsync(string userId)
    {
        await using var connection = await ConnectAsync();
        await using var command = new NpgsqlCommand("SELECT token_hash FROM login_tokens WHERE user_id = @id;", connection);
        command.Parameters.AddWithValue("id", userId);
        var tokens = new List<byte[]>();
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            tokens.Add(reader.GetFieldValue<byte[]>(0));
        }

        return tokens;
    }

    protected override async Task PretendNewerSchemaAsync()
    {
        await using var connection = await ConnectAsync();
        await using var command = new NpgsqlCommand("UPDATE zarn_schema SET version = 99;", connection);
        // The affected row count doubles as a check that the schema table holds exactly one row,
        // so the mark cannot silently miss.
        Assert.Equal(1, await command.ExecuteNonQueryAsync());
    }

    [SkippableFact]
    public async Task Every_connection_commits_synchronously_even_where_the_database_says_otherwise()
    {
        await using (var connection = await ConnectAsync())
        {
            await using var relax = new NpgsqlCommand($"ALTER DATABASE {_database!.Name} SET synchronous_commit = off;", connection);
            await relax.ExecuteNonQueryAsync();
        }

        // Fresh sessions, not pooled ones: the database's setting applies from a session's start.
        var unpooled = new NpgsqlConnectionStringBuilder(_database.ConnectionString) { Pooling = false }.ConnectionString;
        await using (var plain = new NpgsqlConnection(unpooled))
        {
            await plain.OpenAsync();
            // A control: it proves that the database default really is off for new sessions.
            // Without it, the "on" below could simply be the server's own default.
            Assert.Equal("off", await Show(plain));
        }

        await using var durable = new NpgsqlConnection(PostgresZarnStore.WithDurableCommits(unpooled));
        await durable.OpenAsync();
        Assert.Equal("on", await Show(durable));

        static async Task<string?> Show(NpgsqlConnection connection)
        {
            await using var show = new NpgsqlCommand("SHOW synchronous_commit;", connection);
            return (string?)await show.ExecuteScalarAsync();
        }
    }

    [SkippableFact]
    public async Task Nodes_starting_together_on_an_empty_database_make_the_schema_once()
    {
        // The class's own database already has a schema, made when Store was opened, so this race
        // needs another one that no store has touched.
        await using var fresh = await ScratchEngines.CreateDatabaseAsync();
        // All four opens are started before any is awaited, so they compete to create the schema.
        var nodes = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => PostgresZarnStore.OpenAsync(fresh.ConnectionString)));
        try
        {
            Assert.All(await Task.WhenAll(nodes.Select(n => n.IsHealthyAsync(default))), Assert.True);
            await using var connection = new NpgsqlConnection(fresh.ConnectionString);
            await connection.OpenAsync();
            await using var count = new NpgsqlCommand("SELECT count(*) FROM zarn_schema;", connection);
            // The count arrives as a 64-bit integer, hence 1L; an int would not compare equal to
            // the boxed value.
            Assert.Equal(1L, await count.ExecuteScalarAsync());
        }
        finally
        {
            // These nodes bypass NodeAsync, so teardown does not know them. They are closed here,
            // before the database declared at the top is disposed at the end of the method.
            foreach (var node in nodes)
            {
                await node.DisposeAsync();
            }
        }
    }

    [SkippableFact]
    public async Task A_store_whose_database_is_gone_reports_itself_unhealthy()
    {
        Assert.True(await Store.IsHealthyAsync(default));
        // PostgreSQL cannot drop the database a session is connected to, so the command goes
        // through the admin connection. FORCE ends the sessions the store's pool still holds,
        // which would otherwise block the drop.
        await using (var admin = new NpgsqlConnection(ScratchEngines.PostgresAdmin))
        {
            await admin.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP DATABASE {_database!.Name} WITH (FORCE);", admin);
            await drop.ExecuteNonQueryAsync();
        }

        // The health check has to answer false here; an exception escaping from it would fail the
        // test.
        Assert.False(await Store.IsHealthyAsync(default));
    }

    private async Task<NpgsqlConnection> ConnectAsync()
    {
        var connection = new NpgsqlConnection(_database!.ConnectionString);
        await connection.OpenAsync();
        return connection;
    }
}
