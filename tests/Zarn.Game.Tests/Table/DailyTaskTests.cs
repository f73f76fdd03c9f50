using Zarn.Game.Menu;
using Zarn.Game.Online;
using Zarn.Game.Scene;
using Zarn.Game.Tests.Online;
using Zarn.Platform.Device;
using Zarn.Platform.Prefs;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Table;

/// The daily tasks through the real scene: progress from matches played at the table, the once-only reward,
/// and the new set at local midnight, with the device's clock stepped.
public sealed class DailyTaskTests
{
    /// Noon of the first day from 2026 whose draw holds all these tasks.
    private static DateTime DayWith(params string[] ids)
    {
        var day = new DateOnly(2026, 1, 1);
        while (!ids.All(id => DailyTaskList.DrawFor(day).Any(t => t.Id == id)))
        {
            day = day.AddDays(1);
        }
        return day.ToDateTime(new TimeOnly(12, 0));
    }

    private static TableFixture At(DateTime now, Action<DeviceServices>? device = null, GameServices? services = null) =>
        new(device: d =>
        {
            d.Clock = new FakeLocalClock(now);
            device?.Invoke(d);
        }, services: services);

    private static DailyTask Task(string id) => DailyTaskList.Find(id)!;

    private static int Progress(TableFixture f, string id) => f.Scene.DailyTasks.ProgressOf(Task(id));

    private static SceneObject RowOf(TableFixture f, string id)
    {
        var index = f.Scene.DailyTasks.Today.ToList().FindIndex(t => t.Id == id);
        return f.Scene.DailyTaskPage.FindDeep("Task" + (index + 1))!;
    }

    private static string Text(SceneObject o, string child) => o.FindDeep(child)!.RequireComponent<Label>().Text;

    [Fact]
    public void A_day_draws_one_task_of_each_group_the_same_on_every_look_and_its_neighbours_draw_differently()
    {
        var day = new DateOnly(2026, 12, 25);
        var set = DailyTaskList.DrawFor(day);
        Assert.Equal([0, 1, 2], set.Select(t => t.Group));
        Assert.Equal(set, DailyTaskList.DrawFor(day));
        var year = Enumerable.Range(0, 365).Select(d => string.Join(",", DailyTaskList.DrawFor(day.AddDays(d)).Select(t => t.Id))).ToList();
        // Every task of the list comes up in a year, and most days differ from the day before.
        Assert.All(DailyTaskList.All, t => Assert.Contains(year, s => s.Split(',').Contains(t.Id)));
        Assert.True(year.Zip(year.Skip(1)).Count(p => p.First != p.Second) > 300);
    }

    // What the player does at the table (win, loss, a match left half-way), and each match task's progress after.
    [Theory]
    [InlineData("PlayThree", 3)]
    [InlineData("PlayFive", 3)]
    [InlineData("WinMatch", 1)]
    [InlineData("WinTwo", 1)]
    public void Matches_count_when_they_end_and_one_left_early_counts_as_played_not_won(string id, int expected)
    {
        var f = At(DayWith(id));
        f.StartMatch(2);
        f.WinNow();
        f.T.restart();
        Assert.True(f.Host.RunUntil(() => f.T.isfillbarstart, 20f));
        f.LoseNow();
        f.T.restart();
        Assert.True(f.Host.RunUntil(() => f.T.isfillbarstart, 20f));
        f.T.Home();
        f.Host.Step();
        Assert.Equal(expected, Progress(f, id));
        // Home again from the menu, with nothing on the table, counts nothing more.
        f.T.Home();
        Assert.Equal(expected, Progress(f, id));
    }

    [Fact]
    public void The_players_own_jack_counts_and_a_jack_the_timer_plays_for_them_does_not()
    {
        var f = At(DayWith("TwoJacks"));
        f.StartMatch(2);
        f.InForce("9_H");
        f.GiveHand(0, "11_S", "11_C", "4_D");
        f.TurnStart(0);
        f.PlayByDrag("11_S");
        Assert.Equal(1, Progress(f, "TwoJacks"));

        f.WaitFor(() => !f.T.anytoanypnl!.ActiveSelf || f.T.HumanChoosesSuit, 3f);
        f.InForce("9_D");
        f.GiveHand(0, "11_C", "4_C");
        f.TurnStart(0);
        f.WaitFor(() => f.OnDiscard("11_C"), 15f, "the timer's play");
        Assert.Equal(1, Progress(f, "TwoJacks"));
    }

    // The game closed (or killed) in the middle of a match, right after the player's seven: the progress is in the
    // device's kept file already, not waiting for the match's end, and a restart reads it.
    [Fact]
    public void A_card_counted_in_a_match_is_in_the_kept_file_when_the_game_is_closed_mid_match()
    {
        var folder = Directory.CreateTempSubdirectory("zarn-tasks-closed-");
        try
        {
            var now = DayWith("ThreeSevens");
            var path = Path.Combine(folder.FullName, "device-kept.json");
            var f = At(now, d => d.Kept = new FilePreferenceStore(path, new Zarn.Platform.Logging.MemoryLog()));
            f.StartMatch(2);
            f.InForce("9_H");
            f.GiveHand(0, "7_H", "4_C");
            f.TurnStart(0);
            f.PlayByDrag("7_H");
            Assert.True(f.T.MatchInProgress);

            var restarted = At(now, d => d.Kept = new FilePreferenceStore(path, new Zarn.Platform.Logging.MemoryLog()));
            Assert.Equal(1, Progress(restarted, "ThreeSevens"));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_seven_played_on_a_seven_waiting_for_the_player_answers_it_and_a_seven_on_a_nine_does_not()
    {
        var f = At(DayWith("AnswerSeven"));
        f.StartMatch(2);
        f.InForce("9_C");
        f.GiveHand(0, "7_S", "4_D");
        f.GiveHand(1, "7_C", "3_S");
        f.TurnStart(1);
        f.WaitFor(() => f.OnDiscard("7_C") && f.T.HumanTurnLive, 8f, "the human's turn on the seven");
        Assert.True(f.T.nextplayer_havesevenno);
        f.PlayByDrag("7_S");
        Assert.True(f.OnDiscard("7_S"));
        Assert.Equal(1, Progress(f, "AnswerSeven"));

        var plain = At(DayWith("AnswerSeven"));
        plain.StartMatch(2);
        plain.InForce("9_D");
        plain.GiveHand(0, "7_D", "4_C");
        plain.TurnStart(0);
        plain.PlayByDrag("7_D");
        Assert.True(plain.OnDiscard("7_D"));
        Assert.Equal(0, Progress(plain, "AnswerSeven"));
    }

    [Fact]
    public void The_last_card_call_counts_once_however_often_the_button_is_pressed()
    {
        var f = At(DayWith("LastCard"));
        f.StartMatch(2);
        f.InForce("9_H");
        f.GiveHand(0, "4_H", "5_C");
        f.TurnStart(0);
        f.PlayByDrag("4_H");
        f.T.LastCard();
        f.T.LastCard();
        Assert.Equal(1, Progress(f, "LastCard"));
    }

    [Fact]
    public void A_cup_round_won_counts_as_a_cup_round_and_a_2_VS_2_win_by_the_partner_counts_for_the_team()
    {
        var f = At(DayWith("CupRound", "PlayThree"));
        f.Menu.Playwithfriend("4 Knock-Out-Cups");
        f.Scene.CupPanel.Find("Play")!.RequireComponent<Button>().Press();
        Assert.True(f.Host.RunUntil(() => f.T.isfillbarstart, 20f));
        f.WinNow();
        f.T.Home();
        f.Host.Step();
        Assert.Equal((1, 1), (Progress(f, "CupRound"), Progress(f, "PlayThree")));

        var teams = At(DayWith("TeamWin"));
        teams.Menu.Playwithfriend("6 2 VS 2");
        teams.Host.Require("T_2VS2").Find("Play")!.RequireComponent<Button>().Press();
        Assert.True(teams.Host.RunUntil(() => teams.T.isfillbarstart, 20f));
        teams.InForce("9_H");
        teams.GiveHand(2, "4_H");
        teams.TurnStart(2);
        teams.WaitFor(() => teams.T.Winning_Pnl_Offline!.ActiveSelf, 4f, "the team's win");
        Assert.Equal(1, Progress(teams, "TeamWin"));
    }

    [Fact]
    public void An_online_match_counts_as_played_when_its_fee_settles_and_as_won_with_its_winnings_each_once()
    {
        var channel = new ScriptedRoomChannel();
        var f = At(DayWith("WinMatch"), services: new GameServices { Rooms = channel });
        channel.Settle(new SettlementView("m1", SettlementView.Fee, -100));
        channel.Settle(new SettlementView("m1", SettlementView.Win, 200));
        channel.Settle(new SettlementView("m1", SettlementView.Win, 200));
        f.Host.Step();
        Assert.Equal(1, Progress(f, "WinMatch"));
        Assert.Equal(1100, f.Menu.coins);

        var played = At(DayWith("PlayThree"), services: new GameServices { Rooms = channel = new ScriptedRoomChannel() });
        channel.Settle(new SettlementView("m2", SettlementView.Fee, -100));
        channel.Settle(new SettlementView("m2", SettlementView.Fee, -100));
        Assert.Equal(1, Progress(played, "PlayThree"));
    }

    // An online table of two on the scripted channel: the player (seat 0) and Bo.
    private static RoomView Online(long version, long serial, string[] hand, string top, int turn, params MatchEventView[] events)
    {
        var match = new MatchView("m1", serial, hand, top, top[^1..], top[..top.IndexOf('_')], turn, 0, 11_000, -1, 0, -1, 30, [top], events);
        SeatView Seat(int seat, string name, int cards) => new(seat, name, seat + 2, false, RoomWire.Presence.Here, cards, false);
        return new RoomView("room1", RoomWire.Kinds.Quick, null, 2, RoomWire.Phases.Playing, 0, false,
            [Seat(0, "Ada", hand.Length), Seat(1, "Bo", 4)], 0, 1_000, version, match);
    }

    // A scene with a scripted room channel, past its splash so the player's drags reach the table.
    private static TableFixture OnlineAt(DateTime now, ScriptedRoomChannel channel)
    {
        var f = At(now, services: new GameServices { Rooms = channel });
        Assert.True(f.Host.RunUntil(() => !f.Scene.Splash.ActiveSelf, 5f));
        return f;
    }

    private static MatchEventView Played(long version, int seat, string card) => new(version, "played", seat, card, 3, 1_000);

    // Drags a card of the player's online hand up onto the table, as the player does.
    private static ScriptedRoomChannel.Request DragOnline(TableFixture f, ScriptedRoomChannel channel, string card)
    {
        f.Host.Drag(f.Scene.TableScreen.Hands[0].Find(card)!.Children[1], new System.Numerics.Vector2(0, -120));
        f.Host.Step(2);
        var play = channel.Last(RoomWire.Play);
        Assert.Equal(card, play.Args[0]);
        return play;
    }

    [Fact]
    public void An_online_jack_counts_once_when_the_server_takes_the_players_own_play_and_never_for_the_timer_or_another_seat()
    {
        var channel = new ScriptedRoomChannel();
        var f = OnlineAt(DayWith("TwoJacks"), channel);
        channel.Push(Online(5, 3, ["11_S", "11_C", "11_D", "4_D"], "9_H", turn: 0));
        f.Host.Step(2);
        var play = DragOnline(f, channel, "11_S");
        Assert.Equal(0, Progress(f, "TwoJacks"));
        var taken = Online(6, 4, ["11_C", "11_D", "4_D"], "11_S", turn: 1, Played(6, 0, "11_S"));
        play.Done(new RoomReply(true, null, taken));
        f.Host.Step();
        Assert.Equal(1, Progress(f, "TwoJacks"));

        // The same answer twice, the same view sent again, the view after a reconnect: nothing more.
        play.Done(new RoomReply(true, null, taken));
        channel.Push(taken);
        f.Host.Step();
        channel.Push(taken with { Version = 7 });
        f.Host.Step();
        Assert.Equal(1, Progress(f, "TwoJacks"));

        // The timer plays a jack for the player, Bo plays one: neither is the player's.
        channel.Push(Online(9, 6, ["11_D", "4_D"], "11_H", turn: 0, Played(8, 0, "11_C"), Played(9, 1, "11_H")));
        f.Host.Step(2);
        Assert.Equal(1, Progress(f, "TwoJacks"));

        // A play the server refuses counts nothing; the same card taken next time counts.
        DragOnline(f, channel, "11_D").Done(RoomReply.Refused("The table has moved on."));
        f.Host.Step();
        Assert.Equal(1, Progress(f, "TwoJacks"));
        DragOnline(f, channel, "11_D").Done(new RoomReply(true, null, Online(10, 7, ["4_D"], "11_D", turn: 1, Played(10, 0, "11_D"))));
        f.Host.Step();
        Assert.Equal(2, Progress(f, "TwoJacks"));
    }

    [Fact]
    public void An_online_seven_answers_only_a_seven_waiting_for_the_player()
    {
        var channel = new ScriptedRoomChannel();
        var f = OnlineAt(DayWith("AnswerSeven"), channel);

        // Bo's seven has drawn its two already: a seven on it answers nothing.
        channel.Push(Online(5, 3, ["7_S", "7_H", "4_D"], "7_C", turn: 0, Played(4, 1, "7_C"), new(4, "seven", -1, null, 0, 1_000),
            new(4, "drawtwo", 0, "9_S", 1, 1_000), new(4, "drawtwo", 0, "2_S", 1, 1_000)));
        f.Host.Step(2);
        DragOnline(f, channel, "7_H").Done(new RoomReply(true, null, Online(6, 4, ["7_S", "4_D"], "7_H", turn: 1, Played(6, 0, "7_H"))));
        f.Host.Step();
        Assert.Equal(0, Progress(f, "AnswerSeven"));

        // Bo answers with a seven and the player holds one: that seven waits for the player, and theirs answers it.
        channel.Push(Online(8, 6, ["7_S", "4_D"], "7_D", turn: 0, Played(7, 1, "7_D"), new(7, "seven-answerable", -1, null, 1, 1_000)));
        f.Host.Step(2);
        DragOnline(f, channel, "7_S").Done(new RoomReply(true, null, Online(9, 7, ["4_D"], "7_S", turn: 1, Played(9, 0, "7_S"))));
        f.Host.Step();
        Assert.Equal(1, Progress(f, "AnswerSeven"));
    }

    [Fact]
    public void The_online_last_card_call_counts_once_when_the_server_takes_it()
    {
        var channel = new ScriptedRoomChannel();
        var f = OnlineAt(DayWith("LastCard"), channel);
        channel.Push(Online(5, 3, ["4_D"], "9_H", turn: 1, Played(5, 0, "4_H")));
        f.Host.Step(2);
        var button = f.Scene.TableScreen.LastCardButton;
        f.Host.Click(button);
        channel.Last(RoomWire.CallLastCard).Done(RoomReply.Refused("Too late."));
        f.Host.Step();
        Assert.Equal(0, Progress(f, "LastCard"));
        f.Host.Click(button);
        var call = channel.Last(RoomWire.CallLastCard);
        call.Done(new RoomReply(true, null, null));
        call.Done(new RoomReply(true, null, null));
        f.Host.Step();
        Assert.Equal(1, Progress(f, "LastCard"));
    }

    [Fact]
    public void A_reward_is_paid_once_through_the_claim_button_and_stays_claimed_after_a_sign_out_and_a_restart()
    {
        var folder = Directory.CreateTempSubdirectory("zarn-tasks-");
        try
        {
            var now = DayWith("WinMatch");
            var log = new Zarn.Platform.Logging.MemoryLog();
            IPreferenceStore Kept() => new FilePreferenceStore(Path.Combine(folder.FullName, "device-kept.json"), log);
            var f = At(now, d => d.Kept = Kept());
            var badge = f.Scene.HomePanel.FindDeep("TasksButton")!.Find("Badge")!;
            // The menu as the start-up leaves it, so the home button is on screen.
            f.Scene.MenuCamera.SetActive(true);
            f.StartMatch(2);
            f.WinNow();
            f.T.Home();
            f.Host.Step();
            Assert.True(badge.ActiveSelf);
            Assert.Equal("1", Text(badge, "Count"));

            f.Scene.GiftPanel.SetActive(false);
            f.Scene.DailyTaskPage.SetActive(true);
            f.Host.Step();
            var row = RowOf(f, "WinMatch");
            var claim = row.Find("Claim")!;
            Assert.True(claim.ActiveInHierarchy);
            Assert.Equal("+100", Text(row, "Reward"));
            f.Host.Click(claim);
            f.Host.Step();
            Assert.Equal(1000 - 100 + 200 + 100, f.Menu.coins);
            Assert.False(claim.ActiveSelf);
            Assert.Equal("Claimed", Text(row, "State"));
            Assert.False(badge.ActiveSelf);
            Assert.False(f.Scene.DailyTasks.Claim(Task("WinMatch")));
            f.Host.Step();
            Assert.Equal(1200, f.Menu.coins);

            // Signing out empties the preferences, not the device's kept store; the game then starts again.
            f.Prefs.DeleteAll();
            var again = At(now, d => d.Kept = Kept());
            again.Scene.DailyTaskPage.SetActive(true);
            again.Host.Step();
            var rowAgain = RowOf(again, "WinMatch");
            Assert.Equal(1, Progress(again, "WinMatch"));
            Assert.Equal(("Claimed", false), (Text(rowAgain, "State"), rowAgain.Find("Claim")!.ActiveSelf));
            again.Scene.ClaimTask(0);
            again.Host.Step();
            Assert.Equal(1000, again.Menu.coins);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void At_local_midnight_the_open_page_counts_down_to_a_new_set_with_nothing_done()
    {
        var day = DateOnly.FromDateTime(DayWith("WinMatch"));
        while (DailyTaskList.DrawFor(day.AddDays(1)).Any(t => t.Id == "WinMatch"))
        {
            day = day.AddDays(1);
        }
        var clock = new FakeLocalClock(day.ToDateTime(new TimeOnly(23, 59, 57)));
        var f = At(clock.Now, d => d.Clock = clock);
        f.StartMatch(2);
        f.WinNow();
        f.T.Home();
        f.Scene.DailyTaskPage.SetActive(true);
        f.Host.Step();
        var countdown = f.Scene.DailyTaskPage.FindDeep("Countdown")!;
        Assert.Equal("New tasks in 00:00:03", Text(countdown, "Text"));
        Assert.True(RowOf(f, "WinMatch").Find("Claim")!.ActiveSelf);

        clock.Advance(TimeSpan.FromSeconds(2.5));
        f.Host.Step();
        Assert.Equal("New tasks in 00:00:00", Text(countdown, "Text"));
        clock.Advance(TimeSpan.FromSeconds(1));
        f.Host.Step();
        Assert.Equal("New tasks in 23:59:59", Text(countdown, "Text"));
        var next = DailyTaskList.DrawFor(day.AddDays(1));
        Assert.Equal(next, f.Scene.DailyTasks.Today);
        for (var i = 0; i < next.Length; i++)
        {
            var row = f.Scene.DailyTaskPage.FindDeep("Task" + (i + 1))!;
            Assert.Equal(next[i].Text, Text(row, "Text"));
            Assert.Equal($"0 / {next[i].Target}", Text(row, "State"));
            Assert.False(row.Find("Claim")!.ActiveSelf);
        }
        Assert.False(f.Scene.HomePanel.FindDeep("TasksButton")!.Find("Badge")!.ActiveSelf);
        // Yesterday's unclaimed reward is gone with its day: nothing of today can be claimed yet.
        Assert.False(f.Scene.DailyTasks.Claim(Task("WinMatch")));
    }
}
