namespace Zarn.Platform.Device;

/// The one rule for links the game may open: absolute http or https addresses only.
public static class LinkRules
{
    public static bool IsWebLink(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);
}
