using System.Numerics;
using Zarn.Platform.Hosting;
using Zarn.Platform.Input;
using Zarn.Platform.Widgets;

namespace Zarn.Platform.Tests;

public sealed class InputFieldTests
{
    private static (HeadlessHost Host, InputField Name, InputField Password) Form()
    {
        var host = TestScene.Host();
        var name = TestScene.Target(host.Engine.Root, "Name", new Vector2(0, -100), new Vector2(300, 50)).AddComponent<InputField>();
        var password = TestScene.Target(host.Engine.Root, "Password", new Vector2(0, 0), new Vector2(300, 50))
            .AddComponent(new InputField { IsPassword = true });
        TestScene.Target(host.Engine.Root, "Backdrop", new Vector2(0, 200), new Vector2(300, 50));
        return (host, name, password);
    }

    [Fact]
    public void Clicking_a_field_focuses_it_and_typing_fills_it_at_the_caret()
    {
        var (host, name, _) = Form();
        var changes = new List<string>();
        name.OnValueChanged.AddListener(changes.Add);
        host.Type("ignored");
        Assert.Equal("", name.Text);

        host.Click(name.SceneObject);
        Assert.True(name.IsFocused);
        Assert.Same(name, host.Engine.Events.Focused);
        host.Type("Ann");
        host.Key(Key.Left);
        host.Key(Key.Left);
        host.Type("ll");
        Assert.Equal("Allnn", name.Text);
        Assert.Equal(3, name.CaretPosition);
        host.Key(Key.Backspace);
        host.Key(Key.Delete);
        Assert.Equal("Aln", name.Text);
        Assert.Equal(2, name.CaretPosition);
        host.Key(Key.Home);
        host.Key(Key.Backspace);
        host.Key(Key.End);
        host.Key(Key.Delete);
        Assert.Equal("Aln", name.Text);
        Assert.Equal(new[] { "Ann", "Allnn", "Alnn", "Aln" }, changes);
    }

    [Theory]
    [InlineData(5, new[] { "abc", "defgh" }, "abcde")]
    [InlineData(3, new[] { "abcdef" }, "abc")]
    [InlineData(0, new[] { "abc", "def" }, "abcdef")]
    [InlineData(4, new[] { "a\tb\nc", "dd" }, "abcd")]
    public void Typing_stops_at_the_character_limit_and_drops_control_characters(int limit, string[] typed, string expected)
    {
        var (host, name, _) = Form();
        name.CharacterLimit = limit;
        host.Click(name.SceneObject);
        foreach (var t in typed)
        {
            host.Type(t);
        }
        Assert.Equal(expected, name.Text);
        name.Text = "0123456789";
        Assert.Equal(limit == 0 ? "0123456789" : "0123456789"[..limit], name.Text);
    }

    [Fact]
    public void A_password_shows_only_mask_characters()
    {
        var (host, _, password) = Form();
        host.Click(password.SceneObject);
        host.Type("s3cret");
        Assert.Equal("s3cret", password.Text);
        Assert.Equal("******", password.DisplayText);
        password.IsPassword = false;
        Assert.Equal("s3cret", password.DisplayText);
    }

    [Fact]
    public void Tab_moves_focus_between_fields_and_clicking_elsewhere_ends_the_edit()
    {
        var (host, name, password) = Form();
        var ended = new List<string>();
        name.OnEndEdit.AddListener(ended.Add);
        host.Click(name.SceneObject);
        host.Type("Ann");
        host.Key(Key.Tab);
        Assert.False(name.IsFocused);
        Assert.True(password.IsFocused);
        Assert.Equal(new[] { "Ann" }, ended);
        host.Key(Key.Tab);
        Assert.True(name.IsFocused);
        host.Key(Key.ShiftTab);
        Assert.True(password.IsFocused);
        host.Click(host.Require("Backdrop"));
        Assert.Null(host.Engine.Events.Focused);
        Assert.False(password.IsFocused);
        host.Type("x");
        Assert.Equal("", password.Text);
    }

    [Fact]
    public void Keys_no_field_takes_reach_the_key_listeners()
    {
        var (host, name, _) = Form();
        var keys = new List<Key>();
        host.Engine.Events.KeyPressed += keys.Add;
        host.Key(Key.Escape);
        host.Click(name.SceneObject);
        host.Key(Key.Escape);
        host.Key(Key.Backspace);
        Assert.Equal(new[] { Key.Escape, Key.Escape }, keys);
    }

    [Fact]
    public void A_field_that_is_not_interactable_takes_no_focus_and_no_text()
    {
        var (host, name, password) = Form();
        name.Interactable = false;
        host.Click(name.SceneObject);
        host.Type("x");
        Assert.False(name.IsFocused);
        Assert.Equal("", name.Text);
        Assert.Null(host.Engine.Events.Focused);
        host.Click(password.SceneObject);
        host.Key(Key.Tab);
        Assert.True(password.IsFocused);
    }

    [Fact]
    public void Hiding_a_focused_field_drops_the_focus()
    {
        var (host, name, _) = Form();
        host.Click(name.SceneObject);
        name.SceneObject.SetActive(false);
        Assert.Null(host.Engine.Events.Focused);
        Assert.False(name.IsFocused);
    }

    [Fact]
    public void Tab_reaches_buttons_a_click_could_reach_Enter_presses_them_and_letters_pass_to_the_listeners()
    {
        var (host, name, password) = Form();
        var pressed = 0;
        var button = TestScene.Target(host.Engine.Root, "Ok", new Vector2(0, 100), new Vector2(200, 50)).AddComponent<Button>();
        button.OnClick.AddListener(() => pressed++);
        // A second button lies under a cover: a click could not reach it, so neither does Tab.
        var hidden = TestScene.Target(host.Engine.Root, "Hidden", new Vector2(400, 100), new Vector2(100, 50)).AddComponent<Button>();
        TestScene.Target(host.Engine.Root, "Cover", new Vector2(400, 100), new Vector2(200, 100));
        var chars = new List<char>();
        host.Engine.Events.CharPressed += chars.Add;

        host.Click(button.SceneObject);
        Assert.Equal(1, pressed);
        Assert.Null(host.Engine.Events.Focused);
        var seen = new List<object?>();
        for (var i = 0; i < 4; i++)
        {
            host.Key(Key.Tab);
            seen.Add(host.Engine.Events.Focused);
        }
        Assert.Equal(new object?[] { name, password, button, name }, seen);
        Assert.DoesNotContain(hidden, seen);
        host.Key(Key.ShiftTab);
        Assert.True(button.IsFocused && host.Engine.Events.FocusFromKeyboard);
        host.Key(Key.Enter);
        host.Type(" d");
        Assert.Equal(3, pressed);
        Assert.Equal(new[] { 'd' }, chars);
        Assert.Equal("", name.Text);
    }
}
