namespace Zarn.Desktop.Tests;

/// Runs Program.Main in-process for the paths that end before a window opens. The console is swapped while a
/// test runs, so these tests share one collection and never run side by side.
[Collection("Console")]
public class ProgramExitTests
{
    [Theory]
    [InlineData(new[] { "--help" }, 0, "Usage:", "")]
    [InlineData(new[] { "--frames", "zero" }, 2, "", "Usage:")]
    [InlineData(new[] { "--nope" }, 2, "", "Unknown option '--nope'")]
    [InlineData(new[] { "simulate", "--seats", "5" }, 2, "", "--seats wants 2, 3 or 4")]
    [InlineData(new[] { "simulate", "--matches", "1", "--seed", "3" }, 0, "\"finished\":1,", "")]
    [InlineData(new[] { "simulate", "--skill-duel", "--matches", "20", "--seed", "3" }, 0, "{\"first\":\"Hard\",\"second\":\"Easy\",\"matches\":20,", "Hard vs Normal: ")]
    [InlineData(new[] { "simulate", "--skill-duel", "--matches", "0" }, 2, "", "'--matches' is not understood")]
    public void Exit_codes_and_messages(string[] args, int code, string stdout, string stderr)
    {
        var (rc, output, error) = Run(args);
        Assert.Equal(code, rc);
        Assert.Contains(stdout, output);
        Assert.Contains(stderr, error);
    }

    [Fact]
    public void An_unwritable_data_folder_is_one_line_and_exit_1()
    {
        // A file where the folder should be cannot be made a folder, even for root.
        var blocker = Path.GetTempFileName();
        try
        {
            var (rc, _, error) = Run(new[] { "--data-dir", Path.Combine(blocker, "zarn"), "--frames", "1" });
            Assert.Equal(1, rc);
            var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.StartsWith("zarn: cannot use the data folder", lines[0]);
            Assert.DoesNotContain("   at ", error);
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    private static (int Code, string Out, string Err) Run(string[] args)
    {
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        var o = new StringWriter();
        var e = new StringWriter();
        Console.SetOut(o);
        Console.SetError(e);
        try
        {
            var rc = Program.Main(args);
            return (rc, o.ToString(), e.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }
}
