using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Menu;

/// The choice buttons of the menu (table size, opponents, the table settings): the chosen one is gold, and every
/// caption reads against its button, chosen or not.
public sealed class ChoiceButtonTests
{
    // Relative luminance of a colour, as contrast is measured for text on a background.
    private static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return (0.2126 * Channel(c.R)) + (0.7152 * Channel(c.G)) + (0.0722 * Channel(c.B));
    }

    private static double Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void Every_caption_of_the_settings_and_mode_panels_reads_against_its_button_and_one_choice_of_each_row_is_gold()
    {
        var f = new MenuFixture(new DateTime(2026, 4, 4, 11, 0, 0)).AtHome();
        var home = f.Scene.HomePanel;
        var unreadable = new List<string>();
        var gold = 0;
        void Check(string way, SceneObject panel)
        {
            foreach (var button in Descendants(panel).Where(o => o.ActiveInHierarchy && o.GetComponent<Button>() != null))
            {
                if (button.GetComponent<Image>() is not { Enabled: true } face || button.Find("Caption")?.GetComponent<Label>() is not { } caption)
                {
                    continue;
                }
                gold += face.Color == Color.FromBytes(255, 200, 70) ? 1 : 0;
                // Bold captions of 24 points and more: large text, which needs a contrast of 3 to 1.
                if (Contrast(caption.Color, face.Color) < 3)
                {
                    unreadable.Add($"{way}: \"{caption.Text}\" at {Contrast(caption.Color, face.Color):0.0} to 1");
                }
            }
        }

        f.Host.Click(home.FindDeep("SettingsButton")!);
        Check("settings", f.Menu.settinpnl!);
        Assert.Equal(3, gold);
        f.Host.Click(f.Menu.settinpnl!.FindDeep("TurnTimer_Relaxed")!);
        Check("settings, relaxed timer", f.Menu.settinpnl);
        f.Menu.settinpnl.SetActive(false);
        home.SetActive(true);
        foreach (var (mode, panel) in new[] { ("Mode1", f.Scene.OfflinePanel), ("Mode2", f.Scene.ModePanels[0]), ("Mode3", f.Scene.ModePanels[1]) })
        {
            gold = 0;
            f.Host.Click(home.Find("GameModes")!.Find(mode)!);
            f.Host.Step(2);
            Assert.True(panel.ActiveInHierarchy, mode);
            Check(panel.Name, panel);
            Assert.True(gold >= 1, $"{panel.Name}: no choice is gold");
            panel.SetActive(false);
            home.SetActive(true);
        }
        Assert.Empty(unreadable);
    }

    private static IEnumerable<SceneObject> Descendants(SceneObject o) => o.Children.SelectMany(c => Descendants(c).Prepend(c));
}
