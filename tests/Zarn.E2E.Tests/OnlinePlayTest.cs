using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;
using Zarn.Desktop.Hosting;
using Zarn.Game.Scene;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.E2E.Tests;

/// Two players on two data folders, each in their own game window on its own X screen, both on one standalone
/// server: each signs up, then they meet at one table, by a private room's code or by quick match, and both play
/// the match by dragging cards (and drawing when none fits) until one window shows the win and the other the loss.
[Trait("Category", "Window")]
[Collection(WindowTests.Collection)]
public sealed class OnlinePlayTest
{
    private const string Clock = "2026-01-01T12:00";

    // The server deals each test's match from a seed of its own, picked for a short match (a shuffle left to
    // chance once ran to about 90 plays), so the window tests take about the same time on every run.
    private const int ByCodeSeed = 108;
    private const int QuickSeed = 41;
    private static readonly TimeSpan MatchLimit = TimeSpan.FromMinutes(12);
    private readonly ITestOutputHelper _output;

    public OnlinePlayTest(ITestOutputHelper output)
    {
        _output = output;
    }

    private sealed record Window(string Who, LiveScreen Screen, GameProcess Game);

    /// Two signed-up players, each in a game window of their own on one standalone server.
    private sealed class Table(VirtualDisplay a, VirtualDisplay b, ChildServer server, GameProcess ada, GameProcess bo) : IDisposable
    {
        public required Window Ada { get; init; }

        public required Window Bo { get; init; }

        public required SceneLayout Layout { get; init; }

        public required string Folder { get; init; }

        public ChildServer Server => server;

        public ZarnScene Scene => Layout.Scene;

        public void Dispose()
        {
            ada.Dispose();
            bo.Dispose();
            server.Dispose();
            b.Dispose();
            a.Dispose();
        }
    }

    /// Opens two displays, a server and a game window on each display with a data folder of its own, and signs
    /// both players up; null (with the reason) when the machine has no display for it.
    private async Task<(Table? Table, string Reason)> SitDownAsync(string kind, int dealSeed)
    {
        (string, string)[] tools = [("xdotool", "xdotool"), ("import", "imagemagick")];
        var displayA = VirtualDisplay.OpenOwn(out var reason, tools);
        if (displayA == null)
        {
            return (null, reason);
        }
        var displayB = VirtualDisplay.OpenOwn(out reason, tools);
        if (displayB == null)
        {
            displayA.Dispose();
            return (null, reason);
        }
        var server = await ChildServer.StartAsync("--Testing:DealSeed=" + dealSeed.ToString(CultureInfo.InvariantCulture));
        var settings = Zarn.Desktop.Program.LoadSettings(new DesktopOptions());
        var run = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var root = Environment.GetEnvironmentVariable("ZARN_E2E_DIR") is { Length: > 0 } dir ? dir : Path.GetTempPath();
        var folder = Path.Combine(root, "zarn-e2e-" + kind + "-" + run);
        _output.WriteLine("Screenshots of each step: " + folder);
        var ada = Start(displayA, folder, "ada", server);
        var bo = Start(displayB, folder, "bo", server);
        var table = new Table(displayA, displayB, server, ada, bo)
        {
            Ada = new Window("ada", new LiveScreen(displayA.Name, Path.Combine(folder, "ada")), ada),
            Bo = new Window("bo", new LiveScreen(displayB.Name, Path.Combine(folder, "bo")), bo),
            Layout = new SceneLayout(settings),
            Folder = folder,
        };
        foreach (var (w, name) in new[] { (table.Ada, "Ada"), (table.Bo, "Bob") })
        {
            PlayTest.FindWindow(w.Screen, settings.DisplayName, w.Game);
            SignUp(w, table.Layout, table.Scene, name);
        }
        return (table, "");
    }

    private static bool Showing(LiveScreen s, SceneObject o, float inset = 10f, float down = 0.5f, int tolerance = 40) =>
        s.Shows(SceneLayout.LeftInside(o, inset, down), SceneLayout.ColourOf(o), tolerance);

    /// The first match of a launch comes after an advert when one has loaded: it is closed, then the step is
    /// waited for as usual.
    private void PastAdvert(Table t, Window w, string name, Func<bool> shown, TimeSpan limit)
    {
        var close = t.Layout.Find(t.Scene.AdvertBoard.Interstitial!, "Close");
        Step(w, name + "-or-advert", () => Showing(w.Screen, close) || shown(), limit);
        if (!shown() && Showing(w.Screen, close))
        {
            w.Screen.Click(SceneLayout.Center(close));
        }
        Step(w, name, shown, limit);
    }

    [SkippableFact]
    public async Task Two_players_join_one_room_by_code_and_play_it_to_the_end()
    {
        var (sat, reason) = await SitDownAsync("online", ByCodeSeed);
        Skip.If(sat == null, "No displays for the online play test: " + reason);
        using var t = sat!;
        var (layout, scene, server, adaWindow, boWindow) = (t.Layout, t.Scene, t.Server, t.Ada, t.Bo);
        var friendPanel = scene.ModePanels[1];
        var friendMode = layout.Find(scene.HomePanel, "Mode3");
        var create = layout.Find(friendPanel, "CreateRoom");
        var code = layout.Find(friendPanel, "Code");
        var codeField = layout.Find(friendPanel, "CodeField");
        var join = layout.Find(friendPanel, "JoinRoom");
        var start = layout.Find(friendPanel, "StartRoom");

        // Ada opens a room and is shown its code.
        adaWindow.Screen.Click(SceneLayout.LeftInside(friendMode, 40f, 0.8f));
        // The code field's light box is what no other screen has in that place.
        Step(adaWindow, "friend-panel", () => Showing(adaWindow.Screen, create) && Showing(adaWindow.Screen, codeField), TimeSpan.FromSeconds(15));
        adaWindow.Screen.Click(SceneLayout.Center(create));
        var (codeMin, codeMax) = SceneLayout.Bounds(code);
        PastAdvert(t, adaWindow, "room-code", () => Showing(adaWindow.Screen, codeField) && adaWindow.Screen.Share(codeMin, codeMax, MenuKitGold, 40) > 0.02, TimeSpan.FromSeconds(20));
        var roomCode = OpenRoomCode(server);
        _output.WriteLine("Room code: " + roomCode);

        // Bo types it on his own panel and joins.
        boWindow.Screen.Click(SceneLayout.LeftInside(friendMode, 40f, 0.8f));
        Step(boWindow, "friend-panel", () => Showing(boWindow.Screen, join) && Showing(boWindow.Screen, codeField), TimeSpan.FromSeconds(15));
        boWindow.Screen.Click(SceneLayout.Center(codeField));
        boWindow.Screen.Type(roomCode.ToLowerInvariant());
        Step(boWindow, "code-typed", () => true, TimeSpan.FromSeconds(2));
        boWindow.Screen.Click(SceneLayout.Center(join));
        PastAdvert(t, boWindow, "joined", () => RoomFull(server, roomCode), TimeSpan.FromSeconds(20));

        // Ada sees Bo in a player slot and the start button; she starts.
        WaitForFullRoom(server, roomCode);
        Step(adaWindow, "friend-seated", () => Showing(adaWindow.Screen, start) && Showing(adaWindow.Screen, codeField), TimeSpan.FromSeconds(20));
        adaWindow.Screen.Click(SceneLayout.Center(start));
        PlayToTheEnd(t);
    }

    [SkippableFact]
    public async Task Two_players_press_quick_match_for_two_seats_and_play_it_to_the_end()
    {
        var (sat, reason) = await SitDownAsync("quick", QuickSeed);
        Skip.If(sat == null, "No displays for the quick match test: " + reason);
        using var t = sat!;
        var (layout, scene, adaWindow, boWindow) = (t.Layout, t.Scene, t.Ada, t.Bo);
        var quickPanel = scene.ModePanels[0];
        var quickMode = layout.Find(scene.HomePanel, "Mode2");
        var twoSeats = layout.Find(quickPanel, "Seats2");
        // The panel lights the table size chosen (two seats on a new device), so the unchosen four-seat button is
        // the one whose own colour shows that the panel is up.
        var fourSeats = layout.Find(quickPanel, "Seats4");
        var find = layout.Find(quickPanel, "FindMatch");
        var leave = layout.Find(scene.MenuPanels, "LeaveTable");

        foreach (var w in new[] { adaWindow, boWindow })
        {
            w.Screen.Click(SceneLayout.LeftInside(quickMode, 40f, 0.8f));
            Step(w, "quick-panel", () => Showing(w.Screen, find) && Showing(w.Screen, fourSeats), TimeSpan.FromSeconds(15));
            w.Screen.Click(SceneLayout.Center(twoSeats));
        }

        // Ada asks first: she waits at a table of two, the count-down running, her seat in the first slot.
        adaWindow.Screen.Click(SceneLayout.Center(find));
        PastAdvert(t, adaWindow, "quick-waiting", () => Showing(adaWindow.Screen, leave) && QuickRoomOpen(t.Server), TimeSpan.FromSeconds(20));

        // Bo asks for two seats as well and is seated at Ada's table, well inside its 15 s: it is full, and the
        // match begins at once, with no computer.
        boWindow.Screen.Click(SceneLayout.Center(find));
        PastAdvert(t, boWindow, "quick-seated", () => !QuickRoomOpen(t.Server), TimeSpan.FromSeconds(20));
        // For a moment before the deal, the slots show who sits at the table.
        adaWindow.Screen.Look();
        adaWindow.Screen.Shot("quick-match-begins");
        PlayToTheEnd(t);
    }

    /// Both windows show the table, then play it by dragging the cards of the player's row on their turn until
    /// both show a result: one the win, the other the loss, with the coins moved once.
    private void PlayToTheEnd(Table t)
    {
        var (layout, table, adaWindow, boWindow) = (t.Layout, t.Scene.TableScreen, t.Ada, t.Bo);
        var firstSuit = table.SuitPanel.GetChild(0).GetChild(0);
        var ring = table.Badges[0].GetChild(3);
        var ringCenter = SceneLayout.Center(ring);
        var ringRadius = ring.Size.X / 2f - 6f;
        bool TableShown(LiveScreen s) =>
            new[] { new Vector2(330, 200), new Vector2(950, 200), new Vector2(330, 500), new Vector2(950, 500) }
                .Count(p => s.Shows(p, ZarnScene.Felt, 32)) >= 3;
        Step(adaWindow, "table", () => TableShown(adaWindow.Screen), TimeSpan.FromSeconds(20));
        Step(boWindow, "table", () => TableShown(boWindow.Screen), TimeSpan.FromSeconds(20));
        // The deal, a card every 0.4 s, as it goes on.
        Thread.Sleep(1500);
        adaWindow.Screen.Shot("dealing");

        bool Result(LiveScreen s, SceneObject panel) =>
            Showing(s, layout.Find(panel, "PlayAgain"), tolerance: 25) && Showing(s, layout.Find(panel, "Home"), tolerance: 25)
            && s.Share(SceneLayout.Bounds(layout.Find(panel, "Title")).Min, SceneLayout.Bounds(layout.Find(panel, "Title")).Max,
                SceneLayout.ColourOf(layout.Find(panel, "Title")), 24) > 0.04;
        var clock = Stopwatch.StartNew();
        var plays = new HashSet<(long, string)>();
        var rounds = 0;
        (bool Won, bool Lost) adaResult = default, boResult = default;
        while (clock.Elapsed < MatchLimit)
        {
            foreach (var w in new[] { adaWindow, boWindow })
            {
                Assert.False(w.Game.HasExited, $"{w.Who}'s program ended during the match:\n" + PlayTest.Tail(w.Game.Output));
                w.Screen.Look();
                var result = (Result(w.Screen, table.WinPanel), Result(w.Screen, table.LosePanel));
                if (w == adaWindow)
                {
                    adaResult = result;
                }
                else
                {
                    boResult = result;
                }

                if (result.Item1 || result.Item2)
                {
                    continue;
                }

                if (Showing(w.Screen, table.SuitPanel, 8f, 0.5f, 30))
                {
                    w.Screen.Shot("suit-choice");
                    w.Screen.Click(SceneLayout.Center(firstSuit));
                    continue;
                }

                if (rounds % 6 == 0)
                {
                    w.Screen.Shot($"play-{rounds / 6 + 1}");
                }

                // Only on the player's own turn (their ring red) are the cards of the hand dragged up.
                if (!MyRingRed(w.Screen, ringCenter, ringRadius))
                {
                    CallWhenOffered(w, table);
                    continue;
                }

                foreach (var x in CardColumns(w.Screen))
                {
                    w.Screen.Drag(new Vector2(x, 640), new Vector2(0, -150));
                }

                w.Screen.Click(SceneLayout.Center(table.LastCardButton));
                // The ring still running down after every card was tried: nothing fitted, and the player draws
                // (a card that fits is played at once) rather than wait for the timer's card.
                w.Screen.Look();
                if (MyRingRed(w.Screen, ringCenter, ringRadius) && !Showing(w.Screen, table.LastCardButton))
                {
                    w.Screen.Click(SceneLayout.Center(table.DrawPile));
                }
            }

            rounds++;
            CountPlays(t.Server, plays);
            if ((adaResult.Won || adaResult.Lost) && (boResult.Won || boResult.Lost))
            {
                break;
            }
        }

        adaWindow.Screen.Shot("result");
        boWindow.Screen.Shot("result");
        Assert.True(adaResult.Won ^ adaResult.Lost, "Ada's window shows no single result.\n" + PlayTest.Tail(adaWindow.Game.Output));
        Assert.True(boResult.Won ^ boResult.Lost, "Bo's window shows no single result.\n" + PlayTest.Tail(boWindow.Game.Output));
        Assert.True(adaResult.Won != boResult.Won, "Both windows show the same result.");
        _output.WriteLine(adaResult.Won ? "Ada won the match." : "Bob won the match.");
        _output.WriteLine($"The match took {clock.Elapsed.TotalSeconds:0} s: {plays.Count} cards played in {rounds} rounds of looking.");

        // Both started with 200 coins and paid the entry fee of 100; the winner was paid 200, once.
        var balance = Zarn.Game.Menu.Wallet.StartingBalance;
        WaitForCoins(Path.Combine(t.Folder, "data-ada"), adaResult.Won ? balance + 100 : balance - 100);
        WaitForCoins(Path.Combine(t.Folder, "data-bo"), boResult.Won ? balance + 100 : balance - 100);
    }

    private static SqliteConnection ServerDatabase(ChildServer server)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(server.DataDirectory, "zarn.db"),
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }

    /// The last-card button offered (the player is down to one card): pressed, as a player does.
    private static void CallWhenOffered(Window w, TableScreen table)
    {
        if (Showing(w.Screen, table.LastCardButton))
        {
            w.Screen.Click(SceneLayout.Center(table.LastCardButton));
        }
    }

    /// Adds the cards played at the server's one match since the last look, from the events its room keeps.
    private static void CountPlays(ChildServer server, HashSet<(long, string)> plays)
    {
        string state;
        try
        {
            using var connection = ServerDatabase(server);
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT state FROM rooms WHERE phase <> 'lobby';";
            if (command.ExecuteScalar() is not string stored)
            {
                return;
            }

            state = stored;
        }
        catch (SqliteException)
        {
            // Busy at this moment: the room keeps enough events for the next look to catch up.
            return;
        }

        using var doc = System.Text.Json.JsonDocument.Parse(state);
        foreach (var e in doc.RootElement.GetProperty("Events").EnumerateArray())
        {
            if (e.GetProperty("Kind").GetString() is "played" or "drewplayed")
            {
                plays.Add((e.GetProperty("Version").GetInt64(), e.GetProperty("Card").GetString() ?? ""));
            }
        }
    }

    /// Whether the room with this code has nobody more to wait for.
    private static bool RoomFull(ChildServer server, string roomCode)
    {
        using var connection = ServerDatabase(server);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT open_seats FROM rooms WHERE code = $code;";
        command.Parameters.AddWithValue("$code", roomCode);
        return command.ExecuteScalar() is long open && open == 0;
    }

    /// Whether a quick match is open on the server, waiting for players.
    private static bool QuickRoomOpen(ChildServer server)
    {
        using var connection = ServerDatabase(server);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM rooms WHERE phase = 'lobby' AND kind = 'quick';";
        return command.ExecuteScalar() is long open && open > 0;
    }

    /// Waits until the server has seated everybody the room is for.
    private static void WaitForFullRoom(ChildServer server, string roomCode)
    {
        var limit = Stopwatch.StartNew();
        while (!RoomFull(server, roomCode))
        {
            Assert.True(limit.Elapsed < TimeSpan.FromSeconds(20), "The friend never took the room's seat.");
            Thread.Sleep(200);
        }
    }

    private static void WaitForCoins(string data, int expected)
    {
        var limit = Stopwatch.StartNew();
        var coins = int.MinValue;
        while (limit.Elapsed < TimeSpan.FromSeconds(15))
        {
            try
            {
                using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "preferences.json")));
                coins = doc.RootElement.GetProperty("ints").GetProperty("Setcoins").GetInt32();
                if (coins == expected)
                {
                    return;
                }
            }
            catch (Exception e) when (e is IOException or System.Text.Json.JsonException or KeyNotFoundException)
            {
                // Being rewritten at this moment: look again.
            }

            Thread.Sleep(300);
        }

        Assert.Fail($"The balance in {data} is {coins}, not {expected}.");
    }

    /// Where the cards of the player's row are: the middles of the white stretches across the row, a long stretch
    /// (cards that overlap) taken every 90 units.
    private static List<float> CardColumns(LiveScreen screen)
    {
        var columns = new List<float>();
        var start = -1f;
        for (var x = 250f; x <= 1040f; x += 6f)
        {
            var (r, g, b) = screen.Pixel(new Vector2(x, 672));
            var white = r > 225 && g > 225 && b > 215;
            if (white && start < 0)
            {
                start = x;
            }
            else if (!white && start >= 0)
            {
                Add(start, x);
                start = -1f;
            }
        }

        if (start >= 0)
        {
            Add(start, 1040f);
        }

        return columns.Count > 0 ? columns : [.. Enumerable.Range(0, 11).Select(i => 290f + i * 70f)];

        void Add(float from, float to)
        {
            if (to - from < 20f)
            {
                return;
            }

            for (var x = from + 30f; x < to - 10f; x += 90f)
            {
                columns.Add(x);
            }
        }
    }

    /// The player's turn-timer ring shows red somewhere on its circle while their turn runs.
    private static bool MyRingRed(LiveScreen screen, Vector2 center, float radius)
    {
        for (var i = 0; i < 24; i++)
        {
            var angle = i * MathF.PI / 12f;
            var (r, g, b) = screen.Pixel(center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
            if (r > 190 && g < 70 && b < 70)
            {
                return true;
            }
        }

        return false;
    }

    private static readonly Zarn.Platform.Mathx.Color MenuKitGold = Zarn.Platform.Mathx.Color.FromBytes(255, 200, 70);

    private static GameProcess Start(VirtualDisplay display, string folder, string who, ChildServer server) =>
        new(display.Name, "--data-dir", Path.Combine(folder, "data-" + who), "--clock", Clock, "--seed", who == "ada" ? "7" : "8",
            "--server", server.BaseAddress.ToString().TrimEnd('/'));

    /// The code of the one room waiting for players, from the server's own database.
    private static string OpenRoomCode(ChildServer server)
    {
        var limit = Stopwatch.StartNew();
        while (true)
        {
            using (var connection = ServerDatabase(server))
            {
                using var command = connection.CreateCommand();
                command.CommandText = "SELECT code FROM rooms WHERE phase = 'lobby' AND code IS NOT NULL;";
                if (command.ExecuteScalar() is string found)
                {
                    return found;
                }
            }

            Assert.True(limit.Elapsed < TimeSpan.FromSeconds(20), "No room was opened on the server.");
            Thread.Sleep(200);
        }
    }

    private void SignUp(Window w, SceneLayout layout, ZarnScene scene, string name)
    {
        var signUp = scene.FirstSignUpPanel;
        var nameField = layout.Find(signUp, "UserName");
        var terms = layout.Find(signUp, "AcceptTerms");
        var confirm = layout.Find(signUp, "Confirm");
        var giftClose = layout.Find(scene.GiftPanel, "Close");
        var offlineMode = layout.Find(scene.HomePanel, "Mode1");
        bool Showing(SceneObject o, float inset = 10f, float down = 0.5f) =>
            w.Screen.Shows(SceneLayout.LeftInside(o, inset, down), SceneLayout.ColourOf(o), 40);
        Step(w, "sign-up", () => Showing(confirm) && !Showing(terms.GetChild(0)), TimeSpan.FromSeconds(40));
        w.Screen.Click(SceneLayout.Center(nameField));
        w.Screen.Type(name);
        w.Screen.Click(SceneLayout.Center(terms));
        Step(w, "name-and-terms", () => Showing(terms.GetChild(0)), TimeSpan.FromSeconds(10));
        w.Screen.Click(SceneLayout.Center(confirm));
        // The day's gift may open over the menu a moment after it shows: closed whenever it is seen.
        var quiet = Stopwatch.StartNew();
        Step(w, "home", () =>
        {
            // The gift panel covers the home cards; its close button alone could be another blue button.
            if (Showing(giftClose) && !Showing(offlineMode, 8f, 0.8f))
            {
                w.Screen.Click(SceneLayout.Center(giftClose));
                quiet.Restart();
                return false;
            }
            return Showing(offlineMode, 8f, 0.8f) && quiet.Elapsed > TimeSpan.FromSeconds(3);
        }, TimeSpan.FromSeconds(30));
    }

    private void Step(Window w, string name, Func<bool> shown, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            Assert.False(w.Game.HasExited, $"{w.Who}'s program ended before '{name}':\n" + PlayTest.Tail(w.Game.Output));
            w.Screen.Look();
            if (shown())
            {
                w.Screen.Shot(name);
                _output.WriteLine($"{w.Who} {name}: shown after {clock.Elapsed.TotalSeconds:0.0} s");
                return;
            }

            if (clock.Elapsed > limit)
            {
                var shot = w.Screen.Shot("not-shown-" + name);
                Assert.Fail($"{w.Who}: '{name}' was not shown within {limit.TotalSeconds} s (see {shot}).\n" + PlayTest.Tail(w.Game.Output));
            }

            Thread.Sleep(200);
        }
    }
}
