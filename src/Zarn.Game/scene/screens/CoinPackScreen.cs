using Zarn.Game.Monetisation;
using Zarn.Platform.Mathx;
using Zarn.Platform.Monetisation;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The coin page of the store: one card per pack of the catalogue, with its coins, name, price and buy button.
internal static class CoinPackScreen
{
    /// A stand-in coin page for a scene whose menu has none.
    public static SceneObject BuildFallbackPage(SceneObject parent)
    {
        var page = Ui.Panel(parent, "CoinStoreFallback", Color.White, Art.Gradient("#14304a", "#0a1824"));
        var title = Ui.Text(page, "Title", "Coin Store", Ui.V(0, 150), Ui.V(800, 80), 60f, Ui.Accent, anchor: Ui.Top);
        title.Bold = true;
        Ui.IconButton(page, "Close", "close", Ui.V(-70, 150), 72, () => page.SetActive(false), Ui.Danger, Ui.TopRight);
        page.SetActive(false);
        return page;
    }

    /// Lays the packs out in page (a card each, in catalogue order) and returns their buy buttons in that order.
    public static IReadOnlyList<PurchaseButton> Build(SceneObject page, IReadOnlyList<CoinPackSetting> packs)
    {
        var buttons = new List<PurchaseButton>();
        var row = Ui.Node(page, "CoinPacks", Ui.V(0, 0), Ui.V(1000, 420));
        const float cardWidth = 300f;
        const float gap = 30f;
        var start = -(packs.Count - 1) * (cardWidth + gap) / 2f;
        for (var i = 0; i < packs.Count; i++)
        {
            buttons.Add(BuildPackCard(row, packs[i], start + i * (cardWidth + gap), cardWidth, i));
        }
        return buttons;
    }

    private static PurchaseButton BuildPackCard(SceneObject row, CoinPackSetting pack, float x, float width, int index)
    {
        var card = Ui.Box(row, "Pack_" + pack.Id, Ui.V(x, 0), Ui.V(width, 400), Color.FromBytes(24, 44, 70, 240), Art.Round(26)).SceneObject;
        Ui.Box(card, "Frame", Ui.V(0, 0), Ui.V(width, 400), Color.FromBytes(255, 196, 61, 170), Art.Outline(26, 3)).RaycastTarget = false;
        Ui.Box(card, "Glow", Ui.V(0, -100), Ui.V(190, 190), Color.FromBytes(70, 110, 210, 110), Art.Circle(128)).RaycastTarget = false;
        // A bigger pack shows a taller pile of coins.
        var pile = Math.Max(1, 3 - index);
        for (var c = 0; c < pile; c++)
        {
            var dx = (c - (pile - 1) / 2f) * 46f;
            Ui.Box(card, "Coin" + c, Ui.V(dx, -100 - c % 2 * 14), Ui.V(96, 96), Ui.Accent, Art.Icon("coin")).RaycastTarget = false;
        }
        var coins = Ui.Text(card, "Coins", pack.Coins.ToString("N0", System.Globalization.CultureInfo.InvariantCulture),
            Ui.V(0, 12), Ui.V(width - 20, 64), 54f, Ui.Accent);
        coins.Bold = true;
        coins.Shadow = true;
        Ui.Text(card, "CoinsWord", "coins", Ui.V(0, 52), Ui.V(width - 20, 30), 24f, Ui.Muted);
        Ui.Text(card, "Name", pack.Name, Ui.V(0, 90), Ui.V(width - 20, 36), 28f).Bold = true;
        var button = Ui.Button(card, "Buy", pack.Price, Ui.V(0, 148), Ui.V(220, 64), () => { }, Ui.Primary, 30f);
        var buy = button.SceneObject.AddComponent<PurchaseButton>();
        buy.ProductId = pack.Id;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(buy.Buy);
        return buy;
    }
}
