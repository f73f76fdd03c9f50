using System.Reflection;
using System.Text;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Table;

/// The card objects of a cleared table are dealt again: a kept card comes back exactly as a fresh copy of the
/// template, and nothing of its last match (a drag, a flight, a mark) reaches its next.
public sealed class KeptCardTests
{
    [Theory]
    [InlineData(2, 3)]
    [InlineData(4, 8)]
    public void A_kept_card_is_dealt_again_exactly_as_a_fresh_copy_of_the_template(int seats, int seed)
    {
        var f = new TableFixture(seed, coins: 100_000);
        var dealt = new List<Dictionary<string, string>>();
        f.T.MatchDealing += () => dealt.Add(f.T.deck_parents!.Children.ToDictionary(c => c.Name, Describe));
        f.StartMatch(seats);
        var firstDeck = f.AllCards().ToHashSet();
        // A refused drag, and a match played to its end with the timer playing for the human: flights, turned
        // faces, landing turns, the timer's marks, enlarged playable cards.
        f.Host.Drag(f.Hand(0).GetChild(0).Children[1], new System.Numerics.Vector2(30f, -60f), steps: 2);
        Assert.True(f.Host.RunUntil(() => f.T.Winning_Pnl_Offline!.ActiveSelf || f.T.Lose_Pnl_Offline!.ActiveSelf, 3600f), "the match never ended");
        f.T.restart();
        Assert.True(f.Host.RunUntil(() => f.T.isfillbarstart, 20f), "the second match never started");

        Assert.Equal(2, dealt.Count);
        Assert.All(f.AllCards(), c => Assert.Contains(c, firstDeck));
        Assert.Equal(52, f.AllCards().Count());
        foreach (var (name, fresh) in dealt[0])
        {
            Assert.Equal(fresh, dealt[1][name]);
        }
    }

    [Fact]
    public void A_drag_under_way_when_the_table_is_cleared_does_not_reach_the_card_in_its_next_match()
    {
        var f = new TableFixture(4, coins: 100_000);
        f.StartMatch(2);
        var card = f.Hand(0).GetChild(0);
        var from = Zarn.Platform.Hosting.HeadlessHost.CenterOf(card.Children[1]);
        f.Host.Press(from);
        f.Host.Step();
        f.Host.Move(from + new System.Numerics.Vector2(0f, -200f));
        f.Host.Step();
        f.T.Home();
        f.Host.Step();
        Assert.Equal(52, f.T.KeptCardCount);

        f.StartMatch(2);
        var hands = f.HandNames(0);
        var discard = f.T.centerboardtable!.ChildCount;
        var said = f.T.table_notice!.History.Count;
        f.Host.Release(from + new System.Numerics.Vector2(0f, -200f));
        f.Host.Step(3);
        Assert.Null(f.Engine.Events.Dragged);
        Assert.Equal(hands, f.HandNames(0));
        Assert.Equal(discard, f.T.centerboardtable!.ChildCount);
        Assert.Equal(said, f.T.table_notice.History.Count);
    }

    // Every field of a card's objects and components, by reflection, so a state a match leaves on a card and the
    // putting back forgets shows here whatever it is. Left out: the engine's bookkeeping that tells nothing of how
    // the card looks or acts (whether its components' first-frame hook ran, the counter of drawn changes).
    private static readonly HashSet<string> Bookkeeping = ["<DrawVersion>k__BackingField", "<Started>k__BackingField",
        "<StartQueued>k__BackingField", "_hooks", "_children", "_components", "_rootEngine", "<SceneObject>k__BackingField"];

    private static string Describe(SceneObject o)
    {
        var text = new StringBuilder();
        Describe(o, text);
        return text.ToString();
    }

    private static void Describe(SceneObject o, StringBuilder text)
    {
        text.Append('[').Append(o.Name).Append(" in ").Append(o.Parent?.Name).Append(": ");
        Fields(o, typeof(SceneObject), text);
        foreach (var c in o.Components)
        {
            text.Append(" {").Append(c.GetType().Name).Append(": ");
            for (var type = c.GetType(); type != typeof(object); type = type.BaseType!)
            {
                Fields(c, type, text);
            }
            text.Append('}');
        }
        foreach (var child in o.Children)
        {
            Describe(child, text);
        }
        text.Append(']');
    }

    private static void Fields(object owner, Type type, StringBuilder text)
    {
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            if (Bookkeeping.Contains(field.Name))
            {
                continue;
            }
            var value = field.GetValue(owner) switch
            {
                SceneObject s => "object " + s.Path,
                Component c => "component " + c.GetType().Name + " of " + c.SceneObject?.Path,
                Picture p => "picture " + p.Name,
                var v => v?.ToString(),
            };
            text.Append(field.Name).Append('=').Append(value).Append(' ');
        }
    }
}
