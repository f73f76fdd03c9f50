using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Table;

/// Dresses the suit panel as a jack opens it: no suit button lit from the last jack, and a prompt that says who
/// is naming the suit, with the keys only when the player is the one to pick. The offline and the online table
/// share the panel, so each opening sets it afresh.
public static class SuitPanelWords
{
    public const string YourChoice = "Jack! Choose the suit";
    public const string TimerChoice = "Time ran low: the table names your suit";

    public static void Open(SceneObject? panel, string prompt, bool playerPicks)
    {
        if (panel == null || panel.ChildCount == 0)
        {
            return;
        }
        var row = panel.GetChild(0);
        for (var i = 0; i < row.ChildCount; i++)
        {
            if (row.GetChild(i).GetComponent<Image>() is { } highlight)
            {
                highlight.Enabled = false;
            }
        }
        if (panel.Find("Prompt")?.GetComponent<Label>() is { } label)
        {
            label.Text = prompt;
        }
        panel.Find("KeysHint")?.SetActive(playerPicks);
    }
}
