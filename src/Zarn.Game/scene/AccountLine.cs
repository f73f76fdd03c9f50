using Zarn.Game.Menu;
using Zarn.Platform.Prefs;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// Says on the profile who is signed in on this device and by which path: the e-mail account, the web login,
/// both or neither. It follows the stored account keys, so it is right after a restart and after either sign-out.
public sealed class AccountLine : Component
{
    public Label? Target { get; set; }

    /// Shown only while a web login is on: with none there is nothing for it to end.
    public SceneObject? WebSignOut { get; set; }

    private string? _shown;

    protected override void LateUpdate()
    {
        WebSignOut?.SetActive(Engine.Preferences.HasKey(PrefKeys.Userid));
        var text = Describe(Engine.Preferences);
        if (Target != null && text != _shown)
        {
            _shown = text;
            Target.Text = text;
        }
    }

    /// The two lines the profile shows: the path, then the account.
    public static string Describe(IPreferenceStore prefs)
    {
        var email = prefs.GetString(PrefKeys.Email);
        var web = prefs.HasKey(PrefKeys.Userid) ? WebAccount(prefs) : null;
        return (email.Length > 0, web) switch
        {
            (true, null) => "Signed in by e-mail\n" + email,
            (true, { } w) => "Signed in by e-mail and on the web\n" + email + (w == email ? "" : " · " + w),
            (false, { } w) => "Signed in on the web\n" + w,
            _ => "Not signed in\nNo account on this device",
        };
    }

    // The web account's user name, with the e-mail it was logged in with when that is not the same.
    private static string WebAccount(IPreferenceStore prefs)
    {
        var name = prefs.GetString(PrefKeys.username);
        var email = prefs.GetString(PrefKeys.WebEmail);
        return (name.Length > 0, email.Length > 0) switch
        {
            (true, true) when name != email => name + " (" + email + ")",
            (true, _) => name,
            (false, true) => email,
            _ => "web account",
        };
    }
}
