using Zarn.Game.Online;
using Zarn.Game.Table.Rules;

namespace Zarn.Server.Rooms;

/// <summary>
/// One online match: the rules model's position as the store keeps it, the server's table clock (what falls due
/// when), and the move serial. The rules decide every move; this class only says when the table acts by itself
/// and turns the model's events into what each seat may see.
/// </summary>
internal sealed partial class OnlineMatch
{
    // The position of the rules model, by card names, so it survives the store and a restart.
    public List<List<string>> Hands { get; set; } = [];

    public List<string> Stock { get; set; } = [];

    public List<string> Returned { get; set; } = [];

    public List<string> Discard { get; set; } = [];

    public string? NamedSuit { get; set; }

    public int Turn { get; set; }

    public int Chain { get; set; }

    public bool NextHoldsSeven { get; set; }

    public string RulesPhase { get; set; } = nameof(MatchPhase.TurnLive);

    public List<int> Called { get; set; } = [];

    public List<int> Marked { get; set; } = [];

    public bool SlowFlights { get; set; }

    public bool DrawTaken { get; set; }

    /// <summary>The card the turn's timer plays for a person who does not act: the first one its turn start marked.</summary>
    public string? TimerCard { get; set; }

    public int Winner { get; set; } = -1;

    public bool Settled { get; set; }

    /// <summary>Counts the moves made; a move is accepted only against the serial it was chosen on.</summary>
    public long Serial { get; set; }

    public int Seed { get; set; }

    public long RandomDraws { get; set; }

    // The table clock.
    public DateTimeOffset DealtAt { get; set; }

    public DateTimeOffset TurnClockFrom { get; set; }

    public List<Timed> Pending { get; set; } = [];

    /// <summary>Something the table does by itself at a given time.</summary>
    public sealed record Timed(string Kind, int Seat, DateTimeOffset Due)
    {
        // Read from the store through its setters: the serializer boxes nothing, as it would for constructor arguments.
        public Timed() : this("", 0, default)
        {
        }
    }

    public static class Kinds
    {
        public const string StartTurn = "start";
        public const string ComputerActs = "act";
        public const string AutoDraw = "autodraw";
        public const string AutoPlay = "autoplay";
        public const string TimeOut = "timeout";
        public const string NameSuit = "suit";
    }

    public static OnlineMatch Start(RoomState room, DateTimeOffset at, int seed)
    {
        var match = new OnlineMatch { Seed = seed, DealtAt = at };
        var random = match.Random();
        var deck = Deck.Shuffle(Card.FullDeck, random);
        var state = MatchState.Start(room.Seats, deck, random, callingSeats: PeopleSeats(room));
        match.Keep(state, random);
        Record(room, state.LastEvents, at);

        // The first turn starts with the deal, without a turn start: its timer runs once the hands are sorted.
        match.TurnClockFrom = at + RoomTimings.Deal(room.Seats);
        match.ScheduleTurn(room, state, match.TurnClockFrom);
        return match;
    }

    public DateTimeOffset? NextDue()
    {
        DateTimeOffset? due = null;
        foreach (var t in Pending)
        {
            if (due is not { } d || t.Due < d)
            {
                due = t.Due;
            }
        }

        return due;
    }

    public int CardCount(int seat) => seat >= 0 && seat < Hands.Count ? Hands[seat].Count : 0;

    public bool HasCalled(int seat) => Called.Contains(seat);

    /// <summary>The seat's turn timer as the clients draw it: when it started and when it runs out.</summary>
    private (DateTimeOffset From, DateTimeOffset To) TurnWindow() => (TurnClockFrom, TurnClockFrom + RoomTimings.TurnLimit);

    public MatchView View(RoomState room, int seat) => View(room, seat, new RoomViews.Shared(room));

    public MatchView View(RoomState room, int seat, RoomViews.Shared shared)
    {
        var (from, to) = TurnWindow();
        Timed? choice = null;
        foreach (var t in Pending)
        {
            if (t.Kind == Kinds.NameSuit)
            {
                choice = t;
                break;
            }
        }

        var choosing = RulesPhase == nameof(MatchPhase.SuitChoice) ? (Turn + room.Seats - 1) % room.Seats : -1;
        return new MatchView(
            room.RoomId,
            Serial,
            seat >= 0 && seat < Hands.Count ? Hands[seat].ToArray() : [],
            Discard.Count > 0 ? Discard[^1] : null,
            NamedSuit ?? (Discard.Count > 0 ? Discard[^1][^1..] : ""),
            Discard.Count > 0 ? Discard[^1][..Discard[^1].IndexOf('_')] : "",
            Turn,
            from.ToUnixTimeMilliseconds(),
            RulesPhase == nameof(MatchPhase.TurnLive) ? to.ToUnixTimeMilliseconds() : 0,
            choosing,
            choosing >= 0 && choice is not null ? choice.Due.ToUnixTimeMilliseconds() : 0,
            Winner,
            Stock.Count + Returned.Count,
            shared.Discard,
            shared.Events(seat));
    }

    /// <summary>The rules model standing where this match stands; seats a person plays make their own call.</summary>
    private MatchState Restore(RoomState room, CountingRandom random)
    {
        var position = new TablePosition(
            Hands.Select(h => (IReadOnlyList<Card>)h.Select(Card.Parse).ToList()).ToList(),
            Stock.Select(Card.Parse).ToList(),
            Discard.Select(Card.Parse).ToList())
        {
            Returned = Returned.Select(Card.Parse).ToList(),
            NamedSuit = NamedSuit is { } s && Suits.TryParse(s, out var suit) ? suit : null,
            Turn = Turn,
            Chain = Chain,
            NextHoldsSeven = NextHoldsSeven,
            Phase = Enum.Parse<MatchPhase>(RulesPhase),
            CallingSeats = PeopleSeats(room),
            Called = Called.ToList(),
            Marked = Marked.ToList(),
            SlowFlights = SlowFlights,
            DrawTaken = DrawTaken,
        };
        return MatchState.At(position, random);
    }

    private void Keep(MatchState state, CountingRandom random)
    {
        Hands = new List<List<string>>(state.Seats);
        for (var seat = 0; seat < state.Seats; seat++)
        {
            Hands.Add(Names(state.Hand(seat)));
        }

        Stock = Names(state.Stock);
        Returned = Names(state.Returned);
        Discard = Names(state.Discard);
        NamedSuit = state.Force.Suit is { } suit && suit != state.Top.Suit ? suit.LetterText() : null;
        Turn = state.Turn;
        Chain = state.Chain;
        NextHoldsSeven = state.NextHoldsSeven;
        RulesPhase = state.Phase.ToString();
        Called = Enumerable.Range(0, state.Seats).Where(state.HasCalled).ToList();
        Marked = Enumerable.Range(0, state.Seats).Where(state.Marked).ToList();
        SlowFlights = state.SlowFlights;
        DrawTaken = state.DrawTakenThisTurn;
        if (state.Winner is { } winner)
        {
            Winner = winner;
        }

        RandomDraws = random.Draws;
    }

    private static List<string> Names(IReadOnlyList<Card> cards)
    {
        var names = new List<string>(cards.Count);
        foreach (var card in cards)
        {
            names.Add(RoomTexts.Name(card));
        }

        return names;
    }

    private CountingRandom Random() => new(Seed, RandomDraws);

    /// <summary>Seats where a person plays (connected or not): they call their own last card.</summary>
    private static int[] PeopleSeats(RoomState room) =>
        Enumerable.Range(0, room.Seats).Where(s => room.Players[s] is { Computer: false }).ToArray();

    private static bool PlaysItself(RoomState room, int seat) => room.Players[seat] is { Computer: true };
}
