using System.Collections;
using System.Numerics;
using Zarn.Game.Table;
using Zarn.Platform.Scene;

namespace Zarn.Game.Online;

/// The card motion of the online table, the offline table's own: each new card of a view flies in from where the
/// room's events say it came from, with the offline flight times and spacings (the deal one card every 0.4 s, a
/// played card 0.15 s to the pile, a drawn card 1 s from the draw pile, the two cards of a seven one second
/// apart), lands turned on from the card under it, and falls into its place in the hand order the server keeps;
/// a missed call's two penalty cards glide into the hand from the draw pile.
public sealed partial class OnlineTable
{
    /// How one new card reaches its holder: from where, in how long, after how long a wait; a card of the
    /// player's own dealt face down shows its face once the deal is over (Reveal seconds from now). A gliding
    /// card (a missed call's penalty) is in its place in the hand at once and only drawn gliding there.
    private readonly record struct Arrival(Vector3? From, float Seconds, float Delay, float Reveal = 0f, bool Glide = false);

    // The arrivals the last view's events announced: by card name for the cards this seat may see, in order
    // for the backs of every screen seat.
    private readonly Dictionary<string, Arrival> _arrivals = new();
    private readonly Queue<Arrival>[] _backArrivals = [new(), new(), new(), new()];

    private static readonly Arrival FromNowhere = new(null, 0f, 0f);

    // When the first card of the match on show was turned up, on the server's clock (0 before a deal was seen);
    // the first turn starts two seconds later.
    private long _turnUpMs;
    private const long FirstTurnAfterTurnUpMs = 2100;

    // The player's own cards in the order they were dealt, and when (on the server's clock) the hand is grouped
    // by suit as the offline table groups it: until then it is shown as it was dealt (0 once grouped).
    private List<string> _dealtOrder = [];
    private long _groupAtMs;

    private Vector3? DrawPileAt => DrawPile?.Position;

    /// Reads the events new since the last view into the arrivals the lay-out then gives its new cards. A first
    /// view (a match come back to) shows only what is still to come of the deal: the rest is simply there.
    private void PlanArrivals(RoomView view, bool fresh)
    {
        _arrivals.Clear();
        foreach (var queue in _backArrivals)
        {
            queue.Clear();
        }
        var match = view.Match!;
        var given = new int[4];
        foreach (var e in match.Events.Where(e => e.Version > _shownVersion && (!fresh || e.Kind == "dealt")))
        {
            var screen = e.Seat >= 0 ? ScreenSeat(e.Seat, view.YourSeat, view.Seats) : -1;
            var after = Math.Max(0f, (e.AtMs - NowMs()) / 1000f);
            switch (e.Kind)
            {
                case "dealt":
                    _dealtOrder = match.Events.Where(d => d.Kind == "dealtcard" && d.Seat == view.YourSeat && d.Card != null).Select(d => d.Card!).ToList();
                    PlanDeal(view, (NowMs() - e.AtMs) / 1000f);
                    _turnUpMs = e.AtMs + (long)(DealEnd(view) * 1000f);
                    _groupAtMs = _dealtOrder.Count > 0 ? _turnUpMs + (long)(Gameplaycontroll.GroupingWait * 1000f) : 0;
                    break;
                case "played" when e.Card != null:
                    _arrivals[e.Card] = new((Hands[0]?.Find(e.Card) ?? (screen >= 0 ? Hands[screen] : DrawPile))?.Position, dragsea.PlayFlightSeconds, after);
                    break;
                case "drewplayed" when e.Card != null:
                    _arrivals[e.Card] = new(DrawPileAt, dragsea.DrawFlightSeconds, after);
                    break;
                case "drew":
                    Arrive(screen, e.Card, new(DrawPileAt, dragsea.DrawFlightSeconds, after));
                    break;
                case "drawtwo":
                    Arrive(screen, e.Card, new(DrawPileAt, Gameplaycontroll.DealFlightSeconds, after + given[screen]++ * Gameplaycontroll.DrawTwoSpacing));
                    break;
                case "missedcall":
                    Arrive(screen, e.Card, new(DrawPileAt, Gameplaycontroll.PenaltyFlightSeconds, after + given[screen]++ * Gameplaycontroll.PenaltySpacing, Glide: true));
                    break;
                case "timeout":
                    Arrive(screen, e.Card, new(DrawPileAt, dragsea.DrawFlightSeconds, after));
                    break;
            }
        }
    }

    private void Arrive(int screen, string? card, Arrival arrival)
    {
        if (screen < 0)
        {
            return;
        }
        if (screen == 0 && card != null)
        {
            _arrivals[card] = arrival;
        }
        else if (screen > 0)
        {
            _backArrivals[screen].Enqueue(arrival);
        }
    }

    /// The deal as the offline table deals: a wait of a second, then one card every 0.4 s round the table from
    /// the player's seat, each a short flight from the draw pile; the first card is turned up half a second later.
    /// What the server dealt before this view arrived is already in place.
    private void PlanDeal(RoomView view, float since)
    {
        var match = view.Match!;
        var own = _dealtOrder.Count > 0 ? _dealtOrder : match.Hand;
        var dealt = 0;
        for (var round = 0; round < Gameplaycontroll.CardsPerSeat; round++)
        {
            for (var around = 0; around < view.Seats; around++, dealt++)
            {
                var screen = ScreenSeat((view.YourSeat + around) % view.Seats, view.YourSeat, view.Seats);
                var arrival = new Arrival(DrawPileAt, Gameplaycontroll.DealFlightSeconds,
                    Gameplaycontroll.DealWait + (dealt * Gameplaycontroll.DealInterval) - since);
                if (screen == 0)
                {
                    if (round < own.Count)
                    {
                        _arrivals[own[round]] = arrival with { Reveal = DealEnd(view) - since };
                    }
                }
                else
                {
                    _backArrivals[screen].Enqueue(arrival);
                }
            }
        }
        if (match.Discard.Count > 0)
        {
            _arrivals[match.Discard[0]] = new(DrawPileAt, Gameplaycontroll.DealFlightSeconds, DealEnd(view) + Gameplaycontroll.TurnUpWait - since);
        }
    }

    /// The player's hand as it is shown now: before the grouping, the cards still held from the deal in the order
    /// they were dealt, then any others in the server's order; after it, the server's order.
    private IReadOnlyList<string> Shown(IReadOnlyList<string> hand)
    {
        if (_groupAtMs == 0 || NowMs() >= _groupAtMs)
        {
            return hand;
        }
        var shown = _dealtOrder.Where(hand.Contains).ToList();
        shown.AddRange(hand.Where(c => !shown.Contains(c)));
        return shown;
    }

    /// At the grouping time the hand falls into the server's order, which is the offline table's grouping of the
    /// same cards (both sort with HandOrder).
    private void GroupWhenDue()
    {
        if (_groupAtMs == 0 || NowMs() < _groupAtMs || View?.Match is not { } match)
        {
            return;
        }
        _groupAtMs = 0;
        MyHand(match.Hand, fresh: false);
    }

    /// When the last card of the deal sets off, counted from the deal.
    private static float DealEnd(RoomView view) =>
        Gameplaycontroll.DealWait + (((Gameplaycontroll.CardsPerSeat * view.Seats) - 1) * Gameplaycontroll.DealInterval);

    private Arrival ArrivalOf(string card, Arrival otherwise) => _arrivals.TryGetValue(card, out var planned) ? planned : otherwise;

    private Arrival NextBack(int screen, Arrival otherwise) =>
        screen > 0 && _backArrivals[screen].TryDequeue(out var planned) ? planned : otherwise;

    /// Sends a card on its way into its holder; a card with nowhere to come from is simply there (and, on the
    /// pile, turned on from the card under it at once).
    private void Send(SceneObject card, SceneObject holder, Arrival arrival)
    {
        if (arrival.From is not { } from || arrival.Delay + arrival.Seconds <= 0f)
        {
            if (holder == DiscardPile)
            {
                CardMotion.Land(card, Below(card));
            }
            return;
        }
        if (arrival.Glide)
        {
            StartRoutine(CardMotion.Glide(card, from, arrival.Delay, arrival.Seconds, () => Engine.Clock.DeltaTime), nameof(CardMotion.Glide));
            return;
        }
        card.LayoutIgnored = true;
        card.Position = from;
        if (arrival.Reveal > 0f || (arrival.Delay > 0f && card.GetChild(1).ActiveSelf))
        {
            // A face-up card waiting on the draw pile lies face down like the rest of it until it sets off
            // (the player's own dealt cards until the deal is over).
            card.GetChild(0).SetActive(true);
            card.GetChild(1).SetActive(false);
            StartRoutine(Reveal(card, arrival.Reveal > 0f ? arrival.Reveal : arrival.Delay), nameof(Reveal));
        }
        StartRoutine(Fly(card, holder, arrival), nameof(Fly));
    }

    private IEnumerator Reveal(SceneObject card, float after)
    {
        while (after > 0f && !card.IsDestroyed)
        {
            after -= Engine.Clock.DeltaTime;
            yield return null;
        }
        if (!card.IsDestroyed)
        {
            card.GetChild(0).SetActive(false);
            card.GetChild(1).SetActive(true);
        }
    }

    private IEnumerator Fly(SceneObject card, SceneObject holder, Arrival arrival)
    {
        var start = card.Position;
        var seconds = arrival.Seconds;
        var wait = arrival.Delay;
        if (wait < 0f)
        {
            // Part of the flight already lies behind (a view that came late): the card starts where it would be now.
            seconds = Math.Max(0.0001f, seconds + wait);
            start = Vector3.Lerp(start, holder.Position, -wait / arrival.Seconds);
        }
        while (wait > 0f && !card.IsDestroyed)
        {
            wait -= Engine.Clock.DeltaTime;
            yield return null;
        }
        if (card.IsDestroyed || holder.IsDestroyed)
        {
            yield break;
        }
        yield return CardMotion.Flight(card, start, holder.Position, seconds, () => Engine.Clock.DeltaTime);
        if (!card.IsDestroyed && holder == DiscardPile)
        {
            CardMotion.Land(card, Below(card));
        }
    }

    private static SceneObject? Below(SceneObject card) =>
        card.Parent is { } pile && card.SiblingIndex > 0 ? pile.GetChild(card.SiblingIndex - 1) : null;
}
