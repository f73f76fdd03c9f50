namespace Zarn.Testing;

/// The standalone server program as a child process on a free loopback port with a temporary data folder of its
/// own (removed on dispose), the way one server serves many devices.
public sealed class ChildServer : IDisposable
{
    public const string ApiKey = ServerProcess.ApiKey;

    private ChildServer(ServerProcess process) => Process = process;

    public ServerProcess Process { get; }

    public Uri BaseAddress => Process.BaseAddress;

    public string DataDirectory => Process.DataDirectory;

    public static string DotnetHost => ChildProcesses.DotnetHost;

    /// Starts the server (extra settings as command-line words) and waits until it is healthy.
    public static async Task<ChildServer> StartAsync(params string[] extraArgs)
    {
        var data = Directory.CreateTempSubdirectory("zarn-child-server-").FullName;
        var server = new ChildServer(new ServerProcess(data, null, extraArgs));
        try
        {
            await server.Process.StartAsync();
            return server;
        }
        catch
        {
            server.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        Process.Dispose();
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
