using System.Numerics;
using Zarn.Platform.Hosting;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Platform.Tests;

public sealed class TemplateCopyTests
{
    /// A component shaped like a card controller: references inside and outside its template, in fields, lists and arrays.
    private sealed class CardLike : Component
    {
        public SceneObject? Face;
        public Image? FaceImage;
        public SceneObject? Table;
        public List<SceneObject> Parts = new();
        public SceneObject[] Corners = Array.Empty<SceneObject>();
        public List<int> Numbers = new();
        public int[] Values = Array.Empty<int>();
        public string Label = "";
        public int Clones;

        public SceneObject? Back { get; set; }

        protected internal override void OnCloned(CloneMap map) => Clones++;
    }

    private static (HeadlessHost Host, SceneObject Template, CardLike Card, SceneObject Table) Build()
    {
        var host = TestScene.Host();
        var table = TestScene.Box(host.Engine.Root, "Table", Vector2.Zero, new Vector2(800, 600));
        var template = new SceneObject("Card") { Size = new Vector2(80, 120), Tag = "Deck" };
        var back = new SceneObject("Back") { Size = new Vector2(80, 120) };
        back.SetParent(template, false);
        var face = new SceneObject("Face") { Size = new Vector2(80, 120) };
        face.SetParent(template, false);
        face.SetActive(false);
        var image = face.AddComponent(new Image { Color = Zarn.Platform.Mathx.Color.FromBytes(1, 2, 3) });
        var card = template.AddComponent(new CardLike
        {
            Face = face,
            FaceImage = image,
            Back = back,
            Table = table,
            Parts = new List<SceneObject> { back, face, table },
            Corners = new[] { face, table },
            Numbers = new List<int> { 1, 2 },
            Values = new[] { 7 },
            Label = "7_H",
        });
        template.AddComponent<Button>().OnClick.AddListener(() => card.Clones += 100);
        return (host, template, card, table);
    }

    [Fact]
    public void A_copy_has_its_own_subtree_and_components_with_the_templates_values()
    {
        var (host, template, _, table) = Build();
        var copy = host.Engine.Instantiate(template, table);
        Assert.NotSame(template, copy);
        Assert.Equal("Card", copy.Name);
        Assert.Equal("Deck", copy.Tag);
        Assert.Equal(new Vector2(80, 120), copy.Size);
        Assert.Equal(new[] { "Back", "Face" }, copy.Children.Select(c => c.Name));
        Assert.False(copy.GetChild(1).ActiveSelf);
        Assert.NotSame(template.GetChild(0), copy.GetChild(0));
        var image = copy.GetChild(1).GetComponent<Image>()!;
        Assert.NotSame(template.GetChild(1).GetComponent<Image>(), image);
        Assert.Equal(Zarn.Platform.Mathx.Color.FromBytes(1, 2, 3), image.Color);
        Assert.Same(copy.GetChild(1), image.SceneObject);
        Assert.Same(table, copy.Parent);
        Assert.Same(host.Engine, copy.Engine);
        Assert.Null(template.Engine);
        Assert.True(copy.ActiveInHierarchy);
    }

    [Fact]
    public void References_inside_the_template_point_to_the_copies_and_outside_ones_stay()
    {
        var (host, template, card, table) = Build();
        var copy = host.Engine.Instantiate(template, table);
        var c = copy.GetComponent<CardLike>()!;
        var back = copy.GetChild(0);
        var face = copy.GetChild(1);
        Assert.Same(face, c.Face);
        Assert.Same(face.GetComponent<Image>(), c.FaceImage);
        Assert.Same(back, c.Back);
        Assert.Same(table, c.Table);
        Assert.Equal(new[] { back, face, table }, c.Parts);
        Assert.Equal(new[] { face, table }, c.Corners);
        Assert.Equal("7_H", c.Label);
        Assert.Equal(1, c.Clones);
        Assert.Equal(0, card.Clones);

        // Nothing mutable is shared with the template.
        Assert.NotSame(card.Parts, c.Parts);
        Assert.NotSame(card.Corners, c.Corners);
        Assert.NotSame(card.Numbers, c.Numbers);
        Assert.NotSame(card.Values, c.Values);
        c.Parts.Clear();
        c.Numbers.Add(3);
        c.Values[0] = 8;
        Assert.Equal(3, card.Parts.Count);
        Assert.Equal(new[] { 1, 2 }, card.Numbers);
        Assert.Equal(7, card.Values[0]);
    }

    [Fact]
    public void Listeners_are_copied_not_shared()
    {
        var (host, template, card, table) = Build();
        var copy = host.Engine.Instantiate(template, table);
        var button = copy.GetComponent<Button>()!;
        var templateButton = template.GetComponent<Button>()!;
        Assert.NotSame(templateButton.OnClick, button.OnClick);
        var extra = 0;
        button.OnClick.AddListener(() => extra++);
        Assert.Equal(1, templateButton.OnClick.ListenerCount);
        button.Press();
        Assert.Equal(1, extra);
        Assert.Equal(100, card.Clones);
    }

    [Fact]
    public void Copies_are_independent_of_each_other_and_get_their_own_hooks()
    {
        var (host, template, _, table) = Build();
        var templateRecorder = template.AddComponent(new Recorder(new List<string>(), "r"));
        var a = host.Engine.Instantiate(template, table);
        var b = host.Engine.Instantiate(template, table);
        var ra = a.GetComponent<Recorder>()!;
        var rb = b.GetComponent<Recorder>()!;
        // Each copy writes to a list of its own: lists are never shared between copies.
        Assert.NotSame(ra.Journal, rb.Journal);
        Assert.Equal(new[] { "r.enable" }, ra.Journal);
        a.AnchoredPosition = new Vector2(5, 5);
        Assert.Equal(Vector2.Zero, b.AnchoredPosition);
        host.Step();
        Assert.Equal(new[] { "r.enable", "r.start", "r.update", "r.late" }, rb.Journal);
        Assert.Equal(ra.Journal, rb.Journal);
        Assert.Empty(templateRecorder.Journal);
    }

    [Fact]
    public void Destroy_removes_the_subtree_at_once_and_stops_its_hooks_and_work()
    {
        var host = TestScene.Host();
        var journal = new List<string>();
        var parent = TestScene.Box(host.Engine.Root, "Parent", Vector2.Zero, new Vector2(10, 10));
        var child = TestScene.Box(parent, "Child", Vector2.Zero, new Vector2(10, 10));
        var pr = parent.AddComponent(new Recorder(journal, "p"));
        var cr = child.AddComponent(new Recorder(journal, "c"));
        host.Step();
        var ran = false;
        cr.Invoke("x", 0.1f, () => ran = true);
        journal.Clear();

        Engine.Destroy(parent);

        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(cr.IsDestroyed);
        Assert.Null(host.Engine.Find("Parent"));
        Assert.DoesNotContain(parent, host.Engine.Root.Children);
        Assert.Contains("p.disable", journal);
        Assert.Contains("c.disable", journal);
        Assert.Contains("p.destroy", journal);
        Assert.Contains("c.destroy", journal);
        Assert.False(cr.IsActiveAndEnabled);
        journal.Clear();
        host.RunSeconds(0.5f);
        Assert.Empty(journal);
        Assert.False(ran);
        Assert.Equal(1, pr.Enables);
    }

    [Fact]
    public void A_component_removed_from_its_own_update_is_disabled_destroyed_and_gone_while_its_object_runs_on()
    {
        var host = TestScene.Host();
        var journal = new List<string>();
        var o = TestScene.Box(host.Engine.Root, "Holder", Vector2.Zero, new Vector2(10, 10));
        var stays = o.AddComponent(new Recorder(journal, "s"));
        var goes = o.AddComponent(new Recorder(journal, "g"));
        var ran = false;
        goes.Invoke("later", 0.1f, () => ran = true);
        var routineSteps = 0;
        goes.StartRoutine(Count(() => routineSteps++));
        goes.OnUpdate = () => o.RemoveComponent(goes);
        host.Step();
        var stepsAtRemoval = routineSteps;
        journal.Clear();

        host.RunSeconds(0.5f);

        Assert.True(goes.IsDestroyed);
        Assert.False(goes.Enabled);
        Assert.False(goes.IsActiveAndEnabled);
        Assert.Same(stays, o.GetComponent<Recorder>());
        Assert.Equal(1, goes.Disables);
        Assert.Equal(1, goes.Updates);
        Assert.DoesNotContain(journal, e => e.StartsWith("g.", StringComparison.Ordinal));
        Assert.Contains("s.update", journal);
        Assert.False(ran);
        Assert.Equal(stepsAtRemoval, routineSteps);

        // Gone for good: switching it on again wakes nothing, and a component of another object is refused.
        goes.Enabled = true;
        host.Step();
        Assert.Equal(1, goes.Enables);
        Assert.Throws<InvalidOperationException>(() => host.Engine.Root.RemoveComponent(stays));
    }

    [Fact]
    public void Removing_a_component_runs_its_disable_hook_before_its_destroy_hook_and_skips_the_disable_when_inactive()
    {
        var host = TestScene.Host();
        var journal = new List<string>();
        var o = TestScene.Box(host.Engine.Root, "Holder", Vector2.Zero, new Vector2(10, 10));
        var active = o.AddComponent(new Recorder(journal, "a"));
        var asleep = o.AddComponent(new Recorder(journal, "b") { Enabled = false });
        host.Step();
        journal.Clear();

        o.RemoveComponent(active);
        o.RemoveComponent(asleep);

        Assert.Equal(new[] { "a.disable", "a.destroy", "b.destroy" }, journal);
        Assert.Empty(o.Components);
    }

    private static System.Collections.IEnumerator Count(Action step)
    {
        while (true)
        {
            step();
            yield return null;
        }
    }

    [Fact]
    public void An_object_destroyed_by_a_hook_gets_no_further_hooks_that_frame()
    {
        var host = TestScene.Host();
        var journal = new List<string>();
        var victim = new SceneObject("Victim");
        var killer = new SceneObject("Killer");
        killer.SetParent(host.Engine.Root);
        victim.SetParent(host.Engine.Root);
        victim.AddComponent(new Recorder(journal, "v"));
        killer.AddComponent(new Recorder(journal, "k") { OnUpdate = () => Engine.Destroy(victim) });
        host.Step();
        Assert.DoesNotContain("v.update", journal);
        Assert.DoesNotContain("v.late", journal);
        Assert.Contains("v.destroy", journal);
    }
}
