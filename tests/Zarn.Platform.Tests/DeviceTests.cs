using Zarn.Platform.Device;
using Zarn.Platform.Device.Local;
using Zarn.Platform.Logging;
using Zarn.Platform.Prefs;

namespace Zarn.Platform.Tests;

public sealed class DeviceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zarn-device-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_device_identifier_is_kept_across_restarts_and_survives_deleting_all_preferences()
    {
        var idPath = Path.Combine(_dir, "device-id");
        var prefs = new FilePreferenceStore(Path.Combine(_dir, "prefs.json"), new MemoryLog());
        var first = new FileDeviceIdentity(idPath).DeviceId;
        Assert.Matches("^[0-9a-f]{32}$", first);
        prefs.SetString("mobileid", first);
        prefs.DeleteAll();
        Assert.Equal(first, new FileDeviceIdentity(idPath).DeviceId);
        Assert.NotEqual(first, new FileDeviceIdentity(Path.Combine(_dir, "other-id")).DeviceId);
    }

    [Fact]
    public void An_engine_whose_host_names_no_device_runs_on_the_system_clock_and_plain_services_not_on_doubles()
    {
        var device = new Zarn.Platform.Hosting.Engine().Device;

        Assert.InRange(device.Clock.Now, DateTime.Now.AddMinutes(-1), DateTime.Now.AddMinutes(1));
        Assert.Matches("^[0-9a-f]{32}$", device.Identity.DeviceId);
        Assert.NotEqual(device.Identity.DeviceId, new DeviceServices().Identity.DeviceId);
        // No browser to hand a link to: the link is refused, not pretended open.
        Assert.False(device.Links.Open("https://store.example/apps/com.zarngame"));
        Assert.Equal(NetworkReachability.ReachableViaLocalArea, device.Reachability.Reachability);
    }

    [Fact]
    public void A_damaged_identifier_file_is_replaced_by_a_fresh_identifier()
    {
        var idPath = Path.Combine(_dir, "device-id");
        File.WriteAllText(idPath, "not an id");
        var id = new FileDeviceIdentity(idPath).DeviceId;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, new FileDeviceIdentity(idPath).DeviceId);
    }

    [Fact]
    public void Credentials_live_in_a_file_only_the_owner_can_read()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // file modes are a Unix notion
        }
        var path = Path.Combine(_dir, "credentials.json");
        // A leftover temporary file with loose permissions must not pass its mode on.
        File.WriteAllText(Path.Combine(_dir, $".credentials.json.{Environment.ProcessId}.tmp"), "");
        File.SetUnixFileMode(Path.Combine(_dir, $".credentials.json.{Environment.ProcessId}.tmp"), (UnixFileMode)0b110_110_110);
        var store = new FileCredentialStore(path);
        store.Write("token", "abc123");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        var again = new FileCredentialStore(path);
        Assert.Equal("abc123", again.Read("token"));
        again.Delete("token");
        Assert.Null(new FileCredentialStore(path).Read("token"));
    }

    [Theory]
    [InlineData("https://example.org/page?x=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("mailto:someone@example.org", false)]
    public void Only_http_and_https_links_may_be_opened(string? url, bool allowed)
    {
        Assert.Equal(allowed, LinkRules.IsWebLink(url));
    }

    [Fact]
    public void The_link_opener_refuses_other_schemes_without_starting_anything()
    {
        var log = new MemoryLog();
        var opener = new ProcessLinkOpener(log, opener: Path.Combine(_dir, "no-such-program"));
        Assert.False(opener.Open("file:///etc/passwd"));
        Assert.Contains(log.Lines, l => l.Contains("Refused", StringComparison.Ordinal));
    }
}
