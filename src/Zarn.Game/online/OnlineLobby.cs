using System.Globalization;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Online;

/// The two online mode panels: "2 Online Multiplayer" finds a quick match for the chosen seat count, "3 Play with
/// Friend" opens a private room with a code or joins one. The menu's player slots show who sits at the table,
/// "Computer" for a computer seat, and the count-down until a quick match starts; once the match begins the
/// online table takes over.
public sealed partial class OnlineLobby : Component
{
    // Set by the scene.
    public IRoomChannel? Channel { get; set; }

    public OnlineTable? Table { get; set; }

    public OnlineCoins? Coins { get; set; }

    public Func<int> Avatar { get; set; } = () => 0;

    /// The advert rule before a match: runs the seat request at once, or after the advert it shows closes.
    public Action<Action> BeforeMatch { get; set; } = seat => seat();

    /// Whether the advert before a match is on the screen.
    public Func<bool> AdvertShowing { get; set; } = () => false;

    public Func<int, Zarn.Platform.Widgets.Picture> AvatarPicture { get; set; } = _ => null!;

    public Zarn.Platform.Widgets.Picture? ComputerPicture { get; set; }

    public Label? Status { get; set; }

    public Label? Connection { get; set; }

    public Label? CodeLabel { get; set; }

    public InputField? CodeField { get; set; }

    public SceneObject? StartButton { get; set; }

    public SceneObject? LeaveButtons { get; set; }

    public List<SceneObject> Slots { get; } = new();

    public List<Image> SeatChoices { get; } = new();

    /// The seat count chosen on the panels; 2 until a choice is made.
    public int Seats { get; private set; } = 2;

    /// The room the player sits in, as last shown.
    public RoomView? Room { get; private set; }

    private bool _listening;
    private string? _leftRoom;
    private bool _wasOnline;

    private float _sinceView;

    public void ChooseSeats(int seats)
    {
        if (seats is < 2 or > 4 || Room is { Phase: RoomWire.Phases.Lobby })
        {
            return;
        }
        Seats = seats;
        ShowSlots(null);
    }

    public void FindMatch() => TakeSeat(c => c.QuickMatch(Seats, Avatar(), Answered), "Looking for players…");

    /// <summary>
    /// True while the friend panel plays 2 VS 2 (opened from the 2 VS 2 panel): a room of four in teams, the first
    /// friend the partner; the seat choice is hidden and the note shown.
    /// </summary>
    public bool Teams { get; set; }

    /// Shown on the friend panel while it plays 2 VS 2.
    public SceneObject? TeamNote { get; set; }

    /// The seat choice of the friend panel, hidden while it plays 2 VS 2.
    public SceneObject? FriendSeatRow { get; set; }

    /// The name the scene opens the friend panel by to play 2 VS 2 online.
    public const string TeamsOnline = "6 2 VS 2 online";

    public void CreateRoom()
    {
        if (Teams)
        {
            TakeSeat(c => c.CreateTeamRoom(Avatar(), Answered), "Opening a 2 VS 2 room…");
            return;
        }
        TakeSeat(c => c.CreateRoom(Seats, Avatar(), Answered), "Opening a room…");
    }

    public void JoinRoom()
    {
        var code = RoomWire.NormalizeCode(CodeField?.Text);
        if (code == null)
        {
            Say($"Type the {RoomWire.CodeLength}-character code your friend shared.");
            return;
        }
        TakeSeat(c => c.JoinRoom(code, Avatar(), Answered), "Joining room " + code + "…");
    }

    public void StartRoom() => Ask(c => c.StartRoom(Answered), "Starting…");

    public void LeaveRoom()
    {
        if (Room == null)
        {
            return;
        }
        Ask(c => c.LeaveRoom(reply =>
        {
            if (reply.Ok)
            {
                // Nothing of the room stays on the panel: its code, its Start and this very button.
                Room = null;
                ShowSlots(null);
                StartButton?.SetActive(false);
                LeaveButtons?.SetActive(false);
                if (CodeLabel != null)
                {
                    CodeLabel.Text = "";
                }
                Say("You left the table.");
            }
            else
            {
                Say(reply.Reason ?? "");
            }
        }), "Leaving…");
    }

    /// Copies an invitation with the room's code, ready to paste into a message.
    public void ShareCode()
    {
        if (Room?.Code is not { } code)
        {
            return;
        }
        Engine.Device.Clipboard.SetText(Room.Kind == RoomWire.Kinds.Team ? TeamInvitation(code) : Invitation(code));
        Say("Invitation copied: paste it to your friends.");
    }

    public static string Invitation(string code) =>
        $"Join my Zarn table! Open Play with Friend and type the code {code}.";

    public static string TeamInvitation(string code) =>
        $"Be my partner at Zarn 2 VS 2! Open 2 VS 2, choose Play online with a friend and type the code {code}.";

    protected override void OnEnable() => Listen();

    protected override void Update()
    {
        Listen();
        TeamNote?.SetActive(Teams);
        FriendSeatRow?.SetActive(!Teams);
        _sinceView += Engine.Clock.UnscaledDeltaTime;
        HandOver(Engine.Clock.UnscaledDeltaTime);
        if (Connection != null && Channel != null)
        {
            _wasOnline |= ConnectionText.Show(Connection, Channel.State, _wasOnline, "Connected");
        }
        if (Room is { Phase: RoomWire.Phases.Lobby, StartsAtMs: > 0 } lobby && Status != null)
        {
            var left = Math.Max(0, (lobby.StartsAtMs - lobby.NowMs) / 1000.0 - _sinceView);
            Status.Text = "Starting in " + Math.Ceiling(left).ToString(CultureInfo.InvariantCulture) + " s · computers take the empty seats";
        }
    }

    private void Listen()
    {
        if (_listening || Channel == null)
        {
            return;
        }
        _listening = true;
        Channel.RoomChanged += OnRoom;
        Channel.Settled += OnSettled;
        Channel.Resume(Resumed);
    }

    /// An online panel came into view. A room the player already sits in (taken back at start-up) is shown again
    /// over the panel's fresh slots when the panel is of its kind (a 2 VS 2 room on the 2 VS 2 friend panel, the
    /// others on the plain ones); with no room, a channel that is not connected (its first try came before this
    /// device had a record on the server, or the server was away) tries again, so the panel shows the connection
    /// as it is now.
    public void PanelOpened()
    {
        if (Room is { } room)
        {
            if ((room.Kind == RoomWire.Kinds.Team) == Teams)
            {
                OnRoom(room);
            }
        }
        else
        {
            // No room yet: the panel shows the table size chosen, its button lit and a slot for each seat (the
            // slots are shared with the other mode panels, which lay them out for their own tables).
            ShowSlots(null);
            if (Channel is { State: not RoomConnection.Online } channel)
            {
                channel.Resume(Resumed);
            }
        }
    }

    /// The answer to a resume the game asked for by itself: a room to go back to is shown; a refusal is not the
    /// player's doing, so it is not said on the panel (the connection label tells whether the server is there).
    private void Resumed(RoomReply reply)
    {
        if (reply is { Ok: true, Room: { } room })
        {
            if (room.RoomId == _leftRoom && room.Phase == RoomWire.Phases.Playing)
            {
                // The player left this match while the server could not hear it: it still holds the seat, which
                // would keep every other table closed to them. The leave is asked for again.
                Channel?.LeaveRoom(_ => { });
                return;
            }
            OnRoom(room);
        }
    }

    /// A request that seats the player at a match: the advert rule comes first, as before a match offline.
    private void TakeSeat(Action<IRoomChannel> request, string pending)
    {
        // While an advert holds up a seat request, a second press must not queue a second request behind it.
        if (AdvertShowing())
        {
            return;
        }
        if (Channel == null)
        {
            Ask(request, pending);
            return;
        }
        BeforeMatch(() => Ask(request, pending));
    }

    private void Ask(Action<IRoomChannel> request, string pending)
    {
        if (Channel == null)
        {
            Say("Online play needs the game server, which is not available.");
            return;
        }
        Say(pending);
        request(Channel);
    }

    private void Answered(RoomReply reply)
    {
        if (!reply.Ok)
        {
            Say(reply.Reason ?? "The server refused.");
            return;
        }
        if (reply.Room is { } room)
        {
            OnRoom(room);
        }
    }

    private void OnSettled(SettlementView settlement)
    {
        Coins?.Apply(settlement);
        Channel?.Acknowledge(settlement);
    }

    /// The player went home from this room's table (forfeiting a match still on, or after its end): the panels
    /// no longer show it, and a late view of it does not bring its table back.
    public void Forget(string roomId)
    {
        _leftRoom = roomId;
        _held = null;
        if (Room?.RoomId == roomId)
        {
            Room = null;
            ShowSlots(null);
            Say("");
        }
    }

    private void OnRoom(RoomView view)
    {
        if (view.RoomId == _leftRoom)
        {
            return;
        }
        if (Room != null && view.RoomId == Room.RoomId && view.Version < Room.Version)
        {
            return;
        }
        var was = Room;
        Room = view;
        _wasLobby = was is { Phase: RoomWire.Phases.Lobby } && was.RoomId == view.RoomId;
        _sinceView = 0f;
        if (view.Phase == RoomWire.Phases.Lobby)
        {
            Teams = view.Kind == RoomWire.Kinds.Team;
            // The plain panels keep their own choice; a 2 VS 2 room does not choose for them.
            Seats = Teams ? Seats : view.Seats;
            ShowSlots(view);
            var people = view.Players.Count(p => p is { Computer: false });
            if (view.Kind == RoomWire.Kinds.Team)
            {
                Say(view.YouHost
                    ? (people < 2 ? "Share the code: the first friend to join is your partner." : "Start when everybody is here; computers take the empty seats.")
                    : "Waiting for the host to start.");
            }
            else if (view.Kind == RoomWire.Kinds.Private)
            {
                Say(view.YouHost
                    ? (people < 2 ? "Share the code; you can start once a friend has joined." : "Start when everybody is here.")
                    : "Waiting for the host to start.");
            }
        }
        else if (view.Phase == RoomWire.Phases.Ended && view.Match == null)
        {
            Room = null;
            ShowSlots(null);
        }
        else if (view.Phase == RoomWire.Phases.Playing && (_held != null || SeatingOnShow(view)))
        {
            // The match has begun: the slots show everybody at the table, computers included, for the moment
            // before the first card is dealt; then the table takes over.
            ShowSlots(view);
            Say("Everybody is seated: dealing…");
            _held ??= view;
            _held = view.Version >= _held.Version ? view : _held;
            _heldAge = _held == view ? 0f : _heldAge;
            StartButton?.SetActive(false);
            LeaveButtons?.SetActive(false);
            return;
        }
        StartButton?.SetActive(view.Phase == RoomWire.Phases.Lobby && view.YouHost);
        LeaveButtons?.SetActive(view.Phase == RoomWire.Phases.Lobby);
        if (CodeLabel != null)
        {
            CodeLabel.Text = view.Code is { } code && view.Phase == RoomWire.Phases.Lobby ? "Room code  " + code : "";
        }
        Table?.Show(view);
    }
}
