using System.Buffers;
using System.Text.Json;
using Zarn.Platform.Logging;

namespace Zarn.Platform.Prefs;

/// The preference store as a small JSON file. Every change is on disk, atomically, before the setter returns;
/// setting a value already stored writes nothing. A damaged file is moved aside and logged, never lost.
/// A write reuses its buffer, its JSON writer and the file writer's paths, so once the buffer has grown to the
/// file's size a change allocates nothing (the day's tasks are counted and kept from the frame of a card's play).
public sealed class FilePreferenceStore : PreferenceValues
{
    private readonly string _path;
    private readonly ILog _log;
    private readonly AtomicFileWriter _file;
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private Utf8JsonWriter? _json;

    public FilePreferenceStore(string path, ILog log)
    {
        _path = path;
        _log = log;
        _file = new AtomicFileWriter(path);
        AtomicFile.RemoveLeftovers(path);
        Load();
    }

    public string FilePath => _path;

    protected override void Persist()
    {
        _buffer.ResetWrittenCount();
        var w = _json ??= new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        w.Reset(_buffer);
        w.WriteStartObject();
        w.WriteNumber("version", 1);
        w.WriteStartObject("ints");
        var ints = IntKeysInOrder;
        for (var i = 0; i < ints.Count; i++)
        {
            w.WriteNumber(ints[i], Ints[ints[i]]);
        }
        w.WriteEndObject();
        w.WriteStartObject("texts");
        var texts = TextKeysInOrder;
        for (var i = 0; i < texts.Count; i++)
        {
            w.WriteString(texts[i], Texts[texts[i]]);
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        _file.Write(_buffer.WrittenSpan);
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
            ListKeysAgain();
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
            ListKeysAgain();
            _log.Error($"Preference file was damaged ({e.GetType().Name}); kept it as {Path.GetFileName(aside)} and started empty.");
        }
    }
}
