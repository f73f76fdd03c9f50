namespace Zarn.Desktop.Hosting;

/// Which game server addresses the game will talk to: the clients send passwords and the device's secret, so
/// plain http is for this machine only.
public static class ServerAddress
{
    /// Null when the game may use the address, else the one line that says why not.
    public static string? Problem(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            return $"--server wants an http or https address, not '{text}'.";
        }

        if (address.Scheme == Uri.UriSchemeHttp && !address.IsLoopback)
        {
            return $"--server {text}: plain http would send passwords and the device's secret unencrypted; use https, or http only on this machine (localhost, 127.0.0.1, ::1).";
        }

        return null;
    }
}
