using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Zarn.Server.Hosting;
using Zarn.Server.Identity;
using Zarn.Server.Storage;

namespace Zarn.Server.WebApi;

/// <summary>
/// The account web API the login form talks to. Its replies always carry "code" and "message", because the
/// client reads only the body, never the status.
/// </summary>
internal static class AccountApiEndpoints
{
    public const string LoginPath = "/v1/customer/login/";
    public const string ForgotPasswordPath = "/v1/customer/forgotpassword/";

    /// <summary>The one endpoint that checks a login token: it ends that web login.</summary>
    public const string LogoutPath = "/v1/customer/logout/";

    public static void Map(IEndpointRouteBuilder routes, ServerContext server)
    {
        var apiKey = Encoding.UTF8.GetBytes(server.Options.ApiKey);

        routes.MapPost(LoginPath, async Task<IResult> (HttpContext http) => await WithBody(http, server, apiKey, async root =>
        {
            if (JsonMembers.RequireStrings(root, out var values, "email", "password") is { } missing)
            {
                return Refuse(StatusCodes.Status400BadRequest, missing);
            }

            if (JsonMembers.OptionalStrings(root, "device_type", "timezone", "login_type", "device_token") is { } wrongType)
            {
                return Refuse(StatusCodes.Status400BadRequest, wrongType);
            }

            var (email, password) = (values[0], values[1]);
            var (account, wait) = await server.CheckPasswordAsync(http, email, password);
            if (wait is not null)
            {
                return new ErrorReply.RetryAfterResult(Refuse(StatusCodes.Status429TooManyRequests, "Too many attempts. Please try again later."), wait.Value);
            }

            if (account is null)
            {
                return Refuse(StatusCodes.Status401Unauthorized, "Invalid email or password.");
            }

            var token = await server.Accounts.IssueLoginTokenAsync(account.UserId, http.RequestAborted);
            return new JsonReply(StatusCodes.Status200OK, w =>
            {
                w.WriteString("code", "1");
                w.WriteString("message", "Login successful.");
                w.WriteStartObject("data");
                w.WriteString("id", account.UserId);
                w.WriteString("username", UserName(account));
                w.WriteString("insertdate", account.CreatedAt.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
                w.WriteString("token", token);
                w.WriteString("profile_image", account.ProfileImage);
                w.WriteEndObject();
            });
        }));

        routes.MapPost(LogoutPath, async Task<IResult> (HttpContext http) => await WithBody(http, server, apiKey, async root =>
        {
            if (JsonMembers.RequireStrings(root, out var values, "token") is { } missing)
            {
                return Refuse(StatusCodes.Status400BadRequest, missing);
            }

            // A reset of the password has revoked every token of the account already.
            return SecretTokens.LooksLikeToken(values[0]) && await server.Store.RevokeLoginTokenAsync(SecretTokens.Digest(values[0]), http.RequestAborted)
                ? new JsonReply(StatusCodes.Status200OK, w =>
                {
                    w.WriteString("code", "1");
                    w.WriteString("message", "Signed out.");
                })
                : Refuse(StatusCodes.Status401Unauthorized, "This login has ended; please log in again.");
        }));

        routes.MapPost(ForgotPasswordPath, async Task<IResult> (HttpContext http) => await WithBody(http, server, apiKey, async root =>
        {
            if (JsonMembers.RequireStrings(root, out var values, "email") is { } missing)
            {
                return Refuse(StatusCodes.Status400BadRequest, missing);
            }

            var email = values[0];
            if (!EmailAddress.IsWellFormed(email))
            {
                return Refuse(StatusCodes.Status400BadRequest, "Please enter a valid e-mail address.");
            }

            if (await server.AcquireResetAttemptAsync(http, email) is { } wait)
            {
                return new ErrorReply.RetryAfterResult(Refuse(StatusCodes.Status429TooManyRequests, "Too many attempts. Please try again later."), wait);
            }

            server.ResetMails.Enqueue(email);
            return new JsonReply(StatusCodes.Status200OK, w =>
            {
                w.WriteString("code", "1");
                w.WriteString("message", "If an account exists for this address, a reset mail is on its way.");
            });
        }));
    }

    /// <summary>The name the web API reports: the display name, else the part of the e-mail before the "@".</summary>
    private static string UserName(AccountRecord account) =>
        account.DisplayName.Length > 0 ? account.DisplayName : account.Email[..account.Email.LastIndexOf('@')];

    private static async Task<IResult> WithBody(HttpContext http, ServerContext server, byte[] apiKey, Func<System.Text.Json.JsonElement, Task<IResult>> handle)
    {
        var presented = http.Request.Headers["api_key"];
        if (presented.Count != 1
            || !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(presented[0] ?? ""), apiKey))
        {
            return Refuse(StatusCodes.Status401Unauthorized, "Invalid API key.");
        }

        var (document, error) = await RequestBody.ReadJsonAsync(http, server.Options.MaxBodyBytes);
        if (error is not null)
        {
            // Keep this API's reply shape for body errors too; the status tells what went wrong.
            return Refuse(error.Status, error.Message);
        }

        using (document)
        {
            if (document!.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object)
            {
                return Refuse(StatusCodes.Status400BadRequest, "The body must be a JSON object.");
            }

            return await handle(document.RootElement);
        }
    }

    private static JsonReply Refuse(int status, string message) => new(status, w =>
    {
        w.WriteString("code", "0");
        w.WriteString("message", message);
    });
}
