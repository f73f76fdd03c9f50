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
        if (_settingsHome is { } home)
        {
            // Opened over the table: back among the menu's panels, where it was.
            SettingsPanel.SetParent(home.Parent, worldPositionStays: false);
            SettingsPanel.SiblingIndex = home.Index;
            _settingsHome = null;
        }
    }

    // Where the settings panel sits among the menu's panels while it is shown over the table.
    private (SceneObject Parent, int Index)? _settingsHome;

    /// The table's settings button: the same panel as the menu's, lifted over the table screen (the menu's panels
    /// lie under it) while the match is held; the table's keys wait while it is shown.
    private void OpenSettingsOverTable()
    {
        if (_settingsHome == null)
        {
            _settingsHome = (SettingsPanel.Parent!, SettingsPanel.SiblingIndex);
            var table = TableScreen.Root;
            SettingsPanel.SetParent(table.Parent, worldPositionStays: false);
            SettingsPanel.SiblingIndex = table.SiblingIndex + 1;
        }
        OpenSettings();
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
