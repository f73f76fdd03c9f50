using Zarn.Game.Online;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The player code line's parts: the label and Show, which writes a code into it (null while there is none).
public sealed record PlayerCodeParts(Label Code, Action<string?> Show);

/// The region row's parts: the list of regions its button opens, and Show, which writes the region chosen on the
/// button and marks it in the list.
public sealed record RegionRowParts(SceneObject Picker, Action Show);

/// The two small rows of the social side that sit on other screens: the player code on the profile and the
/// region row of the settings.
internal static class SocialRows
{
    /// The player code on the profile's card: what a friend types on their Friends page to add this player.
    public static PlayerCodeParts BuildPlayerCode(SceneObject card)
    {
        var label = Ui.Text(card, "PlayerCode", "", Ui.V(0, 130), Ui.V(480, 30), 22f, Ui.Muted);
        void Show(string? code) =>
            label.Text = code is { Length: > 0 } ? "Your player code: " + SocialWire.Show(code) : "Your player code comes with the game server.";
        Show(null);
        return new PlayerCodeParts(label, Show);
    }

    /// The region row on the settings' card at (x, y): the region the player belongs to on the region leaderboard,
    /// "Unset" until chosen from the short list the button opens, over panel. region reads the choice; store keeps a
    /// new one, and chosen follows once it is shown.
    public static RegionRowParts BuildRegionRow(SceneObject card, float x, float y, SceneObject panel, Func<string> region, Action<string> store,
        Action chosen)
    {
        SceneObject picker = null!;
        Ui.Box(card, "RegionIcon", Ui.V(x - 240, y), Ui.V(48, 48), Ui.Ink, Art.Icon("user")).RaycastTarget = false;
        Ui.Text(card, "RegionLabel", "Region", Ui.V(x - 80, y), Ui.V(260, 50), 30f, Ui.Ink, TextAlign.Left);
        var button = Ui.Button(card, "RegionChoice", "", Ui.V(x + 160, y), Ui.V(230, 54), () => picker.SetActive(true), Ui.Secondary, 24f);
        var caption = Ui.Text(button.SceneObject, "Caption", "", Ui.V(0, 0), Ui.V(210, 44), 24f);
        caption.Bold = true;
        caption.ShrinkToFit = true;

        void Show()
        {
            var chosenId = region();
            caption.Text = SocialWire.RegionName(chosenId);
            caption.Color = chosenId.Length == 0 ? Ui.Accent : Ui.Ink;
            if (picker is { } shown)
            {
                foreach (var (id, _) in SocialWire.Regions)
                {
                    if (shown.FindDeep("Region_" + id)?.GetComponent<Image>() is { } face)
                    {
                        face.Color = id == chosenId ? MenuKit.Gold : Ui.Secondary;
                    }
                }
            }
        }

        // Shown again each time the panel opens.
        panel.AddComponent(new LeaderRefresh { Refresh = Show });
        Show();

        picker = Ui.Panel(panel, "RegionPicker", Color.FromBytes(0, 0, 0, 150));
        // Below the advert banner, which would hide a title higher up.
        var list = MenuKit.DialogCard(picker, "Card", Ui.V(0, 72), Ui.V(560, 516));
        Ui.Text(list, "Title", "Choose your region", Ui.V(0, -220), Ui.V(500, 44), 30f).Bold = true;
        for (var i = 0; i < SocialWire.Regions.Count; i++)
        {
            var (id, name) = SocialWire.Regions[i];
            Ui.Button(list, "Region_" + id, name, Ui.V(0, -164 + i * 52), Ui.V(380, 44), () =>
            {
                store(id);
                picker.SetActive(false);
                Show();
                chosen();
            }, Ui.Secondary, 24f);
        }

        Ui.Button(list, "Cancel", "Cancel", Ui.V(0, 212), Ui.V(220, 50), () => picker.SetActive(false), Ui.Danger, 24f);
        picker.SetActive(false);
        return new RegionRowParts(picker, Show);
    }
}
