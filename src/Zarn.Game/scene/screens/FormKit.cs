using System.Numerics;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// Small builders the account screens share: a card, a labelled field, a message box with its messages, a link,
/// and the terms line beside an accept switch.
internal static class FormKit
{
    /// The terms and conditions a player accepts.
    public const string TermsText =
        "Zarn is a game of cards for fun. Coins have no value outside the game and cannot be exchanged for money; " +
        "coin packs bought in the store are for this game only. Your player name and coin total are kept for this " +
        "device on the game's server so they come back after a sign-out; your e-mail is used only to sign in and to " +
        "reset your password. Play fair and pick a name that offends nobody. The game may change, and these terms " +
        "with it; the current terms are always here.";

    private static readonly Color MessageColor = Color.FromBytes(150, 40, 48, 240);
    private static readonly Color NoticeColor = Color.FromBytes(36, 110, 70, 240);

    public static SceneObject Card(SceneObject parent, string name, Vector2 size)
    {
        var card = Ui.Box(parent, name, Vector2.Zero, size, Ui.PanelColor, Art.Round(28)).SceneObject;
        return card;
    }

    /// A field with a caption above it; Enter in the field runs the form's action.
    public static InputField LabelledField(SceneObject form, string name, string caption, float y, bool password = false,
        Action? onEnter = null, int limit = 64)
    {
        Ui.Text(form, name + "Caption", caption, Ui.V(-150, y - 38), Ui.V(300, 26), 20f, Ui.Muted, TextAlign.Left);
        var field = Ui.Field(form, name, "", Ui.V(0, y), Ui.V(600, 50), password, limit);
        if (onEnter is not null)
        {
            // OnEndEdit also fires when focus moves away; only Enter leaves the field focused while it runs.
            field.OnEndEdit.AddListener(_ =>
            {
                if (field.IsFocused)
                {
                    onEnter();
                }
            });
        }

        return field;
    }

    /// A box that holds messages; clicking it (or its cross) hides it and every message in it.
    public static SceneObject MessageBox(SceneObject parent, string name, Vector2 position, Vector2 size, Color? color = null)
    {
        var box = Ui.Box(parent, name, position, size, color ?? MessageColor, Art.Round(14)).SceneObject;
        box.AddComponent<Button>().OnClick.AddListener(() => Dismiss(box));
        var cross = Ui.Node(box, "Dismiss", Ui.V(-22, 0), Ui.V(26, 26), Ui.Right);
        cross.AddComponent(new Image { Picture = Art.Icon("close"), Color = Ui.Ink, RaycastTarget = false });
        box.SetActive(false);
        return box;
    }

    /// A green box with one good-news line, hidden until a controller shows it; a click puts it away.
    public static SceneObject Notice(SceneObject parent, string name, Vector2 position, Vector2 size, string text)
    {
        var box = MessageBox(parent, name, position, size, NoticeColor);
        Message(box, "Text", text).SceneObject.SetActive(true);
        return box;
    }

    /// One message of a box, hidden until a controller shows it.
    public static Label Message(SceneObject box, string name, string text)
    {
        var label = Ui.Text(box, name, text, Ui.V(-20, 0), box.Size - Ui.V(70, 8), 21f);
        label.Wrap = true;
        label.ShrinkToFit = true;
        label.SceneObject.SetActive(false);
        return label;
    }

    /// A link-styled text button.
    public static Button Link(SceneObject parent, string name, string caption, Vector2 position, Vector2 size, Action onClick)
    {
        var o = Ui.Node(parent, name, position, size);
        o.AddComponent(new Image { Color = Color.FromBytes(255, 255, 255, 0) });
        var button = o.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        var label = Ui.Fill(o, "Caption").AddComponent(new Label { Text = caption, FontSize = 21f, Color = Ui.Accent, ShrinkToFit = true });
        label.RaycastTarget = false;
        return button;
    }
    /// Hides a message box and the messages in it.
    public static void Dismiss(SceneObject box)
    {
        for (var i = 0; i < box.ChildCount; i++)
        {
            var child = box.GetChild(i);
            // A box's own "Text" label only changes its words, so it stays on for the next message.
            if (child.Name is not ("Dismiss" or "Text"))
            {
                child.SetActive(false);
            }
        }

        box.SetActive(false);
    }

    /// The words of the accept switch, as a button that flips it, and a link to read the terms.
    public static void TermsLine(SceneObject parent, Toggle toggle, Vector2 at, float width, float fontSize, Action showTerms)
    {
        var words = Ui.Node(parent, "AcceptTermsCaption", at, new Vector2(width, 44));
        words.AddComponent(new Image { Color = Color.FromBytes(255, 255, 255, 0) });
        words.AddComponent<Button>().OnClick.AddListener(() => toggle.IsOn = !toggle.IsOn);
        Ui.Fill(words, "Caption").AddComponent(new Label
        {
            Text = "I accept the terms and conditions",
            FontSize = fontSize,
            Color = Ui.Ink,
            Alignment = TextAlign.Left,
            ShrinkToFit = true,
        });
        Link(parent, "ReadTerms", "Read the terms", at + new Vector2(width / 2f + 80f, 0), new Vector2(150, 40), showTerms);
    }

    /// The page that shows the terms to read, hidden, under parent.
    public static SceneObject BuildTermsPage(SceneObject parent)
    {
        var page = Ui.Panel(parent, "TermsPage", Color.FromBytes(0, 0, 0, 170));
        var box = Ui.Box(page, "Box", Ui.V(0, 40), Ui.V(820, 480), Ui.PanelColor with { A = 1f }, Art.Round(28)).SceneObject;
        var title = Ui.Text(box, "Title", "Terms and conditions", Ui.V(0, -195), Ui.V(740, 56), 38f, Ui.Accent);
        title.Bold = true;
        MenuKit.Paragraph(box, "Text", TermsText, Ui.V(0, 10), Ui.V(740, 320), 25f, TextAlign.TopLeft);
        Ui.Button(box, "Close", "Close", Ui.V(0, 195), Ui.V(220, 60), () => page.SetActive(false), Ui.Secondary);
        page.SetActive(false);
        return page;
    }
}
