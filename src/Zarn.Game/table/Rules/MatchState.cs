namespace Zarn.Game.Table.Rules;

/// Where a match stands between moves.
public enum MatchPhase
{
    /// The seat on turn has had its turn start and may play, draw or time out.
    TurnLive,

    /// The turn has passed; the next seat's turn start is awaited.
    TurnPending,

    /// A jack landed; the seat that played it names the suit.
    SuitChoice,

    /// A seat emptied its hand.
    Ended,
}

/// A position to start from: hands in hand order, the stock (its last card on top), the cards under the draw
/// pile (bottom first), the discard pile (its last card on top) and what the table holds in force.
public sealed record TablePosition(IReadOnlyList<IReadOnlyList<Card>> Hands, IReadOnlyList<Card> Stock, IReadOnlyList<Card> Discard)
{
    public IReadOnlyList<Card> Returned { get; init; } = [];

    /// The suit in force when it differs from the top card's (a suit named after a jack).
    public Suit? NamedSuit { get; init; }

    public int Turn { get; init; }

    public int Chain { get; init; }

    public bool NextHoldsSeven { get; init; }

    public MatchPhase Phase { get; init; } = MatchPhase.TurnLive;

    /// Seats that make the last-card call themselves (offline, the human's seat 0); the table calls for the others.
    public IReadOnlyList<int> CallingSeats { get; init; } = [0];

    public IReadOnlyList<int> Called { get; init; } = [];

    /// Seats whose last-card marker shows.
    public IReadOnlyList<int> Marked { get; init; } = [];

    /// A time-out card has flown in this match (see <see cref="CardRules.RegroupingOfDrawTwo"/>).
    public bool SlowFlights { get; init; }

    /// The seat on turn has drawn in this turn.
    public bool DrawTaken { get; init; }
}

/// A whole match on the rules alone, timings aside: the hands, the piles, the card in force, the turn, the seven
/// chain, the suit choice, the last-card calls and the end. Moves are checked and either applied, with the list of
/// what happened, or refused with a reason. Deterministic for a given deck order and random numbers.
public sealed partial class MatchState
{
    private readonly List<Card>[] _hands;
    private readonly List<Card> _stock;
    private readonly List<Card> _returned;
    private readonly List<Card> _discard;
    private readonly bool[] _callsSelf;
    private readonly bool[] _called;
    private readonly bool[] _marked;
    private readonly IRulesRandom _random;
    private readonly List<Card> _seen = new();
    private readonly HashSet<Suit>[] _lacks;
    private List<MatchEvent> _events = new();
    private bool _drawTaken;
    private List<Card> _turnMarks = new();
    private int _suitChooser = -1;

    private MatchState(int seats, IRulesRandom random, IEnumerable<int> callingSeats)
    {
        if (seats is < CardRules.MinSeats or > CardRules.MaxSeats)
        {
            throw new ArgumentOutOfRangeException(nameof(seats), seats, "A table has 2 to 4 seats.");
        }
        Seats = seats;
        _random = random;
        _hands = new List<Card>[seats];
        _lacks = new HashSet<Suit>[seats];
        for (var i = 0; i < seats; i++)
        {
            _hands[i] = new List<Card>();
            _lacks[i] = new HashSet<Suit>();
        }
        _stock = new List<Card>();
        _returned = new List<Card>();
        _discard = new List<Card>();
        _callsSelf = new bool[seats];
        _called = new bool[seats];
        _marked = new bool[seats];
        foreach (var seat in callingSeats)
        {
            if (seat >= 0 && seat < seats)
            {
                _callsSelf[seat] = true;
            }
        }
    }

    /// Deals a new match from a deck in stock order (its last card on top): five cards to every seat in seat order,
    /// from random places of the stock (or every second card of a scripted deck), a card turned up that is no
    /// seven (the scripted deck turns up whatever lies at its place), the hands arranged by suit, seat 0 on turn.
    /// The rank and chain the table still held from its last match count for the turned-up card.
    public static MatchState Start(int seats, IReadOnlyList<Card> deck, IRulesRandom random, bool scripted = false,
        IEnumerable<int>? callingSeats = null, int carriedRank = 0, int carriedChain = 0)
    {
        var m = new MatchState(seats, random, callingSeats ?? [0]);
        m._stock.AddRange(deck);
        var dealt = Deck.DealtCards(seats);
        for (var step = 0; step < dealt; step++)
        {
            var k = Deck.DealIndex(step, m._stock.Count, scripted, random);
            m._hands[Deck.DealSeat(step, seats)].Add(m._stock[k]);
            m._stock.RemoveAt(k);
        }
        m._events.Add(new CardsDealt(m._hands.Select(h => (IReadOnlyList<Card>)h.ToArray()).ToArray()));
        var up = Deck.TurnUpIndex(m._stock, dealt - 1, scripted, c => c.IsSeven, random);
        var turned = m._stock[up];
        m._stock.RemoveAt(up);
        m._discard.Add(turned);
        m._seen.Add(turned);
        m.Chain = turned.Rank == carriedRank ? carriedChain + 1 : 0;
        m.NextHoldsSeven = CardRules.NextHoldsSeven(turned, m._hands[0], false);
        m.Force = InForce.Of(turned);
        m._events.Add(new CardTurnedUp(turned));
        // The first turn's playable cards are marked as they were dealt, before the hands are arranged.
        m._turnMarks = CardRules.Playable(m._hands[0], m.Force);
        foreach (var hand in m._hands)
        {
            HandOrder.StartOfMatch(hand);
        }
        m.Phase = MatchPhase.TurnLive;
        m._events.Add(new TurnStarted(0));
        m.LastEvents = m._events;
        m._events = new List<MatchEvent>();
        return m;
    }

    /// A match standing at the given position.
    public static MatchState At(TablePosition position, IRulesRandom random)
    {
        var m = new MatchState(position.Hands.Count, random, position.CallingSeats);
        for (var i = 0; i < m.Seats; i++)
        {
            m._hands[i].AddRange(position.Hands[i]);
        }
        m._stock.AddRange(position.Stock);
        m._returned.AddRange(position.Returned);
        m._discard.AddRange(position.Discard);
        m._seen.AddRange(position.Discard);
        if (m._discard.Count == 0)
        {
            throw new ArgumentException("The discard pile needs its top card.", nameof(position));
        }
        var top = m._discard[^1];
        m.Force = new InForce(position.NamedSuit ?? top.Suit, top.Rank);
        m.Turn = position.Turn;
        m.Chain = position.Chain;
        m.NextHoldsSeven = position.NextHoldsSeven;
        m.Phase = position.Phase;
        if (m.Phase == MatchPhase.SuitChoice)
        {
            m._suitChooser = (m.Turn + m.Seats - 1) % m.Seats;
        }
        foreach (var seat in position.Called)
        {
            m._called[seat] = true;
        }
        foreach (var seat in position.Marked)
        {
            m._marked[seat] = true;
        }
        m.SlowFlights = position.SlowFlights;
        m._drawTaken = position.DrawTaken;
        m._turnMarks = CardRules.Playable(m._hands[m.Turn], m.Force);
        return m;
    }

    public int Seats { get; }

    /// Counts the applied moves.
    public int Version { get; private set; }

    public MatchPhase Phase { get; private set; }

    /// The seat on turn (after a play, already the next seat).
    public int Turn { get; private set; }

    public InForce Force { get; private set; }

    /// Plays in a row that repeated the rank in force, up to the card in force; only sevens use it.
    public int Chain { get; private set; }

    /// When a seven is in force: the seat that was on turn as it landed holds a seven.
    public bool NextHoldsSeven { get; private set; }

    /// The seat that emptied its hand, once the match has ended.
    public int? Winner { get; private set; }

    /// The seat whose suit choice is awaited, or -1.
    public int SuitChooser => Phase == MatchPhase.SuitChoice ? _suitChooser : -1;

    /// What the last applied move (or the deal) did.
    public IReadOnlyList<MatchEvent> LastEvents { get; private set; } = [];

    public IReadOnlyList<Card> Hand(int seat) => _hands[seat];

    public IReadOnlyList<int> HandCounts => _hands.Select(h => h.Count).ToArray();

    /// The stock, its last card on top.
    public IReadOnlyList<Card> Stock => _stock;

    /// The cards that went back under the draw pile, bottom first; they become stock when it runs dry.
    public IReadOnlyList<Card> Returned => _returned;

    /// The discard pile, its last card on top.
    public IReadOnlyList<Card> Discard => _discard;

    public Card Top => _discard[^1];

    public bool HasCalled(int seat) => _called[seat];

    public bool CallsLastCardItself(int seat) => _callsSelf[seat];

    /// The seat's last-card marker shows (the table called for it).
    public bool Marked(int seat) => _marked[seat];

    public bool DrawTakenThisTurn => _drawTaken;

    /// A time-out card has flown in this match, so the table's card flights take a second.
    public bool SlowFlights { get; private set; }

    /// The playable cards the turn start marked, in the order the hand had then (for the first turn, the order in
    /// which they were dealt).
    public IReadOnlyList<Card> MarkedAtTurnStart => _turnMarks;

    /// The card the table plays for a seat whose timer runs low: the first card its turn start marked, if the seat
    /// still holds it; null otherwise (then the timer runs out).
    public Card? TimerCard(int seat) =>
        Phase == MatchPhase.TurnLive && seat == Turn && _turnMarks.Count > 0 && _hands[seat].Contains(_turnMarks[0]) ? _turnMarks[0] : null;

    public bool IsPlayable(Card card) => CardRules.IsPlayable(card, Force);

    /// The seat's playable cards in hand order.
    public IReadOnlyList<Card> Playable(int seat) => CardRules.Playable(_hands[seat], Force);

    /// Every card seen face up since the deal, oldest first.
    public IReadOnlyList<Card> Seen => _seen;

    /// The suits the seat was seen to lack: it drew on them and has taken no card since.
    public IReadOnlySet<Suit> Lacks(int seat) => _lacks[seat];

    public ChoiceView ViewFor(int seat) => new(seat, _hands[seat].ToArray(), Playable(seat), Force, Chain, HandCounts)
    {
        Seen = _seen.ToArray(),
        Lacks = _lacks.Select(l => (IReadOnlySet<Suit>)new HashSet<Suit>(l)).ToArray(),
    };
}
