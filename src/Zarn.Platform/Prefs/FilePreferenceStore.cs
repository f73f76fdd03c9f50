using System.Text.Json;
using Zarn.Platform.Logging;

namespace Zarn.Platform.Prefs;

/// The preference store as a small JSON file. Every change is on disk, atomically, before the setter returns;
/// setting a value already stored writes nothing. A damaged file is moved aside and logged, never lost.
public sealed class FilePreferenceStore : PreferenceValues
{
    private readonly string _path;
    private readonly ILog _log;

    public FilePreferenceStore(string path, ILog log)
    {
        _path = path;
        _log = log;
        AtomicFile.RemoveLeftovers(path);
        Load();
    }

    public string FilePath => _path;

    protected override void Persist()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("ints");
            foreach (var (k, v) in Ints.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteNumber(k, v);
            }
            w.WriteEndObject();
            w.WriteStartObject("texts");
            foreach (var (k, v) in Texts.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteString(k, v);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        AtomicFile.WriteAllBytes(_path, ms.GetBuffer().AsSpan(0, (int)ms.Length));
    }

    private void Load()
    {
        if (!File.Exists(_path))
        {
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
            var root = doc.RootElement;
            var ints = new Dictionary<string, int>(StringComparer.Ordinal);
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in root.GetProperty("ints").EnumerateObject())
            {
                ints[p.Name] = p.Value.GetInt32();
            }
            foreach (var p in root.GetProperty("texts").EnumerateObject())
            {
                texts[p.Name] = p.Value.GetString() ?? "";
            }
            foreach (var (k, v) in ints)
            {
                Ints[k] = v;
            }
            foreach (var (k, v) in texts)
            {
                if (!Ints.ContainsKey(k))
                {
                    Texts[k] = v;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            var aside = _path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmss");
            for (var n = 2; File.Exists(aside); n++)
            {
                aside = _path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmss") + "-" + n;
            }
            File.Move(_path, aside);
            Ints.Clear();
            Texts.Clear();
            _log.Error($"Preference file was damaged ({e.GetType().Name}); kept it as {Path.GetFileName(aside)} and started empty.");
        }
    }
}
