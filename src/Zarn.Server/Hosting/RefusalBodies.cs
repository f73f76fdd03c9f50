using System.Buffers;
using System.IO.Pipelines;
using System.Text;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Zarn.Server.Hosting;

/// <summary>
/// Kestrel answers some broken requests on its own, before any middleware sees them (a request line or headers
/// over the limit, bytes a header may not hold, a request that never finished arriving), and always with an
/// empty body. This filter sits on each connection and gives such an answer the JSON body every other refusal
/// of this server has, in the shape of the endpoint family the request was for.
/// </summary>
internal static class RefusalBodies
{
    private static readonly byte[] HeadEnd = "\r\n\r\n"u8.ToArray();
    private static readonly byte[] StatusLineStart = "HTTP/1.1 "u8.ToArray();

    // Kestrel's own answers are a few hundred bytes; only the tail of a buffer can hold one.
    private const int LongestHead = 2048;

    public static void Use(ListenOptions listen) => listen.Use(next => async connection =>
    {
        var transport = connection.Transport;
        var watched = new WatchedInput(transport.Input);
        connection.Transport = new Duplex(watched, new WatchedOutput(transport.Output, watched));
        try
        {
            await next(connection);
        }
        finally
        {
            connection.Transport = transport;
        }
    });

    /// <summary>The body for one of Kestrel's refusals, in the family's shape (internal for tests).</summary>
    internal static string Body(int status, bool webApi)
    {
        var (code, message) = Describe(status);
        return webApi
            ? "{\"code\":\"0\",\"message\":\"" + message + "\"}"
            : "{\"error\":\"" + code + "\",\"message\":\"" + message + "\"}";
    }

    internal static (string Code, string Message) Describe(int status) => status switch
    {
        400 => ("bad-request", "The request could not be read."),
        405 => ("method-not-allowed", "This path does not take that method."),
        408 => ("request-timeout", "The request did not arrive in time."),
        411 => ("length-required", "The request must say how long its body is."),
        413 => ("body-too-large", "The request body is larger than the limit."),
        414 => ("uri-too-long", "The request's address is longer than the limit."),
        431 => ("headers-too-large", "The request's headers are larger than the limit."),
        _ => ("error", "The request was refused."),
    };

    private static void Forward(ReadOnlySpan<byte> written, PipeWriter to, bool webApi)
    {
        if (written.EndsWith(HeadEnd))
        {
            var tailStart = Math.Max(0, written.Length - LongestHead);
            var head = written[tailStart..].LastIndexOf(StatusLineStart);
            var statusAt = tailStart + head + StatusLineStart.Length;
            if (head >= 0 && statusAt < written.Length && written[statusAt] is (byte)'4' or (byte)'5'
                && Rewrite(written[(tailStart + head)..], webApi) is { } replaced)
            {
                to.Write(written[..(tailStart + head)]);
                to.Write(replaced);
                return;
            }
        }

        to.Write(written);
    }

    /// <summary>A bodiless 4xx or 5xx head turned into one with a JSON body; null for anything else.</summary>
    private static byte[]? Rewrite(ReadOnlySpan<byte> head, bool webApi)
    {
        var text = Encoding.ASCII.GetString(head);
        var lines = text[..^4].Split("\r\n");
        var statusLine = lines[0].Split(' ', 3);
        if (statusLine.Length < 2 || !int.TryParse(statusLine[1], out var status) || status < 400 || status > 599)
        {
            return null;
        }

        // Kestrel's 5xx of this kind (505 for a request line it cannot read as HTTP) are about the request,
        // not about the server: they go out as the 400 they are.
        var statusText = lines[0];
        if (status >= 500)
        {
            status = 400;
            statusText = "HTTP/1.1 400 Bad Request";
        }

        var kept = new StringBuilder(statusText).Append("\r\n");
        var emptyBody = false;
        for (var i = 1; i < lines.Length; i++)
        {
            var colon = lines[i].IndexOf(':');
            if (colon <= 0)
            {
                return null;
            }

            var name = lines[i][..colon];
            var value = lines[i][(colon + 1)..].Trim();
            if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            {
                emptyBody = value == "0";
                continue;
            }

            if (name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase) || name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                return null;
            }

            kept.Append(lines[i]).Append("\r\n");
        }

        if (!emptyBody)
        {
            return null;
        }

        var body = Encoding.UTF8.GetBytes(Body(status, webApi));
        kept.Append("Content-Type: application/json; charset=utf-8\r\n")
            .Append("Cache-Control: no-store\r\n")
            .Append("Content-Length: ").Append(body.Length).Append("\r\n\r\n");
        return [.. Encoding.ASCII.GetBytes(kept.ToString()), .. body];
    }

    private sealed class Duplex(PipeReader input, PipeWriter output) : IDuplexPipe
    {
        public PipeReader Input { get; } = input;

        public PipeWriter Output { get; } = output;
    }

    /// <summary>
    /// Holds what Kestrel writes until it flushes, then passes it on, a refusal of Kestrel's own with the body it
    /// lacked: a copy on the writing thread, with no second pipe and no hop to another thread.
    /// </summary>
    private sealed class WatchedOutput(PipeWriter inner, WatchedInput input) : PipeWriter
    {
        private readonly ArrayBufferWriter<byte> _pending = new(4096);

        public override void Advance(int bytes) => _pending.Advance(bytes);

        public override Memory<byte> GetMemory(int sizeHint = 0) => _pending.GetMemory(sizeHint);

        public override Span<byte> GetSpan(int sizeHint = 0) => _pending.GetSpan(sizeHint);

        public override void CancelPendingFlush() => inner.CancelPendingFlush();

        public override ValueTask<FlushResult> FlushAsync(CancellationToken cancellationToken = default)
        {
            PassOn();
            return inner.FlushAsync(cancellationToken);
        }

        public override void Complete(Exception? exception = null)
        {
            PassOn();
            inner.Complete(exception);
        }

        public override ValueTask CompleteAsync(Exception? exception = null)
        {
            PassOn();
            return inner.CompleteAsync(exception);
        }

        private void PassOn()
        {
            if (_pending.WrittenCount == 0)
            {
                return;
            }

            Forward(_pending.WrittenSpan, inner, input.LastRequestWasWebApi);
            _pending.ResetWrittenCount();
        }
    }

    /// <summary>Passes the incoming bytes on untouched, noting which family the latest request line addressed.</summary>
    private sealed class WatchedInput(PipeReader inner) : PipeReader
    {
        private static readonly byte[] WebApiTarget = " /v1/customer/"u8.ToArray();
        private volatile bool _webApi;

        public bool LastRequestWasWebApi => _webApi;

        public override async ValueTask<ReadResult> ReadAsync(CancellationToken cancellationToken = default)
        {
            var result = await inner.ReadAsync(cancellationToken);
            Note(result.Buffer);
            return result;
        }

        public override bool TryRead(out ReadResult result)
        {
            if (!inner.TryRead(out result))
            {
                return false;
            }

            Note(result.Buffer);
            return true;
        }

        public override void AdvanceTo(SequencePosition consumed) => inner.AdvanceTo(consumed);

        public override void AdvanceTo(SequencePosition consumed, SequencePosition examined) => inner.AdvanceTo(consumed, examined);

        public override void CancelPendingRead() => inner.CancelPendingRead();

        public override void Complete(Exception? exception = null) => inner.Complete(exception);

        public override ValueTask CompleteAsync(Exception? exception = null) => inner.CompleteAsync(exception);

        /// <summary>Kestrel consumes a request before it reads the next, so a request line begins a buffer.</summary>
        private void Note(ReadOnlySequence<byte> buffer)
        {
            Span<byte> start = stackalloc byte[24];
            var length = (int)Math.Min(buffer.Length, start.Length);
            buffer.Slice(0, length).CopyTo(start);
            var line = start[..length];
            var space = line.IndexOf((byte)' ');
            if (space <= 0 || !IsMethod(line[..space]))
            {
                return;
            }

            _webApi = line[space..].StartsWith(WebApiTarget);
        }

        private static bool IsMethod(ReadOnlySpan<byte> token)
        {
            foreach (var b in token)
            {
                if (b is < (byte)'A' or > (byte)'Z')
                {
                    return false;
                }
            }

            return true;
        }
    }
}
