using System.Net.Sockets;
using System.Text;

namespace Zarn.Server.Tests;

/// Bytes straight onto a socket, for requests no HTTP client would send: broken lines, bad header bytes, no end.
public static class RawHttp
{
    public sealed record Reply(int Status, string Head, string Body);

    /// Sends the bytes, then reads one reply; the server is expected to answer and close, or to say how long its body is.
    public static async Task<Reply> SendAsync(Uri server, byte[] request, TimeSpan? limit = null)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(server.Host, server.Port);
        using var timeout = new CancellationTokenSource(limit ?? TimeSpan.FromSeconds(10));
        var stream = client.GetStream();
        try
        {
            await stream.WriteAsync(request, timeout.Token);
        }
        catch (IOException)
        {
            // The server may answer and close before it has read everything; the answer is still there to read.
        }

        var received = new MemoryStream();
        var chunk = new byte[8192];
        while (true)
        {
            int read;
            try
            {
                read = await stream.ReadAsync(chunk, timeout.Token);
            }
            catch (IOException)
            {
                break;
            }

            if (read == 0)
            {
                break;
            }

            received.Write(chunk, 0, read);
            if (Complete(received.ToArray()))
            {
                break;
            }
        }

        var text = Encoding.UTF8.GetString(received.ToArray());
        var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        Assert.True(end > 0, $"No reply head in: {text}");
        var head = text[..end];
        return new Reply(int.Parse(head.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture), head, text[(end + 4)..]);
    }

    public static byte[] Ascii(string text) => Encoding.Latin1.GetBytes(text);

    private static bool Complete(byte[] bytes)
    {
        var text = Encoding.Latin1.GetString(bytes);
        var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        if (end < 0)
        {
            return false;
        }

        foreach (var line in text[..end].Split("\r\n"))
        {
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
            {
                return bytes.Length >= end + 4 + int.Parse(line["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        return false;
    }
}
