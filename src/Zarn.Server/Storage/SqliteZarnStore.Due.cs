using Microsoft.Data.Sqlite;

namespace Zarn.Server.Storage;

/// <summary>The sweep's question whether any room is due, on a connection and statement kept for it.</summary>
public sealed partial class SqliteZarnStore
{
    private readonly Lock _dueGate = new();
    private SqliteConnection? _dueConnection;
    private SqliteCommand? _dueCommand;

    /// <summary>
    /// True when a room is due at <paramref name="now"/>. The sweep asks many times a second, so the query keeps its
    /// own connection and prepared statement instead of taking one from the pool and preparing it again each time.
    /// </summary>
    private bool AnyRoomDue(DateTimeOffset now)
    {
        lock (_dueGate)
        {
            try
            {
                if (_dueCommand is null)
                {
                    _dueConnection = OpenConnection();
                    _dueCommand = _dueConnection.CreateCommand();
                    _dueCommand.CommandText = $"SELECT EXISTS (SELECT 1 FROM rooms WHERE {DueRooms});";
                    _dueCommand.Parameters.Add("$now", SqliteType.Integer);
                    _dueCommand.Prepare();
                }

                _dueCommand.Parameters[0].Value = now.ToUnixTimeMilliseconds();
                return _dueCommand.ExecuteScalar() is long and not 0;
            }
            catch
            {
                // A connection that failed once is not trusted again: the next sweep opens a new one.
                CloseDueQueryLocked();
                throw;
            }
        }
    }

    /// <summary>Closes the kept connection (a later question opens it again), so the file can be moved or deleted.</summary>
    private void CloseDueQuery()
    {
        lock (_dueGate)
        {
            CloseDueQueryLocked();
        }
    }

    private void CloseDueQueryLocked()
    {
        _dueCommand?.Dispose();
        _dueConnection?.Dispose();
        _dueCommand = null;
        _dueConnection = null;
    }
}
