namespace Zarn.Game.Accounts;

/// A device's cloud record as rewritten after every change of the balance.
public sealed class LeaderBoard
{
    public string mobileID = "";
    public string UserName = "";
    public int TOTAL_Coins;

    public LeaderBoard()
    {
    }

    public LeaderBoard(string mobileId, string userName, int totalCoins)
    {
        mobileID = mobileId;
        UserName = userName;
        TOTAL_Coins = totalCoins;
    }

    /// The record as the realtime database stores it: three members in order, no white space.
    public string ToJson() => CompactJson.Record(mobileID, UserName, TOTAL_Coins);
}
