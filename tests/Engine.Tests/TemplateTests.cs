/*
 * Tests building entities from JSON templates and copying live ones. A template is written to
 * temporary resources, loaded through Assets.Load and passed to Stage.Instantiate; the tests then
 * compare the resulting references with entities found by path. Holder supplies fields of many
 * kinds to fill, while Recorder logs its callbacks to a static list that shows their order.
 * Malformed templates must fail while loading, before anything is instantiated.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class TemplateTests
{
    /// <summary>
    /// Entity paths are relative to the template's root, and the empty path is the root itself,
    /// unlike in a scene, where a path begins with the root's name. Other names an entity but
    /// receives its Recorder, and Data is a resource path. The Transform entry sets values on the
    /// transform Body already has.
    /// </summary>
    private const string Panel = """
    {
      "name": "Panel",
      "components": [
        { "type": "Holder", "Number": 7, "Text": "hi", "Tint": "#FF000080", "Target": "Body/Icon",
          "Other": "Body", "Many": ["", "Body", "Body/Icon"], "Data": "Texts/note" }
      ],
      "children": [
        { "name": "Body", "components": [ { "type": "Recorder", "Label": "body" },
                                          { "type": "Transform", "LocalPosition": [1, 2, 3] } ],
          "children": [ { "name": "Icon", "active": false } ] }
      ]
    }
    """;

    [Fact]
    public void InstantiationResolvesReferencesAndRunsCreationBeforeReturningAndStartBeforeTheFirstFrame()
    {
        using var res = new TempResources();
        res.Write("Texts/note.txt", "note");
        res.Write("UI/Panel.tpl.json", Panel);
        using var host = new HeadlessHost();
        // The list is static and may hold calls from an earlier test.
        Recorder.Calls.Clear();
        var parent = new Entity("canvas");

        var template = Assets.Load<Template>("UI/Panel");
        var a = Stage.Instantiate(template, parent);
        var b = Stage.Instantiate(template, parent);

        // Both instances have finished creating and enabling Body before any frame runs, and
        // nothing has started yet.
        Assert.Equal(new[] { "body.create", "body.enable", "body.create", "body.enable" }, Recorder.Calls);
        var h = a.GetComponent<Holder>();
        Assert.Equal((7, "hi"), (h.Number, h.Text));
        // The last hex pair is alpha: 80 is 128 of 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), h.Tint);
        Assert.Same(a.Find("Body/Icon"), h.Target);
        Assert.Same(a.Find("Body").GetComponent<Recorder>(), h.Other);
        Assert.Equal(new[] { a, a.Find("Body"), a.Find("Body/Icon") }, h.Many);
        Assert.Equal("note", h.Data.Text);
        Assert.True(h.SawTargetAtCreate, "references are set before creation callbacks");
        // Each instance needs a list of its own, or adding to one would change the other.
        Assert.NotSame(h.Many, b.GetComponent<Holder>().Many);
        Assert.Same(b.Find("Body/Icon"), b.GetComponent<Holder>().Target);
        Assert.Equal(new Vector3(1, 2, 3), a.Find("Body").Transform.LocalPosition);
        Assert.False(a.Find("Body/Icon").ActiveInHierarchy);
        Assert.Same(parent, a.Parent);

        host.Step(0.016);
        // Skips the four creation calls checked above. Both starts come before either frame call,
        // so starting is a separate pass over the new components.
        Assert.Equal(new[] { "body.start", "body.start", "body.frame", "body.frame" }, Recorder.Calls.Skip(4).Where(c => !c.EndsWith(".late")));
    }

    [Fact]
    public void CopyingALiveEntityCopiesItsTreeAndPointsInnerReferencesIntoTheCopy()
    {
        using var res = new TempResources();
        res.Write("Texts/note.txt", "note");
        res.Write("UI/Panel.tpl.json", Panel);
        using var host = new HeadlessHost();
        var original = Stage.Instantiate(Assets.Load<Template>("UI/Panel"));
        // Differs from the template's 7, so the copy can only have got 42 from the live entity.
        original.GetComponent<Holder>().Number = 42;
        var outside = new Entity("outside");
        // Lies outside the copied tree, so there is no counterpart in the copy for it to be
        // redirected to.
        original.GetComponent<Holder>().Many.Add(outside);

        var copy = Stage.Instantiate(original);

        var h = copy.GetComponent<Holder>();
        Assert.Equal(42, h.Number);
        Assert.Same(copy.Find("Body/Icon"), h.Target);
        // The added entity is last in the list and stays the same instance, while Target and Other
        // move to the copy's own entities.
        Assert.Same(outside, h.Many[^1]);
        Assert.Same(copy.Find("Body").GetComponent<Recorder>(), h.Other);
    }

    /// <summary>
    /// Each case breaks one thing: syntax, component type, field name, entity path, missing
    /// component, value type, resource or entity key. In the Other case the empty path does
    /// resolve, to A itself, but A has no Recorder to assign.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"A\", ", "bad JSON")]
    [InlineData("{ \"name\": \"A\", \"components\": [ { \"type\": \"NoSuchThing\" } ] }", "unknown component type 'NoSuchThing'")]
    [InlineData("{ \"name\": \"A\", \"components\": [ { \"type\": \"Holder\", \"Numbr\": 1 } ] }", "entity 'A' component 'Holder': unknown field 'Numbr'")]
    [InlineData("{ \"name\": \"A\", \"components\": [ { \"type\": \"Holder\", \"Target\": \"B/C\" } ] }", "the path 'B/C' names no entity")]
    [InlineData("{ \"name\": \"A\", \"components\": [ { \"type\": \"Holder\", \"Other\": \"\" } ] }", "has no Recorder")]
    [InlineData("{ \"name\": \"A\", \"components\": [ { \"type\": \"Holder\", \"Number\": \"x\" } ] }", "field 'Number': expected a number")]
    [InlineData("{ \"name\": \"A\", \"components\": [ { \"type\": \"Holder\", \"Data\": \"Texts/none\" } ] }", "no TextAsset resource at 'Texts/none'")]
    [InlineData("{ \"name\": \"A\", \"childs\": [] }", "unknown key 'childs'")]
    public void MalformedTemplatesFailWithTheFileAndThePlace(string text, string expected)
    {
        using var res = new TempResources();
        string file = res.Write("UI/Broken.tpl.json", text);
        using var host = new HeadlessHost();

        var e = Assert.Throws<TemplateException>(() => Assets.Load<Template>("UI/Broken"));

        // Write returned the path of the template, which must lead the message so that an author
        // can find the faulty one.
        Assert.StartsWith(file + ":", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void AMissingTemplateIsNull()
    {
        using var res = new TempResources();
        using var host = new HeadlessHost();
        // Absence is an ordinary result, unlike a template that exists but cannot be read.
        Assert.Null(Assets.Load<Template>("UI/Nothing"));
    }
}
