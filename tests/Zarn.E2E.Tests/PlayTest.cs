/*
 * Plays one new player's first session and a restart through the real window, with a scene built
 * in the test process serving as the map. SceneLayout turns that scene's objects into points and
 * colours, and LiveScreen compares them with the picture and sends the clicks, keys and drags
 * there. FindWindow comes first after each launch, because it sets the window origin. Step then
 * takes a fresh look before each check and keeps a screenshot, and PlayToTheEnd plays until a
 * result panel shows. The two launches share one data folder, whose preferences are read after
 * each process block has ended and must agree. The online test borrows FindWindow and Tail.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Xunit.Abstractions;
using Zarn.Desktop.Hosting;
using Zarn.Game.Scene;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.E2E.Tests;

/// The game as a new player meets it, in the real window on an X display, driven by real pointer and key events:
/// first start, splash, sign-up with a name, the day's gift, home, the offline panel, a three-seat match played by
/// dragging cards to its result, home again; then a second start that finds the same player and coins.
/// Every step is checked by what the screen shows where the scene draws it, and saved as a screenshot.
[Trait("Category", "Window")]
[Collection(WindowTests.Collection)]
public sealed class PlayTest
{
    /// <summary>
    /// Both launches get this same time, so the restart falls on the same game day as the first
    /// start; the restart step only waits for home and has no click for a gift panel.
    /// </summary>
    private const string Clock = "2026-01-01T12:00";
    /// <summary>
    /// Bounds the match alone and is checked between sweeps, so a sweep already begun is finished
    /// first.
    /// </summary>
    private static readonly TimeSpan MatchLimit = TimeSpan.FromMinutes(10);
    private readonly ITestOutputHelper _output;

    public PlayTest(ITestOutputHelper output)
    {
        _output = output;
    }

    [SkippableFact]
    public void A_new_player_signs_up_plays_a_three_seat_match_and_comes_back_to_the_same_player_and_coins()
    {
        // A missing display or tool skips the test with the reason instead of failing it. Skip.If
        // throws, so the display is not null from there on.
        using var display = VirtualDisplay.Open(out var reason, ("xdotool", "xdotool"), ("import", "imagemagick"));
        Skip.If(display == null, "No display for the play test: " + reason);

        var settings = Zarn.Desktop.Program.LoadSettings(new DesktopOptions());
        var layout = new SceneLayout(settings);
        var scene = layout.Scene;
        var run = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        // An unset or empty variable falls back to the temp folder. The time in the folder name
        // gives a run its own data folder, which the sign-up steps need, as they expect a player
        // who is not yet known.
        var root = Environment.GetEnvironmentVariable("ZARN_E2E_DIR") is { Length: > 0 } dir ? dir : Path.GetTempPath();
        var folder = Path.Combine(root, "zarn-e2e-" + run);
        var data = Path.Combine(folder, "data");
        var screen = new LiveScreen(display!.Name, Path.Combine(folder, "screenshots"));
        _output.WriteLine("Screenshots of each step: " + screen.Folder);

        // Where the steps look and click, from the scene itself.
        var splashOrb = layout.Find(layout.Find(scene.Splash, "splashpnl_Day"), "Orb");
        var signUp = scene.FirstSignUpPanel;
        var nameField = layout.Find(signUp, "UserName");
        var terms = layout.Find(signUp, "AcceptTerms");
        var confirm = layout.Find(signUp, "Confirm");
        var giftClose = layout.Find(scene.GiftPanel, "Close");
        var offlineMode = layout.Find(scene.HomePanel, "Mode1");
        var onlineMode = layout.Find(scene.HomePanel, "Mode2");
        var threeSeats = layout.Find(scene.OfflinePanel, "Seats3");
        var play = layout.Find(scene.OfflinePanel, "Play");
        var advertClose = layout.Find(scene.AdvertBoard.Interstitial!, "Close");
        var table = scene.TableScreen;
        var lastCard = table.LastCardButton;
        var suitPanel = scene.Table.anytoanypnl!;
        var firstSuit = suitPanel.GetChild(0).GetChild(0);
        var coins = scene.Menu.total_coins!;

        // Samples one spot of the object and compares it with the object's own colour, so anything
        // of another colour drawn over that spot makes this false.
        bool Showing(SceneObject o, float inset = 10f, float down = 0.5f, int tolerance = 40) =>
            screen.Shows(SceneLayout.LeftInside(o, inset, down), SceneLayout.ColourOf(o), tolerance);
        bool HomeShown() => Showing(offlineMode, 8f, 0.8f) && Showing(onlineMode, 8f, 0.8f);
        // One of the four felt points may be covered, say (330, 500) by a card, and the table
        // still counts as shown; with two covered it does not.
        bool TableShown() =>
            new[] { new Vector2(330, 200), new Vector2(950, 200), new Vector2(330, 500), new Vector2(950, 500) }
                .Count(p => screen.Shows(p, ZarnScene.Felt, 32)) >= 3;
        // Both result panels have their buttons in the same places; the title's colour tells them apart.
        bool ResultShown(SceneObject panel)
        {
            if (!Showing(layout.Find(panel, "PlayAgain"), tolerance: 25) || !Showing(layout.Find(panel, "Home"), tolerance: 25))
            {
                return false;
            }
            // Letters fill only part of the title's box, so a share of the box above 4% in the
            // title's colour is asked for rather than one matching point.
            var title = layout.Find(panel, "Title");
            var (min, max) = SceneLayout.Bounds(title);
            return screen.Share(min, max, SceneLayout.ColourOf(title), 24) > 0.04;
        }

        // Declared outside the block because the picture of home before the restart is compared
        // with the one after it.
        string homeAgain;
        using (var game = new GameProcess(display.Name, "--data-dir", data, "--clock", Clock, "--seed", "7"))
        {
            FindWindow(screen, settings.DisplayName, game);
            Step(screen, game, "splash", () => screen.Shows(SceneLayout.Center(splashOrb), SceneLayout.ColourOf(splashOrb)), TimeSpan.FromSeconds(15));
            // The tick must still be missing here, so that its appearing in the next step proves
            // the click. The picture is kept as the empty name field.
            var blank = Step(screen, game, "sign-up", () => Showing(confirm) && !Showing(terms.GetChild(0)), TimeSpan.FromSeconds(30));

            screen.Click(SceneLayout.Center(nameField));
            screen.Type("Ada Lovelace");
            screen.Click(SceneLayout.Center(terms));
            var withName = Step(screen, game, "name-and-terms", () => Showing(terms.GetChild(0)), TimeSpan.FromSeconds(10));
            var (fieldMin, fieldMax) = SceneLayout.Bounds(nameField);
            // Proves only that something was drawn in the field; the exact name is checked later
            // from the saved preferences.
            Assert.True(LiveScreen.Difference(blank, withName, fieldMin, fieldMax) > 0.01, "The typed name does not show in the field.");
            screen.Click(SceneLayout.Center(confirm));

            // A first start on a new day opens the day's gift over the menu.
            Step(screen, game, "gift", () => Showing(giftClose) || HomeShown(), TimeSpan.FromSeconds(20));
            // The step above also passes on home without a gift. If home is not showing, it was
            // the gift's close button that matched.
            if (!HomeShown())
            {
                screen.Click(SceneLayout.Center(giftClose));
            }
            Step(screen, game, "home", HomeShown, TimeSpan.FromSeconds(20));

            screen.Click(SceneLayout.LeftInside(offlineMode, 40f, 0.8f));
            Step(screen, game, "offline-panel", () => Showing(threeSeats) && Showing(play), TimeSpan.FromSeconds(10));
            screen.Click(SceneLayout.Center(threeSeats));
            // A chosen seat button is lit in the accent colour, so it is compared with that and
            // not with its own colour as before the click.
            Step(screen, game, "three-seats", () => screen.Shows(SceneLayout.LeftInside(threeSeats), Ui.Accent), TimeSpan.FromSeconds(10));
            screen.Click(SceneLayout.Center(play));

            // The first match of a launch comes after an advert when one has loaded.
            Step(screen, game, "advert-or-table", () => Showing(advertClose) || TableShown(), TimeSpan.FromSeconds(30));
            if (!TableShown())
            {
                screen.Click(SceneLayout.Center(advertClose));
            }
            Step(screen, game, "table", TableShown, TimeSpan.FromSeconds(20));

            var (won, lost) = PlayToTheEnd(screen, game, () => ResultShown(table.WinPanel), () => ResultShown(table.LosePanel),
                () => Showing(suitPanel, 8f, 0.5f, 30), SceneLayout.Center(firstSuit), SceneLayout.Center(lastCard));
            // The match loop stops as soon as either panel matches. A picture matching both titles
            // would not tell who won, so exactly one is required.
            Assert.True(won ^ lost, "Both result panels, or none, are shown.");
            _output.WriteLine(won ? "The match was won." : "The match was lost.");

            screen.Click(SceneLayout.Center(layout.Find(won ? table.WinPanel : table.LosePanel, "Home")));
            homeAgain = Step(screen, game, "home-again", HomeShown, TimeSpan.FromSeconds(20));
            Thread.Sleep(500);
        }

        var prefs = Path.Combine(data, "preferences.json");
        // The baseline for the restart. The balance is not held against a fixed number, since it
        // depends on how the match went.
        var (player, balance) = ReadPlayer(prefs);
        Assert.Equal("Ada Lovelace", player);

        using (var game = new GameProcess(display.Name, "--data-dir", data, "--clock", Clock, "--seed", "8"))
        {
            FindWindow(screen, settings.DisplayName, game);
            var signUpSeen = false;
            var restart = Step(screen, game, "restart-home", () =>
            {
                // Gathered over every look, so a sign-up panel seen once is remembered even when
                // home shows afterwards.
                signUpSeen |= Showing(confirm) && Showing(terms);
                return HomeShown();
            }, TimeSpan.FromSeconds(40));
            Assert.False(signUpSeen, "The second start asked for a name again.");
            var (coinMin, coinMax) = SceneLayout.Bounds(coins);
            var (nameMin, nameMax) = SceneLayout.Bounds(layout.Find(scene.HomePanel, "PlayerName"));
            // Compares the labels by their text colour and allows a small difference, so the two
            // pictures need not be identical; the exact values are compared from the file below.
            Assert.True(LiveScreen.InkDifference(homeAgain, restart, coinMin, coinMax, LabelInk(coins)) < 0.1, "The coin label shows another balance after the restart.");
            Assert.True(LiveScreen.InkDifference(homeAgain, restart, nameMin, nameMax, LabelInk(layout.Find(scene.HomePanel, "PlayerName"))) < 0.1, "The player's name shows differently after the restart.");
        }

        // Read again after the second run, so coins added or taken merely by starting the game
        // would fail here.
        Assert.Equal((player, balance), ReadPlayer(prefs));
        _output.WriteLine($"Player {player} with {balance} coins before and after the restart.");
    }

    /// Drags every place of the human's hand upwards, over and over: a card that may be played goes to the
    /// discard pile, the others stay. The last-card button is pressed, and the suit panel answered, as they come.
    internal (bool Won, bool Lost) PlayToTheEnd(LiveScreen screen, GameProcess game, Func<bool> won, Func<bool> lost, Func<bool> suitPanelShown,
        Vector2 suit, Vector2 lastCard)
    {
        var clock = Stopwatch.StartNew();
        var sweeps = 0;
        while (clock.Elapsed < MatchLimit)
        {
            Assert.False(game.HasExited, "The program ended during the match:\n" + game.Output);
            screen.Look();
            if (won() || lost())
            {
                screen.Shot("result");
                return (won(), lost());
            }
            // Answered before any dragging and followed by a fresh look; such a round does not
            // count as a sweep.
            if (suitPanelShown())
            {
                screen.Shot("suit-choice");
                screen.Click(suit);
                continue;
            }
            // Keeps a picture of every eighth sweep: the first gives play-1 (1 / 8 + 1), the ninth
            // play-2 (9 / 8 + 1).
            if (sweeps++ % 8 == 0)
            {
                screen.Shot($"play-{sweeps / 8 + 1}");
            }
            // Thirteen drags, at x = 280, 340 and so on to 1000, each from y 640 up to 490.
            // Neither the turn nor the places of the cards are read from the picture, so the whole
            // row is covered.
            for (var x = 280f; x <= 1000f; x += 60f)
            {
                screen.Drag(new Vector2(x, 640), new Vector2(0, -150));
            }
            // Pressed after each sweep without looking whether the button is offered.
            screen.Click(lastCard);
        }
        screen.Shot("match-did-not-end");
        Assert.Fail($"The match had no result after {MatchLimit.TotalMinutes} minutes.\n" + Tail(game.Output));
        // Assert.Fail throws, so this only satisfies the compiler.
        return (false, false);
    }

    /// Looks until the step shows, then keeps its screenshot; fails with a screenshot of what was shown instead.
    internal string Step(LiveScreen screen, GameProcess game, string name, Func<bool> shown, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            Assert.False(game.HasExited, $"The program ended before '{name}':\n" + Tail(game.Output));
            screen.Look();
            if (shown())
            {
                var path = screen.Shot(name);
                _output.WriteLine($"{name}: shown after {clock.Elapsed.TotalSeconds:0.0} s");
                return path;
            }
            // Tested after the look, so even a zero limit gets one look, and a step that shows in
            // the last look passes.
            if (clock.Elapsed > limit)
            {
                var shot = screen.Shot("not-shown-" + name);
                Assert.Fail($"'{name}' was not shown within {limit.TotalSeconds} s (see {shot}).\n" + Tail(game.Output));
            }
            Thread.Sleep(200);
        }
    }

    /// Waits for the program's window and reads where it lies on the display.
    internal static void FindWindow(LiveScreen screen, string title, GameProcess game)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            Assert.False(game.HasExited, "The program ended before its window opened:\n" + Tail(game.Output));
            // The search prints one window id per line. The last is taken, and no output gives
            // null, which means waiting and searching again.
            var id = screen.Xdo("search", "--onlyvisible", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
            if (id != null)
            {
                // The shell form prints lines such as WIDTH=1280, which become a dictionary of
                // whole numbers.
                var geometry = screen.Xdo("getwindowgeometry", "--shell", id).Split('\n', StringSplitOptions.RemoveEmptyEntries)
                    .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
                // The fixed points used in the tests, such as (330, 200), are meant for a window
                // of this size.
                Assert.Equal((1280, 720), (geometry["WIDTH"], geometry["HEIGHT"]));
                screen.WindowOrigin = new Vector2(geometry["X"], geometry["Y"]);
                return;
            }
            Thread.Sleep(200);
        }
        Assert.Fail("No window appeared within a minute.\n" + Tail(game.Output));
    }

    /// <summary>
    /// Has no retry, so it is called only once the game's block has ended. A missing file or
    /// property throws and fails the test, while a null name becomes empty text.
    /// </summary>
    private static (string Player, int Coins) ReadPlayer(string preferences)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(preferences));
        var root = doc.RootElement;
        return (root.GetProperty("texts").GetProperty("Username").GetString() ?? "", root.GetProperty("ints").GetProperty("Setcoins").GetInt32());
    }

    /// <summary>
    /// Throws with the object's path when it has no label, so a wrong scene object is not mistaken
    /// for a matching picture.
    /// </summary>
    private static Color LabelInk(SceneObject o) => o.GetComponent<Label>()?.Color ?? throw new InvalidOperationException($"{o.Path} has no label.");

    /// <summary>
    /// Keeps the end, where the last messages before an exit stand: 5000 characters lose their
    /// first 1000, and 4000 or fewer stay whole.
    /// </summary>
    internal static string Tail(string output) => output.Length > 4000 ? output[^4000..] : output;
}
