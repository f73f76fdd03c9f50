using Zarn.Game.Menu;
using Zarn.Platform.Services;

namespace Zarn.Game.Accounts;

/// Creating, loading and rewriting the record, and holding game time while the device is offline.
public sealed partial class Database
{
    // The name the device's record holds, as last created or loaded.
    private string recordName = "";

    // The coins the record holds as far as this device knows (created, loaded or written here), or null before
    // any of those in this session.
    private int? recordCoins;

    // A name the player chose on the sign-up form before the record was loaded: it goes into the record, and
    // stays the player's, once the load brings the record's coins.
    private string? pendingName;

    public void read_data()
    {
        var prefs = Engine.Preferences;
        Engine.Log.Info("MobileID " + AccountUi.Decimal(prefs.GetInt(PrefKeys.MobileID)));
        DatabaseReference.Root(RealtimeDatabase).Child("User").Child(prefs.GetString(PrefKeys.mobileid)).GetValue().OnDone(outcome =>
        {
            if (reference is not null)
            {
                if (!outcome.IsCompleted)
                {
                    Engine.Log.Info("Loading the player's record did not complete: " + (outcome.Error?.Description ?? "canceled"));
                    return;
                }

                Apply(outcome.Result);
            }

            AccountUi.Show(home_panel);
        });
    }

    private void Apply(DataSnapshot record)
    {
        var prefs = Engine.Preferences;
        if (!prefs.HasKey(PrefKeys.Score))
        {
            // A device that finds its record without having made it here: its score is the one every record starts with.
            prefs.SetInt(PrefKeys.Score, Evilcontroller.StartingScore);
            if (evilcontroller?.Home_score is { } homeScore)
            {
                homeScore.Text = AccountUi.Decimal(Evilcontroller.StartingScore);
            }
        }

        foreach (var child in record.Children)
        {
            switch (child.Key)
            {
                case "UserName":
                    var name = child.ValueText ?? "";
                    if (name.Length == 0)
                    {
                        // A record that lost its name (older versions could write one without) does not take
                        // the name this device still knows.
                        break;
                    }

                    recordName = name;
                    TakeName(name);
                    break;
                case "TOTAL_Coins":
                    if (!AccountUi.TryParseInt(child.ValueText, out var total))
                    {
                        // Writing it would make the wallet read garbage; keep the balance we have.
                        Engine.Log.Warning("The record's TOTAL_Coins is not a whole number; the balance is left as it was.");
                    }
                    else
                    {
                        recordCoins = total;
                        evilcontroller?.Wallet.Restore(total);
                    }

                    break;
                case "mobileID":
                    prefs.SetString(PrefKeys.mobileid, child.ValueText ?? "");
                    break;
            }
        }

        if (pendingName is { } chosen)
        {
            pendingName = null;
            TakeName(chosen);
            RenameRecord(chosen);
        }
    }

    // The player's name everywhere the device keeps or shows it.
    private void TakeName(string name)
    {
        AccountUi.SetShown(auth?.profile_Username, name);
        Engine.Preferences.SetString(PrefKeys.Username, name);
        if (evilcontroller?.Edit_pnl_username is { } edit)
        {
            edit.Text = name;
        }
    }

    /// The player took a new name on the sign-up form: the record takes it too, with the coins it already holds,
    /// so the next start, which loads the name from the record, does not bring the old one back. Before the
    /// record is known in this session the name waits for its load.
    public void RenameRecord(string name)
    {
        if (name.Length == 0 || name == recordName && recordCoins is not null)
        {
            return;
        }

        if (recordCoins is not { } coins || mobile_id.Length == 0)
        {
            pendingName = name;
            return;
        }

        recordName = name;
        Write(new LeaderBoard(mobile_id, name, coins).ToJson());
    }

    public void savedata()
    {
        bnrADs?.start_banner_ads();
        var name = AccountUi.TextOf(signup_Username);
        if (name.Length == 0)
        {
            ShowSignUpMessage(Please_enter_username);
            return;
        }

        if (name.Length < 3)
        {
            ShowSignUpMessage(username_is_to_short);
            return;
        }

        if (accept_terms_and_condition is not { IsOn: true })
        {
            ShowSignUpMessage(please_accept_terms_and_conitions);
            return;
        }

        CreateRecord(name, 200, firstMatch: true);
    }

    // The device's first record, under the name given: the score labels start at 200 and the device counts as
    // known from now on. A first match is the scripted one of a player new to the game.
    private void CreateRecord(string name, int coins, bool firstMatch)
    {
        awaitingName = false;
        AccountUi.SetShown(evilcontroller?.profile_username, name);
        Engine.Preferences.SetString(PrefKeys.Username, name);
        if (evilcontroller?.profile_score is { } profileScore)
        {
            profileScore.Text = "200";
        }

        if (evilcontroller?.Home_score is { } homeScore)
        {
            homeScore.Text = "200";
        }

        // Kept, so the score beside the name reads the same after a restart.
        Engine.Preferences.SetInt(PrefKeys.Score, Evilcontroller.StartingScore);

        recordName = name;
        recordCoins = coins;
        Json = new User(coins, name, mobile_id).ToJson();
        if (firstMatch)
        {
            Engine.Preferences.SetInt(PrefKeys.FirsttimeUser, 1);
        }

        Write(Json);
        Engine.Preferences.SetString(PrefKeys.UserCreated, "True");
    }

    public void perfrom_task()
    {
        Engine.Preferences.SetInt(PrefKeys.Music, 1);
        Engine.Preferences.SetInt(PrefKeys.Sound, 1);
        var name = AccountUi.TextOf(signup_Username);
        if (name.Length == 0)
        {
            Engine.Log.Info("Sign-up panel kept: no user name.");
            return;
        }

        if (name.Length < 3)
        {
            Engine.Log.Info("Sign-up panel kept: the user name is shorter than 3 characters.");
            return;
        }

        if (accept_terms_and_condition is not { IsOn: true })
        {
            Engine.Log.Info("Sign-up panel kept: the terms and conditions were not accepted.");
            return;
        }

        AccountUi.Hide(signup_panel);
        AccountUi.Show(home_panel);
    }

    public void score_set()
    {
        writeNewUser_score(mobile_id, Engine.Preferences.GetString(PrefKeys.Username), Engine.Preferences.GetInt(PrefKeys.Setcoins));
    }

    /// Rewrites the record. The key and "mobileID" are always this device's identifier, whatever the caller passes.
    /// A record is never written without a name: an empty one (nothing stored under "Username") would erase the
    /// player's name for good, so the name the record last had is written instead, or nothing when none is known.
    public void writeNewUser_score(string mobileID, string UserName, int totalcoins)
    {
        var name = UserName.Length > 0 ? UserName : recordName;
        if (name.Length == 0)
        {
            Engine.Log.Info("Record write skipped: no player name is known yet.");
            return;
        }

        recordName = name;
        recordCoins = totalcoins;
        Write(new LeaderBoard(mobile_id, name, totalcoins).ToJson());
    }

    private void Write(string json)
    {
        if (mobile_id.Length == 0)
        {
            // Before the start-up decision the device's key is unknown; a write now would land on "User" itself.
            Engine.Log.Info("Record write skipped: the device identifier is not known yet.");
            return;
        }

        DatabaseReference.Root(RealtimeDatabase).Child("User").Child(mobile_id).SetRawJson(json).OnDone(outcome =>
        {
            if (!outcome.IsCompleted)
            {
                Engine.Log.Info("Writing the player's record did not complete: " + (outcome.Error?.Description ?? "canceled"));
            }
        });
    }

    private void ShowSignUpMessage(Platform.Scene.SceneObject? message)
    {
        AccountUi.Show(message_panel);
        AccountUi.Show(message);
    }
}
