using Engine;
using NFramework;

namespace Res.Tests;

public class ResourcesManagerTests
{
    [Fact]
    public void AnAsynchronousLoadCallsBackOnceOnALaterFrameWithTheAsset()
    {
        using var stage = new TestStage();
        stage.Resource("Texts/hello.txt", "hello");
        var calls = new List<(TextAsset Asset, long Frame)>();
        long asked = Clock.FrameCount;

        ResourcesManager.LoadAsync<TextAsset>("Texts/hello", t => calls.Add((t, Clock.FrameCount)));
        Assert.Empty(calls);
        Assert.True(stage.Host.RunUntil(() => calls.Count > 0));
        // Five more frames would expose a second call.
        stage.Host.RunFrames(5);

        var (asset, frame) = Assert.Single(calls);
        Assert.True(frame > asked);
        Assert.Equal("hello", asset.Text);
        // The plain load returns the same object, so both ways of loading share one instance.
        Assert.Same(ResourcesManager.Load<TextAsset>("Texts/hello"), asset);
    }

    [Theory]
    [InlineData("Texts/missing")]
    [InlineData("Texts/hello")] // there, but not a picture
    public void AnAsynchronousLoadOfNothingOfTheKindCallsBackWithNone(string path)
    {
        using var stage = new TestStage();
        stage.Resource("Texts/hello.txt", "hello");
        // The result starts as null and null is also the expected answer, so a separate flag
        // proves that the callback ran.
        bool called = false;
        Picture got = null;

        ResourcesManager.LoadAsync<Picture>(path, p => { called = true; got = p; });

        Assert.True(stage.Host.RunUntil(() => called));
        Assert.Null(got);
        Assert.Null(ResourcesManager.Load<Picture>(path));
    }

    [Fact]
    public void LoadAllGivesTheFoldersAssetsOfTheKindInPathOrder()
    {
        using var stage = new TestStage();
        stage.Resource("Texts/b.txt", "B");
        // Same path, another extension: the same resource, listed once.
        stage.Resource("Texts/b.csv", "B as a table");
        stage.Resource("Texts/a.json", "[]");
        stage.Resource("Texts/sub/c.txt", "C");
        stage.Resource("Only/t.tpl.json", """{"name":"T"}""");

        Assert.Equal(new[] { "[]", "B", "C" }, ResourcesManager.LoadAll<TextAsset>("Texts").Select(t => t.Text));
        Assert.Empty(ResourcesManager.LoadAll<TextAsset>("Only"));
        Assert.Empty(ResourcesManager.LoadAll<TextAsset>("Nowhere"));
    }

    [Fact]
    public void UnloadingCallsBackOnTheFrameItFirstReportsCompletion()
    {
        using var stage = new TestStage();
        // More assets than the engine drops in one frame, so the unload spans three frames.
        for (int i = 0; i < 130; i++)
        {
            stage.Resource($"Many/{i:D3}.txt", i.ToString());
            Assert.NotNull(ResourcesManager.Load<TextAsset>($"Many/{i:D3}"));
        }
        var frames = new List<long>();
        long asked = Clock.FrameCount;

        ResourcesManager.UnloadUnusedAssets(() => frames.Add(Clock.FrameCount));
        stage.Host.RunFrames(6);

        // The single entry shows one call on the third frame after the request, although six
        // frames ran.
        Assert.Equal(new[] { asked + 3 }, frames);
    }

    [Fact]
    public void UnloadingFreesOnlyWhatNothingHoldsAndLoadingAgainGivesTheSameHeldObject()
    {
        using var stage = new TestStage();
        stage.Resource("Templates/Shot.tpl.json", """{"name":"Shot"}""");
        stage.Resource("Texts/kept.txt", "kept");
        stage.Resource("Texts/loose.txt", "loose");
        var shot = ResourcesManager.Load<Template>("Templates/Shot");
        var go = ObjectPoolsManager.Instance.Spawn(shot, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        var kept = ResourcesManager.Load<TextAsset>("Texts/kept");
        var loose = LoadWithoutHolding("Texts/loose");
        bool unloaded = false;

        ResourcesManager.UnloadUnusedAssets(() => unloaded = true);
        Assert.True(stage.Host.RunUntil(() => unloaded));

        Assert.False(loose.TryGetTarget(out _));
        Assert.Same(kept, ResourcesManager.Load<TextAsset>("Texts/kept"));
        // The pool still holds its template, so the registry finds that pool again instead of making a second.
        var template = ResourcesManager.Load<Template>("Templates/Shot");
        Assert.Same(shot, template);
        ObjectPoolsManager.Instance.Spawn(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        Assert.Single(ObjectPoolsManager.Instance.objectPoolsList);
        Assert.Equal("loose", ResourcesManager.Load<TextAsset>("Texts/loose").Text);
        GC.KeepAlive(go);
    }

    // Out of line, so no local of the test keeps the asset alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<TextAsset> LoadWithoutHolding(string path) => new(ResourcesManager.Load<TextAsset>(path));
}
