using System.Diagnostics;
using System.Text.Json;

namespace Zarn.Fault.Tests;

/// The simulate command as a player of the command line meets it: a child process, one JSON line, its exit code;
/// and a short form of the long run across seat counts and both human modes.
public sealed class SimulationTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("zarn-sim-home-").FullName;

    [Fact]
    public void A_short_long_run_passes_and_holds_no_more_cards_or_memory_than_after_its_first_match()
    {
        // Twelve matches: each of 2, 3 and 4 seats with an idle human and with the bot, twice.
        var (code, line, errors) = Simulate("--soak", "--matches", "12", "--seed", "5");

        Assert.True(code == 0, $"exit {code}: {line}\n{errors}");
        var result = JsonDocument.Parse(line).RootElement;
        Assert.Equal(12, result.GetProperty("matches").GetInt32());
        Assert.Equal(12, result.GetProperty("finished").GetInt32());
        Assert.Equal(0, result.GetProperty("violations").GetInt32());
        Assert.True(result.GetProperty("cardObjectsHeldAfterLast").GetInt32() <= result.GetProperty("cardObjectsHeldAfterFirst").GetInt32());
        Assert.True(result.GetProperty("frames").GetInt64() > 12 * 1000);
    }

    [Fact]
    public void Simulate_prints_one_json_line_and_works_in_the_folder_it_is_given()
    {
        var data = Path.Combine(_home, "given");

        var (code, line, errors) = Simulate("--matches", "2", "--seats", "4", "--seed", "3", "--human", "bot", "--data-dir", data);

        Assert.True(code == 0, $"exit {code}: {line}\n{errors}");
        var result = JsonDocument.Parse(line).RootElement;
        Assert.Equal(["matches", "finished", "humanWins", "violations", "frames", "usPerFrame", "allocBytesPerFrame"],
            result.EnumerateObject().Select(p => p.Name));
        Assert.Equal((2, 2, 0), (result.GetProperty("matches").GetInt32(), result.GetProperty("finished").GetInt32(), result.GetProperty("violations").GetInt32()));
        Assert.True(File.Exists(Path.Combine(data, "preferences.json")), "The given data folder was not used.");
        // The player's own data folder (under the home given to the child) was never made.
        Assert.Equal([data], Directory.GetDirectories(_home));
    }

    [Fact]
    public void The_fast_game_speed_and_the_relaxed_timer_play_sound_matches_and_fast_takes_fewer_frames()
    {
        var normal = Simulate("--matches", "3", "--seats", "3", "--seed", "4", "--human", "bot");
        var fast = Simulate("--matches", "3", "--seats", "3", "--seed", "4", "--human", "bot", "--speed", "fast", "--timer", "relaxed");

        foreach (var (code, line, errors) in new[] { normal, fast })
        {
            Assert.True(code == 0, $"exit {code}: {line}\n{errors}");
            var result = JsonDocument.Parse(line).RootElement;
            Assert.Equal((3, 0), (result.GetProperty("finished").GetInt32(), result.GetProperty("violations").GetInt32()));
        }
        static long Frames(string line) => JsonDocument.Parse(line).RootElement.GetProperty("frames").GetInt64();
        Assert.True(Frames(fast.Line) < Frames(normal.Line), $"fast {Frames(fast.Line)} frames, normal {Frames(normal.Line)}");
    }

    [Theory]
    [InlineData("--speed", "slow")]
    [InlineData("--timer", "quick")]
    [InlineData("--seats", "5")]
    [InlineData("--human", "sometimes")]
    [InlineData("--matches", "0")]
    [InlineData("--frobnicate")]
    public void Wrong_arguments_exit_2_with_the_usage(params string[] args)
    {
        var (code, line, errors) = Simulate(args);

        Assert.Equal(2, code);
        Assert.Equal("", line);
        Assert.Contains("Usage:", errors);
    }

    /// Runs the simulation program (the desktop program's simulate command) with a home of its own; returns the exit code, the standard
    /// output (which must be at most one line) and the error stream.
    private (int Code, string Line, string Errors) Simulate(params string[] args)
    {
        var info = new ProcessStartInfo(ServerProcess.DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zarn.Simulation.dll"));
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        info.Environment["HOME"] = _home;
        info.Environment.Remove("XDG_DATA_HOME");
        using var child = Process.Start(info)!;
        var errors = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEnd();
        Assert.True(child.WaitForExit(TimeSpan.FromMinutes(5)), "The simulation did not end in time.");
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length <= 1, "More than one line on the output:\n" + output);
        return (child.ExitCode, lines.Length == 1 ? lines[0] : "", errors.Result);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_home, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder harms nothing.
        }
    }
}
