using Zarn.Desktop.Art;
using Zarn.Game.Menu;
using Zarn.Game.Scene;
using Zarn.Platform.Device;
using Zarn.Platform.Hosting;

namespace Zarn.Desktop.Tests;

/// Pictures painted ahead of need are those of the hour's time of day: another time's skies and splash are left
/// until they are asked for, and nothing the current time shows is left out.
public sealed class ThemePicturesTests
{
    [Theory]
    [InlineData(DayTheme.Day, 12)]
    [InlineData(DayTheme.Night, 23)]
    public void Only_the_hours_time_of_day_is_painted_ahead(DayTheme theme, int hour)
    {
        var device = DeviceServices.Fakes();
        var host = new HeadlessHost(new EngineOptions { Device = device });
        ZarnScene.Build(host.Engine, new GameServices());
        var all = ArtCatalogue.InScene(host.Engine.Root, activeOnly: false);
        var ahead = ArtCatalogue.ForTheme(host.Engine.Root, theme);
        var active = ArtCatalogue.InScene(host.Engine.Root, activeOnly: true);

        Assert.Subset(all, ahead);
        Assert.Subset(ahead, active);
        Assert.True(ahead.Count < all.Count, $"{ahead.Count} of {all.Count} pictures painted ahead at {hour}:00");
        var skies = all.Where(p => p.Recipe.StartsWith("sky:", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, skies.Count);
        Assert.Single(skies, ahead.Contains);
    }
}
