using System.Numerics;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The scenery behind everything: a sky per time of day for the menu and for the table, and the moon. The menu
/// controller shows the backdrops of the hour; the table's backdrops cover the menu's while the table is up.
public sealed partial class ZarnScene
{
    private readonly record struct Sky(string Name, string Top, string Bottom, Color Sun, Vector2 SunAt, float SunSize, bool Stars,
        Color Cloud, Color FarHill, Color NearHill);

    private static readonly Sky[] Skies =
    [
        new("Day", "#2e86de", "#a9dcff", Color.FromBytes(255, 224, 102), new(210, 150), 130, false,
            Color.FromBytes(255, 255, 255, 235), Color.FromBytes(95, 179, 107), Color.FromBytes(63, 154, 85)),
        new("Morning", "#6a8fd0", "#ffc98b", Color.FromBytes(255, 179, 71), new(260, 430), 170, false,
            Color.FromBytes(255, 236, 230, 220), Color.FromBytes(111, 163, 122), Color.FromBytes(79, 138, 99)),
        new("Evening", "#3a2a6e", "#ff8a5c", Color.FromBytes(255, 112, 67), new(1010, 470), 220, false,
            Color.FromBytes(255, 190, 200, 170), Color.FromBytes(90, 58, 106), Color.FromBytes(62, 42, 85)),
        new("Night", "#070d24", "#1d2f60", Color.FromBytes(255, 255, 255, 0), new(0, 0), 0, true,
            Color.FromBytes(140, 160, 210, 60), Color.FromBytes(27, 39, 71), Color.FromBytes(17, 26, 51)),
    ];

    /// Menu backdrops, in the order of Skies (day, morning, evening, night).
    private readonly List<SceneObject> _menuBackdrops = new();
    private readonly List<SceneObject> _tableBackdrops = new();

    public SceneObject Backdrops { get; private set; } = null!;

    /// The table's backdrops; shown over the menu's while the game screen panel is up.
    public SceneObject TableBackdrops { get; private set; } = null!;

    public SceneObject Moon { get; private set; } = null!;

    /// Cloud objects of the menu skies, for the decorations to set drifting.
    public IReadOnlyList<SceneObject> Clouds => _clouds;

    private readonly List<SceneObject> _clouds = new();

    partial void BuildBackdrops()
    {
        Backdrops = Ui.Fill(Content, "Backdrops");
        var hills = new List<SceneObject>();
        foreach (var sky in Skies)
        {
            var env = Ui.Panel(Backdrops, "Enviroment_" + sky.Name, Color.White, Art.Gradient(sky.Top, sky.Bottom));
            env.GetComponent<Image>()!.RaycastTarget = false;
            SkyDetails(env, sky, hills: false);
            env.SetActive(false);
            _menuBackdrops.Add(env);
        }

        // The moon rises from behind the hills, so it sits between the skies and the hills.
        var path = Ui.Node(Backdrops, "MoonPath", Ui.V(800, 300), Ui.V(10, 10), Ui.TopLeft);
        Moon = Ui.Node(path, "Night_Moon", Ui.V(0, 0), Ui.V(96, 96));
        Moon.LocalPosition = new Vector3(212, 260, 0);
        Moon.AddComponent(new Image { Picture = Art.Circle(), Color = Color.FromBytes(246, 241, 214), RaycastTarget = false });
        Ui.Box(Moon, "Glow", Ui.V(0, 0), Ui.V(170, 170), Color.FromBytes(246, 241, 214, 40), Art.Circle()).RaycastTarget = false;
        Moon.GetChild(0).SetAsFirstSibling();
        Ui.Box(Moon, "Crater1", Ui.V(-18, -12), Ui.V(22, 22), Color.FromBytes(214, 208, 180), Art.Circle()).RaycastTarget = false;
        Ui.Box(Moon, "Crater2", Ui.V(16, 18), Ui.V(14, 14), Color.FromBytes(214, 208, 180), Art.Circle()).RaycastTarget = false;

        for (var i = 0; i < Skies.Length; i++)
        {
            var front = Ui.Fill(Backdrops, "Hills_" + Skies[i].Name);
            Hills(front, Skies[i]);
            front.SetActive(false);
            var env = _menuBackdrops[i];
            Backdrops.AddComponent(new VisibleWhileAnyShown { Target = front, Watched = () => [env] });
        }

        TableBackdrops = Ui.Fill(Backdrops, "TableBackdrops");
        foreach (var sky in Skies)
        {
            var env = Ui.Panel(TableBackdrops, $"Enviroment_{sky.Name}_Gameplay", Color.White, Art.Gradient(sky.Top, sky.Bottom));
            env.GetComponent<Image>()!.RaycastTarget = false;
            SkyDetails(env, sky, hills: true);
            Ui.Box(env, "Shade", Ui.V(0, 0), Ui.V(1280, 720), Color.FromBytes(0, 0, 0, 70)).RaycastTarget = false;
            env.SetActive(false);
            _tableBackdrops.Add(env);
        }
        TableBackdrops.SetActive(false);
    }

    private void SkyDetails(SceneObject env, Sky sky, bool hills)
    {
        if (sky.Stars)
        {
            var rng = new Random(7);
            for (var i = 0; i < 60; i++)
            {
                var size = 2 + rng.Next(4);
                var alpha = 90 + rng.Next(160);
                Ui.Box(env, "Star" + i, Ui.V(rng.Next(1280), rng.Next(470)), Ui.V(size, size), Color.FromBytes(255, 255, 240, alpha),
                    Art.Circle(), Ui.TopLeft).RaycastTarget = false;
            }
        }
        else
        {
            Ui.Box(env, "SunGlow", sky.SunAt, Ui.V(sky.SunSize * 2f, sky.SunSize * 2f), sky.Sun.WithAlpha(0.22f), Art.Circle(), Ui.TopLeft)
                .RaycastTarget = false;
            Ui.Box(env, "Sun", sky.SunAt, Ui.V(sky.SunSize, sky.SunSize), sky.Sun, Art.Circle(), Ui.TopLeft).RaycastTarget = false;
        }
        Vector2[] cloudsAt = [new(420, 120), new(860, 200), new(1120, 90)];
        for (var i = 0; i < cloudsAt.Length; i++)
        {
            var cloud = Ui.Node(env, "Cloud" + i, cloudsAt[i], Ui.V(220, 90), Ui.TopLeft);
            Ui.Box(cloud, "A", Ui.V(-55, 12), Ui.V(110, 66), sky.Cloud, Art.Circle()).RaycastTarget = false;
            Ui.Box(cloud, "B", Ui.V(5, -8), Ui.V(120, 96), sky.Cloud, Art.Circle()).RaycastTarget = false;
            Ui.Box(cloud, "C", Ui.V(65, 14), Ui.V(100, 60), sky.Cloud, Art.Circle()).RaycastTarget = false;
            if (!hills)
            {
                _clouds.Add(cloud);
            }
        }
        if (hills)
        {
            Hills(env, sky);
        }
    }

    private static void Hills(SceneObject parent, Sky sky)
    {
        Ui.Box(parent, "FarHillLeft", Ui.V(300, 640), Ui.V(1100, 420), sky.FarHill, Art.Circle(), Ui.TopLeft).RaycastTarget = false;
        Ui.Box(parent, "FarHillRight", Ui.V(1050, 620), Ui.V(1000, 380), sky.FarHill, Art.Circle(), Ui.TopLeft).RaycastTarget = false;
        Ui.Box(parent, "NearHill", Ui.V(640, 760), Ui.V(1700, 420), sky.NearHill, Art.Circle(), Ui.TopLeft).RaycastTarget = false;
    }

    private void WireBackdrops()
    {
        var m = Menu;
        (m.Enviroment_Day, m.Enviroment_Morning, m.Enviroment_Evening, m.Enviroment_Night) =
            (_menuBackdrops[0], _menuBackdrops[1], _menuBackdrops[2], _menuBackdrops[3]);
        (m.Enviroment_Day_Gameplay, m.Enviroment_Morning_Gameplay, m.Enviroment_Evening_Gameplay, m.Enviroment_Night_Gameplay) =
            (_tableBackdrops[0], _tableBackdrops[1], _tableBackdrops[2], _tableBackdrops[3]);
        m.Night_Moon = Moon;
        Backdrops.AddComponent(new VisibleWhileAnyShown { Target = TableBackdrops, Watched = () => [Menu.Game_Screen_Pnl] });
    }
}
