using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Zarn.Bench;

/// The standalone server program, started as a child process on a free loopback port with its own data folder,
/// the way one server serves many devices.
public sealed class ChildServer : IDisposable
{
    public const string ApiKey = "bench-key";
    private readonly Process _process;

    private ChildServer(Process process, Uri baseAddress, string dataDirectory)
    {
        _process = process;
        BaseAddress = baseAddress;
        DataDirectory = dataDirectory;
    }

    public Uri BaseAddress { get; }

    public string DataDirectory { get; }

    /// <param name="extraArgs">More settings for the server, e.g. <c>--Store:PostgreSql</c> and a connection string.</param>
    public static async Task<ChildServer> StartAsync(params string[] extraArgs)
    {
        int port;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        var data = Directory.CreateTempSubdirectory("zarn-bench-server-").FullName;
        var address = new Uri($"http://127.0.0.1:{port}/");
        var info = new ProcessStartInfo(DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Zarn.Server.dll"), "--urls", address.ToString().TrimEnd('/'), "--data-dir", data, "--api-key", ApiKey }.Concat(extraArgs))
        {
            info.ArgumentList.Add(arg);
        }

        foreach (var key in info.Environment.Keys.Where(k => k.StartsWith("ZARN_", StringComparison.OrdinalIgnoreCase)).ToList())
        {
            info.Environment.Remove(key);
        }

        // The server logs every request; the bench drops those lines rather than let a full pipe stall it.
        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new ChildServer(process, address, data);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (process.HasExited)
            {
                throw new InvalidOperationException($"The server exited with code {process.ExitCode}.");
            }

            try
            {
                using var reply = await http.GetAsync(new Uri(address, "health"));
                if (reply.IsSuccessStatusCode)
                {
                    return server;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // Not listening yet.
            }

            await Task.Delay(50);
        }

        server.Dispose();
        throw new TimeoutException("The server did not become healthy within 60 s.");
    }

    /// The dotnet host: the one the SDK names, the one running the bench, or the one on the PATH.
    public static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host
        : Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath!
        : "dotnet";

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(10_000);
        }

        _process.Dispose();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder harms nothing.
        }
    }
}
