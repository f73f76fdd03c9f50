using Zarn.Game.Table;
using Zarn.Platform.Audio;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The card table's controller on the shared object and the wiring of the table screen to it.
public sealed partial class ZarnScene
{
    /// The table controller on the shared object.
    public Gameplaycontroll Table { get; private set; } = null!;

    /// The table's one sound source (dealing sound, then the table music).
    public AudioSource TableAudio { get; private set; } = null!;

    /// The card template, kept outside the tree.
    public SceneObject CardTemplate { get; private set; } = null!;

    public static readonly string[] OpponentNames =
        ["Maya", "Leo", "Aria", "Felix", "Nora", "Omar", "Iris", "Hugo", "Zoe", "Ravi", "Lena", "Theo"];

    partial void CreateTableControllers()
    {
        Table = Shared.AddComponent<Gameplaycontroll>();
        TableAudio = Shared.AddComponent(new AudioSource { Loop = true, Volume = 0.6f });
    }

    partial void WireTable()
    {
        var t = Table;
        var screen = TableScreen;
        t.evilcontroller = Menu;
        t.Name_list.AddRange(OpponentNames);
        for (var i = 0; i < Art.AvatarCount; i++)
        {
            t.player_profile_list.Add(Art.Avatar(i));
        }
        foreach (var name in TableDeck.All)
        {
            t.colrocard.Add(Art.CardFace(name));
        }
        foreach (var name in TableDeck.All)
        {
            t.colrocard_fourcolour.Add(Art.CardFaceFourColour(name));
        }
        foreach (var name in TableDeck.Scripted)
        {
            t.firsttime_colorcardList.Add(Art.CardFace(name));
        }
        t.player_0 = screen.Hands[0];
        t.player_1 = screen.Hands[1];
        t.player_2 = screen.Hands[2];
        t.player_3 = screen.Hands[3];
        t.player_parent_0 = screen.Badges[0];
        t.player_parent_1 = screen.Badges[1];
        t.player_parent_2 = screen.Badges[2];
        t.player_parent_3 = screen.Badges[3];
        for (var i = 0; i < 4; i++)
        {
            t.Player_parents[i] = screen.Hands[i];
            t.Player_parents_img[i] = screen.Badges[i];
            t.Seats[i] = screen.Seats[i];
        }
        t.deck_parents = screen.DrawPile;
        t.centerboardtable = screen.DiscardPile;
        t.anytoanypnl = screen.SuitPanel;
        t.RulesAssignIMG = screen.EffectBanner;
        t.skip_sprite = TablePictures.Skip;
        t.draw2_sprite = TablePictures.DrawTwo;
        t.DeckHand = screen.DeckHand;
        t.lastcard_Hand = screen.LastCardHand;
        t.last_card_logo = screen.LastCardBanner;
        t.Offline_Multiplayer = OfflinePanel;
        t.GameScreen_panel = screen.Root;
        t.Winning_Pnl_Offline = screen.WinPanel;
        t.Lose_Pnl_Offline = screen.LosePanel;
        t.main_player_placeholder = screen.HumanArea;
        (t.player_1_wintxt, t.player_2_wintxt, t.player_3_wintxt, t.player_4_wintxt) =
            (screen.WinLabels[0], screen.WinLabels[1], screen.WinLabels[2], screen.WinLabels[3]);
        (t.player_1_losetxt, t.player_2_losetxt, t.player_3_losetxt, t.player_4_losetxt) =
            (screen.LoseLabels[0], screen.LoseLabels[1], screen.LoseLabels[2], screen.LoseLabels[3]);
        t.table_notice = screen.Notice;
        t.heart_Image = screen.Indicators[0];
        t.daimond_Image = screen.Indicators[1];
        t.spade_Image = screen.Indicators[2];
        t.club_Image = screen.Indicators[3];
        t.Distribution_sound = new SoundClip("Distribution_sound", "sfx:deal", 0.4f);
        t.Background_sound = new SoundClip("Background_sound", "music:table", 32f);
        t.database = CloudRecord;
        t.insADs = InterstitialAds;
        t.interstialADs = InterstitialAds?.intersal;
        t.bnrADs = BannerAds;
        t.bannerADs = BannerAds?.banner_display;
        CardTemplate = BuildCardTemplate(screen.DiscardPile);
        t.PrefebCard = CardTemplate;
        Menu.offline_Play = OfflinePanel;
        Menu.Game_Screen_Pnl = screen.Root;
        BuildKeyboardFocus();
        // The menu's sound object starts and stops both musics; it plays as soon as the first frame allows.
        MenuMusic.SceneObject.AddComponent(new Zarn.Game.Menu.MusicDirector
        {
            MenuMusic = MenuMusic,
            TableSource = TableAudio,
            TableMusic = () => t.Background_sound,
            AtTable = () => screen.Root.ActiveInHierarchy,
        });
    }

    /// The card every card object is copied from: back image, face image and the card component. It stays
    /// outside the tree, so it is never drawn, hit or updated itself.
    private SceneObject BuildCardTemplate(SceneObject discardPile)
    {
        var card = new SceneObject("PrefebCard") { Size = new(Art.CardWidth, Art.CardHeight) };
        var back = Ui.Fill(card, "Back");
        // Backs are never hit: a tap on the draw pile reaches the pile itself, and opponents' cards ignore the pointer.
        back.AddComponent(new Image { Picture = Art.CardBack, RaycastTarget = false });
        var face = Ui.Fill(card, "Face");
        face.AddComponent(new Image { Picture = Art.CardFace("1_H") });
        card.AddComponent(new dragsea { canvas = Engine.Canvas, Center_Boardpos = discardPile, gmplaycont = Table });
        // Takes the drags the card component refuses or, switched off, does not get.
        card.AddComponent(new RefusedDrag { Table = Table });
        TableScreenBuilder.BuildTimerMark(card);
        return card;
    }
}
