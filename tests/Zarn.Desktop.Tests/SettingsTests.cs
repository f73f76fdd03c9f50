/*
 * Checks the way from configuration text to typed settings. AppConfig gathers values under
 * colon-separated keys from JSON, environment variables and direct assignment, and
 * SettingsBinder.Bind turns one section of them into an object. The first tests bind the small
 * Sample class, the later ones the real GameSettings. Each test builds its own config, so they
 * share no state.
 */
using System.Collections;
using Zarn.Desktop.Config;
using Zarn.Game.Scene;

namespace Zarn.Desktop.Tests;

public class SettingsTests
{
    /// <summary>
    /// Name, Count and Maybe start from values other than their type's own default, so a kept
    /// default can be told from a property that was reset.
    /// </summary>
    public sealed class Sample
    {
        public string Name { get; init; } = "default";

        public int Count { get; init; } = 1;

        public bool On { get; init; }

        public double Ratio { get; init; }

        public DayOfWeek Day { get; init; }

        /// <summary>
        /// Starting from 5 separates two cases: a JSON null clears it to null, while a missing key
        /// leaves 5.
        /// </summary>
        public int? Maybe { get; init; } = 5;

        public Inner Nested { get; init; } = new();

        public List<string> Tags { get; init; } = new();

        public Inner[] Items { get; init; } = Array.Empty<Inner>();
    }

    public sealed class Inner
    {
        public string Id { get; init; } = "";

        public int Price { get; init; }
    }

    [Fact]
    public void Json_then_environment_then_explicit_values_win_in_that_order()
    {
        var config = new AppConfig();
        config.AddJson("""
            { "Game": { "Name": "from json", "Count": 3, "On": true, "Ratio": 0.25, "Day": "friday", "Maybe": null,
              "Nested": { "Id": "n1", "Price": 7 }, "Tags": [ "a", "b" ],
              "Items": [ { "Id": "x", "Price": 100 }, { "Id": "y", "Price": 200 } ] },
              "Other": { "Name": "not mine" } }
            """);
        // The ZARN_ prefix is dropped and a double underscore stands for a colon, so
        // ZARN_Game__Count sets Game:Count and 9 replaces the 3 from JSON. The upper-case name
        // shows that case is ignored; PATH and the bare prefix must do no harm.
        config.AddEnvironment(new Hashtable { ["ZARN_Game__Count"] = "9", ["ZARN_GAME__NESTED__PRICE"] = "8", ["PATH"] = "/bin", ["ZARN_"] = "x" });
        config["Game:Name"] = "from the command line";
        var s = SettingsBinder.Bind<Sample>(config, "Game");
        Assert.Equal("from the command line", s.Name);
        Assert.Equal(9, s.Count);
        Assert.True(s.On);
        Assert.Equal(0.25, s.Ratio);
        Assert.Equal(DayOfWeek.Friday, s.Day);
        Assert.Null(s.Maybe);
        // Overriding works value by value: the environment changes Price from 7 to 8 while Id
        // keeps its JSON value.
        Assert.Equal(("n1", 8), (s.Nested.Id, s.Nested.Price));
        Assert.Equal(new[] { "a", "b" }, s.Tags);
        Assert.Equal(new[] { ("x", 100), ("y", 200) }, s.Items.Select(i => (i.Id, i.Price)));
    }

    [Fact]
    public void Settings_not_given_keep_their_defaults()
    {
        var s = SettingsBinder.Bind<Sample>(new AppConfig(), "Game");
        Assert.Equal(("default", 1, 5), (s.Name, s.Count, s.Maybe));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_names_the_setting()
    {
        var config = new AppConfig { ["Game:Count"] = "lots" };
        var e = Assert.Throws<InvalidDataException>(() => SettingsBinder.Bind<Sample>(config, "Game"));
        // The message has to carry the full key, so that whoever edits the settings can find the
        // bad value.
        Assert.Contains("Game:Count", e.Message);
    }

    [Fact]
    public void The_shipped_appsettings_bind_into_the_game_settings()
    {
        // An empty table stands in for the environment, so variables set on the machine cannot
        // change the result.
        var config = AppConfig.Load(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), new Hashtable());
        var settings = SettingsBinder.Bind<GameSettings>(config, "Game");
        Assert.False(string.IsNullOrWhiteSpace(settings.DisplayName));
        Assert.Equal(config["Game:DisplayName"], settings.DisplayName);
        var renamed = AppConfig.Load(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), new Hashtable { ["ZARN_Game__DisplayName"] = "Zarn Test" });
        Assert.Equal("Zarn Test", SettingsBinder.Bind<GameSettings>(renamed, "Game").DisplayName);
    }

    [Fact]
    public void A_list_in_the_settings_replaces_the_default_list_instead_of_adding_to_it()
    {
        var config = new AppConfig();
        config.AddJson("""{ "Game": { "CoinPacks": [ { "Id": "com.zarngame.tinypack", "Name": "Tiny Pack", "Coins": 500, "Price": "$0.99" } ] } }""");

        var packs = SettingsBinder.Bind<GameSettings>(config, "Game").CoinPacks;

        Assert.Equal([("com.zarngame.tinypack", 500)], packs.Select(p => (p.Id, p.Coins)));
        // The default list has three packs, so adding instead of replacing would have given four
        // above.
        Assert.Equal(3, SettingsBinder.Bind<GameSettings>(new AppConfig(), "Game").CoinPacks.Count);
    }
}
