namespace Zarn.Server.Identity;

/// <summary>Hands a mail on for delivery; must not make the caller wait for a remote server.</summary>
internal interface IMailSender
{
    Task SendAsync(OutgoingMail mail, CancellationToken cancellationToken);
}
