/*
 * Plays a friend invitation from end to end between two headless games, once for a private room
 * and once for a 2 VS 2 room. Game builds a player's backend and scene and brings it to the home
 * screen; Pump then steps the games until the network has delivered what the test waits for. Ann's
 * game must be built first, because Bob's is given the address of the first backend in _backends.
 * Dispose closes the backends before it deletes their folders.
 */
using Zarn.Desktop.Backend;
using Zarn.Game.Online;
using Zarn.Game.Scene;
using Zarn.Platform.Device;
using Zarn.Platform.Device.Local;
using Zarn.Platform.Hosting;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Desktop.Tests.Social;

/// Two games on one server, with the desktop's own clients (HTTP and the SignalR room channel): one adds the
/// other as a friend, invites them from the Friends page, and the friend joins from the invitation dialog.
public sealed class FriendInvitationTests : IDisposable
{
    private readonly List<string> _folders = [];
    private readonly List<IDisposable> _backends = [];

    public void Dispose()
    {
        // Reverse order closes Bob's backend before Ann's, whose server it talks to. The static
        // call matters: List's own Reverse would turn the list round in place and return nothing.
        foreach (var backend in Enumerable.Reverse(_backends))
        {
            backend.Dispose();
        }

        foreach (var folder in _folders)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// A null server leaves the backend to serve the game itself; otherwise it connects to the
    /// address given. The fixed device identity and the in-memory credentials keep the two games
    /// apart as different players on one machine.
    /// </summary>
    private (HeadlessHost Host, ZarnScene Scene) Game(string deviceId, string name, int coins, string? server)
    {
        var folder = Directory.CreateTempSubdirectory("zarn-friends-").FullName;
        _folders.Add(folder);
        var device = DeviceServices.Fakes();
        device.Identity = new FixedDeviceIdentity(deviceId);
        device.Credentials = new MemoryCredentialStore();
        var host = new HeadlessHost(new EngineOptions { Device = device, ThrowOnErrors = true });
        var settings = new GameSettings();
        var backend = AccountBackend.Start(folder, server, settings, host.Engine)!;
        // Registered at once, so that Dispose closes it even when a later step in this method
        // fails.
        _backends.Add(backend);
        // A player who chose a name before: the record is there when the game starts.
        var write = backend.RealtimeDatabase.SetRawJson("User/" + deviceId, $$"""{"mobileID":"{{deviceId}}","UserName":"{{name}}","TOTAL_Coins":{{coins}}}""");
        Pump([host], () => write.IsDone);
        // IsDone only says that the write has ended; this tells success from failure before the
        // scene is built on the record.
        Assert.True(write.Outcome.IsCompleted);
        var scene = ZarnScene.Build(host.Engine, backend.Services(settings));
        host.RunSeconds(3f);
        Pump([host], () => scene.Menu.Home!.ActiveSelf && !scene.Splash.ActiveSelf, "home");
        host.RunSeconds(2f);
        // The gift panel may or may not have opened by now; either way the game is handed over on
        // the plain home screen.
        if (scene.GiftPanel.ActiveSelf)
        {
            scene.GiftPanel.SetActive(false);
        }
        return (host, scene);
    }

    /// Runs frames of both games until the condition holds; the network is real.
    private static void Pump(IReadOnlyList<HeadlessHost> hosts, Func<bool> until, string what = "the server")
    {
        // The deadline counts real time, but each round sleeps about 2 ms and moves every game by
        // 1/60 s, so game time can run several times faster. A game left out of the list stands
        // still, so both are passed wherever one waits on the other.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!until())
        {
            Assert.True(DateTime.UtcNow < deadline, "Waited in vain for " + what + ".");
            Thread.Sleep(2);
            foreach (var host in hosts)
            {
                host.Step(1, 1 / 60f);
            }
        }
    }

    private static string Text(SceneObject o) => o.GetComponent<Label>()!.Text;

    /// The first match of a launch comes after an advert, online as well: the player closes it when it shows.
    private static bool PastAdvert(ZarnScene scene)
    {
        if (scene.AdvertBoard.InterstitialShown)
        {
            scene.AdvertBoard.CloseInterstitial();
        }
        // Returns true whether or not an advert was up, so it can stand first in a Pump condition
        // and close the advert on whichever frame it appears.
        return true;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_online_friend_invited_from_the_friends_page_sees_the_invitation_and_joins_the_room(bool teams)
    {
        var (annHost, ann) = Game("desk-ann", "Ann", 500, null);
        var server = ((AccountBackend)_backends[0]).BaseAddress.AbsoluteUri;
        var (bobHost, bob) = Game("desk-bob", "Bob", 800, server);
        HeadlessHost[] both = [annHost, bobHost];

        bob.Friends.CheckInSoon();
        // Bob has no friend code to read until his first check-in is answered.
        Pump(both, () => bob.Friends.Latest is not null, "Bob's code");
        ann.FriendsPage.SetActive(true);
        var field = ann.FriendsPage.FindDeep("FriendCodeField")!.GetComponent<InputField>()!;
        field.Text = bob.Friends.Latest!.Code;
        annHost.Click(ann.FriendsPage.FindDeep("AddFriend")!);
        Pump(both, () => Text(ann.FriendsPage.FindDeep("Message")!).Contains("is now your friend", StringComparison.Ordinal), "the friend added");
        ann.Friends.CheckInSoon();
        Pump(both, () => ann.FriendRanking.Any(r => r.Who.Name == "Bob" && r.Who.Online), "Bob online on Ann's page");

        var row = ann.FriendRanking.ToList().FindIndex(r => r.Who.Name == "Bob");
        // Ties Bob to the control named Row0, which is clicked below.
        Assert.Equal(0, row);
        if (teams)
        {
            // Ann comes from the 2 VS 2 panel's online choice: her invitation is into a 2 VS 2 room.
            ann.FriendsPage.SetActive(false);
            ann.Menu.Playwithfriend("6 2 VS 2");
            annHost.Click(ann.Menu.T_2VS2!.FindDeep("PlayOnline")!);
            ann.FriendsPage.SetActive(true);
            annHost.Step();
        }

        annHost.Click(ann.FriendsPage.FindDeep("Row0")!.Find("Invite")!);
        Assert.False(ann.FriendsPage.ActiveSelf);
        Assert.True(ann.Menu.Play_with_Friend!.ActiveSelf);
        // The click switches panels at once, as the two asserts above show without a frame
        // between, but the room and the invitation need the server. Ann's room is read only after
        // this wait.
        Pump(both, () => PastAdvert(ann) && ann.Lobby.Status!.Text.StartsWith("Invitation sent to Bob", StringComparison.Ordinal), "the invitation sent");
        var code = ann.Lobby.Room!.Code!;
        Assert.Equal(teams ? RoomWire.Kinds.Team : RoomWire.Kinds.Private, ann.Lobby.Room.Kind);
        Assert.Contains(code, ann.Lobby.Status!.Text, StringComparison.Ordinal);

        bob.Friends.CheckInSoon();
        Pump(both, () => bob.InvitationDialog.ActiveSelf, "the invitation to reach Bob");
        Assert.Equal("Ann invites you to play", Text(bob.InvitationDialog.FindDeep("Text")!));
        Assert.Equal((teams ? "2 VS 2" : "Play with Friend") + ", room " + code, Text(bob.InvitationDialog.FindDeep("Room")!));

        bobHost.Click(bob.InvitationDialog.FindDeep("Join")!);
        Assert.False(bob.InvitationDialog.ActiveSelf);
        // Waits for both sides: Bob's lobby must hold the room with Ann's code, and Ann's must
        // show two taken seats. Empty seats are null in Players, so they are not counted.
        Pump(both, () => PastAdvert(bob) && bob.Lobby.Room?.Code == code && ann.Lobby.Room?.Players.Count(p => p is not null) == 2, "Bob in Ann's room");
        // Joining fills a seat but does not start the match.
        Assert.Equal(RoomWire.Phases.Lobby, bob.Lobby.Room!.Phase);
        Assert.Equal(teams ? RoomWire.Kinds.Team : RoomWire.Kinds.Private, bob.Lobby.Room.Kind);
        Assert.Equal(teams, bob.Lobby.Teams);

        // One invitation is shown once, however often the list brings it again.
        bob.Friends.CheckInSoon();
        Pump(both, () => bob.Friends.Latest!.Invitations.Count == 1);
        // Three frames pass with no game time before the dialog is checked.
        bobHost.Step(3, 0f);
        Assert.False(bob.InvitationDialog.ActiveSelf);
    }
}
