using Zarn.Platform.Services;

namespace Zarn.Fault.Tests;

/// One device that rewrites its record with a rising coin total, each write sent as soon as the last one is
/// acknowledged, and remembers what the server acknowledged and what it merely sent.
public sealed class RecordWriter : IDisposable
{
    private readonly HttpRealtimeDatabase _database;
    private bool _writing;

    public RecordWriter(GameLoop loop, Uri server, string deviceId)
    {
        DeviceId = deviceId;
        _database = new HttpRealtimeDatabase(loop.Options(server, TimeSpan.FromSeconds(5)), deviceId, HttpRealtimeDatabase.NewDeviceSecret());
    }

    public string DeviceId { get; }

    public IRealtimeDatabase Database => _database;

    public string Path => "User/" + DeviceId;

    /// The highest total the server acknowledged.
    public int LastAcknowledged { get; private set; }

    /// The highest total sent, acknowledged or not.
    public int LastSent { get; private set; }

    public int Acknowledged { get; private set; }

    public bool InFlight { get; private set; }

    public ServiceError? LastError { get; private set; }

    public string Record(int coins) => $$"""{"mobileID":"{{DeviceId}}","UserName":"Player {{DeviceId}}","TOTAL_Coins":{{coins}}}""";

    /// Starts (or resumes) writing; it stops by itself at the first failed write.
    public void Start()
    {
        _writing = true;
        Acknowledged = 0;
        LastError = null;
        if (!InFlight)
        {
            WriteNext();
        }
    }

    private void WriteNext()
    {
        var coins = ++LastSent;
        InFlight = true;
        _database.SetRawJson(Path, Record(coins)).OnDone(outcome =>
        {
            InFlight = false;
            if (!outcome.IsCompleted)
            {
                LastError = outcome.Error;
                _writing = false;
                return;
            }

            LastAcknowledged = Math.Max(LastAcknowledged, coins);
            Acknowledged++;
            if (_writing)
            {
                WriteNext();
            }
        });
    }

    public void Dispose() => _database.Dispose();
}
