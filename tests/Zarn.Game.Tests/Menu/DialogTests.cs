using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Menu;

/// Dialogs over a screen: the veil dims what is behind, and the dialog's own box hides it, so nothing behind
/// reads through the dialog's text.
public sealed class DialogTests
{
    private static IEnumerable<SceneObject> Descendants(SceneObject o)
    {
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            yield return child;
            foreach (var d in Descendants(child))
            {
                yield return d;
            }
        }
    }

    // A veil: a partly see-through black cover of the whole screen (the gift's is a deep blue).
    private static bool IsVeil(SceneObject o) => o.GetComponent<Image>() is { Picture: null } image && image.Color.A is > 0.3f and < 0.99f
        && (image.Color is { R: 0, G: 0, B: 0 } || o.Name == "GiftPanel");

    [Fact]
    public void Every_dialog_box_on_a_veil_is_opaque()
    {
        var f = new MenuFixture(new DateTime(2026, 4, 4, 11, 0, 0)).AtHome();
        var veils = Descendants(f.Scene.Content).Where(IsVeil).ToList();
        // The dialogs a player meets in the menu are among them.
        Assert.Superset(new HashSet<string> { "SignOut_pnl", "Edit_pnl", "FriendInvitation_pnl", "RemoveFriend_pnl", "GiftPanel", "PurchaseConfirmation" },
            veils.Select(v => v.Name).ToHashSet());
        var seeThrough = new List<string>();
        foreach (var veil in veils)
        {
            for (var i = 0; i < veil.ChildCount; i++)
            {
                var box = veil.GetChild(i);
                if (box.Name is "Card" or "Box" && box.GetComponent<Image>() is { } image && image.Color.A < 1f)
                {
                    seeThrough.Add($"{veil.Name}/{box.Name} at {image.Color.A:0.00}");
                }
            }
        }

        Assert.Empty(seeThrough);
    }
}
