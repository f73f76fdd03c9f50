using Zarn.Platform.Monetisation;
using Zarn.Platform.Scene;

namespace Zarn.Game.Monetisation;

// The game has always called this component by its lower-case name.
#pragma warning disable CS8981

/// The share button's action: opens the platform's share sheet with the game's store page.
public sealed class share : Component
{
    /// The platform's share sheet; the scene sets it.
    public IShareSheet? Sheet { get; set; }

    /// The store-page address (a setting).
    public string Text { get; set; } = "";

    /// The game's display name (a setting).
    public string Title { get; set; } = "";

    public void share_app()
    {
        if (Sheet == null || !Sheet.IsAvailable)
        {
            return;
        }
        Engine.Log.Info("Sharing the store page " + Text);
        var request = new ShareRequest();
        request.Text = Text;
        request.Title = Title;
        Sheet.Open(request);
    }
}
#pragma warning restore CS8981
