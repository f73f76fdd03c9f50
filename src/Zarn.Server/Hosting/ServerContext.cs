using System.Net;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Zarn.Server.Identity;
using Zarn.Server.Storage;

namespace Zarn.Server.Hosting;

/// <summary>The parts of one running server that its endpoints share.</summary>
internal sealed class ServerContext(ServerOptions options, IZarnStore store, AccountService accounts, IAttemptLimiter limiter, ResetMailQueue resetMails, ILoggerFactory loggers)
{
    public ServerOptions Options { get; } = options;

    public IZarnStore Store { get; } = store;

    public AccountService Accounts { get; } = accounts;

    public IAttemptLimiter Limiter { get; } = limiter;

    /// <summary>Reset mails are looked up, made and sent here, off the request's path.</summary>
    public ResetMailQueue ResetMails { get; } = resetMails;

    public ILoggerFactory Loggers { get; } = loggers;

    public TimeProvider Time => Options.TimeProvider;

    public static string AddressKey(HttpContext context) =>
        "addr:" + (context.Connection.RemoteIpAddress ?? IPAddress.None).ToString();

    public static string AccountKey(string email) => "acct:" + EmailAddress.Normalize(email);

    public static string ResetKey(string email) => "reset:" + EmailAddress.Normalize(email);

    /// <summary>Counts an attempt against the caller's address alone (sign-up, the reset page).</summary>
    public ValueTask<TimeSpan?> AcquireAddressAttemptAsync(HttpContext context) =>
        Limiter.TryAcquireAsync([Address(context)], context.RequestAborted);

    /// <summary>
    /// Checks a password. Only a wrong password counts against the account (a right one is refunded), so its
    /// owner never locks themself out by signing in; every attempt counts against the caller's address.
    /// Returns the account, or the wait when a limit is spent; neither means a refused sign-in.
    /// </summary>
    public async Task<(AccountRecord? Account, TimeSpan? RetryAfter)> CheckPasswordAsync(HttpContext context, string email, string password)
    {
        if (!EmailAddress.IsWellFormed(email) || password.Length == 0)
        {
            // No password is checked, so no account pays for it.
            return (null, await AcquireAddressAttemptAsync(context));
        }

        var account = new AttemptKey(AccountKey(email), Options.PerAccountLimit);
        if (await Limiter.TryAcquireAsync([account, Address(context)], context.RequestAborted) is { } wait)
        {
            return (null, wait);
        }

        var found = await Accounts.VerifyAsync(email, password, context.RequestAborted);
        if (found is not null)
        {
            await Limiter.RefundAsync(account, context.RequestAborted);
        }

        return (found, null);
    }

    /// <summary>Counts a reset request against its own per-account limit and the address; never against sign-in.</summary>
    public ValueTask<TimeSpan?> AcquireResetAttemptAsync(HttpContext context, string email) =>
        Limiter.TryAcquireAsync([new AttemptKey(ResetKey(email), Options.PerAccountResetLimit), Address(context)], context.RequestAborted);

    private AttemptKey Address(HttpContext context) => new(AddressKey(context), Options.PerAddressLimit);
}
