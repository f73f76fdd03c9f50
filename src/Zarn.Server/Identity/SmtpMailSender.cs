using System.Net;
using System.Net.Mail;
using Microsoft.Extensions.Logging;
using Zarn.Server.Hosting;

namespace Zarn.Server.Identity;

/// <summary>Sends mails through an SMTP server in the background, so a slow mail server never shows in a reply's timing.</summary>
internal sealed class SmtpMailSender(SmtpOptions options, string from, ILogger logger) : IMailSender
{
    public Task SendAsync(OutgoingMail mail, CancellationToken cancellationToken)
    {
        _ = Task.Run(async () =>
        {
            try
            {
                using var client = new SmtpClient(options.Host, options.Port) { EnableSsl = options.EnableSsl };
                if (!string.IsNullOrEmpty(options.UserName))
                {
                    client.Credentials = new NetworkCredential(options.UserName, options.Password);
                }

                using var message = new MailMessage(from, mail.To, mail.Subject, mail.TextBody);
                await client.SendMailAsync(message, CancellationToken.None);
            }
            catch (Exception e) when (e is SmtpException or IOException or InvalidOperationException or FormatException)
            {
                logger.ResetMailNotSent(options.Host, e.Message);
            }
        }, CancellationToken.None);
        return Task.CompletedTask;
    }
}
