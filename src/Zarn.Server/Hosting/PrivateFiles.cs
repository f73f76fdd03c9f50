namespace Zarn.Server.Hosting;

/// <summary>
/// The server's folders and files are for its owner alone, whatever the umask: the database holds the accounts
/// and the outbox holds live reset links. Folders are 0700 and files 0600; ones left looser by an older server
/// are tightened when it starts.
/// </summary>
internal static class PrivateFiles
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const UnixFileMode OthersBits = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Creates the folder owner-only, or takes group and other rights away from an existing one.</summary>
    public static void Folder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }

        if (!Directory.Exists(path))
        {
            Directory.CreateDirectory(path, FolderMode);
        }

        Tighten(path);
    }

    /// <summary>Creates an empty owner-only file when there is none (so what opens it later keeps that mode), or tightens it.</summary>
    public static void File(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        if (!System.IO.File.Exists(path))
        {
            try
            {
                using var created = new FileStream(path, new FileStreamOptions
                {
                    Mode = System.IO.FileMode.CreateNew,
                    Access = FileAccess.Write,
                    UnixCreateMode = FileMode,
                });
            }
            catch (IOException) when (System.IO.File.Exists(path))
            {
                // Somebody else made it in between; it is tightened below like any other.
            }
        }

        Tighten(path);
    }

    /// <summary>Tightens each existing file of the list; missing ones are skipped.</summary>
    public static void TightenExisting(IEnumerable<string> paths)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        foreach (var path in paths)
        {
            if (System.IO.File.Exists(path))
            {
                Tighten(path);
            }
        }
    }

    /// <summary>Options for writing a new file owner-only.</summary>
    public static FileStreamOptions NewFileOptions()
    {
        var options = new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, Options = FileOptions.Asynchronous };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = FileMode;
        }

        return options;
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void Tighten(string path)
    {
        var mode = System.IO.File.GetUnixFileMode(path);
        if ((mode & OthersBits) != 0)
        {
            System.IO.File.SetUnixFileMode(path, mode & ~OthersBits);
        }
    }
}
