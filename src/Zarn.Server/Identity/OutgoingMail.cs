namespace Zarn.Server.Identity;

/// <summary>A plain-text mail to one recipient.</summary>
internal sealed record OutgoingMail(string To, string Subject, string TextBody);
