using System.Numerics;
using Zarn.Game.Menu;
using Zarn.Platform.Hosting;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The settings panel's parts: the panel, the two faces of the music and sound switches, the screen-shake switch,
/// and ShowStored, which shows the stored table choices again (the panel calls it as it opens).
public sealed record SettingsScreenParts(
    SceneObject Panel,
    SceneObject MusicOn,
    SceneObject MusicOff,
    SceneObject SoundOn,
    SceneObject SoundOff,
    Toggle ShakeSwitch,
    Action ShowStored);

/// The settings panel: music and sound switches (each an on mark and an off mark), vibration, the table's
/// preferences, save and back.
internal static partial class SettingsScreen
{
    /// Builds the panel, hidden, under parent. The menu controller turns music and sound off and on and shakes
    /// the screen for the test; save and close are the panel's two ways out.
    public static SettingsScreenParts Build(SceneObject parent, Engine engine, Evilcontroller menu, Action save, Action close)
    {
        var panel = MenuKit.Page(parent, "settinpnl", "Settings", close);
        // Sound and vibration on the left, the table's preferences on the right.
        var card = MenuKit.CardBox(panel, "Card", Ui.V(0, 80), Ui.V(1180, 440)).SceneObject;
        const float left = -290f;
        var views = new List<Action>();

        SettingRow(card, "Music", "Music", left, -140, out var musicOn, out var musicOff, () => menu.stop_music(), () => menu.start_music());
        SettingRow(card, "Sound", "Sound effects", left, -40, out var soundOn, out var soundOff, () => menu.stop_sound(), () => menu.start_sound());
        var shake = BuildVibrationRow(card, left, 60, engine, menu, views);
        BuildTableSettings(card, 290f, engine, views);

        // Bottom right: the scene adds the region row at the bottom left.
        Ui.Button(card, "Save", "Save", Ui.V(320, 160), Ui.V(280, 70), save, Ui.Primary, 32f);
        return new SettingsScreenParts(panel, musicOn, musicOff, soundOn, soundOff, shake, () => ShowAll(views));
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

    private static void ShowAll(List<Action> views)
    {
        foreach (var show in views)
        {
            show();
        }
    }
}
