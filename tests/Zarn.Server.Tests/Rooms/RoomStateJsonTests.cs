/*
 * Checks that RoomService writes a RoomState as System.Text.Json would and reads it back without
 * loss. One hand-built state goes through Serialize, a plain serializer and Deserialize, and the
 * result is then written a second time.
 */
using System.Text;
using System.Text.Json;
using Zarn.Server.Rooms;

namespace Zarn.Server.Tests.Rooms;

/// The room's state as the store keeps it: what is read back is what was written, byte for byte.
public sealed class RoomStateJsonTests
{
    /// <summary>
    /// These are the serializer's default settings, as fields are left out by default too, so the
    /// expected text owes nothing to RoomService.
    /// </summary>
    private static readonly JsonSerializerOptions Plain = new() { IncludeFields = false };

    [Fact]
    public void A_state_reads_back_whole_and_is_written_as_plain_json_would_be()
    {
        var at = new DateTimeOffset(2031, 2, 3, 4, 5, 6, 789, TimeSpan.Zero);
        // Optional values occur both set and unset: AwaySince is missing on the first seat, and
        // the second event has a null card.
        var state = new RoomState
        {
            RoomId = "r-1",
            Seats = 2,
            Phase = "playing",
            Version = 41,
            // Names that look like the table's own texts, and names the writer has to escape.
            Players = [new RoomSeat { DeviceId = "dev-a", Name = "7_H" }, new RoomSeat { DeviceId = "dev-b", Name = "Zoë \"Q\" \\ ♥", AwaySince = at }],
            Match = new OnlineMatch
            {
                Hands = [["7_H", "11_S"], ["1_C"]],
                Discard = ["13_D"],
                RulesPhase = "SuitChoice",
                Pending = [new OnlineMatch.Timed(OnlineMatch.Kinds.NameSuit, 1, at)],
            },
            Events = [new RoomEvent(40, OnlineMatch.EventKinds.Drew, 1, "1_C", 1, true, at), new RoomEvent(41, "turn", 0, null, 0, false, at.AddSeconds(1))],
        };

        var written = RoomService.Serialize(state);
        var plain = JsonSerializer.SerializeToUtf8Bytes(state, Plain);
        Assert.Equal(Encoding.UTF8.GetString(plain), Encoding.UTF8.GetString(written));

        var read = RoomService.Deserialize(written);
        Assert.Equal("Zoë \"Q\" \\ ♥", read.Players[1]!.Name);
        Assert.Equal(at, read.Players[1]!.AwaySince);
        Assert.Equal(state.Events, read.Events);
        Assert.Equal(state.Match.Pending, read.Match!.Pending);
        Assert.Equal(["7_H", "11_S"], read.Match.Hands[0]);
        // Writing the read state again covers what the checks above pass over, such as Seats,
        // Discard and the second hand: a value lost in reading would change this text.
        Assert.Equal(Encoding.UTF8.GetString(written), Encoding.UTF8.GetString(RoomService.Serialize(read)));
    }
}
