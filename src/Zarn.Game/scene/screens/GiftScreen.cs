using Zarn.Game.Menu;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The daily gift's parts: the panel, its tiles (Monday first) and the object that carries the once-a-day check
/// that opens it.
public sealed record GiftScreenParts(SceneObject Panel, IReadOnlyList<SceneObject> Tiles, OneTimecallinday Check);

/// The daily gift panel: a tile per weekday, today's tile claimable once.
internal static class GiftScreen
{
    private static readonly (DayOfWeek Day, string Caption, int Reward)[] GiftDays =
    [
        (DayOfWeek.Monday, "Mon", 100), (DayOfWeek.Tuesday, "Tue", 150), (DayOfWeek.Wednesday, "Wed", 200),
        (DayOfWeek.Thursday, "Thu", 250), (DayOfWeek.Friday, "Fri", 300), (DayOfWeek.Saturday, "Sat", 400),
        (DayOfWeek.Sunday, "Sun", 500),
    ];

    /// Builds the panel, hidden, under parent (the menu's panels); the menu controller claims a tile, close is the
    /// panel's way out.
    public static GiftScreenParts Build(SceneObject parent, Evilcontroller menu, Action close)
    {
        // A new device gets its gift at the first frame, before it has a name: the gift waits in a layer that is
        // shown only with the home panel, so it never sits on top of the sign-up form.
        var layer = Ui.Fill(parent, "GiftLayer");
        parent.AddComponent(new VisibleWhileAnyShown { Target = layer, Watched = () => [menu.Home], ByOwnFlag = true });
        var panel = Ui.Panel(layer, "GiftPanel", Color.FromBytes(6, 10, 24, 225));
        var card = MenuKit.DialogCard(panel, "Card", Ui.V(0, 80), Ui.V(1140, 500));
        card.GetComponent<Image>()!.Color = Color.FromBytes(20, 30, 60);
        Ui.Box(card, "Gift", Ui.V(0, -192), Ui.V(84, 84), Color.FromBytes(255, 120, 150), Art.Get("giftbox", 128, 128)).RaycastTarget = false;
        var title = Ui.Text(card, "Title", "Daily gift", Ui.V(0, -122), Ui.V(600, 56), 42f, MenuKit.Gold);
        title.Bold = true;
        title.Shadow = true;
        Ui.Text(card, "Hint", "Come back every day: each day of the week has its own gift.", Ui.V(0, -80), Ui.V(900, 36), 23f, Ui.Muted);

        var week = new GiftWeek { Today = Color.FromBytes(226, 82, 120), OtherDay = Color.FromBytes(70, 84, 120) };
        var tiles = new List<SceneObject>();
        for (var i = 0; i < GiftDays.Length; i++)
        {
            tiles.Add(BuildTile(card, i, menu, week));
        }
        panel.AddComponent(week);
        Ui.Button(card, "Close", "Close", Ui.V(0, 200), Ui.V(240, 60), close, Ui.Secondary, 28f);
        panel.SetActive(false);

        var check = new SceneObject("DailyGift");
        check.SetParent(parent, worldPositionStays: false);
        return new GiftScreenParts(panel, tiles, check.AddComponent(new OneTimecallinday()));
    }

    private static SceneObject BuildTile(SceneObject card, int i, Evilcontroller menu, GiftWeek week)
    {
        var (day, caption, reward) = GiftDays[i];
        var tile = Ui.Node(card, "Gift_" + caption, Ui.V((i - 3) * 150f, 45), Ui.V(136, 180));
        tile.AddComponent(new Image { Picture = Art.Round(20), Color = week.OtherDay });
        tile.AddComponent<Button>().OnClick.AddListener(() =>
        {
            menu.Claim_Gift(tile);
            week.Refresh();
        });
        tile.AddComponent(new AnimationPlayer { Amplitude = 0.05f, Speed = 0.9f });
        week.Tiles.Add(tile.AddComponent(new GiftTile { Day = day, Reward = reward, Week = week }));
        Ui.Box(tile, "Shine", Ui.V(0, -50), Ui.V(120, 60), Color.White.WithAlpha(0.15f), Art.Round(16)).RaycastTarget = false;
        Ui.Text(tile, "Day", caption, Ui.V(0, -62), Ui.V(120, 36), 26f, Ui.Ink).Bold = true;
        Ui.Box(tile, "Coin", Ui.V(0, 0), Ui.V(64, 64), MenuKit.Gold, Art.Icon("coin")).RaycastTarget = false;
        var amount = Ui.Text(tile, "Amount", reward.ToString(System.Globalization.CultureInfo.InvariantCulture), Ui.V(0, 58),
            Ui.V(120, 40), 30f, Ui.Ink);
        amount.Bold = true;
        amount.Shadow = true;
        // Opaque, so the amount underneath does not show through the word as a ghost.
        var claimed = Ui.Box(tile, "Claimed", Ui.V(0, 0), Ui.V(136, 180), Color.FromBytes(20, 120, 70), Art.Round(20));
        claimed.RaycastTarget = false;
        Ui.Box(claimed.SceneObject, "Tick", Ui.V(0, -10), Ui.V(80, 80), Ui.Ink, Art.Icon("check")).RaycastTarget = false;
        Ui.Text(claimed.SceneObject, "Caption", "Claimed", Ui.V(0, 55), Ui.V(126, 36), 24f).Bold = true;
        claimed.SceneObject.SetActive(false);
        return tile;
    }
}
