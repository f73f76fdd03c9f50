using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Zarn.Server.Hosting;
using Zarn.Server.Storage;

namespace Zarn.Server.Identity;

/// <summary>The identity service: dependency check, create user, sign in, password-reset mail.</summary>
internal static class IdentityEndpoints
{
    public static void Map(IEndpointRouteBuilder routes, ServerContext server)
    {
        routes.MapGet("/identity/v1/dependencies", async Task<IResult> (HttpContext http) =>
        {
            var healthy = await server.Store.IsHealthyAsync(http.RequestAborted);
            return new JsonReply(StatusCodes.Status200OK, w => w.WriteString("status", healthy ? "available" : "unavailable"));
        });

        routes.MapPost("/identity/v1/accounts", async Task<IResult> (HttpContext http) => await WithCredentials(http, server, async (email, password) =>
        {
            if (!EmailAddress.IsWellFormed(email))
            {
                return ErrorReply.Result(StatusCodes.Status400BadRequest, "invalid-email", "The e-mail address is badly formatted.");
            }

            if (password.Length < AccountService.MinPasswordLength)
            {
                return ErrorReply.Result(StatusCodes.Status400BadRequest, "weak-password", $"The password must be at least {AccountService.MinPasswordLength} characters long.");
            }

            if (await server.AcquireAddressAttemptAsync(http) is { } wait)
            {
                return ErrorReply.TooManyAttempts(wait);
            }

            var account = await server.Accounts.CreateAsync(email, password, http.RequestAborted);
            return account is null
                ? ErrorReply.Result(StatusCodes.Status409Conflict, "email-in-use", "The e-mail address is already in use by another account.")
                : UserReply(account, await ClaimDeviceAsync(http, server, account));
        }));

        routes.MapPost("/identity/v1/signin", async Task<IResult> (HttpContext http) => await WithCredentials(http, server, async (email, password) =>
        {
            var (account, wait) = await server.CheckPasswordAsync(http, email, password);
            if (wait is not null)
            {
                return ErrorReply.TooManyAttempts(wait.Value);
            }

            return account is null
                ? ErrorReply.Result(StatusCodes.Status401Unauthorized, "invalid-credentials", "The e-mail address or the password is not correct.")
                : UserReply(account, await ClaimDeviceAsync(http, server, account));
        }));

        routes.MapPost("/identity/v1/password-reset", async Task<IResult> (HttpContext http) =>
        {
            var (document, error) = await RequestBody.ReadJsonAsync(http, server.Options.MaxBodyBytes);
            if (error is not null)
            {
                return error.ToResult();
            }

            using (document)
            {
                if (JsonMembers.RequireStrings(document!.RootElement, out var values, "email") is { } problem)
                {
                    return ErrorReply.Result(StatusCodes.Status400BadRequest, "invalid-request", problem);
                }

                var email = values[0];
                if (!EmailAddress.IsWellFormed(email))
                {
                    return ErrorReply.Result(StatusCodes.Status400BadRequest, "invalid-email", "The e-mail address is badly formatted.");
                }

                if (await server.AcquireResetAttemptAsync(http, email) is { } wait)
                {
                    return ErrorReply.TooManyAttempts(wait);
                }

                server.ResetMails.Enqueue(email);
                return new JsonReply(StatusCodes.Status200OK, w => w.WriteString("status", "sent"));
            }
        });

        ResetPage.Map(routes, server);
    }

    private static async Task<IResult> WithCredentials(HttpContext http, ServerContext server, Func<string, string, Task<IResult>> handle)
    {
        var (document, error) = await RequestBody.ReadJsonAsync(http, server.Options.MaxBodyBytes);
        if (error is not null)
        {
            return error.ToResult();
        }

        using (document)
        {
            if (JsonMembers.RequireStrings(document!.RootElement, out var values, "email", "password") is { } problem)
            {
                return ErrorReply.Result(StatusCodes.Status400BadRequest, "invalid-request", problem);
            }

            return await handle(values[0], values[1]);
        }
    }

    /// <summary>
    /// A device that signs in or up with its own credentials (the database's headers) has its record linked to
    /// the account; a record of the account that the device no longer holds the secret of is bound to the new one.
    /// </summary>
    private static async Task<RecordClaim?> ClaimDeviceAsync(HttpContext http, ServerContext server, AccountRecord account)
    {
        if (Realtime.DeviceCredentials.FromHeaders(http.Request) is not { } device)
        {
            return null;
        }

        var claim = await server.Store.ClaimRecordAsync(device.DeviceId, device.SecretHash, account.UserId, server.Time.GetUtcNow(), http.RequestAborted);
        if (claim == RecordClaim.Rebound)
        {
            server.Loggers.CreateLogger("Zarn.Server.Identity").DeviceRebound(account.UserId);
        }

        return claim;
    }

    private static JsonReply UserReply(AccountRecord account, RecordClaim? device) => new(StatusCodes.Status200OK, w =>
    {
        w.WriteString("userId", account.UserId);
        w.WriteString("email", account.Email);
        w.WriteString("displayName", account.DisplayName);
        if (device is { } claim)
        {
            // What became of the device's record: "norecord", "linked", "rebound" or "refused".
            w.WriteString("device", claim.ToString().ToLowerInvariant());
        }
    });
}
