/*
 * Drives the sign-in, sign-up, password-reset and sign-out handlers of the scene's auth component
 * against scripted services. A test fills the form fields, calls a handler, then ends the pending
 * request itself as completed, faulted or canceled, so it controls what the fields and preferences
 * hold at the moment the completion code runs. Results are read back from panel flags, the coin
 * label, the preferences and the log. The later tests let the start-up load the device's cloud
 * record first, because sign-up and sign-out must leave that record with the right name and coins.
 */
using Zarn.Game.Menu;
using Zarn.Platform.Scene;
using Zarn.Platform.Services;

namespace Zarn.Game.Tests.Accounts;

public sealed class AuthManagerTests
{
    /// <summary>
    /// This account is passed along with faulted and canceled endings too; only the successful ones
    /// are expected to leave its id, uid-42, in the preferences and its name in the log.
    /// </summary>
    private static readonly IdentityUser Player = new("uid-42", "ann@example.com", "Ann");

    /// <summary>
    /// Runs one frame before showing the sign-in panel, so the scene has started by the time a test
    /// touches the forms. The failure tests later assert that the login panel is still active,
    /// which relies on it being switched on here.
    /// </summary>
    private static (AccountsFixture F, Zarn.Game.Accounts.AuthManager Auth) Start()
    {
        var f = new AccountsFixture();
        f.Step();
        f.Scene.SignInPanel.SetActive(true);
        return (f, f.Scene.Auth);
    }

    /// <summary>
    /// Returns names in the order of the input, dropping nulls and inactive objects. It looks at an
    /// object's own flag, so a message counts as shown even while a parent panel is closed.
    /// </summary>
    private static string[] ShownOf(IEnumerable<SceneObject?> objects) =>
        objects.Where(o => o is { ActiveSelf: true }).Select(o => o!.Name).ToArray();

    /// <summary>
    /// The rows fix the order of the checks: both fields blank, then e-mail, then password, and
    /// only then the outcome of the request. A faulted request with a blank password therefore
    /// shows EmptyPassword, and IncorrectLogin appears only when both fields are filled. A
    /// cancellation shows no message.
    /// </summary>
    [Theory]
    [InlineData("", "", "completed", "EmptyFields")]
    [InlineData("", "", "faulted", "EmptyFields")]
    [InlineData("", "secret1", "completed", "EmptyEmail")]
    [InlineData("ann@example.com", "", "completed", "EmptyPassword")]
    [InlineData("ann@example.com", "", "faulted", "EmptyPassword")]
    [InlineData("ann@example.com", "secret1", "faulted", "IncorrectLogin")]
    [InlineData("ann@example.com", "secret1", "canceled", null)]
    public void Sign_in_completion_takes_the_first_case_that_applies(string email, string password, string how, string? message)
    {
        var (f, auth) = Start();
        auth.login_email!.Text = email;
        auth.login_password!.Text = password;
        auth.OnclickSignIn();
        var call = f.Services.IdentityCalls.Single();
        // The request goes out even with blank fields, because the form is judged on completion
        // and not on the click. Single also fails the test if one click sends two requests.
        Assert.Equal(("signin", email, password), (call.Kind, call.First, call.Second));
        ScriptedServices.End(f.Services.Last<IdentityUser>("signin"), how, Player);

        var messages = new[] { auth.Empty_field_message_login, auth.Empty_emailfield_login, auth.Empty_password_field_login, auth.Incorrect_email_pass_panel };
        // Comparing the whole list, and not just the expected object, proves that a second message
        // is not shown beside the first.
        Assert.Equal(message is null ? [] : new[] { message }, ShownOf(messages));
        Assert.Equal(message is not null, auth.Display_panel_login_message!.ActiveSelf);
        // This holds for the completed rows as well: a request that succeeds while a field is
        // blank must not count as a login.
        Assert.False(f.Preferences.HasKey(PrefKeys.Login));
        Assert.True(auth.Login_panel!.ActiveSelf);
        // With no message on screen, the log is the only place where a cancellation can be seen.
        if (how == "canceled")
        {
            Assert.True(f.Log.Contains("canceled"));
        }
    }

    [Fact]
    public void Fields_are_read_when_the_request_completes_not_when_it_was_sent()
    {
        var (f, auth) = Start();
        auth.login_email!.Text = "ann@example.com";
        auth.login_password!.Text = "secret1";
        auth.OnclickSignIn();
        // The request already carries the address, so only a completion that reads the live field
        // can end in the empty-email message. Code that kept the sent values would sign the player
        // in and store UserId.
        auth.login_email.Text = "";
        ScriptedServices.End(f.Services.Last<IdentityUser>("signin"), "completed", Player);

        Assert.True(auth.Empty_emailfield_login!.ActiveSelf);
        Assert.False(f.Preferences.HasKey(PrefKeys.UserId));
    }

    /// <summary>
    /// With no stored balance the label becomes 0 and does not keep its earlier 123; a stored 950
    /// is shown as it is.
    /// </summary>
    [Theory]
    [InlineData(null, "0")]
    [InlineData(950, "950")]
    public void Successful_sign_in_records_the_account_and_puts_the_stored_balance_on_the_label(int? setcoins, string label)
    {
        var (f, auth) = Start();
        f.CoinLabel.Text = "123";
        auth.login_email!.Text = "ann@example.com";
        auth.login_password!.Text = "secret1";
        auth.OnclickSignIn();
        // The key is cleared and set after the click, so a balance left by the set-up cannot reach
        // the label and the value must be read when the request completes.
        f.Preferences.DeleteKey(PrefKeys.Setcoins);
        if (setcoins is { } c)
        {
            f.Preferences.SetInt(PrefKeys.Setcoins, c);
        }

        ScriptedServices.End(f.Services.Last<IdentityUser>("signin"), "completed", Player);

        Assert.Equal(label, f.CoinLabel.Text);
        // The keys are written out as plain text here, so renaming a constant's value would fail
        // this test and not silently orphan data already stored on devices. Loginscreen really is
        // compared with the text "of".
        Assert.Equal((1, 1, "uid-42", "of", 1), (f.Preferences.GetInt("Sound"), f.Preferences.GetInt("Music"),
            f.Preferences.GetString("UserId"), f.Preferences.GetString("Loginscreen"), f.Preferences.GetInt("Login")));
        Assert.True(auth.Home_panel!.ActiveSelf);
        Assert.False(auth.Login_panel!.ActiveSelf);
        Assert.True(f.Log.Contains("Ann") && f.Log.Contains("uid-42"));
        // The log line identifies the player by name and id, and the password must stay out of it.
        Assert.False(f.Log.Contains("secret1"));
    }

    [Fact]
    public void A_stored_balance_that_is_not_a_number_leaves_the_label_and_is_logged()
    {
        var (f, auth) = Start();
        f.CoinLabel.Text = "300";
        auth.login_email!.Text = "ann@example.com";
        auth.login_password!.Text = "secret1";
        auth.OnclickSignIn();
        // Stores text under a key that normally holds an int. The completion has to survive the
        // mismatch: the label stays at 300, the problem is logged and the player still reaches
        // home.
        f.Preferences.SetString(PrefKeys.Setcoins, "lots");
        ScriptedServices.End(f.Services.Last<IdentityUser>("signin"), "completed", Player);

        Assert.Equal("300", f.CoinLabel.Text);
        Assert.True(f.Log.Contains("not a whole number"));
        Assert.True(auth.Home_panel!.ActiveSelf);
    }

    /// <summary>
    /// Checks run in the order username, e-mail, password, terms, and then the request's failure.
    /// Five characters (12345) on a faulted request give PasswordShort, while six (123456) pass the
    /// length check, so the same fault is reported as CorrectEmail. A cancellation again shows
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("", "a@b.cd", "secret1", true, "completed", "EnterUsername")]
    [InlineData("ann", "", "secret1", true, "completed", "EnterEmail")]
    [InlineData("ann", "a@b.cd", "", true, "faulted", "EnterPassword")]
    [InlineData("ann", "a@b.cd", "secret1", false, "completed", "AcceptTermsMessage")]
    [InlineData("ann", "a@b.cd", "12345", true, "faulted", "PasswordShort")]
    [InlineData("ann", "a@b.cd", "123456", true, "faulted", "CorrectEmail")]
    [InlineData("ann", "a@b.cd", "123456", true, "canceled", null)]
    public void Sign_up_completion_takes_the_first_case_that_applies(string name, string email, string password, bool terms, string how, string? message)
    {
        var (f, auth) = Start();
        auth.signup_username!.Text = name;
        auth.signup_email!.Text = email;
        auth.signup_password!.Text = password;
        auth.agree_termsandCondition!.IsOn = terms;
        f.CoinLabel.Text = "77";
        auth.OnclickSignUp();
        // As with sign-in, the request is sent before the form is checked, even when the terms are
        // not accepted.
        Assert.Equal(("create", email, password), (f.Services.IdentityCalls.Single().Kind, f.Services.IdentityCalls[0].First, f.Services.IdentityCalls[0].Second));
        ScriptedServices.End(f.Services.Last<IdentityUser>("create"), how, Player);

        var messages = new[] { auth.Enter_username_signup, auth.Enter_email__signup, auth.Enter_password_signup,
            auth.Accept_terms_and_condition, auth.password_length_is_small, auth.Please_enter_correct_email };
        Assert.Equal(message is null ? [] : new[] { message }, ShownOf(messages));
        Assert.Equal(message is not null, auth.Display_signuppanel!.ActiveSelf);
        // A sign-up that does not go through must not hand out the starting coins, so the label
        // keeps its 77.
        Assert.Equal("77", f.CoinLabel.Text);
        Assert.False(f.Preferences.HasKey(PrefKeys.Login));
        // The failure's own text reaches the on-screen log only when the blank-field and terms
        // checks have passed. The faulted row with an empty password therefore expects an empty
        // log text.
        var expectedLog = how == "canceled" ? "SignUpWithEmailandPasswordAsync was Cancelled"
            : message is "PasswordShort" or "CorrectEmail" ? "Scripted failure." : "";
        Assert.Equal(expectedLog, auth.logtext!.Text);
    }

    /// <summary>
    /// The 200 starting coins depend on whether the device already has a balance, not on the
    /// account being new. Without this rule a second sign-up on the same device would cut 10250
    /// down to 200.
    /// </summary>
    [Theory]
    [InlineData(false, "200")]
    [InlineData(true, "10250")]
    public void Successful_sign_up_starts_only_a_device_without_a_balance_at_200_and_fills_the_profile(bool hasBalance, string coins)
    {
        var (f, auth) = Start();
        if (hasBalance)
        {
            f.CoinLabel.Text = "10250";
            // Gives the game a frame to take in the new label before the sign-up completes.
            f.Step();
        }
        else
        {
            // No frame is stepped after the delete, so the balance key is still missing when the
            // completion looks for it.
            f.Preferences.DeleteKey(PrefKeys.Setcoins);
            f.CoinLabel.Text = "0";
        }

        auth.signup_username!.Text = "Ann";
        auth.signup_email!.Text = "ann@example.com";
        auth.signup_password!.Text = "secret1";
        auth.agree_termsandCondition!.IsOn = true;
        auth.OnclickSignUp();
        ScriptedServices.End(f.Services.Last<IdentityUser>("create"), "completed", Player);

        Assert.Equal(coins, f.CoinLabel.Text);
        Assert.Equal("Ann", AccountsFixture.Shown(auth.profile_Username!));
        Assert.Equal("ann@example.com", AccountsFixture.Shown(auth.profile_Email!));
        var p = f.Preferences;
        Assert.Equal((1, 1, "uid-42", "Ann", "ann@example.com", 1, "of"), (p.GetInt("Sound"), p.GetInt("Music"), p.GetString("UserId"),
            p.GetString("Username"), p.GetString("email"), p.GetInt("Login"), p.GetString("Loginscreen")));
        Assert.True(auth.Home_panel!.ActiveSelf);
        Assert.False(auth.Login_panel!.ActiveSelf);
    }

    /// <summary>
    /// A blank field is reported even though the request completed, because it is tested before the
    /// outcome. On failure the address stays in the field so the player can try again without
    /// retyping it.
    /// </summary>
    [Theory]
    [InlineData("", "completed", "EnterEmail", "")]
    [InlineData("ann@example.com", "canceled", null, "ann@example.com")]
    [InlineData("ann@example.com", "faulted", null, "ann@example.com")]
    public void Reset_completion_reports_an_empty_field_and_keeps_the_text_on_failure(string email, string how, string? message, string after)
    {
        var (f, auth) = Start();
        auth.forgotpasswordemail!.Text = email;
        auth.forgotpassword();
        ScriptedServices.End(f.Services.Last<NoResult>("reset"), how);

        Assert.Equal(message is not null, auth.Enter_email_forogtpassword!.ActiveSelf);
        Assert.Equal(message is not null, auth.Display_panel_forgotpassword!.ActiveSelf);
        Assert.False(auth.Mail_sent_txt_sucess!.SceneObject.ActiveSelf);
        // Only a refused reset says the mail did not go; a cancelled one stays silent.
        Assert.Equal(how == "faulted", auth.Mail_sent_txt_unsucess!.SceneObject.ActiveSelf);
        Assert.Equal(after, auth.forgotpasswordemail.Text);
    }

    [Fact]
    public void Successful_reset_shows_the_confirmation_for_two_seconds_and_empties_the_field()
    {
        var (f, auth) = Start();
        auth.forgotpasswordemail!.Text = "ann@example.com";
        auth.forgotpassword();
        ScriptedServices.End(f.Services.Last<NoResult>("reset"), "completed");

        var sent = auth.Mail_sent_txt_sucess!.SceneObject;
        Assert.True(sent.ActiveSelf);
        Assert.Equal("", auth.forgotpasswordemail.Text);
        // 1.9 s and then 0.2 s more bracket the two-second display: the text is still up at 1.9 s
        // and gone by 2.1 s. The field, in contrast, is emptied at once.
        f.RunSeconds(1.9f);
        Assert.True(sent.ActiveSelf);
        f.RunSeconds(0.2f);
        Assert.False(sent.ActiveSelf);
    }

    [Fact]
    public void Sign_out_forgets_the_accounts_keeps_what_belongs_to_the_device_and_shows_only_the_login_panel()
    {
        var (f, auth) = Start();
        var p = f.Preferences;
        // These keys describe the device and must survive a sign-out. Values are either int or
        // string, and the loop below picks the setter by that type; a third type would fail on the
        // string cast.
        var device = new (string Key, object Value)[]
        {
            (PrefKeys.Username, "Ann"), (PrefKeys.Setcoins, 10_250), (PrefKeys.UserCreated, "True"), (PrefKeys.mobileid, "device-1"),
            (PrefKeys.p_profile_name, "avatar_3"), (PrefKeys.Music, 0), (PrefKeys.Sound, 1), (PrefKeys.FirsttimeUser, 1),
            (PrefKeys.DateInitialized, "1/1/2026"), (PrefKeys.GameCounter, 3),
        };
        foreach (var (key, value) in device)
        {
            if (value is int i)
            {
                p.SetInt(key, i);
            }
            else
            {
                p.SetString(key, (string)value);
            }
        }

        // Filling the keys first gives the later absence check a meaning. The loop follows the
        // game's own list, so a key added to AccountKeys is covered without touching this test.
        foreach (var key in PrefKeys.AccountKeys)
        {
            p.SetString(key, "x");
        }

        f.Credentials.Write("token", "t0ken");
        auth.login_email!.Text = "a";
        auth.signup_username!.Text = "b";
        auth.profile_Email!.Text = "ann@example.com";
        // The panels start in the reverse of the expected state, so sign-out has to switch all
        // four and cannot pass by leaving them alone.
        auth.Home_panel!.SetActive(true);
        auth.edit_panel!.SetActive(true);
        auth.logout_panel!.SetActive(true);
        auth.Login_panel!.SetActive(false);

        auth.signout();

        Assert.DoesNotContain(PrefKeys.AccountKeys, p.HasKey);
        // The cast to object gives both branches one type, so ints and strings are compared by
        // value in a single sequence, in the order of the list.
        Assert.Equal(device.Select(d => d.Value), device.Select(d => d.Value is int ? (object)p.GetInt(d.Key) : p.GetString(d.Key)));
        Assert.Null(f.Credentials.Read("token"));
        Assert.Equal(1, f.Services.SignOuts);
        Assert.Equal(new[] { "SignInPanel" }, ShownOf([auth.Login_panel, auth.Home_panel, auth.edit_panel, auth.logout_panel]));
        // The joined text is empty only if none of the three fields, one from each form or
        // profile, still holds anything.
        Assert.Equal("", auth.login_email.Text + auth.signup_username.Text + auth.profile_Email.Text);
    }

    // The next start loads the name from the device's record, so a name chosen on the sign-up form that only
    // reached the preferences came back as the old one. The record takes it, with the coins it already holds.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sign_up_under_a_new_name_puts_it_into_the_devices_record_with_the_records_coins(bool loadedFirst)
    {
        // UserCreated has to be seeded before the scene starts, because it makes the start-up ask
        // for this device's record directly. At 2.85 s that read is pending but unanswered.
        var f = new AccountsFixture(seed: p => p.SetString(PrefKeys.UserCreated, "True"));
        f.RunSeconds(2.85f);
        // Answers the pending read with the old name, Ann. Single throws if the start-up has sent
        // more than one read.
        void Load()
        {
            f.Services.Reads.Single().Request.Complete(ServiceOutcome<DataSnapshot>.Completed(
                ScriptedServices.Snapshot("device-1", "{\"mobileID\":\"device-1\",\"UserName\":\"Ann\",\"TOTAL_Coins\":10250}")));
            f.Step();
        }
        if (loadedFirst)
        {
            Load();
        }

        var auth = f.Scene.Auth;
        auth.signup_username!.Text = "Bea";
        auth.signup_email!.Text = "bea@example.com";
        auth.signup_password!.Text = "secret1";
        auth.agree_termsandCondition!.IsOn = true;
        auth.OnclickSignUp();
        ScriptedServices.End(f.Services.Last<IdentityUser>("create"), "completed", Player);
        // When sign-up finishes first, the record's coins are not yet known, so nothing may be
        // written. The new name has to wait for the load, and the write then combines it with the
        // loaded 10250.
        if (!loadedFirst)
        {
            Assert.Empty(f.Services.Writes);
            Load();
        }

        // Both orders must end in the same single write: the name from the form and the coins from
        // the record.
        Assert.Equal("{\"mobileID\":\"device-1\",\"UserName\":\"Bea\",\"TOTAL_Coins\":10250}", f.Services.Writes.Single().Json);
        Assert.Equal("Bea", f.Preferences.GetString(PrefKeys.Username));
        Assert.Equal(10250, f.Scene.Menu.Wallet.Balance);
    }

    [Fact]
    public void After_a_sign_out_the_next_coin_change_rewrites_the_record_with_the_players_name()
    {
        var f = new AccountsFixture(seed: p => p.SetString(PrefKeys.UserCreated, "True"));
        f.RunSeconds(2.85f);
        f.Services.Reads.Single().Request.Complete(ServiceOutcome<DataSnapshot>.Completed(
            ScriptedServices.Snapshot("device-1", "{\"mobileID\":\"device-1\",\"UserName\":\"Ann\",\"TOTAL_Coins\":10250}")));
        f.Step();

        // Sign-out keeps the username and the coins on the device, so the entry fee is taken from
        // the loaded balance: 10250 - 100 = 10150.
        f.Scene.Auth.signout();
        f.Scene.Menu.cut_entry_fees();
        Assert.Equal("{\"mobileID\":\"device-1\",\"UserName\":\"Ann\",\"TOTAL_Coins\":10150}", f.Services.Writes.Last().Json);

        // Even with the name gone from this device, the record keeps the one it had.
        f.Preferences.DeleteKey(PrefKeys.Username);
        // 10150 + 50 = 10200. The name can no longer come from the preferences here, so a rewrite
        // that relied on them would drop Ann from the record.
        f.Scene.Menu.purchase_complete(50);
        Assert.Equal("{\"mobileID\":\"device-1\",\"UserName\":\"Ann\",\"TOTAL_Coins\":10200}", f.Services.Writes.Last().Json);
    }

    [Fact]
    public void A_dependency_check_that_finds_the_service_unavailable_is_logged_as_an_error()
    {
        var f = new AccountsFixture();
        f.Services.DependencyAnswer = DependencyStatus.Unavailable;
        // Switching the object off and on makes the component run its check with the answer set
        // just above. No frame is stepped, so the result must be there as soon as it is active
        // again.
        f.Scene.Auth.SceneObject.SetActive(false);
        f.Scene.Auth.SceneObject.SetActive(true);

        Assert.Equal(DependencyStatus.Unavailable, f.Scene.Auth.DependencyStatus);
        Assert.Contains(f.Log.Lines, l => l.StartsWith("ERROR") && l.Contains("Unavailable"));
    }
}
