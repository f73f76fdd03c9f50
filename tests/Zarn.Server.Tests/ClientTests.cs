using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Zarn.Platform.Device;
using Zarn.Platform.Services;

namespace Zarn.Server.Tests;

public sealed class ClientTests
{
    private readonly MainThreadPump _pump = new();

    [Fact]
    public async Task Identity_client_signs_up_signs_in_resets_and_signs_out()
    {
        await using var server = await TestServer.StartAsync();
        using var identity = new HttpIdentityService(_pump.Options(server.Handle.BaseAddress));

        Assert.Equal(DependencyStatus.Available, _pump.Run(identity.CheckAndFixDependencies()).Result);
        var created = _pump.Run(identity.CreateUserWithEmailAndPassword("Ann@Example.com", "secret1")).Result;
        Assert.Equal(("Ann@Example.com", ""), (created.Email, created.DisplayName));
        Assert.Equal(created, identity.CurrentUser);
        identity.SignOut();
        Assert.Null(identity.CurrentUser);

        Assert.Equal(created.UserId, _pump.Run(identity.SignInWithEmailAndPassword("ann@example.com", "secret1")).Result.UserId);
        Assert.True(_pump.Run(identity.SendPasswordResetEmail("ann@example.com")).IsCompleted);
        Assert.Single(server.OutboxMails());
    }

    [Theory]
    [InlineData("ann@example.com", "wrong12", "invalid-credentials")]
    [InlineData("", "", "invalid-credentials")]
    [InlineData("bob@example.com", "secret1", "invalid-credentials")]
    public async Task Identity_client_reports_refusals_as_faults_with_a_description(string email, string password, string code)
    {
        await using var server = await TestServer.StartAsync();
        await server.CreateAccountAsync("ann@example.com", "secret1");
        using var identity = new HttpIdentityService(_pump.Options(server.Handle.BaseAddress));

        var outcome = _pump.Run(identity.SignInWithEmailAndPassword(email, password));

        Assert.True(outcome.IsFaulted);
        Assert.Equal(code, outcome.Error!.Code);
        Assert.False(string.IsNullOrWhiteSpace(outcome.Error.Description));
        Assert.Null(identity.CurrentUser);
    }

    [Fact]
    public async Task Identity_client_sign_up_faults_for_a_short_password_and_a_taken_email()
    {
        await using var server = await TestServer.StartAsync();
        using var identity = new HttpIdentityService(_pump.Options(server.Handle.BaseAddress));
        _pump.Run(identity.CreateUserWithEmailAndPassword("ann@example.com", "secret1"));

        Assert.Equal("weak-password", _pump.Run(identity.CreateUserWithEmailAndPassword("bob@example.com", "12345")).Error!.Code);
        Assert.Equal("email-in-use", _pump.Run(identity.CreateUserWithEmailAndPassword("ANN@example.com", "secret2")).Error!.Code);
    }

    [Fact]
    public async Task Database_client_writes_and_reads_the_devices_record()
    {
        await using var server = await TestServer.StartAsync();
        var secret = HttpRealtimeDatabase.NewDeviceSecret();
        using var database = new HttpRealtimeDatabase(_pump.Options(server.Handle.BaseAddress), "dev-ann", secret);
        var root = DatabaseReference.Root(database);

        var empty = _pump.Run(root.Child("User").GetValue()).Result;
        Assert.False(empty.HasChild("dev-ann"));

        Assert.True(_pump.Run(root.Child("User").Child("dev-ann").SetRawJson("""{"mobileID":"dev-ann","UserName":"Ann","TOTAL_Coins":950}""")).IsCompleted);

        var users = _pump.Run(root.Child("User").GetValue()).Result;
        Assert.True(users.HasChild("dev-ann"));
        Assert.Equal(1, users.ChildrenCount);
        var record = _pump.Run(root.Child("User/dev-ann").GetValue()).Result;
        Assert.Equal("dev-ann", record.Key);
        Assert.Equal(["mobileID", "UserName", "TOTAL_Coins"], record.Children.Select(c => c.Key));
        Assert.Equal(["dev-ann", "Ann", "950"], record.Children.Select(c => c.ValueText));

        var refused = _pump.Run(root.Child("User/dev-ann").SetRawJson("""{"mobileID":"dev-ann","UserName":"Ann","TOTAL_Coins":-5}"""));
        Assert.Equal("invalid-record", refused.Error!.Code);

        using var impostor = new HttpRealtimeDatabase(_pump.Options(server.Handle.BaseAddress), "dev-ann", HttpRealtimeDatabase.NewDeviceSecret());
        // Without the secret the record reads as absent, so a stranger cannot tell a taken id from a free one;
        // writing over it is refused.
        Assert.False(_pump.Run(impostor.GetValue("User")).Result.HasChild("dev-ann"));
        var overwrite = _pump.Run(impostor.SetRawJson("User/dev-ann", """{"mobileID":"dev-ann","UserName":"Eve","TOTAL_Coins":1}"""));
        Assert.Equal("permission-denied", overwrite.Error!.Code);
    }

    [Fact]
    public async Task Http_client_posts_the_web_api_login_and_returns_status_and_body()
    {
        await using var server = await TestServer.StartAsync();
        await server.CreateAccountAsync("ann@example.com", "secret1");
        using var http = new HttpPostService(_pump.Options(null));
        KeyValuePair<string, string>[] headers =
        [
            new("api_key", TestServer.ApiKey), new("authorization", "x"), new("accept_language", "en"),
            new("app", "z"), new("Content-Type", "application/json"), new("Accept", "application/json"),
        ];
        var url = new Uri(server.Handle.BaseAddress, "v1/customer/login/").ToString();

        var good = _pump.Run(http.Post(url, headers, """{"email":"ann@example.com","password":"secret1","device_type":"A","timezone":"UTC","login_type":"S","device_token":"abcd"}""")).Result;
        var bad = _pump.Run(http.Post(url, headers, """{"email":"ann@example.com","password":"se\"cret1"}""")).Result;

        Assert.Equal(200, good.StatusCode);
        Assert.Equal("1", TestServer.Parse(good.Body).GetProperty("code").GetString());
        Assert.Equal((401, """{"code":"0","message":"Invalid email or password."}"""), (bad.StatusCode, bad.Body));
    }

    [Fact]
    public void A_server_that_never_answers_times_out_without_holding_the_caller()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var address = new Uri($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/");
        var timeout = TimeSpan.FromSeconds(1);
        using var identity = new HttpIdentityService(_pump.Options(address, timeout));
        using var http = new HttpPostService(_pump.Options(null, timeout));

        var started = Stopwatch.StartNew();
        var signIn = identity.SignInWithEmailAndPassword("ann@example.com", "secret1");
        var post = http.Post(new Uri(address, "v1/customer/login/").ToString(), [], "{}");
        var check = identity.CheckAndFixDependencies();
        Assert.True(started.Elapsed < timeout / 2, $"Starting the requests took {started.ElapsedMilliseconds} ms");
        Assert.False(signIn.IsDone);

        Assert.Equal("timeout", _pump.Run(signIn).Error!.Code);
        Assert.Equal("timeout", _pump.Run(post).Error!.Code);
        Assert.Equal(DependencyStatus.Unreachable, _pump.Run(check).Result);
        // Timers tick coarsely, so allow them to fire a hair before the stopwatch says a full second.
        Assert.True(started.Elapsed >= timeout * 0.9, $"Timed out after {started.ElapsedMilliseconds} ms");
    }

    [Theory]
    [InlineData("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\nffffffffff\r\n{}\r\n0\r\n\r\n")]
    [InlineData("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\nffffffff\r\n{}\r\n0\r\n\r\n")]
    [InlineData("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\nzz\r\n{}\r\n0\r\n\r\n")]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 10\r\n\r\n{}")]
    [InlineData("SSH-2.0-OpenSSH\r\n\r\n")]
    public async Task A_garbled_reply_to_a_web_api_post_ends_faulted_in_good_time(string reply)
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var answered = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            await stream.ReadAtLeastAsync(new byte[4096], 1, throwOnEndOfStream: false);
            await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(reply));
            client.Client.Shutdown(SocketShutdown.Send);
            await Task.Delay(500);
        });
        using var http = new HttpPostService(_pump.Options(null, TimeSpan.FromSeconds(5)));

        var outcome = _pump.Run(http.Post($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/v1/customer/login/", [], "{}"),
            TimeSpan.FromSeconds(4));

        Assert.Equal("bad-reply", outcome.Error!.Code);
        await answered.WaitAsync(TimeSpan.FromSeconds(5));
    }

    [Fact]
    public async Task A_web_api_post_reaches_an_IPv6_literal_address()
    {
        if (!Socket.OSSupportsIPv6)
        {
            return;
        }

        using var listener = new TcpListener(IPAddress.IPv6Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var seen = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var buffer = new byte[4096];
            var n = await stream.ReadAsync(buffer);
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 12\r\n\r\n{\"code\":\"1\"}"u8.ToArray());
            return System.Text.Encoding.ASCII.GetString(buffer, 0, n);
        });
        using var http = new HttpPostService(_pump.Options(null));

        var outcome = _pump.Run(http.Post($"http://[::1]:{port}/v1/customer/forgotpassword/", [], "{}"));

        Assert.Equal((200, "{\"code\":\"1\"}"), (outcome.Result.StatusCode, outcome.Result.Body));
        Assert.Contains($"\r\nHost: [::1]:{port}\r\n", await seen.WaitAsync(TimeSpan.FromSeconds(5)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_canceled_request_ends_canceled()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var address = new Uri($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/");
        using var database = new HttpRealtimeDatabase(_pump.Options(address), "dev-ann", HttpRealtimeDatabase.NewDeviceSecret());

        var read = database.GetValue("User");
        read.Cancel();

        Assert.True(_pump.Run(read).IsCanceled);
    }

    [Fact]
    public async Task Completions_wait_for_the_main_thread()
    {
        await using var server = await TestServer.StartAsync();
        using var identity = new HttpIdentityService(_pump.Options(server.Handle.BaseAddress));

        var check = identity.CheckAndFixDependencies();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (_pump.Pending == 0 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(10);
        }

        Assert.Equal(1, _pump.Pending);
        Assert.False(check.IsDone);
        Assert.Equal(DependencyStatus.Available, _pump.Run(check).Result);
    }

    [Fact]
    public async Task Reachability_probe_follows_the_server()
    {
        var server = await TestServer.StartAsync();
        using var probe = new ServerReachabilityProbe(server.Handle.BaseAddress, TimeSpan.FromMinutes(1), TimeSpan.FromSeconds(2));
        Assert.Equal(NetworkReachability.NotReachable, probe.Reachability);

        Assert.True(await probe.ProbeOnceAsync());
        Assert.Equal(NetworkReachability.ReachableViaLocalArea, probe.Reachability);

        await server.DisposeAsync();
        Assert.False(await probe.ProbeOnceAsync());
        Assert.Equal(NetworkReachability.NotReachable, probe.Reachability);
    }
}
