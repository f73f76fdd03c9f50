namespace Zarn.Server.Hosting;

/// <summary>Where reset mails go when they are to be sent rather than left in the outbox folder.</summary>
public sealed class SmtpOptions
{
    public string Host { get; set; } = "";

    public int Port { get; set; } = 587;

    public bool EnableSsl { get; set; } = true;

    public string? UserName { get; set; }

    public string? Password { get; set; }
}
