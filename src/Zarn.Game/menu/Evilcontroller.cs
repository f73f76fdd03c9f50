using Zarn.Platform.Scene;

namespace Zarn.Game.Menu;

/// The menu controller: panels, coins, settings, avatar and the start-up flow. Its concerns live in partial
/// files (Evilcontroller.Wallet.cs, Evilcontroller.Navigation.cs, ...); this file only routes the engine's hooks.
public sealed partial class Evilcontroller : Component
{
    protected override void OnEnable() => Activated();

    protected override void Start() => FirstFrame();

    protected override void Update()
    {
        UpdateLoadingBar();
        MirrorCoins();
    }

    /// First activation: preferences, theme, avatar (menu).
    partial void Activated();

    /// First frame, after every controller has been activated.
    partial void FirstFrame();

    /// Each frame: the coin label parsed into coins and "Setcoins" (wallet).
    partial void MirrorCoins();

    /// Each frame: the splash loading bar (menu).
    partial void UpdateLoadingBar();
}
