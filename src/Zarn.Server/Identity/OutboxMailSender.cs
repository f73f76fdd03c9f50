using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zarn.Server.Identity;

/// <summary>Drops each mail into a folder as an .eml file, for a machine that has no mail server to talk to.</summary>
internal sealed class OutboxMailSender : IMailSender
{
    private readonly string _folder;
    private readonly string _from;
    private readonly TimeProvider _time;

    public OutboxMailSender(string folder, string from, TimeProvider time)
    {
        _folder = folder;
        _from = from;
        _time = time;
        Hosting.PrivateFiles.Folder(folder);
        // Mails left by an older server, written before the outbox was private, hold live links too.
        Hosting.PrivateFiles.TightenExisting(Directory.EnumerateFiles(folder));
    }

    public async Task SendAsync(OutgoingMail mail, CancellationToken cancellationToken)
    {
        var now = _time.GetUtcNow();
        var tag = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));
        var text = new StringBuilder()
            .Append("From: ").Append(_from).Append("\r\n")
            .Append("To: ").Append(mail.To).Append("\r\n")
            .Append("Subject: ").Append(mail.Subject).Append("\r\n")
            .Append("Date: ").Append(now.ToString("ddd, dd MMM yyyy HH:mm:ss +0000", CultureInfo.InvariantCulture)).Append("\r\n")
            .Append("Message-ID: <").Append(now.ToUnixTimeMilliseconds()).Append('.').Append(tag).Append("@zarn.invalid>\r\n")
            .Append("MIME-Version: 1.0\r\n")
            .Append("Content-Type: text/plain; charset=utf-8\r\n")
            .Append("Content-Transfer-Encoding: 8bit\r\n")
            .Append("\r\n")
            .Append(mail.TextBody.ReplaceLineEndings("\r\n"))
            .ToString();

        var name = $"{now.ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture)}-{tag}";
        var temporary = Path.Combine(_folder, name + ".tmp");
        // Written aside and renamed, so a reader of the folder never sees half a mail.
        await using (var file = new FileStream(temporary, Hosting.PrivateFiles.NewFileOptions()))
        {
            await file.WriteAsync(new UTF8Encoding(false).GetBytes(text), cancellationToken);
        }

        File.Move(temporary, Path.Combine(_folder, name + ".eml"));
    }
}
