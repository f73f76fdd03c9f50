using System.Collections;
using System.Reflection;
using Microsoft.Extensions.Configuration;

namespace Zarn.Platform.Settings;

/// The program's settings through Microsoft.Extensions.Configuration, as the server reads its own:
/// appsettings.json beside the program, then environment variables ZARN_Section__Key (which win), then what the
/// command line sets. Keys compare without case.
public static class SettingsReader
{
    public const string EnvironmentPrefix = "ZARN_";

    /// The JSON file (when it exists; a damaged one throws for the caller to report) and the environment
    /// (the process's own when none is given).
    public static ConfigurationManager Open(string? jsonPath, IDictionary? environment = null)
    {
        var config = new ConfigurationManager();
        if (jsonPath != null && File.Exists(jsonPath))
        {
            AddJson(config, File.ReadAllText(jsonPath));
        }
        if (environment == null)
        {
            config.AddEnvironmentVariables(EnvironmentPrefix);
        }
        else
        {
            AddEnvironment(config, environment);
        }
        return config;
    }

    public static void AddJson(IConfigurationBuilder builder, string json) =>
        builder.AddJsonStream(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(json)));

    /// The ZARN_ entries of the given variables, read the way the environment provider reads the process's own.
    public static void AddEnvironment(IConfigurationBuilder builder, IDictionary environment)
    {
        var values = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (DictionaryEntry e in environment)
        {
            if (e.Key is string k && k.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase) && e.Value is string v)
            {
                var key = k[EnvironmentPrefix.Length..].Replace("__", ":", StringComparison.Ordinal);
                if (key.Length > 0)
                {
                    values[key] = v;
                }
            }
        }
        builder.AddInMemoryCollection(values);
    }

    /// A settings object from a section by property name: texts, numbers, booleans, enums, nested settings
    /// classes and lists. A list given in the settings replaces the default one rather than adding to it; a value
    /// of the wrong kind is an InvalidDataException that names the setting.
    public static T Bind<T>(IConfiguration config, string section) where T : new()
    {
        var target = new T();
        var settings = config.GetSection(section);
        DropConfiguredLists(target, settings);
        try
        {
            settings.Bind(target);
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidDataException($"A setting under {section} has a value of the wrong kind: {e.Message}", e);
        }
        return target;
    }

    private static void DropConfiguredLists(object target, IConfigurationSection section)
    {
        foreach (var p in target.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.GetIndexParameters().Length > 0 || p.SetMethod == null || p.PropertyType == typeof(string)
                || !section.GetSection(p.Name).Exists())
            {
                continue;
            }
            if (typeof(IEnumerable).IsAssignableFrom(p.PropertyType))
            {
                p.SetValue(target, null);
            }
            else if (p.PropertyType.IsClass && p.GetValue(target) is { } nested)
            {
                DropConfiguredLists(nested, section.GetSection(p.Name));
            }
        }
    }
}
