using Zarn.Platform.Widgets;

namespace Zarn.Platform.Tests;

public sealed class UiEventTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Listeners_added_or_removed_during_a_call_count_from_the_next_call_and_a_call_allocates_nothing(int listeners)
    {
        var e = new UiEvent();
        var heard = new List<string>();
        Action late = () => heard.Add("late");
        Action? first = null;
        first = () =>
        {
            heard.Add("first");
            e.RemoveListener(first!);
            e.AddListener(late);
        };
        e.AddListener(first);
        for (var i = 1; i < listeners; i++)
        {
            var n = i;
            e.AddListener(() => heard.Add("other" + n));
        }
        e.Invoke();
        var once = heard.ToArray();
        heard.Clear();
        e.Invoke();
        Assert.Equal(["first", .. Enumerable.Range(1, listeners - 1).Select(n => "other" + n)], once);
        Assert.Equal([.. Enumerable.Range(1, listeners - 1).Select(n => "other" + n), "late"], heard);

        var quiet = new UiEvent();
        var count = 0;
        Action tick = () => count++;
        for (var i = 0; i < listeners; i++)
        {
            quiet.AddListener(tick);
        }
        quiet.Invoke();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            quiet.Invoke();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(101 * listeners, count);
    }
}
