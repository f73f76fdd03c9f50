/*
 * Checks the contract of CommandLine.Parse: one call returns either options or an error text, so
 * the tests read r.Error and r.Options as opposites. A table of bad inputs covers refusals, and
 * the other tests cover both option spellings, defaults, repeated options, server lists and
 * subcommands. One test bypasses the parser and asks DesktopOptions for the default data folder,
 * which depends on an environment variable of the whole process.
 */
using Zarn.Desktop.Hosting;

namespace Zarn.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each row pairs an argument list with a fragment its error must contain, so the rest of the
    /// message may be reworded freely. Rows sharing a fragment reach it differently: "seven" is no
    /// number, while 99999999999 is one but exceeds the int maximum of 2147483647. The host
    /// 127.0.0.1.example.org only starts like a loopback address, so comparing prefixes would
    /// wrongly accept it. In a comma list one bad address refuses the whole list.
    /// </summary>
    public static TheoryData<string[], string> Bad => new()
    {
        { new[] { "--frobnicate" }, "Unknown option '--frobnicate'" },
        { new[] { "-x" }, "Unknown option '-x'" },
        { new[] { "--seed" }, "--seed needs a value" },
        { new[] { "--seed", "seven" }, "whole number" },
        { new[] { "--seed", "99999999999" }, "whole number" },
        { new[] { "--frames", "0" }, "1 or more" },
        { new[] { "--frames", "-3" }, "1 or more" },
        { new[] { "--frames", "1.5" }, "1 or more" },
        { new[] { "--clock", "2026-13-01T10:00" }, "YYYY-MM-DDTHH:MM" },
        { new[] { "--clock", "2026-03-01 10:00" }, "YYYY-MM-DDTHH:MM" },
        { new[] { "--clock", "tomorrow" }, "YYYY-MM-DDTHH:MM" },
        { new[] { "--screenshot", "x.png" }, "--screenshot needs --frames" },
        { new[] { "--server", "ftp://example.org" }, "http or https" },
        { new[] { "--server", "not a url" }, "http or https" },
        { new[] { "--server", "http://127.0.0.1:5080,ftp://example.org" }, "http or https" },
        { new[] { "--server", "http://play.example.org/" }, "plain http would send passwords" },
        { new[] { "--server", "http://192.168.1.20:5080" }, "use https, or http only on this machine" },
        { new[] { "--server=http://127.0.0.1.example.org" }, "plain http" },
        { new[] { "--server", "https://a.example.org,http://b.example.org" }, "plain http" },
        { new[] { "--data-dir=" }, "--data-dir needs a folder" },
        { new[] { "dance" }, "Unknown command 'dance'" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void Bad_arguments_are_refused_with_a_reason(string[] args, string reason)
    {
        var r = CommandLine.Parse(args);
        // A refusal must leave no half-filled options behind, even when earlier arguments were
        // good.
        Assert.Null(r.Options);
        Assert.Contains(reason, r.Error);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zarn-cli");
        // The value -42 starts with a dash, yet has to be read as the seed and not refused as an
        // unknown option the way -x is.
        var spaced = CommandLine.Parse(new[]
        {
            "--data-dir", dir, "--seed", "-42", "--clock", "2026-02-28T23:59", "--frames", "5", "--screenshot", "shot.png",
            "--server", "https://play.example.org/", "--art-sheet", "sheet.png",
        });
        var joined = CommandLine.Parse(new[]
        {
            "--data-dir=" + dir, "--seed=-42", "--clock=2026-02-28T23:59", "--frames=5", "--screenshot=shot.png",
            "--server=https://play.example.org/", "--art-sheet=sheet.png",
        });
        foreach (var r in new[] { spaced, joined })
        {
            Assert.Null(r.Error);
            var o = r.Options!;
            // Paths come back absolute: a bare shot.png is resolved against the current directory,
            // so the expected values go through GetFullPath too.
            Assert.Equal(Path.GetFullPath(dir), o.DataDir);
            Assert.Equal(-42, o.Seed);
            Assert.Equal(new DateTime(2026, 2, 28, 23, 59, 0), o.Clock);
            Assert.Equal(5, o.Frames);
            Assert.Equal(Path.GetFullPath("shot.png"), o.Screenshot);
            Assert.Equal("https://play.example.org/", o.Server);
            Assert.Equal(Path.GetFullPath("sheet.png"), o.ArtSheet);
        }
    }

    [Fact]
    public void Nothing_given_means_the_defaults_and_the_last_repeat_wins()
    {
        var none = CommandLine.Parse(Array.Empty<string>()).Options!;
        Assert.Null(none.Seed);
        Assert.Null(none.Frames);
        Assert.Null(none.Clock);
        Assert.EndsWith("zarn", none.DataDir);
        // For a single-valued option a repeat replaces the earlier value: 9, then 3, gives 3.
        Assert.Equal(3, CommandLine.Parse(new[] { "--frames", "9", "--frames", "3" }).Options!.Frames);
    }

    [Fact]
    public void Several_server_addresses_are_the_nodes_of_one_service_the_first_preferred()
    {
        // Repeats of --server add up instead of replacing. The first value holds two addresses
        // split at the comma with the space trimmed, the joined form adds a third, and the last
        // repeats the first and is dropped, leaving three in the order first seen.
        var o = CommandLine.Parse(new[] { "--server", "http://127.0.0.1:5080, http://127.0.0.1:5081", "--server=https://play.example.org/", "--server", "http://127.0.0.1:5080" }).Options!;
        Assert.Equal("http://127.0.0.1:5080", o.Server);
        Assert.Equal(new[] { "http://127.0.0.1:5080", "http://127.0.0.1:5081", "https://play.example.org/" }, o.Servers);
        Assert.Empty(CommandLine.Parse(Array.Empty<string>()).Options!.Servers);
    }

    [Fact]
    public void The_data_folder_follows_xdg_data_home()
    {
        // The variable belongs to the whole process, so the old value is put back even if an
        // assertion fails; restoring null removes the variable again.
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            var root = Path.Combine(Path.GetTempPath(), "xdg-home");
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", root);
            Assert.Equal(Path.Combine(root, "zarn"), DesktopOptions.DefaultDataDir());
            // A relative value is not a valid XDG location and is ignored.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/dir");
            Assert.EndsWith(Path.Combine(".local", "share", "zarn"), DesktopOptions.DefaultDataDir());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
    }

    [Fact]
    public void A_subcommand_takes_the_rest_of_the_line_and_keeps_the_general_options()
    {
        // --whatever would be refused as a general option, but after the subcommand's name nothing
        // is interpreted: the words are handed on as they are, while --seed before it still
        // counts.
        var r = CommandLine.Parse(new[] { "--seed", "3", "simulate", "--matches", "10", "--whatever" });
        Assert.Null(r.Error);
        Assert.Equal("simulate", r.Subcommand);
        Assert.Equal(new[] { "--matches", "10", "--whatever" }, r.SubcommandArgs);
        Assert.Equal(3, r.Options!.Seed);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080")]
    [InlineData("http://localhost:5080/")]
    [InlineData("http://[::1]:5080")]
    [InlineData("http://127.8.9.10")]
    [InlineData("https://play.example.org/")]
    [InlineData("https://192.168.1.20:5443")]
    public void Server_addresses_that_keep_secrets_safe_are_taken(string address)
    {
        // Plain http passes here only for loopback hosts, which include localhost, [::1] and all
        // of 127.x.x.x, whereas https passes for a LAN address as well. The address is kept
        // exactly as typed, trailing slash or not.
        var r = CommandLine.Parse(["--server", address]);

        Assert.Null(r.Error);
        Assert.Equal(address, r.Options!.Server);
    }
}
