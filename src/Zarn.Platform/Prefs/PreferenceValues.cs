namespace Zarn.Platform.Prefs;

/// The in-memory content of a preference store: one typed value per key, and the keys of each type in ordinal
/// order (kept as keys come and go, so a store that writes them out in order sorts nothing at a write).
public class PreferenceValues : IPreferenceStore
{
    // Made long enough for a player's whole store, so a key set for the first time in play grows nothing.
    protected readonly Dictionary<string, int> Ints = new(KeysAtFirst, StringComparer.Ordinal);
    protected readonly Dictionary<string, string> Texts = new(KeysAtFirst, StringComparer.Ordinal);

    private const int KeysAtFirst = 64;

    private readonly List<string> _intKeys = new(KeysAtFirst);
    private readonly List<string> _textKeys = new(KeysAtFirst);

    /// The integer keys in ordinal order.
    protected IReadOnlyList<string> IntKeysInOrder => _intKeys;

    /// The text keys in ordinal order.
    protected IReadOnlyList<string> TextKeysInOrder => _textKeys;

    public int GetInt(string key) => Ints.TryGetValue(key, out var v) ? v : 0;

    public string GetString(string key) => Texts.TryGetValue(key, out var v) ? v : "";

    public bool HasKey(string key) => Ints.ContainsKey(key) || Texts.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (Ints.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        if (Texts.Remove(key))
        {
            Unlist(_textKeys, key);
        }
        if (Ints.TryAdd(key, value))
        {
            List(_intKeys, key);
        }
        else
        {
            Ints[key] = value;
        }
        Changed();
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (Texts.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        if (Ints.Remove(key))
        {
            Unlist(_intKeys, key);
        }
        if (Texts.TryAdd(key, value))
        {
            List(_textKeys, key);
        }
        else
        {
            Texts[key] = value;
        }
        Changed();
    }

    public void DeleteKey(string key)
    {
        var fromInts = Ints.Remove(key);
        var fromTexts = Texts.Remove(key);
        if (fromInts)
        {
            Unlist(_intKeys, key);
        }
        if (fromTexts)
        {
            Unlist(_textKeys, key);
        }
        if (fromInts | fromTexts)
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
        _intKeys.Clear();
        _textKeys.Clear();
        Changed();
    }

    /// Counts the writes a durable store would make; an unchanged value makes none.
    public int WriteCount { get; private set; }

    protected virtual void Persist()
    {
    }

    /// Puts the key lists in order again after the dictionaries were filled directly (a store read from its file).
    protected void ListKeysAgain()
    {
        _intKeys.Clear();
        _intKeys.AddRange(Ints.Keys);
        _intKeys.Sort(StringComparer.Ordinal);
        _textKeys.Clear();
        _textKeys.AddRange(Texts.Keys);
        _textKeys.Sort(StringComparer.Ordinal);
    }

    private static void List(List<string> keys, string key)
    {
        var at = keys.BinarySearch(key, StringComparer.Ordinal);
        keys.Insert(at < 0 ? ~at : at, key);
    }

    private static void Unlist(List<string> keys, string key)
    {
        var at = keys.BinarySearch(key, StringComparer.Ordinal);
        if (at >= 0)
        {
            keys.RemoveAt(at);
        }
    }

    private void Changed()
    {
        WriteCount++;
        Persist();
    }
}
