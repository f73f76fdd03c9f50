using Raylib_cs;
using Zarn.Desktop.Rendering;
using Zarn.Game.Menu;
using Zarn.Game.Scene;
using Zarn.Platform.Device;
using Zarn.Platform.Hosting;
using Zarn.Platform.Prefs;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Desktop.Tests;

/// The captions of the home screen's bottom bar, laid out with the system's bold font as the renderer lays them
/// out: none is shrunk far below the size the bar asks for, so each reads like its neighbours, and none is broken
/// inside a word.
public class CaptionSizeTests
{
    private static readonly Lazy<FontFace?> Bold = new(() =>
    {
        var prepared = FontSet.Prepare(FontSet.Locate("sans:bold"));
        return prepared == null ? null : Make(prepared);
    });

    [SkippableFact]
    public void Every_caption_of_the_bottom_bar_reads_near_the_size_it_asks_for()
    {
        Skip.If(Bold.Value == null, "No system font was found through fontconfig (apt-get install fontconfig fonts-dejavu-core).");
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(PrefKeys.DateInitialized, DateText.Of(DateTime.Now));
        var host = new HeadlessHost(new EngineOptions { Preferences = prefs, Device = DeviceServices.Fakes() });
        var scene = ZarnScene.Build(host.Engine, new GameServices());
        host.Step(2);

        var names = new[] { "StoreButton", "VipButton", "FriendsButton", "RanksButton", "ClubButton", "TasksButton", "ShareButton" };
        var sizes = new Dictionary<string, float>();
        foreach (var name in names)
        {
            var caption = scene.HomePanel.FindDeep(name)!.Find("Caption")!;
            var label = caption.GetComponent<Label>()!;
            var rect = caption.LocalRect;
            var layout = new TextLayout();
            layout.Update(label.Text, Bold.Value!, label.FontSize, rect.Width, rect.Height, label.Wrap, label.ShrinkToFit);
            sizes[label.Text] = layout.Size / label.FontSize;
            // Lines break between words only: read back line by line, the caption is whole.
            Assert.Equal(label.Text, string.Join(" ", layout.Lines.Select(l => label.Text.Substring(l.Start, l.Length).Trim())));
        }

        var shrunk = sizes.Where(s => s.Value < 0.8f).Select(s => $"\"{s.Key}\" at {s.Value:P0}").ToList();
        Assert.True(shrunk.Count == 0, "shrunk: " + string.Join(", ", shrunk) + "; all: " + string.Join(", ", sizes.Select(s => $"{s.Key} {s.Value:P0}")));
    }

    private static unsafe FontFace Make(PreparedFont p) =>
        new(new Font { BaseSize = FontSet.LoadSize, GlyphCount = p.Count, GlyphPadding = 4, Recs = p.Recs, Glyphs = p.Glyphs }, p.Path, premultiplied: true);
}
