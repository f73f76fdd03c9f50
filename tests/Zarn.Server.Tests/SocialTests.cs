/*
 * Sends requests to the profile, friends, invitation and leaderboard endpoints and pins the
 * statuses, error words and exact members of the replies. The tests sit in the abstract
 * SocialTests and run once per store, through the subclasses that override OnStore. A test starts
 * a server with StartAsync, registers devices with PlayerAsync or RoomClient, builds messages with
 * Call and reads replies through OkAsync, or through SendAsync where a refusal is expected.
 * Presence and invitations follow server.Time, which the tests move with Advance, so the order of
 * requests and advances decides the results.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Zarn.Game.Online;
using Zarn.Server.Hosting;
using Zarn.Server.Tests.Rooms;
using Zarn.Tests.Shared;
using static Zarn.Server.Tests.TestServer;

namespace Zarn.Server.Tests;

/// Profiles, friends, invitations and the region board over real HTTP (and the room channel over SignalR), on a
/// real SQLite file and on PostgreSQL: what each reply holds, who may ask, and that no device id or secret ever leaves.
public abstract class SocialTests
{
    /// Points the server at the store these tests run on.
    protected abstract void OnStore(ServerOptions options);

    /// <summary>
    /// Hides the statically imported TestServer.StartAsync, which is why that call is qualified:
    /// without the type name it would call itself. OnStore runs before more, so a test's own
    /// options have the last word.
    /// </summary>
    private Task<TestServer> StartAsync(Action<ServerOptions>? more = null) => TestServer.StartAsync(options =>
    {
        OnStore(options);
        more?.Invoke(options);
    });

    /// <summary>
    /// A null device sends no credentials and a null json no body. The leading slash goes because a
    /// path that starts with one would resolve from the host's root and drop any path in the base
    /// address.
    /// </summary>
    private static HttpRequestMessage Call(HttpMethod method, string path, Device? device, string? json = null)
    {
        var message = new HttpRequestMessage(method, path.TrimStart('/'));
        if (device is not null)
        {
            message.Headers.TryAddWithoutValidation("X-Zarn-Device", device.Id);
            message.Headers.TryAddWithoutValidation("X-Zarn-Device-Secret", device.Secret);
        }

        if (json is not null)
        {
            message.Content = new StringContent(json, Encoding.UTF8, "application/json");
        }

        return message;
    }

    /// <summary>
    /// Writing the player's record is what registers the device: the profile endpoint answers 403
    /// to a device without one. The name and coins given here are what friends and boards later
    /// show.
    /// </summary>
    private static async Task<Device> PlayerAsync(TestServer server, string id, string name, int coins)
    {
        var device = Device.New(id);
        Assert.Equal(200, (await server.SendAsync(server.DeviceRequest(HttpMethod.Put, "User/" + id, device, device.Record(name, coins)))).Status);
        return device;
    }

    /// <summary>
    /// For calls that must succeed: anything but 200 fails the test with the status and body in the
    /// message, which GetProperty on an error reply would hide.
    /// </summary>
    private static async Task<JsonElement> OkAsync(TestServer server, HttpRequestMessage message)
    {
        var (status, body) = await server.SendAsync(message);
        Assert.True(status == 200, $"{status}: {body}");
        return Parse(body);
    }

    /// <summary>
    /// Reading the profile also checks the device in, so calling this makes the player count as
    /// online from that moment.
    /// </summary>
    private static async Task<string> CodeOfAsync(TestServer server, Device device) =>
        (await OkAsync(server, Call(HttpMethod.Get, SocialWire.ProfilePath, device))).GetProperty("code").GetString()!;

    /// <summary>
    /// Names come in the order they stand in the JSON, so comparing them with a list pins the order
    /// and also fails on an added member.
    /// </summary>
    private static string[] Names(JsonElement element) => element.EnumerateObject().Select(m => m.Name).ToArray();

    /// <summary>
    /// Searches the raw text, so an id or secret is found at any depth and under any member name.
    /// The last two checks are for the words themselves, so no player name in these tests may
    /// contain them.
    /// </summary>
    private static void HoldsNothingOf(string body, params Device[] devices)
    {
        foreach (var device in devices)
        {
            Assert.DoesNotContain(device.Id, body);
            Assert.DoesNotContain(device.Secret, body);
        }

        Assert.DoesNotContain("mobileID", body);
        Assert.DoesNotContain("seen", body);
    }

    [SkippableFact]
    public async Task A_profile_keeps_a_stable_code_an_avatar_from_the_set_and_a_region_from_the_list()
    {
        await using var server = await StartAsync();
        var ann = await PlayerAsync(server, "dev-ann", "Ann", 100);
        var first = await OkAsync(server, Call(HttpMethod.Get, SocialWire.ProfilePath, ann));
        Assert.Equal(["code", "avatar", "region"], Names(first));
        var code = first.GetProperty("code").GetString()!;
        // Normalizing leaves the code unchanged, so the server sends it in canonical form, without
        // the dash that Show adds for reading.
        Assert.Equal(code, SocialWire.NormalizeCode(code));
        Assert.Equal((0, ""), (first.GetProperty("avatar").GetInt32(), first.GetProperty("region").GetString()));

        var changed = await OkAsync(server, Call(HttpMethod.Put, SocialWire.ProfilePath, ann, """{"avatar":7,"region":"europe"}"""));
        Assert.Equal((code, 7, "europe"), (changed.GetProperty("code").GetString(), changed.GetProperty("avatar").GetInt32(), changed.GetProperty("region").GetString()));
        // A member left out keeps its value.
        var again = await OkAsync(server, Call(HttpMethod.Put, SocialWire.ProfilePath, ann, """{"region":"asia"}"""));
        Assert.Equal((code, 7, "asia"), (again.GetProperty("code").GetString(), again.GetProperty("avatar").GetInt32(), again.GetProperty("region").GetString()));

        await server.RestartAsync();
        // The code survives a restart, so it is stored and not made up anew for each process.
        Assert.Equal(code, await CodeOfAsync(server, ann));

        // Two avatars out of range, an unknown region, a number sent as text, an unknown member,
        // and an array in place of an object: each is refused with the same error word.
        foreach (var bad in new[] { """{"avatar":12}""", """{"avatar":-1}""", """{"region":"Atlantis"}""", """{"avatar":"3"}""", """{"name":"x"}""", "[]" })
        {
            var (status, body) = await server.SendAsync(Call(HttpMethod.Put, SocialWire.ProfilePath, ann, bad));
            Assert.Equal(400, status);
            Assert.Contains("invalid-profile", body);
        }

        // Without a record, without the secret, or without credentials, nothing is read or written.
        var stranger = Device.New("dev-new");
        Assert.Equal(403, (await server.SendAsync(Call(HttpMethod.Get, SocialWire.ProfilePath, stranger))).Status);
        Assert.Equal(403, (await server.SendAsync(Call(HttpMethod.Put, SocialWire.ProfilePath, ann with { Secret = stranger.Secret }, """{"avatar":1}"""))).Status);
        Assert.Equal(401, (await server.SendAsync(Call(HttpMethod.Get, SocialWire.FriendsPath, null))).Status);
        // Still 7: neither the bad bodies nor the write of 1 with the wrong secret changed the
        // profile.
        Assert.Equal(7, (await OkAsync(server, Call(HttpMethod.Get, SocialWire.ProfilePath, ann))).GetProperty("avatar").GetInt32());
    }

    [SkippableFact]
    public async Task Adding_by_code_makes_friends_both_ways_with_plain_refusals_and_presence_from_the_last_minute()
    {
        await using var server = await StartAsync();
        var ann = await PlayerAsync(server, "dev-ann", "Ann", 100);
        var bob = await PlayerAsync(server, "dev-bob", "Bob", 900);
        var cy = await PlayerAsync(server, "dev-cy", "Cy", 50);
        await OkAsync(server, Call(HttpMethod.Put, SocialWire.ProfilePath, bob, """{"avatar":4}"""));
        var (annCode, bobCode, cyCode) = (await CodeOfAsync(server, ann), await CodeOfAsync(server, bob), await CodeOfAsync(server, cy));

        // Typed as a player reads it: lower case, with the dash.
        var added = await OkAsync(server, Call(HttpMethod.Post, SocialWire.FriendsPath, ann, $$"""{"code":"{{SocialWire.Show(bobCode).ToLowerInvariant()}}"}"""));
        Assert.Equal(["friend"], Names(added));
        Assert.Equal(["code", "name", "avatar", "coins", "online"], Names(added.GetProperty("friend")));
        Assert.Equal(("Bob", 4, 900, true), (added.GetProperty("friend").GetProperty("name").GetString(), added.GetProperty("friend").GetProperty("avatar").GetInt32(),
            added.GetProperty("friend").GetProperty("coins").GetInt32(), added.GetProperty("friend").GetProperty("online").GetBoolean()));

        (Device Who, string Code, int Status, string Error)[] refusals =
        [
            (ann, bobCode, 409, "already-friends"),
            (bob, annCode, 409, "already-friends"),
            (ann, annCode, 409, "own-code"),
            (ann, "KKKKKKKK" == cyCode ? "MMMMMMMM" : "KKKKKKKK", 404, "unknown-code"),
            (ann, "B0B", 400, "invalid-code"),
        ];
        // These rows depend on the add above. Bob is refused with Ann's code although she did the
        // adding, since one add makes the friendship for both. KKKKKKKK is well formed, hence 404,
        // while B0B is no code at all, hence 400.
        foreach (var (who, code, status, error) in refusals)
        {
            var (got, body) = await server.SendAsync(Call(HttpMethod.Post, SocialWire.FriendsPath, who, $$"""{"code":"{{code}}"}"""));
            Assert.True(got == status && body.Contains(error, StringComparison.Ordinal), $"{code}: {got} {body}");
        }

        await OkAsync(server, Call(HttpMethod.Post, SocialWire.FriendsPath, cy, $$"""{"code":"{{annCode}}"}"""));

        // Bob checked in when his code was read; 61 s later he is offline until he checks in again.
        server.Time.Advance(TimeSpan.FromSeconds(61));
        var list = await OkAsync(server, Call(HttpMethod.Get, SocialWire.FriendsPath, ann));
        Assert.Equal(["code", "friends", "invitations"], Names(list));
        Assert.Equal(annCode, list.GetProperty("code").GetString());
        var friends = list.GetProperty("friends").EnumerateArray().ToArray();
        Assert.Equal([("Bob", 900, false), ("Cy", 50, false)],
            friends.Select(f => (f.GetProperty("name").GetString(), f.GetProperty("coins").GetInt32(), f.GetProperty("online").GetBoolean())));
        // Bob's read checks him in again and Cy sends nothing. After the advance Bob was last seen
        // 59 s ago and is online, while Cy was last seen 61 + 59 = 120 s ago and is not.
        await OkAsync(server, Call(HttpMethod.Get, SocialWire.FriendsPath, bob));
        server.Time.Advance(TimeSpan.FromSeconds(59));
        var later = await OkAsync(server, Call(HttpMethod.Get, SocialWire.FriendsPath, ann));
        Assert.True(later.GetProperty("friends")[0].GetProperty("online").GetBoolean());
        Assert.False(later.GetProperty("friends")[1].GetProperty("online").GetBoolean());

        var bobsView = await server.SendAsync(Call(HttpMethod.Get, SocialWire.FriendsPath, bob));
        Assert.Contains("\"Ann\"", bobsView.Body);
        HoldsNothingOf(bobsView.Body, ann, bob, cy);

        // Either friend ends the friendship for both; a second removal, or a stranger's code, is refused.
        Assert.Equal(200, (await server.SendAsync(Call(HttpMethod.Delete, SocialWire.FriendsPath + "/" + SocialWire.Show(annCode), bob))).Status);
        Assert.Equal(["Cy"], (await OkAsync(server, Call(HttpMethod.Get, SocialWire.FriendsPath, ann))).GetProperty("friends").EnumerateArray()
            .Select(f => f.GetProperty("name").GetString()));
        Assert.Empty((await OkAsync(server, Call(HttpMethod.Get, SocialWire.FriendsPath, bob))).GetProperty("friends").EnumerateArray());
        // After the removal Ann is no friend any more, Cy never was Bob's, and B0B is malformed;
        // the status is 404 for all three, so it does not tell these cases apart.
        foreach (var code in new[] { annCode, cyCode, "B0B" })
        {
            Assert.Equal(404, (await server.SendAsync(Call(HttpMethod.Delete, SocialWire.FriendsPath + "/" + code, bob))).Status);
        }
    }

    [SkippableFact]
    public async Task An_online_friend_is_invited_into_the_inviters_own_room_and_joins_it_by_the_code_received()
    {
        await using var server = await StartAsync();
        var host = await RoomClient.ConnectAsync(server, "dev-host", "Hana");
        var guest = await RoomClient.ConnectAsync(server, "dev-guest", "Gil");
        var stranger = await PlayerAsync(server, "dev-stranger", "Sam", 10);
        var guestCode = await CodeOfAsync(server, guest.Device);
        var hostCode = await CodeOfAsync(server, host.Device);
        var invite = $$"""{"code":"{{guestCode}}"}""";

        // The host has neither a friend nor a room here and the reply names the friend, so
        // friendship is checked before the room. Each later step removes one obstacle: the add
        // turns the refusal into no-room, and the room turns it into 200.
        var (status, body) = await server.SendAsync(Call(HttpMethod.Post, SocialWire.InvitePath, host.Device, invite));
        Assert.True(status == 404 && body.Contains("not-a-friend", StringComparison.Ordinal), body);
        await OkAsync(server, Call(HttpMethod.Post, SocialWire.FriendsPath, host.Device, invite));

        (status, body) = await server.SendAsync(Call(HttpMethod.Post, SocialWire.InvitePath, host.Device, invite));
        Assert.True(status == 409 && body.Contains("no-room", StringComparison.Ordinal), body);

        var created = await host.CreateAsync(2);
        Assert.True(created.Ok, created.Reason);
        // The request carries just the friend's code; the server finds the host's room itself and
        // returns its code.
        var sent = await OkAsync(server, Call(HttpMethod.Post, SocialWire.InvitePath, host.Device, invite));
        Assert.Equal(created.Room!.Code, sent.GetProperty("room").GetString());

        // The stranger is nobody's friend and cannot invite anybody, nor see the invitation.
        (status, _) = await server.SendAsync(Call(HttpMethod.Post, SocialWire.InvitePath, stranger, invite));
        Assert.Equal(404, status);
        Assert.Empty((await OkAsync(server, Call(HttpMethod.Get, SocialWire.FriendsPath, stranger))).GetProperty("invitations").EnumerateArray());

        var inbox = await server.SendAsync(Call(HttpMethod.Get, SocialWire.FriendsPath, guest.Device));
        // Single fails unless there is exactly one, so the refused attempts above left no
        // invitation behind.
        var invitation = Parse(inbox.Body).GetProperty("invitations").EnumerateArray().Single();
        Assert.Equal(["code", "name", "avatar", "room", "kind"], Names(invitation));
        Assert.Equal(RoomWire.Kinds.Private, invitation.GetProperty("kind").GetString());
        Assert.Equal(("Hana", created.Room.Code), (invitation.GetProperty("name").GetString(), invitation.GetProperty("room").GetString()));
        HoldsNothingOf(inbox.Body, host.Device, guest.Device);
        Assert.True((await guest.JoinAsync(invitation.GetProperty("room").GetString()!)).Ok);

        // An invitation is shown for two minutes; an offline friend cannot be invited.
        server.Time.Advance(SocialWire.InvitationLifetime + TimeSpan.FromSeconds(1));
        Assert.Empty((await OkAsync(server, Call(HttpMethod.Get, SocialWire.FriendsPath, guest.Device))).GetProperty("invitations").EnumerateArray());
        // The host's last request was the invitation, now 121 + 120 = 241 s ago, so it counts as
        // offline although the test has not closed its room connection yet.
        server.Time.Advance(TimeSpan.FromMinutes(2));
        (status, body) = await server.SendAsync(Call(HttpMethod.Post, SocialWire.InvitePath, guest.Device, $$"""{"code":"{{hostCode}}"}"""));
        Assert.True(status == 409 && body.Contains("friend-offline", StringComparison.Ordinal), body);
        await host.DisposeAsync();
        await guest.DisposeAsync();
    }

    [SkippableFact]
    public async Task A_friend_invited_into_a_2_VS_2_room_joins_it_as_the_partner_opposite()
    {
        await using var server = await StartAsync();
        var host = await RoomClient.ConnectAsync(server, "dev-host", "Hana");
        var guest = await RoomClient.ConnectAsync(server, "dev-guest", "Gil");
        var invite = $$"""{"code":"{{await CodeOfAsync(server, guest.Device)}}"}""";
        await OkAsync(server, Call(HttpMethod.Post, SocialWire.FriendsPath, host.Device, invite));

        var created = await host.CreateTeamAsync();
        Assert.True(created.Ok, created.Reason);
        var sent = await OkAsync(server, Call(HttpMethod.Post, SocialWire.InvitePath, host.Device, invite));
        Assert.Equal(created.Room!.Code, sent.GetProperty("room").GetString());

        var inbox = await OkAsync(server, Call(HttpMethod.Get, SocialWire.FriendsPath, guest.Device));
        // The invitation says it is a 2 VS 2 room, so the guest's dialog can name the mode.
        Assert.Equal(RoomWire.Kinds.Team, inbox.GetProperty("invitations")[0].GetProperty("kind").GetString());
        var joined = await guest.JoinAsync(inbox.GetProperty("invitations")[0].GetProperty("room").GetString()!);
        Assert.True(joined.Ok, joined.Reason);
        // The guest is the first to join and still gets seat 2, the partner's place in a team
        // room.
        Assert.Equal((RoomWire.Kinds.Team, 2), (joined.Room!.Kind, joined.Room.YourSeat));
        await host.DisposeAsync();
        await guest.DisposeAsync();
    }

    [SkippableFact]
    public async Task The_region_board_lists_only_its_region_with_avatars_and_the_callers_rank_and_nothing_else()
    {
        // The test makes exactly five board reads before the last one: Ada's, Ben's and the
        // anonymous region read, the global read and the refused mars read. Profile reads do not
        // count. Another board read added here would bring the 429 forward.
        await using var server = await StartAsync(options => options.PerAddressLeaderLimit = new() { PermitLimit = 5, Window = TimeSpan.FromMinutes(1) });
        (string Id, string Name, int Coins, string Region, int Avatar)[] players =
        [
            ("dev-a", "Ada", 300, "europe", 2), ("dev-b", "Ben", 900, "asia", 3), ("dev-c", "Cat", 500, "europe", 9), ("dev-d", "Dev", 100, "", 1),
        ];
        var devices = new List<Device>();
        foreach (var (id, name, coins, region, avatar) in players)
        {
            server.Time.Advance(TimeSpan.FromSeconds(1));
            var device = await PlayerAsync(server, id, name, coins);
            devices.Add(device);
            await OkAsync(server, Call(HttpMethod.Put, SocialWire.ProfilePath, device, $$"""{"avatar":{{avatar}},"region":"{{region}}"}"""));
        }

        var (status, body) = await server.SendAsync(Call(HttpMethod.Get, "leaders/v1/region?region=europe", devices[0]));
        Assert.Equal(200, status);
        var board = Parse(body);
        Assert.Equal(["top", "you"], Names(board));
        // Ben has the most coins but is in asia, so he is missing; the rest go from most coins to
        // fewest.
        Assert.Equal([("Cat", 9, 500), ("Ada", 2, 300)], board.GetProperty("top").EnumerateArray()
            .Select(r => (r.GetProperty("name").GetString(), r.GetProperty("avatar").GetInt32(), r.GetProperty("coins").GetInt32())));
        Assert.All(board.GetProperty("top").EnumerateArray(), r => Assert.Equal(["name", "avatar", "coins"], Names(r)));
        Assert.Equal(["rank", "name", "avatar", "coins"], Names(board.GetProperty("you")));
        // Ada is second of the two in europe; on the global board, with Ben ahead as well, she
        // would be third.
        Assert.Equal((2, 2), (board.GetProperty("you").GetProperty("rank").GetInt32(), board.GetProperty("you").GetProperty("avatar").GetInt32()));
        HoldsNothingOf(body, devices.ToArray());
        // A friend code is also kept out, since whoever knows one can add its owner as a friend.
        foreach (var device in devices)
        {
            Assert.DoesNotContain(await CodeOfAsync(server, device), body);
        }

        // Someone of another region, or a stranger, gets the board without a line of their own.
        Assert.Equal(JsonValueKind.Null, Parse((await server.SendAsync(Call(HttpMethod.Get, "leaders/v1/region?region=europe", devices[1]))).Body).GetProperty("you").ValueKind);
        // The member you is present and null; GetProperty would throw if it were left out.
        Assert.Equal(JsonValueKind.Null, Parse((await server.SendAsync(Call(HttpMethod.Get, "leaders/v1/region?region=europe", null))).Body).GetProperty("you").ValueKind);

        // The global board carries avatars too, and the same nothing-else.
        var global = await server.SendAsync(Call(HttpMethod.Get, "leaders/v1", devices[3]));
        // Dev has no region and still ranks here, so the global board takes in players the europe
        // board leaves out.
        Assert.Equal([("Ben", 3), ("Cat", 9), ("Ada", 2), ("Dev", 1)], Parse(global.Body).GetProperty("top").EnumerateArray()
            .Select(r => (r.GetProperty("name").GetString(), r.GetProperty("avatar").GetInt32())));
        Assert.Equal(1, Parse(global.Body).GetProperty("you").GetProperty("avatar").GetInt32());
        HoldsNothingOf(global.Body, devices.ToArray());

        Assert.Equal(400, (await server.SendAsync(Call(HttpMethod.Get, "leaders/v1/region?region=mars", null))).Status);
        // Five reads in the minute were allowed (the refused one counts too); the region board shares the global board's limit.
        Assert.Equal(429, (await server.SendAsync(Call(HttpMethod.Get, "leaders/v1/region?region=asia", null))).Status);
    }

    [SkippableFact]
    public async Task Friend_adds_are_limited_per_device_so_codes_cannot_be_tried_in_bulk()
    {
        await using var server = await StartAsync(options => options.PerDeviceFriendAddLimit = new() { PermitLimit = 3, Window = TimeSpan.FromMinutes(10) });
        var ann = await PlayerAsync(server, "dev-ann", "Ann", 1);
        // Tries KKKKMMM3, KKKKMMM4 and KKKKMMM6: well-formed codes that reach the lookup and get
        // 404. A failed add still spends one of the 3 permits.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(404, (await server.SendAsync(Call(HttpMethod.Post, SocialWire.FriendsPath, ann, """{"code":"KKKKMMM""" + "34679ACD"[i] + "\"}"))).Status);
        }

        // The fourth add gets 429 where an unknown code would get 404, so the limit is applied
        // before the lookup.
        Assert.Equal(429, (await server.SendAsync(Call(HttpMethod.Post, SocialWire.FriendsPath, ann, """{"code":"KKKKMMMM"}"""))).Status);
        // The friends list itself is not held up by the adds.
        await OkAsync(server, Call(HttpMethod.Get, SocialWire.FriendsPath, ann));
    }
}

/// <summary>
/// SQLite on the test server's own file is what StartAsync gives when no connection string is set,
/// so OnStore has nothing to change.
/// </summary>
public sealed class SqliteSocialTests : SocialTests
{
    protected override void OnStore(ServerOptions options)
    {
    }
}

/// The same on a fresh PostgreSQL database.
public sealed class PostgresSocialTests : SocialTests, IAsyncLifetime
{
    private ScratchDatabase? _database;

    /// <summary>
    /// xunit makes a new instance per test and awaits this first, so each test has its own database
    /// and ids such as dev-ann can be used again.
    /// </summary>
    public async Task InitializeAsync()
    {
        Requires.Postgres();
        _database = await ScratchEngines.CreateDatabaseAsync();
    }

    public async Task DisposeAsync()
    {
        if (_database is not null)
        {
            await _database.DisposeAsync();
        }
    }

    /// <summary>
    /// The null-forgiving mark holds because OnStore is called from StartAsync inside a test, after
    /// InitializeAsync has set the field.
    /// </summary>
    protected override void OnStore(ServerOptions options) => options.PostgresConnectionString = _database!.ConnectionString;
}
