namespace Zarn.Server.Tests;

/// A device as the realtime database knows it: its id and its own secret.
public sealed record Device(string Id, string Secret)
{
    public static Device New(string id) => new(id, Zarn.Net.HttpRealtimeDatabase.NewDeviceSecret());

    public string Record(string userName, int coins) =>
        $$"""{"mobileID":"{{Id}}","UserName":"{{userName}}","TOTAL_Coins":{{coins}}}""";
}
