using Zarn.Platform.Scene;

namespace Zarn.Game.Menu;

/// Moving between the menu's panels: the store's pages and the three back buttons. The back operations only
/// make sure the panel beneath is shown; the scene hides the panel being left.
public sealed partial class Evilcontroller
{
    public void StoreCategory(SceneObject gm)
    {
        special_store?.SetActive(false);
        Coin_store?.SetActive(false);
        gm.SetActive(true);
        Engine.Log.Info("Store page: " + gm.Name);
    }

    public void storebackbtn()
    {
        if (Shown(Home) && Shown(Main_Storepnl))
        {
            Show(Home);
        }
        if (Shown(Home) && Shown(Become_VIP_Panel) && !Shown(MenuPnl))
        {
            Show(Home);
        }
        if (Shown(MenuPnl) && Shown(Become_VIP_Panel))
        {
            Show(MenuPnl);
        }
        if (!Shown(Home) && !Shown(MenuPnl) && Shown(Profile_Panel))
        {
            Show(MenuPnl);
        }
        if (Shown(Home) && Shown(Profile_Panel))
        {
            Show(Home);
        }
        if (Shown(MenuPnl) && Shown(helppnl))
        {
            Show(MenuPnl);
        }
        if (Shown(MenuPnl) && Shown(settinpnl))
        {
            Show(MenuPnl);
        }
        if (Shown(Home) && Shown(Friend_pnl_38))
        {
            Show(Home);
        }
        if (Shown(Home) && Shown(Region_pnl_38))
        {
            Show(Home);
        }
        if (Shown(Home) && Shown(Global_pnl_38))
        {
            Show(Home);
        }
        if (Shown(Home) && Shown(Become_VIP_Panel) && Shown(Main_Storepnl))
        {
            Main_Storepnl!.SetActive(false);
        }
    }

    public void settingbackbtn()
    {
        if (Shown(Home) && Shown(settinpnl))
        {
            Show(Home);
        }
    }

    public void Helpbackbtn()
    {
        if (Shown(Home) && Shown(helppnl))
        {
            Show(Home);
        }
    }

    // A panel counts as shown by its own flag, whatever its parents say.
    private static bool Shown(SceneObject? panel) => panel is { ActiveSelf: true };

    private static void Show(SceneObject? panel) => panel?.SetActive(true);
}
