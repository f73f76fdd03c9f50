using System.Net;
using System.Net.Sockets;

namespace Zarn.Testing;

/// What every child program of the tests and the bench needs: the dotnet host to start it with, a free port.
public static class ChildProcesses
{
    /// The dotnet host: the one the SDK names for child processes, the one running this process, or the one on
    /// the PATH.
    public static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host
        : Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath!
        : "dotnet";

    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// The full path of a program on the PATH, or null.
    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(d => d.Length > 0).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// Settings of the machine running the tests must not leak into a program under test.
    public static void DropGameEnvironment(System.Diagnostics.ProcessStartInfo info)
    {
        foreach (var key in info.Environment.Keys.Where(k => k.StartsWith("ZARN_", StringComparison.OrdinalIgnoreCase)).ToList())
        {
            info.Environment.Remove(key);
        }
    }
}
