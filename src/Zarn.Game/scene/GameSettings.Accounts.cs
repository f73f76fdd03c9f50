namespace Zarn.Game.Scene;

// The account web API's settings. Hosts fill them from configuration; the defaults are the shipped configuration.
public sealed partial class GameSettings
{
    /// Scheme, host and port of the account web API; empty means the server the host started or was pointed at.
    public string AccountApiBaseAddress { get; set; } = "";

    /// The "api_key" header; kept in configuration, never in code that ships to a store.
    public string AccountApiKey { get; set; } = "fovreld";

    /// The "authorization" header, a fixed one-letter placeholder.
    public string AccountApiAuthorization { get; set; } = "x";

    /// The "app" header: one letter telling the API which game is calling.
    public string AccountApiAppCode { get; set; } = "z";

    /// The login body's "device_token" placeholder, four letters.
    public string AccountApiDeviceToken { get; set; } = "none";
}
