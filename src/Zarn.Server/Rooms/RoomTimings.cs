namespace Zarn.Server.Rooms;

/// <summary>
/// The table's timings as the server keeps them. They are the offline table's: its ring runs down 0.0015 of
/// its fill per frame at 60 frames a second, so a turn lasts 660 frames and the human's card is played for
/// them when the ring passes 0.2.
/// </summary>
internal static class RoomTimings
{
    public const int EventsKept = 48;

    private const double FramesPerSecond = 60;

    /// <summary>Seats still empty this long after a quick match opens are taken by computers.</summary>
    public static readonly TimeSpan QuickMatchWait = TimeSpan.FromSeconds(15);

    /// <summary>An ended room is kept this long (a late request still hears that the match is over), then removed.</summary>
    public static readonly TimeSpan EndedKept = TimeSpan.FromMinutes(10);

    /// <summary>A private room nobody has joined, left or started for this long closes, and its code is free again.</summary>
    public static readonly TimeSpan IdleLobbyLimit = TimeSpan.FromHours(1);

    /// <summary>A dropped person keeps the seat this long before a computer takes it.</summary>
    public static readonly TimeSpan ReconnectGrace = TimeSpan.FromSeconds(60);

    /// <summary>The whole turn: the ring from full to below 0.01.</summary>
    public static readonly TimeSpan TurnLimit = TimeSpan.FromSeconds(Math.Ceiling((1 - 0.01) / 0.0015) / FramesPerSecond);

    /// <summary>When a person's first playable card is played for them: the ring below 0.2.</summary>
    public static readonly TimeSpan AutoPlayAfter = TimeSpan.FromSeconds(Math.Ceiling((1 - 0.2) / 0.0015) / FramesPerSecond);

    /// <summary>A computer acts, and a person without a playable card draws, this long after the turn starts.</summary>
    public static readonly TimeSpan ActAfter = TimeSpan.FromSeconds(2);

    /// <summary>Online a person names the jack's suit within this time, else the jack names its own.</summary>
    public static readonly TimeSpan SuitChoiceLimit = TimeSpan.FromSeconds(10);

    /// <summary>A computer names its jack's suit this long after the jack lands.</summary>
    public static readonly TimeSpan ComputerSuitAfter = TimeSpan.FromSeconds(1);

    /// <summary>From a suit named to the next turn start: the panel closes after 1 s, the turn starts 2 s later.</summary>
    public static readonly TimeSpan AfterSuitChoice = TimeSpan.FromSeconds(3);

    /// <summary>A played card's flight to the pile.</summary>
    public static readonly TimeSpan PlayFlight = TimeSpan.FromSeconds(0.15);

    /// <summary>The next turn start after a plain card, an ace, a seven that will be answered, or a time-out.</summary>
    public static readonly TimeSpan NextTurn = TimeSpan.FromSeconds(2);

    /// <summary>The next turn start after a drawn card that stays in the hand.</summary>
    public static readonly TimeSpan AfterDrawKept = TimeSpan.FromSeconds(2.5);

    /// <summary>A drawn card that fits is played at once and takes effect this long after the draw.</summary>
    public static readonly TimeSpan DrawnCardEffect = TimeSpan.FromSeconds(2);

    /// <summary>A person's card that leaves one card without the call takes effect this much later.</summary>
    public static readonly TimeSpan LastCardWait = TimeSpan.FromSeconds(3);

    /// <summary>The deal: the first card after 1 s, one every 0.4 s, then 2 s until the first turn's timer runs.</summary>
    public static TimeSpan Deal(int seats) => TimeSpan.FromSeconds(1 + (0.4 * ((5 * seats) - 1)) + 2);

    /// <summary>The next turn start after a seven that was not answered: 3 s, or 2n + 3 s for a chain of n.</summary>
    public static TimeSpan AfterDrawTwo(int chain) => TimeSpan.FromSeconds(chain == 0 ? 3 : (2 * chain) + 3);
}
