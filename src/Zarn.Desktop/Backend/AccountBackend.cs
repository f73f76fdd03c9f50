using System.Globalization;
using Zarn.Game.Scene;
using Zarn.Net;
using Zarn.Platform.Hosting;
using Zarn.Platform.Logging;
using Zarn.Platform.Services;
using Zarn.Server.Hosting;

namespace Zarn.Desktop.Backend;

/// The game's server and its clients: the server started inside the program on loopback (its data under the
/// player's data folder), or the one named by --server; the identity, database and web API clients talk to it.
public sealed class AccountBackend : IDisposable
{
    /// Name of the device's own secret in the protected credential storage; it proves the device to the database.
    public const string DeviceSecretName = "device-secret";

    public const string ServerFolder = "server";
    public const string PortFile = "server-port";

    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(5);
    private readonly List<IDisposable> _clients = new();
    private ZarnServerHandle? _server;
    private ILog _log = null!;
    private ServerNodes? _nodes;

    private AccountBackend()
    {
    }

    /// Where the clients send their requests.
    public Uri BaseAddress { get; private set; } = null!;

    /// True when the server runs inside this program.
    public bool Embedded => _server is not null;

    public IIdentityService Identity { get; private set; } = null!;

    public IRealtimeDatabase RealtimeDatabase { get; private set; } = null!;

    public ILeaderBoard LeaderBoard { get; private set; } = null!;

    public ISocialService Social { get; private set; } = null!;

    public IHttpService Http { get; private set; } = null!;

    /// The room channel of online play, on the same server and with the same device credential.
    public Online.SignalRRoomChannel Rooms { get; private set; } = null!;

    /// Starts (or finds) the server and builds the clients. Null, with the reason logged, when no server can be had:
    /// the game then plays without accounts.
    /// <param name="nodes">All addresses of the server, <paramref name="serverUrl"/> first: online play moves between them.</param>
    public static AccountBackend? Start(string dataDir, string? serverUrl, GameSettings settings, Engine engine, IReadOnlyList<string>? nodes = null)
    {
        var backend = new AccountBackend { _log = engine.Log };

        try
        {
            if (serverUrl is null)
            {
                backend.StartEmbedded(dataDir, settings.AccountApiKey);
            }
            else
            {
                if (Hosting.ServerAddress.Problem(serverUrl) is { } problem)
                {
                    throw new ArgumentException(problem);
                }

                backend.BaseAddress = new Uri(serverUrl);
                backend._nodes = new ServerNodes((nodes is { Count: > 0 } ? nodes : [serverUrl]).Select(n => new Uri(n)));
                var probe = new ServerReachabilityProbe(backend._nodes, TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(3));
                backend._clients.Add(probe);
                probe.Start();
                engine.Device.Reachability = probe;
            }

            backend.CreateClients(settings, engine);
            return backend;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException
            or Microsoft.Data.Sqlite.SqliteException)
        {
            engine.Log.Error("The game server could not be started; playing without accounts: " + e.Message);
            backend.Dispose();
            return null;
        }
    }

    /// The services for the scene, with the account web API pointed at this server unless configured otherwise.
    public GameServices Services(GameSettings settings)
    {
        if (settings.AccountApiBaseAddress.Length == 0)
        {
            settings.AccountApiBaseAddress = BaseAddress.AbsoluteUri.TrimEnd('/');
        }

        return new GameServices { Settings = settings, Identity = Identity, RealtimeDatabase = RealtimeDatabase, Http = Http, Rooms = Rooms, LeaderBoard = LeaderBoard, Social = Social };
    }

    private void StartEmbedded(string dataDir, string apiKey)
    {
        var folder = Path.Combine(dataDir, ServerFolder);
        Directory.CreateDirectory(folder);
        var portFile = Path.Combine(folder, PortFile);
        // The same port as last time keeps the links of reset mails working across restarts; any free one will do.
        var last = ReadPort(portFile);
        if (last is { } port)
        {
            _server = TryStart(folder, apiKey, port);
        }

        _server ??= TryStart(folder, apiKey, 0) ?? throw new IOException("No loopback port could be bound.");
        BaseAddress = _server.BaseAddress;
        if (BaseAddress.Port != last)
        {
            File.WriteAllText(portFile, BaseAddress.Port.ToString(CultureInfo.InvariantCulture));
        }

        _log.Info("Game server running at " + BaseAddress + " with its data in " + folder + ".");
    }

    private ZarnServerHandle? TryStart(string folder, string apiKey, int port)
    {
        try
        {
            return ZarnServer.StartAsync(new ServerOptions
            {
                DataDirectory = folder,
                Urls = ["http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture)],
                ApiKey = apiKey,
                LoggerProvider = new GameLogProvider(_log),
            }).GetAwaiter().GetResult();
        }
        catch (IOException e) when (port != 0)
        {
            _log.Info($"Port {port} is taken ({e.Message}); picking another.");
            return null;
        }
    }

    private static int? ReadPort(string file)
    {
        try
        {
            return File.Exists(file) && int.TryParse(File.ReadAllText(file).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var port)
                && port is > 1023 and < 65536 ? port : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private void CreateClients(GameSettings settings, Engine engine)
    {
        var nodes = _nodes ??= new ServerNodes(BaseAddress);
        var options = new HttpServiceOptions { BaseAddress = BaseAddress, Nodes = nodes, Timeout = RequestTimeout, PostToMainThread = engine.MainThread.Post };
        var credentials = engine.Device.Credentials;
        var secret = credentials.Read(DeviceSecretName);
        if (string.IsNullOrEmpty(secret))
        {
            secret = HttpRealtimeDatabase.NewDeviceSecret();
            credentials.Write(DeviceSecretName, secret);
        }

        var identity = new HttpIdentityService(options, (engine.Device.Identity.DeviceId, secret));
        var database = new HttpRealtimeDatabase(options, engine.Device.Identity.DeviceId, secret);
        var http = new HttpPostService(options);
        var rooms = new Online.SignalRRoomChannel(nodes, engine.Device.Identity.DeviceId, secret, engine.MainThread.Post, engine.Log);
        _clients.AddRange([identity, database, http, rooms]);
        (Identity, RealtimeDatabase, Http, Rooms, LeaderBoard, Social) = (identity, database, http, rooms, database, database);
    }

    /// Stops the embedded server (letting requests under way finish for a moment) and closes the clients.
    public void Dispose()
    {
        foreach (var client in _clients)
        {
            client.Dispose();
        }

        _clients.Clear();
        if (_server is { } server)
        {
            _server = null;
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(3));
            try
            {
                server.StopAsync(patience.Token).GetAwaiter().GetResult();
            }
            catch (OperationCanceledException)
            {
                _log.Warning("The game server took too long to stop.");
            }
        }
    }
}
