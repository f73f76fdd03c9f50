using Zarn.Game.Table.Rules;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The offline set-up panel's parts: the panel, and the buttons' images of the seat choice (2, 3, 4 players) and
/// of the computer opponents' skill (in the order of the skills' names), which show the chosen one in gold.
public sealed record OfflineScreenParts(SceneObject Panel, IReadOnlyList<Image> SeatChoices, IReadOnlyList<Image> SkillChoices);

/// What the offline panel's buttons do.
internal sealed record OfflineScreenActions(Action Back, Action Play, Action<int> ChooseSeats, Action<string> ChooseSkill);

/// The offline set-up panel: the number of seats, the entry fee, the opponents' skill and Play. It is a page of the
/// menu, placed below the menu's player slots so those show the chosen table.
internal static class OfflineScreen
{
    /// Builds the panel, hidden, under parent.
    public static OfflineScreenParts Build(SceneObject parent, OfflineScreenActions actions)
    {
        var panel = MenuKit.Page(parent, "Offline_Multiplayer", "Offline match", actions.Back);
        if (parent.Find("ModePlayers") is { } slots)
        {
            panel.SiblingIndex = slots.SiblingIndex;
        }
        var card = MenuKit.CardBox(panel, "Seats", Ui.V(0, -106), Ui.V(820, 152)).SceneObject;
        Ui.Text(card, "Hint", "How many players at the table?", Ui.V(0, -50), Ui.V(700, 40), 28f).Bold = true;
        var seatChoices = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            var seats = i + 2;
            var b = Ui.Button(card, $"Seats{seats}", $"{seats} players", Ui.V(-250 + i * 250, 4), Ui.V(220, 62),
                () => actions.ChooseSeats(seats), Ui.Secondary, 30f);
            seatChoices[i] = b.SceneObject.RequireComponent<Image>();
        }
        Ui.Text(card, "Fee", "Entry 100 coins  ·  a win pays 200", Ui.V(0, 55), Ui.V(700, 30), 22f, Ui.Muted);
        Ui.Button(panel, "Play", "PLAY", Ui.V(0, -62), Ui.V(300, 88), actions.Play, Ui.Primary, 40f, Ui.Bottom);

        var row = MenuKit.CardBox(panel, "Skill", Ui.V(0, 8), Ui.V(820, 60)).SceneObject;
        Ui.Text(row, "Hint", "Opponents", Ui.V(-300, 0), Ui.V(200, 40), 26f).Bold = true;
        var skillChoices = new Image[ComputerSkills.Names.Count];
        for (var i = 0; i < ComputerSkills.Names.Count; i++)
        {
            var skill = ComputerSkills.Names[i];
            var b = Ui.Button(row, "Skill" + skill, skill, Ui.V(-100 + i * 190, 0), Ui.V(170, 46), () => actions.ChooseSkill(skill), Ui.Secondary, 24f);
            skillChoices[i] = b.SceneObject.RequireComponent<Image>();
        }
        return new OfflineScreenParts(panel, seatChoices, skillChoices);
    }
}
