using Zarn.Game.Menu;
using Zarn.Platform.Scene;

namespace Zarn.Game.Scene;

/// The player code on the profile and the region row of the settings, as the scene holds them; both are
/// SocialRows'.
public sealed partial class ZarnScene
{
    public PlayerCodeParts PlayerCodeParts { get; private set; } = null!;

    public RegionRowParts RegionRowParts { get; private set; } = null!;

    /// The list of regions the settings' region button opens.
    public SceneObject RegionPicker => RegionRowParts.Picker;

    private void BuildProfileCode(SceneObject card) => PlayerCodeParts = SocialRows.BuildPlayerCode(card);

    private void ShowProfileCode(string? code) => PlayerCodeParts.Show(code);

    // The profile on the server follows a new region at the next check-in, which choosing brings forward.
    private void BuildRegionRow(SceneObject card, float x, float y) => RegionRowParts = SocialRows.BuildRegionRow(card, x, y, SettingsPanel,
        () => ChosenRegion, id => Engine.Preferences.SetString(PrefKeys.Region, id), () => Friends.CheckInSoon());
}
