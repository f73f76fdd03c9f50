using Zarn.Game.Scene;
using Zarn.Platform.Device;
using Zarn.Platform.Device.Local;
using Zarn.Platform.Hosting;
using Zarn.Platform.Logging;
using Zarn.Platform.Prefs;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Accounts;

/// The real scene on the headless host with scripted account services.
public sealed class AccountsFixture
{
    public AccountsFixture(string deviceId = "device-1", Action<MemoryPreferenceStore>? seed = null)
    {
        seed?.Invoke(Preferences);
        Device.Identity = new FixedDeviceIdentity(deviceId);
        Device.Reachability = Reachability;
        Device.Credentials = Credentials;
        Host = new HeadlessHost(new EngineOptions { Log = Log, Preferences = Preferences, Device = Device, ThrowOnErrors = true });
        Scene = ZarnScene.Build(Host.Engine, new GameServices
        {
            Identity = Services,
            RealtimeDatabase = Services,
            Http = Services,
            Settings = new GameSettings { AccountApiBaseAddress = "http://api.test:9000/" },
        });
    }

    /// A device the game has never seen, started until the start-up decision finds no record for it and shows
    /// the first screen.
    public static AccountsFixture OnNewDevice()
    {
        var f = new AccountsFixture();
        f.RunSeconds(2.85f);
        f.Services.Reads[0].Request.Complete(Platform.Services.ServiceOutcome<Platform.Services.DataSnapshot>.Completed(
            Platform.Services.DataSnapshot.Absent("User")));
        f.RunSeconds(0.3f);
        Assert.True(f.Scene.FirstSignUpPanel.ActiveSelf);
        return f;
    }

    public ScriptedServices Services { get; } = new();

    public MemoryPreferenceStore Preferences { get; } = new();

    public MemoryLog Log { get; } = new();

    public DeviceServices Device { get; } = DeviceServices.Fakes();

    public FakeReachability Reachability { get; } = new();

    public MemoryCredentialStore Credentials { get; } = new();

    public HeadlessHost Host { get; }

    public ZarnScene Scene { get; }

    public Label CoinLabel => Scene.Menu.total_coins!.GetComponent<Label>()!;

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// What a display field shows: the label on its first child when it has one, else its own text.
    public static string Shown(InputField field) =>
        field.SceneObject.ChildCount > 0 && field.SceneObject.GetChild(0).GetComponent<Label>() is { } label ? label.Text : field.Text;

    /// Types into a field as a player would: click it, then type.
    public void TypeInto(InputField field, string text)
    {
        Host.Click(field.SceneObject);
        Host.Type(text);
    }
}
