/*
 * Writes the player's profile, manages friends and invitations, and reads a region's leaders. Each
 * call builds an authorized message for the node in use and reads the reply on a pool thread. All
 * but the region board go through Parsed, which turns a refusal or an unreadable reply into a
 * fault, so the small readers passed to it may simply throw on a missing or mistyped member.
 */
using System.Buffers;
using System.Net;
using System.Text;
using System.Text.Json;
using Zarn.Platform.Services;

namespace Zarn.Net;

/// The friends service ("/profile/v1", "/friends/v1") and the region board, with this device's credentials.
public sealed partial class HttpRealtimeDatabase : ISocialService
{
    /// <summary>
    /// The profile returned is read from the server's reply, not from the arguments, so it shows
    /// what the server answered, including the player's friend code.
    /// </summary>
    public ServiceRequest<PlayerProfile> WriteProfile(int avatar, string region) => _transport.SendToNode(
        _nodes,
        node => Authorized(new HttpRequestMessage(HttpMethod.Put, new Uri(node, "profile/v1"))
        {
            Content = JsonText.Content(Json(writer =>
            {
                writer.WriteNumber("avatar", avatar);
                writer.WriteString("region", region ?? "");
            })),
        }),
        (status, body) => Parsed(status, body, root => new PlayerProfile(
            root.GetProperty("code").GetString() ?? "", root.GetProperty("avatar").GetInt32(), root.GetProperty("region").GetString() ?? "")));

    public ServiceRequest<FriendList> ReadFriends() => _transport.SendToNode(
        _nodes,
        node => Authorized(new HttpRequestMessage(HttpMethod.Get, new Uri(node, "friends/v1"))),
        (status, body) => Parsed(status, body, ParseFriends));

    /// <summary>
    /// The new friend comes wrapped in a "friend" member, with the same members as an entry of the
    /// friends list.
    /// </summary>
    public ServiceRequest<Friend> AddFriend(string code) => _transport.SendToNode(
        _nodes,
        node => Authorized(new HttpRequestMessage(HttpMethod.Post, new Uri(node, "friends/v1")) { Content = JsonText.Content(JsonText.Object(("code", code ?? ""))) }),
        (status, body) => Parsed(status, body, root => FriendOf(root.GetProperty("friend"))));

    /// <summary>
    /// The code is escaped as a single path segment, so "A/B" is sent as "A%2FB". A reply of false
    /// still completes the request; it is not a fault.
    /// </summary>
    public ServiceRequest<bool> RemoveFriend(string code) => _transport.SendToNode(
        _nodes,
        node => Authorized(new HttpRequestMessage(HttpMethod.Delete, new Uri(node, "friends/v1/" + Uri.EscapeDataString(code ?? "")))),
        (status, body) => Parsed(status, body, root => root.GetProperty("removed").GetBoolean()));

    /// <summary>
    /// Yields the room named by the server. A JSON null becomes an empty string, while a missing
    /// "room" faults as "malformed-reply".
    /// </summary>
    public ServiceRequest<string> InviteFriend(string code) => _transport.SendToNode(
        _nodes,
        node => Authorized(new HttpRequestMessage(HttpMethod.Post, new Uri(node, "friends/v1/invite")) { Content = JsonText.Content(JsonText.Object(("code", code ?? ""))) }),
        (status, body) => Parsed(status, body, root => root.GetProperty("room").GetString() ?? ""));

    /// <summary>
    /// ParseLeaders takes the raw body and so does not pass through Parsed; what it throws is
    /// caught by the transport and faults as "bad-reply", not "malformed-reply".
    /// </summary>
    public ServiceRequest<LeaderBoard> ReadRegionLeaders(string region) => _transport.SendToNode(
        _nodes,
        node => Authorized(new HttpRequestMessage(HttpMethod.Get, new Uri(node, "leaders/v1/region?region=" + Uri.EscapeDataString(region ?? "")))),
        (status, body) => status == HttpStatusCode.OK
            ? ServiceOutcome<LeaderBoard>.Completed(ParseLeaders(body))
            : ServiceOutcome<LeaderBoard>.Faulted(JsonText.Refusal(status, body)));

    /// {"code","friends":[{"code","name","avatar","coins","online"}...],"invitations":[{"code","name","avatar","room","kind"?}...]};
    /// an invitation without "kind" (an older server) is taken for a Play with Friend room.
    public static FriendList ParseFriends(JsonElement root) => new(
        root.GetProperty("code").GetString() ?? "",
        root.GetProperty("friends").EnumerateArray().Select(FriendOf).ToList(),
        root.GetProperty("invitations").EnumerateArray().Select(i => new FriendInvitation(
            i.GetProperty("code").GetString() ?? "", i.GetProperty("name").GetString() ?? "", i.GetProperty("avatar").GetInt32(),
            i.GetProperty("room").GetString() ?? "",
            i.TryGetProperty("kind", out var kind) && kind.ValueKind == JsonValueKind.String ? kind.GetString() ?? "private" : "private")).ToList());

    /// <summary>
    /// Every member is required: one entry without "online", say, makes the whole friends list
    /// fault. Only a JSON null in a text member is let through, as an empty string.
    /// </summary>
    private static Friend FriendOf(JsonElement f) => new(
        f.GetProperty("code").GetString() ?? "", f.GetProperty("name").GetString() ?? "", f.GetProperty("avatar").GetInt32(),
        f.GetProperty("coins").GetInt32(), f.GetProperty("online").GetBoolean());

    /// <summary>
    /// Checks the status before parsing, so a refusal's body goes to JsonText.Refusal and never to
    /// the reader.
    /// </summary>
    private static ServiceOutcome<T> Parsed<T>(HttpStatusCode status, string body, Func<JsonElement, T> read)
    {
        if (status != HttpStatusCode.OK)
        {
            return ServiceOutcome<T>.Faulted(JsonText.Refusal(status, body));
        }

        try
        {
            using var document = JsonDocument.Parse(body);
            // The reader must copy out all it needs, because the document is disposed on return; a
            // lazy query over its elements would fail once enumerated later.
            return ServiceOutcome<T>.Completed(read(document.RootElement));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // Covers broken JSON, a missing member, a member of the wrong kind and a number that
            // does not fit, such as 3000000000 read by GetInt32. Other exceptions pass on to the
            // transport.
            return ServiceOutcome<T>.Faulted(new ServiceError("malformed-reply", "The server's answer could not be read."));
        }
    }

    /// <summary>
    /// The callback writes members only, as the braces are added here: avatar 3 and region "EU"
    /// give {"avatar":3,"region":"EU"}.
    /// </summary>
    private static string Json(Action<Utf8JsonWriter> members)
    {
        var buffer = new ArrayBufferWriter<byte>(64);
        // The writer must be disposed before the buffer is read, since disposal flushes its
        // pending bytes; without that the text would come out empty or cut short.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            members(writer);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
