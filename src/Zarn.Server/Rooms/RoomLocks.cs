namespace Zarn.Server.Rooms;

/// <summary>
/// One lock per room inside this process, kept only while somebody holds or waits for it: a room's lock goes the
/// moment its last request is done, so rooms that ended (or live on another node) leave nothing behind here.
/// </summary>
internal sealed class RoomLocks
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    /// <summary>Rooms whose lock is held or awaited now (for tests).</summary>
    public int Count
    {
        get
        {
            lock (_entries)
            {
                return _entries.Count;
            }
        }
    }

    /// <summary>Waits for the room's lock; disposing the answer lets the next request in.</summary>
    public async Task<IDisposable> EnterAsync(string roomId, CancellationToken cancellationToken)
    {
        Entry entry;
        lock (_entries)
        {
            if (!_entries.TryGetValue(roomId, out entry!))
            {
                entry = new Entry();
                _entries.Add(roomId, entry);
            }

            entry.Users++;
        }

        try
        {
            await entry.Gate.WaitAsync(cancellationToken);
        }
        catch
        {
            Leave(roomId, entry, release: false);
            throw;
        }

        return new Held(this, roomId, entry);
    }

    private void Leave(string roomId, Entry entry, bool release)
    {
        if (release)
        {
            entry.Gate.Release();
        }

        lock (_entries)
        {
            if (--entry.Users == 0)
            {
                _entries.Remove(roomId);
                entry.Gate.Dispose();
            }
        }
    }

    private sealed class Entry
    {
        public SemaphoreSlim Gate { get; } = new(1, 1);

        public int Users { get; set; }
    }

    private sealed class Held(RoomLocks owner, string roomId, Entry entry) : IDisposable
    {
        private int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0)
            {
                owner.Leave(roomId, entry, release: true);
            }
        }
    }
}
