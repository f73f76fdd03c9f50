using Zarn.Game.Menu;
using Zarn.Game.Table.Rules;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Table;

/// Activation, the choice of seats, the entry fee, the deck and the seat layout of a new match.
public sealed partial class Gameplaycontroll
{
    // The per-frame upkeep runs from the first Offline_Start on; before that the table has nothing to keep.
    private bool perFrameOn;

    /// Whether Offline_Start has switched the per-frame operation on.
    public bool PerFrameRunning => perFrameOn;

    protected override void Start()
    {
        insADs?.LoadAds();
        bnrADs?.loadAds();
        for (var i = 0; i < 4; i++)
        {
            playerposition.Add(Player_parents_img[i].Position);
        }
        for (var i = 0; i < 4; i++)
        {
            playerCardposition.Add(Player_parents[i].Position);
        }
        // The missed call's cards glide in together, seldom, so their steps are made now.
        PreparePenaltyGlides();
        // Any holder may hold the whole deck at some moment of a long match.
        deck_parents?.ReserveChildren(DeckCards);
        centerboardtable?.ReserveChildren(DeckCards);
        foreach (var hand in Player_parents)
        {
            hand?.ReserveChildren(DeckCards);
        }
    }

    public void Howmanyplayer(int totalplayer) => Total_Player = totalplayer;

    public void Offline_Start()
    {
        SetActive(GameScreen_panel, true);
        perFrameOn = true;
        if (Total_Player == 0)
        {
            Total_Player = 2;
        }
        play_ads();
    }

    public void StartGame()
    {
        for (var i = 0; i < 4; i++)
        {
            Ring(i).Color = RingIdle;
        }
        PutSeatsInPlace();
        var menu = evilcontroller!;
        if (menu.coins < menu.entry_fees)
        {
            SetActive(menu.offline_Play, false);
            SetActive(menu.Home, true);
            SetActive(menu.Game_Screen_Pnl, false);
            SetActive(menu.Main_Storepnl, true);
            SetActive(menu.Coin_store, true);
        }
        else
        {
            // A second start while cards still lie on the table would make a second deck; clear the first.
            if (CardsOnTable() > 0)
            {
                ClearTable();
                // The clearing greys the rings of the left match; this one starts white, as step one set them.
                for (var i = 0; i < 4; i++)
                {
                    Ring(i).Color = RingIdle;
                }
            }
            SetActive(main_player_placeholder, true);
            ReadPace();
            if (!CupMatch)
            {
                menu.cut_entry_fees();
                CountEntry(menu.entry_fees);
            }
            Turn_Change = 0;
            turnLive = false;
            earlyFirstTurn = false;
            set_name_image_player();
            KnowSeatNames();
            SayPartner();
            SayCupRound();
            SetActive(Offline_Multiplayer, false);
            DecksMade++;
            if (FirstMatchMode)
            {
                BuildScriptedDeck();
            }
            else
            {
                BuildShuffledDeck();
            }
            for (var i = 0; i < deck_parents!.ChildCount; i++)
            {
                FaceImage(deck_parents.GetChild(i)).SetActive(false);
            }
            LayOutSeats();
            MatchDealing?.Invoke();
            StartRoutine(Distribute(), nameof(Distribute));
        }
        game_counter++;
    }

    private void BuildShuffledDeck()
    {
        colrocardplacer.Clear();
        colrocardplacer.AddRange(colrocard);
        foreach (var face in Deck.Shuffle(colrocardplacer, RulesRandom))
        {
            MakeCard(face);
        }
        colrocardplacer.Clear();
    }

    private void BuildScriptedDeck()
    {
        firsttimer_colrocardplacer.Clear();
        cardlist.Clear();
        firsttimer_colrocardplacer.AddRange(firsttime_colorcardList);
        foreach (var picture in firsttimer_colrocardplacer)
        {
            MakeCard(picture);
        }
    }

    private void MakeCard(Picture face)
    {
        var card = TakeCard();
        FaceImage(card).RequireComponent<Image>().Picture = DeckFace(face);
        card.Name = face.Name;
        card.LocalScale = System.Numerics.Vector3.One;
        card.LocalPosition = System.Numerics.Vector3.Zero;
        card.Tag = "Deck";
        cardlist.Add(card);
    }

    private void LayOutSeats()
    {
        if (Total_Player == 2)
        {
            Player_parents_img[1].Position = Player_parents_img[2].Position;
            Player_parents[1].Position = Player_parents[2].Position;
            DealMarker(1).Position = DealMarker(2).Position;
            OFF_the_timer();
            Player_parents_img[2].SetActive(false);
            Player_parents_img[3].SetActive(false);
            Player_parents[2].SetActive(false);
            Player_parents[3].SetActive(false);
        }
        for (var i = 0; i < 4; i++)
        {
            Player_parents_img[i].SetActive(i < Total_Player);
            Player_parents[i].SetActive(i < Total_Player);
        }
    }

    public void set_name_image_player()
    {
        TempNameList.Clear();
        Final_Name_list.Clear();
        Temp_Profile_list.Clear();
        Final_Image_list.Clear();
        var human = player_parent_0 == Player_parents_img[0] ? Seat(0) : SeatParts.FromBadge(player_parent_0!, player_0!);
        if (evilcontroller?.profile_pnl_img?.Picture is { } avatar)
        {
            human.Avatar.Picture = avatar;
        }
        human.Name.Text = Engine.Preferences.GetString(PrefKeys.Username);
        TempNameList.AddRange(Name_list);
        Temp_Profile_list.AddRange(player_profile_list);
        while (TempNameList.Count > 0)
        {
            var k = Engine.Random.Range(0, TempNameList.Count);
            Final_Name_list.Add(TempNameList[k]);
            TempNameList.RemoveAt(k);
        }
        while (Temp_Profile_list.Count > 0)
        {
            var k = Engine.Random.Range(0, Temp_Profile_list.Count);
            Final_Image_list.Add(Temp_Profile_list[k]);
            Temp_Profile_list.RemoveAt(k);
        }
        for (var i = 1; i < 4; i++)
        {
            var seat = Seat(i);
            seat.Name.Text = Final_Name_list[i];
            seat.Avatar.Picture = Final_Image_list[i];
        }
    }

    // Every badge and hand holder back where activation found it: the two-seat layout moves seat 1 to seat 2's
    // place, and the online table lays its seats out on the same badges.
    private void PutSeatsInPlace()
    {
        for (var i = 0; i < 4 && i < playerposition.Count; i++)
        {
            Player_parents_img[i].Position = playerposition[i];
            Player_parents[i].Position = playerCardposition[i];
        }
    }

    public void zero_position_player()
    {
        Player_parents_img[2].Position = System.Numerics.Vector3.One;
        Player_parents[2].Position = System.Numerics.Vector3.One;
    }

    /// Declared by the table since its first version and never implemented; nothing calls it.
    public int Range(int min, int max) => throw new NotImplementedException();

    /// Every card object in the holders of the table (draw pile, discard pile, four hands).
    public int CardsOnTable()
    {
        var n = (deck_parents?.ChildCount ?? 0) + (centerboardtable?.ChildCount ?? 0);
        foreach (var hand in Player_parents)
        {
            n += hand?.ChildCount ?? 0;
        }
        return n;
    }
}
