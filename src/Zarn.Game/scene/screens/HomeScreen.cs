using Zarn.Game.Menu;
using Zarn.Platform.Mathx;
using Zarn.Platform.Prefs;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The home panel's parts: the panel, the coin balance's label, the score, the badge's avatar and background, and
/// the share button (the share controller adds its listener).
public sealed record HomeScreenParts(SceneObject Panel, Label CoinLabel, Label Score, Image Avatar, Image AvatarBackground, Button ShareButton);

/// Where the home panel's buttons lead; the scene decides.
internal sealed record HomeScreenLinks(
    Action OpenProfile,
    Action<bool> OpenStore,
    Action OpenGift,
    Action OpenHelp,
    Action OpenSettings,
    Action<string> OpenMode,
    Action OpenVip,
    Action OpenFriends,
    Action OpenLeaders,
    Action OpenClub,
    Action OpenTasks,
    Action Share);

/// The home panel: the player's badge and coins on top, the six ways to play in the middle, the rest below.
internal static class HomeScreen
{
    /// The six game modes: the name the menu controller knows each by, and how the home panel shows it.
    internal static readonly (string Name, string Caption, string Hint, string Icon, Color Colour)[] GameModes =
    [
        ("1 Offline Multiplayer", "Offline", "You against 1 to 3 rivals", "play", Color.FromBytes(46, 160, 103)),
        ("2 Online Multiplayer", "Online", "Players worldwide", "user", Color.FromBytes(58, 110, 200)),
        ("3 Play with Friend", "Play with Friend", "Invite your friends", "hand", Color.FromBytes(150, 84, 196)),
        ("4 Knock-Out-Cups", "Knock-Out Cups", "Win round after round", "star", Color.FromBytes(214, 120, 40)),
        ("5 Club FIght Mode", "Club Fight", "Your club against theirs", "lock", Color.FromBytes(196, 66, 92)),
        ("6 2 VS 2", "2 VS 2", "Team up with a partner", "arrow", Color.FromBytes(30, 150, 170)),
    ];

    /// Builds the panel, hidden, under parent. The coin label starts from the balance kept in prefs; badgeColour
    /// is the badge's colour until the menu controller restores the player's avatar.
    public static HomeScreenParts Build(SceneObject parent, IPreferenceStore prefs, Color badgeColour, HomeScreenLinks links)
    {
        var home = Ui.Panel(parent, "Home", Color.White.WithAlpha(0.22f), Art.Get("splash:#1f74c4:#0c3a6e", 1280, 720));
        home.AddComponent<HomeReached>();
        var (background, avatar, score, coins) = BuildTopBar(home, prefs, badgeColour, links);
        BuildModeGrid(home, links.OpenMode);
        var share = BuildBottomBar(home, links);
        home.SetActive(false);
        return new HomeScreenParts(home, coins, score, avatar, background, share);
    }

    private static (Image Background, Image Avatar, Label Score, Label Coins) BuildTopBar(SceneObject home, IPreferenceStore prefs, Color badgeColour,
        HomeScreenLinks links)
    {
        Ui.Box(home, "TopBar", Ui.V(0, 50), Ui.V(1280, 100), Color.FromBytes(8, 16, 30, 120), anchor: Ui.Top).RaycastTarget = false;

        var badge = Ui.Button(home, "Avatar", "", Ui.V(62, 50), Ui.V(84, 84), links.OpenProfile, badgeColour, anchor: Ui.TopLeft);
        var badgeImage = badge.SceneObject.GetComponent<Image>()!;
        badgeImage.Picture = Art.Circle();
        var avatar = Ui.Box(badge.SceneObject, "profile_menu", Ui.V(0, 0), Ui.V(74, 74), Color.White, Art.Avatar(0));
        avatar.RaycastTarget = false;
        Ui.Box(badge.SceneObject, "Ring", Ui.V(0, 0), Ui.V(88, 88), MenuKit.Gold, Art.Ring(8)).RaycastTarget = false;

        var name = Ui.Text(home, "PlayerName", "Player", Ui.V(120, 34), Ui.V(260, 36), 28f, Ui.Ink, TextAlign.Left, Ui.TopLeft);
        name.Bold = true;
        name.Shadow = true;
        name.SceneObject.Pivot = Ui.Left;
        name.SceneObject.AddComponent(new PreferenceText { Key = PrefKeys.Username, Fallback = "Player", Target = name });
        var star = Ui.Box(home, "ScoreIcon", Ui.V(132, 70), Ui.V(26, 26), MenuKit.Gold, Art.Icon("star"), Ui.TopLeft);
        star.RaycastTarget = false;
        var score = Ui.Text(home, "Home_score", "0", Ui.V(152, 70), Ui.V(200, 30), 24f, MenuKit.Gold, TextAlign.Left, Ui.TopLeft);
        score.GroupDigits = true;
        score.SceneObject.Pivot = Ui.Left;

        var pill = Ui.Box(home, "CoinPill", Ui.V(0, 50), Ui.V(280, 62), Color.FromBytes(0, 0, 0, 140), Art.Round(31), Ui.Top);
        Ui.Box(pill.SceneObject, "CoinIcon", Ui.V(32, 0), Ui.V(48, 48), MenuKit.Gold, Art.Icon("coin"), Ui.Left).RaycastTarget = false;
        var coins = Ui.Text(pill.SceneObject, "total_coins", StartingCoins(prefs), Ui.V(-4, 0), Ui.V(150, 50), 34f, Ui.Ink);
        // The balance reads back as plain digits (the wallet parses it); only its drawing is grouped.
        coins.GroupDigits = true;
        coins.ShrinkToFit = true;
        coins.Bold = true;
        Ui.IconButton(pill.SceneObject, "AddCoins", "plus", Ui.V(-32, 0), 48, () => links.OpenStore(true), Ui.Primary, Ui.Right);

        Ui.IconButton(home, "GiftButton", "gift", Ui.V(-236, 50), 66, links.OpenGift, Color.FromBytes(214, 84, 120), Ui.TopRight)
            .SceneObject.AddComponent(new AnimationPlayer { PlayOnEnable = "wiggle", Amplitude = 6f, Speed = 0.6f });
        Ui.IconButton(home, "HelpButton", "help", Ui.V(-148, 50), 66, links.OpenHelp, Ui.Secondary, Ui.TopRight);
        Ui.IconButton(home, "SettingsButton", "gear", Ui.V(-60, 50), 66, links.OpenSettings, Ui.Secondary, Ui.TopRight);
        return (badgeImage, avatar, score, coins);
    }

    private static void BuildModeGrid(SceneObject home, Action<string> openMode)
    {
        var grid = Ui.Node(home, "GameModes", Ui.V(0, 30), Ui.V(1110, 400));
        for (var i = 0; i < GameModes.Length; i++)
        {
            var mode = GameModes[i];
            var x = (i % 3 - 1) * 370f;
            var y = (i / 3) * 200f - 100f;
            var card = Ui.Button(grid, "Mode" + (i + 1), "", Ui.V(x, y), Ui.V(350, 180), () => openMode(mode.Name), mode.Colour);
            var o = card.SceneObject;
            Ui.Box(o, "Shine", Ui.V(0, -45), Ui.V(330, 80), Color.White.WithAlpha(0.12f), Art.Round(20)).RaycastTarget = false;
            Ui.Box(o, "IconBack", Ui.V(-112, -8), Ui.V(96, 96), Color.FromBytes(0, 0, 0, 60), Art.Circle()).RaycastTarget = false;
            Ui.Box(o, "Icon", Ui.V(-112, -8), Ui.V(60, 60), Ui.Ink, Art.Icon(mode.Icon)).RaycastTarget = false;
            var caption = Ui.Text(o, "Caption", mode.Caption, Ui.V(60, -28), Ui.V(210, 50), 32f);
            caption.Bold = true;
            caption.ShrinkToFit = true;
            caption.Shadow = true;
            var hint = Ui.Text(o, "Hint", mode.Hint, Ui.V(60, 14), Ui.V(210, 40), 19f, Ui.Ink.WithAlpha(0.85f));
            hint.Wrap = true;
            hint.ShrinkToFit = true;
            if (TileNote(mode.Name) is not { } note)
            {
                // Every mode but Club Fight can be played.
                var play = Ui.Box(o, "PlayNow", Ui.V(60, 60), Ui.V(150, 40), MenuKit.Gold, Art.Round(20));
                play.RaycastTarget = false;
                var t = Ui.Text(play.SceneObject, "Caption", "PLAY", Ui.V(0, 0), Ui.V(140, 36), 24f, Ui.DarkInk);
                t.Bold = true;
                play.SceneObject.AddComponent(new AnimationPlayer { PlayOnEnable = "pulse", Amplitude = 0.06f, Speed = 0.8f });
            }
            else
            {
                var soon = Ui.Box(o, "Soon", Ui.V(60, 60), Ui.V(190, 34), Color.FromBytes(0, 0, 0, 90), Art.Round(17));
                soon.RaycastTarget = false;
                Ui.Text(soon.SceneObject, "Caption", note, Ui.V(0, 0), Ui.V(180, 30), 19f, Ui.Ink.WithAlpha(0.9f)).ShrinkToFit = true;
            }
        }
    }

    // The line under a mode tile that cannot be played now; null for the modes that can.
    private static string? TileNote(string mode) => mode switch
    {
        "5 Club FIght Mode" => "Not in this version",
        _ => null,
    };

    private static Button BuildBottomBar(SceneObject home, HomeScreenLinks links)
    {
        Ui.Box(home, "BottomBar", Ui.V(0, -46), Ui.V(1280, 92), Color.FromBytes(8, 16, 30, 130), anchor: Ui.Bottom).RaycastTarget = false;
        (string Name, string Icon, string Caption, Action Open, Color Colour)[] items =
        [
            ("StoreButton", "store", "Store", () => links.OpenStore(false), Color.FromBytes(46, 160, 103)),
            ("VipButton", "crown", "VIP", links.OpenVip, Color.FromBytes(196, 150, 40)),
            ("FriendsButton", "user", "Friends", links.OpenFriends, Ui.Secondary),
            ("RanksButton", "trophy", "Leaders", links.OpenLeaders, Ui.Secondary),
            ("ClubButton", "hand", "Club", links.OpenClub, Ui.Secondary),
            ("TasksButton", "calendar", "Daily tasks", links.OpenTasks, Ui.Secondary),
            ("ShareButton", "share", "Share", links.Share, Color.FromBytes(214, 84, 120)),
        ];
        Button share = null!;
        for (var i = 0; i < items.Length; i++)
        {
            var item = items[i];
            var x = (i - (items.Length - 1) / 2f) * 172f;
            var b = MenuKit.IconCaption(home, item.Name, item.Icon, item.Caption, Ui.V(x, -46), Ui.V(160, 70), item.Open, item.Colour,
                Ui.Bottom, iconLeft: true);
            if (item.Name == "ShareButton")
            {
                share = b;
            }
        }
        return share;
    }

    // The balance a device starts the menu with, until the cloud record or a sign-in writes the label:
    // the last balance this device saw, or the starting balance of a new player.
    private static string StartingCoins(IPreferenceStore prefs)
    {
        return prefs.HasKey(PrefKeys.Setcoins) ? prefs.GetInt(PrefKeys.Setcoins).ToString(System.Globalization.CultureInfo.InvariantCulture) : "200";
    }
}
