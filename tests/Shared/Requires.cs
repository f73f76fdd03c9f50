using Zarn.Testing;

namespace Zarn.Tests.Shared;

/// Skips a test whose engine is missing on a developer's machine, saying why; fails it where the engines were promised.
public static class Requires
{
    public static void Postgres() => Need("PostgreSQL", ScratchEngines.WhyNoPostgres);

    public static void Redis() => Need("Redis", ScratchEngines.WhyNoRedis);

    private static void Need(string engine, string? problem)
    {
        if (problem is null)
        {
            return;
        }

        if (ScratchEngines.Required)
        {
            throw new InvalidOperationException($"{engine} was promised here (ZARN_TEST_REQUIRE_SERVICES=1), but {problem}.");
        }

        Skip.If(true, $"Needs {engine}: {problem}. Set ZARN_TEST_POSTGRES / ZARN_TEST_REDIS, or run .ci/run, which starts both.");
    }
}
