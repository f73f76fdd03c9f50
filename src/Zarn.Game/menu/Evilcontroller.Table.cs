namespace Zarn.Game.Menu;

/// The hand-over from the menu to a game mode: which mode panel and which player slots are shown.
public sealed partial class Evilcontroller
{
    public void Playwithfriend(string name)
    {
        var panel = name switch
        {
            "1 Offline Multiplayer" => offline_Play,
            "2 Online Multiplayer" => Online_play,
            "3 Play with Friend" => Play_with_Friend,
            "4 Knock-Out-Cups" => Knock_out_Cups,
            "5 Club FIght Mode" => Clubs_fight_mode,
            "6 2 VS 2" => T_2VS2,
            _ => null,
        };
        if (panel == null)
        {
            return;
        }
        foreach (var mode in new[] { offline_Play, Online_play, Play_with_Friend, Knock_out_Cups, Clubs_fight_mode, T_2VS2 })
        {
            if (mode != null && mode != panel)
            {
                mode.SetActive(false);
            }
        }
        panel.SetActive(true);
        Home?.SetActive(false);
        player1?.SetActive(true);
        player2?.SetActive(true);
        var four = name != "4 Knock-Out-Cups";
        player3?.SetActive(four);
        player4?.SetActive(four);
    }
}
