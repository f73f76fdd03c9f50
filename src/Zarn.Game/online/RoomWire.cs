namespace Zarn.Game.Online;

/// The names both ends of the room channel agree on: where the hub lives, its methods and its messages.
public static class RoomWire
{
    public const string HubPath = "/rooms/hub";

    // Client to server.
    public const string QuickMatch = "QuickMatch";
    public const string CreateRoom = "CreateRoom";

    /// Opens a private 2 VS 2 room: four seats, partners opposite (seats 0 and 2 against 1 and 3).
    public const string CreateTeamRoom = "CreateTeamRoom";
    public const string JoinRoom = "JoinRoom";
    public const string StartRoom = "StartRoom";
    public const string LeaveRoom = "LeaveRoom";
    public const string Resume = "Resume";
    public const string Play = "Play";
    public const string Draw = "Draw";
    public const string ChooseSuit = "ChooseSuit";
    public const string CallLastCard = "CallLastCard";
    public const string AcknowledgeSettlement = "AcknowledgeSettlement";

    // Server to client.
    public const string RoomChanged = "Room";
    public const string Settled = "Settled";

    public const int EntryFee = 100;
    public const int Winnings = 200;
    public const int CodeLength = 6;

    /// Letters and digits a player cannot mistake for one another when reading a code aloud or off a screen:
    /// no 0/O, 1/I/L, 2/Z, 5/S, 8/B.
    public const string CodeAlphabet = "34679ACDEFGHJKMNPQRTUVWXY";

    public static class Phases
    {
        public const string Lobby = "lobby";
        public const string Playing = "playing";
        public const string Ended = "ended";
    }

    public static class Kinds
    {
        public const string Quick = "quick";
        public const string Private = "private";

        /// A private room of two teams of partners: the first friend to join sits opposite the host.
        public const string Team = "team";
    }

    /// The team of a seat in a 2 VS 2 room: 0 for seats 0 and 2, 1 for seats 1 and 3.
    public static int TeamOf(int seat) => seat % 2;

    /// The order in which a 2 VS 2 room fills its seats: the host's partner first, then the two rivals.
    public static readonly int[] TeamSeatOrder = [0, 2, 1, 3];

    public static class Presence
    {
        public const string Here = "here";
        public const string Reconnecting = "reconnecting";
        public const string Left = "left";
        public const string Computer = "computer";
    }

    /// A code as the player typed it, in the form the server keeps: upper case, no blanks or dashes; null when
    /// it cannot be a code at all.
    public static string? NormalizeCode(string? typed) => NormalizeCode(typed, CodeLength);

    /// A code of <paramref name="length"/> letters of <see cref="CodeAlphabet"/> as the player typed it (room codes and
    /// player codes share the alphabet and the forgiving reading): upper case, no blanks or dashes; null when it
    /// cannot be such a code.
    public static string? NormalizeCode(string? typed, int length)
    {
        if (typed == null)
        {
            return null;
        }
        Span<char> code = stackalloc char[length];
        var count = 0;
        foreach (var c in typed)
        {
            if (c is ' ' or '-')
            {
                continue;
            }
            var upper = char.ToUpperInvariant(c);
            if (count == length || !CodeAlphabet.Contains(upper))
            {
                return null;
            }
            code[count++] = upper;
        }
        return count == length ? new string(code) : null;
    }
}
