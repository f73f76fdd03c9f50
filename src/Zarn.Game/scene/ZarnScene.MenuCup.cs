using Zarn.Game.Menu;
using Zarn.Game.Table.Rules;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The Knock-Out Cups panel: the bracket of the cup in progress between its matches, the entry, the prizes and
/// the way into the next round, played on the offline table.
public sealed partial class ZarnScene
{
    private const string CupPanelName = "Knock_out_Cups";
    private readonly Image[] _cupRounds = new Image[3];
    private readonly Label[] _cupRoundStates = new Label[3];
    private KnockOutCup? _cup;
    private Label _cupStatus = null!;
    private Label _cupPlayText = null!;
    private string _cupLastResult = "";

    /// The cup the player is in, kept in the preferences.
    public KnockOutCup Cup => _cup ??= new KnockOutCup(Engine.Preferences);

    /// The bracket panel.
    public SceneObject CupPanel { get; private set; } = null!;

    private SceneObject BuildCupPanel()
    {
        var panel = MenuKit.Page(MenuPanels, CupPanelName, "Knock-Out Cups", () => LeaveMode(CupPanelName));
        CupPanel = panel;
        var bracket = MenuKit.CardBox(panel, "Bracket", Ui.V(0, -110), Ui.V(980, 170)).SceneObject;
        for (var i = 0; i < 3; i++)
        {
            var x = (i - 1) * 320f;
            var box = Ui.Box(bracket, "Round" + (i + 1), Ui.V(x, 0), Ui.V(280, 130), Ui.Secondary, Art.Round(20));
            box.RaycastTarget = false;
            _cupRounds[i] = box;
            Ui.Text(box.SceneObject, "Name", KnockOutCup.RoundNames[i], Ui.V(0, -38), Ui.V(260, 40), 28f).Bold = true;
            Ui.Text(box.SceneObject, "Rival", $"Rival: {KnockOutCup.RoundSkills[i]} computer", Ui.V(0, 2), Ui.V(260, 32), 21f, Ui.Ink.WithAlpha(0.85f));
            _cupRoundStates[i] = Ui.Text(box.SceneObject, "State", "", Ui.V(0, 40), Ui.V(260, 32), 22f);
            if (i < 2)
            {
                Ui.Box(bracket, "Link" + (i + 1), Ui.V(x + 160, 0), Ui.V(40, 8), Ui.Muted, Art.Round(4)).RaycastTarget = false;
            }
        }
        _cupStatus = MenuKit.Paragraph(panel, "Status", "", Ui.V(0, -2), Ui.V(1000, 56), 24f, TextAlign.Center);
        MenuKit.Paragraph(panel, "Prizes",
            $"One entry of {CoinText.Number(KnockOutCup.EntryFee)} coins for the whole cup. Prizes: out in the semi-final " +
            $"{CoinText.Number(KnockOutCup.PrizeOutIn[1])}, out in the final {CoinText.Number(KnockOutCup.PrizeOutIn[2])}, " +
            $"cup winner {CoinText.Number(KnockOutCup.ChampionPrize)}.", Ui.V(0, 44), Ui.V(940, 44), 19f, TextAlign.Center).Color = Ui.Ink.WithAlpha(0.8f);
        var play = Ui.Button(panel, "Play", "ENTER", Ui.V(0, -62), Ui.V(420, 88), PlayCup, Ui.Primary, 34f, Ui.Bottom);
        _cupPlayText = play.SceneObject.Find("Caption")!.RequireComponent<Label>();
        panel.AddComponent(new ShownHook { Shown = ShowCup });
        Table.CupMatchOver += FinishCupRound;
        Table.CupMatchLeft += LeaveCupRound;
        return panel;
    }

    /// Enters a cup (taking its fee) or plays the round the cup stands at.
    public void PlayCup()
    {
        if (Cup.Round is not { } round)
        {
            if (Menu.coins < KnockOutCup.EntryFee)
            {
                _cupLastResult = $"Not enough coins: the cup costs {CoinText.Number(KnockOutCup.EntryFee)} coins and you have " +
                    $"{CoinText.Number(Math.Max(0, Menu.coins))}. Get more in the store.";
                ShowCup();
                return;
            }
            Menu.Wallet.Debit(KnockOutCup.EntryFee);
            Cup.Enter(Engine.Device.Clock.Now);
            round = 0;
        }
        _cupLastResult = "";
        CupPanel.SetActive(false);
        Table.Offline_StartCup(ComputerSkills.Of(KnockOutCup.RoundSkills[round]));
    }

    private void FinishCupRound(bool won)
    {
        var id = Cup.Id;
        var result = Cup.Finish(won);
        if (result.Prize > 0)
        {
            Menu.Wallet.SettleOnce(id + ":prize", result.Prize);
        }
        var name = KnockOutCup.RoundNames[result.Round].ToLowerInvariant();
        _cupLastResult = result.Step switch
        {
            CupStep.Advanced => $"You won the {name}!",
            CupStep.Champion => $"You won the cup! {CoinText.WithSign(result.Prize)} coins.",
            _ when result.Prize > 0 => $"Out in the {name}. {CoinText.WithSign(result.Prize)} coins for reaching it.",
            _ => $"Out in the {name}. Better luck in the next cup.",
        };
        Table.CupNote = _cupLastResult;
    }

    // The match was left: one left before its end is a lost round, as an offline match left is lost.
    private void LeaveCupRound(bool ended)
    {
        if (!ended && Cup.InProgress)
        {
            FinishCupRound(false);
        }
        Menu.Playwithfriend(HomeScreen.GameModes[3].Name);
    }

    private void ShowCup()
    {
        var round = Cup.Round;
        for (var i = 0; i < 3; i++)
        {
            var state = round == null ? "" : i < round ? "Won" : i == round ? "Next" : "";
            _cupRoundStates[i].Text = state;
            _cupRounds[i].Color = round == null ? Ui.Secondary : i < round ? Ui.Accent : i == round ? MenuKit.Gold : Ui.Secondary;
        }
        var next = round is { } r ? $"Next: the {KnockOutCup.RoundNames[r].ToLowerInvariant()}, against the {KnockOutCup.RoundSkills[r]} computer." :
            "Win three matches in a row, against ever stronger rivals, to take the cup.";
        _cupStatus.Text = _cupLastResult.Length > 0 ? _cupLastResult + " " + next : next;
        _cupPlayText.Text = round is { } p ? "PLAY " + KnockOutCup.RoundNames[p].ToUpperInvariant() : $"ENTER · {CoinText.Number(KnockOutCup.EntryFee)} COINS";
    }

    /// Calls back each time its object is shown.
    private sealed class ShownHook : Component
    {
        public Action? Shown { get; set; }

        protected override void OnEnable() => Shown?.Invoke();
    }
}
