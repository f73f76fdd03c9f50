using System.Numerics;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The settings panel: music and sound switches (each an on mark and an off mark), vibration, save and back.
public sealed partial class ZarnScene
{
    public SceneObject SettingsPanel { get; private set; } = null!;

    private SceneObject _musicOn = null!, _musicOff = null!, _soundOn = null!, _soundOff = null!;

    private void BuildSettings()
    {
        var panel = MenuKit.Page(MenuPanels, "settinpnl", "Settings", CloseSettings);
        SettingsPanel = panel;
        // Sound and vibration on the left, the table's preferences on the right.
        var card = MenuKit.CardBox(panel, "Card", Ui.V(0, 80), Ui.V(1180, 440)).SceneObject;
        const float left = -290f;

        SettingRow(card, "Music", "Music", left, -140, out _musicOn, out _musicOff, () => Menu.stop_music(), () => Menu.start_music());
        SettingRow(card, "Sound", "Sound effects", left, -40, out _soundOn, out _soundOff, () => Menu.stop_sound(), () => Menu.start_sound());
        BuildVibrationRow(card, left, 60);
        BuildTableSettings(card, 290f);

        Ui.Button(card, "Save", "Save", Ui.V(0, 165), Ui.V(280, 70), SaveSettings, Ui.Primary, 32f);
    }

    private static void SettingRow(SceneObject card, string name, string caption, float x, float y, out SceneObject on, out SceneObject off,
        Action turnOff, Action turnOn)
    {
        Ui.Box(card, name + "Icon", Ui.V(x - 240, y), Ui.V(48, 48), Ui.Ink, Art.Icon(name == "Music" ? "music" : "sound")).RaycastTarget = false;
        Ui.Text(card, name + "Label", caption, Ui.V(x - 80, y), Ui.V(260, 50), 30f, Ui.Ink, TextAlign.Left);
        var holder = Ui.Node(card, name + "Switch", Ui.V(x + 200, y), Ui.V(130, 60));
        on = SwitchMark(holder, name.ToLowerInvariant() + "_on", true, turnOff);
        off = SwitchMark(holder, name.ToLowerInvariant() + "_off", false, turnOn);
        off.SetActive(false);
    }

    // A switch face: pressing the face that shows flips the switch to the other one.
    private static SceneObject SwitchMark(SceneObject holder, string name, bool isOn, Action flip)
    {
        var mark = Ui.Button(holder, name, "", Vector2.Zero, Ui.V(130, 60), flip, isOn ? Ui.Primary : Color.FromBytes(70, 78, 96));
        mark.SceneObject.GetComponent<Image>()!.Picture = Art.Round(30);
        var text = Ui.Text(mark.SceneObject, "Mark", isOn ? "ON" : "OFF", Ui.V(isOn ? -22 : 22, 0), Ui.V(70, 40), 24f,
            isOn ? Ui.Ink : Ui.Muted);
        text.Bold = true;
        Ui.Box(mark.SceneObject, "Knob", Ui.V(isOn ? 35 : -35, 0), Ui.V(48, 48), isOn ? Color.White : Ui.Muted, Art.Circle())
            .RaycastTarget = false;
        return mark.SceneObject;
    }

    private void WireSettings()
    {
        Menu.settinpnl = SettingsPanel;
        Menu.music_on = _musicOn;
        Menu.music_off = _musicOff;
        Menu.sound_on = _soundOn;
        Menu.sound_off = _soundOff;
    }

    private void OpenSettings()
    {
        SettingsPanel.SetActive(true);
        Menu.on_setting_click();
        ShowTableSettings();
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
}
