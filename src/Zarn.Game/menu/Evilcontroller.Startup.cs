using Zarn.Platform.Device;

namespace Zarn.Game.Menu;

/// Start-up of the menu: keeping the screen awake, the first-run marker, the theme and avatar, the loading bar.
public sealed partial class Evilcontroller
{
    partial void Activated()
    {
        Engine.Device.Screen.SleepTimeout = IScreenSleep.NeverSleep;
        Engine.Log.Info($"Mobile id: {MObileid} / {Engine.Preferences.GetString(PrefKeys.MOBILEID)}");
    }

    partial void FirstFrame()
    {
        if (!Engine.Preferences.HasKey(PrefKeys.Loginscreen))
        {
            Engine.Preferences.SetString(PrefKeys.Loginscreen, "on");
        }
        NightSunAdjust();
        Invoke(nameof(AfterSplash_call), 0f, AfterSplash_call);
        RestoreAvatar();
        ApplyStoredVolumes();
        RestoreScore();
    }

    // The bar is full after three seconds of game time and stays full (the image clamps the amount).
    partial void UpdateLoadingBar()
    {
        time += Engine.Clock.DeltaTime;
        if (fillbar != null)
        {
            fillbar.FillAmount = time / 3f;
        }
    }

    /// Reloads the player's cloud record into the menu labels.
    public void check_logindata()
    {
        Engine.Log.Info("Checking the login data");
        ReadCloudRecord();
    }

    public void get_Unique_ID() => Engine.Log.Info("Device id: " + Engine.Device.Identity.DeviceId);

    /// The cloud record controller arrives with the accounts; until then there is nothing to reload.
    partial void ReadCloudRecord();
}
