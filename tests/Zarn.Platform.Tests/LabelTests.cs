using Zarn.Platform.Widgets;

namespace Zarn.Platform.Tests;

public sealed class LabelTests
{
    [Theory]
    [InlineData("10250", "10,250")]
    [InlineData("2147483647", "2,147,483,647")]
    [InlineData("-1500", "-1,500")]
    [InlineData("999", "999")]
    [InlineData("12 coins", "12 coins")]
    [InlineData("", "")]
    public void Grouped_digits_change_only_the_drawing_of_a_whole_number(string text, string shown)
    {
        var label = new Label { GroupDigits = true, Text = text };
        Assert.Equal(shown, label.DisplayText);
        Assert.Equal(text, label.Text);
        label.GroupDigits = false;
        Assert.Equal(text, label.DisplayText);
    }

    [Fact]
    public void Setting_the_same_text_again_keeps_the_drawn_text()
    {
        var label = new Label { GroupDigits = true, Text = "10250" };
        var shown = label.DisplayText;
        label.Text = new string("10250".ToCharArray());
        Assert.Same(shown, label.DisplayText);
        label.Text = "10251";
        Assert.Equal("10,251", label.DisplayText);
    }
}
