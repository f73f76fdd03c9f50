/*
 * Drives the first name panel of a new device and checks its messages and the score shown on the
 * home menu. A fixture supplies the scene, the host and the preferences. The restart test builds a
 * second fixture seeded from the first one's preferences, so nothing else carries over.
 */
using Zarn.Game.Menu;
using Zarn.Platform.Prefs;
using Zarn.Platform.Services;

namespace Zarn.Game.Tests.Accounts;

/// A new device's name panel and the score it gives the player.
public sealed class FirstSignUpTests
{
    [Fact]
    public void A_message_about_the_name_or_the_terms_goes_as_soon_as_the_player_fixes_it()
    {
        var f = AccountsFixture.OnNewDevice();
        var db = f.Scene.CloudRecord;
        var confirm = f.Host.Require("Content/FirstSignUpPanel/Card/Confirm");
        f.TypeInto(db.signup_Username!, "An");
        f.Host.Click(confirm);
        Assert.True(db.username_is_to_short!.ActiveSelf && db.message_panel!.ActiveSelf);

        // Typing adds to the "An" already there, giving the three letters of "Ann". The message
        // must go on the keystroke, before Confirm is pressed again.
        f.TypeInto(db.signup_Username!, "n");
        Assert.False(db.username_is_to_short.ActiveSelf || db.message_panel.ActiveSelf);

        f.Host.Click(confirm);
        Assert.True(db.please_accept_terms_and_conitions!.ActiveSelf);
        f.Host.Click(db.accept_terms_and_condition!.SceneObject);
        Assert.False(db.please_accept_terms_and_conitions.ActiveSelf || db.message_panel.ActiveSelf);
    }

    [Fact]
    public void The_score_beside_the_name_reads_the_same_after_a_restart()
    {
        var f = AccountsFixture.OnNewDevice();
        var db = f.Scene.CloudRecord;
        f.TypeInto(db.signup_Username!, "Ann");
        f.Host.Click(db.accept_terms_and_condition!.SceneObject);
        f.Host.Click(f.Host.Require("Content/FirstSignUpPanel/Card/Confirm"));
        Assert.Equal("200", f.Scene.Menu.Home_score!.Text);

        // The same device started again: what its preference store holds.
        var again = new AccountsFixture(seed: p => Copy(f.Preferences, p));
        again.Step(2);
        Assert.Equal("200", again.Scene.Menu.Home_score!.Text);
    }

    /// <summary>
    /// Carries over the named keys one by one, by type. A preference that the restarted game comes
    /// to rely on must be added here, or the second start will not see it.
    /// </summary>
    private static void Copy(MemoryPreferenceStore from, MemoryPreferenceStore to)
    {
        foreach (var key in new[] { PrefKeys.UserCreated, PrefKeys.Username, PrefKeys.mobileid })
        {
            to.SetString(key, from.GetString(key));
        }
        foreach (var key in new[] { PrefKeys.Score, PrefKeys.Setcoins, PrefKeys.FirsttimeUser })
        {
            to.SetInt(key, from.GetInt(key));
        }
    }
}
