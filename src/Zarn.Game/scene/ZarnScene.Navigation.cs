using Zarn.Platform.Scene;

namespace Zarn.Game.Scene;

// Going from one screen to another: what a button of one screen does to another. The screens know none of this;
// they are handed these operations when they are built.
public sealed partial class ZarnScene
{
    private void OpenPage(SceneObject page) => page.SetActive(true);

    // The menu controller makes sure the panel beneath is shown while the panel being left still counts as shown;
    // then the scene hides it.
    private static void Back(SceneObject leaving, Action backOperation)
    {
        backOperation();
        leaving.SetActive(false);
    }

    private void OpenHelp() => HelpPanel.SetActive(true);

    private void OpenSettings()
    {
        SettingsPanel.SetActive(true);
        Menu.on_setting_click();
        SettingsParts.ShowStored();
        Menu.pause_gameplay();
    }

    private void SaveSettings()
    {
        Menu.save_setting();
        CloseSettings();
    }

    private void CloseSettings()
    {
        Menu.resume_gameplay();
        Back(SettingsPanel, Menu.settingbackbtn);
    }

    private void OpenStore(bool coins)
    {
        StorePanel.SetActive(true);
        Menu.StoreCategory(coins ? CoinStorePage : SpecialStorePage);
    }

    private void OpenGift() => GiftPanel.SetActive(true);

    private void CloseGift()
    {
        GiftPanel.SetActive(false);
        MenuCamera.SetActive(true);
    }
}
