using System.Numerics;
using Engine;
using NFramework;

namespace Res.Tests;

public class ObjectPoolTests
{
    /// <summary>
    /// A quarter turn is far enough from no turn to be told apart: its dot product with the
    /// identity is about 0.707, well under the 0.9999 asked for below.
    /// </summary>
    private static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    // The root is named apart from the file so that a copy's own name and the template's can be told apart.
    private static Template ShotTemplate(TestStage stage, string file = "Shot")
    {
        // With two dollar signs, doubled braces insert a value and single ones stay as JSON, so
        // file "Shot" gives a root named "ShotRoot".
        stage.Resource($"Templates/{file}.tpl.json", $$"""{"name":"{{file}}Root","components":[{"type":"PoolProbe"}]}""");
        // The counter is static and outlives a test, so it restarts here before any copy is
        // spawned.
        PoolProbe.Created = 0;
        return Assets.Load<Template>("Templates/" + file);
    }

    private static ObjectPoolsManager Registry => ObjectPoolsManager.Instance;

    /// <summary>
    /// Works while the entity is out of its pool; after a return its key is gone from the
    /// dictionary.
    /// </summary>
    private static ObjectPool PoolOf(Entity go) => Registry.objectsDictionary[go];

    private static List<string> Heard(Entity go) => go.GetComponent<PoolProbe>().Heard;

    [Fact]
    public void TheFirstSpawnOfATemplateMakesTheParentOnceAndOnePoolPerTemplate()
    {
        using var stage = new TestStage();
        var shot = ShotTemplate(stage);
        var spark = ShotTemplate(stage, "Spark");

        var a = Registry.Spawn(shot, Vector3.Zero, Quaternion.Identity);
        var b = Registry.Spawn(shot, Vector3.Zero, Quaternion.Identity);
        var c = Registry.Spawn(spark, Vector3.Zero, Quaternion.Identity);

        var parent = Assert.Single(Stage.LoadedScenes.SelectMany(s => s.Roots), r => r.Name == "N_ObjectPools");
        Assert.Equal(new[] { "ObjectPool_Shot", "ObjectPool_Spark" }, parent.Children.Select(p => p.Name));
        // Pools are listed in the order their templates were first spawned.
        Assert.Equal(new[] { PoolOf(a), PoolOf(c) }, Registry.objectPoolsList);
        Assert.Same(PoolOf(a), PoolOf(b));
        Assert.Equal(new[] { a, b }, PoolOf(a).usedEntityList);
        // A copy made on demand keeps the root's name, unlike the preloaded copies tested further
        // down, which bear the template's name.
        Assert.Equal("ShotRoot", a.Name);
        Assert.Equal(new[] { "OnSpawn" }, Heard(a));
        Assert.True(a.ActiveSelf);
        Assert.Equal(3, PoolProbe.Created);
    }

    [Fact]
    public void AReturnedEntityIsIdleUnderItsPoolAndTheNextSpawnWakesTheSameOne()
    {
        using var stage = new TestStage();
        var shot = ShotTemplate(stage);
        var go = Registry.Spawn(shot, Vector3.Zero, Quaternion.Identity);
        var pool = PoolOf(go);

        Registry.Despawn(go);
        Assert.False(go.ActiveSelf);
        Assert.Same(pool.Entity, go.Parent);
        // The message comes before the entity is switched off, so a component can still act as an
        // active one in OnDespawn.
        Assert.True(go.GetComponent<PoolProbe>().ActiveAtDespawn);
        Assert.Empty(pool.usedEntityList);
        Assert.Equal(new[] { go }, pool.unusedEntityList);
        Assert.False(Registry.objectsDictionary.ContainsKey(go));

        var again = Registry.Spawn(shot, Vector3.Zero, Quaternion.Identity);
        Assert.Same(go, again);
        Assert.True(go.ActiveInHierarchy);
        Assert.Equal(new[] { "OnSpawn", "OnDespawn", "OnSpawn" }, Heard(go));
        // Still one copy made, so the second spawn woke the old one and did not build another.
        Assert.Equal(1, PoolProbe.Created);
    }

    [Fact]
    public void PreloadedCopiesComeOutOldestFirstBearingTheTemplatesName()
    {
        using var stage = new TestStage();
        var shot = ShotTemplate(stage);
        // This pool is built by hand, outside the registry, so the template has to be set before
        // Preload has anything to copy.
        var pool = new Entity("Pool").AddComponent<ObjectPool>();
        pool.template = shot;

        pool.Preload(3);
        // A snapshot is needed because spawning takes entries out of the live list.
        var made = pool.unusedEntityList.ToArray();
        Assert.All(made, e => Assert.False(e.ActiveSelf));
        Assert.All(made, e => Assert.Same(pool.Entity, e.Parent));

        var spawned = Enumerable.Range(0, 3).Select(_ => pool.Spawn(Vector3.One, Quaternion.Identity)).ToArray();
        Assert.Equal(made, spawned);
        Assert.All(spawned, e => Assert.Equal("Shot", e.Name));
        Assert.Equal(3, PoolProbe.Created);
        Assert.Equal(3, pool.TotalEntityCount);
    }

    [Fact]
    public void AFullPoolDestroysItsOldestIdleCopyWhenOneComesBack()
    {
        using var stage = new TestStage();
        var shot = ShotTemplate(stage);
        var a = Registry.Spawn(shot, Vector3.Zero, Quaternion.Identity);
        var b = Registry.Spawn(shot, Vector3.Zero, Quaternion.Identity);
        var c = Registry.Spawn(shot, Vector3.Zero, Quaternion.Identity);
        var pool = PoolOf(a);
        Registry.Despawn(c);
        // The limit drops after three copies exist: a and b in use, c idle. When a comes back the
        // pool is over its limit of 2, so c, the oldest idle copy, is destroyed and a and b
        // remain.
        pool.capacity = 2;

        Registry.Despawn(a);

        Assert.False(c.IsAlive);
        Assert.Equal(new[] { b }, pool.usedEntityList);
        Assert.Equal(new[] { a }, pool.unusedEntityList);
    }

    [Fact]
    public void ADelayedReturnWaitsInGameTimeAndASecondOneFindsNothingLeft()
    {
        using var stage = new TestStage();
        var shot = ShotTemplate(stage);
        var go = Registry.Spawn(shot, Vector3.Zero, Quaternion.Identity);
        var pool = PoolOf(go);
        stage.Host.FrameSeconds = 0.1;

        // This return falls due at 5 s and the one asked for at 2 s falls due at 7 s. The checks
        // stand at 4.9 s (still in use), 5.1 s (returned) and 8.1 s (the second has passed and
        // changed nothing).
        Registry.Despawn(go, 5);
        stage.Host.Advance(2);
        Registry.Despawn(go, 5);
        stage.Host.Advance(2.9);
        Assert.Equal(new[] { go }, pool.usedEntityList);

        stage.Host.Advance(0.2);
        Assert.Equal(new[] { go }, pool.unusedEntityList);

        stage.Host.Advance(3);
        Assert.Equal(new[] { go }, pool.unusedEntityList);
        Assert.Empty(pool.usedEntityList);
        // A single OnDespawn shows that the later return did not send the message again.
        Assert.Equal(new[] { "OnSpawn", "OnDespawn" }, Heard(go));
    }

    [Fact]
    public void AReturnWithoutDelayIsDoneInTheCallWithoutARoutineOnTheHub()
    {
        using var stage = new TestStage();
        var shot = ShotTemplate(stage);
        var go = Registry.Spawn(shot, Vector3.Zero, Quaternion.Identity);
        var pool = PoolOf(go);

        Registry.Despawn(go);

        Assert.Equal(new[] { go }, pool.unusedEntityList);
        // No routine was needed, so the frame-loop hub was never made for it.
        Assert.Null(Stage.Find("PulseController"));
    }

    [Fact]
    public void UnderAnOffsetParentANewCopyTakesTheWorldPoseAndAReusedOneTheLocal()
    {
        using var stage = new TestStage();
        var shot = ShotTemplate(stage);
        var parent = new Entity("Holder");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var at = new Vector3(1, 2, 3);

        var fresh = Registry.Spawn(shot, at, Turned, parent);
        Assert.Same(parent, fresh.Parent);
        // A new copy takes the position as a world position, so under a parent at x = 10 its local
        // x is 1 - 10 = -9.
        AssertNear(at, fresh.Transform.WorldPosition);
        AssertNear(new Vector3(-9, 2, 3), fresh.Transform.LocalPosition);
        Assert.True(Quaternion.Dot(Turned, fresh.Transform.WorldRotation) > 0.9999f);

        Registry.Despawn(fresh);
        var reused = Registry.Spawn(shot, at, Turned, parent);
        Assert.Same(fresh, reused);
        Assert.Same(parent, reused.Parent);
        // A reused copy takes the same position as a local one, so its world x is 10 + 1 = 11.
        // Callers that pass a parent away from the origin get different places in the two cases.
        AssertNear(at, reused.Transform.LocalPosition);
        AssertNear(new Vector3(11, 2, 3), reused.Transform.WorldPosition);
    }

    [Fact]
    public void DespawnAllReturnsEveryLiveEntityAndDropsOnesDestroyedElsewhere()
    {
        using var stage = new TestStage();
        var shot = ShotTemplate(stage);
        var all = Enumerable.Range(0, 4).Select(_ => Registry.Spawn(shot, Vector3.Zero, Quaternion.Identity)).ToArray();
        var pool = PoolOf(all[0]);
        all[0].Destroy(); // the first in use, torn down at once outside a frame

        pool.DespawnAll();

        Assert.Empty(pool.usedEntityList);
        // The destroyed entity ends up in neither list, and the other three keep their order. One
        // dead entry must not stop the rest from being returned.
        Assert.Equal(all.Skip(1), pool.unusedEntityList);
        Assert.All(all.Skip(1), e => Assert.False(e.ActiveSelf));
    }

    [Fact]
    public void ReturnsThatNoPoolCanTakeChangeNothing()
    {
        using var stage = new TestStage();
        var shot = ShotTemplate(stage);
        var go = Registry.Spawn(shot, Vector3.Zero, Quaternion.Identity);
        var pool = PoolOf(go);
        var gone = Registry.Spawn(shot, Vector3.Zero, Quaternion.Identity);
        var stranger = new Entity("Stranger");

        Assert.Null(Registry.Spawn(null, Vector3.Zero, Quaternion.Identity));
        Registry.Despawn(stranger);
        Registry.Despawn(null);
        Registry.Despawn(go);
        // The first return removed the registry entry, so this one finds no pool and neither adds
        // a second idle entry nor sends a second message.
        Registry.Despawn(go);
        gone.Destroy();
        Registry.Despawn(gone);

        Assert.Equal(new[] { go }, pool.unusedEntityList);
        // Returning a destroyed entity one by one leaves its entry in the used list, whereas
        // DespawnAll clears such entries out.
        Assert.Equal(new[] { gone }, pool.usedEntityList);
        Assert.Equal(new[] { "OnSpawn", "OnDespawn" }, Heard(go));
        Assert.True(stranger.ActiveSelf);
        Assert.Null(stranger.Parent);
        Assert.Single(Registry.objectPoolsList);
    }

    [Fact]
    public void ThePoolsListsAreEditableAndAnEntityStandsInOneOfThemAtMost()
    {
        using var stage = new TestStage();
        var shot = ShotTemplate(stage);
        var pool = new Entity("Pool").AddComponent<ObjectPool>();
        pool.template = shot;
        pool.Preload(3);
        var (a, b, c) = (pool.unusedEntityList[0], pool.unusedEntityList[1], pool.unusedEntityList[2]);

        // Put before the others, so handed out first; moved from the idle list, so no longer idle.
        pool.unusedEntityList.Insert(0, c);
        Assert.Equal(new[] { c, a, b }, pool.unusedEntityList);
        pool.usedEntityList.Add(b);
        Assert.Equal(new[] { c, a }, pool.unusedEntityList);
        Assert.Equal(new[] { b }, pool.usedEntityList);
        Assert.True(pool.unusedEntityList.Remove(a));
        Assert.Equal(-1, pool.unusedEntityList.IndexOf(a));
        Assert.Equal(2, pool.TotalEntityCount);

        c.SetActive(false);
        Assert.Same(c, pool.Spawn(Vector3.Zero, Quaternion.Identity));
        Assert.Equal(new[] { b, c }, pool.usedEntityList);
        pool.usedEntityList[0] = a;
        Assert.Equal(new[] { a, c }, pool.usedEntityList);
        pool.Despawn(a);
        Assert.Equal(new[] { a }, pool.unusedEntityList);
        Assert.Throws<ArgumentOutOfRangeException>(() => pool.usedEntityList.Insert(5, b));
        Assert.Throws<ArgumentNullException>(() => pool.usedEntityList.Add(null));
    }

    [Fact]
    public void AnIdleCopyDestroyedElsewhereIsSkippedAndANewOneMade()
    {
        using var stage = new TestStage();
        var shot = ShotTemplate(stage);
        var go = Registry.Spawn(shot, Vector3.Zero, Quaternion.Identity);
        var pool = PoolOf(go);
        Registry.Despawn(go);
        // The copy dies while it sits in the idle list, so the pool still holds a dead entry when
        // the next spawn looks there.
        go.Destroy();

        var next = Registry.Spawn(shot, Vector3.Zero, Quaternion.Identity);

        Assert.NotSame(go, next);
        Assert.True(next.ActiveSelf);
        Assert.Equal(new[] { next }, pool.usedEntityList);
        Assert.Empty(pool.unusedEntityList);
    }

    [Fact]
    public void APoolWhoseEntityWasDestroyedIsReplacedNotReused()
    {
        using var stage = new TestStage();
        var shot = ShotTemplate(stage);
        var first = Registry.Spawn(shot, Vector3.Zero, Quaternion.Identity);
        var oldPool = PoolOf(first);
        oldPool.Entity.Destroy();

        var go = Registry.Spawn(shot, Vector3.Zero, Quaternion.Identity);
        var pool = PoolOf(go);
        Registry.Despawn(go);
        // A copy of the gone pool comes back to nothing and is left where it is.
        Registry.Despawn(first);

        Assert.NotSame(oldPool, pool);
        Assert.Equal(new[] { pool }, Registry.objectPoolsList);
        Assert.Same(pool.Entity, go.Parent);
        Assert.Equal(new[] { go }, pool.unusedEntityList);
        Assert.True(first.IsAlive && first.ActiveSelf);
    }

    [Fact]
    public void ThousandsOfIdleCopiesComeOutOldestFirstAndKeepTheirPlaceAmongThePoolsChildren()
    {
        using var stage = new TestStage();
        var shot = ShotTemplate(stage);
        var seed = Registry.Spawn(shot, Vector3.Zero, Quaternion.Identity);
        var pool = PoolOf(seed);
        Registry.Despawn(seed);
        pool.Preload(3000);
        var idle = pool.unusedEntityList.ToArray();

        var taken = Enumerable.Range(0, 1500).Select(_ => Registry.Spawn(shot, Vector3.Zero, Quaternion.Identity)).ToArray();
        foreach (var go in taken.Reverse()) Registry.Despawn(go);

        Assert.Equal(idle.Take(1500), taken);
        var expected = idle.Skip(1500).Concat(taken.Reverse()).ToArray();
        Assert.Equal(expected, pool.unusedEntityList);
        Assert.Equal(expected, pool.Entity.Children);
        Assert.Equal(1, pool.unusedEntityList.Count(g => ReferenceEquals(g, pool.unusedEntityList[1499])));
        Assert.Same(expected[1499], pool.unusedEntityList[1499]);
        Assert.True(pool.unusedEntityList.Contains(taken[0]) && !pool.usedEntityList.Contains(taken[0]));
    }

    [Fact]
    public void AfterTheScenesChangeTheRegistryStartsAfresh()
    {
        using var stage = new TestStage();
        stage.Scene("Other", "Thing");
        var shot = ShotTemplate(stage);
        var first = Registry.Spawn(shot, Vector3.Zero, Quaternion.Identity);
        // A second copy stays out while the scene changes, so the registry has both a spawned and
        // an idle entity to forget.
        Registry.Spawn(shot, Vector3.Zero, Quaternion.Identity);
        var oldPool = PoolOf(first);
        Registry.Despawn(first);

        // The change of scene destroys the pool. The next spawn must build a new parent and pool
        // instead of using the dead references.
        Stage.LoadScene("Other");
        Assert.False(oldPool.IsAlive);
        var go = Registry.Spawn(shot, Vector3.Zero, Quaternion.Identity);

        var pool = Assert.Single(Registry.objectPoolsList);
        Assert.NotSame(oldPool, pool);
        Assert.True(pool.Entity.Parent.IsAlive);
        Assert.Equal("N_ObjectPools", pool.Entity.Parent.Name);
        Assert.Equal(1, pool.TotalEntityCount);
        // The new copy is the sole key left, so the entry of the copy that was out before the
        // change has gone too.
        Assert.Equal(new[] { go }, Registry.objectsDictionary.Keys);
    }

    /// <summary>
    /// Positions pass through float transforms, so they are compared by distance and not for
    /// equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
