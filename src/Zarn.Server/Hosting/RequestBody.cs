using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Zarn.Server.Hosting;

/// <summary>Reads a request body under the size limit and turns it into JSON or form fields, or into a 4xx error.</summary>
internal static class RequestBody
{
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        MaxDepth = 16,
        AllowDuplicateProperties = false,
    };

    /// <summary>The body as a parsed JSON document (the caller disposes it), or the error to answer with.</summary>
    public static async Task<(JsonDocument? Document, BodyError? Error)> ReadJsonAsync(HttpContext context, int limit)
    {
        if (!HasMediaType(context.Request, "application/json"))
        {
            return (null, new BodyError(StatusCodes.Status415UnsupportedMediaType, "unsupported-media-type", "The body must be application/json in UTF-8."));
        }

        var (bytes, error) = await ReadBytesAsync(context, limit);
        if (error is not null)
        {
            return (null, error);
        }

        if (bytes!.Length == 0)
        {
            return (null, new BodyError(StatusCodes.Status400BadRequest, "empty-body", "The request body is empty."));
        }

        try
        {
            return (JsonDocument.Parse(bytes, JsonOptions), null);
        }
        catch (JsonException)
        {
            return (null, new BodyError(StatusCodes.Status400BadRequest, "malformed-json", "The request body is not well-formed JSON."));
        }
    }

    /// <summary>The body as url-encoded form fields, or the error to answer with.</summary>
    public static async Task<(Dictionary<string, string>? Fields, BodyError? Error)> ReadFormAsync(HttpContext context, int limit)
    {
        if (!HasMediaType(context.Request, "application/x-www-form-urlencoded"))
        {
            return (null, new BodyError(StatusCodes.Status415UnsupportedMediaType, "unsupported-media-type", "The body must be a url-encoded form."));
        }

        var (bytes, error) = await ReadBytesAsync(context, limit);
        if (error is not null)
        {
            return (null, error);
        }

        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(bytes!);
        }
        catch (DecoderFallbackException)
        {
            return (null, new BodyError(StatusCodes.Status400BadRequest, "malformed-form", "The form is not valid UTF-8."));
        }

        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, values) in Microsoft.AspNetCore.WebUtilities.QueryHelpers.ParseQuery(text))
        {
            if (values.Count != 1)
            {
                return (null, new BodyError(StatusCodes.Status400BadRequest, "malformed-form", "Each form field may appear once."));
            }

            fields[key] = values[0] ?? "";
        }

        return (fields, null);
    }

    private static bool HasMediaType(HttpRequest request, string expected)
    {
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
            || !type.MediaType.Equals(expected, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        return type.Charset.Length == 0 || type.Charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase);
    }

    private static async Task<(byte[]? Bytes, BodyError? Error)> ReadBytesAsync(HttpContext context, int limit)
    {
        var tooLarge = new BodyError(StatusCodes.Status413PayloadTooLarge, "body-too-large", $"The request body is larger than {limit} bytes.");
        if (context.Request.ContentLength > limit)
        {
            return (null, tooLarge);
        }

        using var buffer = new MemoryStream();
        var chunk = new byte[4096];
        while (true)
        {
            var read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted);
            if (read == 0)
            {
                break;
            }

            if (buffer.Length + read > limit)
            {
                return (null, tooLarge);
            }

            buffer.Write(chunk, 0, read);
        }

        return (buffer.ToArray(), null);
    }
}
