/*
 * Verifies Unix permissions on the server's data folder, outbox, database and mails. One test
 * creates everything under a permissive umask, the other loosens existing files during a restart
 * and expects the start to tighten them. Both sign up an account and request a password reset
 * first, so that a database and a mail exist, and both end in AssertModes. On Windows they return
 * early and pass without checking anything.
 */
using System.Runtime.InteropServices;
using static Zarn.Server.Tests.TestServer;

namespace Zarn.Server.Tests;

/// The server's folder and every file it writes are its owner's alone, even under an ordinary umask.
public sealed partial class FileModeTests
{
    /// <summary>
    /// Octal 700: the owner needs the execute bit to enter the folder.
    /// </summary>
    private const UnixFileMode Folder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    /// <summary>
    /// Octal 600. The name hides System.IO.File inside this class, which is why calls to that type
    /// are written out in full.
    /// </summary>
    private const UnixFileMode File = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Fact]
    public async Task Data_folder_outbox_database_and_mails_are_owner_only_under_umask_022()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // With this mask a plain file would come out as 644 and a folder as 755, so the server
        // must ask for tighter modes itself. The umask belongs to the whole process, hence the
        // restore in the finally block.
        var previous = SetUmask(0x12); // 022
        try
        {
            var parent = Directory.CreateTempSubdirectory("zarn-modes-").FullName;
            // Left uncreated on purpose: CreateTempSubdirectory makes an owner-only folder itself,
            // which would hide a mistake in how the server creates its own.
            var data = Path.Combine(parent, "data");
            await using (var server = await StartAsync(o => o.DataDirectory = data))
            {
                await server.CreateAccountAsync("ann@example.com", "secret1");
                await ResetTests.RequestResetAsync(server);
                var ann = Device.New("dev-ann");
                Assert.Equal(200, (await server.SendAsync(server.DeviceRequest(HttpMethod.Put, "User/dev-ann", ann, ann.Record("Ann", 5)))).Status);
                await WaitForMailAsync(server);

                // Checked while the server runs, because SQLite normally removes the -wal file
                // when the last connection closes; the next line makes sure it was there to be
                // checked.
                AssertModes(server);
                Assert.True(System.IO.File.Exists(server.DatabasePath + "-wal"));
            }

            Directory.Delete(parent, recursive: true);
        }
        finally
        {
            SetUmask(previous);
        }
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task Files_an_older_server_left_open_are_tightened_at_start()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        await using var server = await StartAsync();
        await server.CreateAccountAsync("ann@example.com", "secret1");
        await ResetTests.RequestResetAsync(server);
        await WaitForMailAsync(server);
        var mails = server.OutboxMails();

        // Loosened while the server is down, as an older server would have left them.
        await server.RestartAsync(_ =>
        {
            var open = Folder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
            System.IO.File.SetUnixFileMode(server.DataDirectory, open);
            System.IO.File.SetUnixFileMode(server.Outbox, open);
            foreach (var path in Directory.GetFiles(server.DataDirectory).Concat(mails))
            {
                // Octal 644 on database files and mails alike; the two folders were set to 755
                // above.
                System.IO.File.SetUnixFileMode(path, File | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            }
        });

        AssertModes(server);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void AssertModes(TestServer server)
    {
        Assert.Equal(Folder, System.IO.File.GetUnixFileMode(server.DataDirectory));
        Assert.Equal(Folder, System.IO.File.GetUnixFileMode(server.Outbox));
        var files = Directory.GetFiles(server.DataDirectory).Concat(Directory.GetFiles(server.Outbox)).ToArray();
        // Together with the mail check below this keeps the loop over the files from passing on an
        // empty list.
        Assert.Contains(server.DatabasePath, files);
        Assert.NotEmpty(server.OutboxMails());
        Assert.All(files, path => Assert.True(System.IO.File.GetUnixFileMode(path) == File, $"{Path.GetFileName(path)} is {System.IO.File.GetUnixFileMode(path)}"));
    }

    private static async Task WaitForMailAsync(TestServer server)
    {
        // Mails are waited for here, so that the modes are not read before the mail file exists.
        await server.Handle.WhenMailsSentAsync();
        Assert.NotEmpty(server.OutboxMails());
    }

    private static int SetUmask(int mask) => Umask(mask);

    /// <summary>
    /// The C function returns the previous mask, and that value is what SetUmask hands back for
    /// restoring.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "umask")]
    private static partial int Umask(int mask);
}
