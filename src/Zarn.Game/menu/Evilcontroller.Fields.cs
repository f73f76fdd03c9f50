using Zarn.Platform.Audio;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Menu;

/// The menu controller's fields, in the order the game has always declared them. The scene sets every
/// reference; the controller never creates the objects it refers to.
public sealed partial class Evilcontroller
{
    public SceneObject? splashpnl_Day, splashpnl_Morning, splashpnl_evening, splashpnl_night;
    public Picture? splashpnl_Day_img, splashpnl_Morning_img, splashpnl_evening_img, splashpnl_night_img;
    private Picture? Assignbackground;
    public Scrollbar? sbar_Day, sbar_morning, sbar_evening, sbar_night;
    private Scrollbar? sbartemp;
    public SceneObject? MenuPnl;
    public SceneObject? Home;
    public SceneObject? settinpnl;
    public SceneObject? Main_Storepnl;
    public SceneObject? special_store, Coin_store;
    public SceneObject? offline_Play, Online_play, Play_with_Friend, Knock_out_Cups, Clubs_fight_mode, T_2VS2;

    /// Carries the coin label, the balance's source of truth.
    public SceneObject? total_coins;
    public int coins;
    public int entry_fees = 100;
    public int winning_amount;
    private bool sbarcount;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2211", Justification = "Shared by name; read and written by no operation.")]
    public static string Game_Name = "";
    public SceneObject? helppnl;
    public SceneObject? Become_VIP_Panel;
    public SceneObject? Profile_Panel;
    public SceneObject? Friend_pnl_38, Region_pnl_38, Global_pnl_38;
    public SceneObject? Game_Screen_Pnl;
    public SceneObject? Daily_Task;
    public SceneObject? Club_Home, Club_Member, Club_achievement;
    public SceneObject? VIP_Help_screen;
    public Label? Edit_pnl_username;
    public SceneObject? Night_Moon;
    public SceneObject? Enviroment_Day, Enviroment_Morning, Enviroment_Evening, Enviroment_Night;
    public SceneObject? Enviroment_Day_Gameplay, Enviroment_Morning_Gameplay, Enviroment_Evening_Gameplay, Enviroment_Night_Gameplay;
    private DateTime startDate;
    private List<string> splitdate = new();
    public SceneObject? player1, player2, player3, player4;
    public List<Picture> Profile_name = new();
    public List<SceneObject> imageBackground = new();
    public string avatar_name = "";
    public SceneObject? avtarborder;
    public SceneObject? avatar_parents;
    public SoundClip? Background_sound;
    public Image? profile_pnl_Background, profile_pnl_img, profile_pnl_big, profile_menu, profile_menu_Background;
    public SceneObject? music_on, music_off, sound_on, sound_off;
    public SceneObject? onclick_sound_ref;
    public SceneObject? background_sound_ref;
    public Label? profile_score;
    public InputField? profile_username;
    public InputField? Email_username;
    public Label? Home_score;
    public string MObileid = "";
    private float time;
    public Image? fillbar;
    public SceneObject? loading_panel;
    private bool music = true, sound = true;
}
