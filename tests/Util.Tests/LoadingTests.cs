/*
 * Covers how Utility.Instance loads templates and other assets by path and hands the results to
 * callbacks. The direct loads call back before they return and throw when nothing is found, while
 * the load over frames reports a missing template by calling back with null. Each test writes its
 * files through a TestStage first, because paths resolve against that stage's folder.
 */
using Engine;
using NFramework;

namespace Util.Tests;

public class LoadingTests
{
    [Fact]
    public void LoadingAnEntityHandsANewCopyToTheCallback()
    {
        using var stage = new TestStage();
        stage.Template("Crate");
        var got = new List<Entity>();

        Utility.Instance.LoadEntity("Templates/Crate", got.Add);
        // The same path is loaded again to show that a second call makes its own copy and does not
        // hand out the first one.
        Utility.Instance.LoadEntity("Templates/Crate", got.Add);

        Assert.Equal(2, got.Count);
        Assert.NotSame(got[0], got[1]);
        Assert.All(got, e => Assert.Equal("Crate", e.Name));
        Assert.All(got, e => Assert.Null(e.Parent));
    }

    [Fact]
    public void LoadingWhatIsMissingFailsWithThePathAndNeverCallsBack()
    {
        using var stage = new TestStage();
        stage.Resource("Texts/note.txt", "n");
        bool called = false;

        // ThrowsAny accepts derived exception types too, so it is the message, compared in full
        // below, that pins the behaviour down.
        var entity = Assert.ThrowsAny<Exception>(() => Utility.Instance.LoadEntity("Templates/None", _ => called = true));
        var obj = Assert.ThrowsAny<Exception>(() => Utility.Instance.LoadObject<TextAsset>("Texts/none", _ => called = true));
        // A text is no entity template.
        var notATemplate = Assert.ThrowsAny<Exception>(() => Utility.Instance.LoadEntity("Texts/note", _ => called = true));

        Assert.Equal("can not load game object:Templates/None", entity.Message);
        Assert.Equal("can not load object:Texts/none", obj.Message);
        Assert.Equal("can not load game object:Texts/note", notATemplate.Message);
        Assert.False(called);
    }

    [Fact]
    public void LoadingAnObjectGivesItAsTheAskedKindOrNone()
    {
        using var stage = new TestStage();
        stage.Resource("Texts/note.txt", "hello");
        TextAsset text = null;
        // Starts out non-null, so that null at the end can only have come from the callback.
        Picture picture = Picture.FromPixels(1, 1, new byte[4]);
        int calls = 0;

        Utility.Instance.LoadObject<TextAsset>("Texts/note", t => { text = t; calls++; });
        // The file exists but is a text, so the callback gets null. Only a path with nothing
        // behind it throws.
        Utility.Instance.LoadObject<Picture>("Texts/note", p => { picture = p; calls++; });
        // A null callback is accepted, and the count of calls stays at 2.
        Utility.Instance.LoadObject<TextAsset>("Texts/note", null);

        Assert.Equal(2, calls);
        Assert.Equal("hello", text.Text);
        Assert.Null(picture);
    }

    [Fact]
    public void LoadingAnEntityOverFramesCallsBackWithACopyOrNone()
    {
        using var stage = new TestStage();
        stage.Template("Crate");
        stage.Host.FrameSeconds = 0.01;
        var got = new List<(Entity Entity, double Time)>();
        bool missingCalled = false;
        Entity missing = new Entity("placeholder");

        Utility.Instance.LoadEntityAsync("Templates/Crate", e => got.Add((e, Clock.Time)));
        Utility.Instance.LoadEntityAsync("Templates/None", e => { missingCalled = true; missing = e; });
        // Even a template that is there is not delivered during the call itself; frames have to
        // run first.
        Assert.Empty(got);
        Assert.True(stage.Host.RunUntil(() => got.Count > 0 && missingCalled));

        var (entity, time) = Assert.Single(got);
        Assert.Equal("Crate", entity.Name);
        Assert.True(entity.IsAlive);
        // At 0.01 s a frame, 0.03 s is three frames, so a copy delivered sooner fails.
        Assert.True(time >= 0.03);
        Assert.Null(missing);
    }
}
