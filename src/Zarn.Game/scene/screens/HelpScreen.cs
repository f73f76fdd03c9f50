/*
 * Lays out the rules of a match as a fixed grid of cards on a page that MenuKit.Page makes. Build
 * walks the HelpCards table once, turning each entry into a card with an icon, a title and a
 * paragraph, and hands back only the page. Nothing is kept between calls, and the back action goes
 * straight to the page.
 */
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The help panel's parts.
public sealed record HelpScreenParts(SceneObject Panel);

/// The help panel: how a match of this game goes, in a few short cards.
internal static class HelpScreen
{
    /// <summary>
    /// Order decides position: entries fill the grid left to right, three to a row. The texts are
    /// literals, so a change to the game's costs, keys or penalties has to be repeated here by
    /// hand.
    /// </summary>
    private static readonly (string Icon, string Title, string Text)[] HelpCards =
    [
        ("play", "The goal",
            "Be the first to get rid of all your cards. Every seat gets five cards from a deck of 52 and one card is turned up to start the pile."),
        ("hand", "Your turn",
            "Drag a card onto the pile, or pick it with Left and Right (or its number) and press Enter, when it matches the suit or the rank on top. Nothing fits? Click the deck or press D."),
        ("star", "Special cards",
            "A jack always fits and lets you name the next suit (click it, or press H, D, S, C or 1 to 4). An ace skips the next player. A seven makes the next player draw two, unless they answer with a seven."),
        ("help", "Last card!",
            "The LAST CARD button lights up as soon as you hold one card: click it or press L before your next turn starts, or you take two penalty cards. One call covers the match; rivals call by themselves."),
        ("arrow", "Mind the clock",
            "Each turn has a timer ring around the player's badge. When yours runs low the timer plays your first card that fits, marked TIMER; with none, you take a card. Settings has a relaxed timer."),
        ("coin", "Keys and coins",
            "Tab and Enter reach every button; Escape goes back or closes. A match costs 100 coins to enter and a win pays 200. Claim the daily gift, or visit the store when you run low."),
    ];

    /// Builds the panel, hidden, under parent; back is its back button.
    public static HelpScreenParts Build(SceneObject parent, Action back)
    {
        var panel = MenuKit.Page(parent, "helppnl", "How to play", back);
        for (var i = 0; i < HelpCards.Length; i++)
        {
            var (icon, title, text) = HelpCards[i];
            // Columns are centred on the page: i % 3 gives x = -400, 0 or 400, which leaves 16
            // units between cards 384 wide.
            var x = (i % 3 - 1) * 400f;
            // Integer division picks the row: cards 0 to 2 get y = -95 and cards 3 to 5 get 175,
            // before the 45 added below. A seventh entry would start a third row at 445.
            var y = (i / 3) * 270f - 95f;
            var card = MenuKit.CardBox(panel, "Rule" + (i + 1), Ui.V(x, y + 45), Ui.V(384, 255)).SceneObject;
            Ui.Box(card, "IconBack", Ui.V(-140, -80), Ui.V(64, 64), Color.FromBytes(255, 200, 70, 60), Art.Circle()).RaycastTarget = false;
            Ui.Box(card, "Icon", Ui.V(-140, -80), Ui.V(40, 40), MenuKit.Gold, Art.Icon(icon)).RaycastTarget = false;
            var t = Ui.Text(card, "Title", title, Ui.V(30, -80), Ui.V(270, 50), 30f, MenuKit.Gold, TextAlign.Left);
            t.Bold = true;
            MenuKit.Paragraph(card, "Text", text, Ui.V(0, 40), Ui.V(344, 156), 23f, TextAlign.TopLeft);
        }
        return new HelpScreenParts(panel);
    }
}
