using System.Diagnostics;
using Zarn.Platform.Device.Local;
using Zarn.Platform.Logging;
using Zarn.Platform.Prefs;

namespace Zarn.Fault.Tests;

/// A process killed while it rewrites the preference file or the credential file: the file it leaves is always
/// whole, holding the last change the store confirmed or the one it was writing, and opens without complaint.
public sealed class InterruptedWriteTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zarn-fault-write-").FullName;

    [Theory]
    [InlineData("prefs", "prefs.json")]
    [InlineData("credentials", "credentials.json")]
    public void A_writer_killed_mid_write_leaves_the_old_or_the_new_content(string store, string fileName)
    {
        var path = Path.Combine(_folder, fileName);
        var random = new Random(fileName.Length);
        for (var round = 0; round < 12; round++)
        {
            var (confirmed, exited) = RunAndKill(store, path, waitForChanges: 1 + random.Next(30));
            Assert.False(exited, "The writer stopped by itself instead of being killed.");

            var (stored, complaint) = ReadBack(store, path);
            Assert.True(complaint is null, $"Round {round}: {complaint}");
            // The store had confirmed `confirmed`; the kill may have come just after the next rename.
            Assert.InRange(stored, confirmed, confirmed + 1);
            Assert.Empty(Directory.GetFiles(_folder, "*damaged*"));
        }

        Assert.Equal([path], Directory.GetFiles(_folder));
        if (store == "credentials" && !OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
    }

    /// Starts the writer, lets it confirm some changes, kills it with SIGKILL; returns the last confirmed change.
    private static (int Confirmed, bool ExitedByItself) RunAndKill(string store, string path, int waitForChanges)
    {
        var info = new ProcessStartInfo(ServerProcess.DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(Program).Assembly.Location);
        info.ArgumentList.Add(store);
        info.ArgumentList.Add(path);
        using var writer = Process.Start(info)!;
        var confirmed = 0;
        var sinceStart = 0;
        var reachedTarget = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            while (writer.StandardOutput.ReadLine() is { } line)
            {
                Volatile.Write(ref confirmed, int.Parse(line));
                if (Interlocked.Increment(ref sinceStart) >= waitForChanges)
                {
                    reachedTarget.Set();
                }
            }

            reachedTarget.Set();
        });
        reader.Start();
        var errors = writer.StandardError.ReadToEndAsync();

        Assert.True(reachedTarget.Wait(TimeSpan.FromSeconds(30)), "The writer confirmed no change in time.");
        var exitedByItself = writer.HasExited;
        writer.Kill();
        writer.WaitForExit();
        reader.Join();
        Assert.True(confirmed > 0, "The writer confirmed nothing: " + errors.Result);
        return (confirmed, exitedByItself);
    }

    /// Opens the file the way the game does; returns the change it holds, or why it is not acceptable.
    private static (int Change, string? Complaint) ReadBack(string store, string path)
    {
        if (!File.Exists(path))
        {
            return (-1, "The file is gone.");
        }

        string? payload;
        if (store == "prefs")
        {
            var log = new MemoryLog();
            payload = new FilePreferenceStore(path, log).GetString("payload");
            if (log.Lines.FirstOrDefault(l => l.StartsWith("ERROR", StringComparison.Ordinal)) is { } error)
            {
                return (-1, "The store reported: " + error);
            }
        }
        else
        {
            payload = new FileCredentialStore(path).Read("payload");
        }

        var change = Program.ChangeOf(payload);
        return change < 0 ? (-1, $"The stored value is not a whole payload ({payload?.Length ?? 0} characters).") : (change, null);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder harms nothing.
        }
    }
}
