using Zarn.Game.Menu;
using Zarn.Game.Table.Rules;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The offline panel's choice of the computer opponents' skill, kept in the preferences (Easy until chosen).
public sealed partial class ZarnScene
{
    private readonly Image[] skillChoices = new Image[3];

    /// The skill the offline panel shows as chosen.
    public string ChosenSkill => ComputerSkills.Of(Engine.Preferences.GetString(PrefKeys.ComputerSkill)).Name;

    private void BuildSkillChoice(SceneObject panel)
    {
        var row = MenuKit.CardBox(panel, "Skill", Ui.V(0, 8), Ui.V(820, 60)).SceneObject;
        Ui.Text(row, "Hint", "Opponents", Ui.V(-300, 0), Ui.V(200, 40), 26f).Bold = true;
        for (var i = 0; i < ComputerSkills.Names.Count; i++)
        {
            var skill = ComputerSkills.Names[i];
            var b = Ui.Button(row, "Skill" + skill, skill, Ui.V(-100 + i * 190, 0), Ui.V(170, 46), () => ChooseSkill(skill), Ui.Secondary, 24f);
            skillChoices[i] = b.SceneObject.RequireComponent<Image>();
        }
        ShowSkillChoice();
    }

    /// Keeps the skill for the offline table's computer seats.
    public void ChooseSkill(string skill)
    {
        Engine.Preferences.SetString(PrefKeys.ComputerSkill, ComputerSkills.Of(skill).Name);
        ShowSkillChoice();
    }

    private void ShowSkillChoice()
    {
        var chosen = ChosenSkill;
        for (var i = 0; i < skillChoices.Length; i++)
        {
            skillChoices[i].Color = ComputerSkills.Names[i] == chosen ? MenuKit.Gold : Ui.Secondary;
        }
    }
}
