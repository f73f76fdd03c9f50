using Zarn.Game.Menu;
using Zarn.Game.Online;
using Zarn.Game.Scene;
using Zarn.Platform.Device;
using Zarn.Platform.Hosting;
using Zarn.Platform.Prefs;
using Zarn.Platform.Services;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Online;

/// The Friends page and the invitations on the real scene, fed by a scripted friends service and room channel.
public sealed class FriendInvitationSceneTests
{
    private readonly ScriptedRoomChannel _rooms = new();
    private readonly ScriptedSocial _social = new();
    private readonly HeadlessHost _host;
    private readonly ZarnScene _scene;

    public FriendInvitationSceneTests()
    {
        var preferences = new MemoryPreferenceStore();
        preferences.SetString(PrefKeys.DateInitialized, DateText.Of(new DateTime(2030, 5, 1, 12, 0, 0)));
        var device = DeviceServices.Fakes();
        ((FakeLocalClock)device.Clock).Now = new DateTime(2030, 5, 1, 12, 0, 0);
        _host = new HeadlessHost(new EngineOptions { ThrowOnErrors = true, Preferences = preferences, Device = device });
        _scene = ZarnScene.Build(_host.Engine, new GameServices { Rooms = _rooms, Social = _social });
        _host.Step(2);
        Assert.True(_host.RunUntil(() => !_scene.Splash.ActiveSelf, 5f));
    }

    private static RoomView PrivateLobby(string code) =>
        new("room9", RoomWire.Kinds.Private, code, 2, RoomWire.Phases.Lobby, 0, true, [new SeatView(0, "Ann", 0, false, RoomWire.Presence.Here, 0, false), null],
            0, 0, 1, null);

    private void CheckIn()
    {
        _scene.Friends.CheckInSoon();
        _host.Step(2);
    }

    [Fact]
    public void Offline_friends_cannot_be_invited_and_an_online_one_is_invited_once_the_room_has_its_code()
    {
        _social.Friends = new FriendList("AAAA3333", [new Friend("BBBB4444", "Bob", 4, 900, true), new Friend("CCCC6666", "Cyd", 2, 50, false)], []);
        _scene.FriendsPage.SetActive(true);
        CheckIn();
        var rows = Enumerable.Range(0, 3).Select(i => _scene.FriendsPage.FindDeep("Row" + i)!).ToArray();
        Assert.Equal(["Bob", "You", "Cyd"], rows.Select(r => r.Find("Name")!.GetComponent<Label>()!.Text));
        Assert.Equal(["Online", "", "Offline"], rows.Select(r => r.Find("Presence")!.GetComponent<Label>()!.Text));
        Assert.Equal([true, false, false], rows.Select(r => r.Find("Invite")!.ActiveSelf));

        _host.Click(rows[0].Find("Invite")!);
        Assert.True(_scene.Menu.Play_with_Friend!.ActiveSelf);
        Assert.Empty(_social.Invited);
        CloseAdvert();
        _rooms.Last(RoomWire.CreateRoom).Done(new RoomReply(true, null, PrivateLobby("K7Q4MX")));
        _host.Step(2);
        Assert.Equal(["BBBB4444"], _social.Invited);
        Assert.Equal("Invitation sent to Bob for room K7Q4MX: they join from their screen.", _scene.Lobby.Status!.Text);
    }

    [Fact]
    public void From_the_2_VS_2_friend_panel_a_friend_is_invited_into_a_2_VS_2_room()
    {
        _social.Friends = new FriendList("AAAA3333", [new Friend("BBBB4444", "Bob", 4, 900, true)], []);
        _scene.Menu.Playwithfriend("6 2 VS 2");
        _host.Step();
        _host.Click(_scene.ModePanels[4].Find("PlayOnline")!);
        _host.Step(2);
        Assert.True(_scene.Lobby.Teams);
        _scene.Menu.Play_with_Friend!.SetActive(false);
        _scene.FriendsPage.SetActive(true);
        CheckIn();

        _host.Click(_scene.FriendsPage.FindDeep("Row0")!.Find("Invite")!);
        Assert.True(_scene.Menu.Play_with_Friend.ActiveSelf);
        CloseAdvert();
        Assert.DoesNotContain(_rooms.Requests, r => r.Method == RoomWire.CreateRoom);
        _rooms.Last(RoomWire.CreateTeamRoom).Done(new RoomReply(true, null, PrivateLobby("T4M2VS") with { Kind = RoomWire.Kinds.Team, Seats = 4, Players = [.. PrivateLobby("T4M2VS").Players, null, null] }));
        _host.Step(2);
        Assert.Equal(["BBBB4444"], _social.Invited);
        Assert.True(_scene.Lobby.Teams);
        Assert.StartsWith("Invitation sent to Bob", _scene.Lobby.Status!.Text);
    }

    [Fact]
    public void An_invitation_waits_while_a_match_is_on_screen_shows_once_and_join_asks_for_its_room()
    {
        var invitation = new FriendInvitation("BBBB4444", "Bob", 4, "K7Q4MX");
        _social.Friends = new FriendList("AAAA3333", [new Friend("BBBB4444", "Bob", 4, 900, true)], [invitation]);
        _scene.Menu.Game_Screen_Pnl!.SetActive(true);
        CheckIn();
        Assert.False(_scene.InvitationDialog.ActiveSelf);
        Assert.Equal(1, _scene.Invitations.Waiting);

        _scene.Menu.Game_Screen_Pnl.SetActive(false);
        _host.Step(2);
        Assert.True(_scene.InvitationDialog.ActiveSelf);
        Assert.Equal("Bob invites you to play", _scene.InvitationDialog.FindDeep("Text")!.GetComponent<Label>()!.Text);
        _host.Click(_scene.InvitationDialog.FindDeep("NotNow")!);
        CheckIn();
        Assert.False(_scene.InvitationDialog.ActiveSelf);

        // A new room from the same friend is a new invitation.
        _social.Friends = _social.Friends with { Invitations = [invitation with { RoomCode = "M9P3QR" }] };
        CheckIn();
        Assert.True(_scene.InvitationDialog.ActiveSelf);
        _host.Click(_scene.InvitationDialog.FindDeep("Join")!);
        Assert.True(_scene.Menu.Play_with_Friend!.ActiveSelf);
        CloseAdvert();
        Assert.Equal("M9P3QR", _rooms.Last(RoomWire.JoinRoom).Args[0]);
    }

    [Theory]
    [InlineData(RoomWire.Kinds.Private, "Play with Friend, room K7Q4MX")]
    [InlineData(RoomWire.Kinds.Team, "2 VS 2, room K7Q4MX")]
    public void The_invitation_names_its_rooms_mode_and_join_opens_that_modes_friend_panel(string kind, string line)
    {
        _social.Friends = new FriendList("AAAA3333", [new Friend("BBBB4444", "Bob", 4, 900, true)],
            [new FriendInvitation("BBBB4444", "Bob", 4, "K7Q4MX", kind)]);
        CheckIn();
        Assert.True(_scene.InvitationDialog.ActiveSelf);
        Assert.Equal(line, _scene.InvitationDialog.FindDeep("Room")!.GetComponent<Label>()!.Text);

        _host.Click(_scene.InvitationDialog.FindDeep("Join")!);
        Assert.True(_scene.Menu.Play_with_Friend!.ActiveSelf);
        Assert.Equal(kind == RoomWire.Kinds.Team, _scene.Lobby.Teams);
        CloseAdvert();
        Assert.Equal("K7Q4MX", _rooms.Last(RoomWire.JoinRoom).Args[0]);
    }

    /// The first match of a launch comes after an advert, online as well: the player closes it when it shows.
    private void CloseAdvert()
    {
        _host.Step();
        if (_scene.AdvertBoard.InterstitialShown)
        {
            _scene.AdvertBoard.CloseInterstitial();
        }
        _host.Step();
    }

    private sealed class ScriptedSocial : ISocialService
    {
        public FriendList Friends { get; set; } = new("AAAA3333", [], []);

        public List<string> Invited { get; } = [];

        public ServiceRequest<PlayerProfile> WriteProfile(int avatar, string region) => Done(new PlayerProfile(Friends.Code, avatar, region));

        public ServiceRequest<FriendList> ReadFriends() => Done(Friends);

        public ServiceRequest<Friend> AddFriend(string code) => Done(Friends.Friends[0]);

        public ServiceRequest<bool> RemoveFriend(string code) => Done(true);

        public ServiceRequest<string> InviteFriend(string code)
        {
            Invited.Add(code);
            return Done("K7Q4MX");
        }

        public ServiceRequest<LeaderBoard> ReadRegionLeaders(string region) => Done(new LeaderBoard([], null));

        private static ServiceRequest<T> Done<T>(T result)
        {
            var request = new ServiceRequest<T>();
            request.Complete(ServiceOutcome<T>.Completed(result));
            return request;
        }
    }
}
