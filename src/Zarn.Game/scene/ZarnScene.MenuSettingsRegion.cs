using Zarn.Game.Menu;
using Zarn.Game.Online;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The region row of the settings panel: the region the player belongs to on the region leaderboard, "Unset"
/// until chosen from the short list the button opens. The choice is stored when it is made.
public sealed partial class ZarnScene
{
    private Label _regionCaption = null!;

    /// The list of regions the settings' region button opens.
    public SceneObject RegionPicker { get; private set; } = null!;

    private void BuildRegionRow(SceneObject card, float x, float y)
    {
        Ui.Box(card, "RegionIcon", Ui.V(x - 240, y), Ui.V(48, 48), Ui.Ink, Art.Icon("user")).RaycastTarget = false;
        Ui.Text(card, "RegionLabel", "Region", Ui.V(x - 80, y), Ui.V(260, 50), 30f, Ui.Ink, TextAlign.Left);
        var button = Ui.Button(card, "RegionChoice", "", Ui.V(x + 160, y), Ui.V(230, 54), () => RegionPicker.SetActive(true), Ui.Secondary, 24f);
        _regionCaption = Ui.Text(button.SceneObject, "Caption", "", Ui.V(0, 0), Ui.V(210, 44), 24f);
        _regionCaption.Bold = true;
        _regionCaption.ShrinkToFit = true;
        // Shown again each time the panel opens.
        SettingsPanel.AddComponent(new LeaderRefresh { Refresh = ShowRegionChoice });
        ShowRegionChoice();

        RegionPicker = Ui.Panel(SettingsPanel, "RegionPicker", Color.FromBytes(0, 0, 0, 150));
        // Below the advert banner, which would hide a title higher up.
        var list = MenuKit.CardBox(RegionPicker, "Card", Ui.V(0, 72), Ui.V(560, 516)).SceneObject;
        list.GetComponent<Image>()!.Color = Color.FromBytes(16, 28, 50, 245);
        Ui.Text(list, "Title", "Choose your region", Ui.V(0, -220), Ui.V(500, 44), 30f).Bold = true;
        for (var i = 0; i < SocialWire.Regions.Count; i++)
        {
            var (id, name) = SocialWire.Regions[i];
            Ui.Button(list, "Region_" + id, name, Ui.V(0, -164 + i * 52), Ui.V(380, 44), () => ChooseRegion(id), Ui.Secondary, 24f);
        }

        Ui.Button(list, "Cancel", "Cancel", Ui.V(0, 212), Ui.V(220, 50), () => RegionPicker.SetActive(false), Ui.Danger, 24f);
        RegionPicker.SetActive(false);
    }

    private void ChooseRegion(string id)
    {
        Engine.Preferences.SetString(PrefKeys.Region, id);
        RegionPicker.SetActive(false);
        ShowRegionChoice();
        // The profile on the server follows at the next check-in, which this brings forward.
        Friends.CheckInSoon();
    }

    private void ShowRegionChoice()
    {
        var region = ChosenRegion;
        _regionCaption.Text = SocialWire.RegionName(region);
        _regionCaption.Color = region.Length == 0 ? Ui.Accent : Ui.Ink;
        if (RegionPicker is { } picker)
        {
            foreach (var (id, _) in SocialWire.Regions)
            {
                if (picker.FindDeep("Region_" + id)?.GetComponent<Image>() is { } face)
                {
                    face.Color = id == region ? MenuKit.Gold : Ui.Secondary;
                }
            }
        }
    }
}
