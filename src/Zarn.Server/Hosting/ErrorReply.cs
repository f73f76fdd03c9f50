using Microsoft.AspNetCore.Http;

namespace Zarn.Server.Hosting;

/// <summary>The short JSON error body of the identity and database endpoints: {"error":code,"message":text}.</summary>
internal static class ErrorReply
{
    public static IResult Result(int status, string code, string message) =>
        new JsonReply(status, writer =>
        {
            writer.WriteString("error", code);
            writer.WriteString("message", message);
        });

    /// <summary>The account web API's refusal: {"code":"0","message":text}, read by its client from the body alone.</summary>
    public static IResult WebApiResult(int status, string message) =>
        new JsonReply(status, writer =>
        {
            writer.WriteString("code", "0");
            writer.WriteString("message", message);
        });

    /// <summary>Writes a refusal in the shape of the endpoint family the request's path belongs to.</summary>
    public static Task WriteAsync(HttpContext context, int status, string code, string message) =>
        (IsWebApi(context.Request.Path) ? WebApiResult(status, message) : Result(status, code, message)).ExecuteAsync(context);

    public static bool IsWebApi(PathString path) => path.StartsWithSegments("/v1/customer", StringComparison.Ordinal);

    public static IResult TooManyAttempts(TimeSpan retryAfter) =>
        new RetryAfterResult(Result(StatusCodes.Status429TooManyRequests, "too-many-attempts", "Too many attempts. Please try again later."), retryAfter);

    /// <summary>Adds a Retry-After header in whole seconds, rounded up, to another result.</summary>
    internal sealed class RetryAfterResult(IResult inner, TimeSpan retryAfter) : IResult
    {
        public Task ExecuteAsync(HttpContext httpContext)
        {
            var seconds = Math.Max(1, (long)Math.Ceiling(retryAfter.TotalSeconds));
            httpContext.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return inner.ExecuteAsync(httpContext);
        }
    }
}
