namespace Zarn.Platform.Prefs;

/// A preference store that lives only as long as the process (tests, simulations).
public sealed class MemoryPreferenceStore : PreferenceValues
{
}
