namespace Zarn.Platform.Prefs;

/// Replaces a file so that a reader (or a crash) sees either the old content or the new, never a torn one.
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content, bool ownerOnly = false)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = TempPath(path);
        // A temporary file left by a crash would keep its old permissions; the mode only applies to a new file.
        File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (ownerOnly && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        try
        {
            using (var fs = new FileStream(temp, options))
            {
                fs.Write(content);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            File.Delete(temp);
            throw;
        }
    }

    /// Deletes the temporary files that crashed writers left beside the file; the file itself is untouched.
    public static void RemoveLeftovers(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(dir))
        {
            return;
        }
        foreach (var leftover in Directory.EnumerateFiles(dir, TempPrefix(path) + "*.tmp"))
        {
            try
            {
                File.Delete(leftover);
            }
            catch (IOException)
            {
                // Another writer still holds it; its own rename will clear it.
            }
        }
    }

    /// The temporary file a write of this file goes through before it is renamed over it.
    internal static string TempPath(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, TempPrefix(path) + Environment.ProcessId + ".tmp");

    private static string TempPrefix(string path) => "." + Path.GetFileName(path) + ".";
}
