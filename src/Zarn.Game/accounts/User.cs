namespace Zarn.Game.Accounts;

/// A device's cloud record as first written, when the player picks a name on a new device.
public sealed class User
{
    public string mobileID;
    public string UserName;
    public int TOTAL_Coins;

    public User(int totalCoins, string userName, string mobileId)
    {
        TOTAL_Coins = totalCoins;
        UserName = userName;
        mobileID = mobileId;
    }

    /// The record as the realtime database stores it: three members in order, no white space.
    public string ToJson() => CompactJson.Record(mobileID, UserName, TOTAL_Coins);
}
