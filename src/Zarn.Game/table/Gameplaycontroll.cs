using System.Numerics;
using Zarn.Game.Accounts;
using Zarn.Game.Menu;
using Zarn.Game.Monetisation;
using Zarn.Platform.Audio;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Table;

// Several fields are part of the table's vocabulary that the scene fills but no operation reads.
#pragma warning disable CS0169, CS0414

/// The card table: seats, deck, piles, turns, the suit and rank in force and the turn timer of one offline
/// match at a time. Its concerns live in partial files (Setup, Dealing, Turns, ...); this file holds the fields.
public sealed partial class Gameplaycontroll : Component
{
    public Evilcontroller? evilcontroller;
    public List<string> Name_list = new();
    public List<string> TempNameList = new();
    public List<string> Final_Name_list = new();
    public List<Picture> player_profile_list = new();
    public List<Picture> Temp_Profile_list = new();
    public List<Picture> Final_Image_list = new();
    public Label? profile_name;
    public Image? profile_image;
    public List<SceneObject> cardlist = new(DeckCards);
    public List<SceneObject> cardlist_temp = new();
    public List<SceneObject> usecardlist = new(DeckCards);
    public List<Picture> colrocard = new();
    public List<Picture> colrocardplacer = new();
    public List<SceneObject> dropable_card = new(DeckCards);
    public List<int> maxvalue = new();
    public List<int> maxvalue_no = new(DeckCards);
    public List<SceneObject> penaltyList = new(DeckCards);
    public SceneObject? player_0, player_1, player_2, player_3;
    public SceneObject? player_parent_0, player_parent_1, player_parent_2, player_parent_3;
    public List<SceneObject> firsttime_cardlist = new();
    public List<SceneObject> Firsttime_USer_cardList = new(DeckCards);
    public List<Picture> firsttime_colorcardList = new();
    public List<Picture> firsttimer_colrocardplacer = new();
    public SceneObject? PrefebCard;
    public SceneObject? deck_parents;
    public SceneObject[] Player_parents = new SceneObject[4];
    public SceneObject[] Player_parents_img = new SceneObject[4];

    /// The seats as records of their parts, set by the scene with the badges.
    public SeatParts?[] Seats = new SeatParts?[4];
    public float timeOfTravel = 1f;
    public float currentTime;
    public float normalizedValue;
    public int Turn_Change;
    public bool isfillbarstart;
    public SceneObject? centerboardtable;
    public string whichcolor = "";
    public string whichnumber = "";
    public int Total_Point;
    public int Total_Player;
    public SceneObject? anytoanypnl;
    public Image? RulesAssignIMG;
    public Picture? skip_sprite, draw2_sprite;
    public SceneObject? DeckHand;
    public SceneObject? lastcard_Hand;
    public SceneObject? Offline_Multiplayer;
    public SceneObject? GameScreen_panel;
    public SceneObject? Winning_Pnl_Offline, Lose_Pnl_Offline;
    public SceneObject? main_player_placeholder;
    public bool Zarn_Call;
    public bool Is_Dropable;
    public int How_many_time_seven;
    public bool nextplayer_havesevenno;
    public bool reverse_turn;
    public Label? player_1_wintxt, player_2_wintxt, player_3_wintxt, player_4_wintxt;
    public Label? player_1_losetxt, player_2_losetxt, player_3_losetxt, player_4_losetxt;
    public Database? database;
    public SoundClip? Distribution_sound, Background_sound;
    public List<Vector3> playerposition = new();
    public List<Vector3> playerCardposition = new();
    public SceneObject? last_card_logo;
    public SceneObject? heart_Image, daimond_Image, spade_Image, club_Image;
    public bool IsMatchInhand = true;
    public int game_counter = 1;
    public SceneObject? interstialADs;
    public InterstialADs? insADs;
    public SceneObject? bannerADs;
    public Banner_Ads? bnrADs;
    public bool Button_press;
    public bool Lastcard_declared;

    /// The turn timer's clock: the steps of the ring in each frame's game time.
    public TurnTimer TurnTimer { get; } = new();
}
#pragma warning restore CS0169, CS0414
