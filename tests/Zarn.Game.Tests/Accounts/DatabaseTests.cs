/*
 * Covers how the game finds, loads, creates and rewrites the device's record in the cloud
 * database, and what the player sees meanwhile. At 2.8 s the start-up reads the whole User list,
 * or the device's own record if UserCreated is stored, and the answer leads to the first sign-up
 * panel, to home or to another try. Reads stay pending until a test completes them and time moves
 * only through the fixture, so the order of answers and delays is exact. The later tests check the
 * JSON sent on writes and how being offline holds the game.
 */
using Zarn.Game.Menu;
using Zarn.Platform.Services;

namespace Zarn.Game.Tests.Accounts;

public sealed class DatabaseTests
{
    /// <summary>
    /// Serves both as a snapshot of the single record and, nested under its device key, as an entry
    /// in the User list. Its 950 differs from the 200 starting coins, so a loaded balance can be
    /// told from a new one.
    /// </summary>
    private const string Record = "{\"mobileID\":\"device-1\",\"UserName\":\"Ann\",\"TOTAL_Coins\":950}";

    [Fact]
    public void A_new_device_gets_the_sign_up_panel_and_loses_the_banner_at_2_8_seconds()
    {
        var f = new AccountsFixture();
        // Starts a banner explicitly, so its absence at the end shows that the start-up removed
        // it.
        f.Scene.BannerAds.start_banner_ads();
        // 2.75 s and then 0.1 s more bracket the 2.8 s mark. The other tests run 2.85 s for the
        // same reason: it is the shortest convenient time at which the first read exists.
        f.RunSeconds(2.75f);
        Assert.Empty(f.Services.Reads);
        f.RunSeconds(0.1f);

        var read = Assert.Single(f.Services.Reads);
        Assert.Equal("User", read.Path);
        Assert.Equal("device-1", f.Preferences.GetString(PrefKeys.mobileid));
        // The list is not empty but holds only another device, so the sign-up panel must come from
        // the missing device-1 entry and not from an empty answer.
        read.Request.Complete(ServiceOutcome<DataSnapshot>.Completed(ScriptedServices.Snapshot("User", "{\"other\":{\"mobileID\":\"other\"}}")));

        Assert.True(f.Scene.FirstSignUpPanel.ActiveSelf);
        Assert.False(f.Scene.BannerAds.HasBanner);
        Assert.False(f.Scene.Menu.Home!.ActiveSelf);
    }

    [Fact]
    public void A_device_found_in_the_records_is_loaded_and_sent_home_one_second_after_the_read()
    {
        var f = new AccountsFixture();
        f.RunSeconds(2.85f);
        f.Services.Reads[0].Request.Complete(ServiceOutcome<DataSnapshot>.Completed(ScriptedServices.Snapshot("User", "{\"device-1\":" + Record + "}")));

        // Finding the device triggers a second read for the record alone. The test never answers
        // it, which shows that the trip home runs on its own one-second timer: closed at 0.95 s,
        // open at 1.05 s.
        var load = f.Services.Reads[1];
        Assert.Equal("User/device-1", load.Path);
        f.RunSeconds(0.95f);
        Assert.False(f.Scene.Menu.Home!.ActiveSelf);
        f.RunSeconds(0.1f);
        Assert.True(f.Scene.Menu.Home.ActiveSelf);
        Assert.False(f.Scene.FirstSignUpPanel.ActiveSelf);
    }

    /// <summary>
    /// With UserCreated stored, the list is skipped and the first read is already the record. Home
    /// opens inside the completion itself, since no time is run between the answer and the check.
    /// </summary>
    [Fact]
    public void A_device_with_UserCreated_loads_its_record_at_once_and_goes_home_when_it_arrives()
    {
        var f = new AccountsFixture(seed: p => p.SetString("UserCreated", "True"));
        f.RunSeconds(2.85f);
        var load = Assert.Single(f.Services.Reads);
        Assert.Equal("User/device-1", load.Path);
        load.Request.Complete(ServiceOutcome<DataSnapshot>.Completed(ScriptedServices.Snapshot("device-1", Record)));

        Assert.True(f.Scene.Menu.Home!.ActiveSelf);
        Assert.Equal("950", f.CoinLabel.Text);
    }

    // The start-up's later routes home (1.5 s after the record was asked for; 8 s after activation for a web
    // login) once opened home under a match the player had started in the meantime.
    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 6f)]
    public void A_match_started_soon_after_reaching_home_is_not_covered_by_a_delayed_route_home(bool webLogin, float seconds)
    {
        var f = new AccountsFixture(seed: p =>
        {
            p.SetString("UserCreated", "True");
            if (webLogin)
            {
                p.SetString("Userid", "17");
                p.SetInt("Login", 1);
            }
        });
        // The day's gift was already seen, so no gift panel covers the menu.
        f.Preferences.SetString(PrefKeys.DateInitialized, DateText.Of(f.Device.Clock.Now));
        // Reaches the record read; answering it next opens home early, while the delayed routes
        // are still waiting to fire.
        f.RunSeconds(2.85f);
        f.Services.Reads[0].Request.Complete(ServiceOutcome<DataSnapshot>.Completed(ScriptedServices.Snapshot("device-1", Record)));
        // The match is started by real clicks, so the splash and the wait cover must be gone
        // first. One second is the limit, after which the test fails with this message.
        Assert.True(f.Host.RunUntil(() => !f.Scene.Splash.ActiveSelf && !f.Scene.StartupWait.ActiveSelf, 1f), "the splash never closed");
        Assert.True(f.Scene.Menu.Home!.ActiveInHierarchy);

        f.Host.Click("Mode1");
        f.Host.Click(f.Scene.OfflinePanel.Find("Play")!);
        var table = f.Host.Require("Game_Screen_Pnl");
        Assert.True(table.ActiveSelf);
        Assert.False(f.Scene.Menu.Home.ActiveSelf);

        // The wait must outlast the delayed route under test. The record is asked for at about 2.8
        // s, so its route falls near 4.3 s, and 2.85 + 2 passes that. The web login's route falls
        // at 8 s, and 2.85 + 6 passes it.
        f.RunSeconds(seconds);
        Assert.True(table.ActiveSelf);
        Assert.False(f.Scene.Menu.Home.ActiveSelf);
    }

    [Theory]
    [InlineData("faulted")]
    [InlineData("canceled")]
    public void A_start_up_read_that_fails_says_so_and_asks_again(string how)
    {
        var f = new AccountsFixture();
        f.RunSeconds(2.85f);
        // A fault and a cancellation are treated alike here: neither may be mistaken for a device
        // without a record, which would offer sign-up to an existing player.
        ScriptedServices.End(f.Services.Reads[0].Request, how, DataSnapshot.Absent("x"));

        Assert.True(f.Scene.StartupRetryLine.ActiveSelf);
        Assert.Equal(Zarn.Game.Accounts.Database.StartupRetryText, f.Scene.CloudRecord.startup_retry_message!.Text);
        // Stops 0.1 s short of the retry delay and then goes 0.1 s past it, so a retry that comes
        // early or late fails.
        f.RunSeconds(Zarn.Game.Accounts.Database.StartupRetrySeconds - 0.1f);
        Assert.Single(f.Services.Reads);
        f.RunSeconds(0.2f);
        var again = f.Services.Reads[1];
        Assert.Equal("User", again.Path);
        // An absent list is a valid answer, unlike a failed read: it ends the retries, hides the
        // line and leads to sign-up.
        again.Request.Complete(ServiceOutcome<DataSnapshot>.Completed(DataSnapshot.Absent("User")));
        Assert.False(f.Scene.StartupRetryLine.ActiveSelf);
        Assert.True(f.Scene.FirstSignUpPanel.ActiveSelf);
    }

    [Fact]
    public void After_three_failed_start_up_reads_the_player_goes_home_and_is_told_why()
    {
        var f = new AccountsFixture();
        f.RunSeconds(2.85f);
        // Each pass expects one more read than the last, fails it and waits just past the retry
        // delay. Home must still be closed at the start of a pass, so giving up early is caught
        // too.
        for (var i = 0; i < Zarn.Game.Accounts.Database.StartupAttempts; i++)
        {
            Assert.Equal(i + 1, f.Services.Reads.Count);
            Assert.False(f.Scene.Menu.Home!.ActiveSelf);
            ScriptedServices.End(f.Services.Reads[i].Request, "faulted", DataSnapshot.Absent("x"));
            f.RunSeconds(Zarn.Game.Accounts.Database.StartupRetrySeconds + 0.05f);
        }

        // The wait after the last failure must not bring a further read. The player goes home and
        // is not sent to sign-up, since failed reads do not tell whether a record exists.
        Assert.Equal(Zarn.Game.Accounts.Database.StartupAttempts, f.Services.Reads.Count);
        Assert.True(f.Scene.Menu.Home!.ActiveSelf);
        Assert.False(f.Scene.FirstSignUpPanel.ActiveSelf);
        Assert.Equal(Zarn.Game.Accounts.Database.StartupGaveUpText, f.Scene.CloudRecord.startup_retry_message!.Text);
        f.RunSeconds(2f);
        Assert.False(f.Scene.StartupRetryLine.ActiveSelf);
    }

    [Fact]
    public void Loading_a_record_fills_the_menu_and_the_preferences()
    {
        var f = new AccountsFixture(seed: p => p.SetString("UserCreated", "True"));
        f.RunSeconds(2.85f);
        // The escaped quotes must come out as Bob "B" wherever the name is shown or stored, and
        // the unknown field "extra" must not disturb the load.
        f.Services.Reads[0].Request.Complete(ServiceOutcome<DataSnapshot>.Completed(
            ScriptedServices.Snapshot("device-1", "{\"mobileID\":\"device-1\",\"UserName\":\"Bob \\\"B\\\"\",\"TOTAL_Coins\":950,\"extra\":1}")));
        f.Step();

        Assert.Equal("950", f.CoinLabel.Text);
        Assert.Equal("Bob \"B\"", f.Preferences.GetString(PrefKeys.Username));
        Assert.Equal("Bob \"B\"", f.Scene.Menu.Edit_pnl_username!.Text);
        Assert.Equal("Bob \"B\"", AccountsFixture.Shown(f.Scene.Auth.profile_Username!));
        Assert.Equal("device-1", f.Preferences.GetString(PrefKeys.mobileid));
    }

    /// <summary>
    /// A total is accepted only as a whole number that fits an int. 12.5 has a fraction,
    /// 99999999999 is above 2147483647 and "many" is text; in the last row the total is missing.
    /// </summary>
    [Theory]
    [InlineData("{\"TOTAL_Coins\":12.5}")]
    [InlineData("{\"TOTAL_Coins\":99999999999}")]
    [InlineData("{\"TOTAL_Coins\":\"many\"}")]
    [InlineData("{\"UserName\":\"Ann\"}")]
    public void A_record_without_a_whole_32_bit_total_leaves_the_balance(string json)
    {
        var f = new AccountsFixture(seed: p => p.SetString("UserCreated", "True"));
        f.CoinLabel.Text = "300";
        f.RunSeconds(2.85f);
        f.Services.Reads[0].Request.Complete(ServiceOutcome<DataSnapshot>.Completed(ScriptedServices.Snapshot("device-1", json)));

        Assert.Equal("300", f.CoinLabel.Text);
        // A missing total is passed over silently; only one that is present but unusable is
        // logged.
        Assert.Equal(json.Contains("TOTAL_Coins"), f.Log.Contains("not a whole number"));
    }

    [Theory]
    [InlineData("faulted")]
    [InlineData("canceled")]
    public void A_failed_load_applies_nothing_and_the_delayed_call_still_goes_home(string how)
    {
        var f = new AccountsFixture(seed: p => p.SetString("UserCreated", "True"));
        f.CoinLabel.Text = "300";
        f.RunSeconds(2.85f);
        ScriptedServices.End(f.Services.Reads[0].Request, how, DataSnapshot.Absent("x"));
        // A failed load does not open home by itself. That comes from the delayed route 1.5 s
        // after the request, which the 1.6 s run below passes.
        Assert.False(f.Scene.Menu.Home!.ActiveSelf);
        Assert.Equal("300", f.CoinLabel.Text);
        f.RunSeconds(1.6f);
        Assert.True(f.Scene.Menu.Home.ActiveSelf);
    }

    [Fact]
    public void A_load_that_arrives_before_the_start_up_decision_applies_nothing_but_shows_home()
    {
        var f = new AccountsFixture();
        f.Step();
        // Asks for the record after a single frame, long before the 2.8 s decision. The answer may
        // open home, but its 950 coins must not reach the label yet.
        f.Scene.Menu.check_logindata();
        f.Services.Reads[0].Request.Complete(ServiceOutcome<DataSnapshot>.Completed(ScriptedServices.Snapshot("device-1", Record)));

        Assert.NotEqual("950", f.CoinLabel.Text);
        Assert.True(f.Scene.Menu.Home!.ActiveSelf);
    }

    /// <summary>
    /// The first failing check wins: a blank name is reported before the unaccepted terms, and two
    /// letters are too short even with the terms accepted. Ann, with three, passes the length check
    /// and reaches the terms.
    /// </summary>
    [Theory]
    [InlineData("", false, "EnterUsername")]
    [InlineData("Al", true, "UsernameShort")]
    [InlineData("Ann", false, "AcceptTermsMessage")]
    public void The_first_sign_up_panel_refuses_a_missing_short_or_unaccepted_name(string name, bool terms, string message)
    {
        var f = NewDeviceOnSignUpPanel();
        var db = f.Scene.CloudRecord;
        db.signup_Username!.Text = name;
        db.accept_terms_and_condition!.IsOn = terms;
        f.Host.Click(f.Host.Require("Content/FirstSignUpPanel/Card/Confirm"));

        var shown = new[] { db.Please_enter_username, db.username_is_to_short, db.please_accept_terms_and_conitions }
            .Where(o => o!.ActiveSelf).Select(o => o!.Name);
        Assert.Equal([message], shown);
        Assert.True(db.message_panel!.ActiveSelf);
        // A refusal must leave no trace: no record is written, UserCreated stays unset and the
        // panel remains open for another try.
        Assert.Empty(f.Services.Writes);
        Assert.True(db.signup_panel!.ActiveSelf);
        Assert.False(f.Preferences.HasKey(PrefKeys.UserCreated));
        Assert.True(f.Scene.BannerAds.HasBanner);
    }

    [Fact]
    public void Confirming_a_name_creates_the_record_and_opens_home()
    {
        var f = NewDeviceOnSignUpPanel();
        var db = f.Scene.CloudRecord;
        // Typing and clicking go through the same input path as a player's. The click flips the
        // toggle, so the test depends on the terms starting out unaccepted.
        f.TypeInto(db.signup_Username!, "Ann");
        f.Host.Click(db.accept_terms_and_condition!.SceneObject);
        f.Host.Click(f.Host.Require("Content/FirstSignUpPanel/Card/Confirm"));

        var write = Assert.Single(f.Services.Writes);
        // The whole JSON text is compared, so the order of the fields matters as well as the 200
        // starting coins. The component also keeps the text it last sent in Json.
        Assert.Equal(("User/device-1", "{\"mobileID\":\"device-1\",\"UserName\":\"Ann\",\"TOTAL_Coins\":200}"), (write.Path, write.Json));
        Assert.Equal(write.Json, db.Json);
        var p = f.Preferences;
        Assert.Equal(("True", 1, "Ann", 1, 1), (p.GetString("UserCreated"), p.GetInt("FirsttimeUser"), p.GetString("Username"), p.GetInt("Music"), p.GetInt("Sound")));
        Assert.Equal(("200", "200"), (f.Scene.Menu.profile_score!.Text, f.Scene.Menu.Home_score!.Text));
        Assert.False(db.signup_panel!.ActiveSelf);
        Assert.True(f.Scene.Menu.Home!.ActiveSelf);
        Assert.True(f.Scene.BannerAds.HasBanner);
    }

    [Fact]
    public void Record_rewrites_always_use_the_device_key_and_escape_the_name()
    {
        var f = NewDeviceOnSignUpPanel();
        // The first argument does not show up in the path; the key is the device id regardless. In
        // the name, a quote is sent as \" and a backslash is doubled, without which the JSON would
        // break.
        f.Scene.CloudRecord.writeNewUser_score("", "A \"quoted\" \\ name", 50200);
        f.Preferences.SetString(PrefKeys.Username, "Ann");
        f.Preferences.SetInt(PrefKeys.Setcoins, 70);
        // Takes the name and coins from the preferences, Ann and 70, and not from the previous
        // write.
        f.Scene.CloudRecord.score_set();

        Assert.Equal(
            [("User/device-1", "{\"mobileID\":\"device-1\",\"UserName\":\"A \\\"quoted\\\" \\\\ name\",\"TOTAL_Coins\":50200}"),
             ("User/device-1", "{\"mobileID\":\"device-1\",\"UserName\":\"Ann\",\"TOTAL_Coins\":70}")],
            f.Services.Writes.Select(w => (w.Path, w.Json)));
    }

    [Fact]
    public void Every_change_of_the_wallet_rewrites_the_record_with_the_label()
    {
        var f = NewDeviceOnSignUpPanel();
        f.Preferences.SetString(PrefKeys.Username, "Ann");
        f.CoinLabel.Text = "200";
        // A frame has to pass so that the typed 200 is taken in as the balance before the fee is
        // cut from it.
        f.Step();
        f.Scene.Menu.cut_entry_fees();
        f.Step();
        f.Scene.Menu.add_winning_money();
        f.Scene.Menu.purchase_complete(50000);

        // The label goes 200 - 100 = 100, + 200 = 300, + 50000 = 50300, with one write per change.
        // Cutting the total out of the JSON this way works only while TOTAL_Coins is the last
        // field.
        Assert.Equal(["100", "300", "50300"], f.Services.Writes.Select(w => w.Json.Split("\"TOTAL_Coins\":")[1].TrimEnd('}')));
        Assert.All(f.Services.Writes, w => Assert.Equal("User/device-1", w.Path));
        Assert.All(f.Services.Writes, w => Assert.Contains("\"UserName\":\"Ann\"", w.Json));
    }

    [Fact]
    public void While_offline_the_game_is_held_behind_the_no_internet_panel()
    {
        var f = new AccountsFixture();
        f.Reachability.Online = false;
        // 5 s is well past the 2.8 s mark, yet no read is sent, because the start-up is held while
        // the time scale is 0.
        f.RunSeconds(5f);
        Assert.True(f.Scene.NoInternetPanel.ActiveSelf);
        Assert.Equal(0f, f.Host.Engine.Clock.TimeScale);
        Assert.Empty(f.Services.Reads);

        f.Reachability.Online = true;
        f.Step();
        Assert.False(f.Scene.NoInternetPanel.ActiveSelf);
        Assert.Equal(1f, f.Host.Engine.Clock.TimeScale);
        // Time spent offline does not count towards the start-up delay, so the full wait is run
        // again after reconnecting before the first read is expected.
        f.RunSeconds(2.85f);
        Assert.Single(f.Services.Reads);
    }

    [Fact]
    public void Coming_back_online_leaves_a_pause_chosen_in_the_settings()
    {
        var f = new AccountsFixture();
        f.Step();
        // Both the settings pause and being offline hold the time scale at 0. Reconnecting may
        // lift only its own hold; setting the scale straight back to 1 would restart a game the
        // player had paused.
        f.Scene.Menu.pause_gameplay();
        f.Step();
        Assert.Equal(0f, f.Host.Engine.Clock.TimeScale);
        f.Reachability.Online = false;
        f.Step(3);
        f.Reachability.Online = true;
        f.Step(3);
        Assert.Equal(0f, f.Host.Engine.Clock.TimeScale);
        f.Scene.Menu.resume_gameplay();
        f.Step();
        Assert.Equal(1f, f.Host.Engine.Clock.TimeScale);
    }

    /// <summary>
    /// Brings a fresh device to the open sign-up panel by answering the list read with no data. The
    /// extra 0.3 s lets the splash close before callers click, and the asserts stop a caller whose
    /// starting point is wrong. Clearing the reads means callers see only those made afterwards.
    /// </summary>
    private static AccountsFixture NewDeviceOnSignUpPanel()
    {
        var f = new AccountsFixture();
        f.RunSeconds(2.85f);
        f.Services.Reads[0].Request.Complete(ServiceOutcome<DataSnapshot>.Completed(DataSnapshot.Absent("User")));
        Assert.True(f.Scene.FirstSignUpPanel.ActiveSelf);
        f.RunSeconds(0.3f);
        Assert.False(f.Scene.Splash.ActiveSelf);
        f.Services.Reads.Clear();
        return f;
    }
}
