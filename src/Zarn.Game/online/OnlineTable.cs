using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Online;

/// The table screen driven by an online room: each view from the server lays out the hands, piles, badges,
/// rings and banners, and the player's drags, taps and picks go back to the server as moves. The player's own
/// seat is always at the bottom; the others follow round the table in seat order.
public sealed partial class OnlineTable : Component
{
    // Set by the scene: the table screen's parts, the card template and the menu panels to leave.
    public IRoomChannel? Channel { get; set; }

    public SceneObject? Screen { get; set; }

    public SceneObject[] Hands { get; } = new SceneObject[4];

    public SceneObject[] Badges { get; } = new SceneObject[4];

    public SceneObject? DrawPile { get; set; }

    public SceneObject? DiscardPile { get; set; }

    public SceneObject? CardTemplate { get; set; }

    public SceneObject? SuitPanel { get; set; }

    public SceneObject[] Indicators { get; } = new SceneObject[4];

    public Image? EffectBanner { get; set; }

    public Picture? SkipPicture { get; set; }

    public Picture? DrawTwoPicture { get; set; }

    public SceneObject? LastCardButton { get; set; }

    /// The hand that points at the last-card button.
    public SceneObject? LastCardPointer { get; set; }

    public SceneObject? LastCardBanner { get; set; }

    public SceneObject? WinPanel { get; set; }

    public SceneObject? LosePanel { get; set; }

    public SceneObject? HumanArea { get; set; }

    public Label? ConnectionLabel { get; set; }

    public Label? MessageLabel { get; set; }

    public Action? ShowMenu { get; set; }

    public Action? HideMenu { get; set; }

    /// Whether the home screen is up. A match taken back at start-up reaches the table before the start-up
    /// has led home; the home screen is put away again as soon as it comes up under a match.
    public Func<bool>? MenuShown { get; set; }

    public Func<int, Picture> AvatarPicture { get; set; } = _ => null!;

    public Func<string, Picture> CardFace { get; set; } = _ => null!;

    /// True while an online match is on the table screen (its buttons then act for the room).
    public bool Active { get; private set; }

    public RoomView? View { get; private set; }

    /// A match is being played (leaving now forfeits it).
    public bool MatchInProgress => Active && View is { Phase: RoomWire.Phases.Playing };

    private float _sinceView;
    private float _bannerLeft;
    private float _lastCardLeft;
    private float _messageLeft;
    private long _shownVersion;

    /// The screen seat (0 bottom, 1 left, 2 top, 3 right) of a seat at a table of this size, seen from the player.
    public static int ScreenSeat(int seat, int yourSeat, int seats)
    {
        var around = ((seat - yourSeat) % seats + seats) % seats;
        return seats == 2 && around == 1 ? 2 : around;
    }

    /// Takes a new view: a match not yet on the screen is put there, one on it is brought up to date.
    /// <paramref name="age"/> is how long ago the view arrived, when it was held back before it was shown.
    public void Show(RoomView view, float age = 0f)
    {
        if (view.Match == null || (View != null && View.RoomId == view.RoomId && view.Version < View.Version))
        {
            return;
        }
        if (!Active)
        {
            Begin(view);
        }
        var previous = View;
        View = view;
        _sinceView = age;
        Lay(view, previous);
        Announce(view);
    }

    /// Back to the menu from the table: a match still on is left (and forfeited, as the server rules).
    public void Home()
    {
        if (View is { Phase: RoomWire.Phases.Playing })
        {
            Channel?.LeaveRoom(_ => { });
        }
        if (View is { } left)
        {
            RoomLeft?.Invoke(left.RoomId);
        }
        Clear();
        ShowMenu?.Invoke();
    }

    /// From the result panel: back to the mode panel the match came from, to find or open the next table.
    public void PlayAgain()
    {
        var kind = View?.Kind;
        Home();
        OpenMode?.Invoke(kind switch
        {
            RoomWire.Kinds.Private => "3 Play with Friend",
            RoomWire.Kinds.Team => OnlineLobby.TeamsOnline,
            _ => "2 Online Multiplayer",
        });
    }

    public Action<string>? OpenMode { get; set; }

    /// Told the room's id when the player goes home from its table: the panels forget that room.
    public Action<string>? RoomLeft { get; set; }

    public void CallLastCard()
    {
        // A press on the dimmed button asks nothing of the server, as offline; only a call the player could make
        // counts towards the day's tasks.
        if (!LastCallWouldCount)
        {
            if (MatchInProgress && View?.Match is { Hand.Count: > 1 })
            {
                Message(Zarn.Game.Table.Gameplaycontroll.Words(Zarn.Game.Table.Rules.RefusalReason.NotOnLastCard));
            }
            return;
        }
        var counts = View!.Match!.MatchId;
        Channel?.CallLastCard(reply =>
        {
            CountCall(reply, counts);
            Answered(reply);
        });
    }

    public void ChooseSuit(string suit)
    {
        if (View?.Match is { } match && match.ChoosingSuit == View.YourSeat)
        {
            Channel?.ChooseSuit(suit, match.Serial, Answered);
        }
    }

    public void TapDrawPile()
    {
        if (MyTurnLive() && View?.Match is { } match)
        {
            Channel?.Draw(match.Serial, Answered);
        }
    }

    /// The player's turn has started and is still running: their cards may be played now.
    public bool MyTurnLive() =>
        Active && View is { Phase: RoomWire.Phases.Playing, Match: { } m } v && m.Turn == v.YourSeat && m.TurnEndsMs > 0
        && NowMs() >= m.TurnStartsMs && NowMs() < m.TurnEndsMs;

    /// The server's clock as this client reckons it: the last view's time plus what passed since.
    public long NowMs() => (View?.NowMs ?? 0) + (long)(_sinceView * 1000f);

    /// A card of the player's hand was dropped far enough from where it was picked up.
    internal void Dropped(OnlineCard card)
    {
        if (!MyTurnLive() || View?.Match is not { } match)
        {
            card.Return();
            return;
        }
        Channel?.Play(card.SceneObject.Name, match.Serial, Counting(card.SceneObject.Name, match, reply =>
        {
            if (!reply.Ok)
            {
                card.Return();
            }
            Answered(reply);
        }));
    }

    /// A card of the player's hand chosen with the keys (Enter): asked to be played as a drop would be; the
    /// server's refusal is said as a drop's is.
    public void PlayChosen(SceneObject card)
    {
        if (card.GetComponent<OnlineCard>() == null || View?.Match is not { } match)
        {
            return;
        }
        if (!MyTurnLive())
        {
            Message(Zarn.Game.Table.Gameplaycontroll.WaitForTurn);
            return;
        }
        Channel?.Play(card.Name, match.Serial, Counting(card.Name, match, Answered));
    }

    /// The first card of the player's hand that fits the card in force, or null.
    public SceneObject? FirstFitting()
    {
        if (Hands[0] is not { } hand)
        {
            return null;
        }
        foreach (var card in hand.Children)
        {
            if (card.GetComponent<OnlineCard>() != null && Fits(card.Name))
            {
                return card;
            }
        }
        return null;
    }

    internal bool Fits(string card) =>
        View?.Match is { } m && (card.StartsWith("11_", StringComparison.Ordinal) || card[..card.IndexOf('_')] == m.Rank || card.EndsWith("_" + m.Suit, StringComparison.Ordinal));

    private void Answered(RoomReply reply)
    {
        if (!reply.Ok)
        {
            Message(reply.Reason ?? "The server refused that move.");
        }
        else if (reply.Room is { } room)
        {
            Show(room);
        }
    }

    private void Message(string text)
    {
        if (MessageLabel != null)
        {
            MessageLabel.Text = text;
            MessageLabel.SceneObject.SetActive(true);
            _messageLeft = 3f;
        }
    }

    private void Begin(RoomView view)
    {
        Active = true;
        _shownVersion = 0;
        _turnUpMs = 0;
        _groupAtMs = 0;
        _dealtOrder = [];
        _sevenWaiting = false;
        HideMenu?.Invoke();
        Screen?.SetActive(true);
        HumanArea?.SetActive(true);
        WinPanel?.SetActive(false);
        LosePanel?.SetActive(false);
        for (var s = 0; s < 4; s++)
        {
            Clean(Hands[s]);
        }
        Clean(DiscardPile);
        Clean(DrawPile);
    }

    private void Clear()
    {
        Active = false;
        View = null;
        for (var s = 0; s < 4; s++)
        {
            Clean(Hands[s]);
            Badges[s]?.GetChild(5).SetActive(false);
        }
        Clean(DiscardPile);
        Clean(DrawPile);
        WinPanel?.SetActive(false);
        LosePanel?.SetActive(false);
        SuitPanel?.SetActive(false);
        OfferLastCard(false, false);
        // The offline table shares the button and never hides it: it is back for the next offline match.
        LastCardButton?.SetActive(true);
        Screen?.SetActive(false);
        ConnectionLabel?.SceneObject.SetActive(false);
    }

    private static void Clean(SceneObject? holder)
    {
        if (holder == null)
        {
            return;
        }
        for (var i = holder.ChildCount - 1; i >= 0; i--)
        {
            Zarn.Platform.Hosting.Engine.Destroy(holder.GetChild(i));
        }
    }

    protected override void Update()
    {
        if (!Active)
        {
            return;
        }
        if (MenuShown?.Invoke() == true)
        {
            HideMenu?.Invoke();
        }
        var dt = Engine.Clock.UnscaledDeltaTime;
        _sinceView += dt;
        GroupWhenDue();
        HideWhenDue(ref _bannerLeft, dt, EffectBanner?.SceneObject);
        HideWhenDue(ref _lastCardLeft, dt, LastCardBanner);
        HideWhenDue(ref _messageLeft, dt, MessageLabel?.SceneObject);
        Rings();
        if (ConnectionLabel != null && Channel != null)
        {
            ConnectionLabel.SceneObject.SetActive(true);
            // A match is only ever shown over a connection that was up.
            ConnectionText.Show(ConnectionLabel, Channel.State, wasOnline: true, "Online");
        }
    }

    // Counts a shown part's time down and hides it when the time is up. It takes the part itself rather than a
    // callback, so the frame allocates nothing.
    private static void HideWhenDue(ref float left, float dt, SceneObject? shown)
    {
        if (left <= 0f)
        {
            return;
        }
        left -= dt;
        if (left <= 0f)
        {
            shown?.SetActive(false);
        }
    }
}
