using Zarn.Game.Menu;
using Zarn.Game.Table.Rules;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The offline panel's choice of the computer opponents' skill, kept in the preferences (Easy until chosen).
public sealed partial class ZarnScene
{
    /// The skill the offline panel shows as chosen.
    public string ChosenSkill => ComputerSkills.Of(Engine.Preferences.GetString(PrefKeys.ComputerSkill)).Name;

    /// Keeps the skill for the offline table's computer seats.
    public void ChooseSkill(string skill)
    {
        Engine.Preferences.SetString(PrefKeys.ComputerSkill, ComputerSkills.Of(skill).Name);
        ShowSkillChoice();
    }

    private void ShowSkillChoice()
    {
        var chosen = ChosenSkill;
        for (var i = 0; i < OfflineParts.SkillChoices.Count; i++)
        {
            MenuKit.ShowChosen(OfflineParts.SkillChoices[i], ComputerSkills.Names[i] == chosen);
        }
    }
}
