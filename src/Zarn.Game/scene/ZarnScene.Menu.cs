using Zarn.Platform.Audio;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The menu shell: what it exposes to the other areas, the order its screens are built in, and its wiring.
public sealed partial class ZarnScene
{
    /// Shown while no gift panel covers the menu; parent of the menu panel.
    public SceneObject MenuCamera { get; private set; } = null!;

    public SceneObject MenuPanel { get; private set; } = null!;

    public HomeScreenParts HomeParts { get; private set; } = null!;

    public SceneObject HomePanel => HomeParts.Panel;

    /// The text label that holds the coin balance.
    public Label CoinLabel => HomeParts.CoinLabel;

    public Label HomeScore => HomeParts.Score;

    public Image MenuAvatar => HomeParts.Avatar;

    public Image MenuAvatarBackground => HomeParts.AvatarBackground;

    /// The home panel's share button; the share controller adds its listener.
    public Button ShareButton => HomeParts.ShareButton;

    /// Holds every panel the home panel opens (store, settings, help, profile, modes, pages, gift).
    public SceneObject MenuPanels { get; private set; } = null!;

    /// The music and click sound sources.
    public AudioSource MenuMusic { get; private set; } = null!;

    public AudioSource ClickSound { get; private set; } = null!;

    partial void BuildMenu()
    {
        MenuCamera = Ui.Fill(Content, "MenuCamera");
        MenuPanel = Ui.Fill(MenuCamera, "MenuPnl");
        HomeParts = HomeScreen.Build(MenuPanel, Engine.Preferences, AvatarColours[0], new HomeScreenLinks(
            OpenProfile, coins => OpenStore(coins), OpenGift, OpenHelp, OpenSettings, OpenMode,
            () => OpenPage(VipPanel), () => OpenPage(FriendsPage), () => OpenPage(GlobalPage), () => OpenPage(ClubHomePage),
            () => OpenPage(DailyTaskPage), () => Sharing.share_app()));
        MenuPanels = Ui.Fill(Content, "MenuPanels");
        BuildStore();
        BuildSettings();
        BuildHelp();
        BuildProfile();
        BuildModes();
        BuildPages();
        BuildGift();
        BuildSounds();
    }

    partial void WireMenu()
    {
        var m = Menu;
        m.MenuPnl = MenuPanel;
        m.Home = HomePanel;
        m.total_coins = CoinLabel.SceneObject;
        m.Home_score = HomeScore;
        m.profile_menu = MenuAvatar;
        m.profile_menu_Background = MenuAvatarBackground;
        WireStore();
        WireSettings();
        WireHelp();
        WireProfile();
        WireModes();
        WirePages();
        WireGift();
        WireSplash();
        m.loading_panel = LoadingPanel;
        m.onclick_sound_ref = ClickSound.SceneObject;
        m.background_sound_ref = MenuMusic.SceneObject;
        m.Background_sound = MenuMusic.Clip;
        WireBackdrops();
        AddClickSounds();
    }

    private void BuildSounds()
    {
        var sounds = Ui.Fill(Content, "Sounds");
        var music = new SceneObject("background_sound");
        music.SetParent(sounds, worldPositionStays: false);
        MenuMusic = music.AddComponent(new AudioSource
        {
            Clip = new SoundClip("menu music", "music:menu", 48f),
            Loop = true,
            Volume = 1f,
        });
        var click = new SceneObject("onclick_sound");
        click.SetParent(sounds, worldPositionStays: false);
        ClickSound = click.AddComponent(new AudioSource { Clip = new SoundClip("click", "sfx:click", 0.1f), Volume = 1f });
    }

    // Every button of the scene clicks, whichever area built it; cards and other controls made later bring their own.
    private void AddClickSounds()
    {
        var buttons = new List<Button>();
        Content.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var button in buttons)
        {
            button.OnClick.AddListener(PlayClick);
        }
    }

    private void PlayClick()
    {
        ClickSound.Stop();
        ClickSound.Play();
    }
}
