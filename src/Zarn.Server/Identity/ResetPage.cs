using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Zarn.Server.Hosting;

namespace Zarn.Server.Identity;

/// <summary>The small page a reset link opens: a form that sets a new password once per link.</summary>
internal static class ResetPage
{
    public static void Map(IEndpointRouteBuilder routes, ServerContext server)
    {
        routes.MapGet("/identity/reset", async Task<IResult> (HttpContext http) =>
        {
            var token = http.Request.Query["token"].ToString();
            return await server.Accounts.IsResetTokenValidAsync(token, http.RequestAborted)
                ? Page(StatusCodes.Status200OK, Form(token, message: null))
                : Page(StatusCodes.Status400BadRequest, Paragraph("This link is not valid any more. Ask for a new reset mail in the game."));
        });

        routes.MapPost("/identity/reset", async Task<IResult> (HttpContext http) =>
        {
            var (fields, error) = await RequestBody.ReadFormAsync(http, server.Options.MaxBodyBytes);
            if (error is not null)
            {
                return error.ToResult();
            }

            if (await server.AcquireAddressAttemptAsync(http) is { } wait)
            {
                return new ErrorReply.RetryAfterResult(Page(StatusCodes.Status429TooManyRequests, Paragraph("Too many attempts. Please try again later.")), wait);
            }

            var token = fields!.GetValueOrDefault("token") ?? "";
            var password = fields!.GetValueOrDefault("password") ?? "";
            var confirm = fields!.GetValueOrDefault("confirm") ?? "";
            if (!await server.Accounts.IsResetTokenValidAsync(token, http.RequestAborted))
            {
                return Page(StatusCodes.Status400BadRequest, Paragraph("This link is not valid any more. Ask for a new reset mail in the game."));
            }

            if (password.Length < AccountService.MinPasswordLength)
            {
                return Page(StatusCodes.Status400BadRequest, Form(token, $"The password must be at least {AccountService.MinPasswordLength} characters long."));
            }

            if (password != confirm)
            {
                return Page(StatusCodes.Status400BadRequest, Form(token, "The two passwords are not the same."));
            }

            // The token is checked again inside the store's transaction: two racing posts cannot both use it.
            return await server.Accounts.ResetPasswordAsync(token, password, http.RequestAborted)
                ? Page(StatusCodes.Status200OK, Paragraph("Your password has been changed. You can sign in with it in the game now."))
                : Page(StatusCodes.Status400BadRequest, Paragraph("This link is not valid any more. Ask for a new reset mail in the game."));
        });
    }

    private static string Paragraph(string text) => $"<p>{WebUtility.HtmlEncode(text)}</p>";

    private static string Form(string token, string? message)
    {
        var html = new StringBuilder();
        if (message is not null)
        {
            html.Append("<p class=\"error\">").Append(WebUtility.HtmlEncode(message)).Append("</p>");
        }

        // The token only ever reaches this page after LooksLikeToken, but it is encoded all the same.
        html.Append("<form method=\"post\" action=\"reset\">")
            .Append("<input type=\"hidden\" name=\"token\" value=\"").Append(WebUtility.HtmlEncode(token)).Append("\">")
            .Append("<label>New password <input type=\"password\" name=\"password\" minlength=\"6\" required autocomplete=\"new-password\"></label>")
            .Append("<label>Repeat it <input type=\"password\" name=\"confirm\" minlength=\"6\" required autocomplete=\"new-password\"></label>")
            .Append("<button type=\"submit\">Set password</button>")
            .Append("</form>");
        return html.ToString();
    }

    private static HtmlPage Page(int status, string body) => new(status, body);

    private sealed class HtmlPage(int status, string body) : IResult
    {
        public Task ExecuteAsync(HttpContext httpContext)
        {
            var response = httpContext.Response;
            response.StatusCode = status;
            response.ContentType = "text/html; charset=utf-8";
            response.Headers.CacheControl = "no-store";
            response.Headers["Content-Security-Policy"] = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'";
            response.Headers["Referrer-Policy"] = "no-referrer";
            response.Headers["X-Content-Type-Options"] = "nosniff";
            return response.WriteAsync($$"""
                <!DOCTYPE html>
                <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width">
                <title>Zarn: new password</title>
                <style>
                body { font-family: sans-serif; max-width: 26em; margin: 3em auto; padding: 0 1em; color: #222; }
                label { display: block; margin: 1em 0; } input { display: block; width: 100%; padding: .4em; }
                button { padding: .5em 1.2em; } .error { color: #b00020; }
                </style></head>
                <body><h1>Choose a new password</h1>{{body}}</body></html>
                """, httpContext.RequestAborted);
        }
    }
}
