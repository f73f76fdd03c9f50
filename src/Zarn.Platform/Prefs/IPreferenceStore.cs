namespace Zarn.Platform.Prefs;

/// Integers and texts by case-sensitive key that survive a restart. Absent keys read 0 and "".
public interface IPreferenceStore
{
    int GetInt(string key);

    void SetInt(string key, int value);

    string GetString(string key);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();
}
