namespace Zarn.Game.Menu;

/// Every key of the preference store. Keys are case-sensitive: "UserId" and "Userid" are different keys,
/// and so are "MOBILEID", "MobileID" and "mobileid". Each key holds one type only, given here.
public static class PrefKeys
{
    /// Text: the date text of the last gift check.
    public const string DateInitialized = "DateInitialized";

    /// Text: the date text of the day the daily gift was last paid; one payment per calendar day. Kept in the
    /// device's own store (DeviceServices.Kept), not in the preferences, so a sign-out cannot reach it.
    public const string GiftClaimedOn = "GiftClaimedOn";

    /// Text: the e-mail entered at identity-service sign-up.
    public const string Email = "email";

    /// Integer: 1 selects the scripted first match.
    public const string FirsttimeUser = "FirsttimeUser";

    /// Integer: the match counter of the interstitial rule.
    public const string GameCounter = "GameCounter";

    /// Integer: read for a log line only.
    public const string ISregestered = "ISregestered";

    /// Integer: 1 after an identity-service sign-in or sign-up.
    public const string Login = "Login";

    /// Text: "on" on the first run, "of" after identity sign-in/up, "off" after a web login.
    public const string Loginscreen = "Loginscreen";

    /// Text: the key of the cloud record to read.
    public const string mobileid = "mobileid";

    /// Integer: read for a log line only.
    public const string MobileID = "MobileID";

    /// Text: read for log lines and as an ignored argument of the record write.
    public const string MOBILEID = "MOBILEID";

    /// Integer: music switch, 1 on, 0 off.
    public const string Music = "Music";

    /// Text: the name of the chosen avatar.
    public const string p_profile_name = "p_profile_name";

    /// Integer: the number on the coin label, mirrored every frame.
    public const string Setcoins = "Setcoins";

    /// Integer: the score beside the player's name, set when the device's record is made; absent on a device
    /// whose record an older version made, which then shows the score every record starts with.
    public const string Score = "Score";

    /// Integer: sound switch, 1 on, 0 off.
    public const string Sound = "Sound";

    /// Integer: the coin label's value copied at the web API start-up step.
    public const string TotalCoins = "Total-coins";

    /// Text: "True" once the cloud record was created.
    public const string UserCreated = "UserCreated";

    /// Text: the identity account's user id.
    public const string UserId = "UserId";

    /// Text: the web API account id.
    public const string Userid = "Userid";

    /// Text: the player's name on this device.
    public const string Username = "Username";

    /// Text: the user name of the web API reply.
    public const string username = "username";

    /// Text: the e-mail the web API login was made with; absent when no web login is on.
    public const string WebEmail = "WebEmail";

    /// Integer: the table's pace, 0 Normal (absent), 1 Fast.
    public const string GameSpeed = "GameSpeed";

    /// Integer: the turn timer's length, 0 Normal (absent), 1 Relaxed (twice as long).
    public const string TurnTimer = "TurnTimer";

    /// Integer: the deck's suit colours, 0 standard red and black (absent), 1 four colours.
    public const string DeckColours = "DeckColours";

    /// Integer: 1 switches the screen shake that stands in for vibration off; absent or 0 keeps it on.
    public const string ShakeOff = "ShakeOff";

    /// Text: the computer seats' skill at the offline table, "Easy" (absent), "Normal" or "Hard".
    public const string ComputerSkill = "ComputerSkill";

    /// Text: the region the player chose for the region leaderboard, a region id of the friends service; absent
    /// or empty until chosen.
    public const string Region = "Region";

    /// The keys of the two accounts, which a sign-out forgets. Every other key belongs to the device and stays:
    /// the player's name and coins ("Username", "Setcoins", "UserCreated", "mobileid"), the avatar, "Music" and
    /// "Sound", the gift check, the first-match state, the advert counter and the table settings.
    public static readonly IReadOnlyList<string> AccountKeys = [UserId, Email, Login, Loginscreen, Userid, username, WebEmail, ISregestered];
}
