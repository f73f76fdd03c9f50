using System.Net;
using System.Net.Sockets;
using Zarn.Platform.Device;
using Zarn.Platform.Services;

namespace Zarn.Server.Tests;

/// The account clients given several addresses of the server: a node that cannot be reached is passed over for
/// the next, and all clients sharing the address list move together.
public sealed class NodeFailoverTests
{
    private readonly MainThreadPump _pump = new();

    /// An address on loopback where nothing listens: a connection to it is refused at once.
    private static Uri DeadAddress()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    private HttpServiceOptions Options(ServerNodes nodes) => new()
    {
        BaseAddress = nodes[0],
        Nodes = nodes,
        Timeout = TimeSpan.FromSeconds(5),
        PostToMainThread = _pump.Post,
    };

    [Fact]
    public async Task Every_client_passes_a_dead_first_node_for_the_live_one_and_the_others_follow()
    {
        await using var server = await TestServer.StartAsync();
        await server.CreateAccountAsync("ann@example.com", "secret1");
        var nodes = new ServerNodes([DeadAddress(), server.Handle.BaseAddress]);
        var moves = new List<Uri>();
        nodes.Moved += moves.Add;
        var secret = HttpRealtimeDatabase.NewDeviceSecret();
        using var database = new HttpRealtimeDatabase(Options(nodes), "dev-ann", secret);

        var written = _pump.Run(database.SetRawJson("User/dev-ann", """{"mobileID":"dev-ann","UserName":"Ann","TOTAL_Coins":950}"""));

        Assert.True(written.IsCompleted, written.Error?.Description);
        Assert.Equal(1, nodes.Index);
        Assert.Equal([server.Handle.BaseAddress], moves);
        Assert.Equal("950", _pump.Run(database.GetValue("User/dev-ann/TOTAL_Coins")).Result.ValueText);

        // The identity client and the web API's posts (addressed to the dead node, as the setting names the
        // first address) go to the node in use without trying the dead one again.
        using var identity = new HttpIdentityService(Options(nodes));
        Assert.Equal("ann@example.com", _pump.Run(identity.SignInWithEmailAndPassword("ann@example.com", "secret1")).Result.Email);
        using var http = new HttpPostService(Options(nodes));
        var login = _pump.Run(http.Post(new Uri(nodes[0], "v1/customer/login/").ToString(), [new("api_key", TestServer.ApiKey), new("Content-Type", "application/json")],
            """{"email":"ann@example.com","password":"secret1","device_type":"A","timezone":"UTC","login_type":"S","device_token":"abcd"}"""));
        Assert.Equal(200, login.Result.StatusCode);
        Assert.Single(moves);
    }

    [Fact]
    public async Task The_web_api_post_moves_on_by_itself_and_an_address_elsewhere_is_sent_as_given()
    {
        await using var server = await TestServer.StartAsync();
        var dead = DeadAddress();
        var nodes = new ServerNodes([dead, server.Handle.BaseAddress]);
        using var http = new HttpPostService(Options(nodes));

        var moved = _pump.Run(http.Post(new Uri(dead, "v1/customer/login/").ToString(), [new("api_key", TestServer.ApiKey)], "{}"));
        Assert.True(moved.IsCompleted, moved.Error?.Description);
        Assert.Equal(1, nodes.Index);

        var elsewhere = _pump.Run(http.Post(new Uri(DeadAddress(), "v1/customer/login/").ToString(), [], "{}"));
        Assert.Equal("unreachable", elsewhere.Error?.Code);
        Assert.Equal(1, nodes.Index);
    }

    [Fact]
    public void With_every_node_dead_a_request_ends_unreachable_after_trying_each_once()
    {
        var nodes = new ServerNodes([DeadAddress(), DeadAddress(), DeadAddress()]);
        var moves = 0;
        nodes.Moved += _ => moves++;
        using var database = new HttpRealtimeDatabase(Options(nodes), "dev-ann", HttpRealtimeDatabase.NewDeviceSecret());

        var outcome = _pump.Run(database.GetValue("User/dev-ann"));

        Assert.Equal("unreachable", outcome.Error?.Code);
        Assert.Equal((2, 2), (moves, nodes.Index));
    }

    [Fact]
    public async Task A_node_that_answers_is_not_left_for_a_refusal_and_the_probe_finds_the_live_node()
    {
        await using var server = await TestServer.StartAsync();
        var nodes = new ServerNodes([server.Handle.BaseAddress, DeadAddress()]);
        using var identity = new HttpIdentityService(Options(nodes));

        Assert.Equal("invalid-credentials", _pump.Run(identity.SignInWithEmailAndPassword("nobody@example.com", "secret1")).Error?.Code);
        Assert.Equal(0, nodes.Index);

        var probed = new ServerNodes([DeadAddress(), server.Handle.BaseAddress]);
        using var probe = new ServerReachabilityProbe(probed, TimeSpan.FromMinutes(1), TimeSpan.FromSeconds(2));
        Assert.True(await probe.ProbeOnceAsync());
        Assert.Equal(NetworkReachability.ReachableViaLocalArea, probe.Reachability);
        Assert.Equal(1, probed.Index);
    }
}
