using System.Collections;
using System.Text.Json;

namespace Zarn.Desktop.Config;

/// Settings as flat "Section:Key" texts: appsettings.json beside the program, then environment variables
/// ZARN_Section__Key (which win), then values the command line sets. Keys compare without case.
public sealed class AppConfig
{
    public const string EnvironmentPrefix = "ZARN_";

    private readonly Dictionary<string, string> _values = new(StringComparer.OrdinalIgnoreCase);

    public IReadOnlyDictionary<string, string> Values => _values;

    public string? this[string key]
    {
        get => _values.TryGetValue(key, out var v) ? v : null;
        set
        {
            if (value == null)
            {
                _values.Remove(key);
            }
            else
            {
                _values[key] = value;
            }
        }
    }

    /// Reads the JSON file (if present) and the environment. A damaged file is an error the caller reports.
    public static AppConfig Load(string? jsonPath, IDictionary? environment = null)
    {
        var config = new AppConfig();
        if (jsonPath != null && File.Exists(jsonPath))
        {
            config.AddJson(File.ReadAllText(jsonPath));
        }
        config.AddEnvironment(environment ?? Environment.GetEnvironmentVariables());
        return config;
    }

    public void AddJson(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        Flatten(doc.RootElement, "");
    }

    public void AddEnvironment(IDictionary environment)
    {
        foreach (DictionaryEntry e in environment)
        {
            if (e.Key is string k && k.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase) && e.Value is string v)
            {
                var key = k[EnvironmentPrefix.Length..].Replace("__", ":", StringComparison.Ordinal);
                if (key.Length > 0)
                {
                    _values[key] = v;
                }
            }
        }
    }

    /// Keys directly under a section ("Game" gives "DisplayName", "Store", ... once each).
    public IEnumerable<string> ChildKeys(string section)
    {
        var prefix = section + ":";
        return _values.Keys.Where(k => k.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
            .Select(k => k[prefix.Length..].Split(':')[0])
            .Distinct(StringComparer.OrdinalIgnoreCase);
    }

    public bool HasSection(string section)
    {
        var prefix = section + ":";
        return _values.ContainsKey(section) || _values.Keys.Any(k => k.StartsWith(prefix, StringComparison.OrdinalIgnoreCase));
    }

    private void Flatten(JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    Flatten(p.Value, path.Length == 0 ? p.Name : path + ":" + p.Name);
                }
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    Flatten(item, path + ":" + i++);
                }
                break;
            case JsonValueKind.Null:
                _values[path] = "";
                break;
            case JsonValueKind.String:
                _values[path] = e.GetString()!;
                break;
            default:
                _values[path] = e.GetRawText();
                break;
        }
    }
}
