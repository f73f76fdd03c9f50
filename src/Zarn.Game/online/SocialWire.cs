using System.Security.Cryptography;

namespace Zarn.Game.Online;

/// The names both ends of the friends and profile service agree on: paths, regions, player codes, presence.
public static class SocialWire
{
    public const string ProfilePath = "/profile/v1";
    public const string FriendsPath = "/friends/v1";
    public const string InvitePath = "/friends/v1/invite";
    public const string RegionLeadersPath = "/leaders/v1/region";

    /// Letters and digits of a player code: the room codes' alphabet, none that can be taken for another.
    public const string CodeAlphabet = RoomWire.CodeAlphabet;
    public const int CodeLength = 8;

    /// The avatars a profile may name: the game's own set, by index.
    public const int AvatarCount = Scene.Art.AvatarCount;

    /// A friend counts as online when the game checked in within this time; a running game checks in every
    /// <see cref="CheckInEvery"/>.
    public static readonly TimeSpan OnlineWindow = TimeSpan.FromMinutes(1);
    public static readonly TimeSpan CheckInEvery = TimeSpan.FromSeconds(10);

    /// An invitation is shown for this long after it was sent.
    public static readonly TimeSpan InvitationLifetime = TimeSpan.FromMinutes(2);

    /// At most this many friends each.
    public const int MaxFriends = 50;

    /// The region a device has before the player chooses one.
    public const string Unset = "";

    /// The regions a player can choose: the id kept on the server and the name shown.
    public static readonly IReadOnlyList<(string Id, string Name)> Regions =
    [
        ("africa", "Africa"),
        ("asia", "Asia"),
        ("europe", "Europe"),
        ("middle-east", "Middle East"),
        ("north-america", "North America"),
        ("oceania", "Oceania"),
        ("south-america", "South America"),
    ];

    public static bool IsRegion(string? id) => id is not null && Regions.Any(r => r.Id == id);

    /// The name of a region id; "Unset" for none or one this version does not know.
    public static string RegionName(string? id) => Regions.FirstOrDefault(r => r.Id == id).Name ?? "Unset";

    /// A new random player code.
    public static string NewCode()
    {
        Span<char> code = stackalloc char[CodeLength];
        for (var i = 0; i < CodeLength; i++)
        {
            code[i] = CodeAlphabet[RandomNumberGenerator.GetInt32(CodeAlphabet.Length)];
        }
        return new string(code);
    }

    /// A code as a player reads it: two groups of four.
    public static string Show(string code) => code.Length == CodeLength ? code[..4] + "-" + code[4..] : code;

    /// A code as the player typed it, in the form the server keeps (upper case, no blanks or dashes); null when
    /// it cannot be a player code at all.
    public static string? NormalizeCode(string? typed) => RoomWire.NormalizeCode(typed, CodeLength);
}
