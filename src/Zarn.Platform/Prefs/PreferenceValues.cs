namespace Zarn.Platform.Prefs;

/// The in-memory content of a preference store: one typed value per key.
public class PreferenceValues : IPreferenceStore
{
    protected readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, string> Texts = new(StringComparer.Ordinal);

    public int GetInt(string key) => Ints.TryGetValue(key, out var v) ? v : 0;

    public string GetString(string key) => Texts.TryGetValue(key, out var v) ? v : "";

    public bool HasKey(string key) => Ints.ContainsKey(key) || Texts.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (Ints.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        Texts.Remove(key);
        Ints[key] = value;
        Changed();
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (Texts.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        Ints.Remove(key);
        Texts[key] = value;
        Changed();
    }

    public void DeleteKey(string key)
    {
        if (Ints.Remove(key) | Texts.Remove(key))
        {
            Changed();
        }
    }

    public void DeleteAll()
    {
        if (Ints.Count + Texts.Count == 0)
        {
            return;
        }
        Ints.Clear();
        Texts.Clear();
        Changed();
    }

    /// Counts the writes a durable store would make; an unchanged value makes none.
    public int WriteCount { get; private set; }

    protected virtual void Persist()
    {
    }

    private void Changed()
    {
        WriteCount++;
        Persist();
    }
}
