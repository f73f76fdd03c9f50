using System.Numerics;
using Zarn.Game.Table;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Online;

/// Laying the table out from a view: seats, hands, piles, suit in force, and the card flights between them.
public sealed partial class OnlineTable
{
    private static readonly Color RingIdle = new(1f, 1f, 1f, 1f);
    private static readonly Color RingOnTurn = new(1f, 0f, 0f, 1f);

    private void Lay(RoomView view, RoomView? previous)
    {
        var match = view.Match!;
        PlanArrivals(view, fresh: previous == null);
        var used = new bool[4];
        for (var seat = 0; seat < view.Seats; seat++)
        {
            var screen = ScreenSeat(seat, view.YourSeat, view.Seats);
            used[screen] = true;
            Badge(screen, view.Players[seat], seat == view.YourSeat);
            if (seat == view.YourSeat)
            {
                MyHand(match.Hand, previous == null);
            }
            else
            {
                Backs(Hands[screen], view.Players[seat]?.Cards ?? 0, screen, previous == null);
            }
        }
        for (var screen = 0; screen < 4; screen++)
        {
            Badges[screen]?.SetActive(used[screen]);
            Hands[screen]?.SetActive(used[screen]);
        }
        Discard(view, match, previous);
        Backs(DrawPile, Math.Min(match.StockCount, 8), -1, fresh: true);
        for (var i = 0; i < 4; i++)
        {
            if (Indicators[i]?.GetComponent<Image>() is { } lit)
            {
                lit.Color = match.Rank == "11" && "HDSC"[i].ToString() == match.Suit ? Color.White : new Color(1f, 1f, 1f, 0f);
            }
        }
        var choosing = match.ChoosingSuit == view.YourSeat && view.Phase == RoomWire.Phases.Playing;
        if (choosing && SuitPanel is { ActiveSelf: false })
        {
            // The offline table shares the panel: its last prompt and lit button are not this choice's.
            SuitPanelWords.Open(SuitPanel, SuitPanelWords.YourChoice, playerPicks: true);
        }
        SuitPanel?.SetActive(choosing);
        OfferLastCard(view.Phase == RoomWire.Phases.Playing, LastCallWouldCount);
        if (view.Phase == RoomWire.Phases.Ended)
        {
            HumanArea?.SetActive(false);
            SuitPanel?.SetActive(false);
            WinPanel?.SetActive(WonBy(view, match));
            LosePanel?.SetActive(!WonBy(view, match));
        }
    }

    /// Whether a press of the last-card button now would make the call: the match is under way, the player holds
    /// exactly one card and has not called yet in this match.
    public bool LastCallWouldCount =>
        View is { Phase: RoomWire.Phases.Playing, Match.Hand.Count: 1 } view && view.Players[view.YourSeat]?.Called != true;

    /// The last-card button stays on the table all match, as offline (dimmed while a press would not count; the
    /// button's hint looks after that), and the hand points at it only while the call is the player's to make: a
    /// pointer left behind once the hand grew again (a missed call's penalty) would point at nothing.
    private void OfferLastCard(bool shown, bool offered)
    {
        LastCardButton?.SetActive(shown);
        if (LastCardPointer is not { } pointer || pointer.ActiveSelf == offered)
        {
            return;
        }
        pointer.SetActive(offered);
        var bob = pointer.GetComponent<AnimationPlayer>();
        if (offered)
        {
            bob?.Play("bob");
        }
        else
        {
            bob?.Stop();
        }
    }

    private void Badge(int screen, SeatView? who, bool mine)
    {
        var badge = Badges[screen];
        if (badge == null || who == null)
        {
            return;
        }
        if (badge.GetChild(0).GetComponent<Image>() is { } avatar)
        {
            avatar.Picture = AvatarPicture(who.Avatar);
        }
        if (badge.GetChild(1).GetChild(0).GetComponent<Label>() is { } name)
        {
            name.Text = mine ? "You" : who.Presence switch
            {
                RoomWire.Presence.Reconnecting => "reconnecting…",
                RoomWire.Presence.Left => who.Name + " (left)",
                _ => who.Name,
            };
            name.Color = who.Presence == RoomWire.Presence.Reconnecting ? Color.FromBytes(255, 170, 90) : Color.FromBytes(245, 245, 240);
        }
        badge.GetChild(5).SetActive(who.Cards == 1 && who.Called);
    }

    /// The player's own cards, in the hand order the server keeps (grouped by suit as the offline table groups
    /// them; during the deal, in the order they were dealt until the grouping), face up and draggable; a drawn
    /// card falls into its place as it lands.
    private void MyHand(IReadOnlyList<string> hand, bool fresh)
    {
        hand = Shown(hand);
        var holder = Hands[0];
        if (holder == null)
        {
            return;
        }
        for (var i = holder.ChildCount - 1; i >= 0; i--)
        {
            var child = holder.GetChild(i);
            if (!hand.Contains(child.Name) || child.GetComponent<OnlineCard>() == null)
            {
                Zarn.Platform.Hosting.Engine.Destroy(child);
            }
        }
        for (var i = 0; i < hand.Count; i++)
        {
            var card = holder.Find(hand[i]);
            if (card == null)
            {
                card = NewCard(hand[i], holder, faceUp: true);
                card.SiblingIndex = i;
                Send(card, holder, ArrivalOf(hand[i], fresh ? FromNowhere : new(DrawPileAt, dragsea.DrawFlightSeconds, 0f)));
            }
            card.SiblingIndex = i;
            card.LocalScale = Fits(hand[i]) && MyTurnLive() ? new Vector3(1.15f) : Vector3.One;
        }
    }

    /// The discard pile as the server has it; a card that was not there yet flies in from where it came from.
    private void Discard(RoomView view, MatchView match, RoomView? previous)
    {
        var pile = DiscardPile;
        if (pile == null)
        {
            return;
        }
        for (var i = pile.ChildCount - 1; i >= 0; i--)
        {
            if (!match.Discard.Contains(pile.GetChild(i).Name))
            {
                Zarn.Platform.Hosting.Engine.Destroy(pile.GetChild(i));
            }
        }
        for (var i = 0; i < match.Discard.Count; i++)
        {
            var name = match.Discard[i];
            if (pile.Find(name) is not { } card)
            {
                card = NewCard(name, pile, faceUp: true);
                card.SiblingIndex = i;
                Send(card, pile, ArrivalOf(name, previous == null ? FromNowhere : new(FlightStart(view, name)?.Position, dragsea.PlayFlightSeconds, 0f)));
            }
            card.SiblingIndex = i;
        }
    }

    /// Where a card reaching the pile comes from: the player's own card where it lay, else the hand of the seat
    /// that played it, else the draw pile.
    private SceneObject? FlightStart(RoomView view, string card)
    {
        if (Hands[0]?.Find(card) is { } own)
        {
            return own;
        }
        var played = view.Match!.Events.LastOrDefault(e => e.Card == card && e.Kind is "played" or "drewplayed");
        if (played is { Kind: "played" } && played.Seat >= 0)
        {
            return Hands[ScreenSeat(played.Seat, view.YourSeat, view.Seats)];
        }
        return DrawPile;
    }

    private SceneObject NewCard(string name, SceneObject holder, bool faceUp)
    {
        var card = Engine.Instantiate(CardTemplate!, holder);
        card.Name = name;
        foreach (var component in card.Components.ToList())
        {
            // The offline table's own card logic (its drag and play, its refusals) has no say at an online table.
            if (component.GetType().Namespace == typeof(Zarn.Game.Table.Gameplaycontroll).Namespace)
            {
                card.RemoveComponent(component);
            }
        }
        card.GetChild(0).SetActive(!faceUp);
        card.GetChild(1).SetActive(faceUp);
        if (faceUp && card.GetChild(1).GetComponent<Image>() is { } face)
        {
            face.Picture = CardFace(name);
        }
        if (holder == Hands[0])
        {
            card.AddComponent(new OnlineCard { Table = this });
        }
        return card;
    }

    /// A holder of face-down cards (an opponent's hand, the draw pile) with as many backs as the count says; a
    /// back added to a hand flies in from the draw pile as the events say.
    private void Backs(SceneObject? holder, int count, int screen, bool fresh)
    {
        if (holder == null || CardTemplate == null)
        {
            return;
        }
        while (holder.ChildCount > count)
        {
            Zarn.Platform.Hosting.Engine.Destroy(holder.GetChild(holder.ChildCount - 1));
        }
        while (holder.ChildCount < count)
        {
            var back = NewCard("back", holder, faceUp: false);
            Send(back, holder, NextBack(screen, fresh ? FromNowhere : new(DrawPileAt, dragsea.DrawFlightSeconds, 0f)));
        }
    }

    /// The ring of the seat on turn runs down from the turn's start to its end; the others stand full and white.
    private void Rings()
    {
        if (View is not { Match: { } match } view)
        {
            return;
        }
        var now = NowMs();
        for (var seat = 0; seat < view.Seats; seat++)
        {
            var badge = Badges[ScreenSeat(seat, view.YourSeat, view.Seats)];
            if (badge?.GetChild(3).GetComponent<Image>() is not { } ring)
            {
                continue;
            }
            // As offline, the ring turns red when the seat's turn starts (the first turn's when the first card is
            // turned up), not in the pause before it.
            var onTurn = seat == match.Turn && match.TurnEndsMs > match.TurnStartsMs && view.Phase == RoomWire.Phases.Playing
                && (now >= match.TurnStartsMs || (_turnUpMs > 0 && now >= _turnUpMs && match.TurnStartsMs - _turnUpMs <= FirstTurnAfterTurnUpMs));
            ring.Color = onTurn ? RingOnTurn : RingIdle;
            ring.FillAmount = onTurn
                ? Math.Clamp(1f - (float)(now - match.TurnStartsMs) / (match.TurnEndsMs - match.TurnStartsMs), 0f, 1f)
                : 1f;
        }
    }

    /// The banners of what happened since the last view: skip, draw two, last card.
    private void Announce(RoomView view)
    {
        foreach (var e in view.Match!.Events.Where(e => e.Version > _shownVersion))
        {
            FollowSevens(e);
            switch (e.Kind)
            {
                case "skip":
                    Banner(SkipPicture);
                    break;
                case "seven":
                    Banner(DrawTwoPicture);
                    break;
                case "lastcard":
                    LastCardBanner?.SetActive(true);
                    _lastCardLeft = 2f;
                    break;
            }
        }
        _shownVersion = view.Version;
    }

    private void Banner(Picture? picture)
    {
        if (EffectBanner != null && picture != null)
        {
            EffectBanner.Picture = picture;
            EffectBanner.SceneObject.SetActive(true);
            _bannerLeft = 2f;
        }
    }
}
