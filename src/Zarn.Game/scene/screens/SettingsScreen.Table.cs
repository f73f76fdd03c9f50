using Zarn.Game.Menu;
using Zarn.Platform.Hosting;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

// The table's preferences on the settings panel: game speed, turn timer, deck colours and the screen shake that
// stands in for vibration. Each choice is stored when it is made; each row shows the stored choice again when the
// panel opens.
internal static partial class SettingsScreen
{
    private static Toggle BuildVibrationRow(SceneObject card, float x, float y, Engine engine, Evilcontroller menu, List<Action> views)
    {
        Ui.Box(card, "VibrateIcon", Ui.V(x - 240, y), Ui.V(48, 48), Ui.Ink, Art.Icon("hand")).RaycastTarget = false;
        Ui.Text(card, "VibrateLabel", "Vibration (shake)", Ui.V(x - 80, y), Ui.V(260, 50), 30f, Ui.Ink, TextAlign.Left).ShrinkToFit = true;
        var shake = Ui.Switch(card, "ShakeSwitch", Ui.V(x + 110, y), TablePreferences.ShakeOn(engine),
            on => engine.Preferences.SetInt(PrefKeys.ShakeOff, on ? 0 : 1));
        Ui.Button(card, "VibrateTest", "Test", Ui.V(x + 230, y), Ui.V(100, 54), () => menu.vibrate(), Ui.Secondary, 24f);
        views.Add(() => shake.SetIsOnWithoutNotify(TablePreferences.ShakeOn(engine)));
        return shake;
    }

    private static void BuildTableSettings(SceneObject card, float x, Engine engine, List<Action> views)
    {
        ChoiceRow(card, "GameSpeed", "Game speed", x, -140, PrefKeys.GameSpeed, "Normal", "Fast", engine, views);
        ChoiceRow(card, "TurnTimer", "Turn timer", x, -40, PrefKeys.TurnTimer, "Normal", "Relaxed", engine, views);
        ChoiceRow(card, "DeckColours", "Deck colours", x, 60, PrefKeys.DeckColours, "Standard", "Four colours", engine, views);
    }

    // A caption and two buttons; the stored choice (0 the first, 1 the second) is the gold one.
    private static void ChoiceRow(SceneObject card, string name, string caption, float x, float y, string key, string first, string second,
        Engine engine, List<Action> views)
    {
        Ui.Text(card, name + "Label", caption, Ui.V(x - 150, y), Ui.V(240, 50), 30f, Ui.Ink, TextAlign.Left);
        var options = new Image[2];
        string[] captions = [first, second];
        for (var i = 0; i < 2; i++)
        {
            var value = i;
            var b = Ui.Button(card, $"{name}_{captions[i].Replace(" ", "")}", captions[i], Ui.V(x + 45 + i * 150, y), Ui.V(140, 54),
                () =>
                {
                    engine.Preferences.SetInt(key, value);
                    ShowAll(views);
                }, Ui.Secondary, 24f);
            options[i] = b.SceneObject.RequireComponent<Image>();
        }
        void Show()
        {
            var stored = engine.Preferences.GetInt(key) == 1 ? 1 : 0;
            for (var i = 0; i < 2; i++)
            {
                MenuKit.ShowChosen(options[i], i == stored);
            }
        }
        views.Add(Show);
        Show();
    }
}
