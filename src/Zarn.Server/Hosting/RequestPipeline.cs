using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Zarn.Server.Hosting;

/// <summary>The middleware around every endpoint: a request log line, and a JSON answer for every error.</summary>
internal static class RequestPipeline
{
    public static void Use(WebApplication app, ILoggerFactory loggers)
    {
        var requests = loggers.CreateLogger("Zarn.Server.Requests");
        var errors = loggers.CreateLogger("Zarn.Server.Errors");

        app.Use(async (context, next) =>
        {
            var started = Stopwatch.GetTimestamp();
            try
            {
                await next(context);
            }
            finally
            {
                // The path only: query strings can hold reset tokens, and headers hold secrets.
                if (requests.IsEnabled(LogLevel.Information))
                {
                    requests.RequestServed(context.Request.Method, context.Request.Path.Value, context.Response.StatusCode,
                        Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                }
            }
        });

        app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (BadHttpRequestException e) when (!context.Response.HasStarted)
            {
                // Kestrel's own refusals (a body over the limit, a broken chunk) stay 4xx with our body.
                var (code, message) = RefusalBodies.Describe(e.StatusCode);
                await ErrorReply.WriteAsync(context, e.StatusCode, code, message);
            }
            catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
            {
                // The client went away; there is nobody to answer.
            }
            catch (Exception e) when (!context.Response.HasStarted)
            {
                errors.RequestFailed(e, context.Request.Method, context.Request.Path.Value);
                context.Response.Clear();
                await ErrorReply.WriteAsync(context, StatusCodes.Status500InternalServerError, "internal", "The server could not handle the request.");
            }
        });

        app.UseStatusCodePages(async status =>
        {
            // Routing's own answers (an unknown path, a wrong method) come without a body; give them ours.
            var response = status.HttpContext.Response;
            var (code, message) = response.StatusCode switch
            {
                StatusCodes.Status404NotFound => ("not-found", "There is nothing at this path."),
                StatusCodes.Status405MethodNotAllowed => ("method-not-allowed", "This path does not take that method."),
                StatusCodes.Status415UnsupportedMediaType => ("unsupported-media-type", "The body has the wrong content type."),
                _ => ("error", "The request was refused."),
            };
            await ErrorReply.WriteAsync(status.HttpContext, response.StatusCode, code, message);
        });
    }
}
