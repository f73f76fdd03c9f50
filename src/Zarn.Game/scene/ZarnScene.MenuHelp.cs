using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The help panel: how a match of this game goes, in a few short cards.
public sealed partial class ZarnScene
{
    public SceneObject HelpPanel { get; private set; } = null!;

    private static readonly (string Icon, string Title, string Text)[] HelpCards =
    [
        ("play", "The goal",
            "Be the first to get rid of all your cards. Every seat gets five cards from a deck of 52 and one card is turned up to start the pile."),
        ("hand", "Your turn",
            "Drag a card onto the pile when it matches the suit or the rank of the card on top. Nothing fits? Tap the deck to draw one."),
        ("star", "Special cards",
            "A jack always fits and lets you pick the next suit. An ace skips the next player. A seven makes the next player draw two, unless they answer with a seven of their own."),
        ("help", "Last card!",
            "Down to one card? Press the last-card button before your next turn, or you take two penalty cards. Your rivals call by themselves."),
        ("arrow", "Mind the clock",
            "Each turn has a timer ring around the player's badge. Let it run out and you take a card from the deck."),
        ("coin", "Coins",
            "A match costs 100 coins to enter and a win pays 200. Claim the daily gift, or visit the store when you run low."),
    ];

    private void BuildHelp()
    {
        var panel = MenuKit.Page(MenuPanels, "helppnl", "How to play", () => Back(HelpPanel, Menu.Helpbackbtn));
        HelpPanel = panel;
        for (var i = 0; i < HelpCards.Length; i++)
        {
            var (icon, title, text) = HelpCards[i];
            var x = (i % 3 - 1) * 400f;
            var y = (i / 3) * 270f - 95f;
            var card = MenuKit.CardBox(panel, "Rule" + (i + 1), Ui.V(x, y + 45), Ui.V(384, 255)).SceneObject;
            Ui.Box(card, "IconBack", Ui.V(-140, -80), Ui.V(64, 64), Color.FromBytes(255, 200, 70, 60), Art.Circle()).RaycastTarget = false;
            Ui.Box(card, "Icon", Ui.V(-140, -80), Ui.V(40, 40), MenuKit.Gold, Art.Icon(icon)).RaycastTarget = false;
            var t = Ui.Text(card, "Title", title, Ui.V(30, -80), Ui.V(270, 50), 30f, MenuKit.Gold, TextAlign.Left);
            t.Bold = true;
            MenuKit.Paragraph(card, "Text", text, Ui.V(0, 40), Ui.V(344, 156), 23f, TextAlign.TopLeft);
        }
    }

    private void WireHelp() => Menu.helppnl = HelpPanel;

    private void OpenHelp() => HelpPanel.SetActive(true);
}
