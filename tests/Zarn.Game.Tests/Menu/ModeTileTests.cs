using Zarn.Game.Tests.Table;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Menu;

public sealed class ModeTileTests
{
    private static List<string> Texts(SceneObject root)
    {
        var labels = new List<Label>();
        root.GetComponentsInChildren(labels, true);
        return labels.Select(l => l.Text ?? "").ToList();
    }

    [Fact]
    public void Every_tile_but_Club_Fight_says_PLAY_and_none_says_coming_soon()
    {
        var f = new TableFixture();
        var grid = f.Menu.Home!.FindDeep("GameModes")!;
        for (var i = 1; i <= 6; i++)
        {
            var tile = grid.Find("Mode" + i)!;
            Assert.DoesNotContain("Coming soon", Texts(tile));
            Assert.Equal(i == 5, Texts(tile).Contains("Not in this version"));
            Assert.Equal(i != 5, Texts(tile).Contains("PLAY"));
        }
    }

    [Fact]
    public void Club_Fight_clubs_and_VIP_say_plainly_they_are_not_part_of_this_version()
    {
        var f = new TableFixture();
        foreach (var page in new[] { f.Menu.Clubs_fight_mode!, f.Scene.ClubHomePage, f.Scene.ClubMemberPage, f.Scene.VipPanel })
        {
            Assert.Contains("Not in this version", Texts(page));
            Assert.DoesNotContain(Texts(page), t => t.Contains("not available yet", StringComparison.OrdinalIgnoreCase));
        }
        Assert.Contains(Texts(f.Scene.VipHelpPage), t => t.StartsWith("VIP is not part of this version", StringComparison.Ordinal));
        Assert.Contains(Texts(f.Menu.Clubs_fight_mode!), t => t.StartsWith("Club Fight is not part of this version", StringComparison.Ordinal));
    }
}
