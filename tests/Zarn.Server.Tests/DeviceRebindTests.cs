/*
 * Follows one device record through the loss of its secret, over HTTP against a running test
 * server. A record is written under a device id and secret, then linked by signing up with that
 * device's headers; later sign-ins with a changed secret must answer rebound, refused, linked or
 * norecord in the "device" member of the reply. DeviceAnswerAsync performs those sign-ins, and
 * plain GET and PUT requests then show which secret the record really obeys. The last test repeats
 * the rebind through the game's own identity client.
 */
using static Zarn.Server.Tests.TestServer;

namespace Zarn.Server.Tests;

/// A device that lost its credential file gets its record back by signing in with the account it was linked to.
public sealed class DeviceRebindTests
{
    [Fact]
    public async Task A_linked_account_rebinds_its_record_to_the_new_secret_and_nobody_else_can()
    {
        await using var server = await StartAsync();
        var before = Device.New("dev-ann");
        Assert.Equal(200, (await server.SendAsync(server.DeviceRequest(HttpMethod.Put, "User/dev-ann", before, before.Record("Ann", 950)))).Status);
        Assert.Equal("linked", await DeviceAnswerAsync(server, "identity/v1/accounts", "ann@example.com", before));

        // The credential file is gone: a new secret reads nothing and may not write.
        var after = before with { Secret = Device.New("x").Secret };
        // A read with the wrong secret answers 200 with null, the same as for no data, while the
        // write below is refused openly with 403.
        Assert.Equal((200, "null"), await server.SendAsync(server.DeviceRequest(HttpMethod.Get, "User/dev-ann", after)));
        Assert.Equal(403, (await server.SendAsync(server.DeviceRequest(HttpMethod.Put, "User/dev-ann", after, after.Record("Ann", 200)))).Status);

        // Another account, or a sign-in that does not come from the device, changes nothing.
        await server.CreateAccountAsync("bob@example.com", "secret1");
        // The id stays dev-ann and the secret is a third one, so a wrongly accepted rebind would
        // lock out both earlier secrets.
        var stranger = before with { Secret = Device.New("y").Secret };
        Assert.Equal("refused", await DeviceAnswerAsync(server, "identity/v1/signin", "bob@example.com", stranger));
        // The right account without device headers still signs in, but its reply has no "device"
        // member; the read below confirms that the record did not move.
        Assert.Null(await DeviceAnswerAsync(server, "identity/v1/signin", "ann@example.com", null));
        Assert.Equal((200, "null"), await server.SendAsync(server.DeviceRequest(HttpMethod.Get, "User/dev-ann", after)));

        // The capitals show that the link is found by account and not by the exact spelling of the
        // address.
        Assert.Equal("rebound", await DeviceAnswerAsync(server, "identity/v1/signin", "ANN@example.com", after));

        Assert.Equal((200, before.Record("Ann", 950)), await server.SendAsync(server.DeviceRequest(HttpMethod.Get, "User/dev-ann", after)));
        Assert.Equal(200, (await server.SendAsync(server.DeviceRequest(HttpMethod.Put, "User/dev-ann", after, after.Record("Ann", 960)))).Status);
        // Rebinding replaces the secret instead of adding one: the old secret can no longer write.
        Assert.Equal(403, (await server.SendAsync(server.DeviceRequest(HttpMethod.Put, "User/dev-ann", before, before.Record("Ann", 0)))).Status);
        // The secret now matches, so a repeated sign-in finds nothing to rebind and reports the
        // existing link.
        Assert.Equal("linked", await DeviceAnswerAsync(server, "identity/v1/signin", "ann@example.com", after));
    }

    [Fact]
    public async Task A_record_never_linked_to_an_account_stays_with_its_first_secret()
    {
        await using var server = await StartAsync();
        await server.CreateAccountAsync("ann@example.com", "secret1");
        // No record exists for dev-new yet, which is reported apart from a refusal.
        Assert.Equal("norecord", await DeviceAnswerAsync(server, "identity/v1/signin", "ann@example.com", Device.New("dev-new")));
        var first = Device.New("dev-ann");
        Assert.Equal(200, (await server.SendAsync(server.DeviceRequest(HttpMethod.Put, "User/dev-ann", first, first.Record("Ann", 5)))).Status);
        var before = server.DumpStore();

        // The account and password are right, but the record was written after the sign-up and
        // never linked, so a valid sign-in alone gives no claim to it.
        Assert.Equal("refused", await DeviceAnswerAsync(server, "identity/v1/signin", "ann@example.com", first with { Secret = Device.New("x").Secret }));

        Assert.Equal(before, server.DumpStore());
    }

    [Fact]
    public async Task The_identity_client_sends_the_device_and_reports_a_rebound_record()
    {
        await using var server = await StartAsync();
        var before = Device.New("dev-ann");
        await server.SendAsync(server.DeviceRequest(HttpMethod.Put, "User/dev-ann", before, before.Record("Ann", 950)));
        Assert.Equal("linked", await DeviceAnswerAsync(server, "identity/v1/accounts", "ann@example.com", before));
        var pump = new Zarn.Testing.MainThreadPump();
        // Same id as before with a freshly made secret, which is what a device has after losing
        // its credential file.
        var lost = Device.New("dev-ann");
        using var identity = new Zarn.Net.HttpIdentityService(pump.Options(server.Handle.BaseAddress), (lost.Id, lost.Secret));

        var user = pump.Run(identity.SignInWithEmailAndPassword("ann@example.com", "secret1")).Result;

        Assert.True(user.DeviceRebound);
        Assert.Equal((200, before.Record("Ann", 950)), await server.SendAsync(server.DeviceRequest(HttpMethod.Get, "User/dev-ann", lost)));
        // DeviceRebound describes this one sign-in, so the second, with the secret already in
        // place, reports false.
        Assert.False(pump.Run(identity.SignInWithEmailAndPassword("ann@example.com", "secret1")).Result.DeviceRebound);
    }

    /// Signs in or up with the device's headers; the reply's "device" member, or null when it has none.
    private static async Task<string?> DeviceAnswerAsync(TestServer server, string path, string email, Device? device)
    {
        var headers = device is null ? [] : new[] { ("X-Zarn-Device", device.Id), ("X-Zarn-Device-Secret", device.Secret) };
        using var response = await server.PostJsonAsync(path, Json(("email", email), ("password", "secret1")), headers);
        var body = await response.Content.ReadAsStringAsync();
        // The body is passed as the failure message, so an unexpected status shows the server's
        // error text.
        Assert.True(200 == (int)response.StatusCode, body);
        return Parse(body).TryGetProperty("device", out var answer) ? answer.GetString() : null;
    }
}
