using Zarn.Platform.Mathx;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Online;

/// The room connection as the player reads it, on the online panels and at the table: what it is doing, green
/// while connected and orange otherwise. A connection that was up and has gone for good reads as lost.
public static class ConnectionText
{
    public static readonly Color Up = Color.FromBytes(120, 220, 140);
    public static readonly Color Down = Color.FromBytes(255, 150, 90);

    public static string Of(RoomConnection state, bool wasOnline, string online) => state switch
    {
        RoomConnection.Online => online,
        RoomConnection.Connecting => "Connecting…",
        RoomConnection.Reconnecting => "Reconnecting…",
        _ => wasOnline ? "Connection lost" : "Not connected",
    };

    /// Shows the state on a label, and tells whether it is connected.
    public static bool Show(Label label, RoomConnection state, bool wasOnline, string online)
    {
        label.Text = Of(state, wasOnline, online);
        label.Color = state == RoomConnection.Online ? Up : Down;
        return state == RoomConnection.Online;
    }
}
