using Zarn.Platform.Hosting;
using Zarn.Platform.Scene;

namespace Zarn.Game.Scene;

/// Builds the whole scene in code by composing the screens: each screen's builder (scene/screens) returns a
/// record of its parts, and the scene keeps those records, hands each builder where its buttons lead
/// (ZarnScene.Navigation.cs) and gives the parts to the controllers (ZarnScene.Wiring.cs and the areas' Wire
/// steps). The build steps below run in this order, which is also the drawing order (later on top). The content
/// is built inactive and switched on at the end, so every controller's activation sees a finished, wired scene.
public sealed partial class ZarnScene
{
    private ZarnScene(Engine engine, GameServices services)
    {
        Engine = engine;
        Services = services;
        Content = new SceneObject("Content") { Stretch = true };
        Shared = new SceneObject("GameManager");
    }

    public Engine Engine { get; }

    public GameServices Services { get; }

    /// Parent of every screen; fills the canvas.
    public SceneObject Content { get; }

    /// The one object that carries the table, menu and web-API controllers.
    public SceneObject Shared { get; }

    public static ZarnScene Build(Engine engine, GameServices services)
    {
        // The builders' pictures go to this engine's own catalogue.
        using var running = engine.Enter();
        var scene = new ZarnScene(engine, services);
        scene.Content.SetActive(false);
        scene.Content.SetParent(engine.Root, worldPositionStays: false);
        scene.Shared.SetParent(scene.Content, worldPositionStays: false);
        scene.Menu = scene.Shared.AddComponent<Zarn.Game.Menu.Evilcontroller>();
        scene.CreateTableControllers();
        scene.CreateAccountControllers();
        scene.CreateMonetisationControllers();
        scene.BuildBackdrops();
        scene.BuildMenu();
        scene.BuildTable();
        scene.BuildAccounts();
        scene.BuildSplash();
        scene.BuildMonetisation();
        scene.BuildSocial();
        scene.BuildOverlays();
        scene.BuildDecorations();
        scene.WireMenu();
        scene.WireTable();
        scene.WireAccounts();
        scene.WireMonetisation();
        scene.WireOnline();
        scene.Content.SetActive(true);
        scene.AfterActivation();
        return scene;
    }

    /// The menu controller on the shared object.
    public Zarn.Game.Menu.Evilcontroller Menu { get; private set; } = null!;

    // Each area implements its own steps in its own partial file (ZarnScene.Table.cs, ZarnScene.Menu.cs, ...).
    // A step nobody implements yet simply does not run.

    /// Adds the table controller to the shared object.
    partial void CreateTableControllers();

    /// Adds the account controllers (web API client on the shared object, identity and cloud record).
    partial void CreateAccountControllers();

    /// Adds the advert, store and share controllers.
    partial void CreateMonetisationControllers();

    /// Time-of-day backdrops behind everything.
    partial void BuildBackdrops();

    /// Home, store, settings, help, profile, mode panels, gift.
    partial void BuildMenu();

    /// The card table and the offline set-up panel.
    partial void BuildTable();

    /// Login, sign-up and web-API forms.
    partial void BuildAccounts();

    /// The splash panels over everything of the menu.
    partial void BuildSplash();

    /// Banner, interstitial, purchase confirmation, coin packs, toast.
    partial void BuildMonetisation();

    /// Loading overlay and no-internet panel.
    partial void BuildOverlays();

    /// Effects the scene starts on what the other steps built.
    partial void BuildDecorations();

    // Cross-screen references, set once everything exists.
    partial void WireMenu();

    partial void WireTable();

    partial void WireAccounts();

    partial void WireMonetisation();

    /// Anything that must happen once the scene is live.
    partial void AfterActivation();
}
