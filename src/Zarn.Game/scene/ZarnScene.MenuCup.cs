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
    private CupResult? _cupEnded;

    /// The cup the player is in, kept in the preferences.
    public KnockOutCup Cup => _cup ??= new KnockOutCup(Engine.Preferences);

    public CupScreenParts CupParts { get; private set; } = null!;

    /// The bracket panel.
    public SceneObject CupPanel => CupParts.Panel;

    private SceneObject BuildCupPanel()
    {
        CupParts = CupScreen.Build(MenuPanels, () => LeaveMode(CupScreen.PanelName), PlayCup, ShowCup);
        CupPanel.AddComponent(new SlotCaptions { Scene = this, Caption = _ => KnockOutCup.RoundSkills[Cup.Round ?? 0] + " computer" });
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
            _cupEnded = null;
            round = 0;
        }
        _cupLastResult = "";
        CupPanel.SetActive(false);
        Table.Offline_StartCup(ComputerSkills.Of(KnockOutCup.RoundSkills[round]), KnockOutCup.RoundNames[round]);
    }

    private void FinishCupRound(bool won)
    {
        var id = Cup.Id;
        var result = Cup.Finish(won);
        _cupEnded = result.Step == CupStep.Advanced ? null : result;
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
            var (state, colour) = RoundLook(i, round);
            CupParts.RoundStates[i].Text = state;
            CupParts.Rounds[i].Color = colour;
            // Dark letters on the gold of the round to play next, light ones on the others.
            var ink = colour == MenuKit.Gold ? Ui.DarkInk : Ui.Ink;
            var box = CupParts.Rounds[i].SceneObject;
            box.Find("Name")!.RequireComponent<Label>().Color = ink;
            box.Find("Rival")!.RequireComponent<Label>().Color = ink.WithAlpha(0.85f);
            CupParts.RoundStates[i].Color = ink;
        }
        var next = round is { } r ? $"Next: the {KnockOutCup.RoundNames[r].ToLowerInvariant()}, against the {KnockOutCup.RoundSkills[r]} computer." :
            "Win three matches in a row, against ever stronger rivals, to take the cup.";
        // The last result on a line of its own, so it does not read as part of what comes next.
        CupParts.Status.Text = _cupLastResult.Length > 0 ? _cupLastResult + "\n" + next : next;
        CupPanel.GetComponent<SlotCaptions>()?.Apply();
        CupParts.PlayText.Text = round is { } p ? "PLAY " + KnockOutCup.RoundNames[p].ToUpperInvariant() : $"ENTER · {CoinText.Number(KnockOutCup.EntryFee)} COINS";
    }

    // A round of the cup in progress: won (green), next (gold) or to come; with no cup in progress, the rounds of the
    // cup that just ended, up to the one it was lost in (red), until the next cup is entered.
    private (string State, Color Colour) RoundLook(int i, int? round)
    {
        if (round is { } at)
        {
            return i < at ? ("Won", Ui.Primary) : i == at ? ("Next", MenuKit.Gold) : ("", Ui.Secondary);
        }
        if (_cupEnded is not { } ended || i > ended.Round)
        {
            return ("", Ui.Secondary);
        }
        return i < ended.Round || ended.Step == CupStep.Champion ? ("Won", Ui.Primary) : ("Out", Ui.Danger);
    }
}
