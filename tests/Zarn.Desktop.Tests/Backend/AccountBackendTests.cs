/*
 * Starts AccountBackend on a temporary data folder and runs engine frames by hand until its
 * requests are answered. One test starts the embedded server twice on the same folder and
 * credential store, then compares the port, a stored value and the device secret. The other names
 * a server address and checks that no embedded server folder appears. xUnit creates a new instance
 * per test, so folder and store are shared within a test but not between tests.
 */
using Zarn.Desktop.Backend;
using Zarn.Game.Scene;
using Zarn.Platform.Device;
using Zarn.Platform.Device.Local;
using Zarn.Platform.Hosting;
using Zarn.Platform.Services;

namespace Zarn.Desktop.Tests.Backend;

/// The server the desktop starts inside itself: where it keeps its data, how its clients prove the device, and
/// that what it acknowledged is there after a restart of the game.
public sealed class AccountBackendTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("zarn-backend-").FullName;
    /// <summary>
    /// Kept outside the engines so that the second one finds the secret stored during the first
    /// run.
    /// </summary>
    private readonly MemoryCredentialStore _credentials = new();

    public void Dispose()
    {
        try
        {
            // A file still in use can make the delete throw IOException; the folder is then left
            // behind and the test result stands.
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Every engine gets the same identity and credential store, so a second engine acts as the
    /// same device after a restart.
    /// </summary>
    private Engine NewEngine()
    {
        var device = DeviceServices.Fakes();
        device.Identity = new FixedDeviceIdentity("desk-1");
        device.Credentials = _credentials;
        return new Engine(new EngineOptions { Device = device });
    }

    private static ServiceOutcome<T> Wait<T>(Engine engine, ServiceRequest<T> request)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!request.IsDone)
        {
            Assert.True(DateTime.UtcNow < deadline, "The embedded server did not answer.");
            Thread.Sleep(2);
            // No other loop drives the engine here, so the wait has to run the frames itself. A
            // request already done returns without one.
            engine.Frame(0f);
        }

        return request.Outcome;
    }

    [Fact]
    public void The_embedded_server_keeps_its_data_and_its_port_under_the_player_folder_across_restarts()
    {
        var engine = NewEngine();
        var settings = new GameSettings();
        Uri first;
        // The block disposes the first backend before the second starts on the same folder and
        // port.
        using (var backend = AccountBackend.Start(_dataDir, null, settings, engine)!)
        {
            Assert.True(backend.Embedded);
            first = backend.BaseAddress;
            Assert.Equal("127.0.0.1", first.Host);
            var services = backend.Services(settings);
            // Calling Services on an embedded backend writes its address into the settings,
            // without the trailing slash that AbsoluteUri carries.
            Assert.Equal(first.AbsoluteUri.TrimEnd('/'), settings.AccountApiBaseAddress);
            Assert.Same(backend.RealtimeDatabase, services.RealtimeDatabase);
            var write = Wait(engine, backend.RealtimeDatabase.SetRawJson("User/desk-1", "{\"mobileID\":\"desk-1\",\"UserName\":\"Ann\",\"TOTAL_Coins\":950}"));
            Assert.True(write.IsCompleted, write.ToString());
            Assert.True(Wait(engine, backend.Identity.CheckAndFixDependencies()).Result == DependencyStatus.Available);
        }

        var secret = _credentials.Read(AccountBackend.DeviceSecretName);
        Assert.False(string.IsNullOrEmpty(secret));
        Assert.True(File.Exists(Path.Combine(_dataDir, AccountBackend.ServerFolder, "zarn.db")));

        // Engine and settings are new, so the port and the coins can only come from the data
        // folder.
        var again = NewEngine();
        using (var backend = AccountBackend.Start(_dataDir, null, new GameSettings(), again)!)
        {
            Assert.Equal(first.Port, backend.BaseAddress.Port);
            var read = Wait(again, backend.RealtimeDatabase.GetValue("User/desk-1"));
            Assert.Equal("950", read.Result.Child("TOTAL_Coins").ValueText);
        }

        Assert.Equal(secret, _credentials.Read(AccountBackend.DeviceSecretName));
    }

    [Fact]
    public void A_server_named_on_the_command_line_is_used_as_is_and_probed_for_reachability()
    {
        var engine = NewEngine();
        var settings = new GameSettings { AccountApiBaseAddress = "http://api.example:8080" };
        // The two addresses differ on purpose: the backend must take the argument, while the
        // settings must still hold their own value after Services has run.
        using var backend = AccountBackend.Start(_dataDir, "http://127.0.0.1:9", settings, engine)!;

        Assert.False(backend.Embedded);
        Assert.Equal(new Uri("http://127.0.0.1:9"), backend.BaseAddress);
        Assert.IsType<ServerReachabilityProbe>(engine.Device.Reachability);
        backend.Services(settings);
        Assert.Equal("http://api.example:8080", settings.AccountApiBaseAddress);
        Assert.False(Directory.Exists(Path.Combine(_dataDir, AccountBackend.ServerFolder)));
    }
}
