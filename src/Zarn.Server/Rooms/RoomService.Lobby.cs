/*
 * Gets people into and out of tables and turns a lobby into a running match. Quick match, opening
 * a room and joining by code first pass PersonAsync, then either insert a new room or change a
 * stored one through MutateAsync; starting and leaving look the room up by device. Callbacks given
 * to MutateAsync return whether they changed the state, or set a refusal. They may run again on a
 * freshly read state when another write came first, so they must decide from the state they are
 * handed. StartMatch is reached from the host's start, from the last quick seat, or from the timer
 * in RunDue.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Zarn.Game.Online;
using Zarn.Server.Hosting;
using Zarn.Server.Realtime;
using Zarn.Server.Storage;

namespace Zarn.Server.Rooms;

/// <summary>Seating: quick match by seat count, private rooms by code, the host's start, and leaving.</summary>
internal sealed partial class RoomService
{
    /// <summary>
    /// Avatars run from 0 to 11: PersonAsync clamps what a client asks for into that range, and
    /// StartMatch draws a computer's avatar below this bound.
    /// </summary>
    public const int AvatarCount = 12;

    /// <summary>
    /// One gate per seat count, kept as long as the service. PersonAsync has refused other counts
    /// before a gate is made, so the keys can only be 2, 3 and 4. A room's lock is taken while a
    /// gate is held, so a MutateAsync callback must not wait for a gate, or the two could block
    /// each other.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<int, SemaphoreSlim> _quickLocks = new();

    /// <summary>Who a device is at the table: the name of its record, the avatar it brings, and its coins.</summary>
    private sealed record Person(string DeviceId, string Name, int Avatar, int Coins);

    public async Task<RoomReply> QuickMatchAsync(string deviceId, int seats, int avatar, CancellationToken cancellationToken)
    {
        var (person, refusal) = await PersonAsync(deviceId, seats, avatar, cancellationToken);
        if (person is null)
        {
            return RoomReply.Refused(refusal!);
        }

        // Two people asking at once inside this node must find the same table, not open one each.
        var gate = _quickLocks.GetOrAdd(seats, _ => new SemaphoreSlim(1, 1));
        // The wait stands outside the try because a cancelled wait has not taken the gate;
        // releasing it then would let two requests in together.
        await gate.WaitAsync(cancellationToken);
        try
        {
            return await SeatQuickAsync(deviceId, seats, person, cancellationToken);
        }
        finally
        {
            gate.Release();
        }
    }

    private async Task<RoomReply> SeatQuickAsync(string deviceId, int seats, Person person, CancellationToken cancellationToken)
    {
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            if (await store.FindOpenQuickRoomAsync(seats, cancellationToken) is { } open)
            {
                var reply = await MutateAsync(open.RoomId, deviceId, (state, now, change) => Seat(state, person, now, change), cancellationToken);
                if (reply.Ok || reply.Reason != RoomFull)
                {
                    return reply;
                }

                continue;
            }

            var room = NewRoom(RoomWire.Kinds.Quick, seats, person, null);
            // Once this time passes, CatchUp starts the match with computers in the seats still
            // empty. Private rooms leave StartsAt null and wait for their host instead.
            room.StartsAt = time.GetUtcNow() + RoomTimings.QuickMatchWait;
            if (await InsertAsync(room, cancellationToken))
            {
                logger.QuickMatchOpened(room.RoomId, seats);
                return new RoomReply(true, null, RoomViews.For(room, deviceId, time.GetUtcNow()));
            }
        }

        return RoomReply.Refused("No table could be found; please try again.");
    }

    /// <param name="kind">A plain private room, or a 2 VS 2 room (<see cref="RoomWire.Kinds.Team"/>, four seats).</param>
    public async Task<RoomReply> CreateRoomAsync(string deviceId, int seats, int avatar, CancellationToken cancellationToken, string kind = RoomWire.Kinds.Private)
    {
        var (person, refusal) = await PersonAsync(deviceId, seats, avatar, cancellationToken);
        if (person is null)
        {
            return RoomReply.Refused(refusal!);
        }

        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var room = NewRoom(kind, seats, person, NewCode());
            if (await InsertAsync(room, cancellationToken))
            {
                logger.PrivateRoomOpened(room.RoomId, seats);
                return new RoomReply(true, null, RoomViews.For(room, deviceId, time.GetUtcNow()));
            }

            // If the device has gained a seat meanwhile, no other code would help, so the request
            // ends here; otherwise the next attempt tries a fresh room id and code.
            if (await store.FindRoomOfDeviceAsync(deviceId, cancellationToken) is not null)
            {
                return RoomReply.Refused(AlreadySeated);
            }
        }

        return RoomReply.Refused("No room could be opened; please try again.");
    }

    public async Task<RoomReply> JoinRoomAsync(string deviceId, string? typedCode, int avatar, CancellationToken cancellationToken)
    {
        var code = RoomWire.NormalizeCode(typedCode);
        if (code is null)
        {
            return RoomReply.Refused($"A room code has {RoomWire.CodeLength} letters and digits.");
        }

        // ToRecord stores a code only while the room is in the lobby, so a started room is not
        // found by it. The room read here may be out of date once its lock is held; only its id
        // and seat count are used, and Seat checks the phase and the free seats again.
        var room = await store.FindRoomByCodeAsync(code, cancellationToken);
        if (room is null)
        {
            return RoomReply.Refused($"No open room has the code {code}.");
        }

        var (person, refusal) = await PersonAsync(deviceId, room.Seats, avatar, cancellationToken);
        if (person is null)
        {
            return RoomReply.Refused(refusal!);
        }

        return await MutateAsync(room.RoomId, deviceId, (state, now, change) => Seat(state, person, now, change), cancellationToken);
    }

    public async Task<RoomReply> StartRoomAsync(string deviceId, CancellationToken cancellationToken)
    {
        if (await store.FindRoomOfDeviceAsync(deviceId, cancellationToken) is not { } roomId)
        {
            return RoomReply.Refused(NotSeated);
        }

        return await MutateAsync(roomId, deviceId, (state, now, change) =>
        {
            if (state.Phase != RoomWire.Phases.Lobby)
            {
                change.Refusal = "The match has already started.";
                return false;
            }

            if (state.HostDevice != deviceId)
            {
                change.Refusal = "Only the player who opened the room can start the match.";
                return false;
            }

            // Two people are enough whatever the table's size, because StartMatch fills the rest:
            // two friends in a room of four play with two computers.
            if (state.PeopleSeated < 2)
            {
                change.Refusal = "At least two players must be seated to start; share the code with a friend.";
                return false;
            }

            StartMatch(state, now, change);
            return true;
        }, cancellationToken);
    }

    /// <summary>Leaves the device's room: a free seat in the lobby, a forfeit during the match.</summary>
    public async Task<RoomReply> LeaveRoomAsync(string deviceId, CancellationToken cancellationToken)
    {
        if (await store.FindRoomOfDeviceAsync(deviceId, cancellationToken) is not { } roomId)
        {
            // Having no seat counts as having left, so a repeated request succeeds instead of
            // being refused.
            return new RoomReply(true, null, null);
        }

        var reply = await MutateAsync(roomId, null, (state, now, change) =>
        {
            var seat = state.SeatOf(deviceId);
            if (seat < 0)
            {
                return false;
            }

            if (state.Phase == RoomWire.Phases.Lobby)
            {
                state.Players[seat] = null;
                if (state.HostDevice == deviceId)
                {
                    // The seat was emptied just above, so the search cannot find the leaver again.
                    // The first person left in seat order becomes host and may start the match:
                    // with seats 0 and 2 taken, the host leaving seat 0 hands the room to seat 2.
                    // With nobody left the host is null.
                    state.HostDevice = state.Players.FirstOrDefault(p => p is { Computer: false })?.DeviceId;
                }

                if (state.PeopleSeated == 0)
                {
                    // Nobody waits here any more: the room closes and its code is free again.
                    state.Phase = RoomWire.Phases.Ended;
                    state.StartsAt = null;
                }

                return true;
            }

            if (state.Phase == RoomWire.Phases.Playing)
            {
                logger.SeatForfeited(state.RoomId, seat);
                HandToComputer(state, seat, state.Players[seat]!, now);
                return true;
            }

            // An ended room has nothing to give up; without a refusal the reply is still a
            // success.
            return false;
        }, cancellationToken);
        return reply.Ok ? new RoomReply(true, null, null) : reply;
    }

    /// <summary>
    /// SeatQuickAsync recognises this refusal by comparing its text, so both places must use the
    /// constant.
    /// </summary>
    private const string RoomFull = "That table is full.";
    private const string AlreadySeated = "You already have a seat at another table.";
    private const string NotSeated = "You are not seated at any table.";

    private bool Seat(RoomState state, Person person, DateTimeOffset now, Change change)
    {
        // Catches a second request that passed PersonAsync before the first one's seat was stored.
        // Returning false without a refusal gives it the current table and no second seat.
        if (state.SeatOf(person.DeviceId) >= 0)
        {
            return false;
        }

        if (state.Phase != RoomWire.Phases.Lobby)
        {
            change.Refusal = "That match has already started.";
            return false;
        }

        // Partners sit opposite: in 2 VS 2 the first friend takes the host's partner's seat.
        var free = state.Kind == RoomWire.Kinds.Team
            ? RoomWire.TeamSeatOrder.Where(s => state.Players[s] == null).DefaultIfEmpty(-1).First()
            : state.Players.FindIndex(p => p == null);
        // Both searches answer -1 when nothing is free. The team search needs its explicit
        // default, because the usual default of 0 would name a real seat.
        if (free < 0)
        {
            change.Refusal = RoomFull;
            return false;
        }

        state.Players[free] = new RoomSeat { DeviceId = person.DeviceId, Name = person.Name, Avatar = person.Avatar };
        if (state.Kind == RoomWire.Kinds.Quick && state.OpenSeats == 0)
        {
            // Everybody the table waited for is here: no need to wait out the count-down.
            StartMatch(state, now, change);
        }

        return true;
    }

    /// <summary>Computers take the empty seats, every person pays the entry fee, and the cards are dealt.</summary>
    private void StartMatch(RoomState state, DateTimeOffset at, Change change)
    {
        // Names are dealt by seat from a shuffled list; with ten names and at most four seats, no
        // two computers at a table share one.
        var names = ComputerNames.OrderBy(_ => RandomNumberGenerator.GetInt32(int.MaxValue)).ToList();
        for (var seat = 0; seat < state.Seats; seat++)
        {
            if (state.Players[seat] == null)
            {
                state.Players[seat] = new RoomSeat
                {
                    Name = names[seat % names.Count],
                    Avatar = RandomNumberGenerator.GetInt32(AvatarCount),
                    Computer = true,
                };
            }
            else if (state.Players[seat] is { Computer: false, DeviceId: { } device })
            {
                // The fee is a negative settlement that MutateAsync hands to the store together
                // with the changed room. Each attempt there begins with an empty Change, so a
                // retry does not charge twice. Nothing is charged in the lobby, so leaving before
                // the start costs nothing.
                change.Settlements.Add(new SettlementRecord(state.RoomId, device, SettlementView.Fee, -RoomWire.EntryFee));
            }
        }

        state.Phase = RoomWire.Phases.Playing;
        state.StartsAt = null;
        // The seats are filled first because the match is built from the whole state. When CatchUp
        // gets here, the time is when the count-down ended, not the present: one that ran out at
        // 10:00:00 and is noticed at 10:00:05 still starts the match at 10:00:00.
        state.Match = OnlineMatch.Start(state, at, deals.NextSeed());
        logger.MatchStarted(state.RoomId, state.Seats);
    }

    /// <summary>A person's seat goes to a computer for the rest of the match; the person wins nothing from it.</summary>
    private static void HandToComputer(RoomState state, int seat, RoomSeat person, DateTimeOffset at)
    {
        // The device id stays in the seat, but the Computer flag takes it out of the broadcasts
        // and out of RunDue's check for absent people, so a seat is not handed over twice.
        person.Computer = true;
        person.Left = true;
        person.AwaySince = null;
        state.Match?.SeatTakenOver(seat, state, at);
    }

    private static readonly string[] ComputerNames = ["Ruby", "Milo", "Nora", "Otto", "Lena", "Hugo", "Ivy", "Bruno", "Zoe", "Felix"];

    private static RoomState NewRoom(string kind, int seats, Person host, string? code)
    {
        // The list gets exactly one entry per seat, null meaning free, so an index into it is the
        // seat number. Version starts at 1 and MutateAsync counts up from there, so the first
        // stored change makes it 2.
        var room = new RoomState
        {
            RoomId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12)),
            Kind = kind,
            Code = code,
            Seats = seats,
            HostDevice = host.DeviceId,
            Version = 1,
            Players = Enumerable.Repeat<RoomSeat?>(null, seats).ToList(),
        };
        room.Players[0] = new RoomSeat { DeviceId = host.DeviceId, Name = host.Name, Avatar = host.Avatar };
        return room;
    }

    private Task<bool> InsertAsync(RoomState room, CancellationToken cancellationToken)
    {
        // RunDue measures the idle limit of a lobby without a start time from ChangedAt, so it
        // must be set before ToRecord serializes the state.
        room.ChangedAt = time.GetUtcNow();
        return store.TryInsertRoomAsync(ToRecord(room), cancellationToken);
    }

    /// <summary>
    /// Draws each character independently and evenly from the alphabet. Whether a room already uses
    /// the code is not looked up here; CreateRoomAsync draws a new one for each insert it tries.
    /// </summary>
    private static string NewCode() =>
        string.Create(RoomWire.CodeLength, 0, (span, _) =>
        {
            for (var i = 0; i < span.Length; i++)
            {
                span[i] = RoomWire.CodeAlphabet[RandomNumberGenerator.GetInt32(RoomWire.CodeAlphabet.Length)];
            }
        });

    /// <summary>The device as a player, or the reason it cannot sit down.</summary>
    private async Task<(Person? Person, string? Refusal)> PersonAsync(string deviceId, int seats, int avatar, CancellationToken cancellationToken)
    {
        if (seats is < 2 or > 4)
        {
            return (null, "A table has 2, 3 or 4 seats.");
        }

        if (await store.FindRoomOfDeviceAsync(deviceId, cancellationToken) is not null)
        {
            return (null, AlreadySeated);
        }

        var record = await records.ReadRecordAsync(deviceId, cancellationToken);
        if (record is null || !TryReadRecord(record.Json, out var name, out var coins))
        {
            return (null, "This device has no player yet: choose a user name first.");
        }

        // Holding exactly the entry fee is enough. This only checks the balance; StartMatch
        // records the payment.
        if (coins < RoomWire.EntryFee)
        {
            return (null, $"You need {RoomWire.EntryFee} coins to play online; you have {coins}. Get coins in the store.");
        }

        // An avatar outside the range is moved to the nearest valid one rather than refused: 40
        // becomes 11 and -3 becomes 0.
        return (new Person(deviceId, name, Math.Clamp(avatar, 0, AvatarCount - 1), coins), null);
    }

    private static bool TryReadRecord(string json, out string name, out int coins)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        name = root.TryGetProperty(PlayerRecordFormat.UserName, out var n) ? n.GetString() ?? "" : "";
        // A missing total, or a number that is no 32-bit integer, such as 12.5 or 3000000000,
        // counts as 0 coins and so fails the fee check.
        coins = root.TryGetProperty(PlayerRecordFormat.TotalCoins, out var c) && c.TryGetInt32(out var value) ? value : 0;
        return name.Length > 0;
    }
}
