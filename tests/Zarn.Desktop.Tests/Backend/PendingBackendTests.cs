/*
 * Checks PendingBackend, which wraps a task that yields an AccountBackend, or null when there is
 * no server. Each test holds that task back with a TaskCompletionSource, makes requests, then
 * opens the gate and runs engine frames until they finish. One gate leads to a real embedded
 * server on a temporary folder, and the other yields null so that the failure path can be read.
 */
using Zarn.Desktop.Backend;
using Zarn.Game.Scene;
using Zarn.Platform.Device;
using Zarn.Platform.Device.Local;
using Zarn.Platform.Hosting;
using Zarn.Platform.Services;

namespace Zarn.Desktop.Tests.Backend;

/// The scene is built before the game server is up: what it asks for meanwhile waits for the server on its own
/// and is answered by it; when no server can be had, it fails with a reason instead of waiting for ever.
public sealed class PendingBackendTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("zarn-pending-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Each engine has its own credential store, since no test here restarts the device.
    /// </summary>
    private static Engine NewEngine()
    {
        var device = DeviceServices.Fakes();
        device.Identity = new FixedDeviceIdentity("desk-pending");
        device.Credentials = new MemoryCredentialStore();
        return new Engine(new EngineOptions { Device = device });
    }

    /// <summary>
    /// Takes a condition instead of one request, so a test can wait for several at once. It is
    /// checked before the first frame, and after 15 seconds the test fails instead of hanging.
    /// </summary>
    private static void Until(Engine engine, Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "Nothing answered.");
            Thread.Sleep(2);
            engine.Frame(0f);
        }
    }

    [Fact]
    public async Task Requests_made_before_the_server_is_up_are_answered_by_it_once_it_is()
    {
        var engine = NewEngine();
        var settings = new GameSettings();
        var gate = new TaskCompletionSource();
        var start = Task.Run(async () =>
        {
            // Keeps the server from starting until the test has made its early requests.
            await gate.Task;
            return AccountBackend.Start(_dataDir, null, settings, engine);
        });
        var pending = new PendingBackend(start, settings, engine.MainThread);
        var services = pending.Services();
        var write = services.RealtimeDatabase!.SetRawJson("User/desk-pending", """{"mobileID":"desk-pending","UserName":"Ann","TOTAL_Coins":777}""");
        var canceled = services.RealtimeDatabase.GetValue("User/desk-pending");
        // Canceled while still waiting, so it must end as Canceled even though the server comes up
        // afterwards.
        canceled.Cancel();
        // Running a frame first shows that the write is still waiting for the server, and not
        // merely for a frame.
        engine.Frame(0f);
        Assert.False(write.IsDone);
        Assert.False(pending.ServerSettled);

        gate.SetResult();
        Until(engine, () => write.IsDone && canceled.IsDone);
        // The backend is disposed when the method ends, before xUnit calls Dispose to delete the
        // folder it uses.
        using var backend = (await start)!;
        Assert.True(write.Outcome.IsCompleted, write.Outcome.ToString());
        Assert.Equal(ServiceStatus.Canceled, canceled.Outcome.Status);
        // The test never calls Services on the real backend, so PendingBackend has to get the
        // address into the settings by itself.
        Assert.Equal(backend.BaseAddress.AbsoluteUri.TrimEnd('/'), settings.AccountApiBaseAddress);

        // Now the server is up a request goes straight through and finds what the early one wrote.
        var read = services.RealtimeDatabase.GetValue("User/desk-pending");
        Until(engine, () => read.IsDone);
        Assert.True(read.Outcome.IsCompleted, read.Outcome.ToString());
        Assert.Contains("777", read.Outcome.Result.RawJson);
    }

    [Fact]
    public void Without_a_server_every_request_fails_with_a_reason_whether_made_before_or_after()
    {
        var engine = NewEngine();
        var gate = new TaskCompletionSource<AccountBackend?>();
        var pending = new PendingBackend(gate.Task, new GameSettings(), engine.MainThread);
        var early = pending.SignInWithEmailAndPassword("a@example.com", "secret1");
        Zarn.Game.Online.RoomReply? match = null;
        // The reply arrives through a callback, so match stays null until it is called; the
        // assertions below rely on that having happened by the time the early sign-in is done.
        pending.QuickMatch(4, 0, reply => match = reply);
        Assert.Equal(Zarn.Game.Online.RoomConnection.Connecting, pending.State);
        gate.SetResult(null);
        Until(engine, () => early.IsDone);
        // No frame runs between this call and the reading of its outcome, so once the lack of a
        // server is known a request must fail at once.
        var late = pending.Post("/api/login", [], "{}");
        foreach (var error in new[] { early.Outcome.Error, late.Outcome.Error })
        {
            Assert.Equal(PendingBackend.Unavailable, error?.Code);
            Assert.Contains("could not be started", error!.Description);
        }
        Assert.Null(pending.CurrentUser);
        Assert.False(match!.Ok);
        Assert.Equal(PendingBackend.NoServer, match.Reason);
        Assert.Equal(Zarn.Game.Online.RoomConnection.Offline, pending.State);
        // Signing out with no server and no user must simply return; an exception here would fail
        // the test.
        pending.SignOut();
    }
}
