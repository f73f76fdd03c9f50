using Zarn.Game.Online;
using Zarn.Platform.Scene;
using Zarn.Platform.Services;

namespace Zarn.Game.Social;

/// The game's side of the friends service. While the game runs it checks in every ten seconds of real time
/// (paused or not): it writes the profile when the avatar or region changed since the last write, then reads
/// the friends list, which keeps this player online for their friends and brings the invitations sent to them.
/// Each invitation is announced once.
public sealed class FriendsClient : Component
{
    private readonly HashSet<string> _announced = new(StringComparer.Ordinal);
    private float _untilCheckIn;
    private bool _busy;
    private (int Avatar, string Region)? _written;

    public ISocialService? Service { get; set; }

    /// The avatar the profile shows, as an index of the game's avatars.
    public Func<int> Avatar { get; set; } = () => 0;

    /// The region the player chose ("" until they do).
    public Func<string> Region { get; set; } = () => SocialWire.Unset;

    /// The last friends list read, or null before the first answer.
    public FriendList? Latest { get; private set; }

    /// Why the last check-in failed, in the player's words; null after a good one.
    public string? Problem { get; private set; }

    /// A new friends list (or a new problem) to show.
    public event Action? Changed;

    /// An invitation not announced before.
    public event Action<FriendInvitation>? Invited;

    /// Checks in at the next frame rather than at the next tick (a page opened, a friend added).
    public void CheckInSoon() => _untilCheckIn = 0f;

    protected override void Update()
    {
        if (Service is null || _busy)
        {
            return;
        }

        _untilCheckIn -= Engine.Clock.UnscaledDeltaTime;
        if (_untilCheckIn > 0f)
        {
            return;
        }

        _untilCheckIn = (float)SocialWire.CheckInEvery.TotalSeconds;
        _busy = true;
        CheckIn(Service);
    }

    // Apart from Update: a closure's captured locals are allocated where their scope begins, which in Update
    // would be every frame.
    private void CheckIn(ISocialService service)
    {
        var profile = (Avatar(), Region());
        if (_written != profile)
        {
            service.WriteProfile(profile.Item1, profile.Item2).OnDone(outcome =>
            {
                if (outcome.IsCompleted)
                {
                    _written = profile;
                }

                ReadFriends();
            });
        }
        else
        {
            ReadFriends();
        }
    }

    private void ReadFriends()
    {
        if (Service is null)
        {
            _busy = false;
            return;
        }

        Service.ReadFriends().OnDone(outcome =>
        {
            _busy = false;
            if (outcome.IsCompleted)
            {
                Latest = outcome.Result;
                Problem = null;
                Changed?.Invoke();
                foreach (var invitation in outcome.Result.Invitations)
                {
                    if (_announced.Add(invitation.FromCode + "/" + invitation.RoomCode))
                    {
                        Invited?.Invoke(invitation);
                    }
                }
            }
            else if (!outcome.IsCanceled)
            {
                Problem = Words(outcome.Error);
                Changed?.Invoke();
            }
        });
    }

    /// What a refusal of the friends service means to the player.
    public static string Words(ServiceError? error) => error?.Code switch
    {
        "no-record" => "Choose a user name first: friends find you by it.",
        "too-many-attempts" => "Too many tries in a short time. Please wait a minute.",
        "unknown-code" or "own-code" or "already-friends" or "too-many-friends" or "not-a-friend" or "friend-offline" or "no-room" or "invalid-code"
            => error.Description,
        _ => "The game server cannot be reached. Friends need it; try again later.",
    };
}
