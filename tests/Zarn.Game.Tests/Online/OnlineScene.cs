using Zarn.Game.Menu;
using Zarn.Game.Scene;
using Zarn.Game.Tests.Monetisation;
using Zarn.Platform.Device;
using Zarn.Platform.Hosting;
using Zarn.Platform.Prefs;

namespace Zarn.Game.Tests.Online;

/// The real scene on the headless host with a scripted room channel and a scripted advert network, past the splash.
public sealed class OnlineScene
{
    /// <param name="pastSplash">False to hand the scene over while the splash is still up, as at a start-up.</param>
    public OnlineScene(bool pastSplash = true)
    {
        Preferences.SetString(PrefKeys.DateInitialized, DateText.Of(new DateTime(2030, 5, 1, 12, 0, 0)));
        var device = DeviceServices.Fakes();
        ((FakeLocalClock)device.Clock).Now = new DateTime(2030, 5, 1, 12, 0, 0);
        Host = new HeadlessHost(new EngineOptions { ThrowOnErrors = true, Preferences = Preferences, Device = device });
        Scene = ZarnScene.Build(Host.Engine, new GameServices { Rooms = Channel, Adverts = Adverts });
        Host.Step(2);
        if (pastSplash)
        {
            Assert.True(Host.RunUntil(() => !Scene.Splash.ActiveSelf, 5f));
        }
    }

    public ScriptedRoomChannel Channel { get; } = new();

    public ScriptedAdvertNetwork Adverts { get; } = new();

    public MemoryPreferenceStore Preferences { get; } = new();

    public HeadlessHost Host { get; }

    public ZarnScene Scene { get; }
}
