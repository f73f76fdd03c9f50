using Zarn.Tests.Shared;

namespace Zarn.Server.Tests.Scale;

/// A server on its SQLite file (the desktop's built-in one among them) never loads the PostgreSQL client or the
/// Redis backplane: they cost memory in every game on the machine. Seen from outside, in the files the program
/// has mapped.
public sealed class StoreCodeTests
{
    private static readonly string[] ScaleOutFiles = ["Npgsql.dll", "StackExchange.Redis.dll", "Microsoft.AspNetCore.SignalR.StackExchangeRedis.dll"];

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_scale_out_clients_are_loaded_only_when_a_setting_names_their_engine(bool scaledOut)
    {
        Skip.IfNot(File.Exists("/proc/self/maps"), "Needs /proc to see which files a process maps.");
        ScratchDatabase? database = null;
        string[] args = [];
        if (scaledOut)
        {
            Requires.Postgres();
            Requires.Redis();
            database = await ScratchEngines.CreateDatabaseAsync();
            args = ["--Store:PostgreSql", database.ConnectionString, "--SignalR:Redis", ScratchEngines.Redis];
        }
        try
        {
            using var server = await ChildServer.StartAsync(args);
            // Healthy means the store answered: the server started and serves on either engine.
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            var health = await http.GetAsync(new Uri("/health", UriKind.Relative));
            Assert.True(health.IsSuccessStatusCode, server.Process.RecentOutput);
            var mapped = File.ReadAllLines($"/proc/{server.Process.Id}/maps")
                .Select(line => Path.GetFileName(line.Split(' ', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? ""))
                .ToHashSet(StringComparer.Ordinal);
            Assert.Contains("Zarn.Server.dll", mapped);
            foreach (var file in ScaleOutFiles)
            {
                Assert.True(scaledOut == mapped.Contains(file), $"{file} {(scaledOut ? "not " : "")}loaded");
            }
        }
        finally
        {
            if (database is not null)
            {
                await database.DisposeAsync();
            }
        }
    }
}
