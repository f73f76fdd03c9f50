using Microsoft.Extensions.Logging;
using Zarn.Server.Hosting;
using Zarn.Server.Storage;

namespace Zarn.Server.Identity;

/// <summary>The account rules shared by the identity endpoints and the account web API.</summary>
internal sealed class AccountService
{
    public const int MinPasswordLength = 6;
    private readonly IZarnStore _store;
    private readonly PasswordHasher _hasher;
    private readonly IMailSender _mail;
    private readonly TimeProvider _time;
    private readonly TimeSpan _resetLifetime;
    private readonly Func<string> _publicBase;
    private readonly ILogger _logger;

    public AccountService(IZarnStore store, PasswordHasher hasher, IMailSender mail, TimeProvider time, TimeSpan resetLifetime, Func<string> publicBase, ILogger logger)
    {
        _store = store;
        _hasher = hasher;
        _mail = mail;
        _time = time;
        _resetLifetime = resetLifetime;
        _publicBase = publicBase;
        _logger = logger;
    }

    public TimeProvider Time => _time;

    /// <summary>Creates the account, or returns null when the e-mail already has one. Inputs are checked by the caller.</summary>
    public async Task<AccountRecord?> CreateAsync(string email, string password, CancellationToken cancellationToken)
    {
        var account = new AccountRecord(
            SecretTokens.NewUserId(),
            email,
            EmailAddress.Normalize(email),
            DisplayName: "",
            _hasher.Hash(password),
            ProfileImage: "",
            _time.GetUtcNow());
        if (!await _store.TryCreateAccountAsync(account, cancellationToken))
        {
            return null;
        }

        _logger.AccountCreated(account.UserId);
        return account;
    }

    /// <summary>The account when the e-mail and password match, else null; an unknown e-mail costs the same time as a wrong password.</summary>
    public async Task<AccountRecord?> VerifyAsync(string email, string password, CancellationToken cancellationToken)
    {
        var account = await FindAsync(email, cancellationToken);
        if (account is null)
        {
            _hasher.VerifyNothing(password);
            return null;
        }

        if (!_hasher.Verify(password, account.PasswordHash, out var needsRehash))
        {
            return null;
        }

        if (needsRehash)
        {
            await _store.UpdatePasswordHashAsync(account.UserId, _hasher.Hash(password), cancellationToken);
        }

        return account;
    }

    /// <summary>Sends a reset mail when the e-mail has an account; says nothing either way.</summary>
    public async Task RequestResetAsync(string email, CancellationToken cancellationToken)
    {
        var account = await FindAsync(email, cancellationToken);
        if (account is null)
        {
            return;
        }

        var token = SecretTokens.NewToken();
        await _store.SaveResetTokenAsync(account.UserId, SecretTokens.Digest(token), _time.GetUtcNow() + _resetLifetime, cancellationToken);
        var link = $"{_publicBase().TrimEnd('/')}/identity/reset?token={token}";
        var body = $"""
            Hello,

            somebody asked to reset the password of the Zarn account for this address.
            To choose a new password, open this link within {(int)_resetLifetime.TotalMinutes} minutes:

            {link}

            If it was not you, ignore this mail; your password stays as it is.
            """;
        await _mail.SendAsync(new OutgoingMail(account.Email, "Reset your Zarn password", body), cancellationToken);
        _logger.ResetMailIssued(account.UserId);
    }

    /// <summary>The account of an address, also one an older server keyed by its case-folded text alone.</summary>
    private async Task<AccountRecord?> FindAsync(string email, CancellationToken cancellationToken)
    {
        var key = EmailAddress.Normalize(email);
        var account = await _store.FindAccountByEmailAsync(key, cancellationToken);
        var legacy = EmailAddress.LegacyKey(email);
        return account is null && legacy != key ? await _store.FindAccountByEmailAsync(legacy, cancellationToken) : account;
    }

    public Task<bool> IsResetTokenValidAsync(string token, CancellationToken cancellationToken) =>
        SecretTokens.LooksLikeToken(token)
            ? _store.IsResetTokenValidAsync(SecretTokens.Digest(token), _time.GetUtcNow(), cancellationToken)
            : Task.FromResult(false);

    /// <summary>Uses up the token and sets the password; false when the token is unknown, used or expired.</summary>
    public async Task<bool> ResetPasswordAsync(string token, string newPassword, CancellationToken cancellationToken)
    {
        if (!SecretTokens.LooksLikeToken(token))
        {
            return false;
        }

        return await _store.TryResetPasswordAsync(SecretTokens.Digest(token), _time.GetUtcNow(), _hasher.Hash(newPassword), cancellationToken);
    }

    /// <summary>A fresh login token for the account web API; only its digest is kept.</summary>
    public async Task<string> IssueLoginTokenAsync(string userId, CancellationToken cancellationToken)
    {
        var token = SecretTokens.NewToken();
        await _store.SaveLoginTokenAsync(userId, SecretTokens.Digest(token), _time.GetUtcNow(), cancellationToken);
        return token;
    }
}
