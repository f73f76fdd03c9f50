using Zarn.Platform.Audio;
using Zarn.Platform.Device;
using Zarn.Platform.Logging;
using Zarn.Platform.Prefs;

namespace Zarn.Platform.Hosting;

/// What a host hands the engine; anything left out gets a plain real service (an in-memory store, the system
/// clock, silence), never a test double.
public sealed class EngineOptions
{
    public IRandomSource? Random { get; init; }

    public ILog? Log { get; init; }

    public IPreferenceStore? Preferences { get; init; }

    public DeviceServices? Device { get; init; }

    public IAudioDevice? Audio { get; init; }

    /// Rethrow a failing hook, call or routine after logging it (tests want to see faults, players do not).
    public bool ThrowOnErrors { get; init; }
}
