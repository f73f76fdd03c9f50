using Zarn.Game.Online;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The player code on the profile: what a friend types on their Friends page to add this player.
public sealed partial class ZarnScene
{
    private Label _profileCode = null!;

    private void BuildProfileCode(SceneObject card)
    {
        _profileCode = Ui.Text(card, "PlayerCode", "", Ui.V(0, 130), Ui.V(480, 30), 22f, Ui.Muted);
        ShowProfileCode(null);
    }

    private void ShowProfileCode(string? code) =>
        _profileCode.Text = code is { Length: > 0 } ? "Your player code: " + SocialWire.Show(code) : "Your player code comes with the game server.";
}
