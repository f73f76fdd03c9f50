using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Zarn.Game.Online;
using Zarn.Server.Hosting;
using Zarn.Server.Storage;

namespace Zarn.Server.Realtime;

/// <summary>
/// Friends: added by code, both ways at once (whoever holds a player's code was given it by that player), and
/// removed both ways by either; listed with name, avatar, coins and whether they are online; invited into the
/// caller's Play with Friend room.
/// </summary>
internal static partial class SocialEndpoints
{
    private static void MapFriends(IEndpointRouteBuilder routes, ServerContext server, ISocialStore social)
    {
        routes.MapGet(SocialWire.FriendsPath, async Task<IResult> (HttpContext http) =>
        {
            var (device, refusal) = await CallerAsync(server, http, server.Options.PerDeviceSocialLimit);
            if (device is null)
            {
                return refusal!;
            }

            var now = server.Time.GetUtcNow();
            var own = await social.CheckInAsync(device, SocialWire.NewCode, null, null, now, http.RequestAborted);
            var friends = await social.ReadFriendsAsync(device, http.RequestAborted);
            var invitations = await social.ReadInvitationsAsync(device, now - SocialWire.InvitationLifetime, http.RequestAborted);
            // Each invitation names its room's mode, so the dialog can say what the friend is asking to play.
            var kinds = new List<string?>(invitations.Count);
            foreach (var invitation in invitations)
            {
                var room = await ((IRoomStore)server.Store).FindRoomByCodeAsync(invitation.RoomCode, http.RequestAborted);
                kinds.Add(room?.Kind);
            }

            return new JsonReply(StatusCodes.Status200OK, writer =>
            {
                writer.WriteString("code", own.Code);
                writer.WriteStartArray("friends");
                foreach (var friend in friends)
                {
                    writer.WriteStartObject();
                    WriteFriend(writer, friend, now);
                    writer.WriteEndObject();
                }

                writer.WriteEndArray();
                writer.WriteStartArray("invitations");
                for (var i = 0; i < invitations.Count; i++)
                {
                    var invitation = invitations[i];
                    writer.WriteStartObject();
                    writer.WriteString("code", invitation.FromCode);
                    writer.WriteString("name", invitation.FromName);
                    writer.WriteNumber("avatar", invitation.FromAvatar);
                    writer.WriteString("room", invitation.RoomCode);
                    if (kinds[i] is { } kind)
                    {
                        writer.WriteString("kind", kind);
                    }

                    writer.WriteEndObject();
                }

                writer.WriteEndArray();
            });
        });

        routes.MapPost(SocialWire.FriendsPath, async Task<IResult> (HttpContext http) =>
        {
            var (device, refusal) = await CallerAsync(server, http, server.Options.PerDeviceFriendAddLimit);
            if (device is null)
            {
                return refusal!;
            }

            var (code, problem) = await ReadCodeAsync(server, http);
            if (code is null)
            {
                return problem!;
            }

            var now = server.Time.GetUtcNow();
            var own = await social.CheckInAsync(device, SocialWire.NewCode, null, null, now, http.RequestAborted);
            if (code == own.Code)
            {
                return ErrorReply.Result(StatusCodes.Status409Conflict, "own-code", "That is your own code: give it to a friend, and add theirs.");
            }

            if (await social.DeviceOfCodeAsync(code, http.RequestAborted) is not { } friendId)
            {
                return ErrorReply.Result(StatusCodes.Status404NotFound, "unknown-code", "No player has the code " + SocialWire.Show(code) + ".");
            }

            switch (await social.AddFriendsAsync(device, friendId, SocialWire.MaxFriends, now, http.RequestAborted))
            {
                case FriendAdding.AlreadyFriends:
                    return ErrorReply.Result(StatusCodes.Status409Conflict, "already-friends", "You are already friends.");
                case FriendAdding.TooManyFriends:
                    return ErrorReply.Result(StatusCodes.Status409Conflict, "too-many-friends", $"A player can have at most {SocialWire.MaxFriends} friends.");
            }

            var added = (await social.ReadFriendsAsync(device, http.RequestAborted)).First(f => f.Code == code);
            return new JsonReply(StatusCodes.Status200OK, writer =>
            {
                writer.WriteStartObject("friend");
                WriteFriend(writer, added, now);
                writer.WriteEndObject();
            });
        });

        routes.MapDelete(SocialWire.FriendsPath + "/{code}", async Task<IResult> (HttpContext http, string code) =>
        {
            var (device, refusal) = await CallerAsync(server, http, server.Options.PerDeviceSocialLimit);
            if (device is null)
            {
                return refusal!;
            }

            if (SocialWire.NormalizeCode(code) is not { } normalized || await social.DeviceOfCodeAsync(normalized, http.RequestAborted) is not { } friendId
                || !await social.RemoveFriendsAsync(device, friendId, http.RequestAborted))
            {
                return ErrorReply.Result(StatusCodes.Status404NotFound, "not-a-friend", "That player is not among your friends.");
            }

            return new JsonReply(StatusCodes.Status200OK, writer => writer.WriteBoolean("removed", true));
        });

        routes.MapPost(SocialWire.InvitePath, async Task<IResult> (HttpContext http) =>
        {
            var (device, refusal) = await CallerAsync(server, http, server.Options.PerDeviceSocialLimit);
            if (device is null)
            {
                return refusal!;
            }

            var (code, problem) = await ReadCodeAsync(server, http);
            if (code is null)
            {
                return problem!;
            }

            var now = server.Time.GetUtcNow();
            await social.CheckInAsync(device, SocialWire.NewCode, null, null, now, http.RequestAborted);
            var friend = (await social.ReadFriendsAsync(device, http.RequestAborted)).FirstOrDefault(f => f.Code == code);
            if (friend is null || await social.DeviceOfCodeAsync(code, http.RequestAborted) is not { } friendId)
            {
                return ErrorReply.Result(StatusCodes.Status404NotFound, "not-a-friend", "Only your friends can be invited: add their code first.");
            }

            if (!IsOnline(friend, now))
            {
                return ErrorReply.Result(StatusCodes.Status409Conflict, "friend-offline", friend.UserName + " is not online now.");
            }

            // The invitation names the room the inviter sits in, never one the request names.
            var rooms = (IRoomStore)server.Store;
            var room = await rooms.FindRoomOfDeviceAsync(device, http.RequestAborted) is { } roomId
                ? await rooms.ReadRoomAsync(roomId, http.RequestAborted)
                : null;
            if (room is not { Kind: RoomWire.Kinds.Private or RoomWire.Kinds.Team, Phase: RoomWire.Phases.Lobby, Code: { } roomCode } || room.OpenSeats == 0)
            {
                return ErrorReply.Result(StatusCodes.Status409Conflict, "no-room", "Open a Play with Friend or 2 VS 2 room with a free seat first.");
            }

            await social.SaveInvitationAsync(device, friendId, roomCode, now, http.RequestAborted);
            return new JsonReply(StatusCodes.Status200OK, writer => writer.WriteString("room", roomCode));
        });
    }

    private static bool IsOnline(FriendRow friend, DateTimeOffset now) => now - friend.SeenAt <= SocialWire.OnlineWindow;

    private static void WriteFriend(Utf8JsonWriter writer, FriendRow friend, DateTimeOffset now)
    {
        writer.WriteString("code", friend.Code);
        writer.WriteString("name", friend.UserName);
        writer.WriteNumber("avatar", friend.Avatar);
        writer.WriteNumber("coins", friend.Coins);
        writer.WriteBoolean("online", IsOnline(friend, now));
    }

    /// <summary>The player code of a {"code": "..."} body, normalised; else the refusal.</summary>
    private static async Task<(string? Code, IResult? Refusal)> ReadCodeAsync(ServerContext server, HttpContext http)
    {
        var (document, error) = await RequestBody.ReadJsonAsync(http, server.Options.MaxBodyBytes);
        if (error is not null)
        {
            return (null, error.ToResult());
        }

        using (document)
        {
            if (JsonMembers.RequireStrings(document!.RootElement, out var values, "code") is { } problem)
            {
                return (null, ErrorReply.Result(StatusCodes.Status400BadRequest, "invalid-code", problem));
            }

            return SocialWire.NormalizeCode(values[0]) is { } code
                ? (code, null)
                : (null, ErrorReply.Result(StatusCodes.Status400BadRequest, "invalid-code",
                    $"A player code has {SocialWire.CodeLength} letters and digits, like {SocialWire.Show("K7Q4MXP9")}."));
        }
    }
}
