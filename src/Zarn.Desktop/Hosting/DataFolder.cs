namespace Zarn.Desktop.Hosting;

/// Makes sure the player's data folder exists and can be written, before anything is stored there.
public static class DataFolder
{
    /// Null when the folder is usable, else what is wrong, in one line.
    public static string? Prepare(string dir)
    {
        try
        {
            if (!Directory.Exists(dir))
            {
                if (OperatingSystem.IsWindows())
                {
                    Directory.CreateDirectory(dir);
                }
                else
                {
                    // The folder holds the credentials: only the player may look inside.
                    Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                }
            }
            var probe = Path.Combine(dir, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }
}
