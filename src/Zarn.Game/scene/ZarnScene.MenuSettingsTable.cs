using Zarn.Game.Menu;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The table's preferences on the settings panel: game speed, turn timer, deck colours and the screen shake
/// that stands in for vibration. Each choice is stored when it is made.
public sealed partial class ZarnScene
{
    // Each row shows the stored choice again when the panel opens.
    private readonly List<Action> _tableSettingViews = new();

    /// The screen-shake switch of the settings panel.
    public Toggle ShakeSwitch { get; private set; } = null!;

    private void BuildVibrationRow(SceneObject card, float x, float y)
    {
        Ui.Box(card, "VibrateIcon", Ui.V(x - 240, y), Ui.V(48, 48), Ui.Ink, Art.Icon("hand")).RaycastTarget = false;
        Ui.Text(card, "VibrateLabel", "Vibration (shake)", Ui.V(x - 80, y), Ui.V(260, 50), 30f, Ui.Ink, TextAlign.Left).ShrinkToFit = true;
        ShakeSwitch = Ui.Switch(card, "ShakeSwitch", Ui.V(x + 110, y), TablePreferences.ShakeOn(Engine),
            on => Engine.Preferences.SetInt(PrefKeys.ShakeOff, on ? 0 : 1));
        Ui.Button(card, "VibrateTest", "Test", Ui.V(x + 230, y), Ui.V(100, 54), () => Menu.vibrate(), Ui.Secondary, 24f);
        _tableSettingViews.Add(() => ShakeSwitch.SetIsOnWithoutNotify(TablePreferences.ShakeOn(Engine)));
    }

    private void BuildTableSettings(SceneObject card, float x)
    {
        ChoiceRow(card, "GameSpeed", "Game speed", x, -140, PrefKeys.GameSpeed, "Normal", "Fast");
        ChoiceRow(card, "TurnTimer", "Turn timer", x, -40, PrefKeys.TurnTimer, "Normal", "Relaxed");
        ChoiceRow(card, "DeckColours", "Deck colours", x, 60, PrefKeys.DeckColours, "Standard", "Four colours");
    }

    // A caption and two buttons; the stored choice (0 the first, 1 the second) is the gold one.
    private void ChoiceRow(SceneObject card, string name, string caption, float x, float y, string key, string first, string second)
    {
        Ui.Text(card, name + "Label", caption, Ui.V(x - 150, y), Ui.V(240, 50), 30f, Ui.Ink, TextAlign.Left);
        var options = new Image[2];
        string[] captions = [first, second];
        for (var i = 0; i < 2; i++)
        {
            var value = i;
            var b = Ui.Button(card, $"{name}_{captions[i].Replace(" ", "")}", captions[i], Ui.V(x + 45 + i * 150, y), Ui.V(140, 54),
                () => Choose(key, value), Ui.Secondary, 24f);
            options[i] = b.SceneObject.RequireComponent<Image>();
        }
        void Show()
        {
            var stored = Engine.Preferences.GetInt(key) == 1 ? 1 : 0;
            for (var i = 0; i < 2; i++)
            {
                options[i].Color = i == stored ? MenuKit.Gold : Ui.Secondary;
            }
        }
        _tableSettingViews.Add(Show);
        Show();
    }

    private void Choose(string key, int value)
    {
        Engine.Preferences.SetInt(key, value);
        ShowTableSettings();
    }

    private void ShowTableSettings()
    {
        foreach (var show in _tableSettingViews)
        {
            show();
        }
    }
}
