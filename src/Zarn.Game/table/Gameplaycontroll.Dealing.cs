using System.Collections;
using System.Numerics;
using Zarn.Game.Table.Rules;
using Zarn.Platform.Audio;
using Zarn.Platform.Scene;
using Zarn.Platform.Timing;

namespace Zarn.Game.Table;

/// Dealing five cards to every seat, turning up the first card, and the table's sounds.
public sealed partial class Gameplaycontroll
{
    // The first turn went live at the end of the deal, before the grouping that starts its timer.
    private bool earlyFirstTurn;

    public const int CardsPerSeat = 5;
    public const float DealInterval = 0.4f;

    /// The wait before the first card is dealt.
    public const float DealWait = 1f;

    /// A dealt card's flight from the pile to its hand, and the first face-up card's to the table.
    public const float DealFlightSeconds = 0.05f;

    /// The first face-up card waits this long after the last card dealt before it flies.
    public const float TurnUpWait = 0.5f;

    /// The hands are grouped by suit this long after the first card is turned up; the first turn's timer starts then.
    public const float GroupingWait = 2f;

    /// The two cards a seven gives are drawn this far apart.
    public const float DrawTwoSpacing = 1f;

    public IEnumerator Distribute()
    {
        Invoke(nameof(start_distribution_sound), Paced(1.1f), start_distribution_sound);
        yield return Wait.Seconds(Paced(DealWait));
        var lim = 0;
        var curPosInd = 0;
        var x = 0;
        var firstMatch = FirstMatchMode;
        var turnUp = true;
        while (true)
        {
            if (!firstMatch && cardlist.Count == 0)
            {
                yield break;
            }
            var card = cardlist[Deck.DealIndex(x, cardlist.Count, firstMatch, RulesRandom)];
            cardlist.Remove(card);
            card.Tag = "Use";
            var holder = Player_parents[lim];
            StartRoutine(MoveCards(card, card.Position, holder.Position, holder), nameof(MoveCards));
            lim++;
            if (lim == Total_Player)
            {
                lim = 0;
                curPosInd++;
                if (curPosInd == CardsPerSeat)
                {
                    break;
                }
            }
            yield return Wait.Seconds(Paced(DealInterval));
            x++;
            if (x >= 52)
            {
                turnUp = false;
                break;
            }
        }
        if (turnUp)
        {
            TurnUpFirstCard(cardlist[Deck.TurnUpIndex(cardlist, x, firstMatch, c => CardOf(c)?.IsSeven ?? false, RulesRandom)], firstMatch);
        }
        for (var i = 0; i < player_0!.ChildCount; i++)
        {
            FaceImage(player_0.GetChild(i)).SetActive(true);
        }
        for (var seat = 1; seat < 4; seat++)
        {
            var hand = Player_parents[seat];
            for (var i = 0; i < hand.ChildCount; i++)
            {
                SetCardLogic(hand.GetChild(i), false);
                FaceImage(hand.GetChild(i)).SetActive(false);
            }
        }
        Invoke(nameof(start_Background_sound), 0f, backgroundSoundStep ??= start_Background_sound);
        MarkPlayable(player_0, human: true);
        // The cards look playable from here on, so they are: the first turn is live at once, and its timer
        // starts when the hands have been grouped (Rearrange_Card), unless the human has already played.
        if (turnUp && Turn_Change == 0)
        {
            BeginTurn();
            earlyFirstTurn = true;
        }
    }

    private void TurnUpFirstCard(SceneObject card, bool firstMatch)
    {
        cardlist.Remove(card);
        (firstMatch ? Firsttime_USer_cardList : usecardlist).Add(card);
        card.Tag = "Use";
        cardcolor(card);
        StartRoutine(MoveCardcircle(card, card.Position, centerboardtable!.Position, centerboardtable), nameof(MoveCardcircle));
        InvokeRearrange(Paced(GroupingWait));
        DealMarker(Turn_Change).SetActive(false);
        var ring = Ring(Turn_Change);
        ring.FillAmount = 1f;
        ring.Color = RingOnTurn;
    }

    /// The playable-card marking: the playable cards of a hand in hand order, enlarged in the human's hand.
    private void MarkPlayable(SceneObject hand, bool human)
    {
        dropable_card.Clear();
        maxvalue_no.Clear();
        for (var i = 0; i < hand.ChildCount; i++)
        {
            var card = hand.GetChild(i);
            if (!IsPlayable(card))
            {
                continue;
            }
            maxvalue_no.Add(CardOf(card)!.Value.Rank);
            if (human)
            {
                card.LocalScale = new Vector3(1.15f, 1.15f, 1.15f);
            }
            dropable_card.Add(card);
            IsMatchInhand = false;
        }
    }

    private AudioSource? TableAudio => SceneObject.GetComponent<AudioSource>();

    public void start_distribution_sound()
    {
        if (TableAudio is { } source)
        {
            source.Clip = Distribution_sound;
            source.Play();
        }
    }

    public void stop_distribution_sound()
    {
        if (TableAudio is { } source)
        {
            source.Clip = Distribution_sound;
            source.Stop();
        }
    }

    public void start_Background_sound()
    {
        if (TableAudio is { } source)
        {
            source.Clip = Background_sound;
            source.Play();
        }
    }

    public void stop_music()
    {
    }
}
