using Zarn.Platform.Scene;
using Zarn.Platform.Services;

namespace Zarn.Game.Social;

/// Invitations both ways, frame by frame. Received ones wait until the menu is on screen (never over a match)
/// and are shown one at a time. A sent one waits for the room it invites into: the Play with Friend room is
/// opened first, and the invitation goes once the room has its code, or gives up after fifteen seconds (not
/// counting an advert on screen).
public sealed class InvitationDesk : Component
{
    private readonly Queue<FriendInvitation> _received = new();
    private Friend? _inviting;
    private float _inviteWait;

    /// True while no match is on screen.
    public Func<bool> MenuShown { get; set; } = () => true;

    /// True while the invitation dialog is open.
    public Func<bool> DialogOpen { get; set; } = () => false;

    /// Opens the dialog for one invitation.
    public Action<FriendInvitation> Show { get; set; } = _ => { };

    /// The code of the private room the player hosts in its lobby now, or null.
    public Func<string?> OwnRoomCode { get; set; } = () => null;

    /// Sends the invitation to the friend once the room is open.
    public Action<Friend> Send { get; set; } = _ => { };

    /// True while something the player must close first (the advert before a seat) holds the room up; the wait
    /// for the room does not run out meanwhile.
    public Func<bool> HeldUp { get; set; } = () => false;

    /// Says that no room could be opened to invite into.
    public Action<Friend> NoRoom { get; set; } = _ => { };

    /// How many received invitations wait to be shown.
    public int Waiting => _received.Count;

    public void Receive(FriendInvitation invitation) => _received.Enqueue(invitation);

    /// Invites the friend as soon as the player's room has a code.
    public void InviteWhenOpen(Friend friend)
    {
        _inviting = friend;
        _inviteWait = 15f;
    }

    protected override void Update()
    {
        if (_inviting is { } friend)
        {
            if (OwnRoomCode() is not null)
            {
                _inviting = null;
                Send(friend);
            }
            else if (!HeldUp() && (_inviteWait -= Engine.Clock.UnscaledDeltaTime) <= 0f)
            {
                _inviting = null;
                NoRoom(friend);
            }
        }

        if (_received.Count > 0 && MenuShown() && !DialogOpen())
        {
            Show(_received.Dequeue());
        }
    }
}
