using Zarn.Game.Menu;
using Zarn.Game.Scene;
using Zarn.Platform.Device;
using Zarn.Platform.Hosting;
using Zarn.Platform.Prefs;

namespace Zarn.Game.Tests.Menu;

/// The real scene on the headless host, with a local clock and a preference store the test owns.
public sealed class MenuFixture
{
    /// With giftSeenToday the day's gift check has already run, so no gift panel covers the menu.
    /// kept is the device's own store, shared between starts of the same device (it outlives sign-outs).
    public MenuFixture(DateTime now, MemoryPreferenceStore? preferences = null, bool giftSeenToday = true, MemoryPreferenceStore? kept = null)
    {
        Preferences = preferences ?? new MemoryPreferenceStore();
        if (giftSeenToday && preferences == null)
        {
            Preferences.SetString(PrefKeys.DateInitialized, DateText.Of(now));
        }
        Device = DeviceServices.Fakes();
        Device.Kept = kept ?? new MemoryPreferenceStore();
        Clock.Now = now;
        Host = new HeadlessHost(new EngineOptions { ThrowOnErrors = true, Preferences = Preferences, Device = Device });
        Scene = ZarnScene.Build(Host.Engine, new GameServices());
    }

    public MemoryPreferenceStore Preferences { get; }

    public DeviceServices Device { get; }

    public FakeLocalClock Clock => (FakeLocalClock)Device.Clock;

    public HeadlessHost Host { get; }

    public ZarnScene Scene { get; }

    public Evilcontroller Menu => Scene.Menu;

    /// Runs the start-up: activation, first frame, the theme on the following frame.
    public MenuFixture Started()
    {
        Host.Step(2);
        return this;
    }

    /// Runs until the splash has closed.
    public MenuFixture AtHome()
    {
        Started();
        Assert.True(Host.RunUntil(() => !Scene.Splash.ActiveSelf, 5f), "the splash never closed");
        return this;
    }
}
