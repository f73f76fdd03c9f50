using Zarn.Game.Scene;
using Zarn.Platform.Device.Local;
using Zarn.Platform.Monetisation;

namespace Zarn.Game.Tests.Monetisation;

/// Sharing the store page on a platform with a share sheet and on one without.
public sealed class ShareTests
{
    private static readonly GameSettings Settings = new() { StorePageAddress = "https://store.example/zarn", DisplayName = "Zarn" };

    [Fact]
    public void The_desktop_sheet_puts_title_and_link_on_the_clipboard_and_says_so()
    {
        var f = new MonetisationFixture(settings: Settings);
        f.Scene.Sharing.share_app();
        var clip = ((MemoryClipboard)f.Engine.Device.Clipboard).Text;
        Assert.Equal("Zarn\nhttps://store.example/zarn", clip);
        Assert.Equal("Link copied to the clipboard", f.Scene.Toast.Message);
        Assert.Single(f.LinesWith("Sharing the store page https://store.example/zarn"));
    }

    [Fact]
    public void A_sheet_is_opened_with_the_store_page_as_text_and_the_display_name_as_title()
    {
        var sheet = new ScriptedShareSheet(available: true);
        var f = new MonetisationFixture(new GameServices { ShareSheet = sheet, Settings = Settings });
        f.Scene.Sharing.share_app();
        var r = Assert.Single(sheet.Opened);
        Assert.Equal(("https://store.example/zarn", "Zarn"), (r.Text, r.Title));
    }

    [Fact]
    public void Without_a_share_sheet_the_button_does_nothing()
    {
        var f = new MonetisationFixture(new GameServices { ShareSheet = new NoShareSheet(), Settings = Settings });
        var before = f.Log.Lines.Count;
        f.Scene.Sharing.share_app();
        Assert.Equal("", ((MemoryClipboard)f.Engine.Device.Clipboard).Text);
        Assert.False(f.Scene.Toast.IsShowing);
        Assert.Equal(before, f.Log.Lines.Count);

        var unavailable = new ScriptedShareSheet(available: false);
        var g = new MonetisationFixture(new GameServices { ShareSheet = unavailable, Settings = Settings });
        g.Scene.Sharing.share_app();
        Assert.Empty(unavailable.Opened);
    }
}
