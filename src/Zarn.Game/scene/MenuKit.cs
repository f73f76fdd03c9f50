using System.Numerics;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The menu's shared pieces on top of Ui: full-screen pages with a title bar, cards, and icon buttons with captions.
internal static class MenuKit
{
    public static readonly Color Card = Color.FromBytes(12, 22, 40, 200);
    public static readonly Color CardEdge = Color.FromBytes(255, 255, 255, 40);
    public static readonly Color Veil = Color.White;
    public static readonly Color Gold = Color.FromBytes(255, 200, 70);

    /// A full-screen page of the menu: the theme's background (given by the menu controller), a title and a back
    /// button in the top-left corner. Starts hidden.
    public static SceneObject Page(SceneObject parent, string name, string title, Action back)
    {
        var page = Ui.Panel(parent, name, Veil, Art.Get("splash:#1f74c4:#0c3a6e", 1280, 720));
        var bar = Ui.Box(page, "TitleBar", Ui.V(0, 48), Ui.V(1280, 96), Color.FromBytes(0, 0, 0, 70), anchor: Ui.Top);
        bar.RaycastTarget = false;
        var t = Ui.Text(page, "Title", title, Ui.V(0, 48), Ui.V(800, 70), 46f, anchor: Ui.Top);
        t.Bold = true;
        t.Shadow = true;
        Ui.IconButton(page, "Back", "back", Ui.V(60, 48), 68, back, Ui.Secondary, Ui.TopLeft);
        page.SetActive(false);
        return page;
    }

    /// A dark rounded card to hold text and controls over a bright background.
    public static Image CardBox(SceneObject parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var card = Ui.Box(parent, name, position, size, Card, Art.Round(24), anchor);
        Ui.Box(card.SceneObject, "Edge", Vector2.Zero, size, CardEdge, Art.Outline(24, 2)).RaycastTarget = false;
        return card;
    }

    /// The box of a dialog over a screen: opaque, so nothing behind it reads through its text.
    public static SceneObject DialogCard(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var card = CardBox(parent, name, position, size);
        card.Color = DialogColour;
        return card.SceneObject;
    }

    public static readonly Color DialogColour = Color.FromBytes(16, 28, 50);

    /// A rounded button with an icon above (or left of) its caption.
    public static Button IconCaption(SceneObject parent, string name, string icon, string caption, Vector2 position, Vector2 size,
        Action onClick, Color colour, Vector2? anchor = null, bool iconLeft = false)
    {
        var b = Ui.Button(parent, name, "", position, size, onClick, colour, anchor: anchor);
        var o = b.SceneObject;
        if (iconLeft)
        {
            var iconSize = size.Y * 0.56f;
            Ui.Box(o, "Icon", Ui.V(iconSize / 2 + 16, 0), Ui.V(iconSize, iconSize), Ui.Ink, Art.Icon(icon), Ui.Left).RaycastTarget = false;
            // From just right of the icon to just inside the button's edge; a caption of two words takes two
            // lines before it is shrunk, so it reads at the size of its one-word neighbours.
            var label = Ui.Text(o, "Caption", caption, Ui.V(iconSize / 2 + 8, 0), Ui.V(size.X - iconSize - 32, size.Y - 12),
                size.Y * 0.36f);
            label.Bold = true;
            // Only at a space: a single word is shrunk, never broken.
            label.Wrap = caption.Contains(' ', StringComparison.Ordinal);
            label.ShrinkToFit = true;
        }
        else
        {
            var iconSize = size.Y * 0.42f;
            Ui.Box(o, "Icon", Ui.V(0, -size.Y * 0.14f), Ui.V(iconSize, iconSize), Ui.Ink, Art.Icon(icon)).RaycastTarget = false;
            var label = Ui.Text(o, "Caption", caption, Ui.V(0, size.Y * 0.3f), Ui.V(size.X - 16, size.Y * 0.28f), size.Y * 0.2f);
            label.Bold = true;
            label.ShrinkToFit = true;
        }
        return b;
    }

    /// A paragraph of wrapped text.
    public static Label Paragraph(SceneObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize = 24f,
        TextAlign align = TextAlign.Left, Vector2? anchor = null)
    {
        var l = Ui.Text(parent, name, text, position, size, fontSize, Ui.Ink, align, anchor);
        l.Wrap = true;
        l.ShrinkToFit = true;
        return l;
    }

    /// A row of tabs under a page's title; a tab shows its page and hides the others of the set.
    public static void Tabs(SceneObject page, params (string Caption, SceneObject Page)[] tabs)
    {
        for (var i = 0; i < tabs.Length; i++)
        {
            var target = tabs[i].Page;
            var chosen = target == page;
            var tab = Ui.Button(page, "Tab" + tabs[i].Caption, tabs[i].Caption, Ui.V((i - 1) * 210f, 212), Ui.V(190, 52), () =>
            {
                target.SetActive(true);
                foreach (var (_, other) in tabs)
                {
                    if (other != target)
                    {
                        other.SetActive(false);
                    }
                }
            }, chosen ? MenuKit.Gold : Ui.Secondary, 24f, Ui.Top);
            if (chosen && tab.SceneObject.Find("Caption")?.GetComponent<Label>() is { } caption)
            {
                caption.Color = Ui.DarkInk;
            }
        }
    }

    /// Shows a choice button chosen (gold, with dark letters, as a chosen tab) or not (the plain blue, light letters).
    public static void ShowChosen(Image face, bool chosen)
    {
        face.Color = chosen ? Gold : Ui.Secondary;
        if (face.SceneObject.Find("Caption")?.GetComponent<Label>() is { } caption)
        {
            caption.Color = chosen ? Ui.DarkInk : Ui.Ink;
        }
    }

    /// Hides every page of a set.
    public static void HideAll(params SceneObject[] pages)
    {
        foreach (var page in pages)
        {
            page.SetActive(false);
        }
    }
}
