using System.Text;
using System.Text.Json;
using System.Text.Unicode;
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

        if (!Utf8.IsValid(bytes))
        {
            return (null, new BodyError(StatusCodes.Status400BadRequest, "malformed-json", "The request body is not valid UTF-8."));
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, JsonOptions);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // The reader's duplicate-name check decodes names, and a lone surrogate escape makes that throw.
            return (null, new BodyError(StatusCodes.Status400BadRequest, "malformed-json", "The request body is not well-formed JSON."));
        }

        if (!HoldsOnlyValidText(document.RootElement))
        {
            document.Dispose();
            return (null, new BodyError(StatusCodes.Status400BadRequest, "malformed-json", "A name or text in the body is not valid Unicode."));
        }

        return (document, null);
    }

    /// <summary>False when any member name or string escapes to a lone surrogate, which no endpoint could read.</summary>
    private static bool HoldsOnlyValidText(JsonElement element)
    {
        try
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var member in element.EnumerateObject())
                    {
                        _ = member.Name;
                        if (!HoldsOnlyValidText(member.Value))
                        {
                            return false;
                        }
                    }

                    return true;
                case JsonValueKind.Array:
                    foreach (var item in element.EnumerateArray())
                    {
                        if (!HoldsOnlyValidText(item))
                        {
                            return false;
                        }
                    }

                    return true;
                case JsonValueKind.String:
                    _ = element.GetString();
                    return true;
                default:
                    return true;
            }
        }
        catch (InvalidOperationException)
        {
            return false;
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
