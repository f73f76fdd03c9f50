using System.Globalization;
using Xunit.Abstractions;
using Zarn.Desktop.Hosting;
using Zarn.Game.Scene;
using Zarn.Platform.Scene;

namespace Zarn.E2E.Tests;

/// A longer walk through the home screen's modes in the real window, for the eyes rather than for CI (it takes
/// many minutes of real matches, so it runs only with ZARN_WINDOW_WALKS=1): a new player opens the daily tasks,
/// plays a Knock-Out Cup to its end (the bracket between rounds, the prize), a 2 VS 2 match to its result, looks
/// at the leaders and comes back to the daily tasks to claim what the matches earned. Every step is a screenshot.
[Trait("Category", "Window")]
[Collection(WindowTests.Collection)]
public sealed class ModesWalk
{
    private const string Clock = "2026-12-31T10:00";
    private readonly ITestOutputHelper _output;

    public ModesWalk(ITestOutputHelper output)
    {
        _output = output;
    }

    [SkippableFact]
    public void A_cup_to_its_end_a_2_VS_2_match_the_leaders_and_the_daily_tasks()
    {
        Skip.If(Environment.GetEnvironmentVariable("ZARN_WINDOW_WALKS") != "1", "The modes walk runs only with ZARN_WINDOW_WALKS=1.");
        using var display = VirtualDisplay.Open(out var reason, ("xdotool", "xdotool"), ("import", "imagemagick"));
        Skip.If(display == null, "No display for the walk: " + reason);

        var settings = Zarn.Desktop.Program.LoadSettings(new DesktopOptions());
        var layout = new SceneLayout(settings);
        var scene = layout.Scene;
        var run = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var root = Environment.GetEnvironmentVariable("ZARN_E2E_DIR") is { Length: > 0 } dir ? dir : Path.GetTempPath();
        var folder = Path.Combine(root, "zarn-walk-" + run);
        var screen = new LiveScreen(display!.Name, Path.Combine(folder, "screenshots"));
        _output.WriteLine("Screenshots of each step: " + screen.Folder);
        var steps = new PlayTest(_output);

        var signUp = scene.FirstSignUpPanel;
        var confirm = layout.Find(signUp, "Confirm");
        var terms = layout.Find(signUp, "AcceptTerms");
        var giftClose = layout.Find(scene.GiftPanel, "Close");
        var home = scene.HomePanel;
        var offlineMode = layout.Find(home, "Mode1");
        var table = scene.TableScreen;
        var advertClose = layout.Find(scene.AdvertBoard.Interstitial!, "Close");
        var suitPanel = scene.Table.anytoanypnl!;
        var cupPlay = layout.Find(scene.CupPanel, "Play");
        var teamPlay = layout.Find(scene.Menu.T_2VS2!, "Play");
        var taskClaims = Enumerable.Range(1, 3).Select(i => layout.Find(layout.Find(scene.DailyTaskPage, "Task" + i), "Claim")).ToArray();

        bool Showing(SceneObject o, float inset = 10f, float down = 0.5f, int tolerance = 40) =>
            screen.Shows(SceneLayout.LeftInside(o, inset, down), SceneLayout.ColourOf(o), tolerance);
        bool HomeShown() => Showing(offlineMode, 8f, 0.8f);
        bool TableShown() =>
            new[] { new System.Numerics.Vector2(330, 200), new System.Numerics.Vector2(950, 200), new System.Numerics.Vector2(330, 500), new System.Numerics.Vector2(950, 500) }
                .Count(p => screen.Shows(p, ZarnScene.Felt, 32)) >= 3;
        // Both result panels have their buttons in the same places; the title's colour tells them apart.
        bool ResultShown(SceneObject panel)
        {
            var title = layout.Find(panel, "Title");
            var (min, max) = SceneLayout.Bounds(title);
            return Showing(layout.Find(panel, "PlayAgain"), tolerance: 25) && screen.Share(min, max, SceneLayout.ColourOf(title), 24) > 0.04;
        }
        void Click(SceneObject o) => screen.Click(SceneLayout.Center(o));
        string Step(GameProcess game, string name, Func<bool> shown, int seconds = 20) =>
            steps.Step(screen, game, name, shown, TimeSpan.FromSeconds(seconds));

        // Plays the match the last click started (after its advert, when one comes) and says whether it was won.
        bool PlayMatch(GameProcess game, string name)
        {
            Step(game, name + "-advert-or-table", () => Showing(advertClose) || TableShown(), 30);
            if (!TableShown())
            {
                Click(advertClose);
            }
            Step(game, name + "-table", TableShown);
            var (won, _) = steps.PlayToTheEnd(screen, game, () => ResultShown(table.WinPanel), () => ResultShown(table.LosePanel),
                () => Showing(suitPanel, 8f, 0.5f, 30), SceneLayout.Center(suitPanel.GetChild(0).GetChild(0)), SceneLayout.Center(table.LastCardButton));
            _output.WriteLine($"{name}: {(won ? "won" : "lost")}");
            Click(layout.Find(won ? table.WinPanel : table.LosePanel, "Home"));
            return won;
        }

        using var game = new GameProcess(display.Name, "--data-dir", Path.Combine(folder, "data"), "--clock", Clock, "--seed", "11");
        PlayTest.FindWindow(screen, settings.DisplayName, game);
        Step(game, "sign-up", () => Showing(confirm) && !Showing(terms.GetChild(0)), 40);
        screen.Click(SceneLayout.Center(layout.Find(signUp, "UserName")));
        screen.Type("Mira");
        Click(terms);
        Click(confirm);
        Step(game, "gift", () => Showing(giftClose) || HomeShown());
        if (!HomeShown())
        {
            // The day's gift pays the cup's entry (a Thursday: 250 coins).
            Click(layout.Find(scene.GiftPanel, "Gift_Thu"));
            Step(game, "gift-claimed", () => Showing(giftClose));
            Click(giftClose);
        }
        Step(game, "home", HomeShown);

        // Coins for several cups: the biggest pack of the store (the local stand-in confirms the purchase).
        Click(layout.Find(home, "AddCoins"));
        var packs = layout.Find(scene.CoinPacksPage!, "CoinPacks");
        var buy = layout.Find(packs.GetChild(packs.ChildCount - 1), "Buy");
        Step(game, "coin-store", () => Showing(buy));
        Click(buy);
        var confirmBuy = layout.Find(layout.Find(scene.Content, "PurchaseConfirmation"), "Buy");
        Step(game, "purchase", () => Showing(confirmBuy));
        Click(confirmBuy);
        Thread.Sleep(1500);
        // The store closes by itself once the coins are in.
        Step(game, "bought", () => !Showing(confirmBuy) && HomeShown());

        Click(layout.Find(home, "TasksButton"));
        Step(game, "tasks-new-day", () => Showing(layout.Find(scene.DailyTaskPage, "Back")) && !HomeShown());
        Click(layout.Find(scene.DailyTaskPage, "Back"));
        Step(game, "home-again", HomeShown);

        // The cup: its rounds until one is lost or the final is won, the bracket between them.
        screen.Click(SceneLayout.LeftInside(layout.Find(home, "Mode4"), 40f, 0.8f));
        Step(game, "cup-bracket", () => Showing(cupPlay));
        // Cups until one is played past its first round to its end (three at most).
        for (var cup = 1; cup <= 3; cup++)
        {
            var round = 0;
            while (round < 3)
            {
                Click(cupPlay);
                var won = PlayMatch(game, $"cup-{cup}-round-{round + 1}");
                Step(game, $"cup-{cup}-bracket-after-round-{round + 1}", () => Showing(cupPlay));
                if (!won)
                {
                    break;
                }
                round++;
            }
            if (round > 0)
            {
                break;
            }
        }
        Click(layout.Find(scene.CupPanel, "Back"));
        Step(game, "home-after-cup", HomeShown);

        screen.Click(SceneLayout.LeftInside(layout.Find(home, "Mode6"), 40f, 0.8f));
        Step(game, "team-panel", () => Showing(teamPlay));
        Click(teamPlay);
        PlayMatch(game, "team-match");
        Step(game, "home-after-team", HomeShown);

        Click(layout.Find(home, "RanksButton"));
        Thread.Sleep(1500);
        Step(game, "leaders", () => Showing(layout.Find(scene.GlobalPage, "Back")) && !HomeShown());
        Click(layout.Find(scene.GlobalPage, "Back"));
        Step(game, "home-with-badge", HomeShown);

        Click(layout.Find(home, "TasksButton"));
        Step(game, "tasks-after-play", () => Showing(layout.Find(scene.DailyTaskPage, "Back")) && !HomeShown());
        foreach (var claim in taskClaims)
        {
            screen.Look();
            if (Showing(claim, 6f, 0.5f, 30))
            {
                Click(claim);
            }
        }
        Thread.Sleep(500);
        Step(game, "tasks-claimed", () => true);
    }
}
