using Zarn.Game.Menu;
using Zarn.Platform.Prefs;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Menu;

public sealed class AvatarTests
{
    private static readonly DateTime Noon = new(2026, 4, 4, 12, 0, 0);

    [Fact]
    public void A_first_start_shows_and_stores_the_first_avatar_and_leaves_the_frame_where_the_scene_put_it()
    {
        var f = new MenuFixture(Noon).Started();
        var m = f.Menu;
        Assert.Equal(m.Profile_name[0].Name, f.Preferences.GetString(PrefKeys.p_profile_name));
        Assert.Same(m.Profile_name[0], m.profile_pnl_img!.Picture);
        Assert.Same(m.Profile_name[0], m.profile_menu!.Picture);
        Assert.Same(m.avatar_parents!.GetChild(0), m.avtarborder!.Parent);
    }

    [Fact]
    public void Choosing_the_third_avatar_frames_it_stores_it_and_colours_both_backgrounds_and_a_restart_restores_it()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(PrefKeys.DateInitialized, DateText.Of(Noon));
        var f = new MenuFixture(Noon, prefs).AtHome();
        f.Menu.Home!.SetActive(false);
        f.Menu.Profile_Panel!.SetActive(true);
        f.Menu.Profile_Panel.Find("Edit_pnl")!.SetActive(true);
        var third = f.Menu.avatar_parents!.GetChild(2);
        f.Host.Click(third);

        var m = f.Menu;
        Assert.Same(third, m.avtarborder!.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, m.avtarborder.LocalPosition);
        Assert.Equal(third.Name, prefs.GetString(PrefKeys.p_profile_name));
        Assert.Equal(third.Name, m.avatar_name);
        var colour = m.imageBackground[2].GetComponent<Image>()!.Color;
        Assert.Equal(colour, m.profile_pnl_Background!.Color);
        Assert.Equal(colour, m.profile_menu_Background!.Color);
        Assert.Same(m.Profile_name[2], m.profile_menu!.Picture);

        var again = new MenuFixture(Noon, prefs).Started();
        Assert.Same(again.Menu.avatar_parents!.GetChild(2), again.Menu.avtarborder!.Parent);
        Assert.Same(again.Menu.Profile_name[2], again.Menu.profile_pnl_img!.Picture);
        Assert.Same(again.Menu.Profile_name[2], again.Menu.profile_menu!.Picture);
    }

    [Fact]
    public void A_web_login_avatar_is_framed_and_shown_while_the_background_colours_stay()
    {
        var f = new MenuFixture(Noon).Started();
        var m = f.Menu;
        var before = (m.profile_pnl_Background!.Color, m.profile_menu_Background!.Color);
        f.Preferences.SetString(PrefKeys.p_profile_name, m.Profile_name[5].Name);
        m.setavatar_signup();
        Assert.Same(m.avatar_parents!.GetChild(5), m.avtarborder!.Parent);
        Assert.Same(m.Profile_name[5], m.profile_pnl_img!.Picture);
        Assert.Same(m.Profile_name[5], m.profile_menu!.Picture);
        Assert.Equal(before, (m.profile_pnl_Background.Color, m.profile_menu_Background.Color));
    }

    [Fact]
    public void A_stored_name_no_avatar_has_leaves_the_frame_and_pictures_alone()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(PrefKeys.p_profile_name, "avatar_from_elsewhere");
        var f = new MenuFixture(Noon, prefs).Started();
        var m = f.Menu;
        Assert.Same(m.avatar_parents!.GetChild(0), m.avtarborder!.Parent);
        Assert.Same(m.Profile_name[0], m.profile_pnl_img!.Picture);
        Assert.Equal("avatar_from_elsewhere", prefs.GetString(PrefKeys.p_profile_name));
    }
}
