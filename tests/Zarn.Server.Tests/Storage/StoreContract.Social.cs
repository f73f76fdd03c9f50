/*
 * Checks the social side of a store, which is reached through the same object as accounts and
 * records. PlayerAsync prepares a player by writing a record and then checking in, because names
 * and coins come from the record while code, avatar and region come from the profile. The tests
 * then follow friendships, invitations and region ranks from there.
 */
using Zarn.Server.Storage;

namespace Zarn.Server.Tests.Storage;

/// Profiles, friendships, invitations and the region board, the same on every engine.
public abstract partial class StoreContract
{
    private ISocialStore Social => (ISocialStore)Store;

    /// <summary>
    /// The code is "CODE" plus the last four characters of the id in upper case, so "dev-ann" gets
    /// "CODE-ANN". Ids need at least four characters and different endings, or the codes would
    /// clash.
    /// </summary>
    private async Task PlayerAsync(string id, string name, int coins, int second, string region = "", int avatar = 0)
    {
        await Store.WriteRecordAsync(id, Digest(id), NamedRecord(id, name, coins), T0.AddSeconds(second), default);
        await Social.CheckInAsync(id, () => "CODE" + id.ToUpperInvariant()[^4..], avatar, region, T0.AddSeconds(second), default);
    }

    [SkippableFact]
    public async Task A_profile_keeps_its_first_code_draws_again_on_a_clash_and_changes_only_what_is_given()
    {
        Assert.Null(await Social.ReadProfileAsync("dev-a", default));
        // Avatar and region are left out on the first check-in, so they start as 0 and empty text.
        var first = await Social.CheckInAsync("dev-a", () => "AAAA3333", null, null, T0, default);
        Assert.Equal(new ProfileRow("AAAA3333", 0, "", T0), first);

        // The next code drawn is taken by dev-a, so dev-b draws again.
        var codes = new Queue<string>(["AAAA3333", "BBBB4444"]);
        // Dequeue serves as the code generator: the first draw clashes, the second is free, and a
        // third would throw on the empty queue.
        Assert.Equal("BBBB4444", (await Social.CheckInAsync("dev-b", codes.Dequeue, 5, "asia", T0, default)).Code);

        // The profile already has a code, so the generator's CCCC6666 is not taken up. The null
        // region leaves that field alone, the next call does the same for the avatar, and the time
        // moves on with both.
        Assert.Equal(new ProfileRow("AAAA3333", 9, "", T0.AddSeconds(5)), await Social.CheckInAsync("dev-a", () => "CCCC6666", 9, null, T0.AddSeconds(5), default));
        Assert.Equal(new ProfileRow("AAAA3333", 9, "europe", T0.AddSeconds(6)), await Social.CheckInAsync("dev-a", () => "CCCC6666", null, "europe", T0.AddSeconds(6), default));
        Assert.Equal("dev-b", await Social.DeviceOfCodeAsync("BBBB4444", default));
        Assert.Null(await Social.DeviceOfCodeAsync("CCCC6666", default));
    }

    [SkippableFact]
    public async Task Friends_are_made_both_ways_once_within_the_limit_and_invitations_replace_the_last_between_two()
    {
        await PlayerAsync("dev-ann", "Ann", 50, 1);
        await PlayerAsync("dev-bob", "Bob", 700, 2, avatar: 4);
        await PlayerAsync("dev-cyd", "Cyd", 90, 3);

        Assert.Equal(FriendAdding.Added, await Social.AddFriendsAsync("dev-ann", "dev-bob", 2, T0, default));
        // Asked from the other side, it is the same friendship, so one addition covers both
        // directions.
        Assert.Equal(FriendAdding.AlreadyFriends, await Social.AddFriendsAsync("dev-bob", "dev-ann", 2, T0, default));
        Assert.Equal(FriendAdding.Added, await Social.AddFriendsAsync("dev-cyd", "dev-ann", 2, T0, default));
        // Both already have Ann as a friend, so a limit of 1 leaves no space for another.
        Assert.Equal(FriendAdding.TooManyFriends, await Social.AddFriendsAsync("dev-bob", "dev-cyd", 1, T0, default));

        // The time shown is that of the friend's check-in, and the name and coins come from the
        // friend's record.
        Assert.Equal([new FriendRow("CODE-BOB", "Bob", 4, 700, T0.AddSeconds(2)), new FriendRow("CODE-CYD", "Cyd", 0, 90, T0.AddSeconds(3))],
            await Social.ReadFriendsAsync("dev-ann", default));
        Assert.Equal(["Ann"], (await Social.ReadFriendsAsync("dev-bob", default)).Select(f => f.UserName));

        await Social.SaveInvitationAsync("dev-bob", "dev-ann", "ROOM01", T0.AddSeconds(10), default);
        await Social.SaveInvitationAsync("dev-cyd", "dev-ann", "ROOM02", T0.AddSeconds(20), default);
        await Social.SaveInvitationAsync("dev-bob", "dev-ann", "ROOM03", T0.AddSeconds(30), default);
        // Bob's ROOM03 has replaced his ROOM01, while Cyd's invitation is kept because it comes
        // from another sender.
        Assert.Equal([new InvitationRow("CODE-BOB", "Bob", 4, "ROOM03", T0.AddSeconds(30)), new InvitationRow("CODE-CYD", "Cyd", 0, "ROOM02", T0.AddSeconds(20))],
            await Social.ReadInvitationsAsync("dev-ann", T0, default));
        // The time passed in is a lower bound: Cyd's invitation at second 20 falls out and Bob's
        // at second 30 stays.
        Assert.Equal(["ROOM03"], (await Social.ReadInvitationsAsync("dev-ann", T0.AddSeconds(25), default)).Select(i => i.RoomCode));
        // Invitations go one way, so the sender does not see his own.
        Assert.Empty(await Social.ReadInvitationsAsync("dev-bob", T0, default));

        // Either side ends it for both, and the invitations between them go with it.
        Assert.True(await Social.RemoveFriendsAsync("dev-bob", "dev-ann", default));
        Assert.False(await Social.RemoveFriendsAsync("dev-ann", "dev-bob", default));
        Assert.Equal(["Cyd"], (await Social.ReadFriendsAsync("dev-ann", default)).Select(f => f.UserName));
        Assert.Empty(await Social.ReadFriendsAsync("dev-bob", default));
        Assert.Equal(["ROOM02"], (await Social.ReadInvitationsAsync("dev-ann", T0, default)).Select(i => i.RoomCode));
        // The same pair that was refused above is accepted now, as Bob has no friends left and
        // Cyd's one is under the limit of 2.
        Assert.Equal(FriendAdding.Added, await Social.AddFriendsAsync("dev-bob", "dev-cyd", 2, T0, default));
    }

    [SkippableFact]
    public async Task The_region_board_holds_only_its_region_in_the_global_order_and_ranks_within_it()
    {
        await PlayerAsync("dev-ann", "Ann", 500, 3, "europe", 2);
        await PlayerAsync("dev-bob", "Bob", 9000, 1, "asia", 3);
        await PlayerAsync("dev-cyd", "Cyd", 500, 2, "europe", 7);
        await PlayerAsync("dev-dan", "Dan", 10, 4, "europe");
        // Eve has a record but never checks in, so she has no region, and her coins must not push
        // anybody down in one.
        await Store.WriteRecordAsync("dev-eve", Digest("dev-eve"), NamedRecord("dev-eve", "Eve", 99999), T0, default);

        // Ann and Cyd are tied at 500, and Cyd's earlier write puts her first, as on the global
        // board.
        Assert.Equal([new LeaderRow("Cyd", 500) { Avatar = 7 }, new LeaderRow("Ann", 500) { Avatar = 2 }, new LeaderRow("Dan", 10)],
            await Social.ReadRegionLeadersAsync("europe", 50, default));
        Assert.Equal([new LeaderRow("Cyd", 500) { Avatar = 7 }], await Social.ReadRegionLeadersAsync("europe", 1, default));
        Assert.Empty(await Social.ReadRegionLeadersAsync("oceania", 50, default));
        // Two Europeans are richer than Dan, which makes him 3; Bob's 9000 in another region is
        // not counted. Ann shares rank 1 with Cyd, since neither has more coins.
        Assert.Equal(3, await Social.RegionRankOfAsync("dev-dan", "europe", default));
        Assert.Equal(1, await Social.RegionRankOfAsync("dev-ann", "europe", default));
        // There is no rank for a device of another region, nor for one without a profile.
        Assert.Null(await Social.RegionRankOfAsync("dev-bob", "europe", default));
        Assert.Null(await Social.RegionRankOfAsync("dev-eve", "europe", default));

        // The global board carries the avatars, the first one for a record without a profile.
        Assert.Equal([new LeaderRow("Eve", 99999), new LeaderRow("Bob", 9000) { Avatar = 3 }], await Store.ReadLeadersAsync(2, default));
    }
}
