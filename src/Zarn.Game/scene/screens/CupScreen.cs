using Zarn.Game.Menu;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The Knock-Out Cups panel's parts: the panel, the three rounds' boxes and state lines, the status paragraph and
/// the caption of its play button.
public sealed record CupScreenParts(SceneObject Panel, IReadOnlyList<Image> Rounds, IReadOnlyList<Label> RoundStates, Label Status, Label PlayText);

/// The Knock-Out Cups panel: the bracket of the three rounds, the entry and the prizes, and the way into the next
/// round. What it shows is filled in by whoever keeps the cup.
internal static class CupScreen
{
    public const string PanelName = "Knock_out_Cups";

    /// Builds the panel, hidden, under parent; shown runs each time it is shown.
    public static CupScreenParts Build(SceneObject parent, Action leave, Action play, Action shown)
    {
        var panel = MenuKit.Page(parent, PanelName, "Knock-Out Cups", leave);
        // Its top edge clear of the advert banner above it.
        var bracket = MenuKit.CardBox(panel, "Bracket", Ui.V(0, -100), Ui.V(980, 150)).SceneObject;
        var rounds = new Image[3];
        var states = new Label[3];
        for (var i = 0; i < 3; i++)
        {
            var x = (i - 1) * 320f;
            var box = Ui.Box(bracket, "Round" + (i + 1), Ui.V(x, 0), Ui.V(280, 130), Ui.Secondary, Art.Round(20));
            box.RaycastTarget = false;
            rounds[i] = box;
            Ui.Text(box.SceneObject, "Name", KnockOutCup.RoundNames[i], Ui.V(0, -38), Ui.V(260, 40), 28f).Bold = true;
            Ui.Text(box.SceneObject, "Rival", $"Rival: {KnockOutCup.RoundSkills[i]} computer", Ui.V(0, 2), Ui.V(260, 32), 21f, Ui.Ink.WithAlpha(0.85f));
            states[i] = Ui.Text(box.SceneObject, "State", "", Ui.V(0, 40), Ui.V(260, 32), 22f);
            if (i < 2)
            {
                Ui.Box(bracket, "Link" + (i + 1), Ui.V(x + 160, 0), Ui.V(40, 8), Ui.Muted, Art.Round(4)).RaycastTarget = false;
            }
        }
        var status = MenuKit.Paragraph(panel, "Status", "", Ui.V(0, -2), Ui.V(1000, 56), 24f, TextAlign.Center);
        MenuKit.Paragraph(panel, "Prizes",
            $"One entry of {CoinText.Number(KnockOutCup.EntryFee)} coins for the whole cup. Prizes: out in the semi-final " +
            $"{CoinText.Number(KnockOutCup.PrizeOutIn[1])}, out in the final {CoinText.Number(KnockOutCup.PrizeOutIn[2])}, " +
            $"cup winner {CoinText.Number(KnockOutCup.ChampionPrize)}.", Ui.V(0, 44), Ui.V(940, 44), 19f, TextAlign.Center).Color = Ui.Ink.WithAlpha(0.8f);
        var button = Ui.Button(panel, "Play", "ENTER", Ui.V(0, -62), Ui.V(420, 88), play, Ui.Primary, 34f, Ui.Bottom);
        var playText = button.SceneObject.Find("Caption")!.RequireComponent<Label>();
        panel.AddComponent(new ShownHook { Shown = shown });
        return new CupScreenParts(panel, rounds, states, status, playText);
    }
}
