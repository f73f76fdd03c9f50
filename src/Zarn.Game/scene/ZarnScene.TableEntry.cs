using System.Numerics;
using Zarn.Game.Menu;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// A stand-in home panel, coin label and store page for as long as the menu does not provide its own, so a
/// match can be reached from the first screen. It steps aside on its own once the menu builds them.
public sealed partial class ZarnScene
{
    private void WireTemporaryEntry()
    {
        if (Menu.Home != null)
        {
            return;
        }
        var home = Ui.Panel(Content, "TableEntry", Color.FromBytes(8, 26, 40, 200));
        var title = Ui.Text(home, "Title", Services.Settings.DisplayName, new Vector2(0, -170), new Vector2(800, 140), 110f, Ui.Accent);
        title.Bold = true;
        title.Shadow = true;
        Ui.Button(home, "PlayOffline", "Play offline", new Vector2(0, 40), new Vector2(360, 96),
            () => Menu.Playwithfriend("1 Offline Multiplayer"), Ui.Primary, 40f);
        if (Menu.total_coins == null)
        {
            var coins = Ui.Text(home, "total_coins", "200", new Vector2(0, 140), new Vector2(300, 50), 36f, Ui.Accent);
            Menu.total_coins = coins.SceneObject;
        }
        if (Menu.Main_Storepnl == null)
        {
            var store = Ui.Panel(Content, "Main_Storepnl", Color.FromBytes(8, 26, 40, 235));
            Ui.Text(store, "Title", "Coin store", new Vector2(0, -200), new Vector2(600, 80), 60f, Ui.Accent).Bold = true;
            var page = Ui.Fill(store, "Coin_store");
            Ui.Text(page, "Empty", "Coin packs arrive soon.", Vector2.Zero, new Vector2(700, 60), 34f);
            Ui.IconButton(store, "Back", "back", new Vector2(52, 52), 64f, () => store.SetActive(false), anchor: Ui.TopLeft);
            store.SetActive(false);
            Menu.Main_Storepnl = store;
            Menu.Coin_store = page;
        }
        home.SetActive(false);
        Menu.Home = home;
        Shared.AddComponent(new TemporaryEntry { Home = home, FirstScreen = FirstScreen });
    }
}
