using Npgsql;

namespace Zarn.Server.Storage;

/// <summary>
/// Creates the tables of a new PostgreSQL database and migrates older ones step by step. Nodes starting together
/// queue on one advisory lock, and each step runs in the same transaction as the version it sets, so a node that
/// dies half-way leaves the schema as it was.
/// </summary>
internal static class PostgresSchema
{
    // Any constant of our own: the advisory lock only has to be the same for every node of one database.
    private const long MigrationLock = 0x5A41524E_00000001;

    private static readonly string[] Steps =
    [
        // 1: the first schema. Times are Unix milliseconds, as in the SQLite file.
        """
        CREATE TABLE accounts (
            user_id        text PRIMARY KEY,
            email          text NOT NULL,
            email_norm     text NOT NULL UNIQUE,
            display_name   text NOT NULL,
            password_hash  text NOT NULL,
            profile_image  text NOT NULL,
            created_at     bigint NOT NULL
        );
        CREATE TABLE reset_tokens (
            token_hash  bytea PRIMARY KEY,
            user_id     text NOT NULL UNIQUE REFERENCES accounts(user_id) ON DELETE CASCADE,
            expires_at  bigint NOT NULL
        );
        CREATE INDEX reset_tokens_by_expiry ON reset_tokens(expires_at);
        CREATE TABLE login_tokens (
            token_hash  bytea PRIMARY KEY,
            user_id     text NOT NULL REFERENCES accounts(user_id) ON DELETE CASCADE,
            created_at  bigint NOT NULL,
            seq         bigint GENERATED ALWAYS AS IDENTITY
        );
        CREATE INDEX login_tokens_by_user ON login_tokens(user_id, created_at);
        CREATE TABLE records (
            device_id    text PRIMARY KEY,
            secret_hash  bytea NOT NULL,
            json         text NOT NULL,
            updated_at   bigint NOT NULL
        );
        """,

        // 2: rooms of online play, who sits in them, and the coins their matches moved. The seq columns keep the
        // order of insertion, for the oldest open room and the order of a device's settlements.
        """
        CREATE TABLE rooms (
            room_id      text PRIMARY KEY,
            code         text UNIQUE,
            kind         text NOT NULL,
            seats        integer NOT NULL,
            phase        text NOT NULL,
            open_seats   integer NOT NULL,
            version      bigint NOT NULL,
            deadline     bigint,
            lease_owner  text,
            lease_until  bigint,
            state        text NOT NULL,
            seq          bigint GENERATED ALWAYS AS IDENTITY
        );
        CREATE INDEX rooms_due ON rooms(deadline) WHERE deadline IS NOT NULL;
        CREATE INDEX rooms_open ON rooms(kind, phase, seats, seq) WHERE open_seats > 0;
        CREATE TABLE room_members (
            device_id  text PRIMARY KEY,
            room_id    text NOT NULL REFERENCES rooms(room_id) ON DELETE CASCADE
        );
        CREATE INDEX room_members_by_room ON room_members(room_id);
        CREATE TABLE room_settlements (
            match_id    text NOT NULL,
            device_id   text NOT NULL,
            kind        text NOT NULL,
            amount      integer NOT NULL,
            acked       boolean NOT NULL DEFAULT false,
            seq         bigint GENERATED ALWAYS AS IDENTITY,
            PRIMARY KEY (match_id, device_id, kind)
        );
        CREATE INDEX room_settlements_pending ON room_settlements(device_id, seq) WHERE NOT acked;
        """,

        // 3: attempt counters that all nodes share; ends_at in Unix milliseconds, 0 for a window never opened.
        """
        CREATE TABLE attempt_windows (
            key      text PRIMARY KEY,
            ends_at  bigint NOT NULL,
            count    integer NOT NULL
        );
        CREATE INDEX attempt_windows_by_end ON attempt_windows(ends_at);
        """,

        // 4: the account a record belongs to, so a device that lost its secret can get its record back by signing in.
        """
        ALTER TABLE records ADD COLUMN owner_user_id text;
        """,

        // 5: each device's profile (player code, avatar, region, last check-in), friendships both ways, and
        // invitations into rooms.
        """
        CREATE TABLE profiles (
            device_id  text PRIMARY KEY,
            code       text NOT NULL UNIQUE,
            avatar     integer NOT NULL,
            region     text NOT NULL,
            seen_at    bigint NOT NULL
        );
        CREATE INDEX profiles_by_region ON profiles(region);
        CREATE TABLE friends (
            device_id   text NOT NULL,
            friend_id   text NOT NULL,
            created_at  bigint NOT NULL,
            PRIMARY KEY (device_id, friend_id)
        );
        CREATE TABLE invitations (
            to_device    text NOT NULL,
            from_device  text NOT NULL,
            room_code    text NOT NULL,
            sent_at      bigint NOT NULL,
            PRIMARY KEY (to_device, from_device)
        );
        """,
    ];

    public static int CurrentVersion => Steps.Length;

    public static async Task MigrateAsync(NpgsqlDataSource source, CancellationToken cancellationToken)
    {
        await using var connection = await source.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        await ExecuteAsync(connection, transaction, $"SELECT pg_advisory_xact_lock({MigrationLock});", cancellationToken);
        await ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS zarn_schema (version integer NOT NULL);", cancellationToken);

        int version;
        await using (var read = new NpgsqlCommand("SELECT max(version) FROM zarn_schema;", connection, transaction))
        {
            version = await read.ExecuteScalarAsync(cancellationToken) is int found ? found : 0;
        }

        if (version > Steps.Length)
        {
            throw new InvalidOperationException($"The database was written by a newer server (schema {version}, this one knows {Steps.Length}).");
        }

        if (version == Steps.Length)
        {
            await transaction.CommitAsync(cancellationToken);
            return;
        }

        for (var step = version; step < Steps.Length; step++)
        {
            await ExecuteAsync(connection, transaction, Steps[step], cancellationToken);
        }

        await ExecuteAsync(connection, transaction, "DELETE FROM zarn_schema;", cancellationToken);
        await using (var set = new NpgsqlCommand("INSERT INTO zarn_schema (version) VALUES (@version);", connection, transaction))
        {
            set.Parameters.AddWithValue("version", Steps.Length);
            await set.ExecuteNonQueryAsync(cancellationToken);
        }

        await transaction.CommitAsync(cancellationToken);
    }

    private static async Task ExecuteAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql, CancellationToken cancellationToken)
    {
        await using var command = new NpgsqlCommand(sql, connection, transaction);
        await command.ExecuteNonQueryAsync(cancellationToken);
    }
}
