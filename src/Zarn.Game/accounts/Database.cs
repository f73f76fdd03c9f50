using Zarn.Game.Menu;
using Zarn.Game.Monetisation;
using Zarn.Game.Table;
using Zarn.Platform.Device;
using Zarn.Platform.Scene;
using Zarn.Platform.Services;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Accounts;

// Several fields are scene references that no operation reads; the scene still sets them.
#pragma warning disable CS0169, CS0649

/// The device's cloud record: the start-up decision between home and the first-time sign-up panel, creating,
/// loading and rewriting the record, and the connectivity watch that holds the game while offline.
public sealed partial class Database : Component
{
    /// Seconds between attempts when the start-up read of "User" does not complete.
    public const float StartupRetrySeconds = 3f;

    public const string StartupRetryText = "Could not reach the game server. Trying again...";

    /// Reads of "User" at start-up before the game gives up waiting and opens the home panel.
    public const int StartupAttempts = 3;

    public const string StartupGaveUpText = "The game server could not be reached; playing on this device for now.";

    private int _startupFailures;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2211", Justification = "The controller activated last, shared by name; nothing reads it.")]
    public static Database? instance;
    public AuthManager? authmanager;
    private DatabaseReference? reference;
    private InputField? username, email, emailtoread;
    private Label? data;
    public InputField? login_email;
    public Evilcontroller? evilcontroller;
    public DependencyStatus dependencyStatus, DependencyStatus;
    public ApihandleEvil? APIEVIL;
    public Label? coins;
    public InputField? username_profile, email_profile;
    public SceneObject? signup_panel;
    public SceneObject? home_panel;
    private string mobile_id = "";
    public string Json = "";
    public InputField? signup_Username;
    public Toggle? accept_terms_and_condition;
    public SceneObject? message_panel;
    public SceneObject? Please_enter_username;
    public SceneObject? username_is_to_short;
    public SceneObject? please_accept_terms_and_conitions;
    public SceneObject? No_internet_panel;
    public bool IsNetConnection;
    public Gameplaycontroll? gmcontroller;
    public SceneObject? bannerADs;
    public Banner_Ads? bnrADs;
    public AuthManager? auth;

    /// Shown over the splash while the start-up read of "User" is retried.
    public Label? startup_retry_message;

    /// The realtime database; the scene sets it from the host's services.
    public IRealtimeDatabase RealtimeDatabase { get; set; } = UnconfiguredServices.Instance;

    protected override void OnEnable()
    {
        instance = this;
        Invoke(nameof(Assign_Value), 2.8f, Assign_Value);
    }

    protected override void Update()
    {
        var offline = Engine.Device.Reachability.Reachability == NetworkReachability.NotReachable;
        if (offline)
        {
            AccountUi.Show(No_internet_panel);
        }
        else
        {
            AccountUi.Hide(No_internet_panel);
        }

        // The gate holds time while offline without undoing a pause the player chose in the settings; it is told
        // only of changes, so time scales set elsewhere stand while the connection does not change.
        var gate = TimeScaleGate.Of(Engine);
        if (gate.Offline != offline)
        {
            gate.Offline = offline;
        }
    }

    public void Assign_Value()
    {
        reference = DatabaseReference.Root(RealtimeDatabase);
        mobile_id = Engine.Device.Identity.DeviceId;
        Engine.Preferences.SetString(PrefKeys.mobileid, mobile_id);
        if (Engine.Preferences.HasKey(PrefKeys.UserCreated))
        {
            read_data();
            Invoke(nameof(open_Home_panel), 1.5f, OpenHomeUnlessReached);
            return;
        }

        ReadUsersNode();
    }

    private void ReadUsersNode()
    {
        reference!.Child("User").GetValue().OnDone(outcome =>
        {
            if (outcome.Error?.Code == UnconfiguredServices.NotConfigured)
            {
                Engine.Log.Info("No realtime database is configured; the player's record is neither read nor written.");
                return;
            }

            if (!outcome.IsCompleted)
            {
                // Without an answer we can tell neither a new device nor a known one; staying on the splash
                // would strand the player, so say so and ask again shortly.
                // A few attempts cover a server that is still starting or a short outage; after that the player
                // plays on this device rather than wait for ever, and the next start asks again.
                Engine.Log.Info("Reading the players' records did not complete: " + (outcome.Error?.Description ?? "canceled"));
                var giveUp = ++_startupFailures >= StartupAttempts;
                if (startup_retry_message is not null)
                {
                    startup_retry_message.Text = giveUp ? StartupGaveUpText : StartupRetryText;
                    AccountUi.Show(startup_retry_message.SceneObject);
                }

                if (giveUp)
                {
                    open_Home_panel();
                    Invoke(nameof(HideStartupMessage), 5f, HideStartupMessage);
                }
                else
                {
                    Invoke(nameof(ReadUsersNode), StartupRetrySeconds, ReadUsersNode);
                }

                return;
            }

            AccountUi.Hide(startup_retry_message?.SceneObject);
            if (outcome.Result.HasChild(mobile_id))
            {
                read_data();
                Invoke(nameof(open_Home_panel), 1f, OpenHomeUnlessReached);
            }
            else
            {
                bnrADs?.stop_banner_ads();
                awaitingName = true;
                AccountUi.Show(signup_panel);
            }
        });
    }

    private void HideStartupMessage() => AccountUi.Hide(startup_retry_message?.SceneObject);

    public void open_Home_panel()
    {
        AccountUi.Show(home_panel);
    }

    // The start-up's delayed route home: the loaded record may already have shown home, and the player may have
    // gone on to a mode or a match since; home then stays where the player left it.
    private void OpenHomeUnlessReached()
    {
        if (HomeReached.StillToReach(home_panel))
        {
            open_Home_panel();
        }
    }

    public void check_login()
    {
        Engine.Log.Info("ISregestered " + AccountUi.Decimal(Engine.Preferences.GetInt(PrefKeys.ISregestered)));
    }
}
#pragma warning restore CS0169, CS0649
