/*
 * Runs one theory over three kinds of outage, with real HTTP clients driven by a GameLoop that
 * counts frames and records the longest. Each case sets up its outage on a port chosen in advance,
 * starts a read, a write, a sign-in and a web login together, and pumps frames until all four have
 * ended. It then starts or wakes the server and uses the same client objects again. A fake
 * listener has to let go of the port before the server can bind it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Zarn.Platform.Services;

namespace Zarn.Fault.Tests;

/// The server absent, or present and answering nothing, while the game runs: frames keep coming, every request of
/// every client ends within its time-out with a description, and the same clients work again once the server is back.
public sealed class ServerOutageTests : IDisposable
{
    /// <summary>
    /// Has to stand above FrameBound: static fields are initialised in textual order, so below it
    /// FrameBound would be a third of zero and no frame could stay under it.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(1.5);

    // A frame that waited for a request would take about the whole time-out. A bound well under it catches that
    // without tripping on a collection or a compile while the machine is busy (a frame of 126 ms was seen then).
    private static readonly TimeSpan FrameBound = Timeout / 3;
    /// <summary>
    /// xUnit builds a new instance for each case, so an account made in one case is not there in
    /// the next, where the same address is registered again.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("zarn-fault-outage-").FullName;

    public enum Outage
    {
        /// Nothing listens on the port: connections are refused.
        Down,

        /// Something accepts connections and never answers.
        SilentListener,

        /// The real server, frozen with SIGSTOP: its sockets stay open, nothing is answered.
        FrozenServer,
    }

    /// <summary>
    /// A refused connection has a code of its own; the other two outages let the client connect and
    /// then wait, so only its time-out ends the request.
    /// </summary>
    [Theory]
    [InlineData(Outage.Down, "unreachable")]
    [InlineData(Outage.SilentListener, "timeout")]
    [InlineData(Outage.FrozenServer, "timeout")]
    public async Task Requests_fault_in_time_without_holding_frames_and_succeed_when_the_server_returns(Outage outage, string code)
    {
        var port = ServerProcess.FreePort();
        using var server = new ServerProcess(_data, port, "--Identity:PasswordIterations", "1000");
        var loop = new GameLoop();
        var address = server.BaseAddress;
        using var database = new HttpRealtimeDatabase(loop.Options(address, Timeout), "outage-dev", HttpRealtimeDatabase.NewDeviceSecret());
        using var identity = new HttpIdentityService(loop.Options(address, Timeout));
        using var http = new HttpPostService(loop.Options(address, Timeout));
        TcpListener? silent = null;
        var accepted = new List<TcpClient>();
        switch (outage)
        {
            case Outage.SilentListener:
                silent = new TcpListener(IPAddress.Loopback, port);
                silent.Start();
                _ = AcceptForeverAsync(silent, accepted);
                break;
            case Outage.FrozenServer:
                await server.StartAsync();
                // This write needs a live server, so it comes before the freeze; it shows that the
                // later time-outs do not come from a wrong address.
                Assert.True(loop.Await(database.SetRawJson("User/outage-dev", Record(100))).IsCompleted);
                server.Freeze();
                break;
        }

        try
        {
            var started = Stopwatch.StartNew();
            var framesBefore = loop.Frames;
            var read = database.GetValue("User/outage-dev");
            var write = database.SetRawJson("User/outage-dev", Record(150));
            var signIn = identity.SignInWithEmailAndPassword("ann@example.com", "secret1");
            var login = http.Post(new Uri(address, "v1/customer/login/").ToString(), ApiHeaders, LoginBody);
            // Half a second for all four: a client that blocked its caller until the time-out
            // would take 1.5 s for the first request alone.
            Assert.True(started.Elapsed < Timeout / 3, $"Starting four requests took {started.ElapsedMilliseconds} ms.");

            // The requests have different result types; delegates give them one shape and read
            // their state anew at each call.
            var outcomes = new (string Name, Func<bool> Done, Func<ServiceError?> Error)[]
            {
                ("read", () => read.IsDone, () => read.Outcome.Error),
                ("write", () => write.IsDone, () => write.Outcome.Error),
                ("sign-in", () => signIn.IsDone, () => signIn.Outcome.Error),
                ("web login", () => login.IsDone, () => login.Outcome.Error),
            };
            // Waits up to 4.5 s, longer than the 2.5 s allowed below, so a request that is merely
            // late is reported with its measured time.
            Assert.True(loop.RunUntil(() => outcomes.All(o => o.Done()), Timeout + TimeSpan.FromSeconds(3)), "A request outlived its time-out by far.");
            var ended = started.Elapsed;
            foreach (var (name, _, error) in outcomes)
            {
                var e = error();
                Assert.True(e is not null, $"The {name} did not fault.");
                Assert.Equal(code, e.Code);
                Assert.False(string.IsNullOrWhiteSpace(e.Description), $"The {name} fault has no description.");
            }

            Assert.True(ended < Timeout + TimeSpan.FromSeconds(1), $"The requests ended after {ended.TotalMilliseconds:0} ms.");
            // A refusal may come back right away, so only the two outages that must wait have a
            // least duration, 1.35 s, and a least number of frames.
            if (outage != Outage.Down)
            {
                Assert.True(ended >= Timeout * 0.9, $"Timed out after only {ended.TotalMilliseconds:0} ms.");
                Assert.True(loop.Frames - framesBefore > 100, $"Only {loop.Frames - framesBefore} frames ran while waiting.");
            }

            Assert.True(loop.LongestFrame < FrameBound, $"A frame took {loop.LongestFrame.TotalMilliseconds:0} ms.");
        }
        finally
        {
            // Stopping frees the port for the real server and ends the accept loop, but leaves
            // accepted connections open, so those are closed one by one.
            silent?.Stop();
            foreach (var client in accepted)
            {
                client.Dispose();
            }
        }

        // The server comes back on the same address; the very same clients recover.
        if (outage == Outage.FrozenServer)
        {
            // The frozen process still runs and holds the port, so it is woken and not started a
            // second time.
            server.Thaw();
        }
        else
        {
            await server.StartAsync();
        }

        Assert.True(loop.Await(database.SetRawJson("User/outage-dev", Record(175))).IsCompleted);
        Assert.Equal("175", loop.Await(database.GetValue("User/outage-dev")).Result.Child("TOTAL_Coins").ValueText);
        Assert.Equal(DependencyStatus.Available, loop.Await(identity.CheckAndFixDependencies()).Result);
        // LoginBody names this account, so it has to be created before the web login below.
        Assert.True(loop.Await(identity.CreateUserWithEmailAndPassword("ann@example.com", "secret1")).IsCompleted);
        var reply = loop.Await(http.Post(new Uri(address, "v1/customer/login/").ToString(), ApiHeaders, LoginBody)).Result;
        Assert.Equal(200, reply.StatusCode);
        Assert.Equal("1", JsonDocument.Parse(reply.Body).RootElement.GetProperty("code").GetString());
        Assert.True(loop.LongestFrame < FrameBound, $"A frame took {loop.LongestFrame.TotalMilliseconds:0} ms.");
    }

    private static readonly KeyValuePair<string, string>[] ApiHeaders =
    [
        new("api_key", ServerProcess.ApiKey), new("authorization", ""), new("accept_language", "en"),
        new("app", "zarn"), new("Content-Type", "application/json"), new("Accept", "application/json"),
    ];

    private const string LoginBody =
        """{"email":"ann@example.com","password":"secret1","device_type":"D","timezone":"UTC","login_type":"S","device_token":"t"}""";

    /// <summary>
    /// With two dollar signs a single brace is literal JSON and only the doubled pair is filled in:
    /// Record(100) ends in "TOTAL_Coins":100}.
    /// </summary>
    private static string Record(int coins) => $$"""{"mobileID":"outage-dev","UserName":"Ann","TOTAL_Coins":{{coins}}}""";

    private static async Task AcceptForeverAsync(TcpListener listener, List<TcpClient> accepted)
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptTcpClientAsync();
                lock (accepted)
                {
                    // The list keeps each client reachable; a collected one would close its
                    // socket, and the request could end by a lost connection before its time-out.
                    accepted.Add(client);
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
        {
            // The listener was stopped.
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder harms nothing.
        }
    }
}
