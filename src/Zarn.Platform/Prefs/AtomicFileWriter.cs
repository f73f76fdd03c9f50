using System.Runtime.InteropServices;
using System.Text;

namespace Zarn.Platform.Prefs;

/// Replaces one file again and again as <see cref="AtomicFile.WriteAllBytes"/> does (a temporary file beside it,
/// written, synced to the disk, renamed over it), with the paths turned into bytes once. On Linux the steps are the
/// system's own calls on those bytes, so a write allocates nothing: the kept store is written from the frame in
/// which a card is played. Elsewhere it is <see cref="AtomicFile.WriteAllBytes"/>.
public sealed class AtomicFileWriter
{
    private readonly string _path;
    private readonly bool _ownerOnly;
    private readonly byte[]? _pathBytes;
    private readonly byte[]? _tempBytes;

    public AtomicFileWriter(string path, bool ownerOnly = false)
    {
        _path = Path.GetFullPath(path);
        _ownerOnly = ownerOnly;
        if (OperatingSystem.IsLinux())
        {
            _pathBytes = Terminated(_path);
            _tempBytes = Terminated(AtomicFile.TempPath(_path));
        }
    }

    public void Write(ReadOnlySpan<byte> content)
    {
        if (_pathBytes == null || _tempBytes == null)
        {
            AtomicFile.WriteAllBytes(_path, content, _ownerOnly);
            return;
        }
        // A temporary file left by a crash would keep its old permissions; the mode only applies to a new file.
        _ = Native.unlink(ref _tempBytes[0]);
        var fd = Native.open(ref _tempBytes[0], Native.WriteNew, _ownerOnly ? Native.OwnerOnlyMode : Native.UsualMode);
        if (fd < 0 && Marshal.GetLastPInvokeError() == Native.NoSuchEntry)
        {
            // The folder went away under the running game: make it again, as the first write did.
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            fd = Native.open(ref _tempBytes[0], Native.WriteNew, _ownerOnly ? Native.OwnerOnlyMode : Native.UsualMode);
        }
        if (fd < 0)
        {
            throw Failure("create");
        }
        try
        {
            WriteAll(fd, content);
            if (Native.fsync(fd) != 0)
            {
                throw Failure("sync");
            }
        }
        catch
        {
            _ = Native.close(fd);
            _ = Native.unlink(ref _tempBytes[0]);
            throw;
        }
        if (Native.close(fd) != 0)
        {
            _ = Native.unlink(ref _tempBytes[0]);
            throw Failure("close");
        }
        if (Native.rename(ref _tempBytes[0], ref _pathBytes[0]) != 0)
        {
            var failure = Failure("rename");
            _ = Native.unlink(ref _tempBytes[0]);
            throw failure;
        }
    }

    private void WriteAll(int fd, ReadOnlySpan<byte> content)
    {
        while (content.Length > 0)
        {
            var n = Native.write(fd, ref MemoryMarshal.GetReference(content), content.Length);
            if (n < 0)
            {
                if (Marshal.GetLastPInvokeError() == Native.Interrupted)
                {
                    continue;
                }
                throw Failure("write");
            }
            content = content[(int)n..];
        }
    }

    private IOException Failure(string step)
    {
        var errno = Marshal.GetLastPInvokeError();
        return new IOException($"Could not {step} the new {Path.GetFileName(_path)}: {Marshal.GetPInvokeErrorMessage(errno)} (errno {errno}).");
    }

    private static byte[] Terminated(string path)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    private static class Native
    {
        // Linux's values (the same on x86-64 and on ARM): O_WRONLY | O_CREAT | O_EXCL | O_CLOEXEC.
        public const int WriteNew = 0x1 | 0x40 | 0x80 | 0x80000;
        public const int UsualMode = 0x1B6; // 0666, less the process's umask, as a new FileStream's file
        public const int OwnerOnlyMode = 0x180; // 0600
        public const int NoSuchEntry = 2;
        public const int Interrupted = 4;

#pragma warning disable SYSLIB1054, CA5392, IDE1006 // the system's calls by their own names, on plain bytes
        [DllImport("libc", SetLastError = true)]
        public static extern int open(ref byte path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        public static extern nint write(int fd, ref byte buffer, nint count);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int rename(ref byte from, ref byte to);

        [DllImport("libc", SetLastError = true)]
        public static extern int unlink(ref byte path);
#pragma warning restore SYSLIB1054, CA5392, IDE1006
    }
}
