using Zarn.Game.Effects;
using Zarn.Game.Monetisation;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// What the adverts and the store show, as parts: the cover shown while an interstitial is due, the advert board
/// (banner and interstitial), the store's own loading overlay, the purchase confirmation and the toast.
public sealed record MonetisationParts(SceneObject AdvertCover, HouseAdvertBoard AdvertBoard, SceneObject StoreLoading,
    PurchaseDialog PurchaseDialog, ToastBar Toast);

/// The advert board, the interstitial's cover, the purchase confirmation, the store's loading overlay and the
/// toast, each built hidden over the screens.
internal static class MonetisationScreens
{
    private static readonly HouseCreative[] HouseCreatives =
    [
        new("Coin Store", "Packs of 10,000, 25,000 and 50,000 coins", "coin"),
        new("Daily Gift", "Come back every day for free coins", "gift"),
        new("Tell a friend", "Share the game from the home screen", "share"),
    ];

    /// Builds them under parent, in this order (later on top).
    public static MonetisationParts Build(SceneObject parent)
    {
        var cover = BuildAdvertCover(parent);
        var board = BuildAdvertBoard(parent);
        var loading = BuildStoreLoading(parent);
        var dialog = BuildPurchaseDialog(parent);
        var toast = BuildToast(parent);
        return new MonetisationParts(cover, board, loading, dialog, toast);
    }

    private static SceneObject BuildAdvertCover(SceneObject parent)
    {
        var cover = Ui.Panel(parent, "interstialADs", Color.FromBytes(0, 0, 0, 170));
        var t = Ui.Text(cover, "Text", "Advertisement", Ui.V(0, 0), Ui.V(600, 60), 34f, Ui.Muted);
        t.Bold = true;
        cover.SetActive(false);
        return cover;
    }

    private static HouseAdvertBoard BuildAdvertBoard(SceneObject parent)
    {
        var layer = Ui.Fill(parent, "HouseAds");
        var board = layer.AddComponent<HouseAdvertBoard>();
        board.Creatives = HouseCreatives;

        // The banner: a strip at the top centre of the screen, just below the menu's top bar so the balance
        // stays in sight.
        var strip = Ui.Node(layer, "Banner", Ui.V(0, 138), Ui.V(620, 68), Ui.Top);
        strip.AddComponent(new Image { Picture = Art.Gradient("#2b3f8f", "#182656", 64, 64), RaycastTarget = false });
        Ui.Box(strip, "Frame", Ui.V(0, 0), Ui.V(620, 68), Color.FromBytes(255, 196, 61, 200), Art.Outline(6, 3)).RaycastTarget = false;
        Ui.Box(strip, "AdMark", Ui.V(22, -20), Ui.V(34, 20), Ui.Accent, Art.Round(4), Ui.Left).RaycastTarget = false;
        Ui.Text(strip, "AdMarkText", "Ad", Ui.V(22, -20), Ui.V(34, 20), 15f, Ui.DarkInk, anchor: Ui.Left).Bold = true;
        var icon = Ui.Box(strip, "Icon", Ui.V(72, 0), Ui.V(52, 52), Ui.Accent, Art.Icon("coin"), Ui.Left);
        icon.RaycastTarget = false;
        var title = Ui.Text(strip, "Title", "", Ui.V(110, -12), Ui.V(480, 32), 26f, Ui.Accent, TextAlign.Left, Ui.Left);
        title.Bold = true;
        title.SceneObject.Pivot = Ui.V(0, 0.5f);
        var line = Ui.Text(strip, "Line", "", Ui.V(110, 16), Ui.V(480, 26), 19f, Ui.Ink, TextAlign.Left, Ui.Left);
        line.SceneObject.Pivot = Ui.V(0, 0.5f);
        strip.SetActive(false);
        board.BannerStrip = strip;
        board.BannerTitle = title;
        board.BannerLine = line;
        board.BannerIcon = icon;

        // The interstitial: the whole window, with a close control in the corner.
        var page = Ui.Panel(layer, "Interstitial", Color.White, Art.Gradient("#1d2f6b", "#0b1230"));
        Ui.Box(page, "Glow", Ui.V(0, -60), Ui.V(460, 460), Color.FromBytes(70, 110, 210, 110), Art.Circle(256)).RaycastTarget = false;
        Ui.Box(page, "Halo", Ui.V(0, -60), Ui.V(520, 520), Color.FromBytes(255, 196, 61, 150), Art.Ring(3, 256)).RaycastTarget = false;
        var bigIcon = Ui.Box(page, "Icon", Ui.V(0, -110), Ui.V(220, 220), Ui.Accent, Art.Icon("coin", 256));
        bigIcon.RaycastTarget = false;
        // The advert's emblem turns slowly about its upright, like a coin on a counter.
        bigIcon.SceneObject.AddComponent<Rotate>();
        var bigTitle = Ui.Text(page, "Title", "", Ui.V(0, 70), Ui.V(1000, 100), 84f, Ui.Accent);
        bigTitle.Bold = true;
        bigTitle.Shadow = true;
        var bigLine = Ui.Text(page, "Line", "", Ui.V(0, 150), Ui.V(1000, 50), 36f, Ui.Ink);
        Ui.Box(page, "AdMark", Ui.V(46, 34), Ui.V(60, 30), Ui.Accent, Art.Round(6), Ui.TopLeft).RaycastTarget = false;
        Ui.Text(page, "AdMarkText", "Ad", Ui.V(46, 34), Ui.V(60, 30), 20f, Ui.DarkInk, anchor: Ui.TopLeft).Bold = true;
        Ui.Text(page, "Hint", "Your match starts when you close this advert", Ui.V(0, -50), Ui.V(900, 40), 24f, Ui.Muted, anchor: Ui.Bottom);
        Ui.IconButton(page, "Close", "close", Ui.V(-56, 56), 72, () => board.CloseInterstitial(), Ui.Danger, Ui.TopRight);
        page.SetActive(false);
        board.Interstitial = page;
        board.InterstitialTitle = bigTitle;
        board.InterstitialLine = bigLine;
        board.InterstitialIcon = bigIcon;
        return board;
    }

    private static SceneObject BuildStoreLoading(SceneObject parent)
    {
        var loading = Ui.Panel(parent, "StoreLoading", Color.FromBytes(0, 0, 0, 150));
        Ui.Text(loading, "Text", "Connecting to the store...", Ui.V(0, 0), Ui.V(700, 60), 34f);
        loading.SetActive(false);
        return loading;
    }

    private static PurchaseDialog BuildPurchaseDialog(SceneObject parent)
    {
        var window = Ui.Panel(parent, "PurchaseConfirmation", Color.FromBytes(0, 0, 0, 160));
        var dialog = window.AddComponent<PurchaseDialog>();
        // Opaque, so the store behind does not read through the price.
        var box = Ui.Box(window, "Box", Ui.V(0, 0), Ui.V(620, 360), Ui.PanelColor with { A = 1f }, Art.Round(24)).SceneObject;
        Ui.Box(box, "Frame", Ui.V(0, 0), Ui.V(620, 360), Color.FromBytes(255, 196, 61, 160), Art.Outline(24, 3)).RaycastTarget = false;
        var coin = Ui.Box(box, "Coin", Ui.V(0, -112), Ui.V(84, 84), Ui.Accent, Art.Icon("coin")).SceneObject;
        // A coin tossed over and over while the player makes up their mind.
        coin.AddComponent(new Rotatingscript { moving_object = coin, rotating_speed = 200f });
        var title = Ui.Text(box, "Title", "", Ui.V(0, -38), Ui.V(560, 56), 44f, Ui.Accent);
        title.Bold = true;
        var price = Ui.Text(box, "Price", "", Ui.V(0, 24), Ui.V(560, 44), 28f);
        var buy = Ui.Button(box, "Buy", "Buy", Ui.V(140, 110), Ui.V(240, 70), () => dialog.Confirm(), Ui.Primary);
        Ui.Button(box, "Cancel", "Cancel", Ui.V(-140, 110), Ui.V(240, 70), () => dialog.Cancel(), Ui.Danger);
        window.SetActive(false);
        dialog.Window = window;
        dialog.TitleLabel = title;
        dialog.PriceLabel = price;
        dialog.BuyCaption = buy.SceneObject.Find("Caption")?.GetComponent<Label>();
        return dialog;
    }

    private static ToastBar BuildToast(SceneObject parent)
    {
        // In the banner's place: a toast is short, and the balance it often reports stays visible above it.
        // A little larger than the banner strip, so that over the home screen the banner never peeks out round it.
        var holder = Ui.Node(parent, "Toast", Ui.V(0, 138), Ui.V(1000, 76), Ui.Top);
        var toast = holder.AddComponent<ToastBar>();
        var bubble = Ui.Node(holder, "Bubble", Ui.V(0, 0), Ui.V(640, 76));
        bubble.AddComponent(new Image { Color = Color.FromBytes(16, 20, 28), Picture = Art.Round(32), RaycastTarget = false });
        var label = Ui.Fill(bubble, "Message").AddComponent(new Label { FontSize = 28f, Color = Ui.Ink, Bold = true, ShrinkToFit = true });
        bubble.SetActive(false);
        toast.Bubble = bubble;
        toast.MessageLabel = label;
        return toast;
    }
}
