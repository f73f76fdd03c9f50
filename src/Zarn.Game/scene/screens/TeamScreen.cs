using Zarn.Game.Menu;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The 2 VS 2 panel's parts: the panel ("T_2VS2") and the line that says why a match could not start.
public sealed record TeamScreenParts(SceneObject Panel, Label TooFew);

/// The 2 VS 2 panel: the human and a computer partner sitting opposite against two computers, at the offline
/// table, for the offline entry fee.
internal static class TeamScreen
{
    public const string PanelName = "T_2VS2";

    /// Builds the panel under parent (the menu's panels). leave is its back button; start begins the match once
    /// the coins cover the fee; playOnline opens the same match with a friend as partner.
    public static TeamScreenParts Build(SceneObject parent, Evilcontroller menu, Action leave, Action start, Action playOnline)
    {
        var panel = MenuKit.Page(parent, PanelName, "2 VS 2", leave);
        var card = MenuKit.CardBox(panel, "Card", Ui.V(0, -70), Ui.V(820, 220)).SceneObject;
        Ui.Text(card, "Teams", "You and your partner against two rivals", Ui.V(0, -80), Ui.V(760, 44), 30f).Bold = true;
        MenuKit.Paragraph(card, "About", "Your partner sits opposite you. Your team wins as soon as either of you empties the hand.",
            Ui.V(0, -26), Ui.V(740, 56), 22f, TextAlign.Center);
        Ui.Text(card, "Fee", $"Entry {CoinText.Number(menu.entry_fees)} coins  ·  a team win pays {CoinText.Number(Wallet.WinningsPerMatch)}",
            Ui.V(0, 24), Ui.V(700, 34), 23f, Ui.Muted);
        var tooFew = Ui.Text(card, "TooFew", "", Ui.V(0, 70), Ui.V(780, 40), 21f, Color.FromBytes(240, 140, 120));
        tooFew.ShrinkToFit = true;
        Ui.Button(panel, "Play", "PLAY 2 VS 2", Ui.V(-200, -62), Ui.V(340, 88), () => Play(panel, tooFew, menu, start), Ui.Primary, 36f, Ui.Bottom);
        // The same match with a friend as partner: a room by code on the friend panel, computers in the empty seats.
        Ui.Button(panel, "PlayOnline", "Play online with a friend", Ui.V(200, -62), Ui.V(340, 88), playOnline, Ui.Secondary, 26f, Ui.Bottom);
        return new TeamScreenParts(panel, tooFew);
    }

    // Starts a 2 VS 2 match when the coins cover the entry fee, and says why not otherwise.
    private static void Play(SceneObject panel, Label tooFew, Evilcontroller menu, Action start)
    {
        if (menu.coins < menu.entry_fees)
        {
            tooFew.Text = $"Not enough coins: a match costs {CoinText.Number(menu.entry_fees)} coins and you have " +
                $"{CoinText.Number(Math.Max(0, menu.coins))}. Get more in the store.";
            return;
        }
        tooFew.Text = "";
        panel.SetActive(false);
        start();
    }
}
