using Zarn.Game.Menu;
using Zarn.Game.Table.Rules;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The Knock-Out Cup the player is in: entering it, playing its rounds on the offline table, settling its prizes,
/// and what its panel (built by CupScreen) shows between matches.
public sealed partial class ZarnScene
{
    private KnockOutCup? _cup;
    private string _cupLastResult = "";

    /// The cup the player is in, kept in the preferences.
    public KnockOutCup Cup => _cup ??= new KnockOutCup(Engine.Preferences);

    public CupScreenParts CupParts { get; private set; } = null!;

    /// The bracket panel.
    public SceneObject CupPanel => CupParts.Panel;

    private SceneObject BuildCupPanel()
    {
        CupParts = CupScreen.Build(MenuPanels, () => LeaveMode(CupScreen.PanelName), PlayCup, ShowCup);
        Table.CupMatchOver += FinishCupRound;
        Table.CupMatchLeft += LeaveCupRound;
        return CupPanel;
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
            CupParts.RoundStates[i].Text = state;
            CupParts.Rounds[i].Color = round == null ? Ui.Secondary : i < round ? Ui.Accent : i == round ? MenuKit.Gold : Ui.Secondary;
        }
        var next = round is { } r ? $"Next: the {KnockOutCup.RoundNames[r].ToLowerInvariant()}, against the {KnockOutCup.RoundSkills[r]} computer." :
            "Win three matches in a row, against ever stronger rivals, to take the cup.";
        CupParts.Status.Text = _cupLastResult.Length > 0 ? _cupLastResult + " " + next : next;
        CupParts.PlayText.Text = round is { } p ? "PLAY " + KnockOutCup.RoundNames[p].ToUpperInvariant() : $"ENTER · {CoinText.Number(KnockOutCup.EntryFee)} COINS";
    }
}
