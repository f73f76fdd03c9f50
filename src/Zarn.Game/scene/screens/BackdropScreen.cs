using System.Numerics;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The backdrops' parts: their root, the menu's skies and the table's (each in the order day, morning, evening,
/// night), the table's skies' holder, the moon, and the menu skies' clouds for the decorations to set drifting.
public sealed record BackdropParts(
    SceneObject Root,
    IReadOnlyList<SceneObject> MenuSkies,
    SceneObject Table,
    IReadOnlyList<SceneObject> TableSkies,
    SceneObject Moon,
    IReadOnlyList<SceneObject> Clouds);

/// The scenery behind everything: a sky per time of day for the menu and for the table, and the moon. The menu
/// controller shows the backdrops of the hour; the table's backdrops cover the menu's while the table is up.
internal static class BackdropScreen
{
    private readonly record struct Sky(string Name, string Top, string Bottom, string Haze, int Stars, Color Sun, Vector2 SunAt,
        float SunSize, Color Cloud, string FarHill, string NearHill);

    private static readonly Sky[] Skies =
    [
        new("Day", "#2e7fd6", "#a9dcff", "#e6f6ff", 0, Color.FromBytes(255, 232, 120), new(210, 150), 300,
            Color.FromBytes(255, 255, 255, 240), "#6cbf72", "#3f9a55"),
        new("Morning", "#5f7fc4", "#ffc98b", "#ffe3b8", 12, Color.FromBytes(255, 186, 90), new(90, 300), 380,
            Color.FromBytes(255, 236, 230, 225), "#7fae84", "#4f8a63"),
        new("Evening", "#33236a", "#ff8a5c", "#ffb27a", 30, Color.FromBytes(255, 118, 70), new(1210, 330), 460,
            Color.FromBytes(255, 190, 200, 170), "#5a3a6a", "#3a2850"),
        new("Night", "#050a1e", "#1d2f60", "#2b4276", 220, Color.Clear, new(0, 0), 0,
            Color.FromBytes(140, 160, 210, 55), "#1d2a4d", "#111a33"),
    ];

    /// Builds the backdrops, every sky hidden, under parent (first, so they are behind everything).
    public static BackdropParts Build(SceneObject parent)
    {
        var backdrops = Ui.Fill(parent, "Backdrops");
        var menuSkies = new List<SceneObject>();
        var tableSkies = new List<SceneObject>();
        var clouds = new List<SceneObject>();
        foreach (var sky in Skies)
        {
            menuSkies.Add(SkyPanel(backdrops, "Enviroment_" + sky.Name, sky, clouds));
        }

        // The moon rises from behind the hills, so it sits between the skies and the hills.
        var path = Ui.Node(backdrops, "MoonPath", Ui.V(800, 165), Ui.V(10, 10), Ui.TopLeft);
        var moon = Ui.Node(path, "Night_Moon", Ui.V(0, 0), Ui.V(92, 92));
        moon.LocalPosition = new Vector3(212, 420, 0);
        Ui.Box(moon, "Glow", Ui.V(0, 0), Ui.V(280, 280), Color.FromBytes(236, 240, 255, 90), Art.Get("glow", 256, 256)).RaycastTarget = false;
        Ui.Box(moon, "Face", Ui.V(0, 0), Ui.V(92, 92), Color.White, Art.Get("moon", 128, 128)).RaycastTarget = false;

        for (var i = 0; i < Skies.Length; i++)
        {
            var front = Ui.Fill(backdrops, "Hills_" + Skies[i].Name);
            front.AddComponent(new Image { Picture = HillsPicture(Skies[i]), RaycastTarget = false });
            front.SetActive(false);
            var env = menuSkies[i];
            backdrops.AddComponent(new VisibleWhileAnyShown { Target = front, Watched = () => [env] });
        }

        var table = Ui.Fill(backdrops, "TableBackdrops");
        foreach (var sky in Skies)
        {
            var env = SkyPanel(table, $"Enviroment_{sky.Name}_Gameplay", sky, null);
            Ui.Box(env, "Shade", Ui.V(0, 0), Ui.V(1280, 720), Color.FromBytes(0, 0, 0, 60)).RaycastTarget = false;
            tableSkies.Add(env);
        }
        // Nothing in the table's skies moves: the window may keep their pixels.
        table.KeepsStill = true;
        table.SetActive(false);
        return new BackdropParts(backdrops, menuSkies, table, tableSkies, moon, clouds);
    }

    // A sky; the menu's (menuClouds given, collecting its clouds) have their hills in front of the moon, the table's
    // carry their own.
    private static SceneObject SkyPanel(SceneObject parent, string name, Sky sky, List<SceneObject>? menuClouds)
    {
        var env = Ui.Fill(parent, name);
        env.AddComponent(new Image { Picture = Art.Get($"sky:{sky.Top}:{sky.Bottom}:{sky.Haze}:{sky.Stars}", 1280, 720), RaycastTarget = false });
        if (sky.SunSize > 0)
        {
            Ui.Box(env, "Sun", sky.SunAt, Ui.V(sky.SunSize, sky.SunSize), sky.Sun, Art.Get("sun", 256, 256), Ui.TopLeft).RaycastTarget = false;
        }
        (Vector2 At, float Width)[] clouds = [(new(430, 120), 230), (new(880, 210), 180), (new(1130, 95), 210)];
        for (var i = 0; i < clouds.Length; i++)
        {
            var (at, width) = clouds[i];
            var cloud = Ui.Box(env, "Cloud" + i, at, Ui.V(width, width / 2f), sky.Cloud, Art.Get("cloud", 256, 128), Ui.TopLeft);
            cloud.RaycastTarget = false;
            menuClouds?.Add(cloud.SceneObject);
        }
        if (menuClouds is null)
        {
            Ui.Fill(env, "Hills").AddComponent(new Image { Picture = HillsPicture(sky), RaycastTarget = false });
        }
        env.SetActive(false);
        return env;
    }

    private static Picture HillsPicture(Sky sky) => Art.Get($"hills:{sky.FarHill}:{sky.NearHill}", 1280, 720);
}
