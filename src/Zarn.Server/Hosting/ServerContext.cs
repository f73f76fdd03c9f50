using System.Net;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Zarn.Server.Identity;
using Zarn.Server.Storage;

namespace Zarn.Server.Hosting;

/// <summary>The parts of one running server that its endpoints share.</summary>
internal sealed class ServerContext(ServerOptions options, IZarnStore store, AccountService accounts, AttemptLimiter limiter, ILoggerFactory loggers)
{
    public ServerOptions Options { get; } = options;

    public IZarnStore Store { get; } = store;

    public AccountService Accounts { get; } = accounts;

    public AttemptLimiter Limiter { get; } = limiter;

    public ILoggerFactory Loggers { get; } = loggers;

    public TimeProvider Time => Options.TimeProvider;

    public static string AddressKey(HttpContext context) =>
        "addr:" + (context.Connection.RemoteIpAddress ?? IPAddress.None).ToString();

    public static string AccountKey(string email) => "acct:" + EmailAddress.Normalize(email);

    /// <summary>Counts a sign-in or reset attempt against the account and the caller's address.</summary>
    public TimeSpan? AcquireAccountAttempt(HttpContext context, string email) =>
        Limiter.TryAcquire((AccountKey(email), Options.PerAccountLimit), (AddressKey(context), Options.PerAddressLimit));

    /// <summary>Counts an attempt against the caller's address alone.</summary>
    public TimeSpan? AcquireAddressAttempt(HttpContext context) =>
        Limiter.TryAcquire((AddressKey(context), Options.PerAddressLimit));
}
