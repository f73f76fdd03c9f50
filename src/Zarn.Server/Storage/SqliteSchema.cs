/*
 * Brings a SQLite file up to the schema this server knows. Migrate first switches the file to WAL,
 * then does the rest in one write transaction: it reads user_version, runs the steps the file has
 * not had, stores the new number and commits. The position of a script in Steps is its version, so
 * Steps[n] takes a file from version n to n + 1. A failure before the commit leaves the tables and
 * the number as they were.
 */
using Microsoft.Data.Sqlite;

namespace Zarn.Server.Storage;

/// <summary>Creates the tables of a new database file and migrates older ones, step by step, by user_version.</summary>
internal static class SqliteSchema
{
    /// <summary>
    /// The order is fixed once files exist: a file at version 2 goes on with the entry at index 2.
    /// Inserting or moving an entry would make such a file skip one script or run another twice,
    /// and editing an old entry never reaches files already past it, so a change of schema goes at
    /// the end.
    /// </summary>
    private static readonly string[] Steps =
    [
        // 1: the first schema.
        """
        CREATE TABLE accounts (
            user_id        TEXT PRIMARY KEY,
            email          TEXT NOT NULL,
            email_norm     TEXT NOT NULL UNIQUE,
            display_name   TEXT NOT NULL,
            password_hash  TEXT NOT NULL,
            profile_image  TEXT NOT NULL,
            created_at     INTEGER NOT NULL
        );
        CREATE TABLE reset_tokens (
            token_hash  BLOB PRIMARY KEY,
            user_id     TEXT NOT NULL UNIQUE REFERENCES accounts(user_id) ON DELETE CASCADE,
            expires_at  INTEGER NOT NULL
        );
        CREATE TABLE login_tokens (
            token_hash  BLOB PRIMARY KEY,
            user_id     TEXT NOT NULL REFERENCES accounts(user_id) ON DELETE CASCADE,
            created_at  INTEGER NOT NULL
        );
        CREATE INDEX login_tokens_by_user ON login_tokens(user_id, created_at);
        CREATE TABLE records (
            device_id    TEXT PRIMARY KEY,
            secret_hash  BLOB NOT NULL,
            json         TEXT NOT NULL,
            updated_at   INTEGER NOT NULL
        );
        """,

        // 2: rooms of online play, who sits in them, and the coins their matches moved.
        """
        CREATE TABLE rooms (
            room_id      TEXT PRIMARY KEY,
            code         TEXT UNIQUE,
            kind         TEXT NOT NULL,
            seats        INTEGER NOT NULL,
            phase        TEXT NOT NULL,
            open_seats   INTEGER NOT NULL,
            version      INTEGER NOT NULL,
            deadline     INTEGER,
            lease_owner  TEXT,
            lease_until  INTEGER,
            state        TEXT NOT NULL
        );
        CREATE INDEX rooms_due ON rooms(deadline) WHERE deadline IS NOT NULL;
        CREATE INDEX rooms_open ON rooms(kind, phase, seats, open_seats);
        CREATE TABLE room_members (
            device_id  TEXT PRIMARY KEY,
            room_id    TEXT NOT NULL REFERENCES rooms(room_id) ON DELETE CASCADE
        );
        CREATE INDEX room_members_by_room ON room_members(room_id);
        CREATE TABLE room_settlements (
            match_id    TEXT NOT NULL,
            device_id   TEXT NOT NULL,
            kind        TEXT NOT NULL,
            amount      INTEGER NOT NULL,
            created_at  INTEGER NOT NULL,
            acked       INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (match_id, device_id, kind)
        );
        CREATE INDEX room_settlements_pending ON room_settlements(device_id, acked);
        """,

        // 3: the account a record belongs to, so a device that lost its secret can get its record back by signing in.
        """
        ALTER TABLE records ADD COLUMN owner_user_id TEXT;
        """,

        // 4: each device's profile (player code, avatar, region, last check-in), friendships both ways, and
        // invitations into rooms.
        """
        CREATE TABLE profiles (
            device_id  TEXT PRIMARY KEY,
            code       TEXT NOT NULL UNIQUE,
            avatar     INTEGER NOT NULL,
            region     TEXT NOT NULL,
            seen_at    INTEGER NOT NULL
        );
        CREATE INDEX profiles_by_region ON profiles(region);
        CREATE TABLE friends (
            device_id   TEXT NOT NULL,
            friend_id   TEXT NOT NULL,
            created_at  INTEGER NOT NULL,
            PRIMARY KEY (device_id, friend_id)
        );
        CREATE TABLE invitations (
            to_device    TEXT NOT NULL,
            from_device  TEXT NOT NULL,
            room_code    TEXT NOT NULL,
            sent_at      INTEGER NOT NULL,
            PRIMARY KEY (to_device, from_device)
        );
        """,
    ];

    /// <summary>
    /// Follows the array's length, so adding a step raises the version without another edit.
    /// </summary>
    public static int CurrentVersion => Steps.Length;

    /// <summary>
    /// Running it again on an up-to-date file runs no step and only writes the same version number
    /// back.
    /// </summary>
    public static void Migrate(SqliteConnection connection)
    {
        // This comes before the transaction because SQLite cannot switch a database into WAL while
        // one is open.
        using (var wal = connection.CreateCommand())
        {
            // WAL is a property of the file, so setting it once here covers every later connection.
            wal.CommandText = "PRAGMA journal_mode=WAL;";
            var mode = (string?)wal.ExecuteScalar();
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidOperationException($"The database could not be switched to WAL mode (it reports '{mode}').");
            }
        }

        // Immediate takes the write lock before the version is read. Two servers starting on one
        // file therefore cannot both see version 0 and both create the tables.
        using var transaction = connection.BeginTransaction(deferred: false);
        var version = ReadVersion(connection, transaction);
        if (version > Steps.Length)
        {
            // Thrown before anything is changed; disposing the uncommitted transaction ends it.
            throw new InvalidOperationException($"The database was written by a newer server (schema {version}, this one knows {Steps.Length}).");
        }

        // A new file reports 0 and runs all four steps; a file at 2 runs the entries at index 2
        // and 3; a file at 4 runs none.
        for (var step = version; step < Steps.Length; step++)
        {
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = Steps[step];
            // One call runs all the statements of the script. SQLite's CREATE and ALTER are
            // transactional, so an error here also undoes the steps before it.
            command.ExecuteNonQuery();
        }

        using (var set = connection.CreateCommand())
        {
            // PRAGMA takes no parameters; the value is our own constant, never outside input.
            set.Transaction = transaction;
            // The number belongs to the same transaction as the tables, so no reader finds new
            // tables with an old version or the reverse.
            set.CommandText = $"PRAGMA user_version={Steps.Length};";
            set.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    /// <summary>
    /// SQLite reports 0 for a file whose version was never set, which is how a new database starts
    /// at the first step.
    /// </summary>
    private static int ReadVersion(SqliteConnection connection, SqliteTransaction transaction)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "PRAGMA user_version;";
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
