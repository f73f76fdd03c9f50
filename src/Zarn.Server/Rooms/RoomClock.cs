namespace Zarn.Server.Rooms;

/// <summary>The clock of the rooms' turns and deadlines (a test's stepped clock, or the system's).</summary>
internal sealed record RoomClock(TimeProvider Time);
