using Zarn.Game.Scene;
using Zarn.Platform.Device;
using Zarn.Platform.Device.Fakes;
using Zarn.Platform.Hosting;
using Zarn.Platform.Logging;
using Zarn.Platform.Prefs;
using Zarn.Platform.Scene;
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
        EnsureMenuReferences();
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

    /// Types into a field as a player would: click it, then type.
    public void TypeInto(InputField field, string text)
    {
        Host.Click(field.SceneObject);
        Host.Type(text);
    }

    // The menu area owns these; where its scene does not provide one yet, give the test a stand-in.
    private void EnsureMenuReferences()
    {
        var menu = Scene.Menu;
        menu.Home ??= Stand("Home");
        menu.total_coins ??= StandLabel("Coins").SceneObject;
        menu.profile_score ??= StandLabel("ProfileScore");
        menu.Home_score ??= StandLabel("HomeScore");
        menu.Edit_pnl_username ??= StandLabel("EditName");
        if (menu.profile_username is null)
        {
            var field = Stand("ProfileName").AddComponent<InputField>();
            StandLabel("Text").SceneObject.SetParent(field.SceneObject, false);
            menu.profile_username = field;
        }

        Scene.Auth.Home_panel ??= menu.Home;
        Scene.Api.Homepnl ??= menu.Home;
        Scene.CloudRecord.home_panel ??= menu.Home;
        Scene.Api.Total_coin_txt ??= menu.total_coins.GetComponent<Label>();
    }

    private SceneObject Stand(string name)
    {
        var o = new SceneObject("Stand" + name);
        o.SetParent(Scene.Content, false);
        o.SetActive(false);
        return o;
    }

    private Label StandLabel(string name)
    {
        var o = Stand(name);
        o.SetActive(true);
        return o.AddComponent(new Label());
    }
}
