using System.Text.Json;
using Zarn.Platform.Prefs;

namespace Zarn.Platform.Device.Local;

/// Secrets in a file that only the user can read and write, replaced atomically on every change.
public sealed class FileCredentialStore : ICredentialStore
{
    private readonly string _path;
    private readonly Dictionary<string, string> _values;

    public FileCredentialStore(string path)
    {
        _path = path;
        AtomicFile.RemoveLeftovers(path);
        _values = Load(path);
    }

    public string? Read(string key) => _values.TryGetValue(key, out var v) ? v : null;

    public void Write(string key, string value)
    {
        if (_values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        _values[key] = value;
        Save();
    }

    public void Delete(string key)
    {
        if (_values.Remove(key))
        {
            Save();
        }
    }

    private void Save() => AtomicFile.WriteAllBytes(_path, JsonSerializer.SerializeToUtf8Bytes(_values), ownerOnly: true);

    private static Dictionary<string, string> Load(string path)
    {
        try
        {
            return File.Exists(path)
                ? JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(path)) ?? new()
                : new();
        }
        catch (JsonException)
        {
            // A damaged secret file cannot be trusted; the player signs in again.
            File.Move(path, path + ".damaged", overwrite: true);
            return new();
        }
    }
}
