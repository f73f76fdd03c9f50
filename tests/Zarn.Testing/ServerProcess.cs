/*
 * Runs the server program under the dotnet host and controls it with POSIX signals. StartAsync
 * launches it and polls its health address; Kill ends it and clears the handle, so the same object
 * can be started again with the same port and data folder. Output from both streams goes into one
 * short buffer, which the start-up errors quote. The data folder belongs to the caller and is not
 * deleted here.
 */
using System.Diagnostics;
using System.Net;
using System.Runtime.InteropServices;

namespace Zarn.Testing;

/// The real server program as a child process on a fixed loopback port, so that it can be killed, frozen and
/// started again on the same data folder while clients keep their address.
public sealed partial class ServerProcess : IDisposable
{
    public const string ApiKey = "child-server-key";
    /// <summary>
    /// These signal numbers are Linux's; other systems may number them differently, as macOS does
    /// for stop and continue.
    /// </summary>
    private const int SigKill = 9;
    private const int SigCont = 18;
    private const int SigStop = 19;
    /// <summary>
    /// Filled by the output callbacks on other threads and read by callers, so each access locks
    /// it. It is not cleared on restart, so lines of an earlier run can still show.
    /// </summary>
    private readonly Queue<string> _output = new();
    private readonly string[] _extraArgs;
    /// <summary>
    /// Null before the first start and after Kill, but still set when the program has exited by
    /// itself.
    /// </summary>
    private Process? _process;

    public ServerProcess(string dataDirectory, int? port = null, params string[] extraArgs)
    {
        DataDirectory = dataDirectory;
        // Chosen once per object, which keeps BaseAddress the same across restarts.
        Port = port ?? FreePort();
        _extraArgs = extraArgs;
    }

    public string DataDirectory { get; }

    public int Port { get; }

    public Uri BaseAddress => new($"http://127.0.0.1:{Port}/");

    /// <summary>
    /// Stays true while the process is frozen, since a stopped process has not exited.
    /// </summary>
    public bool IsRunning => _process is { HasExited: false };

    /// The running program's process id.
    public int Id => _process?.Id ?? throw new InvalidOperationException("The server is not running.");

    /// The last lines the server wrote, for failure messages.
    public string RecentOutput
    {
        get
        {
            lock (_output)
            {
                return string.Join('\n', _output);
            }
        }
    }

    public static string ServerProgram => Path.Combine(AppContext.BaseDirectory, "Zarn.Server.dll");

    public static string DotnetHost => ChildProcesses.DotnetHost;

    public static int FreePort() => ChildProcesses.FreePort();

    /// Starts the program and waits until its health endpoint answers.
    public async Task StartAsync(TimeSpan? limit = null)
    {
        if (IsRunning)
        {
            throw new InvalidOperationException("The server is already running.");
        }

        var info = new ProcessStartInfo(DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The program's path must come first, because the dotnet host takes it as what to run and
        // passes the rest on. Separate list entries keep a folder name with spaces in one piece.
        foreach (var arg in new[] { ServerProgram, "--urls", BaseAddress.ToString().TrimEnd('/'), "--data-dir", DataDirectory, "--api-key", ApiKey }.Concat(_extraArgs))
        {
            info.ArgumentList.Add(arg);
        }

        ChildProcesses.DropGameEnvironment(info);

        var process = new Process { StartInfo = info };
        // Both streams are read all the time, since a child blocks once a pipe nobody empties is
        // full.
        process.OutputDataReceived += (_, e) => Remember(e.Data);
        process.ErrorDataReceived += (_, e) => Remember(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Set before the wait, so that Dispose can still end the child when the health check
        // throws.
        _process = process;
        await WaitForHealthAsync(limit ?? TimeSpan.FromSeconds(60));
    }

    /// SIGKILL: no shutdown code runs, exactly like a crash or a power cut of the process.
    public void Kill()
    {
        if (_process is null)
        {
            return;
        }

        if (!_process.HasExited)
        {
            Signal(SigKill);
            // Waits for the exit, up to ten seconds, because a restart needs the port and data
            // folder released.
            _process.WaitForExit(10_000);
        }

        _process.Dispose();
        _process = null;
    }

    /// SIGSTOP: the process holds its sockets open but answers nothing, a hung server.
    public void Freeze() => Signal(SigStop);

    public void Thaw() => Signal(SigCont);

    public void Dispose()
    {
        if (_process is not null && !_process.HasExited)
        {
            Thaw();
        }

        Kill();
    }

    private async Task WaitForHealthAsync(TimeSpan limit)
    {
        // Limits each try to two seconds, so a server that connects but never answers cannot use
        // up the whole wait. Such a timeout arrives as TaskCanceledException and leads to another
        // try.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < limit)
        {
            // Checked on each round, so a failed start is reported with its exit code and output
            // instead of running into the time limit.
            if (_process!.HasExited)
            {
                throw new InvalidOperationException($"The server exited with code {_process.ExitCode}:\n{RecentOutput}");
            }

            try
            {
                using var reply = await http.GetAsync(new Uri(BaseAddress, "health"));
                if (reply.StatusCode == HttpStatusCode.OK)
                {
                    return;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // Not listening yet.
            }

            await Task.Delay(50);
        }

        throw new TimeoutException($"The server did not become healthy within {limit.TotalSeconds} s:\n{RecentOutput}");
    }

    /// <summary>
    /// Does nothing without a live process, so freezing or thawing a server that is not running is
    /// no error.
    /// </summary>
    private void Signal(int signal)
    {
        if (_process is null || _process.HasExited)
        {
            return;
        }

        if (SendSignal(_process.Id, signal) != 0)
        {
            throw new InvalidOperationException($"kill({_process.Id}, {signal}) failed with errno {Marshal.GetLastPInvokeError()}.");
        }
    }

    private void Remember(string? line)
    {
        // A null line marks the end of a stream, not an empty line.
        if (line is null)
        {
            return;
        }

        lock (_output)
        {
            _output.Enqueue(line);
            // Keeps the newest 200 lines: the 201st pushes out the oldest.
            while (_output.Count > 200)
            {
                _output.Dequeue();
            }
        }
    }

    /// <summary>
    /// SetLastError saves errno right after the call, which is where the message in Signal gets it
    /// from.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int SendSignal(int pid, int signal);
}
