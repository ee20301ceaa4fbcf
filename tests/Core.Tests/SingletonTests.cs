/*
 * Checks the two kinds of single instance: Singleton, a plain object made on first access, and
 * StageSingleton, a component that lives on an entity. The plain tests cover racing threads and a
 * constructor that throws. The stage tests cover making a holder entity, adopting an instance
 * placed in a scene, turning away a second one, and replacing one whose entity is destroyed.
 * Scenes come from JSON through TempScenes, and each stage test opens its own HeadlessHost. The
 * static counters in Raced and Flaky are never reset, so each of those types serves a single test.
 */
using System.Text.RegularExpressions;
using Engine;
using NFramework;

namespace Core.Tests;

public class SingletonTests
{
    /// <summary>
    /// The lower-case, hyphenated form of a Guid, 36 characters long; it tells a generated id from
    /// a preset one.
    /// </summary>
    private static readonly Regex Guid36 = new("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$");

    public sealed class Raced : Singleton<Raced>
    {
        public static int Constructed;
        public static int Creats;

        private Raced()
        {
            // Interlocked, because a broken lock would let both threads in here together, and a
            // lost increment could hide that.
            Interlocked.Increment(ref Constructed);
            // Widen the window in which a second thread could slip past the first check.
            Thread.Sleep(50);
        }

        public override void OnCreat() => Interlocked.Increment(ref Creats);
    }

    [Fact]
    public void TwoThreadsRacingForThePlainInstanceGetOneObjectAndOneCreationHook()
    {
        // Releases both threads only once both have arrived, so their first accesses overlap.
        using var start = new Barrier(2);
        Raced a = null, b = null;
        var t1 = new Thread(() => { start.SignalAndWait(); a = Raced.Instance; });
        var t2 = new Thread(() => { start.SignalAndWait(); b = Raced.Instance; });
        t1.Start();
        t2.Start();
        t1.Join();
        t2.Join();

        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Equal(1, Raced.Constructed);
        Assert.Equal(1, Raced.Creats);
    }

    public sealed class Flaky : Singleton<Flaky>
    {
        public static int Attempts;

        private Flaky()
        {
            // Only the first construction throws. The counter rises before the throw, so failed
            // attempts count too.
            if (++Attempts == 1) throw new InvalidOperationException("first construction fails");
        }
    }

    [Fact]
    public void AFailedConstructionPropagatesItsOwnErrorAndTheNextAccessTriesAgain()
    {
        // Assert.Throws wants this exact type, so an error wrapped in a TargetInvocationException
        // would fail the test.
        var e = Assert.Throws<InvalidOperationException>(() => Flaky.Instance);
        Assert.Equal("first construction fails", e.Message);

        var made = Flaky.Instance;

        Assert.NotNull(made);
        Assert.Same(made, Flaky.Instance);
        // One failed and one successful construction; the later access reuses the object.
        Assert.Equal(2, Flaky.Attempts);
    }

    public sealed class SceneMgrProbe : StageSingleton<SceneMgrProbe>
    {
        /// <summary>
        /// An instance field, so each probe counts only the hooks it hears itself.
        /// </summary>
        public int Creats;

        public override void OnCreat() => Creats++;
    }

    private const string WithProbe = """{ "entities": [ { "name": "Mgr", "components": [ { "type": "Core.Tests.SingletonTests.SceneMgrProbe", "id": "preset-7" } ] } ] }""";

    [Fact]
    public void TwoAccessesMakeOneSurvivingHolderNamedAfterTheFullTypeName()
    {
        using var host = new HeadlessHost();
        // FullName joins a nested type with a plus sign, SingletonTests+SceneMgrProbe, while the
        // scene JSON above writes it with a dot.
        string name = typeof(SceneMgrProbe).FullName;

        var first = SceneMgrProbe.Instance;
        var second = SceneMgrProbe.Instance;

        Assert.Same(first, second);
        var holders = Roots.Named(name);
        Assert.Single(holders);
        Assert.Same(holders[0], first.Entity);
        Assert.Same(Stage.SurvivingScene, first.Entity.Scene);
        Assert.Matches(Guid36, first.id);
        Assert.Equal(1, first.Creats);
    }

    [Fact]
    public void AnActiveInstanceInTheSceneIsAdoptedAndItsPresetIdIsRegisteredOnce()
    {
        using var scenes = new TempScenes(("WithProbe", WithProbe));
        using var host = new HeadlessHost();
        host.LoadFirstScene("WithProbe");
        var placed = Stage.Find("Mgr").GetComponent<SceneMgrProbe>();

        Assert.Same(placed, SceneMgrProbe.Instance);
        // Adoption must not also make a holder entity of its own.
        Assert.Empty(Roots.Named(typeof(SceneMgrProbe).FullName));
        Assert.Equal("preset-7", placed.id);

        // Asking repeatedly must return the placed component and leave it under one key in the
        // map, its preset id.
        Assert.Same(placed, StageSingletonMgr.CreateSingleton<SceneMgrProbe>());
        Assert.Same(placed, StageSingletonMgr.CreateSingleton<SceneMgrProbe>());
        Assert.Same(placed, StageSingletonMgr.InstanceMap["preset-7"]);
        Assert.Single(StageSingletonMgr.InstanceMap.Values, v => ReferenceEquals(v, placed));
        // Adopted instances survive scene changes too.
        Assert.Same(Stage.SurvivingScene, placed.Entity.Scene);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASecondInstanceArrivingWithASceneIsDestroyedAndTheCurrentOneHearsItsCreationHookAgain(bool loadInsideAFrame)
    {
        using var scenes = new TempScenes(("WithProbe", WithProbe));
        using var host = new HeadlessHost();
        var current = SceneMgrProbe.Instance;
        Assert.Equal(1, current.Creats);

        if (loadInsideAFrame)
        {
            // Loads from an update listener, so that the scene change is asked for in the middle
            // of a frame; the other case asks between frames. Both must end alike after the Step
            // below.
            PulseManager.AddUpdateListener(Load);
            host.Step(0.016);
            PulseManager.RemoveUpdateListener(Load);
        }
        else
        {
            Stage.LoadScene("WithProbe");
        }
        host.Step(0.016);

        Assert.Same(current, SceneMgrProbe.Instance);
        Assert.True(current.IsAlive);
        Assert.Null(Stage.Find("Mgr"));
        // One call from its own creation and one when the newcomer was turned away. The newcomer
        // has its own counter, so both were heard by the current instance.
        Assert.Equal(2, current.Creats);

        static void Load() => Stage.LoadScene("WithProbe");
    }

    [Fact]
    public void AfterTheInstancesEntityIsDestroyedANewInstanceWithANewIdIsMade()
    {
        using var host = new HeadlessHost();
        var old = SceneMgrProbe.Instance;
        string oldId = old.id;

        // Called outside a frame, so it takes effect at once: the next access already makes a new
        // instance without a Step between.
        old.Entity.Destroy();
        var fresh = SceneMgrProbe.Instance;

        Assert.False(old.IsAlive);
        Assert.NotSame(old, fresh);
        Assert.Matches(Guid36, fresh.id);
        Assert.NotEqual(oldId, fresh.id);
        Assert.Single(Roots.Named(typeof(SceneMgrProbe).FullName));
    }

    public sealed class LateProbe : StageSingleton<LateProbe> { }

    public sealed class EarlyReacher : Component
    {
        public static LateProbe Reached;

        /// <summary>
        /// Runs while the scene is being built. Its entity is listed before Late, so it asks for
        /// LateProbe before that component's own hook has run.
        /// </summary>
        protected override void OnCreate() => Reached = LateProbe.Instance;
    }

    [Fact]
    public void AManagerReachedBeforeItsOwnCreationHookRanIsStillKeptAcrossScenes()
    {
        const string reachFirst = """{ "entities": [ { "name": "Early", "components": [ { "type": "Core.Tests.SingletonTests.EarlyReacher" } ] }, { "name": "Late", "components": [ { "type": "Core.Tests.SingletonTests.LateProbe" } ] } ] }""";
        using var scenes = new TempScenes(("ReachFirst", reachFirst), ("Empty", """{ "entities": [] }"""));
        using var host = new HeadlessHost();
        host.LoadFirstScene("ReachFirst");
        var placed = Stage.Find("Late").GetComponent<LateProbe>();
        Assert.Same(placed, EarlyReacher.Reached);

        // The empty scene replaces the first one, so the placed component lives on only if it was
        // moved to the surviving scene.
        Stage.LoadScene("Empty");

        Assert.True(placed.IsAlive);
        Assert.Same(placed, LateProbe.Instance);
    }

    public sealed class DyingProbe : StageSingleton<DyingProbe> { }

    [Fact]
    public void AnInstanceWhoseDestructionIsOnlyRequestedCountsAsPresentUntilItsTeardown()
    {
        using var host = new HeadlessHost();
        var old = DyingProbe.Instance;
        DyingProbe seenInFrame = null;
        Action once = null;
        once = () =>
        {
            PulseManager.RemoveUpdateListener(once);
            old.Entity.Destroy();
            // Inside a frame Destroy is only a request, so the old instance must still be returned
            // here.
            seenInFrame = DyingProbe.Instance;
        };
        PulseManager.AddUpdateListener(once);

        host.Step(0.016);

        Assert.Same(old, seenInFrame);
        Assert.False(old.IsAlive);
        // A replacement made too early, during the frame, would show up here as a holder.
        Assert.Empty(Roots.Named(typeof(DyingProbe).FullName));
        var fresh = DyingProbe.Instance;
        Assert.NotSame(old, fresh);
        Assert.Single(Roots.Named(typeof(DyingProbe).FullName));
    }
}
