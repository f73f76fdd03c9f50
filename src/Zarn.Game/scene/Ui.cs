using System.Numerics;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// Small builders for the scene's widgets, so every screen shares one look.
public static class Ui
{
    public static readonly Color Ink = Color.FromBytes(245, 245, 240);
    public static readonly Color DarkInk = Color.FromBytes(28, 32, 40);
    public static readonly Color Accent = Color.FromBytes(255, 196, 61);
    public static readonly Color Primary = Color.FromBytes(46, 160, 103);
    public static readonly Color Secondary = Color.FromBytes(58, 96, 170);
    public static readonly Color Danger = Color.FromBytes(200, 64, 64);
    public static readonly Color PanelColor = Color.FromBytes(20, 34, 52, 235);
    public static readonly Color Muted = Color.FromBytes(150, 160, 175);

    /// An empty object with a rectangle, placed relative to an anchor of its parent (default: the centre).
    public static SceneObject Node(SceneObject parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, worldPositionStays: false);
        o.Size = size;
        o.Anchor = anchor ?? new Vector2(0.5f, 0.5f);
        o.AnchoredPosition = position;
        return o;
    }

    /// An object that fills its parent.
    public static SceneObject Fill(SceneObject parent, string name)
    {
        var o = new SceneObject(name) { Stretch = true };
        o.SetParent(parent, worldPositionStays: false);
        return o;
    }

    /// A full-size panel with a background colour or picture; it swallows clicks on what lies behind it.
    public static SceneObject Panel(SceneObject parent, string name, Color color, Picture? picture = null)
    {
        var o = Fill(parent, name);
        o.AddComponent(new Image { Color = color, Picture = picture });
        return o;
    }

    public static Image Box(SceneObject parent, string name, Vector2 position, Vector2 size, Color color, Picture? picture = null, Vector2? anchor = null)
    {
        var o = Node(parent, name, position, size, anchor);
        return o.AddComponent(new Image { Color = color, Picture = picture });
    }

    public static Label Text(SceneObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize = 28f,
        Color? color = null, TextAlign align = TextAlign.Center, Vector2? anchor = null)
    {
        var o = Node(parent, name, position, size, anchor);
        return o.AddComponent(new Label { Text = text, FontSize = fontSize, Color = color ?? Ink, Alignment = align });
    }

    /// A rounded button with a caption; its object is named after the button.
    public static Button Button(SceneObject parent, string name, string caption, Vector2 position, Vector2 size, Action onClick,
        Color? color = null, float fontSize = 28f, Vector2? anchor = null)
    {
        var o = Node(parent, name, position, size, anchor);
        o.AddComponent(new Image { Color = color ?? Primary, Picture = Art.Round(18) });
        var b = o.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        if (caption.Length > 0)
        {
            var t = Fill(o, "Caption");
            t.AddComponent(new Label { Text = caption, FontSize = fontSize, Color = Ink, Bold = true, ShrinkToFit = true });
        }
        return b;
    }

    /// A round icon button (back, close, settings, ...).
    public static Button IconButton(SceneObject parent, string name, string icon, Vector2 position, float size, Action onClick,
        Color? color = null, Vector2? anchor = null)
    {
        var o = Node(parent, name, position, new Vector2(size, size), anchor);
        o.AddComponent(new Image { Color = color ?? Secondary, Picture = Art.Circle() });
        var b = o.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        var i = Node(o, "Icon", Vector2.Zero, new Vector2(size * 0.6f, size * 0.6f));
        i.AddComponent(new Image { Picture = Art.Icon(icon), Color = Ink, RaycastTarget = false });
        return b;
    }

    /// A text field in a light rounded box.
    public static InputField Field(SceneObject parent, string name, string placeholder, Vector2 position, Vector2 size,
        bool password = false, int limit = 0, Vector2? anchor = null)
    {
        var o = Node(parent, name, position, size, anchor);
        o.AddComponent(new Image { Color = Color.FromBytes(240, 242, 246), Picture = Art.Round(12) });
        return o.AddComponent(new InputField { Placeholder = placeholder, IsPassword = password, CharacterLimit = limit });
    }

    /// A switch with an on mark and an off mark.
    public static Toggle Switch(SceneObject parent, string name, Vector2 position, bool isOn, Action<bool> changed, Vector2? anchor = null)
    {
        var o = Node(parent, name, position, new Vector2(110, 54), anchor);
        o.AddComponent(new Image { Color = Color.FromBytes(60, 70, 90), Picture = Art.Round(27) });
        var on = Node(o, "On", Vector2.Zero, new Vector2(110, 54));
        on.AddComponent(new Image { Color = Primary, Picture = Art.Round(27), RaycastTarget = false });
        Text(on, "Mark", "ON", new Vector2(-18, 0), new Vector2(60, 40), 22f).Bold = true;
        Node(on, "Knob", new Vector2(28, 0), new Vector2(44, 44)).AddComponent(new Image { Picture = Art.Circle(), RaycastTarget = false });
        var off = Node(o, "Off", Vector2.Zero, new Vector2(110, 54));
        Text(off, "Mark", "OFF", new Vector2(18, 0), new Vector2(60, 40), 22f, Muted).Bold = true;
        Node(off, "Knob", new Vector2(-28, 0), new Vector2(44, 44)).AddComponent(new Image { Picture = Art.Circle(), Color = Muted, RaycastTarget = false });
        var t = o.AddComponent(new Toggle { OnMark = on, OffMark = off });
        t.SetIsOnWithoutNotify(isOn);
        t.OnValueChanged.AddListener(changed);
        return t;
    }

    public static Vector2 V(float x, float y) => new(x, y);

    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);
}
