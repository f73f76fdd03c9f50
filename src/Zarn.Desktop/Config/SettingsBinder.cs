using Zarn.Platform.Settings;

namespace Zarn.Desktop.Config;

/// Fills a settings object from a configuration section by property name, so a new setting needs only its
/// property (in a partial file of GameSettings) and its value in appsettings.json.
public static class SettingsBinder
{
    public static T Bind<T>(AppConfig config, string section) where T : new() => SettingsReader.Bind<T>(config.Configuration, section);
}
