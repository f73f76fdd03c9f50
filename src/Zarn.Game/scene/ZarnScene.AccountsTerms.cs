using System.Numerics;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The terms beside each accept switch: a click on their words flips the switch, and a link opens the terms
/// themselves to read.
public sealed partial class ZarnScene
{
    public const string TermsText =
        "Zarn is a game of cards for fun. Coins have no value outside the game and cannot be exchanged for money; " +
        "coin packs bought in the store are for this game only. Your player name and coin total are kept for this " +
        "device on the game's server so they come back after a sign-out; your e-mail is used only to sign in and to " +
        "reset your password. Play fair and pick a name that offends nobody. The game may change, and these terms " +
        "with it; the current terms are always here.";

    private SceneObject? _termsPage;

    /// The page that shows the terms to read (built on first use of a terms line).
    public SceneObject TermsPage => _termsPage ??= BuildTermsPage();

    private void ShowTerms()
    {
        // Over whichever form asked, and under the keyboard's focus ring.
        var page = TermsPage;
        page.SiblingIndex = KeyboardFocus?.Ring is { } ring && ring.Parent == page.Parent ? ring.SiblingIndex : int.MaxValue;
        page.SetActive(true);
    }

    private SceneObject BuildTermsPage()
    {
        var page = Ui.Panel(Content, "TermsPage", Color.FromBytes(0, 0, 0, 170));
        var box = Ui.Box(page, "Box", Ui.V(0, 40), Ui.V(820, 480), Ui.PanelColor with { A = 1f }, Art.Round(28)).SceneObject;
        var title = Ui.Text(box, "Title", "Terms and conditions", Ui.V(0, -195), Ui.V(740, 56), 38f, Ui.Accent);
        title.Bold = true;
        MenuKit.Paragraph(box, "Text", TermsText, Ui.V(0, 10), Ui.V(740, 320), 25f, TextAlign.TopLeft);
        Ui.Button(box, "Close", "Close", Ui.V(0, 195), Ui.V(220, 60), () => page.SetActive(false), Ui.Secondary);
        page.SetActive(false);
        return page;
    }
}
