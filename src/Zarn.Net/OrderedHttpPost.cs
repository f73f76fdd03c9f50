using System.Net.Security;
using System.Net.Sockets;
using System.Text;
using Zarn.Platform.Services;

namespace Zarn.Net;

/// Writes one HTTP/1.1 POST by hand so the account API's headers go out exactly as listed: their names as
/// given and in their order, after Host and before Content-Length. A general HTTP stack reorders them
/// (content headers last) and respells well-known names, which a strict peer may not accept.
internal static class OrderedHttpPost
{
    private const int MaxReplyBytes = 1 << 20;

    public static byte[] RequestBytes(Uri address, IReadOnlyList<KeyValuePair<string, string>> headers, byte[] body)
    {
        var head = new StringBuilder();
        head.Append("POST ").Append(address.PathAndQuery).Append(" HTTP/1.1\r\n");
        head.Append("Host: ").Append(address.IsDefaultPort ? address.Host : address.Authority).Append("\r\n");
        foreach (var (name, value) in headers)
        {
            if (!IsToken(name) || value.Any(c => c is '\r' or '\n' or '\0'))
            {
                throw new ArgumentException($"The header '{name}' cannot be sent.", nameof(headers));
            }
            if (name.Equals("Host", StringComparison.OrdinalIgnoreCase) || name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }
            head.Append(name).Append(": ").Append(value).Append("\r\n");
        }
        head.Append("Content-Length: ").Append(body.Length).Append("\r\n\r\n");
        var bytes = Encoding.ASCII.GetBytes(head.ToString());
        return [.. bytes, .. body];
    }

    /// Sends the request and reads the reply: status code and body text.
    public static async Task<(int Status, string Body)> SendAsync(Uri address, byte[] request, CancellationToken cancel)
    {
        using var tcp = new TcpClient { NoDelay = true };
        // IdnHost drops the brackets of an IPv6 literal, which a name lookup would not accept.
        try
        {
            await tcp.ConnectAsync(address.IdnHost, address.Port, cancel);
        }
        catch (SocketException e)
        {
            // Told apart from a failure later on: the request never left, so another node may take it.
            throw new HttpRequestException(HttpRequestError.ConnectionError, "No connection to " + address.Authority + ": " + e.Message, e);
        }
        Stream stream = tcp.GetStream();
        if (address.Scheme == Uri.UriSchemeHttps)
        {
            var tls = new SslStream(stream, leaveInnerStreamOpen: false);
            await tls.AuthenticateAsClientAsync(new SslClientAuthenticationOptions { TargetHost = address.IdnHost }, cancel);
            stream = tls;
        }
        await using (stream)
        {
            await stream.WriteAsync(request, cancel);
            await stream.FlushAsync(cancel);
            return await ReadReplyAsync(stream, cancel);
        }
    }

    private static async Task<(int, string)> ReadReplyAsync(Stream stream, CancellationToken cancel)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int headerEnd;
        while ((headerEnd = IndexOfBlankLine(buffer)) < 0)
        {
            await ReadMore(stream, buffer, chunk, mustGet: true, cancel);
        }
        var headText = Encoding.ASCII.GetString(buffer.GetBuffer(), 0, headerEnd);
        var lines = headText.Split("\r\n");
        var status = lines[0].Split(' ', 3);
        if (status.Length < 2 || !status[0].StartsWith("HTTP/1.", StringComparison.Ordinal) || !int.TryParse(status[1], out var code))
        {
            throw new InvalidDataException("The reply does not start with an HTTP status line.");
        }
        long? length = null;
        var chunked = false;
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon <= 0)
            {
                continue;
            }
            var name = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase) && long.TryParse(value, out var n) && n >= 0)
            {
                length = n;
            }
            else if (name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase) && value.Contains("chunked", StringComparison.OrdinalIgnoreCase))
            {
                chunked = true;
            }
        }
        var bodyStart = headerEnd + 4;
        byte[] body;
        if (chunked)
        {
            body = await ReadChunkedAsync(stream, buffer, bodyStart, chunk, cancel);
        }
        else if (length is { } len)
        {
            if (len > MaxReplyBytes)
            {
                throw new InvalidDataException("The reply is too large.");
            }
            while (buffer.Length - bodyStart < len)
            {
                await ReadMore(stream, buffer, chunk, mustGet: true, cancel);
            }
            body = buffer.GetBuffer().AsSpan(bodyStart, (int)len).ToArray();
        }
        else
        {
            while (await ReadMore(stream, buffer, chunk, mustGet: false, cancel))
            {
            }
            body = buffer.GetBuffer().AsSpan(bodyStart, (int)buffer.Length - bodyStart).ToArray();
        }
        return (code, new UTF8Encoding(false, true).GetString(body));
    }

    private static async Task<byte[]> ReadChunkedAsync(Stream stream, MemoryStream buffer, int start, byte[] chunk, CancellationToken cancel)
    {
        var body = new MemoryStream();
        var pos = start;
        while (true)
        {
            int lineEnd;
            while ((lineEnd = IndexOf(buffer, pos, "\r\n"u8)) < 0)
            {
                await ReadMore(stream, buffer, chunk, mustGet: true, cancel);
            }
            var sizeText = Encoding.ASCII.GetString(buffer.GetBuffer(), pos, lineEnd - pos).Split(';')[0].Trim();
            var size = Convert.ToInt32(sizeText, 16);
            pos = lineEnd + 2;
            if (size == 0)
            {
                return body.ToArray();
            }
            if (body.Length + size > MaxReplyBytes)
            {
                throw new InvalidDataException("The reply is too large.");
            }
            while (buffer.Length < pos + size + 2)
            {
                await ReadMore(stream, buffer, chunk, mustGet: true, cancel);
            }
            body.Write(buffer.GetBuffer(), pos, size);
            pos += size + 2;
        }
    }

    private static async Task<bool> ReadMore(Stream stream, MemoryStream buffer, byte[] chunk, bool mustGet, CancellationToken cancel)
    {
        var n = await stream.ReadAsync(chunk, cancel);
        if (n == 0)
        {
            if (!mustGet)
            {
                return false;
            }
            throw buffer.Length == 0
                ? new NoReplyException()
                : new IOException("The server closed the connection before the reply was complete.");
        }
        if (buffer.Length + n > MaxReplyBytes + 64 * 1024)
        {
            throw new InvalidDataException("The reply is too large.");
        }
        buffer.Write(chunk, 0, n);
        return true;
    }

    private static int IndexOfBlankLine(MemoryStream buffer) => IndexOf(buffer, 0, "\r\n\r\n"u8);

    private static int IndexOf(MemoryStream buffer, int from, ReadOnlySpan<byte> what)
    {
        var span = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        if (from >= span.Length)
        {
            return -1;
        }
        var i = span[from..].IndexOf(what);
        return i < 0 ? -1 : from + i;
    }

    private static bool IsToken(string name) =>
        name.Length > 0 && name.All(c => c > 32 && c < 127 && "()<>@,;:\\\"/[]?={}".IndexOf(c) < 0);
}

/// The server took the connection and closed it without a word: as good as unreachable.
internal sealed class NoReplyException() : IOException("The server closed the connection without answering.");
