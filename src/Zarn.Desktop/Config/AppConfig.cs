using System.Collections;
using Microsoft.Extensions.Configuration;
using Zarn.Platform.Settings;

namespace Zarn.Desktop.Config;

/// The desktop's settings: appsettings.json beside the program, then environment variables ZARN_Section__Key
/// (which win), then values the command line sets; read by Microsoft.Extensions.Configuration. Keys compare
/// without case.
public sealed class AppConfig
{
    public const string EnvironmentPrefix = SettingsReader.EnvironmentPrefix;

    private readonly ConfigurationManager _config;

    public AppConfig()
        : this(new ConfigurationManager())
    {
    }

    private AppConfig(ConfigurationManager config) => _config = config;

    public IConfiguration Configuration => _config;

    /// A value set here wins over the file and the environment.
    public string? this[string key]
    {
        get => _config[key];
        set => _config[key] = value;
    }

    /// Reads the JSON file (if present) and the environment. A damaged file is an error the caller reports.
    public static AppConfig Load(string? jsonPath, IDictionary? environment = null) => new(SettingsReader.Open(jsonPath, environment));

    public void AddJson(string json) => SettingsReader.AddJson(_config, json);

    public void AddEnvironment(IDictionary environment) => SettingsReader.AddEnvironment(_config, environment);
}
