/*
 * Checks who may end login tokens and who may write to a device's record, through the Store that
 * the concrete test class supplies. Tokens and secrets are passed as digests, and times are
 * offsets from T0, so the results do not depend on the clock. Both tests are one sequence of steps
 * in which each assertion relies on the state left by the previous ones.
 */
using Zarn.Server.Storage;

namespace Zarn.Server.Tests.Storage;

/// Sign-out of a login token, the end of an account's tokens at a password reset, and an account's claim on its
/// device's record, the same on every engine.
public abstract partial class StoreContract
{
    [SkippableFact]
    public async Task A_login_token_is_revoked_once_and_a_reset_ends_every_token_of_the_account()
    {
        var ann = Account("ann@example.com");
        var bob = Account("bob@example.com");
        Assert.True(await Store.TryCreateAccountAsync(ann, default));
        Assert.True(await Store.TryCreateAccountAsync(bob, default));
        for (var i = 0; i < 3; i++)
        {
            // Three tokens for one account, so that one can be revoked alone and two are left for
            // the reset to end.
            await Store.SaveLoginTokenAsync(ann.UserId, Digest($"ann-{i}"), T0.AddSeconds(i), default);
        }

        await Store.SaveLoginTokenAsync(bob.UserId, Digest("bob-0"), T0, default);

        Assert.True(await Store.RevokeLoginTokenAsync(Digest("ann-0"), default));
        Assert.False(await Store.RevokeLoginTokenAsync(Digest("ann-0"), default));
        Assert.False(await Store.RevokeLoginTokenAsync(Digest("nobody"), default));
        Assert.Equal(2, (await LoginTokensOfAsync(ann.UserId)).Count);

        await Store.SaveResetTokenAsync(ann.UserId, Digest("reset"), T0.AddMinutes(30), default);
        // The reset is used at T0, inside its thirty minutes of validity.
        Assert.True(await Store.TryResetPasswordAsync(Digest("reset"), T0, "new-hash", default));
        Assert.Empty(await LoginTokensOfAsync(ann.UserId));
        // This token was never revoked by itself, so the false answer comes from the reset having
        // ended it.
        Assert.False(await Store.RevokeLoginTokenAsync(Digest("ann-1"), default));
        // Bob's token survives, which shows that the reset is limited to the account that asked
        // for it.
        Assert.Single(await LoginTokensOfAsync(bob.UserId));
    }

    [SkippableFact]
    public async Task A_signed_in_account_links_its_devices_record_and_wins_it_back_after_a_lost_secret()
    {
        // A claim on a missing record must not create one or reserve the secret.
        Assert.Equal(RecordClaim.NoRecord, await Store.ClaimRecordAsync("dev-1", Digest("first"), "u-ann", T0, default));
        Assert.Equal(RecordWriteOutcome.Written, await Store.WriteRecordAsync("dev-1", Digest("first"), RecordJson("dev-1", 700), T0, default));

        // Not yet linked to anybody: a stranger's claim with another secret is refused and changes nothing.
        Assert.Equal(RecordClaim.Refused, await Store.ClaimRecordAsync("dev-1", Digest("lost"), "u-ann", T0, default));
        // The current secret proves possession of the device, so this claim links the record to
        // u-ann, and that link is what later allows the rebind.
        Assert.Equal(RecordClaim.Linked, await Store.ClaimRecordAsync("dev-1", Digest("first"), "u-ann", T0.AddSeconds(1), default));
        Assert.Equal(RecordClaim.Refused, await Store.ClaimRecordAsync("dev-1", Digest("thief"), "u-bob", T0.AddSeconds(2), default));
        // Neither refused claim replaced the stored secret.
        Assert.Equal(Digest("first"), (await Store.ReadRecordAsync("dev-1", default))!.SecretHash);

        // The credential file is lost: the owner's sign-in binds the record to the device's new secret.
        Assert.Equal(RecordClaim.Rebound, await Store.ClaimRecordAsync("dev-1", Digest("new"), "u-ann", T0.AddSeconds(3), default));
        // After the rebind the old secret is worthless, and its 1 coin must not be stored; the
        // last check finds 800 coins and the time of the accepted write.
        Assert.Equal(RecordWriteOutcome.SecretMismatch, await Store.WriteRecordAsync("dev-1", Digest("first"), RecordJson("dev-1", 1), T0.AddSeconds(4), default));
        Assert.Equal(RecordWriteOutcome.Written, await Store.WriteRecordAsync("dev-1", Digest("new"), RecordJson("dev-1", 800), T0.AddSeconds(5), default));
        var record = await Store.ReadRecordAsync("dev-1", default);
        Assert.Equal((RecordJson("dev-1", 800), T0.AddSeconds(5)), (record!.Json, record.UpdatedAt));
    }
}
