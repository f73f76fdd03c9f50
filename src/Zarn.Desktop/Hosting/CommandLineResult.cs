namespace Zarn.Desktop.Hosting;

/// The outcome of reading the arguments: options to run with, a request for help, or what was wrong.
public sealed class CommandLineResult
{
    public DesktopOptions? Options { get; init; }

    public bool ShowHelp { get; init; }

    public string? Error { get; init; }

    /// A subcommand word ("simulate") and the arguments after it, when one was given.
    public string? Subcommand { get; init; }

    public IReadOnlyList<string> SubcommandArgs { get; init; } = Array.Empty<string>();

    public static CommandLineResult Fail(string error) => new() { Error = error };
}
